namespace Tallgrass.Desktop;

/// <summary>The words the window itself shows, by string-table key; the app gives the lookup (English until it does).</summary>
public static class DesktopTexts
{
    public const string ScreenshotSaved = "notice.screenshotSaved", ScreenshotFailed = "notice.screenshotFailed";

    /// <summary>Key and values to the text in the player's language.</summary>
    public static Func<string, object?[], string> Format { get; set; } = (key, args) => key switch
    {
        ScreenshotSaved => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Screenshot saved: {0}", args),
        _ => "Could not save the screenshot (see the log)",
    };
}
