/*
 * Flies FlyingNeutralController through frames of a private Runtime and checks the orbit of its
 * bird: angle, distance from the centre, height and heading. Make builds a controller with its
 * range markers, a first Frame(0f) lets it start, and every later Frame(0.02f) counts as one
 * physics step. Controllers share the static instance, which supplies the radii, so it is cleared
 * before a test begins.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game.Tests.Npc;

public class BirdTests : IDisposable
{
    readonly Runtime rt = new();
    /// <summary>
    /// xUnit builds a new object per test, so this runs before each one; an instance left from an
    /// earlier test would go on supplying the radii.
    /// </summary>
    public BirdTests() => FlyingNeutralController.instance = null;
    public void Dispose() => rt.Dispose();

    FlyingNeutralController Make(Vector3 at, float inner, float outer, bool withRanges = true, Direction dir = Direction.CounterClockwise)
    {
        // The root stays inactive until the markers, Bird and FlyingDirection are in place, so the
        // controller does not wake up half wired.
        var root = new SceneObject("Birds", active: false);
        root.Transform.Position = at;
        if (withRanges)
        {
            new SceneObject("TargetPoint", root.Transform).Transform.LocalPosition = new Vector3(0, 3, 0);
            new SceneObject("RangeMin", root.Transform).AddComponent<SphereCollider>().Radius = inner;
            new SceneObject("RangeMax", root.Transform).AddComponent<SphereCollider>().Radius = outer;
            new SceneObject("HeightLimits", root.Transform).AddComponent<BoxCollider>();
        }
        var c = root.AddComponent<FlyingNeutralController>();
        c.Bird = new SceneObject("bird");
        c.FlyingDirection = dir;
        root.SetActive(true);
        return c;
    }

    /// <summary>
    /// Measures in the ground plane only, so a difference in height does not count towards the
    /// radius.
    /// </summary>
    static float Offset(FlyingNeutralController c) => Vector2.Distance(
        new Vector2(c.Bird!.Transform.Position.X, c.Bird.Transform.Position.Z),
        new Vector2(c.Transform.Position.X, c.Transform.Position.Z));

    [Fact]
    public void Defaults_turn_one_degree_and_move_a_hundredth_per_step_facing_the_way_it_flies()
    {
        var c = Make(new Vector3(10, 30, -5), 20, 40);
        rt.Frame(0f);          // start
        rt.Frame(0.02f);       // one physics step
        float a0 = c.CurrentAngle, d0 = c.CurrentDistanceFromCenter;
        var p0 = c.Bird!.Transform.Position;
        rt.Frame(0.02f);
        // Counter-clockwise flight lowers the angle. Adding 360 before the remainder keeps the
        // expected value from going negative: 0.5 becomes 359.5.
        Assert.Equal((a0 - 1f + 360f) % 360f, c.CurrentAngle, 3);
        // The absolute value is needed because the distance may be growing or shrinking at this
        // moment.
        Assert.Equal(0.01f, MathF.Abs(c.CurrentDistanceFromCenter - d0), 4);
        var p1 = c.Bird.Transform.Position;
        Assert.Equal(30f, p1.Y, 4);
        Assert.Equal(c.CurrentDistanceFromCenter, Offset(c), 3);
        var heading = c.Bird.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(p1 - p0), heading) > 0.99f, "the bird faces its next point");
    }

    [Fact]
    public void Equal_radii_fly_a_perfect_circle_and_a_full_turn_takes_360_steps()
    {
        var c = Make(Vector3.Zero, 25, 25, dir: Direction.Clockwise);
        rt.Frame(0f);
        float start = c.CurrentAngle;
        for (int i = 0; i < 360; i++)
        {
            rt.Frame(0.02f);
            Assert.Equal(25f, Offset(c), 3);
        }
        Assert.Equal(start, c.CurrentAngle, 2);
    }

    [Fact]
    public void The_distance_swings_between_the_radii()
    {
        // At 0.01 per step the gap of 0.5 takes 50 steps, so 400 steps cross it about eight times
        // and reach both ends. The tolerance of 0.02 below is two steps.
        var c = Make(Vector3.Zero, 10, 10.5f);
        rt.Frame(0f);
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < 400; i++)
        {
            rt.Frame(0.02f);
            min = MathF.Min(min, c.CurrentDistanceFromCenter);
            max = MathF.Max(max, c.CurrentDistanceFromCenter);
        }
        Assert.InRange(min, 9.98f, 10.02f);
        Assert.InRange(max, 10.48f, 10.52f);
    }

    [Fact]
    public void Clockwise_past_359_5_lands_on_exactly_zero()
    {
        var c = Make(Vector3.Zero, 5, 5, dir: Direction.Clockwise);
        rt.Frame(0f);
        // One more degree makes 360.5. The test wants exactly 0 and not 0.5, so the overshoot is
        // dropped at the wrap.
        c.CurrentAngle = 359.5f;
        rt.Frame(0.02f);
        Assert.Equal(0f, c.CurrentAngle);
    }

    [Fact]
    public void Every_controller_takes_its_radii_from_the_first_one_but_circles_its_own_centre()
    {
        var first = Make(new Vector3(0, 20, 0), 30, 30);
        rt.Frame(0f);
        // Made after the first controller has started, so the first one already holds instance.
        // With withRanges false the two zeros are not used, and the 30 checked below can come only
        // from the first controller.
        var second = Make(new Vector3(200, 50, 200), 0, 0, withRanges: false);
        rt.Frame(0f);
        rt.Frame(0.02f);
        Assert.Same(first, FlyingNeutralController.instance);
        Assert.Same(first.RangeMax, second.RangeMax);
        Assert.Equal(30f, Offset(second), 3);
        Assert.Equal(50f, second.Bird!.Transform.Position.Y, 3);
    }
}
