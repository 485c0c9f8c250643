namespace Tallgrass.Engine;

/// <summary>
/// Scenes by name. The content layer registers a builder per name; loading replaces the active scene
/// at the end of the frame, keeping the objects marked to survive.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    string? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public IEnumerable<string> Names => builders.Keys;
    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Raised after a scene has been built and loaded.</summary>
    public event Action<Scene>? Loaded;
    /// <summary>Raised just before the active scene is torn down (save here).</summary>
    public event Action<Scene>? Unloading;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    /// <summary>Asks for a scene to replace the active one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"unknown scene '{name}' (known: {string.Join(", ", builders.Keys)})", nameof(name));
        pending = name;
    }

    public bool IsLoadPending => pending != null;

    /// <summary>Loads a scene now (start-up and tests).</summary>
    public Scene LoadNow(string name)
    {
        Load(name);
        ApplyPending();
        return runtime.ActiveScene;
    }

    internal void ApplyPending()
    {
        if (pending == null) return;
        string name = pending;
        pending = null;
        var old = runtime.ActiveScene;
        try { Unloading?.Invoke(old); }
        catch (Exception e) { Log.Exception(e, "while a scene was unloading"); }
        old.Unload();

        var scene = new Scene(name);
        runtime.ActiveScene = scene;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        scene.Build(builders[name]);
        scene.Load();
        Log.Info($"scene '{name}' loaded in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms");
        Loaded?.Invoke(scene);
    }
}
