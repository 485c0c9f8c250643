using System.Collections;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;
using Bounds = Tallgrass.Engine.Physics.Bounds;

namespace Tallgrass.Game;

/// <summary>
/// A non-player animal's brain and body driver: a four-state machine (idle, walk, fight, flee), a random
/// state timer, and movement every physics step. It is food too: an enemy while alive, a meal once dead.
/// Spawners call <see cref="Init"/> on every spawn, so a pooled animal starts each life afresh.
/// </summary>
public partial class NPCBehaviour : Food
{
    public enum States
    {
        Idle = 0,
        Walk = 1,
        Agressive = 2,
        Panic = 3,
    }

    #region Fields
    public event Action<NPCBehaviour>? OnDeath;
    /// <summary>Subscribed to by the spawners; nothing raises it.</summary>
#pragma warning disable CS0067
    public new event Action<NPCBehaviour>? OnDestroy;
#pragma warning restore CS0067
    public event Action<NPCBehaviour>? OnGrap;
    public event Action<NPCBehaviour>? OnAbsolve;

    [NotCopied] public bool Stay;
    public bool coward;
    public bool agressive;
    public bool eatable_corpse = true;
    public int reward;
    public bool dontDestroy;
    public bool waiting;
    public int waitingRange = 10;
    [NotCopied] public bool isGrap;
    [NotCopied] public bool isDead;
    public bool isMaterial;
    public bool isWearable;
    public bool isDrop;
    [NotCopied] public bool isBringToBase;
    [NotCopied] public bool isEat;
    public float mobility;
    public float rotation_speed;
    public float walk_speed;
    public float min_state_time;
    public float max_state_time;
    public float dash_speed;
    public float attack_cd;
    public float attack_range;
    public float calm_down_distance;
    public float dead_timer;
    public int damage;
    public int max_hp = 100;
    public float distanceAgressive;
    /// <summary>Squared, on the ground from body to body (small prey sees the whole cat, not its head): a timid animal
    /// runs from the player nearer than this (a crouching player gets nearer); 0 never.</summary>
    public float distanceFlee;
    public Animator? anim;
    public AnimationEventRef? anim_ref;
    public HealthIndicator? indicator;
    public Transform? head;
    public string attack_snd = "";
    public string hit_snd = "";
    public string die_snd = "";
    [NotCopied] RigidBody? _rb;
    [NotCopied] CapsuleCollider? collider;
    [NotCopied] public PlayerController? player;
    /// <summary>
    /// Taken when the Agressive state is entered; while it is null, BattleMove keeps the last
    /// target_rotation.
    /// </summary>
    [NotCopied] public Transform? target;
    [NotCopied] public States state = States.Idle;
    [NotCopied] public float speed;
    [NotCopied] public Quaternion target_rotation = Quaternion.Identity;
    [NotCopied] public Vector3 direction;
    [NotCopied] public float sqrMagnitudeToPlayer;
    [NotCopied] Transform? cTrans;
    [NotCopied] public int hp = 100;
    // Made with the animal and restarted on every life and state change, so its routines allocate nothing in play.
    readonly DelayRoutine stateTimer, attackCd;
    RangeCheck? rangeCheck;
    Action[]? animEvents;
    #endregion

    // An animal is an enemy unless its template says it is plain food.
    public NPCBehaviour()
    {
        enable_to_eat = false;
        obj_interractable_type = InterractableType.Enemy;
        stateTimer = new DelayRoutine(this, StateTimerName, NextState);
        attackCd = new DelayRoutine(this, AttackCdName, ActivateAttackTrigger);
    }

    #region Properties
    /// <summary>
    /// Looks the body up again when the cached one is missing or no longer alive, so callers must
    /// still allow for null.
    /// </summary>
    public RigidBody? rb => _rb != null && _rb.IsAlive ? _rb : _rb = GetComponent<RigidBody>();

    public Bounds bounds
    {
        get
        {
            if (collider == null || !collider.IsAlive) collider = GetComponent<CapsuleCollider>();
            // Without a collider the result is a zero-sized box at the animal's position.
            return collider != null ? collider.Bounds : new Bounds(trans.Position, Vector3.Zero);
        }
    }

    public Transform trans => cTrans ??= Transform;

    public Vector3 position
    {
        get => trans.Position;
        set => trans.Position = value;
    }

    /// <summary>
    /// Vector3 is a value type, so each axis setter changes a copy and writes the whole position
    /// back.
    /// </summary>
    public float x { get => position.X; set { var p = position; p.X = value; position = p; } }
    public float y { get => position.Y; set { var p = position; p.Y = value; position = p; } }
    public float z { get => position.Z; set { var p = position; p.Z = value; position = p; } }

    public int HP { get => hp; set => hp = value; }

    public bool Dead => hp <= 0;

    public float DistanceToPlayer => Vector3.Distance(HeadPosition, PlayerHead);

    /// <summary>
    /// Shares the "Idle" animator flag with the Idle property, inverted. Without an animator
    /// GetBool gives false, so this reads true.
    /// </summary>
    public bool Walk
    {
        get => !GetBool("Idle");
        set => SetBool("Idle", !value);
    }

    public bool Idle
    {
        get => GetBool("Idle");
        set => SetBool("Idle", value);
    }

    public bool Agrro
    {
        get => GetBool("Agrro");
        set => SetBool("Agrro", value);
    }

    bool AttackRange
    {
        get => GetBool("AttackRange");
        set => SetBool("AttackRange", value);
    }

    /// <summary>
    /// Follows enable_to_eat alone, so the animal turns from enemy to food when TakeDamage leaves
    /// an edible corpse.
    /// </summary>
    public override InterractableType interractale_type => enable_to_eat ? InterractableType.Food : InterractableType.Enemy;

    bool InBattle => state is States.Agressive or States.Panic;

    Vector3 HeadPosition
    {
        get
        {
            if (head == null) return trans.Position;
            // Unseen, the head is posed only when asked for (see Animator.PoseKept).
            anim?.PoseKept();
            return head.Position;
        }
    }

    Vector3 PlayerHead
    {
        get
        {
            var p = player ?? PlayerController.Instance;
            // With no player, a point so far off that its squared distance overflows to infinity:
            // no nearness test passes, and CheckRange sees a distance beyond any finite limit.
            if (p == null) return new Vector3(float.MaxValue / 4f);
            return p.head != null ? p.head.Position : p.Transform.Position;
        }
    }

    bool GetBool(string name) => anim != null && anim.GetBool(name);
    void SetBool(string name, bool v) => anim?.SetBool(name, v);
    #endregion

    #region Start-up and states
    public virtual void Init()
    {
        hp = max_hp;
        player = PlayerController.Instance;
        // Plain food needs only hp and player; it gets no routines, health bar or state change
        // here.
        if (obj_interractable_type == InterractableType.Food)
        {
            isEat = true;
            return;
        }
        if (anim_ref == null) return;
        // Attack must stay first, because the attack animation state triggers the relay's first
        // callback.
        anim_ref.Init(animEvents ??= new Action[] { Attack });
        // Reach is measured from the head: it stays posed while the rest of an unseen figure is not.
        if (head != null) anim?.KeepSampled(head);
        if (indicator != null)
        {
            indicator.Init();
            indicator.value = 1f;
            if (indicator.Object.ActiveInHierarchy) indicator.Show();
        }
        // Clears routines left from an earlier life. It must come before the range check and
        // SetState, or it would stop the ones they start.
        StopAllRoutines();
        RunRoutine(rangeCheck ??= new RangeCheck(this), CheckRangeName);
        // Works only because hp was refilled above; at zero hp SetState returns early and starts
        // no timer.
        SetState(States.Idle);
        Idle = true;
        enable_to_eat = false;
        // Undoes the kinematic switch made at death, so a reused body is moved by physics again.
        if (rb != null) rb.IsKinematic = false;
    }

    public void ToBattleState()
    {
        // NPCAutoBattleRange calls this every second while the player is near; entering again
        // would give a panicking animal a new random heading each time.
        if (InBattle) return;
        SetState(coward ? States.Panic : States.Agressive);
    }

    public void ToSimpleState()
    {
        // Leaves a calm animal alone, as repeated calls would otherwise keep cutting its walks
        // short.
        if (InBattle) SetState(States.Idle);
    }

    void SetState(States s)
    {
        if (hp <= 0)
        {
            Idle = true;
            Agrro = false;
            state = States.Idle;
            speed = 0f;
            return;
        }
        state = s;
        fleeing = false;
        switch (s)
        {
            case States.Idle:
                Idle = true;
                Agrro = false;
                speed = 0f;
                StartStateTimer();
                break;
            case States.Walk:
                Walk = true;
                Agrro = false;
                speed = walk_speed;
                SetRandomDirection();
                StartStateTimer();
                break;
            case States.Agressive:
                Agrro = true;
                speed = dash_speed;
                var p = player ?? PlayerController.Instance;
                target = p?.head ?? p?.Transform;
                StopRoutine(StateTimerName);
                break;
            case States.Panic:
                Agrro = true;
                speed = dash_speed;
                SetRandomDirection();
                StopRoutine(StateTimerName);
                break;
        }
    }

    void StartStateTimer()
    {
        // An inactive object gets no timer and keeps its state until something else calls
        // SetState.
        if (IsAlive && Object.ActiveInHierarchy)
            stateTimer.Start(Rand.Range(min_state_time, max_state_time));
    }

    // Routine names, as other code and tests stop or list them.
    const string StateTimerName = "cr_StateTimer", CheckRangeName = "cr_CheckRange", AttackCdName = "cr_AttackCD";

    /// <summary>
    /// mobility is the chance to walk: at 0.7 about seven picks in ten are Walk, and at 0 the
    /// animal stays idle.
    /// </summary>
    void NextState() => SetState(Rand.Value < mobility ? States.Walk : States.Idle);

    void SetRandomDirection()
    {
        var s = Rand.OnUnitSphere();
        // Dropping Y shortens the vector, but only its heading counts: (0.6, 0.8, 0) becomes (0.6,
        // 0, 0) and still faces along X. Speed comes from SimpleMove.
        direction = new Vector3(s.X, 0f, s.Z);
        target_rotation = MathX.YawOnly(MathX.LookRotation(direction, Vector3.UnitY));
    }
    #endregion

    #region Movement
    protected override void OnFixedUpdate()
    {
        if (Dead) return;
        var p = player ?? PlayerController.Instance;
        var ph = PlayerHead;
        sqrMagnitudeToPlayer = Vector3.DistanceSquared(trans.Position, ph);
        anim?.SetFloat("Rnd", Rand.Value);
        bool grace = p != null && p.Graced;
        if (agressive && !grace && p != null && p.NoticeSqr(distanceAgressive) > sqrMagnitudeToPlayer && !InBattle)
            SetState(coward ? States.Panic : States.Agressive);
        else if (distanceFlee > 0f && !InBattle && p != null && p.NoticeSqr(distanceFlee) > MathX.Flat(trans.Position - p.position).LengthSquared())
            RunFrom(p);
        else if (fleeing && p != null) KeepFleeing(p);
        if (state == States.Agressive && grace) BackOff(p!);
        if (state == States.Agressive)
        {
            Stay = false;
            BattleMove();
        }
        else SimpleMove();
    }

    // The player was just revived: an animal after it turns and trots away, and may come again once the grace is over.
    void BackOff(PlayerController p)
    {
        SetState(States.Walk);
        var away = MathX.Flat(trans.Position - p.position);
        if (away.LengthSquared() > 1e-4f)
        {
            direction = Vector3.Normalize(away);
            target_rotation = MathX.YawOnly(MathX.LookRotation(direction, Vector3.UnitY));
        }
        speed = MathF.Max(walk_speed, dash_speed * 0.6f);
    }

    /// <summary>The widest swerve, either side of straight away, of an animal that runs from the player.</summary>
    public const float FleeSwerve = 35f;
    /// <summary>How often a fleeing animal checks that it gets anywhere.</summary>
    const float FleeCheckSeconds = 0.4f;
    // Running from the player it noticed (not bolting from a bite): the way is away from the player, kept clear.
    [NotCopied] bool fleeing;
    [NotCopied] float fleeCheckLeft;
    [NotCopied] Vector3 fleeCheckFrom;

    // Noticed the player coming: it bolts away from it, give or take a swerve, not the random way a bitten one does.
    void RunFrom(PlayerController p)
    {
        SetState(States.Panic);
        FleeAlong(MathX.Flat(trans.Position - p.position), Rand.Range(-FleeSwerve, FleeSwerve));
    }

    // Blocked by a rock or a fence, it breaks to one side, still away from the player, instead of running on the spot;
    // water ahead turns it too.
    void KeepFleeing(PlayerController p)
    {
        if ((fleeCheckLeft -= Time.FixedDeltaTime) > 0f) return;
        float moved = MathX.Flat(trans.Position - fleeCheckFrom).Length();
        fleeCheckFrom = trans.Position;
        fleeCheckLeft = FleeCheckSeconds;
        if (moved >= dash_speed * FleeCheckSeconds * 0.4f && Dry(direction)) return;
        float side = Rand.Value < 0.5f ? -1f : 1f;
        FleeAlong(MathX.Flat(trans.Position - p.position), side * Rand.Range(60f, 110f));
    }

    // The first of a few ways, from the one asked for outwards, that does not run into water.
    void FleeAlong(Vector3 away, float swerveDegrees)
    {
        fleeing = true;
        fleeCheckFrom = trans.Position;
        fleeCheckLeft = FleeCheckSeconds;
        if (away.LengthSquared() < 1e-4f) return;
        away = Vector3.Normalize(away);
        var way = away;
        foreach (float turn in FleeTurns)
        {
            var swerve = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (swerveDegrees + turn) * MathX.Deg2Rad);
            way = Vector3.Transform(away, swerve);
            if (Dry(way)) break;
        }
        direction = way;
        target_rotation = MathX.YawOnly(MathX.LookRotation(direction, Vector3.UnitY));
    }

    static readonly float[] FleeTurns = [0f, 50f, -50f, 100f, -100f];
    /// <summary>How far ahead a fleeing animal looks for water.</summary>
    const float FleeLookAhead = 4f;

    bool Dry(Vector3 way)
    {
        var water = (swimmer ??= GetComponent<Swimmer>())?.water;
        if (water == null) return true;
        var ahead = trans.Position + way * FleeLookAhead;
        return water.GroundHeight(ahead.X, ahead.Z) >= water.Surface;
    }

    [NotCopied] Swimmer? swimmer;

    /// <summary>
    /// Serves Idle, Walk and Panic alike. In Idle speed is 0, so the animal may finish its turn but
    /// does not travel.
    /// </summary>
    void SimpleMove()
    {
        var t = trans;
        t.Rotation = Quaternion.Slerp(t.Rotation, target_rotation, MathX.Clamp01(Time.FixedDeltaTime * rotation_speed));
        t.Position += t.Forward * (speed * Time.FixedDeltaTime);
    }
    #endregion

    /// <summary>Authoring aid: fills the animation, head and health-bar references from the children.</summary>
    void SetAnim()
    {
        anim = GetComponentInChildren<Animator>(true);
        anim_ref = GetComponentInChildren<AnimationEventRef>(true);
        // The match is case-sensitive: "HeadBone" is found, "head" is not.
        head = FindChild(Transform, n => n.Contains("Head", StringComparison.Ordinal));
        foreach (var h in GetComponentsInChildren<HealthIndicator>(true))
            if (h.Name.Contains("Health", StringComparison.Ordinal)) { indicator = h; break; }
    }

    /// <summary>
    /// Searches depth first: a child is tested before its own descendants, and those before its
    /// next sibling. The starting transform itself is not tested, and null means no match.
    /// </summary>
    static Transform? FindChild(Transform t, Func<string, bool> match)
    {
        foreach (var c in t.Children)
        {
            if (match(c.Object.Name)) return c;
            var d = FindChild(c, match);
            if (d != null) return d;
        }
        return null;
    }
}
