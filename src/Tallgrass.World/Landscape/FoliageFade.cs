using Tallgrass.Game;

namespace Tallgrass.World.Landscape;

/// <summary>
/// In woods the camera keeps its distance and looks through the leaves: the crowns and bushes between it and
/// the animal, and any it stands in, dissolve over a moment and come back once passed. The scenery's merged
/// meshes are cut where <see cref="RenderSettings.CutOuts"/> says; this keeps that list. The herd's animals
/// between the camera and the player dissolve the same way, and so do the props listed in <see cref="SeeThroughProps"/>
/// (cairns, quest posts); any animal close in front of the camera fades too.
/// </summary>
public sealed class FoliageFade : Component
{
    /// <summary>Seconds for a crown to dissolve fully, or to come back.</summary>
    public float FadeTime = 0.25f;
    /// <summary>An ally whose nearest side is nearer to the camera than this share of the way to the animal
    /// starts to fade out; a third of that nearer again it is gone (as far as <see cref="NearFade"/>).</summary>
    public float NearShare = 0.85f;
    /// <summary>Metres: nearer than this an ally always fades out, however close the camera is zoomed.</summary>
    public float NearAlly = 2.5f;
    /// <summary>How far an ally near the camera is gone: a trace of it is left, so the herd is not lost from view.</summary>
    public float NearFade = 0.85f;
    [NotCopied] public ViewBlockers? Blockers;
    [NotCopied] public FollowCamera? Follow;

    readonly List<(int Id, CutOut Shape)> hits = new(), low = new();
    readonly Dictionary<int, CutOut> fading = new();
    readonly List<int> done = new();
    // Each figure's parts, made CutAway the first time it fades; the herd's own level-of-detail groups.
    readonly Dictionary<SceneObject, MeshRenderer[]> figures = new();
    readonly HashSet<LodGroup> herdForms = new();

    /// <summary>How much of the foliage <paramref name="id"/> is gone (0: drawn whole).</summary>
    public float FadeOf(int id) => fading.TryGetValue(id, out var c) ? c.Fade : 0f;

    /// <summary>Advances the fades for a camera at <paramref name="eye"/> looking at <paramref name="look"/> and lists what to cut.</summary>
    public void Step(Vector3 eye, Vector3 look, float dt, List<CutOut> into) => Step(eye, look, look, dt, into);

    /// <summary>As above, with the animal's feet at <paramref name="feet"/>: what hides its legs is seen through too.</summary>
    public void Step(Vector3 eye, Vector3 look, Vector3 feet, float dt, List<CutOut> into)
    {
        if (Blockers == null) return;
        Blockers.FoliageAlong(eye, look, hits);
        if (feet != look)
        {
            Blockers.FoliageAlong(eye, feet, low);
            foreach (var h in low)
                if (!Contains(h.Id)) hits.Add(h);
        }
        AnimalsInTheWay(eye, look, feet);
        float step = dt / MathF.Max(0.01f, FadeTime);
        done.Clear();
        foreach (var (id, c) in fading)
            if (!Contains(id)) done.Add(id);
        foreach (int id in done)
        {
            var c = fading[id];
            if (c.Fade - step <= 0f) fading.Remove(id);
            else fading[id] = c with { Fade = c.Fade - step };
        }
        // Each shape eases towards how far it wants to be gone (its Fade), from where it was.
        foreach (var (id, shape) in hits)
        {
            float now = FadeOf(id), want = shape.Fade;
            float next = now < want ? MathF.Min(want, now + step) : MathF.Max(want, now - step);
            if (next <= 0f) fading.Remove(id);
            else fading[id] = shape with { Fade = next };
        }
        into.Clear();
        foreach (var c in fading.Values) into.Add(c);
        // The renderer takes only the first few: the ones most gone matter most.
        if (into.Count > RenderSettings.MaxCutOuts) into.Sort(mostGone);
    }

    static readonly Comparison<CutOut> mostGone = (a, b) => b.Fade.CompareTo(a.Fade);

    // A figure as an upright cylinder round it (ids below the foliage's). An ally is gone while the sight line
    // crosses it; any animal fades by how near it comes to the camera, where it would fill the lower picture.
    // One still fading keeps being followed, so its cut moves with it and nothing pops back.
    void AnimalsInTheWay(Vector3 eye, Vector3 look, Vector3 feet)
    {
        float near = MathF.Max(NearAlly, NearShare * Vector3.Distance(eye, feet));
        // Animals come and go: the lists are made again now and then rather than kept for every one ever seen.
        if (figures.Count > 512) { figures.Clear(); herdForms.Clear(); }
        foreach (var a in Ally.Herd)
        {
            if (a == null || !a.IsActiveAndEnabled) continue;
            int id = -1 - a.Object.Id;
            var at = a.Transform.Position;
            if (Apart(id, at, eye, look, feet, near)) continue;
            if (!figures.TryGetValue(a.Object, out var parts))
            {
                parts = [.. a.Object.GetComponentsInChildren<MeshRenderer>()];
                foreach (var lod in a.Object.GetComponentsInChildren<LodGroup>()) herdForms.Add(lod);
                figures[a.Object] = parts;
            }
            Figure(id, parts, eye, look, feet, near, onSightLine: true);
        }
        if (!IsAlive) return;
        // Cairns and posts stand still: each is one part, gone while the sight line crosses it.
        if (Scene.TryService<SeeThroughProps>() is { } props)
            for (int i = 0; i < props.All.Count; i++)
            {
                // By index: the list's enumerator through its interface would be garbage every frame.
                var r = props.All[i];
                if (r == null || !r.IsActiveAndEnabled) continue;
                int id = -1 - r.Object.Id;
                var at = r.Transform.Position;
                if (Apart(id, at, eye, look, feet, near)) continue;
                if (!figures.TryGetValue(r.Object, out var parts)) figures[r.Object] = parts = [r];
                Figure(id, parts, eye, look, feet, near, onSightLine: true);
            }
        // The other animals near the camera (their figures drawn as parts there: see LodGroup.NearestFar).
        if (Scene.TryService<RenderWorld>() is not { } world) return;
        float reach = (near + 3f) * (near + 3f);
        foreach (var lod in world.LodGroups)
        {
            if (lod.Level != 0 || herdForms.Contains(lod)) continue;
            int id = -1 - lod.Object.Id;
            if (!fading.ContainsKey(id) && Vector3.DistanceSquared(lod.Transform.Position, eye) > reach) continue;
            if (!figures.TryGetValue(lod.Object, out var parts))
            {
                // The whole animal (what it carries or lies on too), else the figure alone.
                var whole = lod.Transform.Parent?.Object is { } o && o.GetComponent<NPCBehaviour>() != null ? o : lod.Object;
                figures[lod.Object] = parts = [.. whole.GetComponentsInChildren<MeshRenderer>()];
            }
            Figure(id, parts, eye, look, feet, near, onSightLine: false);
        }
    }

    void Figure(int id, MeshRenderer[] parts, Vector3 eye, Vector3 look, Vector3 feet, float near, bool onSightLine)
    {
        if (parts.Length == 0) return;
        var b = parts[0].WorldBounds;
        for (int i = 1; i < parts.Length; i++) b = b.Encapsulate(parts[i].WorldBounds);
        var c = b.Center;
        // Half the box's diagonal: a figure lying across it reaches the corners (the tail too).
        float radius = new Vector2(b.Size.X, b.Size.Z).Length() * 0.5f + 0.2f;
        var cut = new CutOut(new Vector3(c.X, b.Min.Y - 0.1f, c.Z), radius, b.Size.Y + 0.2f, 0f);
        float want;
        if (onSightLine && (Crosses(eye, look, cut) || Crosses(eye, feet, cut))) want = 1f;
        else
        {
            // Its nearest side against the near distance, eased in over the next third.
            float gap = MathF.Max(0f, Vector3.Distance(eye, c) - radius);
            bool ahead = Vector3.Dot(Vector3.Normalize(look - eye), c - eye) > -radius;
            want = ahead ? Math.Clamp((near - gap) / (near * 0.3f), 0f, 1f) * NearFade : 0f;
        }
        if (want > 0f && !parts[0].CutAway)
            foreach (var r in parts) r.CutAway = true;
        hits.Add((id, cut with { Fade = want }));
    }

    // Far from the camera and from both sight lines, and not fading: nothing to do for it.
    bool Apart(int id, Vector3 at, Vector3 eye, Vector3 look, Vector3 feet, float near) =>
        !fading.ContainsKey(id) && Vector3.Distance(at, eye) > near + 3f
        && DistanceToSegment(at, eye, look) > 6f && DistanceToSegment(at, eye, feet) > 6f;

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float t = d.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, d) / d.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + d * t);
    }

    // Whether a point of the line from the eye to the look point lies in the cylinder.
    static bool Crosses(Vector3 eye, Vector3 look, CutOut c)
    {
        int steps = Math.Max(4, (int)MathF.Ceiling(Vector3.Distance(eye, look) / 0.25f));
        for (int i = 0; i <= steps; i++)
        {
            var q = Vector3.Lerp(eye, look, i / (float)steps);
            float y = q.Y - c.Base.Y, dx = q.X - c.Base.X, dz = q.Z - c.Base.Z;
            if (y >= 0f && y <= c.Height && dx * dx + dz * dz < c.Radius * c.Radius) return true;
        }
        return false;
    }

    bool Contains(int id)
    {
        foreach (var h in hits) if (h.Id == id) return true;
        return false;
    }

    protected override void OnLateUpdate()
    {
        if (Follow == null) return;
        // A little above the feet: the ground the animal stands on is not in the way.
        var feet = Follow.player != null ? Follow.player.position + Vector3.UnitY * 0.3f : Follow.LookPoint;
        Step(Transform.Position, Follow.LookPoint, feet, MathF.Min(Time.UnscaledDeltaTime, 0.1f), RenderSettings.Of(Scene).CutOuts);
    }
}
