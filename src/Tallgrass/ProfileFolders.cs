namespace Tallgrass;

/// <summary>
/// Where a player's progress, settings and log live when --profile does not say: each desktop's own place for
/// an application's data. Windows and macOS builds before 0.3.0 used the Linux folder under the home folder;
/// a profile found there is moved once to the new place.
/// </summary>
public static class ProfileFolders
{
    public enum Platform { Linux, Windows, MacOS }

    public static Platform Current => OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The default profile folder of this machine and user.</summary>
    public static string Default() => For(Current, Environment.GetEnvironmentVariable, Home,
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The default profile folder on <paramref name="platform"/>; <paramref name="appData"/> is %APPDATA% on Windows.</summary>
    public static string For(Platform platform, Func<string, string?> env, string home, string appData) => platform switch
    {
        Platform.Windows => Path.Combine(appData, "Tallgrass"),
        Platform.MacOS => Path.Combine(home, "Library", "Application Support", "Tallgrass"),
        _ => Xdg(env, home),
    };

    /// <summary>$XDG_DATA_HOME/tallgrass, or ~/.local/share/tallgrass (also where Windows and macOS builds kept it before).</summary>
    public static string Xdg(Func<string, string?> env, string home)
    {
        var xdg = env("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(home, ".local", "share");
        return Path.Combine(xdg, "tallgrass");
    }

    /// <summary>The folder an older build used on this desktop, or null where it has not moved.</summary>
    public static string? Old() => Current == Platform.Linux ? null : Xdg(Environment.GetEnvironmentVariable, Home);

    /// <summary>
    /// Moves a profile from <paramref name="old"/> to <paramref name="now"/> when only the old one exists: renamed
    /// where both are on one disk, else copied whole and only then removed. Returns the line to log, or null.
    /// </summary>
    public static string? MoveOld(string? old, string now)
    {
        if (old == null || !Directory.Exists(old) || Directory.Exists(now) && Directory.EnumerateFileSystemEntries(now).Any()) return null;
        if (Path.GetFullPath(old) == Path.GetFullPath(now)) return null;
        if (Directory.Exists(now)) Directory.Delete(now);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(now))!);
        try { Directory.Move(old, now); }
        catch (IOException)
        {
            // Another disk: a whole copy first, so a failure half-way leaves the old profile as it was.
            string part = now + ".moving";
            if (Directory.Exists(part)) Directory.Delete(part, true);
            Copy(old, part);
            Directory.Move(part, now);
            try { Directory.Delete(old, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the profile was copied from {old} to {now}, this desktop's place for it (the old copy stays: {e.Message})";
            }
        }
        return $"the profile moved from {old} to {now}, this desktop's place for it";
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
