namespace Tallgrass.Engine;

/// <summary>A phase hook for engine systems that live in a scene (physics, animation, UI...).</summary>
public interface ISceneSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;
    /// <summary>After the components' physics-step hooks of this step.</summary>
    void FixedStep(Scene scene, float dt) { }
    /// <summary>Once a frame before its physics steps, also when it has none.</summary>
    void BeforeFixedSteps(Scene scene) { }
    /// <summary>Once a frame after its physics steps, before the frame hooks (<see cref="Time.FixedAlpha"/> is set).</summary>
    void AfterFixedSteps(Scene scene) { }
    /// <summary>After the components' frame hooks and the routines, before late hooks.</summary>
    void AfterUpdate(Scene scene, float dt) { }
    /// <summary>After the late hooks, just before drawing.</summary>
    void AfterLateUpdate(Scene scene, float dt) { }
    /// <summary>The scene is being unloaded.</summary>
    void Unload(Scene scene) { }
}

/// <summary>
/// A scene: root objects, the running components' step lists, routines, delayed calls and scene systems.
/// Adds and removes during a step take effect at safe points; destruction queued during a frame happens at its end.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] static Scene? building;

    readonly List<SceneObject> roots = new();
    readonly HashSet<SceneObject> objects = new();
    readonly List<Component> allComponents = new();
    readonly StepList update = new(0), fixedUpdate = new(1), late = new(2);
    readonly List<Component> pendingStart = new();
    // The batch being started, reused each frame (a start that somehow starts a nested pass gets its own copy).
    readonly List<Component> startBatch = new();
    bool startingBatch;
    readonly List<SceneObject> destroyQueue = new();
    readonly Dictionary<Type, object> services = new();
    readonly List<ISceneSystem> systems = new();

    public Scene(string name)
    {
        Name = name;
        Routines = new RoutineScheduler();
        Delayed = new DelayedCalls();
    }

    public string Name { get; }

    /// <summary>False while the scene is being built: no hooks run until it loads.</summary>
    public bool IsLoaded { get; private set; }

    public RoutineScheduler Routines { get; }
    public DelayedCalls Delayed { get; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public int ObjectCount => objects.Count;
    /// <summary>Running components with a frame hook (diagnostics).</summary>
    public int UpdatingCount => update.Count;

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    public static Scene Current => building ?? Runtime.Current.ActiveScene;

    #region Building and loading
    /// <summary>Runs a builder with this scene as the target of new objects.</summary>
    public void Build(Action<Scene> builder)
    {
        var prev = building;
        building = this;
        try { builder(this); }
        finally { building = prev; }
    }

    /// <summary>Marks the scene loaded and runs create/enable hooks of every active object, roots in order.</summary>
    public void Load()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        var snapshot = roots.ToArray();
        foreach (var r in snapshot) if (!r.IsDestroyed) r.Activate();
    }

    internal void Unload()
    {
        foreach (var s in systems) s.Unload(this);
        foreach (var r in roots.ToArray()) r.DestroyTree(detach: false);
        roots.Clear();
        Routines.Clear();
        Delayed.Clear();
        IsLoaded = false;
    }
    #endregion

    #region Objects and components
    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void Register(SceneObject o) => objects.Add(o);
    internal void Unregister(SceneObject o) => objects.Remove(o);
    internal void RegisterComponent(Component c) => allComponents.Add(c);

    // Objects and components of copies made ahead and not yet taken: the lists keep room for all of them.
    int objectsAhead, componentsAhead, objectRoom;

    /// <summary>Room for objects and components still to come, so that adding them later allocates nothing.</summary>
    internal void MakeRoom(int moreObjects, int moreComponents)
    {
        objectsAhead += moreObjects;
        componentsAhead += moreComponents;
        // The set's own growth doubles; asking for exactly the room needed each time would resize it on every copy.
        int need = objects.Count + objectsAhead;
        if (need > objectRoom) objectRoom = objects.EnsureCapacity(Math.Max(need, 2 * objects.Count));
        allComponents.EnsureCapacity(allComponents.Count + componentsAhead);
    }

    /// <summary>A copy made ahead came in: its room is used.</summary>
    internal void RoomTaken(int objectCount, int componentCount)
    {
        objectsAhead -= objectCount;
        componentsAhead -= componentCount;
    }

    internal void UnregisterComponent(Component c)
    {
        allComponents.Remove(c);
        Delist(c);
        pendingStart.Remove(c);
    }

    internal void Enlist(Component c)
    {
        var hooks = HookTable.Of(c.GetType());
        if (!c.started) pendingStart.Add(c);
        if (hooks.Update && (c.faults & 1) == 0) update.Add(c);
        if (hooks.Fixed && (c.faults & 2) == 0) fixedUpdate.Add(c);
        if (hooks.Late && (c.faults & 4) == 0) late.Add(c);
    }

    /// <summary>Takes a component off one step list (0 update, 1 physics step, 2 late) after its hook threw.</summary>
    internal void DropStep(Component c, int kind) => (kind == 0 ? update : kind == 1 ? fixedUpdate : late).Remove(c);

    internal void Delist(Component c)
    {
        update.Remove(c);
        fixedUpdate.Remove(c);
        late.Remove(c);
    }

    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);

    /// <summary>The first active object with this name, searching roots in order, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == name) return r;
            var t = FindActive(r.Transform, name);
            if (t != null) return t;
        }
        return null;
    }

    static SceneObject? FindActive(Transform t, string name)
    {
        foreach (var c in t.children)
        {
            if (!c.Object.ActiveInHierarchy) continue;
            if (c.Object.Name == name) return c.Object;
            var d = FindActive(c, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>First object with this tag among active objects.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>First component of a type, in the order components were added.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in allComponents)
            if (c is T t && (includeInactive || c.Object.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of a type to <paramref name="into"/>: a kept list makes no garbage.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in allComponents)
            if (c is T t && (includeInactive || c.Object.ActiveInHierarchy)) into.Add(t);
    }
    #endregion

    #region Services and systems
    /// <summary>The scene's one instance of a service (created on first use). Systems among them get phase calls.</summary>
    public T Service<T>() where T : class, new()
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        services[typeof(T)] = made;
        if (made is ISceneSystem sys)
        {
            systems.Add(sys);
            systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
        return made;
    }

    public T? TryService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    #endregion

    #region Stepping (called by the runtime)
    internal void RunPendingStarts()
    {
        // Starts may enable more components; loop until none are pending.
        int guard = 0;
        while (pendingStart.Count > 0 && guard++ < 64)
        {
            bool own = !startingBatch;
            var batch = own ? startBatch : new List<Component>(pendingStart.Count);
            batch.Clear();
            batch.AddRange(pendingStart);
            pendingStart.Clear();
            startingBatch = true;
            try
            {
                foreach (var c in batch)
                    if (!c.started && c.enabledRunning) c.RunStart();
                    else if (!c.started && c.IsAlive) { /* disabled before start: starts when enabled again */ }
            }
            finally
            {
                if (own) { startingBatch = false; batch.Clear(); }
            }
        }
    }

    internal void BeforeFixedSteps()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].BeforeFixedSteps(this);
    }

    internal void AfterFixedSteps()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].AfterFixedSteps(this);
    }

    internal void FixedStep(float dt)
    {
        RunPendingStarts();
        fixedUpdate.Run(static c => c.RunFixedUpdate());
        foreach (var s in systems) s.FixedStep(this, dt);
        Routines.ResumeFixed();
    }

    internal void Update(float dt)
    {
        RunPendingStarts();
        update.Run(static c => c.RunUpdate());
        Routines.ResumeFrame();
        Delayed.Run();
        foreach (var s in systems) s.AfterUpdate(this, dt);
    }

    internal void LateUpdate(float dt)
    {
        late.Run(static c => c.RunLateUpdate());
        foreach (var s in systems) s.AfterLateUpdate(this, dt);
    }

    internal void EndFrame()
    {
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyTree(detach: true);
        destroyQueue.Clear();
        update.Compact(); fixedUpdate.Compact(); late.Compact();
    }
    #endregion

    public override string ToString() => $"Scene '{Name}'";
}
