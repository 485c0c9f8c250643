/*
 * Checks that bodies with interpolation switched on are drawn moving evenly at frame rates that do
 * not match the 0.02 s physics step, while the simulation itself stays the same. Small mover
 * components drive nodes per frame or per step, and the tests collect the node position after each
 * rt.Frame as the drawn pose and RigidBody.Position as the physical one. Measure and FallRoughness
 * turn such a series into numbers for unevenness. Other tests cover what game code and rays see,
 * turning, teleports, the switch to kinematic, extrapolation and sleep.
 */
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
        // Turns before moving, so the step already follows the new heading.
        if (TurnPerStep != 0f) t.Rotate(Vector3.UnitY, TurnPerStep, worldSpace: true);
        t.Position += t.Forward * (Speed * Time.FixedDeltaTime);
    }
}

/// <summary>Turns its node every frame, the way the player is turned.</summary>
internal sealed class FrameTurner : Component
{
    public float DegreesPerSecond = 90f;
    protected override void OnUpdate() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Notes what game code sees at every frame hook: its node, and a ray cast down onto it.</summary>
internal sealed class PoseReader : Component
{
    public readonly List<Vector3> Seen = new();
    public readonly List<float> RayHitY = new();
    protected override void OnUpdate()
    {
        var p = Transform.Position;
        Seen.Add(p);
        // A miss is stored as NaN instead of being skipped, so this list keeps one entry per frame
        // like Seen, and a miss fails the later comparison.
        RayHitY.Add(Physics.Physics.Raycast(p + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 20f) ? hit.Point.Y : float.NaN);
    }
}

public class InterpolationTests(ITestOutputHelper output)
{
    /// <summary>Per-frame travel of a node as drawn: coefficient of variation and the largest change from one frame to the next.</summary>
    internal readonly record struct Smoothness(double Mean, double Cv, double MaxJump);

    /// <summary>
    /// Works on the distances between neighbouring poses and needs at least two poses and some
    /// movement, because it averages and then divides by the mean. Example: a body at 5 m/s drawn
    /// without interpolation at 144 Hz moves 0 or 0.1 m per frame with a mean of 0.0347, so MaxJump
    /// is 0.1 / 0.0347 = 2.9, or 290 %.
    /// </summary>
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
        // Previous minus current height, so falling counts as positive travel.
        for (int i = 1; i < drawn.Count; i++) d.Add(drawn[i - 1].Y - drawn[i].Y);
        int n = d.Count;
        // Fits a least-squares line through the drops, with the frame index as x; it passes
        // through the point (mx, my). It needs at least two drops, or sxx is 0. Example: drops 1,
        // 3, 2 give mx = 1, my = 2 and slope 0.5, so the line reads 1.5, 2, 2.5; the worst miss is
        // 1, returned as 1 / 2 = 0.5.
        double mx = (n - 1) / 2.0, my = d.Average(), sxy = 0, sxx = 0;
        for (int i = 0; i < n; i++) { sxy += (i - mx) * (d[i] - my); sxx += (i - mx) * (i - mx); }
        double slope = sxy / sxx, worst = 0;
        for (int i = 0; i < n; i++) worst = Math.Max(worst, Math.Abs(d[i] - (my + slope * (i - mx))) / my);
        return worst;
    }

    /// <summary>
    /// Builds a 60 kg capsule heading 0.3 rad off the Z axis, so that its travel is spread over
    /// both axes. perStep picks the mover: StepMover writes the node in the physics step,
    /// FrameMover in the frame.
    /// </summary>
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
        // From 60 m the ball drops about 31 m in the 2.5 s of the run, so it never lands and the
        // fall stays a plain speed-up.
        var ball = Ball(new Vector3(80f, 60f, 80f), 0.5f);
        ball.GetComponent<RigidBody>()!.Interpolation = mode;
        float dt = 1f / hz;
        rt.RunSeconds(0.5f, dt); // settle and get going
        var pa = new List<Vector3>(); var pb = new List<Vector3>(); var pc = new List<Vector3>();
        // Two seconds of frames, for example 150 at 75 Hz, which give 149 distances to measure.
        int frames = (int)(2f * hz);
        for (int i = 0; i < frames; i++)
        {
            // Poses are read after the whole frame has run, which is when the node holds what is
            // drawn.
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
    [InlineData(50f)]
    [InlineData(120f)]
    public void Bodies_moving_at_a_steady_pace_move_evenly_from_frame_to_frame(float hz)
    {
        // Run only for the printed comparison; no limit is set on the uninterpolated figures.
        var before = Run(hz, Interpolation.None);
        var after = Run(hz, Interpolation.Interpolate);
        output.WriteLine($"{hz} Hz, per-frame travel (mean m, CV, largest frame-to-frame change); fall: worst deviation from an even speed-up");
        output.WriteLine($"  not interpolated: frame walker {before.frameWalker.Mean:F4} {before.frameWalker.Cv:P1} {before.frameWalker.MaxJump:P1}, step walker {before.stepWalker.Mean:F4} {before.stepWalker.Cv:P1} {before.stepWalker.MaxJump:P1}, fall {before.fall:P1}");
        output.WriteLine($"  interpolated:     frame walker {after.frameWalker.Mean:F4} {after.frameWalker.Cv:P1} {after.frameWalker.MaxJump:P1}, step walker {after.stepWalker.Mean:F4} {after.stepWalker.Cv:P1} {after.stepWalker.MaxJump:P1}, fall {after.fall:P1}");
        foreach (var s in new[] { after.frameWalker, after.stepWalker })
        {
            // Smoothing must not change the pace: 0.0347 m per frame times 144 frames is 5 m/s.
            Assert.InRange(s.Mean * hz, 4.8, 5.2); // still 5 m/s
            Assert.True(s.MaxJump < 0.15, $"per-frame travel changed by {s.MaxJump:P1} from one frame to the next");
        }
        Assert.True(after.fall < 0.15, $"the fall's per-frame travel is off an even speed-up by {after.fall:P1}");
    }

    [Fact]
    public void Game_code_sees_the_drawn_pose_while_events_and_rays_use_the_body()
    {
        // The same fall twice: drawn plainly and interpolated, at a frame rate that does not divide the step.
        (List<Vector3> drawn, List<Vector3> body, PoseReader reader, List<string> events) Fall(Interpolation mode)
        {
            using var rt = new Runtime();
            Terrain(32, 1f, (_, _) => 0f);
            // With radii of 1 and 0.5, the ball enters the zone when its centre passes y = 7.5 and
            // leaves it below 4.5, well before it lands.
            var zone = TriggerSphere(new Vector3(10f, 6f, 10f), 1f);
            var log = zone.Object.AddComponent<EventLog>();
            var ball = Ball(new Vector3(10f, 12f, 10f), 0.5f);
            var rb = ball.GetComponent<RigidBody>()!;
            rb.Interpolation = mode;
            var reader = ball.AddComponent<PoseReader>();
            var ballLog = ball.AddComponent<ContactLog>();
            var drawn = new List<Vector3>(); var body = new List<Vector3>(); var events = new List<string>();
            // Two seconds: the 11.5 m down to the ground take about 1.5 s, which leaves time to
            // come to rest for the last check.
            for (int f = 0; f < 144 * 2; f++)
            {
                // Remembers how long both logs were, so that only events added by this frame are
                // picked up and stamped with the physics step count. Stay events repeat while
                // touching and are left out.
                int before = log.Lines.Count, contacts = ballLog.Events.Count;
                rt.Frame(1f / 144f);
                foreach (var l in log.Lines.Skip(before)) if (!l.StartsWith("stay")) events.Add($"{Time.FixedStepCount} {l}");
                foreach (var e in ballLog.Events.Skip(contacts)) if (e.Kind != "stay") events.Add($"{Time.FixedStepCount} contact {e.Kind}");
                drawn.Add(ball.Transform.Position);
                body.Add(rb.Position);
            }
            return (drawn, body, reader, events);
        }
        var plain = Fall(Interpolation.None);
        var smooth = Fall(Interpolation.Interpolate);

        // The physics is untouched: same bodies, same events on the same steps.
        Assert.Equal(plain.events, smooth.events);
        // Two empty lists would also be equal, so this and the next check make sure that a zone
        // entry and a landing were really logged.
        Assert.Contains(plain.events, e => e.EndsWith("enter Ball"));
        Assert.Contains(plain.events, e => e.EndsWith("contact enter"));
        for (int i = 0; i < plain.body.Count; i++) Assert.True(Vector3.Distance(plain.body[i], smooth.body[i]) < 1e-4f, $"frame {i}");

        for (int i = 0; i < smooth.drawn.Count; i++)
        {
            // What the frame hooks read is what gets drawn; rays hit the body, drawn a little behind it.
            Assert.Equal(smooth.drawn[i], smooth.reader.Seen[i]);
            float lag = smooth.drawn[i].Y - smooth.body[i].Y;
            // The fall reaches about 15 m/s, which is 0.3 m per 0.02 s step. The small negative
            // limit only allows for rounding.
            Assert.InRange(lag, -1e-4f, 0.32f); // at most a step of a 15 m/s fall
            // The ray meets the top of the sphere, one radius (0.5) above the body's centre. The
            // last argument is the number of decimal places compared.
            Assert.Equal(smooth.body[i].Y + 0.5f, smooth.reader.RayHitY[i], 3);
        }
        // At rest it is drawn where it lies.
        Assert.InRange(Vector3.Distance(smooth.body[^1], smooth.drawn[^1]), 0f, 1e-3f);
    }

    [Fact]
    public void Turns_are_smooth_and_the_game_keeps_its_own_turns_and_moves()
    {
        using var rt = new Runtime();
        Terrain(64, 1f, (_, _) => 0f);
        var animal = Walker(new Vector3(20f, 0.02f, 20f), Interpolation.Interpolate, perStep: true, out _);
        animal.GetComponent<StepMover>()!.TurnPerStep = 1.8f; // 90 degrees a second
        var player = Walker(new Vector3(40f, 0.02f, 20f), Interpolation.Interpolate, perStep: false, out var prb);
        player.AddComponent<FrameTurner>();
        rt.RunSeconds(0.5f, 1f / 144f);
        float Yaw(SceneObject o) => MathX.ToEuler(o.Transform.Rotation).Y;
        float startYaw = Yaw(player);
        var turns = new List<float>();
        float last = Yaw(animal);
        for (int f = 0; f < 144; f++)
        {
            rt.Frame(1f / 144f);
            float y = Yaw(animal);
            // Yaw wraps at half a turn, so a large difference is taken the short way round: 179 to
            // -179 differs by 358 and counts as 2.
            turns.Add(MathF.Abs(y - last) > 180f ? 360f - MathF.Abs(y - last) : MathF.Abs(y - last));
            last = y;
        }
        float mean = turns.Average();
        Assert.InRange(mean * 144f, 85f, 95f);
        // The mean is about 0.625 degrees per frame, so neighbouring frames may differ by less
        // than 0.1 degree.
        for (int i = 1; i < turns.Count; i++) Assert.True(MathF.Abs(turns[i] - turns[i - 1]) < 0.15f * mean, $"frame {i}: {turns[i - 1]} then {turns[i]}");

        // The player turned 90 degrees in that second, all of it reached its body, and it walked a quarter circle.
        float turned = Yaw(player) - startYaw;
        // Undoes the same wrap: from 170 to -100 gives -270, which becomes 90.
        if (turned < 0f) turned += 360f;
        Assert.InRange(turned, 88f, 92f);
        var bodyYaw = MathX.ToEuler(Quaternion.Normalize(player.Transform.Rotation)).Y;
        Assert.InRange(MathF.Abs(bodyYaw - Yaw(player)), 0f, 2f);
        // The drawn pose may trail the body: at 5 m/s one step is 0.1 m, so 0.2 allows two steps.
        Assert.InRange(Vector3.Distance(prb.Position, player.Transform.Position), 0f, 0.2f);
    }

    [Fact]
    public void A_teleported_or_blocked_body_is_drawn_where_it_is()
    {
        using var rt = new Runtime();
        Terrain(64, 1f, (_, _) => 0f);
        var wall = new SceneObject("Rock");
        wall.Transform.Position = new Vector3(20f, 1f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 6f);
        var w = Walker(new Vector3(10f, 0.02f, 10f), Interpolation.Interpolate, perStep: false, out var rb);
        // Replaces the heading set by the Walker helper, so that it walks straight at the rock.
        w.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +X
        w.GetComponent<FrameMover>()!.Speed = 6f;
        var steady = new List<float>();
        for (int f = 0; f < 144 * 3; f++)
        {
            rt.Frame(1f / 144f);
            // Records only the last second. The 9.1 m to the rock take about 1.5 s at 6 m/s, so by
            // then it has long been pressing against it.
            if (f > 144 * 2) steady.Add(w.Transform.Position.X);
        }
        // Pressed into the rock at most a step's worth, without shaking.
        Assert.InRange(steady.Min(), 19.5f - 0.4f - 0.05f, 19.5f - 0.4f + 0.15f);
        Assert.InRange(steady.Max() - steady.Min(), 0f, 0.15f);

        w.GetComponent<FrameMover>()!.Enabled = false;
        var ball = Ball(new Vector3(30f, 8f, 30f), 0.5f);
        var brb = ball.GetComponent<RigidBody>()!;
        brb.Interpolation = Interpolation.Interpolate;
        rt.RunSeconds(0.5f, 1f / 144f);
        brb.Teleport(new Vector3(40f, 8f, 40f));
        rt.Frame(1f / 144f);
        // The jump is about 14 m long, so a pose blended between the old and new place would be
        // metres off. The 0.2 leaves room for the fall.
        Assert.InRange(Vector3.Distance(ball.Transform.Position, new Vector3(40f, 8f, 40f)), 0f, 0.2f);
        ball.Transform.Position = new Vector3(50f, 8f, 50f); // a jump of the node
        rt.Frame(1f / 144f);
        rt.Frame(1f / 144f);
        Assert.InRange(Vector3.Distance(ball.Transform.Position, new Vector3(50f, 8f, 50f)), 0f, 0.2f);

        // Handed over to the game: the node is the body's again at once.
        rt.RunSeconds(0.1f, 1f / 144f);
        // Shows that drawn and physical poses really differ at this moment; otherwise the equality
        // after the switch would prove nothing.
        Assert.NotEqual(brb.Position, ball.Transform.Position);
        brb.IsKinematic = true;
        // No frame runs in between, so setting IsKinematic must itself put the node on the body's
        // pose.
        Assert.Equal(brb.Position, ball.Transform.Position);
        var held = ball.Transform.Position;
        rt.RunSeconds(0.2f, 1f / 144f);
        Assert.Equal(held, ball.Transform.Position);
    }

    [Fact]
    public void Extrapolated_bodies_are_drawn_ahead_and_resting_ones_still_sleep()
    {
        using var rt = new Runtime();
        Terrain(32, 1f, (_, _) => 0f);
        var ball = Ball(new Vector3(10f, 20f, 10f), 0.5f);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Interpolation = Interpolation.Extrapolate;
        var drawn = new List<Vector3>();
        for (int f = 0; f < 144; f++)
        {
            rt.Frame(1f / 144f);
            drawn.Add(ball.Transform.Position);
            // The sign is opposite to interpolation: the drawn ball is lower than its body. After
            // 1 s it falls at 9.8 m/s, about 0.2 m per step, hence the limit of 0.25.
            if (f > 10) Assert.InRange(rb.Position.Y - ball.Transform.Position.Y, -1e-4f, 0.25f);
        }
        Assert.True(FallRoughness(drawn.Skip(10).ToList()) < 0.15);

        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(20f, 1.5f, 20f);
        crate.AddComponent<BoxCollider>();
        var crb = crate.AddComponent<RigidBody>();
        crb.Interpolation = Interpolation.Interpolate;
        // Six seconds cover the short drop of 1 m and leave plenty of time at rest to fall asleep.
        rt.RunSeconds(6f, 1f / 144f);
        Assert.True(crb.IsSleeping);
        // Exact equality: once asleep, no remainder of blending may be left between node and body.
        Assert.Equal(crb.Position, crate.Transform.Position);
    }
}
