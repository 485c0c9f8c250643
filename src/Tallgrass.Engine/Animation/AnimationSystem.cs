using System.Numerics;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Engine.Animation;

/// <summary>
/// Steps the scene's running animators once a frame, after the frame hooks, routines and delayed calls
/// and before the late hooks. Game time by default; animators marked <see cref="Animator.UnscaledTime"/> use real time.
/// </summary>
public sealed class AnimationSystem : ISceneSystem
{
    Animator?[] items = new Animator?[32];
    int count, holes;
    bool stepping;

    public int Order => 100;

    /// <summary>Animators being stepped (diagnostics).</summary>
    public int Count => count - holes;

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        a.systemSlot = count;
        items[count++] = a;
    }

    internal void Remove(Animator a)
    {
        int slot = a.systemSlot;
        if (slot < 0 || slot >= count || items[slot] != a) return;
        items[slot] = null;
        a.systemSlot = -1;
        holes++;
        if (!stepping) Compact();
    }

    /// <summary>Distances (m) beyond which a seen animator is posed every second, and every fourth, frame.</summary>
    public static float HalfRateDistance = 30f, QuarterRateDistance = 60f;

    /// <summary>Animators posed in full in the last frame, and those that were not (diagnostics).</summary>
    public int PosedLastFrame { get; private set; }
    public int SkippedLastFrame { get; private set; }

    public void AfterUpdate(Scene scene, float dt)
    {
        float real = Time.UnscaledDeltaTime;
        stepping = true;
        int n = count;
        // The camera as it stood after last frame's late step; the frame is drawn after this one's.
        var cam = RenderWorld.Drawn ? Camera.Main : null;
        var frustum = cam != null ? cam.FrameFrustum : default;
        var eye = cam != null ? cam.Transform.Position : Vector3.Zero;
        float half2 = HalfRateDistance * HalfRateDistance, quarter2 = QuarterRateDistance * QuarterRateDistance;
        int frame = Time.FrameCount;
        int posed = 0, skipped = 0;
        if (cam != null) ChooseLevels(scene, cam, eye);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = items[i];
                if (a == null) continue;
                var posing = Animator.Posing.All;
                if (a.SampleWhenSeen)
                {
                    // Unseen: the nodes game code reads are posed when it reads them (most are not read at all).
                    posing = Animator.Posing.Later;
                    if (cam != null)
                    {
                        var p = a.Transform.Position;
                        float r = a.SeenRadius;
                        if (frustum.Intersects(Bounds.FromCenterSize(p, new Vector3(2f * r))))
                        {
                            float d2 = Vector3.DistanceSquared(p, eye);
                            int every = d2 > quarter2 ? 4 : d2 > half2 ? 2 : 1;
                            // Spread the far ones over the frames; one just come into view is posed at once. Seen, the
                            // kept nodes move every frame (a figure drawn in its still form hangs it on its body).
                            posing = Animator.Posing.Kept;
                            if (a.lod is { Level: > 0 }) { }
                            else if (every == 1 || a.unseen || (frame + i) % every == 0) posing = Animator.Posing.All;
                            a.unseen = false;
                        }
                        else a.unseen = true;
                    }
                    else a.unseen = true;
                }
                if (posing == Animator.Posing.All) posed++; else skipped++;
                try { a.Step(a.UnscaledTime ? real : dt, posing); }
                catch (Exception e)
                {
                    // A machine that throws once throws every frame: it stops, the rest go on.
                    Log.Exception(e, $"animating {a}: the animator is switched off for the rest of the run");
                    a.Enabled = false;
                }
            }
        }
        finally
        {
            stepping = false;
            Compact();
        }
        PosedLastFrame = posed;
        SkippedLastFrame = skipped;
    }

    // Before the poses: a figure that comes near this frame is posed in full at once.
    static void ChooseLevels(Scene scene, Camera cam, Vector3 eye)
    {
        var groups = scene.TryService<RenderWorld>()?.LodGroups;
        if (groups == null || groups.Count == 0) return;
        float perMetre = 1f / (2f * MathF.Tan(cam.FieldOfView * (MathF.PI / 360f)));
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            float d = Vector3.Distance(g.Transform.Position, eye);
            g.Choose(g.Height * perMetre / MathF.Max(d, 0.01f), d);
        }
    }

    public void Unload(Scene scene)
    {
        for (int i = 0; i < count; i++) if (items[i] is { } a) a.systemSlot = -1;
        Array.Clear(items, 0, count);
        count = holes = 0;
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var a = items[r];
            if (a == null) continue;
            items[w] = a;
            a.systemSlot = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
