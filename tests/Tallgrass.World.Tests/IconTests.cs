using System.IO.Compression;
using Tallgrass.World.Art;

namespace Tallgrass.World.Tests;

public class IconTests
{
    /// <summary>The pixels of one of our PNGs (no filters, one IDAT stream), so the check does not hang on a compressor's choices.</summary>
    static byte[] Pixels(byte[] png, out int width, out int height)
    {
        width = height = 0;
        using var idat = new MemoryStream();
        for (int i = 8; i < png.Length;)
        {
            int n = (png[i] << 24) | (png[i + 1] << 16) | (png[i + 2] << 8) | png[i + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, i + 4, 4);
            if (type == "IHDR")
            {
                width = (png[i + 8] << 24) | (png[i + 9] << 16) | (png[i + 10] << 8) | png[i + 11];
                height = (png[i + 12] << 24) | (png[i + 13] << 16) | (png[i + 14] << 8) | png[i + 15];
            }
            if (type == "IDAT") idat.Write(png, i + 8, n);
            i += 12 + n;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, px, y * width * 4, width * 4);
        }
        return px;
    }

    [Fact]
    public void Redrawing_the_icons_reproduces_the_committed_pictures()
    {
        string folder = Path.Combine(SoundTests.RepoRoot(), "assets", "icons");
        foreach (var name in HudIcons.Names)
        {
            var committed = Pixels(File.ReadAllBytes(Path.Combine(folder, name + ".png")), out int w, out int h);
            Assert.Equal((HudIcons.Size, HudIcons.Size), (w, h));
            Assert.True(HudIcons.Render(name).AsSpan().SequenceEqual(committed), $"{name}.png differs; rerun tools/icongen");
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
        byte Alpha(int x, int y) => px[(y * s + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(s / 2, s / 2));
        int pale = 0;
        for (int i = 0; i < px.Length; i += 4)
            if (px[i] > 230 && px[i + 1] > 220 && px[i + 2] > 200 && px[i + 3] == 255) pale++;
        Assert.InRange(pale, s * s / 20, s * s / 2);
    }
}
