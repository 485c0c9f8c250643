/*
 * Loads the links table and refuses it at the first bad field. Table reads the built-in text on
 * first use and keeps the result; Load parses a given text, then runs its checks from top to
 * bottom, so the object it returns has passed them all. Empty addresses pass, which lets a link be
 * left unset.
 */
namespace Tallgrass.World.Content;

/// <summary>content/links.json: every outside address the game may reach (none by default).</summary>
public sealed class LinksFile
{
    public string AppIdentifier { get; set; } = "";
    public string MarketWebTemplate { get; set; } = "";
    public string GameURL { get; set; } = "";
    public string FreeGamesURL { get; set; } = "";
    public string BannerServerURL { get; set; } = "";
    public string TimeServer { get; set; } = "";
    public string ConnectionCheck { get; set; } = "";
    public float TimeoutSeconds { get; set; } = 3f;
}

public static class LinksTable
{
    static LinksFile? table;

    /// <summary>
    /// The field is set only when Load returns, so after a failure the next access reads and throws
    /// again.
    /// </summary>
    public static LinksFile Table => table ??= Load(ContentFiles.Read(ContentFiles.Links));

    public static LinksFile Load(string text)
    {
        var t = ContentFiles.Parse(ContentFiles.Links, text, ContentJson.Default.LinksFile);
        void Check(bool ok, string field, string problem)
        {
            if (!ok) throw new ContentException(ContentFiles.Links, null, field, problem);
        }
        // The placeholders are filled in before parsing, so the test judges a finished address
        // rather than one with braces in it.
        static bool Web(string s) => s.Length == 0 || (Uri.TryCreate(s.Replace("{0}", "x").Replace("{1}", "y"), UriKind.Absolute, out var u) && u.Scheme is "http" or "https");
        // The one text here that may not be empty.
        Check(t.AppIdentifier.Length is > 0 and <= 200 && t.AppIdentifier.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_'), "appIdentifier", "letters, digits, dots");
        Check(Web(t.MarketWebTemplate) && (t.MarketWebTemplate.Length == 0 || t.MarketWebTemplate.Contains("{0}")), "marketWebTemplate", "an http(s) address with {0}, or empty");
        Check(Web(t.BannerServerURL), "bannerServerURL", "an http(s) address, or empty");
        // Unlike Web, this takes an absolute address of any scheme.
        Check(t.GameURL.Length == 0 || Uri.TryCreate(t.GameURL, UriKind.Absolute, out _), "gameURL", "an address, or empty");
        Check(t.FreeGamesURL.Length == 0 || Uri.TryCreate(t.FreeGamesURL, UriKind.Absolute, out _), "freeGamesURL", "an address, or empty");
        Check(t.TimeServer.Length <= 255 && !t.TimeServer.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)), "timeServer", "a host or host:port, or empty");
        Check(t.ConnectionCheck.Length <= 255 && !t.ConnectionCheck.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)), "connectionCheck", "a host:port, or empty");
        Check(float.IsFinite(t.TimeoutSeconds) && t.TimeoutSeconds is >= 0.2f and <= 10f, "timeoutSeconds", "0.2 to 10 seconds");
        return t;
    }
}
