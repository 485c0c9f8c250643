using System.Numerics;
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game.Tests.Ui;

/// <summary>
/// Checks a shown screen as laid out now: every widget a player can press lies inside the window and clear of
/// every other one, and every text fits its box (measured as the drawn font measures it). Screens, window sizes
/// and interface sizes are the caller's: <see cref="Sweep"/> runs a set of them and gathers every fault.
/// </summary>
public static class LayoutLint
{
    /// <summary>The windows every screen is checked in: 16:9 small and large, and 4:3.</summary>
    public static readonly (int Width, int Height)[] Windows = [(1280, 720), (1920, 1080), (1024, 768)];

    /// <summary>The interface sizes every screen is checked at: the usual one and the largest allowed.</summary>
    public static float[] Scales => [GameSettings.UiScale.Min, 1f, 1.5f, GameSettings.UiScale.Max];

    /// <summary>Letter widths of the game font, read once (no window needed).</summary>
    public static Func<string, float, float> Measure => (metrics ??= FontMetrics.Load()).Width;
    static FontMetrics? metrics;

    /// <summary>Slack for rounding, in window pixels (bounds) and canvas units (texts).</summary>
    const float Slack = 1f;

    /// <summary>One screen to check: a name for the faults, how to show it, and the widget it lives under.</summary>
    public sealed record Screen(string Name, Func<SceneObject?> Show, Action? Hide = null);

    /// <summary>
    /// Shows each screen in turn and checks it in every window and interface size given (by default
    /// <see cref="Windows"/> and <see cref="Scales"/>), a frame stepped after each change so the layout follows.
    /// </summary>
    public static List<string> Sweep(Runtime rt, ScriptedInput input, IEnumerable<Screen> screens,
        IEnumerable<(int Width, int Height)>? windows = null, IEnumerable<float>? scales = null, Func<string, float, float>? measure = null)
    {
        var faults = new List<string>();
        float before = Canvas.UserScale;
        try
        {
            foreach (var screen in screens)
            {
                var root = screen.Show();
                rt.Run(1);
                if (root == null || !root.ActiveInHierarchy)
                {
                    faults.Add($"{screen.Name}: not shown");
                    continue;
                }
                foreach (var f in Untranslated(root, GameSession.Current.Language))
                    faults.Add($"{screen.Name}: {f}");
                var sizes = (windows ?? Windows).SelectMany(wh => (scales ?? Scales).Select(scale => (wh.Width, wh.Height, scale, dpi: 1f)));
                // A display at 200 % (its content scale under the player's size): the smallest windows, the largest size.
                if (windows == null && scales == null) sizes = sizes.Concat([(1280, 720, GameSettings.UiScale.Max, 2f), (1024, 768, 1f, 2f)]);
                foreach (var (w, h, scale, dpi) in sizes)
                {
                    input.WindowWidth = w;
                    input.WindowHeight = h;
                    Canvas.UserScale = scale;
                    Canvas.WindowScale = dpi;
                    // One frame for the window size to reach the input and the canvases' own fitting, one for the layout after it.
                    rt.Run(2);
                    UiSystem.LayoutNow();
                    foreach (var f in Check(root, measure ?? Measure))
                        faults.Add($"{screen.Name} at {w}x{h}, {scale * 100f:0}%{(dpi != 1f ? $" on a display at {dpi * 100f:0}%" : "")}: {f}");
                }
                Canvas.WindowScale = 1f;
                screen.Hide?.Invoke();
                rt.Run(1);
            }
        }
        finally
        {
            Canvas.UserScale = before;
            Canvas.WindowScale = 1f;
            input.WindowWidth = Canvas.DefaultWidth;
            input.WindowHeight = Canvas.DefaultHeight;
        }
        return faults;
    }

    /// <summary>The faults of the widgets and texts shown under <paramref name="root"/> in the last layout.</summary>
    public static List<string> Check(SceneObject root, Func<string, float, float> measure)
    {
        var faults = new List<string>();
        var window = Input.WindowSize;
        var screenBox = new RectF(0f, 0f, window.X, window.Y);

        var widgets = new List<(UiSelectable Widget, RectF Box)>();
        foreach (var s in Shown<UiSelectable>(root))
        {
            // A bar that only shows a value is no widget to press.
            if (s is UiSlider { Interactable: false }) continue;
            var box = s.Rect.ScreenBounds;
            if (Clip(s.Object) is { } clip)
            {
                // Inside a scrolled list: the part in view counts; the list itself must be on the screen.
                if (!Inside(clip, screenBox)) faults.Add($"list '{Path(ScrollOf(s.Object)!)}' reaches out of the window ({Show(clip)})");
                box = Intersect(box, clip);
                if (box.Width <= Slack || box.Height <= Slack) continue;
            }
            if (!Inside(box, screenBox)) faults.Add($"'{Path(s.Object)}' reaches out of the window ({Show(box)})");
            widgets.Add((s, box));
        }
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
            {
                var (a, ab) = widgets[i];
                var (b, bb) = widgets[j];
                if (Related(a.Object, b.Object)) continue;
                var both = Intersect(ab, bb);
                if (both.Width > Slack && both.Height > Slack)
                    faults.Add($"'{Path(a.Object)}' overlaps '{Path(b.Object)}' ({Show(both)})");
            }

        foreach (var t in Shown<UiText>(root))
        {
            if (t.Text.Length == 0 || t.Color.A <= 0.004f) continue;
            var r = t.Rect.LocalRect;
            float size = MathF.Max(1f, t.FontSize);
            float lineH = size * 1.15f * (t.LineSpacing > 0f ? t.LineSpacing : 1f);
            var lines = t.BreakLines(s => measure(s, size), r.Width);
            float widest = lines.Count == 0 ? 0f : lines.Max(l => measure(l, size));
            float tall = lines.Count * lineH;
            if (widest > r.Width + Slack || tall > r.Height + Slack)
                faults.Add($"text '{Short(t.Text)}' in '{Path(t.Object)}' needs {widest:0}x{tall:0} in a box of {r.Width:0}x{r.Height:0}");
            // A button's caption is one line: wrapped, two lines fill the button edge to edge and still "fit".
            else if (lines.Count > 1 && !t.Text.Contains('\n') && IsCaption(t))
                faults.Add($"caption '{Short(t.Text)}' in '{Path(t.Object)}' needs {lines.Count} lines on a button {r.Width:0} wide");
            // What the box shows of it must be on the screen (rows scrolled out of a list are not shown).
            var shown = TextBox(t, r, widest, tall);
            if (Clip(t.Object) is { } view) shown = Intersect(shown, view);
            if (shown.Width > Slack && shown.Height > Slack && !Inside(shown, screenBox))
                faults.Add($"text '{Short(t.Text)}' in '{Path(t.Object)}' reaches out of the window ({Show(shown)})");
        }
        return faults;
    }

    /// <summary>The languages written in another script than English's: a Latin word on their screens stands out.</summary>
    public static readonly string[] OtherScripts = ["zh-CN", "ru"];

    /// <summary>
    /// In a language of <see cref="OtherScripts"/>, every shown text whose Latin words are neither in that language's
    /// table nor a key's or pad button's name: a text written in the code instead of read from the table.
    /// </summary>
    public static List<string> Untranslated(SceneObject root, string language)
    {
        var faults = new List<string>();
        if (!OtherScripts.Contains(language)) return faults;
        var known = KnownLatin(language);
        foreach (var t in Shown<UiText>(root))
        {
            if (t.Color.A <= 0.004f) continue;
            var strange = LatinWord().Matches(t.Text).Select(m => m.Value).Where(w => !known.Contains(w)).Distinct().ToList();
            if (strange.Count > 0) faults.Add($"text '{Short(t.Text)}' in '{Path(t.Object)}' is not in the {language} table ({string.Join(", ", strange)})");
        }
        return faults;
    }

    static HashSet<string> KnownLatin(string language)
    {
        var known = new HashSet<string>(StringComparer.Ordinal) { "Tallgrass" };
        // Placeholders ({Attack}) are filled in, so their names are no words of the table.
        foreach (var text in Texts.Table(language).Entries.Values)
            foreach (System.Text.RegularExpressions.Match m in LatinWord().Matches(PlaceholderName().Replace(text, " ")))
                known.Add(m.Value);
        foreach (var k in Enum.GetValues<Key>())
            foreach (System.Text.RegularExpressions.Match m in LatinWord().Matches(InputBinding.KeyName(k))) known.Add(m.Value);
        foreach (var b in Enum.GetValues<GamepadButton>())
            foreach (System.Text.RegularExpressions.Match m in LatinWord().Matches(InputBinding.PadName(b))) known.Add(m.Value);
        return known;
    }

    static System.Text.RegularExpressions.Regex LatinWord() => latinWord;
    // Whole words of letters: a commit id or a version ("bf49a1e", "F12") is no word to translate.
    static readonly System.Text.RegularExpressions.Regex latinWord = new(@"(?<![A-Za-z0-9])[A-Za-z]{2,}(?![A-Za-z0-9])");
    static System.Text.RegularExpressions.Regex PlaceholderName() => placeholderName;
    static readonly System.Text.RegularExpressions.Regex placeholderName = new(@"\{[A-Za-z]+\}");

    // The window pixels the drawn lines cover: the block of lines placed in the box by its alignment.
    static RectF TextBox(UiText t, RectF r, float widest, float tall)
    {
        float w = MathF.Min(widest, r.Width), h = MathF.Min(tall, r.Height);
        float x = r.X + (r.Width - w) * t.Alignment.Horizontal();
        float top = r.YMax - (r.Height - h) * t.Alignment.VerticalFromTop();
        var m = t.Rect.ScreenMatrix;
        var a = Vector2.Transform(new Vector2(x, top), m);
        var b = Vector2.Transform(new Vector2(x + w, top - h), m);
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // Components shown under the root: active, enabled, laid out in the last pass.
    static IEnumerable<T> Shown<T>(SceneObject root) where T : Component =>
        root.GetComponentsInChildren<T>().Where(c => c.IsActiveAndEnabled && c.Object.GetComponent<UiRect>() is { IsLaidOut: true });

    // The label of a button: the text on the widget itself, not a row of text beside it.
    static bool IsCaption(UiText t) => t.Object.Transform.Parent?.Object.GetComponent<UiButton>() != null;

    // The view of the nearest scroll list or mask above a widget, if any.
    static RectF? Clip(SceneObject o)
    {
        RectF? clip = null;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.Object.GetComponent<UiScrollView>() != null || t.Object.GetComponent<UiMask>() != null)
            {
                var b = t.Object.GetComponent<UiRect>()?.ScreenBounds ?? default;
                clip = clip is { } c ? Intersect(c, b) : b;
            }
        return clip;
    }

    static SceneObject? ScrollOf(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.Object.GetComponent<UiScrollView>() != null || t.Object.GetComponent<UiMask>() != null) return t.Object;
        return null;
    }

    // A list and its rows, or a widget and the parts inside it, overlap by design.
    static bool Related(SceneObject a, SceneObject b)
    {
        for (var t = a.Transform.Parent; t != null; t = t.Parent) if (t.Object == b) return true;
        for (var t = b.Transform.Parent; t != null; t = t.Parent) if (t.Object == a) return true;
        return false;
    }

    static bool Inside(RectF box, RectF outer) =>
        box.X >= outer.X - Slack && box.Y >= outer.Y - Slack && box.XMax <= outer.XMax + Slack && box.YMax <= outer.YMax + Slack;

    static RectF Intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return RectF.FromMinMax(min, max);
    }

    static string Show(RectF r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";

    static string Short(string s) => (s.Length > 40 ? s[..40] + "…" : s).Replace("\n", " / ");

    /// <summary>Where a widget sits: its name and its parents' up to a screen's layer.</summary>
    public static string Path(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null && names.Count < 4; t = t.Parent) names.Add(t.Object.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
