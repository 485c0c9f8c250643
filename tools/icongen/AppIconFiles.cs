using Tallgrass.World.Art;

/// <summary>The game's icon as files: the desktop's icon theme folders and a Windows .ico of PNG images.</summary>
static class AppIconFiles
{
    /// <summary>The sizes Windows picks from for the program's icon (Explorer, the task bar, the title bar).</summary>
    static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    public static List<string> WriteAll(string folder)
    {
        var files = new List<string>();
        foreach (int size in AppIcon.Sizes)
        {
            string dir = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, "tallgrass.png");
            File.WriteAllBytes(path, AppIcon.Png(size));
            files.Add(path);
        }
        string ico = Path.Combine(folder, "tallgrass.ico");
        File.WriteAllBytes(ico, Ico(IcoSizes.Select(s => (s, AppIcon.Png(s))).ToList()));
        files.Add(ico);
        return files;
    }

    /// <summary>An .ico whose images are PNGs (read by Windows Vista and later): a header, one entry per image, the images.</summary>
    static byte[] Ico(List<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }
}
