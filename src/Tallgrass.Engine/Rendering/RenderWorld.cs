namespace Tallgrass.Engine.Rendering;

/// <summary>
/// What a scene has to draw: every running renderer, camera, light, emitter, world text and bar,
/// kept by the components themselves as they are enabled and disabled. The backend reads these lists;
/// the scene never calls the backend.
/// </summary>
public sealed class RenderWorld
{
    public readonly Registry<MeshRenderer> Renderers = new();
    /// <summary>The same renderers for culling: the still ones filed by place (see <see cref="CullGrid"/>).</summary>
    public readonly CullGrid Culling = new();
    public readonly Registry<Camera> Cameras = new();
    public readonly Registry<Light> Lights = new();
    public readonly Registry<ParticleEmitter> Emitters = new();
    public readonly Registry<WorldText> Texts = new();
    public readonly Registry<WorldBar> Bars = new();
    /// <summary>Figures drawn in a still form when small on the screen.</summary>
    public readonly Registry<LodGroup> LodGroups = new();
    /// <summary>
    /// Meshes the scene swaps in later (level-of-detail forms): the backend uploads them ahead with the
    /// renderers' own, so none waits for its first sight (and a mesh with a source can let its arrays go).
    /// </summary>
    public readonly List<Mesh> Preload = new();

    public static RenderWorld Of(Scene scene) => scene.Service<RenderWorld>();

    /// <summary>
    /// Set by a backend that draws the scenes (the window). Headless runs leave it off, so work done only for
    /// the picture (posing unseen crowds, turning bars to the camera) is skipped.
    /// </summary>
    public static bool Drawn { get; set; }

    /// <summary>The render worlds of the running scenes: the active one, then the kept one (no allocation).</summary>
    public static RunningWorlds Running()
    {
        if (!Runtime.HasCurrent) return default;
        var rt = Runtime.Current;
        return new RunningWorlds(Of(rt.ActiveScene), rt.PersistentScene.TryService<RenderWorld>());
    }
}

/// <summary>Up to two render worlds, walked with foreach without allocating.</summary>
public readonly struct RunningWorlds
{
    readonly RenderWorld? first, second;

    public RunningWorlds(RenderWorld? first, RenderWorld? second) { this.first = first; this.second = second; }

    public Enumerator GetEnumerator() => new(first, second);

    public struct Enumerator
    {
        readonly RenderWorld? first, second;
        int index;

        public Enumerator(RenderWorld? first, RenderWorld? second) { this.first = first; this.second = second; index = -1; }

        public RenderWorld Current => index == 0 ? first! : second!;

        public bool MoveNext()
        {
            while (++index < 2)
                if ((index == 0 ? first : second) != null) return true;
            return false;
        }
    }
}

/// <summary>An unordered list with O(1) add and remove; items remember their slot.</summary>
public sealed class Registry<T> where T : class, IRegistered
{
    readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0) return;
        item.RegistrySlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RegistrySlot;
        if (i < 0 || i >= items.Count || items[i] != item) return;
        int last = items.Count - 1;
        items[i] = items[last];
        items[i].RegistrySlot = i;
        items.RemoveAt(last);
        item.RegistrySlot = -1;
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}

public interface IRegistered
{
    int RegistrySlot { get; set; }
}

/// <summary>Base of the drawable components: joins its scene's <see cref="RenderWorld"/> while running.</summary>
public abstract class RenderComponent<TSelf> : Component, IRegistered where TSelf : RenderComponent<TSelf>
{
    RenderWorld? world;
    int IRegistered.RegistrySlot { get; set; } = -1;

    private protected abstract Registry<TSelf> ListIn(RenderWorld w);

    protected override void OnEnable()
    {
        world = RenderWorld.Of(Scene);
        ListIn(world).Add((TSelf)this);
    }

    protected override void OnDisable()
    {
        if (world != null) ListIn(world).Remove((TSelf)this);
        world = null;
    }

    internal override void ReattachToScene()
    {
        if (world == null) return;
        ListIn(world).Remove((TSelf)this);
        world = RenderWorld.Of(Scene);
        ListIn(world).Add((TSelf)this);
    }
}
