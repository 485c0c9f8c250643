using Tallgrass.Game;

namespace Tallgrass.World.Landscape;

/// <summary>
/// In woods the camera keeps its distance and looks through the leaves: the crowns and bushes between it and
/// the animal, and any it stands in, dissolve over a moment and come back once passed. The scenery's merged
/// meshes are cut where <see cref="RenderSettings.CutOuts"/> says; this keeps that list. The herd's animals
/// between the camera and the player dissolve the same way.
/// </summary>
public sealed class FoliageFade : Component
{
    /// <summary>Seconds for a crown to dissolve fully, or to come back.</summary>
    public float FadeTime = 0.25f;
    [NotCopied] public ViewBlockers? Blockers;
    [NotCopied] public FollowCamera? Follow;

    readonly List<(int Id, CutOut Shape)> hits = new(), low = new();
    readonly Dictionary<int, CutOut> fading = new();
    readonly List<int> done = new();
    readonly Dictionary<Ally, MeshRenderer[]> allyParts = new();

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
        AlliesAlong(eye, look, feet);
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
        foreach (var (id, shape) in hits)
            fading[id] = shape with { Fade = MathF.Min(1f, FadeOf(id) + step) };
        into.Clear();
        foreach (var c in fading.Values) into.Add(c);
    }

    // An ally's figure as an upright cylinder round it, cut when the sight line crosses it (ids below the foliage's).
    void AlliesAlong(Vector3 eye, Vector3 look, Vector3 feet)
    {
        foreach (var a in Ally.Herd)
        {
            if (a == null || !a.IsActiveAndEnabled) continue;
            if (DistanceToSegment(a.Transform.Position, eye, look) > 6f && DistanceToSegment(a.Transform.Position, eye, feet) > 6f) continue;
            if (!allyParts.TryGetValue(a, out var parts))
            {
                parts = [.. a.Object.GetComponentsInChildren<MeshRenderer>()];
                foreach (var r in parts) r.CutAway = true;
                allyParts[a] = parts;
            }
            if (parts.Length == 0) continue;
            var b = parts[0].WorldBounds;
            for (int i = 1; i < parts.Length; i++) b = b.Encapsulate(parts[i].WorldBounds);
            var c = b.Center;
            var cut = new CutOut(new Vector3(c.X, b.Min.Y - 0.1f, c.Z), MathF.Max(b.Size.X, b.Size.Z) * 0.5f + 0.2f, b.Size.Y + 0.2f, 1f);
            if (Crosses(eye, look, cut) || Crosses(eye, feet, cut)) hits.Add((-1 - a.Object.Id, cut));
        }
    }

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
