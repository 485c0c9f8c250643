using Tallgrass.Game;

namespace Tallgrass.World.Landscape;

/// <summary>
/// In woods the camera keeps its distance and looks through the leaves: the crowns and bushes between it and
/// the animal, and any it stands in, dissolve over a moment and come back once passed. The scenery's merged
/// meshes are cut where <see cref="RenderSettings.CutOuts"/> says; this keeps that list.
/// </summary>
public sealed class FoliageFade : Component
{
    /// <summary>Seconds for a crown to dissolve fully, or to come back.</summary>
    public float FadeTime = 0.25f;
    [NotCopied] public ViewBlockers? Blockers;
    [NotCopied] public FollowCamera? Follow;

    readonly List<(int Id, CutOut Shape)> hits = new();
    readonly Dictionary<int, CutOut> fading = new();
    readonly List<int> done = new();

    /// <summary>How much of the foliage <paramref name="id"/> is gone (0: drawn whole).</summary>
    public float FadeOf(int id) => fading.TryGetValue(id, out var c) ? c.Fade : 0f;

    /// <summary>Advances the fades for a camera at <paramref name="eye"/> looking at <paramref name="look"/> and lists what to cut.</summary>
    public void Step(Vector3 eye, Vector3 look, float dt, List<CutOut> into)
    {
        if (Blockers == null) return;
        Blockers.FoliageAlong(eye, look, hits);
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

    bool Contains(int id)
    {
        foreach (var h in hits) if (h.Id == id) return true;
        return false;
    }

    protected override void OnLateUpdate()
    {
        if (Follow == null) return;
        Step(Transform.Position, Follow.LookPoint, MathF.Min(Time.UnscaledDeltaTime, 0.1f), RenderSettings.Of(Scene).CutOuts);
    }
}
