namespace Tallgrass.Engine.Ui;

/// <summary>
/// A picture made at run time (a downloaded banner): RGBA bytes, rows from the top. Put it in
/// <see cref="UiImage.Texture"/>; the window uploads it once, on the game thread, when it is first drawn.
/// </summary>
public sealed class UiPicture
{
    public UiPicture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"a {width}x{height} picture needs {(long)width * height * 4} bytes, not {rgba.Length}");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}
