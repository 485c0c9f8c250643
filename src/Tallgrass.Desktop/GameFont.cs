using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using EColor = Tallgrass.Engine.Color;

namespace Tallgrass.Desktop;

/// <summary>
/// The game's one font (Latin, Cyrillic and the game's Chinese), loaded from <c>assets/fonts</c>, never
/// from the system. Draws on screen and on quads in the world.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    public const string FileName = "Tallgrass-Sans.otf";
    public const string CharsFileName = "Tallgrass-Sans.chars.txt";
    /// <summary>Glyphs are rasterised at this height and scaled; big enough for crisp titles.</summary>
    public const int BaseSize = 48;

    public Font Font { get; }
    /// <summary>False when the file was missing or unreadable and raylib's built-in Latin font is used.</summary>
    public bool IsGameFont { get; }
    public int GlyphCount => Font.GlyphCount;

    GameFont(Font font, bool own)
    {
        Font = font;
        IsGameFont = own;
    }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    // raylib's own loader, split: rasterising and packing over a thousand glyphs takes a few hundred
    // milliseconds on one core and needs no GL context, so it starts on a worker as the run starts
    // (BeginLoading) and the window only uploads the finished atlas.
    sealed class Rasterised
    {
        public nint Glyphs, Recs;
        public Image Atlas;
        public int Count;
    }

    static Task<Rasterised?>? early;
    const int Padding = 4;

    /// <summary>Starts rasterising the game's font on a worker; <see cref="Load"/> takes the result.</summary>
    public static void BeginLoading() => early ??= Task.Run(() => Rasterise(DefaultFolder));

    static Rasterised? Rasterise(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = Codepoints(folder);
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
            // The glyphs' own pictures are only for drawing text into images, which the game never does.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Rasterised { Glyphs = (nint)glyphs, Recs = (nint)recs, Atlas = atlas, Count = codepoints.Length };
        }
    }

    public static GameFont Load(string? folder = null)
    {
        string path = Path.Combine(folder ?? DefaultFolder, FileName);
        if (!File.Exists(path))
        {
            Log.Error($"font {path} is missing; Chinese text will not show");
            return new GameFont(Raylib.GetFontDefault(), false);
        }
        Rasterised? r = null;
        bool done = false;
        if (folder == null && early != null)
        {
            // A worker that failed (the library not loaded yet, say) is done again here.
            try { r = early.Result; done = true; }
            catch (AggregateException) { }
            early = null;
        }
        if (!done) r = Rasterise(folder ?? DefaultFolder);
        var font = new Font { BaseSize = BaseSize, GlyphPadding = Padding };
        if (r != null)
        {
            font.GlyphCount = r.Count;
            font.Glyphs = (GlyphInfo*)r.Glyphs;
            font.Recs = (Rectangle*)r.Recs;
            font.Texture = Raylib.LoadTextureFromImage(r.Atlas);
            Raylib.UnloadImage(r.Atlas);
        }
        // An unreadable file gives no glyphs or no texture.
        if (r == null || font.Texture.Id == 0)
        {
            if (r != null) Raylib.UnloadFont(font);
            Log.Error($"font {path} could not be loaded; Chinese text will not show");
            return new GameFont(Raylib.GetFontDefault(), false);
        }
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Log.Info($"font {FileName}: {font.GlyphCount} glyphs, atlas {font.Texture.Width}x{font.Texture.Height}");
        return new GameFont(font, true);
    }

    /// <summary>The characters the font is loaded with: printable ASCII and those of the chars file beside it.</summary>
    public static int[] Codepoints(string folder)
    {
        string charsPath = Path.Combine(folder, CharsFileName);
        string chars = File.Exists(charsPath) ? File.ReadAllText(charsPath) : "";
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var rune in chars.EnumerateRunes())
            if (rune.Value >= 127) codepoints.Add(rune.Value);
        return codepoints.Distinct().ToArray();
    }

    /// <summary>True when the font has its own glyph for the character (missing ones draw as '?').</summary>
    public bool HasGlyph(int codepoint)
    {
        int i = Raylib.GetGlyphIndex(Font, codepoint);
        return i >= 0 && i < Font.GlyphCount && Font.Glyphs[i].Value == codepoint;
    }

    public float Spacing(float size) => SpacingFor(size);

    /// <summary>The gap the game draws between letters at a size.</summary>
    public static float SpacingFor(float size) => size / BaseSize * 0.5f;

    public Vector2 Measure(string text, float size) =>
        PadGlyphs.Any(text) ? new Vector2(WithMarks(text, Vector2.Zero, size, null), size) : Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    /// <summary>Draws text on screen with its top-left at <paramref name="pos"/> (the pad's marks among it as shapes).</summary>
    public void Draw(string text, Vector2 pos, float size, EColor color)
    {
        if (PadGlyphs.Any(text)) WithMarks(text, pos, size, color);
        else Raylib.DrawTextEx(Font, text, pos, size, Spacing(size), SceneRenderer.ToRl(color));
    }

    // A line with the pad's marks in it, run by run: drawn with a colour, only measured without. Its lambda's
    // captures live here, so text without marks allocates nothing.
    float WithMarks(string text, Vector2 pos, float size, EColor? color)
    {
        float x = 0f;
        Runs(text, size, (run, at) =>
        {
            bool mark = run.Length == 1 && Engine.Input.KeyNames.IsPadGlyph(run[0]);
            if (color is { } c)
            {
                if (mark) PadGlyphs.Draw(run[0], pos + new Vector2(at, 0f), size, c);
                else Raylib.DrawTextEx(Font, run, pos + new Vector2(at, 0f), size, Spacing(size), SceneRenderer.ToRl(c));
            }
            return mark ? size * PadGlyphs.Advance : Raylib.MeasureTextEx(Font, run, size, Spacing(size)).X;
        }, ref x);
        return x;
    }

    // Splits a line at the pad's marks: each run or mark is handed where it starts and answers how wide it was.
    void Runs(string text, float size, Func<string, float, float> each, ref float x)
    {
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && !Engine.Input.KeyNames.IsPadGlyph(text[i])) continue;
            if (i > start)
                x += each(text[start..i], x) + Spacing(size);
            if (i < text.Length) x += each(text[i].ToString(), x) + Spacing(size);
            start = i + 1;
        }
        x -= Spacing(size);
    }

    /// <summary>
    /// Draws text on a plane in the world: <paramref name="right"/> and <paramref name="up"/> are unit axes,
    /// <paramref name="size"/> the line height in world units, <paramref name="pivot"/> where
    /// <paramref name="anchor"/> sits on the text block (0..1, y from the bottom).
    /// </summary>
    public void Draw3D(string text, Vector3 anchor, Vector3 right, Vector3 up, float size, Vector2 pivot, EColor color)
    {
        float scale = size / Font.BaseSize;
        // Block size in world units, line by line.
        int lines = 1;
        float widest = 0f, line = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0f; lines++; continue; }
            line += Advance(rune.Value) * scale + Spacing(size);
        }
        widest = MathF.Max(widest, line);
        float height = lines * size;
        var topLeft = anchor - right * (widest * pivot.X) + up * (height * (1f - pivot.Y));

        byte r = EColor.ToByte(color.R), g = EColor.ToByte(color.G), b = EColor.ToByte(color.B), a = EColor.ToByte(color.A);
        Rlgl.SetTexture(Font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        float x = 0f, y = 0f;
        float tw = Font.Texture.Width, th = Font.Texture.Height;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n') { x = 0f; y += size; continue; }
            int i = Raylib.GetGlyphIndex(Font, cp);
            var glyph = Font.Glyphs[i];
            var rec = Font.Recs[i];
            if (cp != ' ' && cp != '\t')
            {
                float pad = Font.GlyphPadding;
                float gx = x + (glyph.OffsetX - pad) * scale;
                float gy = y + (glyph.OffsetY - pad) * scale;
                float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                var p0 = topLeft + right * gx - up * gy;
                var px = right * w;
                var py = up * h;
                V(p0, u0, v0);
                V(p0 - py, u0, v1);
                V(p0 - py + px, u1, v1);
                V(p0 + px, u1, v0);
            }
            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale + Spacing(size);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    float Advance(int cp)
    {
        int i = Raylib.GetGlyphIndex(Font, cp);
        return Font.Glyphs[i].AdvanceX != 0 ? Font.Glyphs[i].AdvanceX : Font.Recs[i].Width;
    }

    static void V(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (IsGameFont) Raylib.UnloadFont(Font);
    }
}
