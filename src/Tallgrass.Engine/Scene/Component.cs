using System.Collections;
using System.Numerics;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Engine;

/// <summary>
/// A piece of behaviour attached to a scene object. Override the hooks you need; only overridden
/// per-frame hooks cost anything.
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: once, when the object is first active in a loaded scene.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: each time the component starts or stops running.</item>
/// <item><see cref="OnStart"/>: once, before the first physics step or frame step that follows the first enable.</item>
/// <item><see cref="OnFixedUpdate"/>: every physics step (0.02 s of game time), before the physics world moves.</item>
/// <item><see cref="OnUpdate"/>: once a frame; <see cref="OnLateUpdate"/>: after all updates, routines and animation.</item>
/// <item><see cref="OnDestroy"/>: when the object or component is destroyed, after <see cref="OnDisable"/>.</item>
/// </list>
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool created, started, destroyed, enabledRunning;
    internal readonly int[] slots = { -1, -1, -1 };
    // Step hooks (by step list: update, physics step, late) and physics callbacks that threw; each is switched off
    // for the rest of the run, so a broken one is logged once instead of sixty times a second.
    internal byte faults;
    internal const byte PhysicsFault = 1 << 3;
    bool enabled = true;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;
    public Scene Scene => Object.Scene;

    /// <summary>True while attached and not destroyed.</summary>
    public bool IsAlive => owner != null && !destroyed;

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledRunning;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null || destroyed || !owner.Scene.IsLoaded || !owner.ActiveInHierarchy) return;
            if (value)
            {
                if (!created) RunCreate();
                if (!enabledRunning) RunEnable();
            }
            else if (enabledRunning) RunDisable();
        }
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";

    #region Hooks
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Another collider began to overlap a trigger on this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContactEnter(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactExit(Contact contact) { }

    /// <summary>Engine components hook here to learn that they were attached (before any lifecycle hook).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called on a fresh copy right after its configured fields were copied from <paramref name="source"/>.</summary>
    protected internal virtual void OnCopiedFrom(Component source) { }

    /// <summary>Called on a copy made ahead of need (<see cref="Copier.Prepare"/>), once all of it exists, before it is in the scene.</summary>
    protected internal virtual void OnMadeAhead() { }

    /// <summary>Engine components re-register with a new scene's systems here.</summary>
    internal virtual void ReattachToScene() { }
    #endregion

    #region Lifecycle plumbing
    internal void RunCreate()
    {
        created = true;
        Guard(this, static c => c.OnCreate());
    }

    internal void RunEnable()
    {
        enabledRunning = true;
        Scene.Enlist(this);
        Guard(this, static c => c.OnEnable());
    }

    internal void RunDisable()
    {
        enabledRunning = false;
        Scene.Delist(this);
        Guard(this, static c => c.OnDisable());
    }

    internal void RunDestroy() => Guard(this, static c => c.OnDestroy());

    internal void RunStart()
    {
        started = true;
        Guard(this, static c => c.OnStart());
    }

    internal void RunUpdate()
    {
        try { OnUpdate(); }
        catch (Exception e) { StepFault(0, nameof(OnUpdate), e); }
    }

    internal void RunFixedUpdate()
    {
        try { OnFixedUpdate(); }
        catch (Exception e) { StepFault(1, nameof(OnFixedUpdate), e); }
    }

    internal void RunLateUpdate()
    {
        try { OnLateUpdate(); }
        catch (Exception e) { StepFault(2, nameof(OnLateUpdate), e); }
    }

    /// <summary>Whether a step hook or the physics callbacks of this component were switched off after throwing.</summary>
    public bool Faulted => faults != 0;

    void StepFault(int kind, string hook, Exception e)
    {
        faults |= (byte)(1 << kind);
        Log.Exception(e, $"in {this}.{hook}: switched off for the rest of the run");
        if (owner != null) Scene.DropStep(this, kind);
    }

    /// <summary>A trigger or contact callback threw: this component hears no more of them.</summary>
    internal void PhysicsCallbackFault(string callback, Exception e)
    {
        faults |= PhysicsFault;
        Log.Exception(e, $"in {this}.{callback}: its trigger and contact callbacks are switched off for the rest of the run");
    }

    /// <summary>Runs a hook; an exception is logged and counted, and the game goes on.</summary>
    internal static void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(e, $"in {c}"); }
    }

    /// <summary>Destroys only this component (at once: components are cheap).</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed || c.owner == null) return;
        if (c.enabledRunning) c.RunDisable();
        c.Scene.Routines.StopAllOf(c);
        c.Scene.Delayed.CancelAll(c);
        if (c.created) c.RunDestroy();
        c.destroyed = true;
        c.owner.RemoveComponent(c);
    }
    #endregion

    #region Routines and delayed calls
    /// <summary>Starts a routine now; it runs to its first wait before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null)
    {
        if (!IsAlive) throw new InvalidOperationException($"{this}: cannot start a routine on a dead component");
        return Scene.Routines.Start(this, routine, name);
    }

    /// <summary>Starts the routine method of this name (no arguments, returns IEnumerator).</summary>
    public Routine? StartRoutine(string methodName)
    {
        var e = MessageTable.CreateRoutine(this, methodName);
        return e == null ? null : StartRoutine(e, methodName);
    }

    /// <summary>
    /// Starts a routine like <see cref="StartRoutine(IEnumerator, string?)"/> without making a <see cref="Routine"/>
    /// for the caller: its bookkeeping is reused once it ends, so starting one allocates nothing but the iterator.
    /// </summary>
    public RoutineHandle RunRoutine(IEnumerator routine, string? name = null)
    {
        if (!IsAlive) throw new InvalidOperationException($"{this}: cannot start a routine on a dead component");
        return new RoutineHandle(Scene.Routines.Start(this, routine, name, pooled: true));
    }

    public void StopRoutine(string name) => Scene.Routines.StopByName(this, name);
    public void StopRoutine(Routine? routine) { if (routine != null) Scene.Routines.Stop(routine); }
    public void StopAllRoutines() => Scene.Routines.StopAllOf(this);

    /// <summary>Calls the operation of this name on this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string operation, float seconds) => Scene.Delayed.Add(this, operation, seconds, -1f);

    /// <summary>Calls the operation after <paramref name="seconds"/>, then every <paramref name="repeat"/> seconds.</summary>
    public void InvokeRepeating(string operation, float seconds, float repeat) => Scene.Delayed.Add(this, operation, seconds, repeat);

    public void CancelInvoke(string operation) => Scene.Delayed.Cancel(this, operation);
    public void CancelInvoke() => Scene.Delayed.CancelAll(this);
    public bool IsInvoking(string operation) => Scene.Delayed.IsPending(this, operation);
    #endregion

    #region Helpers for game code
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => Copier.Copy(template, parent);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Copier.Copy(template, parent, position, rotation);
        return copy;
    }

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Copier.Copy(template.Object, parent);
        return (T)Copier.Counterpart(template, copy);
    }
    #endregion
}
