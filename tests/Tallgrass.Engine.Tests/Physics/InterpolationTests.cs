using System.Numerics;
using Tallgrass.Engine.Physics;
using Xunit.Abstractions;
using static Tallgrass.Engine.Tests.PhysicsFixture;

namespace Tallgrass.Engine.Tests;

/// <summary>Walks its node forward every frame, the way the player is moved.</summary>
internal sealed class FrameMover : Component
{
    public float Speed = 5f;
    protected override void OnUpdate() => Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
}

/// <summary>Walks its node forward every physics step, the way animals are moved.</summary>
internal sealed class StepMover : Component
{
    public float Speed = 5f;
    public float TurnPerStep { get; set; }
    protected override void OnFixedUpdate()
    {
        var t = Transform;
        if (TurnPerStep != 0f) t.Rotate(Vector3.UnitY, TurnPerStep, worldSpace: true);
        t.Position += t.Forward * (Speed * Time.FixedDeltaTime);
    }
}

/// <summary>Notes where its node is at every frame hook (what game code sees).</summary>
internal sealed class PoseReader : Component
{
    public readonly List<Vector3> Seen = new();
    protected override void OnUpdate() => Seen.Add(Transform.Position);
}

public class InterpolationTests(ITestOutputHelper output)
{
    /// <summary>Per-frame travel of a node as drawn: coefficient of variation and the largest change from one frame to the next.</summary>
    internal readonly record struct Smoothness(double Mean, double Cv, double MaxJump);

    internal static Smoothness Measure(IReadOnlyList<Vector3> drawn)
    {
        var d = new List<double>();
        for (int i = 1; i < drawn.Count; i++) d.Add(Vector3.Distance(drawn[i], drawn[i - 1]));
        double mean = d.Average();
        double sd = Math.Sqrt(d.Sum(x => (x - mean) * (x - mean)) / d.Count);
        double jump = 0;
        for (int i = 1; i < d.Count; i++) jump = Math.Max(jump, Math.Abs(d[i] - d[i - 1]) / mean);
        return new Smoothness(mean, sd / mean, jump);
    }

    /// <summary>Largest distance of a fall's per-frame travel from a straight line through it (a smooth fall speeds up evenly).</summary>
    internal static double FallRoughness(IReadOnlyList<Vector3> drawn)
    {
        var d = new List<double>();
        for (int i = 1; i < drawn.Count; i++) d.Add(drawn[i - 1].Y - drawn[i].Y);
        int n = d.Count;
        double mx = (n - 1) / 2.0, my = d.Average(), sxy = 0, sxx = 0;
        for (int i = 0; i < n; i++) { sxy += (i - mx) * (d[i] - my); sxx += (i - mx) * (i - mx); }
        double slope = sxy / sxx, worst = 0;
        for (int i = 0; i < n; i++) worst = Math.Max(worst, Math.Abs(d[i] - (my + slope * (i - mx))) / my);
        return worst;
    }

    static SceneObject Walker(Vector3 at, Interpolation mode, bool perStep, out RigidBody rb)
    {
        var w = Capsule(at);
        w.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        rb = w.GetComponent<RigidBody>()!;
        rb.Mass = 60f;
        rb.Interpolation = mode;
        if (perStep) w.AddComponent<StepMover>(); else w.AddComponent<FrameMover>();
        return w;
    }

    /// <summary>The game-like setup: a walker moved every frame, one moved every step, and a faller, on gentle hills.</summary>
    internal static (Smoothness frameWalker, Smoothness stepWalker, double fall) Run(float hz, Interpolation mode)
    {
        using var rt = new Runtime();
        float Ground(float x, float z) => 0.3f * MathF.Sin(x * 0.05f) + 0.2f * MathF.Cos(z * 0.04f);
        var terrain = Terrain(128, 1f, Ground);
        var a = Walker(new Vector3(20f, Ground(20f, 20f) + 0.02f, 20f), mode, perStep: false, out _);
        var b = Walker(new Vector3(40f, Ground(40f, 20f) + 0.02f, 20f), mode, perStep: true, out _);
        var ball = Ball(new Vector3(80f, 60f, 80f), 0.5f);
        ball.GetComponent<RigidBody>()!.Interpolation = mode;
        float dt = 1f / hz;
        rt.RunSeconds(0.5f, dt); // settle and get going
        var pa = new List<Vector3>(); var pb = new List<Vector3>(); var pc = new List<Vector3>();
        int frames = (int)(2f * hz);
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(dt);
            pa.Add(a.Transform.Position);
            pb.Add(b.Transform.Position);
            pc.Add(ball.Transform.Position);
        }
        _ = terrain;
        return (Measure(pa), Measure(pb), FallRoughness(pc));
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(75f)]
    [InlineData(30f)]
    public void Bodies_moving_at_a_steady_pace_move_evenly_from_frame_to_frame(float hz)
    {
        var before = Run(hz, Interpolation.None);
        var after = Run(hz, Interpolation.Interpolate);
        output.WriteLine($"{hz} Hz, per-frame travel (mean m, CV, largest frame-to-frame change); fall: worst deviation from an even speed-up");
        output.WriteLine($"  not interpolated: frame walker {before.frameWalker.Mean:F4} {before.frameWalker.Cv:P1} {before.frameWalker.MaxJump:P1}, step walker {before.stepWalker.Mean:F4} {before.stepWalker.Cv:P1} {before.stepWalker.MaxJump:P1}, fall {before.fall:P1}");
        output.WriteLine($"  interpolated:     frame walker {after.frameWalker.Mean:F4} {after.frameWalker.Cv:P1} {after.frameWalker.MaxJump:P1}, step walker {after.stepWalker.Mean:F4} {after.stepWalker.Cv:P1} {after.stepWalker.MaxJump:P1}, fall {after.fall:P1}");
        foreach (var s in new[] { after.frameWalker, after.stepWalker })
        {
            Assert.InRange(s.Mean * hz, 4.8, 5.2); // still 5 m/s
            Assert.True(s.MaxJump < 0.15, $"per-frame travel changed by {s.MaxJump:P1} from one frame to the next");
        }
        Assert.True(after.fall < 0.15, $"the fall's per-frame travel is off an even speed-up by {after.fall:P1}");
    }
}
