using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>The player's reach: a trigger volume that reports interactable things coming into and out of it.</summary>
public class InterractableSercher : Component
{
    public event Action<IInterractable>? OnObjectEnter;
    public event Action<IInterractable>? OnObjectExit;
    /// <summary>Every physics step, for each body that stays in the volume.</summary>
    public event Action<Collider>? OnObjectStay;

    public void Init(Action<IInterractable> OnEnter, Action<IInterractable> OnExit)
    {
        OnObjectEnter += OnEnter;
        OnObjectExit += OnExit;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var found = Find(other);
        if (found != null) RaiseEnter(found);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var found = Find(other);
        if (found != null) RaiseExit(found);
    }

    protected override void OnTriggerStay(Collider other) => OnObjectStay?.Invoke(other);

    /// <summary>Reports a thing as come into reach, as the trigger would (tools and tests).</summary>
    internal void Found(IInterractable obj) => RaiseEnter(obj);
    internal void Lost(IInterractable obj) => RaiseExit(obj);

    protected void RaiseEnter(IInterractable obj) => OnObjectEnter?.Invoke(obj);
    protected void RaiseExit(IInterractable obj) => OnObjectExit?.Invoke(obj);

    /// <summary>The interactable on the collider's object, else on its body's object (an animal's collider may sit on a child).</summary>
    protected static IInterractable? Find(Collider other)
    {
        if (!other.IsAlive) return null;
        // Another animal's reach or sensing volume is not the animal: moving things count by their solid shape.
        if (other.IsTrigger && other.AttachedRigidBody != null) return null;
        var found = other.Object.GetComponent<IInterractable>();
        if (found != null) return found;
        var body = other.AttachedRigidBody;
        return body != null && body.IsAlive ? body.Object.GetComponent<IInterractable>() : null;
    }
}
