namespace Tallgrass.Notices;

public static class NoticeFolders
{
    /// <summary>Where restore puts packages: NUGET_PACKAGES, else ~/.nuget/packages; then the machine's fallback folder.</summary>
    public static IEnumerable<string> Default()
    {
        string? env = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        if (!string.IsNullOrEmpty(env)) yield return env;
        yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        yield return "/opt/nuget/packages";
    }
}
