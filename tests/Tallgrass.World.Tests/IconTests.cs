/*
 * Checks that the HUD icons drawn by HudIcons match the pictures committed under assets/icons, and
 * that three of them look like badges. Both tests work on raw RGBA bytes, four to a pixel, row by
 * row; Pixels decodes a committed PNG into that form.
 */
using Tallgrass.World.Art;

namespace Tallgrass.World.Tests;

public class IconTests
{
    static byte[] Pixels(byte[] png, out int width, out int height)
    {
        var image = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        (width, height) = (image.Width, image.Height);
        return image.Data;
    }

    [Fact]
    public void Redrawing_the_icons_reproduces_the_committed_pictures()
    {
        string folder = Path.Combine(SoundTests.RepoRoot(), "assets", "icons");
        foreach (var name in HudIcons.Names)
        {
            var committed = Pixels(File.ReadAllBytes(Path.Combine(folder, name + ".png")), out int w, out int h);
            Assert.Equal((HudIcons.Size, HudIcons.Size), (w, h));
            // Pixels are compared before file bytes, so a changed drawing is told apart from a
            // changed PNG encoding of the same drawing.
            Assert.True(HudIcons.Render(name).AsSpan().SequenceEqual(committed), $"{name}.png differs; rerun tools/icongen");
            Assert.True(HudIcons.Png(name).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, name + ".png"))),
                $"{name}.png is not what the generator writes, byte for byte; rerun tools/icongen");
        }
    }

    [Theory]
    [InlineData("eat")]
    [InlineData("drink")]
    [InlineData("sleep")]
    public void An_icon_is_a_round_badge_with_a_pale_glyph(string name)
    {
        var px = HudIcons.Render(name);
        int s = HudIcons.Size;
        // Alpha is the fourth byte of a pixel. The corner must be clear and the middle solid, as
        // on a round badge.
        byte Alpha(int x, int y) => px[(y * s + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(s / 2, s / 2));
        int pale = 0;
        for (int i = 0; i < px.Length; i += 4)
            if (px[i] > 230 && px[i + 1] > 220 && px[i + 2] > 200 && px[i + 3] == 255) pale++;
        // The pale glyph covers 5% to 50% of the square: for a size of 100, between 500 and 5000
        // pixels.
        Assert.InRange(pale, s * s / 20, s * s / 2);
    }
}
