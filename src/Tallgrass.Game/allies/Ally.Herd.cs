using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

// The herd's life beyond following and fighting: health and the enemy's bites, falling and getting up,
// the gait shown by speed, catching up when left far behind, and the list of everyone in the herd.
public partial class Ally
{
    #region Herd fields
    public int max_hp = 100;
    [NotCopied] public int hp = 100;
    /// <summary>Health won back per second while it is not fighting.</summary>
    public float regen_per_second = 2f;
    /// <summary>Seconds a beaten ally lies before it gets up again with half its health.</summary>
    public float down_time = 20f;
    /// <summary>Left this far behind (squared), it rejoins the player at once instead of getting lost.</summary>
    public float lost_distance_sqr = 90f * 90f;
    public HealthIndicator? indicator;
    [NotCopied] public int kills;
    [NotCopied] public float down_timer;
    #endregion

    static List<Ally> herd => GameSession.Current.Herd;

    /// <summary>Every tamed ally and baby of the running scene, in the order they joined.</summary>
    public static IReadOnlyList<Ally> Herd => herd;

    /// <summary>Lying beaten; it neither follows nor fights until it gets up.</summary>
    public bool Down => down_timer > 0f;
    public bool Alive => ally && !Down;
    public float HealthShare => max_hp <= 0 ? 0f : Math.Clamp(hp / (float)max_hp, 0f, 1f);

    [NotCopied] bool moving;
    [NotCopied] float shownSpeed, biteTimer, regenBank;
    [NotCopied] bool sleeping;

    void JoinHerd()
    {
        if (!herd.Contains(this)) herd.Add(this);
        if (hp <= 0 || hp > max_hp) hp = max_hp;
        RadarFriends.AddToRadar(Transform);
        if (indicator != null)
        {
            indicator.Init();
            indicator.value = HealthShare;
            if (indicator.Object.ActiveInHierarchy) indicator.Show();
        }
    }

    protected override void OnDestroy() => herd.Remove(this);

    /// <summary>A blow from the animal it fights.</summary>
    public void TakeDamage(int dmg)
    {
        if (!ally || Down || dmg <= 0) return;
        hp = Math.Max(0, hp - dmg);
        if (indicator != null) indicator.value = HealthShare;
        if (hp > 0)
        {
            anim?.SetTrigger("DamageTaken");
            return;
        }
        down_timer = MathF.Max(0.01f, down_time);
        enemy = null;
        target = player?.Transform;
        out_of_range = false;
        current_agrro_time = 0f;
        anim?.SetBool("Agrro", false);
        anim?.SetBool("AttackRange", false);
        anim?.Play("Death");
        Log.Info($"herd: {Name} is down");
    }

    void UpdateDown(float dt)
    {
        down_timer -= dt;
        if (down_timer > 0f) return;
        down_timer = 0f;
        hp = Math.Max(1, max_hp / 2);
        if (indicator != null) indicator.value = HealthShare;
        anim?.Play("Idle");
    }

    void UpdateHerdLife(float dt)
    {
        // The enemy bites back while the ally stands at it.
        var e = enemy;
        if (e != null && !e.Dead && !e.coward && e.damage > 0 && !out_of_range)
        {
            biteTimer -= dt;
            if (biteTimer <= 0f)
            {
                biteTimer = MathF.Max(0.5f, e.attack_cd);
                TakeDamage(e.damage);
            }
        }
        else
        {
            biteTimer = e != null ? MathF.Max(0.5f, e.attack_cd) : 0.5f;
            if (e == null && hp < max_hp)
            {
                regenBank += regen_per_second * dt;
                if (regenBank >= 1f)
                {
                    int add = (int)regenBank;
                    regenBank -= add;
                    hp = Math.Min(max_hp, hp + add);
                    if (indicator != null) indicator.value = HealthShare;
                }
            }
        }

        // The herd lies down when the player sleeps (a fight wakes it).
        var pa = player?.anim;
        bool asleep = enemy == null && pa != null && pa.HasParameter("Sleep") && pa.GetBool("Sleep");
        if (asleep != sleeping && anim != null && anim.HasParameter("Sleep"))
        {
            sleeping = asleep;
            anim.SetBool("Sleep", asleep);
        }

        // Walk and run are chosen by speed; easing it shows the gait change instead of a snap.
        shownSpeed = MathX.MoveTowards(shownSpeed, moving ? move_speed : 0f, 3f * move_speed * dt);
        anim?.SetFloat("Speed", shownSpeed);
    }

    [NotCopied] bool settled;
    [NotCopied] float settledD2;
    [NotCopied] Vector3 lastCheckPos;
    [NotCopied] int stalls;
    [NotCopied] float detourTime, detourSign = 1f;

    /// <summary>How long a held-up ally runs off to one side, at <see cref="DetourAngle"/> degrees off its way.</summary>
    public const float DetourTime = 0.8f, DetourAngle = 75f;

    /// <summary>The heading to take this frame: its way to the target, or off to one side while it goes round something.</summary>
    Quaternion Heading(Quaternion way, float dt)
    {
        if (detourTime <= 0f) return way;
        detourTime -= dt;
        return way * Quaternion.CreateFromAxisAngle(Vector3.UnitY, detourSign * DetourAngle * MathX.Deg2Rad);
    }

    /// <summary>Range checks without headway before a follower gives up pushing and stands where it is.</summary>
    public const int StallChecks = 3;
    /// <summary>A settled follower sets off again once the player is this much farther away.</summary>
    public const float SettledSlack = 2.5f;

    /// <summary>Within this much beyond its follow range a held-up follower stands instead of pushing.</summary>
    public const float SettleReach = 8f;
    /// <summary>Held up this long without getting anywhere, it rejoins the player at once.</summary>
    public const float StuckTime = 5f;

    [NotCopied] float stuckFor, bestD = float.MaxValue;

    /// <summary>
    /// A follower that runs but gets no nearer (another of the herd, a fence or the player's own body in the way)
    /// stands where it is when it is near enough, goes round the obstacle when farther, and rejoins the player
    /// when nothing helps: it never runs on the spot.
    /// </summary>
    bool Settle(float d2, bool outOfRange)
    {
        float d = MathF.Sqrt(d2), follow = MathF.Sqrt(follow_range_sqr);
        if (settled)
        {
            if (d <= MathF.Sqrt(settledD2) + SettledSlack) return false;
            settled = false;
            stalls = 0;
        }
        // Getting no nearer for long, far off (round and round a fence, say): it rejoins the player.
        if (!outOfRange || d < bestD - 0.5f)
        {
            bestD = d;
            stuckFor = 0f;
        }
        else if ((stuckFor += RangeCheckPeriod) >= StuckTime && d > follow + SettleReach)
        {
            stuckFor = 0f;
            bestD = float.MaxValue;
            Rejoin();
            return outOfRange;
        }
        // Held up: running, yet its body went less than a quarter of the way since the last check.
        var at = Transform.Position;
        bool held = outOfRange && moving && Vector3.Distance(at, lastCheckPos) < 0.25f * move_speed * RangeCheckPeriod;
        lastCheckPos = at;
        if (!held)
        {
            stalls = 0;
            return outOfRange;
        }
        if (++stalls < StallChecks) return outOfRange;
        stalls = 0;
        if (d < follow + SettleReach)
        {
            settled = true;
            settledD2 = d2;
            return false;
        }
        // Go round it, one side and then the other.
        detourSign = -detourSign;
        detourTime = DetourTime;
        return outOfRange;
    }

    void CatchUp(float d2)
    {
        if (d2 > lost_distance_sqr) Rejoin();
    }

    /// <summary>Put just behind the player, as if it had kept up all along.</summary>
    void Rejoin()
    {
        var p = player;
        if (p == null) return;
        var pt = p.Transform;
        var at = pt.Position - pt.Forward * 3f + Vector3.UnitY;
        var body = GetComponent<RigidBody>();
        if (body != null) body.Teleport(at);
        else Transform.Position = at;
    }

    void CountKill() => kills++;
}
