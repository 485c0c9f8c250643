using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;

namespace Tallgrass.Game;

/// <summary>
/// A scripted player for soak runs, benchmarks and screenshots: walks on with slow turns, eats and drinks
/// what comes into reach when hungry or tired, and bites whatever enemy it meets.
/// </summary>
public sealed class PlayerBot : Component, IAxisFeed
{
    public PlayerController? player;
    /// <summary>Seconds of each leg of the walk before it turns the other way.</summary>
    public float leg_time = 6f;
    float clock;
    float nextAction;

    public Vector2 Axes { get; private set; }
    public bool Shown => IsActiveAndEnabled;

    protected override void OnEnable() => Input.AddAxisFeed(this);
    protected override void OnDisable() => Input.RemoveAxisFeed(this);

    protected override void OnUpdate()
    {
        var p = player;
        if (p == null || !p.IsAlive || p.stats == null) { Axes = Vector2.Zero; return; }
        clock += Time.DeltaTime;
        // Forward, with a gentle weave so it sees some of the landscape.
        float leg = clock % (leg_time * 2f);
        float turn = leg < leg_time * 0.25f ? 0.8f : leg > leg_time && leg < leg_time * 1.25f ? -0.8f : 0f;
        Axes = new Vector2(turn, 1f);
        if (clock < nextAction) return;
        nextAction = clock + 0.5f;

        bool hungry = p.stats[StatType.hunger] < p.stats.GetMaxValue(StatType.hunger) - 20 || p.stats[StatType.energy] < 50;
        if (hungry && p.btn_eat_image != null && p.btn_eat_image.Object.ActiveInHierarchy) p.Eat();
        foreach (var o in p.linked_ojects)
            if (o.interractale_type == InterractableType.Enemy && p.stats[StatType.energy] >= PlayerController.AttackEnergy)
            {
                p.Attack();
                break;
            }
    }
}
