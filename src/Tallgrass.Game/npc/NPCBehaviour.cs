using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// A non-player animal: an enemy while alive, food once its body may be eaten. This is the surface the player
/// and the rewards rely on; the state machine, movement and fighting build on it.
/// </summary>
public class NPCBehaviour : Food
{
    public enum States
    {
        Idle = 0,
        Walk = 1,
        Agressive = 2,
        Panic = 3,
    }

    public event Action<NPCBehaviour>? OnDeath;
    public event Action<NPCBehaviour>? OnGrap;
    public event Action<NPCBehaviour>? OnAbsolve;

    public bool eatable_corpse = true;
    public int reward;
    public bool dontDestroy;
    [NotCopied] public bool isGrap;
    [NotCopied] public bool isDead;
    public bool isMaterial;
    public bool isWearable;
    [NotCopied] public bool isBringToBase;
    [NotCopied] public bool isEat;
    public int max_hp = 100;
    [NotCopied] public int hp = 100;
    public Animator? anim;
    public HealthIndicator? indicator;
    public Transform? head;
    public string die_snd = "";

    public NPCBehaviour() => enable_to_eat = false;

    public override InterractableType interractale_type => enable_to_eat ? InterractableType.Food : InterractableType.Enemy;

    public virtual void Init() => hp = max_hp;

    public virtual void TakeDamage(int damage)
    {
        if (hp <= 0) return;
        hp = Math.Clamp(hp - damage, 0, hp);
        if (hp > 0) return;
        isDead = true;
        indicator?.Hide();
        if (eatable_corpse) enable_to_eat = true;
        if (!string.IsNullOrEmpty(die_snd)) Sounder.Instance?.Play(die_snd);
        OnDeath?.Invoke(this);
        var rb = GetComponent<RigidBody>();
        if (rb != null) rb.IsKinematic = true;
    }

    public virtual void TakeGrap() => OnGrap?.Invoke(this);
    public virtual void TakeAbsolve() => OnAbsolve?.Invoke(this);
}
