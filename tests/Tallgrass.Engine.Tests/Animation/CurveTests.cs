/*
 * Tests curve evaluation by itself, with no animator or runtime involved. Curves are built from
 * keys or through the helper methods and then sampled at times where the result is easy to
 * calculate, including times outside the keys.
 */
using Tallgrass.Engine.Animation;

namespace Tallgrass.Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(CurveMode.Linear)]
    [InlineData(CurveMode.Smooth)]
    public void Evaluates_to_each_key_and_holds_the_ends(CurveMode mode)
    {
        // The tangents differ from the straight slopes, so smooth mode bends between the keys but
        // must still pass through each one.
        var c = new Curve(mode, new Keyframe(0f, 1f, 0f, 2f), new Keyframe(1f, 3f, 1f, -1f), new Keyframe(2.5f, -2f));
        Assert.Equal(1f, c.Evaluate(0f), 5);
        Assert.Equal(3f, c.Evaluate(1f), 5);
        Assert.Equal(-2f, c.Evaluate(2.5f), 5);
        Assert.Equal(1f, c.Evaluate(-10f), 5);
        Assert.Equal(-2f, c.Evaluate(99f), 5);
        // NaN compares false with every number, so it needs a defined result: the first key's
        // value.
        Assert.Equal(1f, c.Evaluate(float.NaN), 5);
    }

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1.5f, 6f)]
    [InlineData(1.75f, 4f)]
    public void Linear_interpolates_straight_between_keys(float t, float expected)
    {
        // The second segment falls from 10 to 2, so time 1.75 gives 10 - 0.75 × 8 = 4.
        var c = Curve.Linear((0f, 0f), (1f, 10f), (2f, 2f));
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        var c = Curve.Linear((1f, 10f), (0f, 0f));
        Assert.Equal(5f, c.Evaluate(0.5f), 4);
    }

    [Fact]
    public void Hermite_follows_tangents()
    {
        // Tangents equal to the chord's slope make the cubic a straight line.
        var straight = new Curve(CurveMode.Smooth, new Keyframe(0f, 0f, 2f, 2f), new Keyframe(2f, 4f, 2f, 2f));
        Assert.Equal(1f, straight.Evaluate(0.5f), 4);
        Assert.Equal(3f, straight.Evaluate(1.5f), 4);

        // Flat tangents: slow at both ends, half way at the middle, symmetric.
        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        // With flat tangents the cubic is 3t² - 2t³, which at 0.1 gives 0.028.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.Equal(1f - ease.Evaluate(0.2f), ease.Evaluate(0.8f), 4);

        // A steep outgoing tangent overshoots above the straight line early on.
        var steep = new Curve(CurveMode.Smooth, new Keyframe(0f, 0f, 0f, 5f), new Keyframe(1f, 1f));
        // At 0.2 the outgoing tangent alone contributes 5 × 0.128 = 0.64.
        Assert.True(steep.Evaluate(0.2f) > 0.2f);
    }

    [Fact]
    public void Helpers_make_the_expected_shapes()
    {
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(123f));
        // A curve without keys evaluates to 0 rather than failing.
        Assert.Equal(0f, new Curve().Evaluate(1f));

        var smooth = Curve.Smooth((0f, 0f), (1f, 1f), (2f, 0f));
        Assert.Equal(1f, smooth.Evaluate(1f), 5);
        Assert.True(smooth.Evaluate(0.5f) is > 0f and < 1f);

        var wave = Curve.Sine(period: 2f, amplitude: 3f, offset: 1f);
        Assert.Equal(1f, wave.Evaluate(0f), 3);
        // A quarter of the period is the peak, 1 + 3 = 4; three quarters is the trough, 1 - 3 =
        // -2.
        Assert.Equal(4f, wave.Evaluate(0.5f), 2);
        Assert.Equal(-2f, wave.Evaluate(1.5f), 2);
    }
}
