using static Tallgrass.World.Art.Sdf;

namespace Tallgrass.World.Art;

/// <summary>
/// The HUD's button pictures, drawn from signed-distance shapes: a round badge in the world's warm
/// palette with a pale glyph. Same code, same pixels: the PNGs in assets/icons are made by tools/icongen.
/// </summary>
public static class HudIcons
{
    public static readonly string[] Names = ["eat", "drink", "tame", "breed", "attack", "jump", "grab", "sleep", "ally", "baby",
        "lvl_locked", "lvl_opened", "lvl_completed", "lock", "tick", "coin", "crit_locked", "crit_unlocked"];

    /// <summary>The HUD asks for taming and breeding as "ally" and "baby".</summary>
    static string Canonical(string name) => name switch { "ally" => "tame", "baby" => "breed", _ => name };
    public const int Size = 128;

    /// <summary>Badge colour per icon.</summary>
    static Vector3 Badge(string name) => name switch
    {
        "eat" => Hex(0xC8643C),
        "drink" => Hex(0x3C8CB4),
        "tame" => Hex(0xD0648C),
        "breed" => Hex(0xB4508C),
        "attack" => Hex(0xB43C32),
        "jump" => Hex(0x5A9A3C),
        "grab" => Hex(0xA07840),
        "sleep" => Hex(0x4A4A8C),
        // The level buttons: grey when locked, warm gold when open, green when done.
        "lvl_locked" or "lock" or "crit_locked" => Hex(0x646C76),
        "lvl_opened" => Hex(0xD8982C),
        "lvl_completed" or "tick" => Hex(0x4E9A48),
        "coin" => Hex(0xE0A82A),
        "crit_unlocked" => Hex(0xD0502C),
        _ => Hex(0x808080),
    };

    static Vector3 Hex(uint c) => new(((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f);

    /// <summary>RGBA pixels of one icon, rows top to bottom.</summary>
    public static byte[] Render(string name, int size = Size)
    {
        name = Canonical(name);
        var glyph = Glyph(name);
        var badge = Badge(name);
        var rim = badge * 0.62f;
        var light = Vector3.Min(badge * 1.22f + new Vector3(0.05f), Vector3.One);
        var ink = new Vector3(1f, 0.97f, 0.9f);
        var px = new byte[size * size * 4];
        float aa = 1.5f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Coordinates -1..1, y up.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                float dBadge = p.Length() - 0.94f;
                float aBadge = Cover(dBadge, aa);
                if (aBadge <= 0f) continue;
                // Rim, then a lighter top half for a soft bevel.
                float rimK = Cover(-(dBadge + 0.09f), aa);
                var col = Vector3.Lerp(light, badge, Math.Clamp(0.5f - p.Y * 0.6f, 0f, 1f));
                col = Vector3.Lerp(col, rim, rimK);
                float dg = glyph(p);
                // A dark shadow under the glyph, then the glyph.
                float sh = Cover(glyph(p + new Vector2(-0.03f, 0.05f)), aa * 3f) * 0.35f;
                col = Vector3.Lerp(col, col * 0.45f, sh);
                col = Vector3.Lerp(col, ink, Cover(dg, aa));
                Put(px, (y * size + x) * 4, col, aBadge);
            }
        return px;
    }

    public static byte[] Png(string name, int size = Size)
    {
        // stb's writer: no timestamps or text chunks, and its own compressor, so the bytes repeat on any machine.
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(Render(name, size), size, size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static List<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var n in Names)
        {
            var path = Path.Combine(folder, n + ".png");
            File.WriteAllBytes(path, Png(n));
            files.Add(path);
        }
        return files;
    }

    #region Shapes (signed distances: negative inside)
    static float Heart(Vector2 p, Vector2 c, float s)
    {
        // Two lobes and a point: circles joined by a rotated square.
        var q = (p - c) / s;
        float lobes = Union(Circle(q, new(-0.27f, 0.12f), 0.32f), Circle(q, new(0.27f, 0.12f), 0.32f));
        var r = new Vector2((q.X + q.Y + 0.14f) * 0.7071f, (q.Y - q.X + 0.14f) * 0.7071f);
        float tip = Box(r, new Vector2(-0.0f, 0f), new Vector2(0.33f, 0.33f));
        return Union(lobes, tip) * s;
    }

    static Func<Vector2, float> Glyph(string name) => name switch
    {
        // A drumstick: meat and a bone end.
        "eat" => p => Union(Union(Union(Circle(p, new(-0.12f, 0.14f), 0.36f), Circle(p, new(0.02f, 0.0f), 0.3f)),
                Segment(p, new(0.05f, -0.05f), new(0.34f, -0.34f), 0.1f)),
            Union(Circle(p, new(0.44f, -0.27f), 0.11f), Circle(p, new(0.27f, -0.44f), 0.11f))),
        // A drop.
        "drink" => p =>
        {
            float body = Circle(p, new(0f, -0.16f), 0.34f);
            // The point: two slanted sides meeting above the bulb.
            float cone = MathF.Max(MathF.Max(MathF.Abs(p.X) * 0.9f + (p.Y - 0.56f) * 0.45f, p.Y - 0.56f), -(p.Y + 0.1f));
            return Union(body, cone);
        },
        "tame" => p => Heart(p, new(0f, 0f), 1.05f),
        "breed" => p => Union(Heart(p, new(-0.14f, 0.06f), 0.85f), Heart(p, new(0.36f, -0.3f), 0.45f)),
        // Three claw marks.
        "attack" => p => Union(Union(Segment(p, new(-0.42f, 0.36f), new(-0.12f, -0.42f), 0.075f), Segment(p, new(-0.1f, 0.46f), new(0.18f, -0.38f), 0.075f)),
            Segment(p, new(0.24f, 0.4f), new(0.46f, -0.26f), 0.07f)),
        // An arrow leaping up and over.
        "jump" => p =>
        {
            float shaft = Segment(p, new(0f, -0.42f), new(0f, 0.1f), 0.1f);
            float head = MathF.Max(MathF.Max(p.Y - 0.52f, -(p.Y - 0.02f)), MathF.Abs(p.X) - (0.52f - p.Y) * 0.8f);
            float ground = Segment(p, new(-0.38f, -0.58f), new(0.38f, -0.58f), 0.05f);
            return Union(Union(shaft, head), ground);
        },
        // A paw print.
        "grab" => p => Union(Union(Circle(p, new(0f, -0.2f), 0.28f), Circle(p, new(-0.38f, 0.12f), 0.12f)),
            Union(Union(Circle(p, new(-0.14f, 0.34f), 0.13f), Circle(p, new(0.14f, 0.34f), 0.13f)), Circle(p, new(0.38f, 0.12f), 0.12f))),
        // A crescent moon and a little z.
        "sleep" => p => Union(Subtract(Circle(p, new(-0.1f, -0.02f), 0.5f), Circle(p, new(0.12f, 0.14f), 0.42f)),
            Union(Union(Segment(p, new(0.22f, 0.46f), new(0.5f, 0.46f), 0.04f), Segment(p, new(0.5f, 0.46f), new(0.22f, 0.2f), 0.04f)),
                Segment(p, new(0.22f, 0.2f), new(0.5f, 0.2f), 0.04f))),
        "lock" => p => Lock(p, Vector2.Zero, 1f),
        "tick" => p => Tick(p, Vector2.Zero, 1f),
        // A coin seen face on: a rim and a star struck in the middle.
        "coin" => p => Union(Subtract(Circle(p, Vector2.Zero, 0.52f), Circle(p, Vector2.Zero, 0.42f)), Star(p, Vector2.Zero, 0.55f)),
        "crit_unlocked" => p => Star(p, Vector2.Zero, 1f),
        "crit_locked" => p => Union(Subtract(Star(p, new(-0.1f, 0.1f), 0.8f), Circle(p, new(0.3f, -0.3f), 0.36f)), Lock(p, new(0.3f, -0.3f), 0.45f)),
        // Level plates keep their upper part for the number: the state sits small below it.
        "lvl_locked" => p => Lock(p, new(0f, -0.46f), 0.6f),
        "lvl_completed" => p => Tick(p, new(0f, -0.52f), 0.5f),
        "lvl_opened" => p => Play(p, new(0f, -0.52f), 0.42f),
        _ => p => Circle(p, Vector2.Zero, 0.3f),
    };

    static float Lock(Vector2 p, Vector2 c, float s)
    {
        var q = (p - c) / s;
        float shackle = Subtract(Subtract(Circle(q, new(0f, 0.12f), 0.3f), Circle(q, new(0f, 0.12f), 0.18f)), q.Y - 0.12f);
        float legs = Union(Box(q, new(-0.24f, 0.02f), new(0.06f, 0.12f)), Box(q, new(0.24f, 0.02f), new(0.06f, 0.12f)));
        float body = Subtract(Box(q, new(0f, -0.24f), new(0.38f, 0.26f)), Circle(q, new(0f, -0.2f), 0.07f));
        return Union(Union(shackle, legs), body) * s;
    }

    static float Tick(Vector2 p, Vector2 c, float s)
    {
        var q = (p - c) / s;
        return Union(Segment(q, new(-0.4f, 0.02f), new(-0.12f, -0.3f), 0.11f), Segment(q, new(-0.12f, -0.3f), new(0.42f, 0.36f), 0.11f)) * s;
    }

    static float Play(Vector2 p, Vector2 c, float s)
    {
        var q = (p - c) / s;
        // A triangle pointing right.
        float d = MathF.Max(MathF.Max(-(q.X + 0.3f), q.X * 0.87f + MathF.Abs(q.Y) - 0.3f), -1f);
        return d * s;
    }

    static float Star(Vector2 p, Vector2 c, float s)
    {
        // A four-pointed burst: two thin diamonds crossed.
        var q = (p - c) / s;
        // Half length 0.6, half width 0.17 each, as rough distances.
        float a = (MathF.Abs(q.X) / 0.6f + MathF.Abs(q.Y) / 0.17f - 1f) * 0.16f;
        float b = (MathF.Abs(q.Y) / 0.6f + MathF.Abs(q.X) / 0.17f - 1f) * 0.16f;
        return MathF.Min(MathF.Min(a, b), Circle(q, Vector2.Zero, 0.2f)) * s;
    }
    #endregion
}
