using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass;

/// <summary>Runs the game in a desktop window.</summary>
internal static class DesktopHost
{
    /// <summary>Scenes only the desktop build knows (the renderer's test scene).</summary>
    public static void RegisterScenes(SceneManager scenes) => DesktopTestScene.Register(scenes);

    /// <summary>What window managers ask for: title bar, task bar, switcher (bigger pictures come from the desktop entry).</summary>
    static readonly int[] WindowIconSizes = [16, 32, 48, 64];

    /// <summary>Called as the run starts when it will want a window: checks the display while the game loads.</summary>
    public static void Prepare() => DesktopWindow.Prepare();

    public static int Run(Runtime runtime, Options o, string scene, FrameStats stats)
    {
        var settings = new DesktopSettings
        {
            Width = o.Width ?? 1280,
            Height = o.Height ?? 720,
            Fullscreen = o.Fullscreen,
            Fps = o.Fps,
            RenderScale = o.RenderScale,
            Frames = o.Frames,
            ScreenshotPath = o.Screenshot,
            ProfileDir = o.Profile != null ? Path.GetFullPath(o.Profile) : Path.GetDirectoryName(Log.FilePath ?? ""),
            FpsFixed = o.Fps != null || o.Screenshot != null,
            // Drawn beside the window's opening, off the start's path.
            Icons = System.Threading.Tasks.Task.Run(() => (IReadOnlyList<(int, byte[])>)WindowIconSizes.Select(size => (size, Tallgrass.World.Art.AppIcon.Render(size))).ToList()),
        };
        // A screenshot is taken in the window it asked for, whatever the player chose.
        if (o.Screenshot == null) settings.Take(WindowOf(GameSettings.Current), o.Fullscreen);
        // The window opens where the player left it, at its size unless the command line names one.
        bool remembers = o.Screenshot == null && o.Bot == null;
        if (remembers && PlaceOf(GameSettings.Current) is { } place)
        {
            if (o.Width != null) place = place with { Width = settings.Width, Height = settings.Height };
            (settings.Width, settings.Height, settings.Place) = (place.Width, place.Height, place);
        }
        // A first start on a dense display opens as big to the eye as 1280×720 elsewhere.
        settings.ScaleToDisplay = remembers && settings.Place == null && o.Width == null;
        // The bot plays through keys of its own; the window then leaves the input to it. Its window size is the
        // window's, or the HUD would be laid out for 1280×720 in a window of another size.
        if (o.Bot != null) Tallgrass.Engine.Input.Input.Install(runtime, new Tallgrass.Engine.Input.ScriptedInput(settings.Width, settings.Height));
        DesktopTexts.Format = Texts.F;
        DesktopWindow? opened;
        try { opened = DesktopWindow.Open(settings); }
        catch (DllNotFoundException e)
        {
            Log.Error($"the window library would not load: {e.Message}");
            Console.Error.WriteLine($"Tallgrass: cannot open the window: {DisplayProbe.WhyNotLoaded(e)}");
            return 1;
        }
        using var window = opened;
        if (window == null)
        {
            Console.Error.WriteLine($"Tallgrass: cannot open the window: {DisplayProbe.WhyNot() ?? "see the log"}");
            return 1;
        }
        Action<Settings> apply = s => window.Apply(WindowOf(s));
        GameSettings.Changed += apply;
        window.FullscreenToggled += on =>
        {
            GameSettings.Fullscreen.Value = on;
            // An open settings page shows it; the window, already switched, stays as it is.
            GameSettings.NotifyChanged();
            GameSettings.SaveCurrent();
        };
        runtime.Scenes.LoadNow(scene);
        int exit;
        try { exit = window.Run(runtime, stats.BeforeFrame, stats.AfterFrame); }
        finally
        {
            GameSettings.Changed -= apply;
            if (remembers && window.Place is { } last) RememberPlace(last);
        }
        stats.Frames = Time.FrameCount;
        return exit;
    }

    static WindowPlace? PlaceOf(Settings s) => s.Get(GameSettings.WindowPlaced)
        ? new WindowPlace(s.Get(GameSettings.WindowX), s.Get(GameSettings.WindowY), s.Get(GameSettings.WindowWidth),
            s.Get(GameSettings.WindowHeight), s.Get(GameSettings.WindowMonitor), s.Get(GameSettings.WindowMaximised))
        : null;

    static void RememberPlace(WindowPlace p)
    {
        if (PlaceOf(GameSettings.Current) == p) return;
        GameSettings.WindowPlaced.Value = true;
        GameSettings.WindowX.Value = p.X;
        GameSettings.WindowY.Value = p.Y;
        GameSettings.WindowWidth.Value = p.Width;
        GameSettings.WindowHeight.Value = p.Height;
        GameSettings.WindowMonitor.Value = p.Monitor;
        GameSettings.WindowMaximised.Value = p.Maximised;
        GameSettings.SaveCurrent();
    }

    static WindowChoice WindowOf(Settings s) => new(s.Get(GameSettings.Fullscreen), s.Get(GameSettings.VSync), s.Get(GameSettings.FrameCap),
        s.Get(GameSettings.MuteUnfocused) && !Launch.Bot);
}
