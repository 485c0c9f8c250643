/*
 * Decodes an image file through Raylib into a managed byte array, so pixels can be read by
 * coordinate after the native image is freed.
 */
using Raylib_cs;

namespace Tallgrass.Desktop;

/// <summary>The pixels of a PNG (screenshots), RGBA rows from the top, for checks and tools.</summary>
public sealed unsafe class ScreenImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    ScreenImage(int w, int h, byte[] rgba) { Width = w; Height = h; Rgba = rgba; }

    /// <summary>Reads a PNG; null when it is missing or unreadable.</summary>
    public static ScreenImage? Load(string path)
    {
        if (!File.Exists(path)) return null;
        var img = Raylib.LoadImage(path);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            // Converts whatever pixel format the file had to four bytes per pixel, which the
            // buffer size below relies on. This native array is separate from the image and needs
            // its own unload.
            var colors = Raylib.LoadImageColors(img);
            var bytes = new byte[img.Width * img.Height * 4];
            fixed (byte* dst = bytes) Buffer.MemoryCopy(colors, dst, bytes.Length, bytes.Length);
            Raylib.UnloadImageColors(colors);
            return new ScreenImage(img.Width, img.Height, bytes);
        }
        finally { Raylib.UnloadImage(img); }
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Coordinates outside the image read the nearest edge pixel.
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
            // With Width 10, (3, 2) gives (2 * 10 + 3) * 4 = 92; alpha, at i + 3, is not returned.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    /// <summary>
    /// The weights sum to 1, so the result keeps the 0 to 255 scale of the channels.
    /// </summary>
    public static float Luma((byte R, byte G, byte B) c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
