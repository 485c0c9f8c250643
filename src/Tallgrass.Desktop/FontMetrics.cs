using Raylib_cs;

namespace Tallgrass.Desktop;

/// <summary>
/// The game font's text widths without a window or a graphics card: the glyph advances raylib's loader gives the
/// drawn font (read from the same file, at <see cref="GameFont.BaseSize"/>, for the same characters), added up the
/// way <c>MeasureTextEx</c> adds them. Layout checks measure with it; a window test holds it to the drawn font.
/// </summary>
public sealed unsafe class FontMetrics
{
    readonly Dictionary<int, int> advance;
    readonly int fallback;

    FontMetrics(Dictionary<int, int> advance)
    {
        this.advance = advance;
        // A character the font lacks is drawn as '?', and measured as one.
        fallback = advance.GetValueOrDefault('?');
    }

    public static FontMetrics Load(string? folder = null)
    {
        folder ??= GameFont.DefaultFolder;
        var bytes = File.ReadAllBytes(Path.Combine(folder, GameFont.FileName));
        var codepoints = GameFont.Codepoints(folder);
        var advance = new Dictionary<int, int>(codepoints.Length);
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, GameFont.BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException($"the font {GameFont.FileName} could not be read");
            try
            {
                for (int i = 0; i < codepoints.Length; i++) advance[glyphs[i].Value] = glyphs[i].AdvanceX;
            }
            finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        }
        return new FontMetrics(advance);
    }

    /// <summary>True when the atlas is loaded with the character (any other draws as '?').</summary>
    public bool Has(int codepoint) => advance.ContainsKey(codepoint);

    /// <summary>The width of the widest line of <paramref name="text"/> at <paramref name="size"/>, as the drawn font measures it.</summary>
    public float Width(string text, float size)
    {
        if (text.Length == 0) return 0f;
        int widest = 0, line = 0, chars = 0, mostChars = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            chars++;
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                chars = 0;
            }
            else if (Tallgrass.Engine.Input.KeyNames.IsPadGlyph(rune.Value)) line += (int)(GameFont.BaseSize * PadGlyphs.Advance);
            else line += advance.TryGetValue(rune.Value, out int a) ? a : fallback;
            mostChars = Math.Max(mostChars, chars);
        }
        widest = Math.Max(widest, line);
        return widest * (size / GameFont.BaseSize) + (mostChars - 1) * GameFont.SpacingFor(size);
    }
}
