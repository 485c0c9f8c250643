namespace Tallgrass.Engine;

/// <summary>
/// A node of the scene: a name, tag, layer, active flag, a transform with ordered children, and components.
/// </summary>
public sealed class SceneObject
{
    static int nextId;

    internal readonly List<Component> components = new();
    // Bumped whenever any object anywhere gains or loses a component: caches of "who has what" compare it
    // (runs side by side share the count, so it is bumped atomically).
    static int componentChanges;
    internal static int ComponentChanges => Volatile.Read(ref componentChanges);
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;

    /// <summary>Creates an object in the scene being built, else the active scene.</summary>
    public SceneObject(string name = "Object", Transform? parent = null, bool active = true)
        : this(name, parent?.Object.Scene ?? Scene.Current, parent, active) { }

    public SceneObject(string name, Scene scene, Transform? parent = null, bool active = true)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Transform = new Transform(this);
        activeSelf = active;
        Scene = scene;
        if (parent != null)
        {
            Transform.SetParentSilently(parent);
            Layer = parent.Object.Layer;
        }
        else scene.AddRoot(this);
        activeInHierarchy = activeSelf && (parent == null || parent.Object.activeInHierarchy);
        scene.Register(this);
    }

    // A node of a copy made ahead (Copier.Prepare): no id, not in the scene's lists, under nothing outside the
    // copy, and inactive, until the copy is committed.
    SceneObject(Scene scene, string name, Transform? parentInCopy, bool active)
    {
        Name = name;
        Transform = new Transform(this);
        activeSelf = active;
        Scene = scene;
        if (parentInCopy != null) Transform.SetParentSilently(parentInCopy);
        activeInHierarchy = activeSelf && parentInCopy != null && parentInCopy.Object.activeInHierarchy;
    }

    internal static SceneObject Detached(string name, Scene scene, Transform? parentInCopy, bool active) => new(scene, name, parentInCopy, active);

    /// <summary>A node made ahead joins its scene: it takes its id now, so ids follow the order copies are taken in.</summary>
    internal void Enter()
    {
        Id = Interlocked.Increment(ref nextId);
        Scene.Register(this);
    }

    /// <summary>Engine-assigned, unique within the process.</summary>
    public int Id { get; private set; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            layer = value;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Name and kind, as shown in logs.</summary>
    public override string ToString() => $"{Name} (SceneObject #{Id})";

    #region Activation
    /// <summary>
    /// Under an inactive parent this changes just the object's own flag: was and now are both
    /// false, so no hooks run until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        HierarchyActiveChanged(was);
    }

    /// <summary>
    /// The caller passes the state from before its change, and hooks run only if the effective
    /// state differs from it.
    /// </summary>
    internal void HierarchyActiveChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent == null || parent.Object.activeInHierarchy);
        if (now == wasActive)
        {
            if (now != activeInHierarchy) activeInHierarchy = now;
            return;
        }
        activeInHierarchy = now;
        // Scene.Load activates the roots later, and the create and enable hooks run then.
        if (!Scene.IsLoaded) { PropagateFlagOnly(); return; }
        if (now) Activate(); else Deactivate();
    }

    // While a scene is being built no hooks run; only the flags follow.
    void PropagateFlagOnly()
    {
        foreach (var c in Transform.children)
        {
            var o = c.Object;
            o.activeInHierarchy = o.activeSelf && activeInHierarchy;
            o.PropagateFlagOnly();
        }
    }

    /// <summary>Runs create/enable hooks for this subtree, parents before children.</summary>
    internal void Activate()
    {
        // Reads the parent's flag, which is why a parent must be set before its children are
        // visited.
        activeInHierarchy = activeSelf && (Transform.Parent == null || Transform.Parent.Object.activeInHierarchy);
        if (!activeInHierarchy || IsDestroyed) return;
        // Counts by index because a hook may add components, which would break a foreach. The
        // created and enabledRunning checks keep one that AddComponent has already started from
        // being started twice.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.created) c.RunCreate();
            // The create hook may have switched this object off, and then neither its enable hooks
            // nor its children should run.
            if (!activeInHierarchy) return;
            if (c.Enabled && !c.enabledRunning) c.RunEnable();
        }
        // If an enable hook switched this object off, each child works out a false flag from it
        // and stops there.
        for (int i = 0; i < Transform.children.Count; i++) Transform.children[i].Object.Activate();
    }

    void Deactivate()
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i].enabledRunning) components[i].RunDisable();
        // Comes after the disable hooks, so a routine started by one of them is stopped as well.
        Scene.Routines.StopAllOf(this);
        for (int i = 0; i < Transform.children.Count; i++)
        {
            var o = Transform.children[i].Object;
            bool was = o.activeInHierarchy;
            // Only the effective flag is cleared. A child's activeSelf stays, so one that was
            // switched off by itself remains off when the parent comes back.
            o.activeInHierarchy = false;
            if (was) o.Deactivate();
        }
    }
    #endregion

    #region Components
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c)
    {
        Hold(c);
        return Register(c);
    }

    /// <summary>Puts a component on this object without telling the scene (a copy made ahead; see <see cref="Register"/>).</summary>
    internal void Hold(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{this} is destroyed");
        if (c.owner != null) throw new InvalidOperationException("component already attached");
        c.owner = this;
        components.Add(c);
    }

    internal Component Register(Component c)
    {
        Interlocked.Increment(ref componentChanges);
        Scene.RegisterComponent(c);
        c.OnAttached();
        if (Scene.IsLoaded && activeInHierarchy)
        {
            c.RunCreate();
            if (c.Enabled && activeInHierarchy && !c.enabledRunning) c.RunEnable();
        }
        return c;
    }

    /// <summary>
    /// Goes in the order components were added and ignores whether they are enabled. T may be an
    /// interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{this} has no {typeof(T).Name}");

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t) into.Add(t);
    }

    /// <summary>First component of a type on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, its own components included, unless
        // includeInactive is set.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in Transform.children)
        {
            var f = ch.Object.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of a type on this object and its descendants to <paramref name="into"/> (no new list).</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => CollectInChildren(into, includeInactive);

    /// <summary>
    /// Appends without clearing the list, parents before children.
    /// </summary>
    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        foreach (var ch in Transform.children) ch.Object.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// The search begins with this object itself and takes no account of active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        Interlocked.Increment(ref componentChanges);
        Scene.UnregisterComponent(c);
    }
    #endregion

    #region Calls by name
    /// <summary>Calls the operation of this name on every component of this object that has one.</summary>
    public void SendMessage(string operation, string? argument = null)
    {
        // The count is read each turn, so a component added by an operation gets the call too. The
        // result of Invoke is dropped: a name that nobody has passes without a warning.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            MessageTable.Invoke(c, operation, argument);
        }
    }
    #endregion

    #region Destruction
    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        // The object stays usable until Scene.EndFrame; DestroyQueued keeps it from being queued
        // twice.
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        obj.Scene.QueueDestroy(obj);
    }

    /// <summary>Destroys the object and its subtree now.</summary>
    public static void DestroyNow(SceneObject? obj)
    {
        // An object already queued may be destroyed here, as DestroyTree returns at once when the
        // queue reaches it.
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyTree(detach: true);
    }

    /// <summary>
    /// Disable hooks run here first, then the children are destroyed, then this object's destroy
    /// hooks run. Pass detach as false when the caller is walking or about to drop the list that
    /// holds this object, as the child loop and Scene.Unload do.
    /// </summary>
    internal void DestroyTree(bool detach)
    {
        if (IsDestroyed) return;
        if (activeInHierarchy && Scene.IsLoaded)
            for (int i = 0; i < components.Count; i++)
                if (components[i].enabledRunning) components[i].RunDisable();
        Scene.Routines.StopAllOf(this);
        for (int i = Transform.children.Count - 1; i >= 0; i--) Transform.children[i].Object.DestroyTree(detach: false);
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            // A component whose create hook never ran, such as one on an object that was never
            // active, gets no destroy hook.
            if (c.created) c.RunDestroy();
            c.destroyed = true;
            Scene.UnregisterComponent(c);
        }
        IsDestroyed = true;
        activeInHierarchy = false;
        if (detach)
        {
            if (Transform.Parent != null) Transform.Parent.children.Remove(Transform);
            else Scene.RemoveRoot(this);
        }
        Scene.Unregister(this);
    }
    #endregion

    #region Scenes
    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void KeepAcrossScenes()
    {
        // Only a root can be kept, so a child is taken from its parent first and the parent stays
        // behind.
        if (Transform.Parent != null) Transform.SetParent(null);
        var persistent = Runtime.Current.PersistentScene;
        if (Scene == persistent) return;
        // Root lists are changed here because MoveToScene also recurses into children, which are
        // not roots, and leaves those lists alone.
        Scene.RemoveRoot(this);
        persistent.AddRoot(this);
        MoveToScene(persistent);
    }

    internal void MoveToScene(Scene target)
    {
        if (Scene == target) return;
        var old = Scene;
        old.Unregister(this);
        // Takes the components off the old scene's step lists and pending starts while that scene
        // is still at hand; they are registered again after Scene points to the target.
        foreach (var c in components) { old.UnregisterComponent(c); }
        Scene = target;
        target.Register(this);
        foreach (var c in components) { target.RegisterComponent(c); c.ReattachToScene(); }
        foreach (var ch in Transform.children) ch.Object.MoveToScene(target);
    }
    #endregion
}
