namespace Tallgrass.Engine.Animation;

/// <summary>
/// Code attached to a state of an <see cref="AnimatorDefinition"/>. The definition holds a prototype;
/// every <see cref="Animator"/> works on its own copy (see <see cref="CloneFor"/>), so per-animal state is not shared.
/// Enter runs when the state starts (after the exit of the state it replaces), Update on every later frame
/// the state is current (before its time advances), Exit when another state replaces it.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, StateInfo info, int layer) { }
    public virtual void OnStateUpdate(Animator animator, StateInfo info, int layer) { }
    public virtual void OnStateExit(Animator animator, StateInfo info, int layer) { }

    /// <summary>The copy one animator works on. Fields are copied shallowly; override to deep-copy mutable ones.</summary>
    protected internal virtual StateBehaviour CloneFor(Animator animator) => (StateBehaviour)MemberwiseClone();
}

/// <summary>A state as seen at one moment: which it is and how far it has played.</summary>
public readonly struct StateInfo
{
    internal StateInfo(StateDef state, int layer, float normalizedTime, float speed)
    {
        State = state;
        Layer = layer;
        NormalizedTime = normalizedTime;
        Speed = speed;
    }

    internal StateDef? State { get; }
    public string Name => State?.Name ?? "";
    public string? StateTag => State?.Tag;
    public int Layer { get; }
    /// <summary>Passes done: 0.5 is half way through the first pass, 2.25 a quarter into the third.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass of the state's clip (1 for a state without one).</summary>
    public float Length => State?.Length ?? 0f;
    /// <summary>The state's effective rate this frame (its speed × speed parameter × the animator's speed).</summary>
    public float Speed { get; }
    public bool Loop => State?.IsLooping ?? false;
    public bool IsValid => State != null;

    public bool IsName(string name) => State != null && State.Name == name;
    public bool IsTag(string tag) => State != null && State.Tag == tag;

    public override string ToString() => State == null ? "(no state)" : $"{Name} @ {NormalizedTime:0.###}";
}
