using System.Collections;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;

namespace Tallgrass.Game;

/// <summary>
/// A tamable animal. Wild, it only stands there to be tamed; tamed, it follows the player, turns on whatever
/// the player fights or is bitten by, strikes it through its attack animation, and breeds once.
/// </summary>
public partial class Ally : Component, IInterractable
{
    #region Fields
    public event Action<Ally>? OnTame;
    [NotCopied] public bool ally;
    [NotCopied] public bool child_flag;
    public float move_speed = 7f;
    public float rotation_speed = 1f;
    public int damage = 10;
    public float attack_range_sqr = 4f;
    public float follow_range_sqr = 16f;
    public float agrro_time = 5f;
    public float attack_cd = 1.2f;
    public Animator? anim;
    public AnimationEventRef? anim_event;
    /// <summary>What a baby of this ally is made from.</summary>
    public SceneObject? prefab;
    [NotCopied] public float current_attack_cd;
    [NotCopied] public float current_agrro_time;
    [NotCopied] public NPCBehaviour? enemy;
    [NotCopied] public PlayerController? player;
    [NotCopied] public Transform? target;
    [NotCopied] public bool out_of_range;
    [NotCopied] public Quaternion target_rotation = Quaternion.Identity;
    #endregion

    public const float RangeCheckPeriod = 0.1f;
    const string CheckRangeName = "cr_CheckRange";

    // Made once per ally: taming, a second taming and every pass of the range check reuse them.
    RangeCheck? rangeCheck;
    Action[]? animEvents;
    Action<NPCBehaviour>? aggression;

    public bool AttackingEnemy => enemy != null;
    public InterractableType interractale_type => InterractableType.Ally;
    public Component GetMB() => this;

    /// <summary>Joins the herd: follows the player from now on and answers its fights.</summary>
    public void AddToHerd()
    {
        ally = true;
        player = PlayerController.Instance;
        if (player != null)
        {
            // A second taming (a preset ally restored again) must not answer each fight twice.
            aggression ??= OnPlayerFight;
            player.OnAttackEnemy -= aggression;
            player.OnAttackEnemy += aggression;
        }
        target ??= player?.Transform;
        JoinHerd();
        TakeStandingOrder();
        OnTame?.Invoke(this);
        anim_event?.Init(animEvents ??= new Action[] { AE_Attack });
        // The range check runs once per ally however often it is tamed.
        if (IsAlive && Object.ActiveInHierarchy)
        {
            StopRoutine(CheckRangeName);
            RunRoutine((rangeCheck ??= new RangeCheck(this)).Restart(), CheckRangeName);
        }
        else pendingRangeCheck = true;
    }

    /// <summary>Marks the animal as one that has bred (or is a baby).</summary>
    public void MakeBaby() => child_flag = true;

    void OnPlayerFight(NPCBehaviour npc)
    {
        // Told to stay, regroup or go at one animal, it does not turn on every fight.
        if (!ally || Down || order != HerdOrder.Follow) return;
        enemy ??= npc;
        target = enemy.Transform;
        anim?.SetBool("Agrro", true);
        current_agrro_time = agrro_time;
    }

    bool pendingRangeCheck;

    protected override void OnEnable()
    {
        // Tamed while switched off (a baby made from an inactive template): the check starts when it runs.
        if (!pendingRangeCheck || !ally) return;
        pendingRangeCheck = false;
        RunRoutine((rangeCheck ??= new RangeCheck(this)).Restart(), CheckRangeName);
    }

    protected override void OnUpdate()
    {
        if (!ally) return;
        float dt = Time.DeltaTime;
        if (Down)
        {
            UpdateDown(dt);
            return;
        }
        if (order != HerdOrder.Follow) KeepOrder();
        if (current_agrro_time > 0f) current_agrro_time -= dt;
        else
        {
            enemy = null;
            target = player?.Transform;
            anim?.SetBool("Agrro", false);
        }

        if (current_attack_cd > 0f) current_attack_cd -= dt;
        else anim?.SetTrigger("AttackEnable");

        if (target != null)
        {
            var t = Transform;
            target_rotation = MathX.YawOnly(MathX.LookRotation(FacePoint(target) - t.Position, Vector3.UnitY));
            t.Rotation = MathX.YawOnly(Quaternion.Slerp(t.Rotation, Heading(target_rotation, dt), TurnFraction(dt)));
        }
        UpdateHerdLife(dt);
    }

    /// <summary>
    /// The share of the remaining turn taken this frame: (physics step × <see cref="rotation_speed"/>) per
    /// physics step's worth of frame time. Taken per frame as it is, a slow machine's herd turned a fraction
    /// of the way and ran circles round the player.
    /// </summary>
    float TurnFraction(float dt)
    {
        float step = MathX.Clamp01(Time.FixedDeltaTime * rotation_speed);
        if (step >= 1f || dt <= 0f) return dt > 0f ? step : 0f;
        return 1f - MathF.Pow(1f - step, dt / Time.FixedDeltaTime);
    }

    void CheckRange()
    {
        if (!ally || target == null) return;
        if (order != HerdOrder.Follow && CheckOrderedRange()) return;
        float d2 = Vector3.DistanceSquared(target.Position, Transform.Position);
        out_of_range = AttackingEnemy ? d2 > attack_range_sqr : d2 > follow_range_sqr;
        if (!AttackingEnemy) out_of_range = Settle(d2, out_of_range);
        else settled = false;
        anim?.SetBool("AttackRange", !out_of_range);
        if (!AttackingEnemy) CatchUp(d2);
    }

    protected override void OnFixedUpdate()
    {
        moving = ally && !Down && target != null && out_of_range;
        if (!moving) return;
        var t = Transform;
        t.Position += t.Forward * (move_speed * Time.FixedDeltaTime);
    }

    /// <summary>The attack animation's hook: lands a blow on the enemy, if there is one.</summary>
    void AE_Attack()
    {
        var e = enemy;
        if (e == null) return;
        bool wasAlive = !e.Dead;
        e.TakeDamage(damage);
        current_attack_cd = attack_cd;
        if (wasAlive && e.Dead) CountKill();
    }

    /// <summary>The range check, first 0.1 s after taming and then every 0.1 s: one body per ally.</summary>
    sealed class RangeCheck(Ally ally) : IEnumerator
    {
        bool first;
        public object? Current { get; private set; }

        public RangeCheck Restart()
        {
            first = true;
            return this;
        }

        public bool MoveNext()
        {
            if (!first) ally.CheckRange();
            first = false;
            Current = Wait.Seconds(RangeCheckPeriod);
            return true;
        }

        public void Reset() { }
    }
}
