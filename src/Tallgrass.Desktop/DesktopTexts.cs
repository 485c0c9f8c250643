namespace Tallgrass.Desktop;

/// <summary>The words the window itself shows, kept together for the string table.</summary>
static class DesktopTexts
{
    public const string ScreenshotSaved = "Screenshot saved: {0}";
    public const string ScreenshotFailed = "Could not save the screenshot (see the log)";
}
