using static Tallgrass.World.Art.Sdf;

namespace Tallgrass.World.Art;

/// <summary>
/// The game's own icon (window, desktop entry, Windows program): the golden spotted cat's head in tall grass
/// under a summer sky, on a rounded tile. Drawn from signed distances, so every size is sharp and repeats.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes of the desktop's icon theme; the window and the Windows icon take some of them.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    static readonly Vector3 SkyTop = Hex(0x6FB6E4), SkyLow = Hex(0xD4ECF2), Hills = Hex(0x7DB04A), Ground = Hex(0x3F7F2A);
    static readonly Vector3 Fur = Hex(0xE9B343), FurLight = Hex(0xF7D27A), Rim = Hex(0x6B4216), Spot = Hex(0x5A3612);
    static readonly Vector3 Muzzle = Hex(0xFBF0D6), Nose = Hex(0x7A3E2C), EarInside = Hex(0xB77A48), Eye = Hex(0xB9C43A);
    static readonly Vector3 Blade = Hex(0x4C9A2E), BladeLight = Hex(0x8CCB4E);

    static Vector3 Hex(uint c) => new(((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f);

    /// <summary>RGBA pixels, rows top to bottom.</summary>
    public static byte[] Render(int size)
    {
        var px = new byte[size * size * 4];
        // Small sizes keep their edges crisp; large ones soft.
        float aa = MathF.Max(1.2f / size, 0.0025f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                float tile = Box(p, Vector2.Zero, new Vector2(0.72f)) - 0.22f;
                float alpha = Cover(tile, aa);
                if (alpha <= 0f) continue;
                var c = Pixel(p, aa);
                // A thin darker edge holds the tile against light panels and dark ones alike.
                c = Vector3.Lerp(c, c * 0.7f, Cover(-(tile + 0.035f), aa) * 0.8f);
                Put(px, (y * size + x) * 4, c, alpha);
            }
        return px;
    }

    public static byte[] Png(int size)
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(Render(size), size, size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    static Vector3 Pixel(Vector2 p, float aa)
    {
        // Sky, a far line of hills, the grass.
        var c = Vector3.Lerp(SkyLow, SkyTop, Math.Clamp((p.Y + 0.1f) / 1.0f, 0f, 1f));
        float hills = p.Y + 0.28f - 0.06f * MathF.Sin(p.X * 3.1f + 0.6f);
        c = Vector3.Lerp(c, Hills, Cover(hills, aa));
        c = Vector3.Lerp(c, Ground, Cover(p.Y + 0.5f, aa * 6f) * 0.7f);

        c = Head(c, (p - new Vector2(0f, 0.06f)) / HeadScale, aa / HeadScale);

        // Tall grass in front of the neck and the lower tile (no blade reaches above -0.3).
        for (int i = 0; i < 26 && p.Y < -0.3f; i++)
        {
            // A back row (even) and a front row (odd), shifted half a blade.
            float bx = -0.9f + (i / 2) * 0.15f + (i % 2) * 0.075f + 0.03f * MathF.Sin(i * 2.3f);
            float top = -0.46f - 0.16f * MathF.Abs(MathF.Sin(i * 1.7f + 0.4f)) + (i % 4 == 1 ? 0.1f : 0f) - (i % 2) * 0.08f;
            float lean = 0.08f * MathF.Sin(i * 1.3f);
            // A blade: a thin triangle from a base 0.09 wide to its tip.
            float t = Math.Clamp((p.Y + 1f) / (top + 1f), 0f, 1f);
            float half = 0.055f * (1f - t);
            float dx = MathF.Abs(p.X - (bx + lean * t)) - half;
            float blade = MathF.Max(dx, p.Y - top);
            var col = Vector3.Lerp(Blade, BladeLight, t * 0.8f);
            c = Vector3.Lerp(c, col * (i % 2 == 0 ? 1f : 0.85f), Cover(blade, aa));
        }
        return c;
    }

    const float HeadScale = 1.14f;

    /// <summary>The cat's head, centred at the origin of <paramref name="p"/>.</summary>
    static Vector3 Head(Vector3 c, Vector2 p, float aa)
    {
        var head = Vector2.Zero;
        // Ears behind the head, their insides darker.
        foreach (float side in new[] { -1f, 1f })
        {
            var ear = head + new Vector2(0.4f * side, 0.4f);
            float dEar = Circle(p, ear, 0.17f);
            c = Vector3.Lerp(c, Rim, Cover(dEar, aa));
            c = Vector3.Lerp(c, Fur, Cover(dEar + 0.04f, aa));
            c = Vector3.Lerp(c, EarInside, Cover(Circle(p, ear + new Vector2(-0.02f * side, -0.02f), 0.085f), aa));
        }
        // The face: a broad skull and full cheeks, lit from above.
        float face = Union(Ellipse(p, head + new Vector2(0f, 0.05f), new Vector2(0.5f, 0.44f)),
            Union(Circle(p, head + new Vector2(-0.22f, -0.16f), 0.32f), Circle(p, head + new Vector2(0.22f, -0.16f), 0.32f)));
        c = Vector3.Lerp(c, Rim, Cover(face, aa));
        var fur = Vector3.Lerp(Fur, FurLight, Math.Clamp((p.Y - head.Y) * 1.2f + 0.2f, 0f, 1f) * 0.6f);
        c = Vector3.Lerp(c, fur, Cover(face + 0.035f, aa));
        // Spots on the brow and the cheeks.
        ReadOnlySpan<Vector3> spots =
        [
            new(-0.07f, 0.36f, 0.05f), new(0.09f, 0.33f, 0.045f), new(0.01f, 0.24f, 0.035f), new(-0.2f, 0.3f, 0.035f), new(0.23f, 0.28f, 0.035f),
            new(-0.38f, 0.08f, 0.045f), new(0.38f, 0.1f, 0.045f), new(-0.42f, -0.08f, 0.035f), new(0.42f, -0.06f, 0.035f), new(-0.32f, -0.22f, 0.035f), new(0.33f, -0.2f, 0.035f),
        ];
        foreach (var s in spots) c = Vector3.Lerp(c, Spot, Cover(Circle(p, head + new Vector2(s.X, s.Y), s.Z), aa));
        // Eyes: amber-green almonds with a dark rim and a slit pupil.
        foreach (float side in new[] { -1f, 1f })
        {
            var e = head + new Vector2(0.19f * side, 0.08f);
            float almond = MathF.Max(Circle(p, e + new Vector2(0f, -0.05f), 0.1f), Circle(p, e + new Vector2(0f, 0.05f), 0.1f));
            c = Vector3.Lerp(c, Rim, Cover(almond - 0.02f, aa));
            c = Vector3.Lerp(c, Eye, Cover(almond, aa));
            c = Vector3.Lerp(c, Hex(0x1A1208), Cover(Ellipse(p, e, new Vector2(0.022f, 0.05f)), aa));
        }
        // The muzzle, the nose and the mouth.
        var m = head + new Vector2(0f, -0.2f);
        float muzzle = Union(Circle(p, m + new Vector2(-0.1f, 0f), 0.14f), Circle(p, m + new Vector2(0.1f, 0f), 0.14f));
        c = Vector3.Lerp(c, Muzzle, Cover(muzzle, aa));
        float nose = MathF.Max(MathF.Max(p.Y - (m.Y + 0.12f), MathF.Abs(p.X) * 1.3f - (p.Y - (m.Y + 0.01f))), -1f) - 0.01f;
        c = Vector3.Lerp(c, Nose, Cover(nose, aa));
        float mouth = Union(Segment(p, m + new Vector2(0f, 0.03f), m + new Vector2(0f, -0.06f), 0.012f),
            Union(Segment(p, m + new Vector2(0f, -0.06f), m + new Vector2(-0.08f, -0.03f), 0.013f), Segment(p, m + new Vector2(0f, -0.06f), m + new Vector2(0.08f, -0.03f), 0.013f)));
        c = Vector3.Lerp(c, Rim, Cover(mouth, aa));

        return c;
    }
}
