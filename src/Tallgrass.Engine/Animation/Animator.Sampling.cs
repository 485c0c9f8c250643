using System.Numerics;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>How much of the pose a step works out (<see cref="Posing.Later"/>: the kept nodes, when game code reads them).</summary>
    internal enum Posing : byte { All, Kept, Later, None }

    /// <summary>What sampling reads of a layer, as a step left it.</summary>
    struct LayerPose
    {
        public int State, Prev;
        public double Time, PrevTime;
        public float Blend, BlendDuration, Weight;
    }

    // The layers as the last step left them while the kept nodes' pose waits to be read (PoseKept).
    LayerPose[] waiting = [];
    bool keptWaiting;

    void Remember()
    {
        for (int l = 0; l < layers.Length; l++)
        {
            var r = layers[l];
            waiting[l] = new LayerPose { State = r.State, Prev = r.Prev, Time = r.Time, PrevTime = r.PrevTime, Blend = r.Blend, BlendDuration = r.BlendDuration, Weight = r.Weight };
        }
        keptWaiting = true;
    }

    /// <summary>
    /// Poses the kept nodes as the last step left the machine, when that step left it for later (a crowd's
    /// unseen animal: most never have their head read before the next step). Call before reading a kept node;
    /// it gives what posing them in that step would have given, whatever was played since.
    /// </summary>
    public void PoseKept()
    {
        if (!keptWaiting) return;
        keptWaiting = false;
        Sample(true, waiting);
    }

    /// <summary>One animated target: a node's position, rotation or scale, or a widget property.</summary>
    struct Slot
    {
        public bool Kept;
        public TrackTarget Kind;
        public Transform? Node;
        public IAnimatableProperty? Property;
        public RestValue Rest;
        public Vector4 Current, Acc;
        public float Weight;
    }

    Slot[] targets = [];
    int[][] trackSlots = [];  // per clip of the definition, per track: slot index or -1
    bool bound, anyKept;
    // Found ahead (a copy made before it was needed): the first step only takes the rest pose.
    bool boundAhead;
    readonly List<Transform> keptNodes = new(2);

    /// <summary>
    /// Game code reads this node's place (a head for reach checks): it and the nodes above it are posed even
    /// when the rest of the figure is not (see <see cref="SampleWhenSeen"/>).
    /// </summary>
    public void KeepSampled(Transform node)
    {
        if (keptNodes.Contains(node)) return;
        keptNodes.Add(node);
        if (bound) MarkKept();
    }

    void MarkKept()
    {
        anyKept = false;
        for (int i = 0; i < targets.Length; i++)
        {
            ref var s = ref targets[i];
            s.Kept = false;
            if (s.Node == null || s.Kind == TrackTarget.Property) continue;
            foreach (var k in keptNodes)
                if (k == s.Node || k.IsChildOf(s.Node)) { s.Kept = true; anyKept = true; break; }
        }
    }

    /// <summary>
    /// Finds the nodes and properties the clips animate and takes their present values as the rest pose
    /// (what a target returns to when no state animates it). Runs before the first sample; call again after
    /// rebuilding the object's children.
    /// </summary>
    public void Rebind()
    {
        if (Ready()) Bind();
    }

    /// <summary>A copy made ahead finds its nodes now, so taking it into play allocates nothing; the rest pose waits for the first step.</summary>
    protected internal override void OnMadeAhead()
    {
        if (!Ready()) return;
        Bind();
        bound = false;
        boundAhead = true;
    }

    void BindForStep()
    {
        if (!boundAhead) { Bind(); return; }
        bound = true;
        for (int i = 0; i < targets.Length; i++)
        {
            ref var s = ref targets[i];
            s.Rest = RestOf(s.Kind, s.Node!, s.Property);
        }
        MarkKept();
    }

    void Bind()
    {
        // The rest pose is read from the nodes: as the last step would have left them.
        PoseKept();
        bound = true;
        lod = GetComponent<LodGroup>();
        var def = built!;
        var list = new List<Slot>();
        var index = new Dictionary<(object, TrackTarget), int>();
        trackSlots = new int[def.Clips.Count][];
        for (int c = 0; c < def.Clips.Count; c++)
        {
            var clip = def.Clips[c];
            var tracks = clip.Tracks;
            var map = new int[tracks.Count];
            for (int i = 0; i < tracks.Count; i++)
            {
                var tr = tracks[i];
                map[i] = -1;
                var node = FindNode(tr.Path);
                if (node == null)
                {
                    def.WarnOnce("node:" + clip.Name + ":" + tr.Path, $"{def.Name}: clip '{clip.Name}' animates '{tr.Path}', not found under {Object.Name}");
                    continue;
                }
                object key = node;
                IAnimatableProperty? prop = null;
                if (tr.Target == TrackTarget.Property)
                {
                    prop = FindProperty(node, tr.Property!);
                    if (prop == null)
                    {
                        def.WarnOnce("prop:" + clip.Name + ":" + tr.Path + ":" + tr.Property,
                            $"{def.Name}: clip '{clip.Name}' animates '{tr.Property}' of '{tr.Path}', which has no such property");
                        continue;
                    }
                    key = prop;
                }
                if (!index.TryGetValue((key, tr.Target), out int si))
                {
                    si = list.Count;
                    index[(key, tr.Target)] = si;
                    list.Add(MakeSlot(tr.Target, node, prop));
                }
                map[i] = si;
            }
            trackSlots[c] = map;
        }
        targets = list.ToArray();
        MarkKept();
    }

    Transform? FindNode(string path)
    {
        if (string.IsNullOrEmpty(path)) return Transform;
        return path.Contains('/') ? Transform.Find(path) : Transform.FindDeep(path);
    }

    static IAnimatableProperty? FindProperty(Transform node, string name)
    {
        foreach (var c in node.Object.Components)
            if (c is IAnimatable a && a.FindAnimatableProperty(name) is { } p) return p;
        return null;
    }

    static Slot MakeSlot(TrackTarget kind, Transform node, IAnimatableProperty? prop) =>
        new() { Kind = kind, Node = node, Property = prop, Rest = RestOf(kind, node, prop) };

    static RestValue RestOf(TrackTarget kind, Transform node, IAnimatableProperty? prop)
    {
        var r = default(RestValue);
        switch (kind)
        {
            case TrackTarget.Position: r.Value = new Vector4(node.LocalPosition, 0f); break;
            case TrackTarget.Scale: r.Value = new Vector4(node.LocalScale, 0f); break;
            case TrackTarget.Rotation:
                var q = node.LocalRotation;
                r.Value = new Vector4(q.X, q.Y, q.Z, q.W);
                r.Euler = node.LocalEulerAngles;
                break;
            case TrackTarget.Property: r.Value = prop!.Value; break;
        }
        return r;
    }

    /// <summary>
    /// Blends every layer's current (and fading) state into the targets (only the kept ones if asked) and writes
    /// them; from the layers as they are, or as <paramref name="from"/> remembers them.
    /// </summary>
    void Sample(bool keptOnly, LayerPose[]? from = null)
    {
        if (from == null) keptWaiting = false;
        if (targets.Length == 0) return;
        for (int i = 0; i < targets.Length; i++)
            if (!keptOnly || targets[i].Kept) targets[i].Current = targets[i].Rest.Value;

        var def = built!;
        for (int l = 0; l < layers.Length; l++)
        {
            LayerPose run;
            if (from != null) run = from[l];
            else
            {
                var r = layers[l];
                run = new LayerPose { State = r.State, Prev = r.Prev, Time = r.Time, PrevTime = r.PrevTime, Blend = r.Blend, BlendDuration = r.BlendDuration, Weight = r.Weight };
            }
            float lw = run.Weight;
            if (lw <= 0f || run.State < 0) continue;
            for (int i = 0; i < targets.Length; i++) { targets[i].Acc = Vector4.Zero; targets[i].Weight = 0f; }

            var states = def.Layers[l].States;
            float wCur = 1f;
            if (run.Prev >= 0 && run.BlendDuration > 0f) wCur = Math.Clamp(run.Blend / run.BlendDuration, 0f, 1f);
            Accumulate(states[run.State], run.Time, wCur, keptOnly);
            if (run.Prev >= 0) Accumulate(states[run.Prev], run.PrevTime, 1f - wCur, keptOnly);

            for (int i = 0; i < targets.Length; i++)
            {
                ref var s = ref targets[i];
                if (s.Weight <= 0f || (keptOnly && !s.Kept)) continue;
                float w = MathF.Min(1f, s.Weight);
                // Whatever share the states leave is filled from the layers below (or the rest pose).
                var v = s.Weight > 1f ? s.Acc / s.Weight : s.Acc + (1f - w) * s.Current;
                var blended = lw >= 1f ? v : Vector4.Lerp(s.Current, v, lw);
                if (s.Kind == TrackTarget.Rotation) blended = NormalizeQuat(blended);
                s.Current = blended;
            }
        }
        Write(keptOnly);
    }

    void Accumulate(StateDef state, double time, float weight, bool keptOnly)
    {
        if (weight <= 0f || state.ClipIndex < 0 || state.ClipIndex >= trackSlots.Length) return;
        var clip = state.Clip!;
        var map = trackSlots[state.ClipIndex];
        var tracks = clip.Tracks;
        float t = ClipTime(state, time);
        int n = Math.Min(map.Length, tracks.Count);
        for (int i = 0; i < n; i++)
        {
            int si = map[i];
            if (si < 0) continue;
            ref var s = ref targets[si];
            if (keptOnly && !s.Kept) continue;
            var v = tracks[i].Sample(t, s.Rest);
            // Keep quaternions on one hemisphere so the weighted sum blends along the short way.
            if (s.Kind == TrackTarget.Rotation && Vector4.Dot(v, s.Current) < 0f) v = -v;
            s.Acc += weight * v;
            s.Weight += weight;
        }
    }

    static float ClipTime(StateDef state, double time)
    {
        double len = state.Length;
        if (!state.IsLooping) return (float)Math.Min(time, len);
        double t = time % len;
        // The very end of a pass shows the last pose, not the first.
        if (t == 0 && time > 0) t = len;
        return (float)t;
    }

    static Vector4 NormalizeQuat(Vector4 q)
    {
        float l = q.Length();
        return l > 1e-6f ? q / l : new Vector4(0f, 0f, 0f, 1f);
    }

    void Write(bool keptOnly)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            ref var s = ref targets[i];
            if (keptOnly && !s.Kept) continue;
            var v = s.Current;
            switch (s.Kind)
            {
                case TrackTarget.Position:
                {
                    var p = new Vector3(v.X, v.Y, v.Z);
                    if (s.Node!.LocalPosition != p) s.Node.LocalPosition = p;
                    break;
                }
                case TrackTarget.Scale:
                {
                    var p = new Vector3(v.X, v.Y, v.Z);
                    if (s.Node!.LocalScale != p) s.Node.LocalScale = p;
                    break;
                }
                case TrackTarget.Rotation:
                {
                    var q = new Quaternion(v.X, v.Y, v.Z, v.W);
                    if (s.Node!.LocalRotation != q) s.Node.LocalRotation = q;
                    break;
                }
                case TrackTarget.Property:
                    s.Property!.Value = v;
                    break;
            }
        }
    }
}
