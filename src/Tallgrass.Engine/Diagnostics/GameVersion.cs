using System.Reflection;

namespace Tallgrass.Engine;

/// <summary>The game's version and the commit it was built from, as the build stamped them into the assemblies.</summary>
public static class GameVersion
{
    /// <summary>"0.3.0".</summary>
    public static string Number { get; }
    /// <summary>The commit's short hash, or "unknown" for a build outside a git checkout.</summary>
    public static string Commit { get; }
    /// <summary>"Tallgrass 0.3.0 (commit abcdef1)": what --version prints and the log starts with.</summary>
    public static string Line => $"Tallgrass {Number} (commit {Commit})";

    static GameVersion()
    {
        string info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        (Number, Commit) = Split(info);
    }

    /// <summary>"0.3.0+0123456789abcdef..." into the number and a seven-character commit.</summary>
    public static (string Number, string Commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "unknown");
        string hash = informational[(plus + 1)..];
        return (informational[..plus], hash.Length > 7 ? hash[..7] : hash.Length == 0 ? "unknown" : hash);
    }
}
