using System.Globalization;
using System.Text;
using Raylib_cs;
using Tallgrass.Engine;

namespace Tallgrass.Desktop;

/// <summary>
/// Pad mappings the player adds: a <c>gamecontrollerdb.txt</c> in the profile folder, in the common one-pad-a-line
/// form (<c>id,name,a:b0,b:b1,...,platform:Linux,</c>), handed to the window library for pads its own list lacks.
/// The file comes from anywhere, so each line is checked before the library sees it: a line that is not a mapping
/// is refused with one log line, the rest are taken; the file is read only if it is a regular file of at most 1 MB.
/// </summary>
public static class PadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    public const int MaxBytes = 1 << 20, MaxLine = 2048, MaxName = 127;
    const int MostLogged = 10;

    static readonly HashSet<string> inputs = new(StringComparer.Ordinal)
    {
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger",
        "misc1", "misc2", "misc3", "misc4", "misc5", "misc6", "paddle1", "paddle2", "paddle3", "paddle4", "touchpad",
    };

    static readonly string[] platforms = ["Windows", "Mac OS X", "Linux", "Android", "iOS"];

    /// <summary>What a file holds: the lines to hand on (for this system), how many were for another, and the refused ones with why.</summary>
    public sealed record Checked(string Mappings, int Taken, int OtherSystems, List<(int Line, string Why)> Refused);

    /// <summary>Checks every line of <paramref name="text"/>; the mappings for <paramref name="platform"/> (or for any) are kept.</summary>
    public static Checked Check(string text, string platform)
    {
        var keep = new StringBuilder();
        var refused = new List<(int, string)>();
        int taken = 0, other = 0, n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            string line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string? why = Why(line, out string? linePlatform);
            if (why != null) { refused.Add((n, why)); continue; }
            if (linePlatform != null && linePlatform != platform) { other++; continue; }
            keep.Append(line).Append('\n');
            taken++;
        }
        return new Checked(keep.ToString(), taken, other, refused);
    }

    // Null when the line is a mapping the library can take; else what is wrong with it, in a few words.
    static string? Why(string line, out string? platform)
    {
        platform = null;
        if (line.Length > MaxLine) return "longer than " + MaxLine.ToString(CultureInfo.InvariantCulture) + " characters";
        foreach (char c in line)
            if (char.IsControl(c) || c == '\uFFFD' || char.IsSurrogate(c)) return "not plain text";
        var parts = line.Split(',');
        int count = parts.Length;
        if (count > 0 && parts[^1].Length == 0) count--;
        if (count < 3) return "not an id, a name and mappings";
        if (parts[0].Length != 32 || !parts[0].All(char.IsAsciiHexDigit)) return "the pad id is not 32 hex digits";
        string name = parts[1].Trim();
        if (name.Length == 0 || name.Length > MaxName) return "no name, or a name over " + MaxName.ToString(CultureInfo.InvariantCulture) + " characters";
        bool any = false;
        for (int i = 2; i < count; i++)
        {
            string p = parts[i];
            int colon = p.IndexOf(':');
            if (colon <= 0) return $"field {i + 1} is not name:value";
            string key = p[..colon], value = p[(colon + 1)..];
            if (key == "platform")
            {
                if (Array.IndexOf(platforms, value) < 0) return "an unknown platform";
                platform = value;
                continue;
            }
            if (key is "crc" or "hint" or "sdk>=" or "sdk<=") continue;
            string input = key.Length > 1 && key[0] is '+' or '-' ? key[1..] : key;
            if (!inputs.Contains(input)) return "an unknown input '" + Short(key) + "'";
            if (!Element(value)) return $"'{Short(key)}' has no button, axis or hat";
            any = true;
        }
        return any ? null : "no inputs mapped";
    }

    // b3, a2, +a2, -a2, a2~, h0.4: a button, an axis (half, inverted) or a hat's direction.
    static bool Element(string v)
    {
        int i = 0;
        if (i < v.Length && v[i] is '+' or '-') i++;
        if (i >= v.Length) return false;
        char kind = v[i++];
        if (kind == 'h')
        {
            int dot = v.IndexOf('.', i);
            return dot > i && Digits(v, i, dot) && v[(dot + 1)..] is "1" or "2" or "4" or "8";
        }
        if (kind is not ('a' or 'b')) return false;
        int end = v.Length;
        if (kind == 'a' && end > i && v[end - 1] == '~') end--;
        return Digits(v, i, end);
    }

    static bool Digits(string s, int from, int to)
    {
        if (to - from is < 1 or > 3) return false;
        for (int k = from; k < to; k++) if (!char.IsAsciiDigit(s[k])) return false;
        return true;
    }

    static string Short(string s) => s.Length <= 24 ? s : s[..21] + "...";

    /// <summary>The platform name the mappings use for this system.</summary>
    public static string ThisPlatform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : "Linux";

    /// <summary>Hands the profile folder's mappings, checked, to the window library (once the window is open); no file, nothing said.</summary>
    public static void Load(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        string path = Path.Combine(folder, FileName);
        var read = AtomicFile.Read(path, MaxBytes);
        if (read.Status == FileReadStatus.Missing) return;
        if (!read.Ok)
        {
            Log.Warn($"{FileName}: not read ({(read.Status == FileReadStatus.TooLarge ? "over 1 MB" : read.Problem.Length > 0 ? read.Problem : read.Status.ToString())})");
            return;
        }
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(read.Bytes); }
        catch (DecoderFallbackException)
        {
            Log.Warn($"{FileName}: not read (not UTF-8 text)");
            return;
        }
        var c = Check(text, ThisPlatform);
        foreach (var (line, why) in c.Refused.Take(MostLogged)) Log.Warn($"{FileName}: line {line} refused: {why}");
        if (c.Refused.Count > MostLogged) Log.Warn($"{FileName}: {c.Refused.Count - MostLogged} more lines refused");
        if (c.Taken == 0)
        {
            Log.Info($"{FileName}: no pad mappings for this system");
            return;
        }
        bool ok = Raylib.SetGamepadMappings(c.Mappings) != 0;
        Log.Info($"{FileName}: {c.Taken} pad mappings {(ok ? "taken" : "handed over, but the window library refused them")}" +
            (c.Refused.Count > 0 ? $", {c.Refused.Count} lines refused" : ""));
    }
}
