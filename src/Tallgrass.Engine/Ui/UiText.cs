namespace Tallgrass.Engine.Ui;

/// <summary>
/// A text label. Line breaks ("\n") always break; with <see cref="Wrap"/> the drawer also breaks lines at
/// the rectangle's width. Font size is in canvas units.
/// </summary>
public sealed class UiText : UiGraphic
{
    [field: Configured] public string Text { get; set => field = value ?? ""; } = "";
    [field: Configured] public float FontSize { get; set; } = 24f;
    [field: Configured] public UiAlignment Alignment { get; set; } = UiAlignment.MiddleCenter;
    [field: Configured] public bool Wrap { get; set; } = true;
    /// <summary>Draw a dark outline round the glyphs (readable over the landscape).</summary>
    [field: Configured] public bool Outline { get; set; }
    [field: Configured] public bool Shadow { get; set; }
    [field: Configured] public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);
    [field: Configured] public float LineSpacing { get; set; } = 1f;
    /// <summary>Font name the desktop resolves; null for the game's default font.</summary>
    [field: Configured] public string? Font { get; set; }
    [field: Configured] public bool Bold { get; set; }

    public UiText() => RaycastTarget = false;

    /// <summary>Font size in window pixels from the last layout.</summary>
    public float ScreenFontSize => FontSize * Rect.ScreenScale.Y;

    /// <summary>
    /// Breaks the text into lines: at every "\n", and (with <see cref="Wrap"/>) where a line would grow wider
    /// than <paramref name="maxWidth"/> by the given measure. Words are kept whole unless one word alone is
    /// too wide; CJK text, which has no spaces, breaks between characters.
    /// </summary>
    public List<string> BreakLines(Func<string, float> measure, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var raw in (Text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            if (!Wrap || maxWidth <= 0f || measure(raw) <= maxWidth) { lines.Add(raw); continue; }
            var line = "";
            int i = 0;
            while (i < raw.Length)
            {
                // Next token: a word with its trailing spaces, or a single wide (CJK) character.
                int j = i;
                if (IsWide(raw[j])) j++;
                else
                {
                    while (j < raw.Length && raw[j] != ' ' && !IsWide(raw[j])) j++;
                    while (j < raw.Length && raw[j] == ' ') j++;
                }
                var token = raw[i..j];
                if (line.Length > 0 && measure((line + token).TrimEnd()) > maxWidth)
                {
                    lines.Add(line.TrimEnd());
                    line = "";
                }
                if (line.Length == 0 && measure(token.TrimEnd()) > maxWidth && token.Length > 1)
                {
                    // One word wider than the box: split it by characters.
                    foreach (var ch in token)
                    {
                        if (line.Length > 0 && measure(line + ch) > maxWidth) { lines.Add(line); line = ""; }
                        line += ch;
                    }
                }
                else line += token;
                i = j;
            }
            lines.Add(line.TrimEnd());
        }
        return lines;
    }

    static bool IsWide(char c) => c >= '\u2E80';
}
