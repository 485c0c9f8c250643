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

    static readonly List<Ally> herd = new();

    /// <summary>Every tamed ally and baby of the running scene, in the order they joined.</summary>
    public static IReadOnlyList<Ally> Herd => herd;

    /// <summary>Lying beaten; it neither follows nor fights until it gets up.</summary>
    public bool Down => down_timer > 0f;
    public bool Alive => ally && !Down;
    public float HealthShare => max_hp <= 0 ? 0f : Math.Clamp(hp / (float)max_hp, 0f, 1f);

    [NotCopied] bool moving;
    [NotCopied] float shownSpeed, biteTimer, regenBank;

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
        Log.Info($"{Name} is down");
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

        // Walk and run are chosen by speed; easing it shows the gait change instead of a snap.
        shownSpeed = MathX.MoveTowards(shownSpeed, moving ? move_speed : 0f, 3f * move_speed * dt);
        anim?.SetFloat("Speed", shownSpeed);
    }

    void CatchUp(float d2)
    {
        var p = player;
        if (p == null || d2 <= lost_distance_sqr) return;
        var pt = p.Transform;
        var at = pt.Position - pt.Forward * 3f + Vector3.UnitY;
        var body = GetComponent<RigidBody>();
        if (body != null) body.Teleport(at);
        else Transform.Position = at;
    }

    void CountKill() => kills++;
}
