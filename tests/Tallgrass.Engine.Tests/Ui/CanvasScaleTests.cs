using System.Numerics;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Engine.Tests.Ui;

public class CanvasScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1.0f, 0f, 1.0f)]
    [InlineData(1280, 720, 1.5f, 0f, 1.5f)]
    [InlineData(1280, 720, 1.5f, 1280f, 1.0f)]    // grows only as far as the layout still fits across
    [InlineData(1280, 720, 0.75f, 1280f, 0.75f)]  // shrinking is always allowed
    [InlineData(2560, 1080, 1.5f, 1280f, 2.0f)]   // a wide window has room for part of the growth
    public void A_minimum_width_caps_the_user_scale(int w, int h, float user, float minWidth, float expected)
    {
        var old = Canvas.UserScale;
        try
        {
            Canvas.UserScale = user;
            var c = new Canvas { MatchWidthOrHeight = 1f, MinWidth = minWidth };
            Assert.Equal(expected, c.ScaleFor(new Vector2(w, h)), 3);
        }
        finally { Canvas.UserScale = old; }
    }
}
