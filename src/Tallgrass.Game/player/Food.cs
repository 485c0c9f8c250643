using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// Something the player can eat or drink: berries, carcasses, ponds, troughs, and the body of every NPC animal
/// (<see cref="NPCBehaviour"/> derives from this). The player's eat action applies <see cref="values"/>; this
/// component shows what was gained and announces the meal through <see cref="OnEat"/>.
/// </summary>
public class Food : Component, IInterractable
{
    /// <summary>Raised when the food has been consumed; listeners recycle or remove it.</summary>
    public event Action<Food>? OnEat;

    public StatValuePair[] values = Array.Empty<StatValuePair>();
    public InterractableType obj_interractable_type = InterractableType.Food;
    public FoodType type_of_food = FoodType.FoodSingle;
    /// <summary>Mission and quest keys this object counts for.</summary>
    public string[] task_key = Array.Empty<string>();
    public bool enable_to_eat = true;

    public FoodType TypeOfFood => type_of_food;

    public virtual InterractableType interractale_type => obj_interractable_type;

    public virtual Component GetMB() => this;

    /// <summary>Floating "water" text with the energy gained, then <see cref="OnEat"/>.</summary>
    public virtual void Drink()
    {
        int energy = LastValueOf(StatType.energy);
        ShowPopup(NumberTexts.Format(Texts.T("popup.drink"), energy, 0));
        OnEat?.Invoke(this);
    }

    /// <summary>Floating text with the health and food gained, then <see cref="OnEat"/>.</summary>
    public virtual void Eated()
    {
        int health = LastValueOf(StatType.health);
        int food = LastValueOf(StatType.hunger);
        ShowPopup(NumberTexts.Format(Texts.T("popup.eat"), health, food));
        OnEat?.Invoke(this);
    }

    /// <summary>The amount of the last pair of this stat (0 when there is none).</summary>
    public int LastValueOf(StatType type)
    {
        int v = 0;
        foreach (var p in values)
            if (p != null && p.type == type) v = p.value;
        return v;
    }

    void ShowPopup(string text)
    {
        var pool = MonoPull.Instance;
        if (pool == null || !pool.IsAlive) return;
        var popup = pool.Pop("Popup").GetComponent<InGamePopup>();
        popup?.Show(Transform.Position + Vector3.UnitY * 3f, Color.White, text, 1f);
    }
}
