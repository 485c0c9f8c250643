using System.Text;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// The scene's keyed object pool. Each child of the pool's object is a kind, named by its key; the kind's
/// first child is the template and the rest are ready-made instances. Instances are handed out and taken
/// back instead of being created and destroyed; a kind with no free instance grows by one copy.
/// </summary>
public sealed class MonoPull : Component
{
    /// <summary>One pooled instance and whether it is handed out.</summary>
    public sealed class PullNode
    {
        public SceneObject obj;
        public bool active;

        public PullNode(SceneObject obj) => this.obj = obj;
        public override string ToString() => $"{obj} ({(active ? "out" : "free")})";
    }

    public static MonoPull Instance { get => GameSession.Current.One<MonoPull>()!; private set => GameSession.Current.SetOne(value); }

    [NotCopied] public Dictionary<string, List<PullNode>> hash = null!;
    [NotCopied] public Dictionary<string, SceneObject> aux = null!;
    // Copies made at load and kept out of the scene (no id, not in the pool's lists or the run report) until a
    // kind runs out of free instances: taking one in play allocates nothing, and play goes as if it were copied then.
    readonly Dictionary<string, int> readyFor = new(StringComparer.Ordinal);
    readonly Dictionary<string, Queue<(PreparedCopy Copy, PullNode Node)>> spares = new(StringComparer.Ordinal);
    /// <summary>Authoring aid: the kind that <see cref="InstatuateHere"/> copies.</summary>
    public string key = "";
    /// <summary>Authoring aid: where <see cref="InstatuateHere"/> puts its copy.</summary>
    public Transform? Here;

    // A pool gone with its scene must not be handed out by the next scene (or the next test) that asks.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null!;
    }

    public void Init()
    {
        Instance = this;
        hash = new Dictionary<string, List<PullNode>>(StringComparer.Ordinal);
        aux = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        try
        {
            foreach (var group in Transform.Children)
            {
                string k = group.Object.Name;
                var list = new List<PullNode>();
                hash.Add(k, list);
                if (group.ChildCount == 0)
                    throw new InvalidOperationException($"pool kind \"{k}\" has no template");
                aux.Add(k, group.GetChild(0).Object);
                for (int i = 1; i < group.ChildCount; i++) list.Add(new PullNode(group.GetChild(i).Object));
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A layout error stops registration here; the kinds registered so far stay usable.
            Log.Error($"MonoPull.Init: {e.Message}");
        }
        PrepareSpares();
        PrintHash();
    }

    /// <summary>Before <see cref="Init"/>: the kind is to hand out up to this many at once without copying in play.</summary>
    public void KeepReady(string key, int instances) => readyFor[key] = instances;

    /// <summary>Copies made ahead for the kind and not yet taken.</summary>
    public int SparesOf(string key) => spares.TryGetValue(key, out var q) ? q.Count : 0;

    void PrepareSpares()
    {
        foreach (var (key, want) in readyFor)
        {
            if (!hash.TryGetValue(key, out var list)) continue;
            var template = aux[key];
            var queue = new Queue<(PreparedCopy, PullNode)>();
            for (int n = list.Count; n < want; n++)
            {
                var copy = Copier.Prepare(template, Scene, template.Transform.Parent);
                copy.Root.Name = string.Format("{0} {1}", key, n + 1);
                queue.Enqueue((copy, new PullNode(copy.Root)));
            }
            // The list slot each will take, made now too.
            list.EnsureCapacity(want);
            spares[key] = queue;
        }
    }

    /// <summary>Hands out a free instance of the kind, active; the caller places it.</summary>
    public SceneObject Pop(string key)
    {
        var list = List(key);
        PullNode? node = null;
        foreach (var n in list)
            if (!n.active) { node = n; break; }
        if (node == null || node.obj.IsDestroyed) node = Extend(key);
        node.active = true;
        node.obj.SetActive(true);
        if (node.obj.IsDestroyed) Log.Info(Get(key).ToString());
        return node.obj;
    }

    /// <summary>Takes an instance back: it becomes free and inactive.</summary>
    public void Return(SceneObject obj, string key)
    {
        foreach (var n in List(key))
        {
            if (n.obj != obj) continue;
            n.active = false;
            obj.SetActive(false);
            return;
        }
        throw new InvalidOperationException($"MonoPull: {obj} is not pooled under \"{key}\"");
    }

    public void Return(SceneObject obj)
    {
        foreach (var (k, list) in hash)
            foreach (var n in list)
                if (n.obj == obj) { Return(obj, k); return; }
        throw new InvalidOperationException($"MonoPull: {obj} is not pooled");
    }

    /// <summary>The kind's template (not a copy).</summary>
    public SceneObject Get(string key) => aux.TryGetValue(key, out var t) ? t : throw Missing(key);

    /// <summary>Copies instances of the kind ahead of need until at least <paramref name="free"/> of them are free.</summary>
    public void Reserve(string key, int free)
    {
        var list = List(key);
        int have = 0;
        foreach (var n in list) if (!n.active && !n.obj.IsDestroyed) have++;
        for (; have < free; have++) Extend(key);
    }

    internal PullNode Extend(string key)
    {
        var list = List(key);
        PullNode node;
        if (spares.TryGetValue(key, out var queue) && queue.Count > 0)
        {
            var spare = queue.Dequeue();
            Copier.Commit(spare.Copy);
            node = spare.Node;
        }
        else
        {
            var template = Get(key);
            var copy = Instantiate(template, template.Transform.Parent);
            copy.Name = string.Format("{0} {1}", key, copy.Id);
            node = new PullNode(copy);
        }
        list.Add(node);
        return node;
    }

    /// <summary>The whole pool, one line per instance, as a debug line (written only with --verbose).</summary>
    public void PrintHash()
    {
        if (Log.DebugEnabled) Log.Debug("object pool by kind:\n" + HashText());
    }

    /// <summary>The pool's table as text: each kind, then each of its instances.</summary>
    public string HashText()
    {
        var sb = new StringBuilder();
        if (hash != null)
            foreach (var (k, list) in hash)
            {
                sb.AppendFormat("Key \"{0}\" :\n", k);
                foreach (var n in list)
                    sb.AppendFormat("\t - {0}\n", n.obj == null || n.obj.IsDestroyed ? "Null" : n.obj.ToString());
            }
        return sb.ToString();
    }

    /// <summary>Authoring aid: registers only the templates.</summary>
    public void InitForEditor()
    {
        aux = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var group in Transform.Children)
            if (group.ChildCount > 0) aux[group.Object.Name] = group.GetChild(0).Object;
    }

    /// <summary>Authoring aid: copies the template of <see cref="key"/> under <see cref="Here"/>.</summary>
    public void InstatuateHere()
    {
        if (string.IsNullOrEmpty(key)) return;
        InitForEditor();
        Instantiate(Get(key), Here);
    }

    /// <summary>Authoring aid: an NPC's body feeds half its health as health and a third as food.</summary>
    public void SetHealthHungred()
    {
        foreach (var group in Transform.Children)
        {
            var npc = group.Object.GetComponentInChildren<NPCBehaviour>(includeInactive: true);
            if (npc == null) continue;
            foreach (var pair in npc.values)
            {
                if (pair.type == StatType.health) pair.value = npc.max_hp / 2;
                else if (pair.type == StatType.hunger) pair.value = npc.max_hp / 3;
            }
        }
    }

    /// <summary>Free instances of a kind (the run report and tests).</summary>
    public int CountOf(string key, bool handedOut)
    {
        if (!hash.TryGetValue(key, out var l)) return 0;
        int count = 0;
        foreach (var n in l) if (n.active == handedOut) count++;
        return count;
    }

    List<PullNode> List(string key) => hash.TryGetValue(key, out var l) ? l : throw Missing(key);

    static KeyNotFoundException Missing(string key) => new($"MonoPull: no pool kind \"{key}\"");
}
