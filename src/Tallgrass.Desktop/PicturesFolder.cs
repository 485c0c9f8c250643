namespace Tallgrass.Desktop;

/// <summary>
/// Where F12 pictures go: the user's pictures folder's "Tallgrass" folder (XDG_PICTURES_DIR on Linux, from the
/// environment or user-dirs.dirs; "Pictures" on Windows), with a name no earlier picture has.
/// </summary>
public static class PicturesFolder
{
    /// <summary>The folder for the game's pictures; null when no home folder is known.</summary>
    public static string? Find(Func<string, string?> env, Func<string, string?> readFile)
    {
        if (OperatingSystem.IsWindows())
        {
            string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return pictures.Length > 0 ? Path.Combine(pictures, "Tallgrass") : null;
        }
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
        string? dir = Usable(env("XDG_PICTURES_DIR"), home);
        if (dir == null)
        {
            string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
            dir = FromUserDirs(readFile(Path.Combine(config, "user-dirs.dirs")), home);
        }
        return Path.Combine(dir ?? Path.Combine(home, "Pictures"), "Tallgrass");
    }

    /// <summary>The folder on this machine, as the player's session says.</summary>
    public static string? Find() => Find(Environment.GetEnvironmentVariable, path =>
    {
        try { return new FileInfo(path) is { Exists: true, Length: < 65536 } ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    });

    /// <summary>
    /// XDG_PICTURES_DIR from a user-dirs.dirs file (shell-style lines, written by xdg-user-dirs or by hand):
    /// only "$HOME/..." or an absolute path in double quotes; anything else is not trusted as a folder.
    /// </summary>
    internal static string? FromUserDirs(string? text, string home)
    {
        if (text == null) return null;
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            const string key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
            string value = line[key.Length..];
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            found = Usable(value[1..^1], home) ?? found;
        }
        return found;
    }

    static string? Usable(string? value, string home)
    {
        if (string.IsNullOrEmpty(value) || value.IndexOfAny(['\0', '\n', '`']) >= 0) return null;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) value = Path.Combine(home, value["$HOME/".Length..]);
        else if (value == "$HOME") return null; // the home folder itself: pictures would litter it
        if (!Path.IsPathRooted(value) || value.Contains('$')) return null;
        // "..", "." and doubled slashes are folded so the folder named is the folder used.
        string full = Path.GetFullPath(value);
        return full.TrimEnd('/') == home.TrimEnd('/') ? null : full;
    }

    /// <summary>A file name in the folder that is not taken: "Tallgrass 2027-01-04 20-15-07.png", then " 2", " 3"…</summary>
    public static string FreeName(string folder, DateTime when, Func<string, bool> taken)
    {
        string stem = "Tallgrass " + when.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; taken(path); n++) path = Path.Combine(folder, $"{stem} {n}.png");
        return path;
    }
}
