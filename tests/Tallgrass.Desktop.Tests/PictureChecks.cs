/*
 * Reduces a screenshot, or a part of it, to a few numbers that tests can hold against limits. The
 * methods keep no state and read pixels through the image's indexer. The box methods clip to the
 * picture and leave out the right and bottom edges, while Around reads its square unclipped.
 */
using Tallgrass.Desktop;

namespace Tallgrass.Desktop.Tests;

/// <summary>Pixel statistics over a screenshot: what a player would notice, without golden images.</summary>
public static class PictureChecks
{
    public static (float Mean, float StdDev, int Distinct) Stats(ScreenImage img)
    {
        // Samples every second pixel in both directions, about a quarter of the picture.
        double sum = 0, sq = 0;
        var distinct = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var c = img[x, y];
                float l = ScreenImage.Luma(c);
                sum += l; sq += l * l;
                // Drops the low two bits of each channel, so near shades count as one colour: 200
                // and 203 both give 50, 204 gives 51.
                distinct.Add((c.R >> 2) << 12 | (c.G >> 2) << 6 | (c.B >> 2));
            }
        int n = (img.Width / 2) * (img.Height / 2);
        double mean = sum / n;
        // Rounding can push the variance of a flat picture just below zero, and its root would be
        // NaN.
        return ((float)mean, (float)Math.Sqrt(Math.Max(0, sq / n - mean * mean)), distinct.Count);
    }

    /// <summary>Mean colour of a small square around a pixel.</summary>
    public static (float R, float G, float B) Around(ScreenImage img, (int X, int Y) p, int radius = 2)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                var c = img[p.X + dx, p.Y + dy];
                r += c.R; g += c.G; b += c.B; n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// The weights add up to 1, so the result stays on the channels' own scale.
    /// </summary>
    public static float Luma((float R, float G, float B) c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    public static float Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Counts near-white and near-black pixels in a box (letters and their outline).</summary>
    public static (int Bright, int Dark) Ink(ScreenImage img, int x0, int y0, int x1, int y1)
    {
        int bright = 0, dark = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
            {
                var c = img[x, y];
                // Testing the weakest channel keeps strong colours out: yellow (255, 255, 0) is
                // not bright.
                if (Math.Min(c.R, Math.Min(c.G, c.B)) > 225) bright++;
                if (Math.Max(c.R, Math.Max(c.G, c.B)) < 90) dark++;
            }
        return (bright, dark);
    }

    public static float MeanLuma(ScreenImage img, int x0, int y0, int x1, int y1)
    {
        double s = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++) { s += ScreenImage.Luma(img[x, y]); n++; }
        // A box wholly outside the picture gives 0, the same as a black one.
        return n == 0 ? 0 : (float)(s / n);
    }
}
