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

    [Theory]
    [InlineData(1280, 720, 1f, 1f, 0f, 1f)]
    [InlineData(1280, 720, 2f, 1f, 0f, 2f)]        // a 1280×720 window on a display at 200 %: text as big to the eye
    [InlineData(1280, 720, 1.5f, 1.25f, 0f, 1.875f)] // and the player's size on top
    [InlineData(1280, 720, 2f, 1.5f, 0f, 2f)]      // together never past the largest size the layouts are made for
    [InlineData(2560, 1440, 2f, 1f, 0f, 2f)]       // a window sized for the display: the window's own growth already
    [InlineData(2560, 1440, 2f, 1.25f, 0f, 2.5f)]
    [InlineData(3840, 2160, 1.5f, 1f, 0f, 3f)]     // the window's growth wins when it is the larger
    [InlineData(1280, 720, 2f, 2f, 1100f, 1.1636f)] // whatever is asked, the layout still fits across
    [InlineData(1280, 720, 0.5f, 1f, 0f, 1f)]      // never below the window's own size
    [InlineData(640, 360, 1f, 1f, 0f, 0.5f)]       // an ordinary display: a small window shrinks the interface, as ever
    [InlineData(640, 360, 2f, 1f, 0f, 1f)]
    [InlineData(1280, 720, 10f, 1f, 0f, 2f)]
    [InlineData(1280, 720, 1f, 2f, 0f, 2f)]        // the player's largest size alone, as before
    [InlineData(1280, 720, float.NaN, 1f, 0f, 1f)]
    public void The_displays_content_scale_and_the_players_size_combine(int w, int h, float dpi, float user, float minWidth, float expected)
    {
        var (oldUser, oldDpi) = (Canvas.UserScale, Canvas.WindowScale);
        try
        {
            (Canvas.UserScale, Canvas.WindowScale) = (user, dpi);
            var c = new Canvas { MatchWidthOrHeight = 1f, MinWidth = minWidth };
            Assert.Equal(expected, c.ScaleFor(new Vector2(w, h)), 3);
        }
        finally { (Canvas.UserScale, Canvas.WindowScale) = (oldUser, oldDpi); }
    }
}
