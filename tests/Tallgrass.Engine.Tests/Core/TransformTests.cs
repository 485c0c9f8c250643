/*
 * Checks the transform hierarchy and the rotation and random helpers with small cases worked out
 * by hand. The transform tests build SceneObjects in the active scene of a per-test Runtime and
 * compare world positions through Near, which allows for float error. The expected values fix the
 * conventions: forward is +Z, right is +X, and a positive yaw turns forward towards right. The
 * random test reseeds the static Rand, so its draws depend on the order of calls.
 */
using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly Runtime rt = new();
    public void Dispose() => rt.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_towards_right_and_world_pose_composes_through_parents()
    {
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(10, 0, 0);
        // A yaw of 90 takes forward from +Z to +X and right from +X to -Z.
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, p.Transform.Forward);
        Near(-Vector3.UnitZ, p.Transform.Right);

        var c = new SceneObject("c", p.Transform);
        // Two units along the parent's forward, which now is +X, put the child at 10 + 2 = 12.
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        Near(new Vector3(12, 0, 0), c.Transform.Position);
        Near(new Vector3(12, 0, 0), p.Transform.TransformPoint(new Vector3(0, 0, 2)));
        Near(new Vector3(0, 0, 2), p.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        p.Transform.Position = Vector3.Zero; // children follow a moved parent
        Near(new Vector3(2, 0, 0), c.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);

        // To stay put under a parent at x 5 with scale 2, the local position becomes ((1 - 5) / 2,
        // 1 / 2, 1 / 2) = (-2, 0.5, 0.5) and the local scale 0.5.
        b.Transform.SetParent(a.Transform, keepWorldPose: true);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        Near(Vector3.One, b.Transform.LossyScale);

        // Without keeping the world pose, those local values are now read as world values, and b
        // becomes a root of the scene again.
        b.Transform.SetParent(null, keepWorldPose: false);
        Near(new Vector3(-2, 0.5f, 0.5f), b.Transform.Position);
        Assert.Contains(b, rt.ActiveScene.Roots);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 15)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Different angle triples can describe one rotation, so the test compares the rebuilt
        // rotations and not the angles; only the yaw has a fixed range.
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        var back = MathX.Euler(e);
        Assert.True(MathX.Angle(MathX.Euler(x, y, z), back) < 0.01f, $"{e}");
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void Look_at_slerp_and_yaw_only()
    {
        var o = new SceneObject("o");
        // Yaw 90 faces +X, so facing -X reads as 270 and not as -90.
        o.Transform.LookAt(new Vector3(-3, 0, 0));
        Near(-Vector3.UnitX, o.Transform.Forward);
        Assert.Equal(270f, o.Transform.EulerAngles.Y, 2);

        var half = Quaternion.Slerp(Quaternion.Identity, MathX.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, MathX.ToEuler(half).Y, 2);

        var tilted = MathX.Euler(25, 60, 10);
        Assert.Equal(60f, MathX.ToEuler(MathX.YawOnly(tilted)).Y, 1);
        Assert.Equal(0f, MathX.ToEuler(MathX.YawOnly(tilted)).X, 1);
    }

    [Fact]
    public void Random_draws_stay_in_their_ranges_and_repeat_with_a_seed()
    {
        Rand.Reseed(3);
        var first = Enumerable.Range(0, 5).Select(_ => Rand.Range(0, 10)).ToArray();
        Rand.Reseed(3);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Rand.Range(0, 10)));
        for (int i = 0; i < 2000; i++)
        {
            // For integers the upper bound is excluded, so Range(2, 5) gives 2 to 4; the float
            // version is only held to lie within both bounds.
            Assert.InRange(Rand.Range(2, 5), 2, 4);
            Assert.InRange(Rand.Range(-1f, 1f), -1f, 1f);
            Assert.True(Rand.InsideUnitCircle().LengthSquared() <= 1f);
            Assert.Equal(1f, Rand.OnUnitSphere().Length(), 3);
            Assert.InRange(Rand.Value, 0f, 1f);
        }
        Assert.Equal(4, Rand.Range(4, 4)); // empty range gives its start
    }
}
