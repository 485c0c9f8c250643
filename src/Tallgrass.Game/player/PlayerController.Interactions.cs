using System.Collections;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

// Interactions: what is in reach, the eat and ally buttons, attack, grab and drop, eat and drink, taming and breeding.
public sealed partial class PlayerController
{
    #region Interaction fields
    public UiImage? btn_eat_image;
    public UiImage? btn_ally_image;
    public string? eat_spr, drink_spr;
    public string? ally_spr, baby_spr;
    public Transform? GrapTarget;
    [NotCopied] public NPCBehaviour? Grab;
    [NotCopied] public bool grabing;
    public float ally_info_popup_delay = 15f;
    [NotCopied] public bool ally_info_popup_enable = true;
    /// <summary>The animal the ally button was last shown for.</summary>
    [NotCopied] public Ally? offered_ally;
    [NotCopied] int allyFrame = -1;
    public AudioClip? attack_snd, eat_snd, drink_snd;
    #endregion

    public const int AttackEnergy = 5;
    /// <summary>The level where breeding is never explained by a popup.</summary>
    public const int SilentBreedLevel = 11;
    public const int DrinkMissionLevel = 4;

    /// <summary>The player hit an NPC, or an NPC hurt the player: the herd turns on it.</summary>
    public event Action<NPCBehaviour>? OnAttackEnemy;
    /// <summary>Something the player did or suffered (for the run report and whoever else keeps count).</summary>
    public event Action<PlayerDeed>? OnDeed;
    /// <summary>The player picked an animal up.</summary>
    public event Action<NPCBehaviour>? OnTimeGrap;
    /// <summary>The player let carried prey go.</summary>
    public event Action<NPCBehaviour>? OnDrop;
    /// <summary>The player picked an animal up (raised beside <see cref="OnTimeGrap"/>, for the grab achievements).</summary>
    public event Action<NPCBehaviour>? OnGrap;

    #region Reach
    void Interractable_Enter(IInterractable obj)
    {
        if (!linked_ojects.Contains(obj)) linked_ojects.Add(obj);
        var type = obj.interractale_type;
        if (type == InterractableType.Food) EatableFound(obj);
        if (type == InterractableType.Ally && obj is Ally a) AllyFound(a);
    }

    void Interractable_Exit(IInterractable obj)
    {
        linked_ojects.Remove(obj);
        var type = obj.interractale_type;
        if (type == InterractableType.Food && !AnyLinked(InterractableType.Food)) ShowEatButton(false);
        if (type == InterractableType.Ally && !AnyLinked(InterractableType.Ally)) ShowAllyButton(false);
    }

    // Something in reach that was pooled, hidden or destroyed is out of reach, even if no exit was reported.
    protected override void OnFixedUpdate()
    {
        if (linked_ojects.Count == 0) return;
        for (int i = linked_ojects.Count - 1; i >= 0; i--)
        {
            var mb = linked_ojects[i].GetMB();
            if (mb.IsAlive && mb.Object.ActiveInHierarchy) continue;
            var gone = linked_ojects[i];
            linked_ojects.RemoveAt(i);
            if (!AnyLinked(InterractableType.Food)) ShowEatButton(false);
            if (gone is Ally && !AnyLinked(InterractableType.Ally)) ShowAllyButton(false);
        }
    }

    /// <summary>Every physics step for each body still in reach: keeps the ally button and its refusals current.</summary>
    void ContactCheck(Collider other)
    {
        if (!other.IsAlive) return;
        Ally? first = null;
        foreach (var o in linked_ojects)
        {
            var mb = o.GetMB();
            if (!mb.IsAlive) continue;
            first = mb.Object.GetComponent<Ally>();
            if (first != null) break;
        }
        if (first != null && other.Object.GetComponent<Ally>() == first) AllyFound(first);
    }

    internal void EatableFound(IInterractable obj)
    {
        if (!linked_ojects.Contains(obj) || obj is not Food food || !food.enable_to_eat) return;
        if (btn_eat_image != null)
            btn_eat_image.Sprite = food.TypeOfFood is FoodType.FoodSingle or FoodType.FoodEndless ? eat_spr : drink_spr;
        if (!(Grab != null && Grab.isGrap)) ShowEatButton(true);
    }

    internal void AllyFound(Ally ally)
    {
        var info = StaticData.ally_info;
        if (ally.ally)
        {
            if (ally.child_flag) return;
            // The herd stands in reach all the time: telling why there is no breeding each time it comes
            // near would be a nag, so the refusal waits for the player to ask (BreedAttempt).
            if (!info.ChildAllowed) return;
            if (btn_ally_image != null) btn_ally_image.Sprite = baby_spr;
        }
        else
        {
            if (!info.AllyAllowed)
            {
                if (ally_info_popup_enable)
                {
                    ShowRefusal(info.NextAllyLevel, "refuse.allyLevel", "refuse.herdFull");
                    StartRoutine(cr_AllyPopupDelay(), "cr_AllyPopupDelay");
                }
                return;
            }
            if (btn_ally_image != null) btn_ally_image.Sprite = ally_spr;
        }
        offered_ally = ally;
        ShowAllyButton(true);
    }

    /// <summary>
    /// The tame / breed key pressed with no ally button shown: with a herd mate in reach that could breed
    /// but for a free child slot, say which level opens one.
    /// </summary>
    public void BreedAttempt()
    {
        // The same press that just tamed or bred through the button is no attempt of its own.
        if (allyFrame == Time.FrameCount || (btn_ally_image != null && btn_ally_image.Object.ActiveSelf)) return;
        if (StaticData.ally_info.ChildAllowed || StaticData.MissionLevel == SilentBreedLevel) return;
        foreach (var o in linked_ojects)
        {
            if (o is not Ally { ally: true, child_flag: false } mate || !mate.IsAlive) continue;
            ShowRefusal(StaticData.ally_info.NextChildLevel, "refuse.breedLevel", "refuse.cubsFull");
            return;
        }
    }

    static void ShowRefusal(int nextLevel, string format, string whenFull)
    {
        // Past the last threshold there is no level to name.
        string text = nextLevel > 0 ? Texts.F(format, nextLevel) : Texts.T(whenFull);
        MainConroller.Instance?.popup?.Show(text);
    }

    IEnumerator cr_AllyPopupDelay()
    {
        ally_info_popup_enable = false;
        yield return Wait.Seconds(ally_info_popup_delay);
        ally_info_popup_enable = true;
    }

    bool AnyLinked(InterractableType type)
    {
        foreach (var o in linked_ojects)
            if (o.interractale_type == type) return true;
        return false;
    }

    void ShowEatButton(bool show) => btn_eat_image?.Object.SetActive(show);
    void ShowAllyButton(bool show) => btn_ally_image?.Object.SetActive(show);
    #endregion

    #region Allies
    /// <summary>Bound to the ally button: tames the animal in reach, or breeds with a tamed one.</summary>
    public void AddAlly()
    {
        // The animal the button was shown for: with the herd around, the first ally in reach is often one
        // of the herd, and breeding with it instead would pass the child slots the button was not shown for.
        Ally? a = offered_ally != null && offered_ally.IsAlive && linked_ojects.Contains(offered_ally) ? offered_ally : null;
        if (a == null)
            foreach (var o in linked_ojects)
                if (o.interractale_type == InterractableType.Ally && o is Ally found) { a = found; break; }
        if (a == null) return;
        offered_ally = null;
        allyFrame = Time.FrameCount;
        if (a.ally)
        {
            MakeBaby(a);
            StaticData.ally_info.ChildCount++;
        }
        else
        {
            a.AddToHerd();
            StaticData.ally_info.AllyCount++;
        }
        ShowAllyButton(false);
    }

    public Ally MakeBaby(Ally parent)
    {
        parent.child_flag = true;
        var template = parent.prefab ?? parent.Object;
        var copy = Instantiate(template, parent.Transform.Parent);
        copy.Transform.Position = position + Vector3.UnitX * 5f;
        copy.Transform.LocalScale = template.Transform.LocalScale * 0.5f;
        copy.Name = "Child";
        copy.SetActive(true);
        var baby = copy.GetComponent<Ally>() ?? copy.AddComponent<Ally>();
        baby.AddToHerd();
        baby.child_flag = true;
        return baby;
    }
    #endregion

    #region Attack
    /// <summary>Bound to the attack button: costs energy and hits the enemy that came into reach last.</summary>
    public void Attack()
    {
        var button = attack_button?.button;
        int cost = (int)MathF.Ceiling(AttackEnergy * GameSettings.NeedsScale);
        if (stats[StatType.energy] < cost)
        {
            if (button != null) button.Interactable = false;
            return;
        }
        if (button != null) button.Interactable = true;
        stats.AddValue(StatType.energy, -cost);
        OnDeed?.Invoke(PlayerDeed.Attack);

        NPCBehaviour? target = Picked();
        if (target == null)
            for (int i = linked_ojects.Count - 1; i >= 0; i--)
                if (linked_ojects[i].interractale_type == InterractableType.Enemy && linked_ojects[i] is NPCBehaviour npc && npc.IsAlive)
                {
                    target = npc;
                    break;
                }

        anim?.SetTrigger("Attack");
        if (attack_snd != null) Sounder.Instance?.Play(attack_snd.Name);
        if (target == null) return;
        if (GameSettings.AssistBiteTurns.Value) FaceTowards(target.position);
        int d = StaticData.GetStatValue(StatType.damage);
        // Every bite: a line only in a verbose log, so a normal run makes no text (and no garbage) for it.
        if (Log.DebugEnabled) Log.Debug($"player bites {target.Name}: {d} damage");
        target.TakeDamage(d);
        OnAttackEnemy?.Invoke(target);
    }
    #endregion

    #region Target
    // The assist: the bite swings the animal round to what it bites.
    void FaceTowards(Vector3 at)
    {
        var to = MathX.Flat(at - position);
        if (to.LengthSquared() > 1e-4f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to));
    }

    [NotCopied] NPCBehaviour? picked;

    static bool Biteable(IInterractable o) =>
        o.interractale_type == InterractableType.Enemy && o is NPCBehaviour npc && npc.IsAlive && !npc.isDead;

    // The animal the player picked with the target key, while it is still in reach and alive.
    NPCBehaviour? Picked()
    {
        if (picked != null && (!Biteable(picked) || !linked_ojects.Contains(picked))) picked = null;
        return picked;
    }

    /// <summary>The animal the next bite hits: the one picked with the target key while it stays in reach, else the enemy that came into reach last.</summary>
    public NPCBehaviour? BiteTarget
    {
        get
        {
            if (grabing) return null;
            if (Picked() is { } p) return p;
            for (int i = linked_ojects.Count - 1; i >= 0; i--)
                if (Biteable(linked_ojects[i])) return (NPCBehaviour)linked_ojects[i];
            return null;
        }
    }

    // Marks the animal, if it is still a live one in reach.
    bool MarkIfInReach(NPCBehaviour npc)
    {
        if (!Biteable(npc) || !linked_ojects.Contains(npc)) return false;
        picked = npc;
        return true;
    }

    /// <summary>Bound to the target key: the next animal in reach, going back from the last found, becomes the bite's target.</summary>
    public void CycleTarget()
    {
        var now = BiteTarget;
        int n = linked_ojects.Count, from = now != null ? linked_ojects.IndexOf(now) : n;
        for (int k = 1; k <= n; k++)
        {
            var o = linked_ojects[((from - k) % n + n) % n];
            if (Biteable(o) && o != now) { picked = (NPCBehaviour)o; return; }
        }
    }
    #endregion

    #region Grab and drop
    /// <summary>The grab button would act now: something is carried (to drop), or a body or a carriable animal is in reach.</summary>
    public bool CanGrab
    {
        get
        {
            if (grabing) return true;
            for (int i = linked_ojects.Count - 1; i >= 0; i--)
            {
                var t = linked_ojects[i].interractale_type;
                if (t is not (InterractableType.Enemy or InterractableType.Food)) continue;
                // The same candidate a press would take: the last in reach.
                return linked_ojects[i] is NPCBehaviour npc && npc.IsAlive && npc.isWearable
                    && (npc.interractale_type != InterractableType.Enemy || npc.isDead || npc.isMaterial);
            }
            return false;
        }
    }

    /// <summary>A bite would land now: a live animal in reach and nothing in the mouth.</summary>
    public bool CanBite
    {
        get
        {
            if (grabing) return false;
            for (int i = linked_ojects.Count - 1; i >= 0; i--)
                if (linked_ojects[i].interractale_type == InterractableType.Enemy && linked_ojects[i] is NPCBehaviour npc && npc.IsAlive && !npc.isDead) return true;
            return false;
        }
    }

    /// <summary>Bound to the grab button: picks up prey in reach, or drops what is carried.</summary>
    public void Grap()
    {
        if (grabing)
        {
            Exempt();
            return;
        }
        IInterractable? candidate = null;
        for (int i = linked_ojects.Count - 1; i >= 0; i--)
        {
            var t = linked_ojects[i].interractale_type;
            if (t is InterractableType.Enemy or InterractableType.Food) { candidate = linked_ojects[i]; break; }
        }
        if (candidate != null && candidate is not NPCBehaviour) return;
        var npc = candidate as NPCBehaviour;
        Grab = npc;
        if (npc == null || !npc.IsAlive || !npc.isWearable) return;
        if (npc.interractale_type == InterractableType.Enemy && !npc.isDead && !npc.isMaterial) return;

        var body = npc.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Interpolation = Interpolation.None;
            body.CollisionDetection = CollisionDetection.Discrete;
        }
        grabing = true;
        npc.TakeGrap();
        SetColliders(npc, false);
        if (body != null)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        if (attack_button != null)
        {
            if (attack_button.button != null) attack_button.button.Interactable = false;
            if (attack_button.fill != null) { attack_button.fill.Enabled = true; attack_button.fill.FillAmount = 1f; }
        }
        npc.Enabled = false;
        if (GrapTarget != null)
        {
            npc.Transform.Position = GrapTarget.Position;
            npc.Transform.SetParent(GrapTarget);
        }
        Log.Info("player grabs the body: Взял: " + npc.Name);
        ShowEatButton(false);
        OnGrap?.Invoke(npc);
        OnTimeGrap?.Invoke(npc);
        npc.isGrap = true;
    }

    /// <summary>Drops what is carried at the player's feet; everything in reach must come in again to count.</summary>
    public void Exempt()
    {
        var npc = Grab;
        if (npc == null) return;
        if (npc.IsAlive)
        {
            SetColliders(npc, true);
            var body = npc.GetComponent<RigidBody>();
            if (npc.interractale_type == InterractableType.Enemy && !npc.isMaterial)
            {
                if (npc.anim != null) npc.anim.Enabled = true;
                npc.indicator?.Show();
                if (body != null)
                {
                    body.Interpolation = Interpolation.Extrapolate;
                    body.CollisionDetection = CollisionDetection.ContinuousDynamic;
                }
            }
            if (body != null)
            {
                body.UseGravity = true;
                body.IsKinematic = false;
            }
            npc.Enabled = true;
            npc.Transform.Position = position;
            npc.Transform.SetParent(null);
            npc.TakeAbsolve();
        }
        if (attack_button != null)
        {
            if (attack_button.button != null) attack_button.button.Interactable = true;
            if (attack_button.fill != null) attack_button.fill.Enabled = false;
        }
        OnDrop?.Invoke(npc);
        npc.isGrap = false;
        grabing = false;
        MainConroller.Instance?.task_controller?.StopCr();
        linked_ojects.Clear();
    }

    static void SetColliders(Component npc, bool on)
    {
        foreach (var c in npc.Object.GetComponents<BoxCollider>()) c.Enabled = on;
        foreach (var c in npc.Object.GetComponents<CapsuleCollider>()) c.Enabled = on;
    }
    #endregion

    #region Eat and drink
    /// <summary>Bound to the eat button: <see cref="Eat"/>, and a trough that was drunk from goes away for a while.</summary>
    public void EatWithBarrel()
    {
        Food? first = null;
        foreach (var o in linked_ojects)
            if (o.interractale_type == InterractableType.Food && o is Food f) { first = f; break; }
        Eat();
        if (first != null && first.IsAlive && first.TypeOfFood == FoodType.WaterSingle) first.GetComponent<water_barrel>()?.Use();
    }

    /// <summary>Eats or drinks the first food in reach.</summary>
    public void Eat()
    {
        // The first food in reach, and whether there is more than one (no list: this runs on every press).
        Food? food = null;
        int foodCount = 0;
        foreach (var o in linked_ojects)
            if (o.interractale_type == InterractableType.Food && o is Food f)
            {
                food ??= f;
                if (++foodCount > 1) break;
            }
        if (food == null) return;
        foreach (var pair in food.values)
            if (pair != null) stats.AddValue(pair.type, pair.value);

        switch (food.TypeOfFood)
        {
            case FoodType.WaterSingle:
                PlayClip(drink_snd);
                OnDeed?.Invoke(PlayerDeed.Drink);
                if (StaticData.MissionLevel == DrinkMissionLevel) MainConroller.Instance?.task_controller?.CompleteMission();
                break;
            case FoodType.WaterEndless:
                PlayClip(drink_snd);
                OnDeed?.Invoke(PlayerDeed.Drink);
                stats.AddValue(StatType.energy, 100);
                if (StaticData.MissionLevel == DrinkMissionLevel) MainConroller.Instance?.task_controller?.CompleteMission();
                food.Eated();
                break;
            case FoodType.FoodSingle:
                if (linked_ojects.Count == 1) ShowEatButton(false);
                OnDeed?.Invoke(PlayerDeed.Eat);
                food.Eated();
                linked_ojects.Remove(food);
                PlayClip(eat_snd);
                break;
            case FoodType.FoodEndless:
                OnDeed?.Invoke(PlayerDeed.Eat);
                PlayClip(eat_snd);
                break;
        }
        anim?.SetTrigger("Event");
        ShowEatButton(foodCount > 1);
        if (food.TypeOfFood == FoodType.WaterEndless) ShowEatButton(true);
    }

    static void PlayClip(AudioClip? clip)
    {
        if (clip != null) Sounder.Instance?.Play(clip.Name);
    }
    #endregion
}
