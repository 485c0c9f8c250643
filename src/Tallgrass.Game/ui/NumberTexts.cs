using System.Globalization;
using System.Text;

namespace Tallgrass.Game;

/// <summary>
/// Texts made of a fixed part and a number or two ("-12", "+25"), kept once made: popups show the same few
/// values over and over, and a new string for each would be garbage every hit and every meal.
/// </summary>
public static class NumberTexts
{
    const int MaxKept = 16384;
    static readonly Dictionary<(string, int), string> one = new(512);
    static readonly Dictionary<(string, int, int), string> two = new(512);
    static readonly Dictionary<string, CompositeFormat> formats = new();

    /// <summary><paramref name="prefix"/> followed by <paramref name="n"/> (invariant digits).</summary>
    public static string Of(string prefix, int n)
    {
        // Runs side by side (tests) share the texts.
        lock (one) return OfLocked(prefix, n);
    }

    static string OfLocked(string prefix, int n)
    {
        if (one.TryGetValue((prefix, n), out var s)) return s;
        s = prefix + n.ToString(CultureInfo.InvariantCulture);
        // Full: start again, so the values shown now are the ones kept (a stuck cache would miss for ever).
        if (one.Count >= MaxKept) one.Clear();
        one[(prefix, n)] = s;
        return s;
    }

    /// <summary>
    /// Makes the texts of <paramref name="format"/> for every first number from <paramref name="from"/> to
    /// <paramref name="to"/> with <paramref name="b"/> ahead of need: a bar or a distance drifts through new values
    /// all through play, each of which would otherwise be a new string the first time it shows.
    /// </summary>
    public static void Warm(string format, int from, int to, int b = 0)
    {
        lock (two)
        {
            // Room left for what else is shown: a full cache starts again and would drop them all.
            if (two.Count + (to - from + 1) > MaxKept / 2) return;
            for (int a = from; a <= to; a++) FormatLocked(format, a, b);
        }
    }

    /// <summary><see cref="string.Format(string, object?)"/> of one number ("{0} m").</summary>
    public static string Format(string format, int a) => Format(format, a, 0);

    /// <summary><see cref="string.Format(string, object?, object?)"/> of two numbers.</summary>
    public static string Format(string format, int a, int b)
    {
        lock (two) return FormatLocked(format, a, b);
    }

    static string FormatLocked(string format, int a, int b)
    {
        if (two.TryGetValue((format, a, b), out var s)) return s;
        if (!formats.TryGetValue(format, out var f)) formats[format] = f = CompositeFormat.Parse(format);
        // The generic overload: no boxed numbers.
        s = string.Format(CultureInfo.InvariantCulture, f, a, b);
        if (two.Count >= MaxKept) two.Clear();
        two[(format, a, b)] = s;
        return s;
    }
}
