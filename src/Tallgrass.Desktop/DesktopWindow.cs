using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;

namespace Tallgrass.Desktop;

/// <summary>How the window is opened and how long it runs.</summary>
public sealed class DesktopSettings
{
    public string Title = "Tallgrass";
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
    /// <summary>null: follow the display (vsync); 0: uncapped; N: at most N frames a second.</summary>
    public int? Fps;
    /// <summary>Run this many frames, then end (null: until the window closes or the game quits).</summary>
    public int? Frames;
    /// <summary>Save a PNG of the last frame here, then end.</summary>
    public string? ScreenshotPath;
    /// <summary>Game seconds each frame of a screenshot run steps (tests draw at 30 frames a second, too).</summary>
    public float ScreenshotStep = 1f / 60f;
    /// <summary>F12 screenshots go here when there is no pictures folder.</summary>
    public string? ProfileDir;
    /// <summary>F12 screenshots go here (null: the user's pictures folder's Tallgrass folder).</summary>
    public string? PicturesDir;
    /// <summary>Open at the size times the display's content scale (a first start on a dense display: the window as big to the eye as elsewhere).</summary>
    public bool ScaleToDisplay;
    /// <summary>Leave the sound card alone (tests).</summary>
    public bool NoSound;
    /// <summary>Share of the window the 3D picture is drawn at (0.5-1); 0 chooses by renderer (see <see cref="SceneRenderer.RenderScale"/>).</summary>
    public float RenderScale;

    /// <summary>The frame rate was set on the command line: the player's vsync and cap settings do not apply this run.</summary>
    public bool FpsFixed;

    /// <summary>Window settings from the player's settings, where the command line said nothing.</summary>
    public void Take(WindowChoice g, bool fullscreenAsked)
    {
        Fullscreen = fullscreenAsked || g.Fullscreen;
        MuteUnfocused = g.MuteUnfocused;
        if (FpsFixed) return;
        Fps = g.VSync ? null : g.FrameCap;
        FrameCap = g.FrameCap;
    }

    /// <summary>A frame cap on top of vsync (0 none).</summary>
    public int FrameCap;

    /// <summary>No sound while another window has the focus.</summary>
    public bool MuteUnfocused;

    /// <summary>Where the window was last time (null: centred, at <see cref="Width"/>×<see cref="Height"/>).</summary>
    public WindowPlace? Place;

    /// <summary>The window's icon at a few sizes: square RGBA pixels, rows top to bottom (drawn while the window opens).</summary>
    public Task<IReadOnlyList<(int Size, byte[] Rgba)>>? Icons;
}

/// <summary>Where a window is: its position and size (of the window as it is when not maximised), monitor, and whether maximised.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, int Monitor, bool Maximised);

/// <summary>The player's window settings: fullscreen, vertical sync, and a frame cap (0 none).</summary>
public readonly record struct WindowChoice(bool Fullscreen, bool VSync, int FrameCap, bool MuteUnfocused = false);

/// <summary>
/// The game window: opens raylib, the sound device, the font and the renderer; runs the engine loop;
/// draws; handles the window keys (F11 and Alt+Enter fullscreen, F3 frame times, F12 screenshot).
/// Closing the window ends the loop normally so the caller disposes the runtime and progress is saved.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    readonly DesktopSettings settings;
    RaylibAudioDevice? audio;
    bool closed;

    public GameFont Font { get; }
    public SceneRenderer Renderer { get; }
    public UiRenderer Ui { get; }
    public FrameTimeOverlay Overlay { get; } = new();
    /// <summary>Raised when F11 or Alt+Enter switched fullscreen (true: now fullscreen).</summary>
    public event Action<bool>? FullscreenToggled;
    /// <summary>Extra screen drawing after the scene (the UI, until it draws itself).</summary>
    public event Action<DesktopWindow, int, int>? DrawScreen;
    public int FramesDrawn { get; private set; }
    public string? LastScreenshot { get; private set; }

    DesktopWindow(DesktopSettings s, GameFont font, SceneRenderer renderer)
    {
        settings = s;
        Font = font;
        Renderer = renderer;
        Ui = new UiRenderer(font);
    }

    /// <summary>What can be done before the window opens, while the game loads: the display and OpenGL check.</summary>
    public static void Prepare()
    {
        // Before any thread of ours touches the GL library, which reads it.
        LimitSoftwareRendererThreads();
        DisplayProbe.BeginAsking();
        GameFont.BeginLoading();
    }

    /// <summary>Opens the window; null (logged) when there is no display.</summary>
    public static DesktopWindow? Open(DesktopSettings s)
    {
        var why = DisplayProbe.WhyNot();
        if (why != null)
        {
            Log.Error($"could not open a window: {why}");
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowLibraryLog.Install();
        LimitSoftwareRendererThreads();
        // Minimised, raylib would otherwise wait for window events with no end, and a SIGTERM would wait with it.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        bool screenshot = s.ScreenshotPath != null;
        if (s.Fps == null && !screenshot) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, s.Width), Math.Max(240, s.Height), s.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open a window (no display?)");
            return null;
        }
        // The picture first, so the task bar shows it from the start.
        if (s.Icons != null) SetIcons(s.Icons.Result);
        var (glRenderer, glVersion) = SceneRenderer.GlStrings();
        int monitor = Raylib.GetCurrentMonitor();
        Log.Info($"OpenGL {glVersion} on {glRenderer}; display {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}");
        FrameInput.Hook();
        PadMappings.Load(s.ProfileDir);
        if (s.Place is { } place && !screenshot) PutBack(place);
        else if (s.ScaleToDisplay && !screenshot) ScaleToDisplay();
        FollowContentScale();
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(s.Fps is > 0 ? s.Fps.Value : s.Fps == null ? s.FrameCap : 0);
        if (s.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var font = GameFont.Load();
        var renderer = new SceneRenderer(font) { RenderScale = s.RenderScale };
        var w = new DesktopWindow(s, font, renderer);
        if (!s.NoSound && Runtime.HasCurrent)
        {
            try
            {
                w.audio = new RaylibAudioDevice();
                if (w.audio.IsReady) AudioSystem.Of(Runtime.Current).Device = w.audio;
            }
            catch (Exception e) { Log.Exception(e, "opening the sound device"); }
        }
        // The game reads keys, mouse and pad through the engine; a bot may have put its own source in first.
        if (Runtime.HasCurrent && Runtime.Current.GetSystem<Tallgrass.Engine.Input.Input>() == null)
            Tallgrass.Engine.Input.Input.Install(Runtime.Current, new RaylibInputSource(font.HasGlyph));
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float scale = s.RenderScale > 0f ? renderer.RenderScale : SceneRenderer.AutoScale(sw, sh, renderer.SoftwareRenderer);
        Log.Info($"window {sw}x{sh} open; 3D drawn at {scale:0.##} of it{(renderer.SoftwareRenderer ? " (software renderer)" : "")}");
        // The scene is seen now: crowds are posed where the camera looks.
        Tallgrass.Engine.Rendering.RenderWorld.Drawn = true;
        return w;
    }

    // The window library counts in pixels; on a display at 200 % a 1280×720 window would look half the size.
    static void ScaleToDisplay()
    {
        float dpi = ContentScale();
        if (dpi <= 1.01f) return;
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        int w = (int)MathF.Min(Raylib.GetScreenWidth() * dpi, mw * 0.9f), h = (int)MathF.Min(Raylib.GetScreenHeight() * dpi, mh * 0.9f);
        if (w <= Raylib.GetScreenWidth() || h <= Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
        Log.Info($"display at {dpi * 100f:0} %: window opened at {w}x{h}");
    }

    /// <summary>The window's content scale (1 on an ordinary display); 1 when the window library says nothing sensible.</summary>
    static float ContentScale()
    {
        float dpi = Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(dpi) && dpi >= 0.5f && dpi <= 8f ? dpi : 1f;
    }

    // The interface follows the display the window is on (moved to another monitor, the scale changes).
    static void FollowContentScale()
    {
        if (!Runtime.HasCurrent) return;
        float dpi = ContentScale();
        if (dpi != Tallgrass.Engine.Ui.Canvas.WindowScale) Tallgrass.Engine.Ui.Canvas.WindowScale = dpi;
    }

    /// <summary>
    /// Puts the window where it was, when that place is still on a monitor (at least a corner of the title bar
    /// reachable); a monitor unplugged since leaves the window centred where the window library put it.
    /// </summary>
    static void PutBack(WindowPlace p)
    {
        bool onScreen = false;
        for (int m = 0; m < Raylib.GetMonitorCount() && !onScreen; m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mx = (int)at.X, my = (int)at.Y, mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            onScreen = p.X + 64 <= mx + mw && p.X + p.Width - 64 >= mx && p.Y >= my - 8 && p.Y + 32 <= my + mh;
        }
        if (onScreen) Raylib.SetWindowPosition(p.X, p.Y);
        if (p.Maximised) Raylib.MaximizeWindow();
        var now = Raylib.GetWindowPosition();
        Log.Info($"window put back at {(int)now.X},{(int)now.Y}{(onScreen ? "" : " (its last place is on no monitor now)")}{(p.Maximised ? ", maximised" : "")}");
    }

    WindowPlace? normalPlace;

    /// <summary>Where the window is now, for the next start: the last place it had as a plain window (not fullscreen, minimised or maximised).</summary>
    public WindowPlace? Place
    {
        get
        {
            if (closed || settings.ScreenshotPath != null) return normalPlace;
            bool maximised = Raylib.IsWindowMaximized();
            NotePlace();
            return normalPlace is { } p ? p with { Maximised = maximised } : null;
        }
    }

    void NotePlace()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen()) return;
        var at = Raylib.GetWindowPosition();
        normalPlace = new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetCurrentMonitor(), false);
    }

    /// <summary>The title bar's, task bar's and switcher's picture (the window manager picks the size it wants).</summary>
    static unsafe void SetIcons(IReadOnlyList<(int Size, byte[] Rgba)> icons)
    {
        if (icons.Count == 0) return;
        var images = new Image[icons.Count];
        var pins = new GCHandle[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                pins[i] = GCHandle.Alloc(icons[i].Rgba, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = icons[i].Size, Height = icons[i].Size,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels before this returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>Puts the player's window settings in force (fullscreen, vsync, frame cap); screenshots keep their window.</summary>
    public void Apply(WindowChoice g)
    {
        if (settings.ScreenshotPath != null || closed) return;
        settings.MuteUnfocused = g.MuteUnfocused;
        if (g.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (settings.FpsFixed) return;
        if (g.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(g.FrameCap);
    }

    static bool threadsLimited;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnv(string name, string value, int overwrite);

    /// <summary>
    /// Mesa's software renderer starts a rasteriser thread per core, which then fight this thread (it does
    /// the vertex work) for the CPU; about half the cores measured clearly faster. Set before the GL context
    /// exists, and only when the user has not chosen a number.
    /// </summary>
    static void LimitSoftwareRendererThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null || threadsLimited) return;
        threadsLimited = true;
        int n = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        try { SetNativeEnv("LP_NUM_THREADS", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits, or <see cref="DesktopSettings.Frames"/> are done.
    /// Returns the exit code (1 when a requested screenshot could not be written).
    /// </summary>
    public int Run(Runtime runtime, Action<int, int>? beforeFrame = null, Action<int, int>? afterFrame = null)
    {
        bool screenshot = settings.ScreenshotPath != null;
        int total = settings.Frames ?? (screenshot ? 60 : int.MaxValue);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double lastFrameMs = 0;
        int exit = 0;
        // Ctrl+C or a polite kill ends the loop like closing the window, so progress is saved.
        stopRequested = false;
        using var onInt = OnSignal(PosixSignal.SIGINT);
        using var onTerm = OnSignal(PosixSignal.SIGTERM);
        double drawSum = 0, updateSum = 0;
        swapSum = sceneSum = uiSum = 0;
        long triSum = 0, meshSum = 0, callSum = 0;
        int done = 0;
        for (int i = 0; i < total; i++)
        {
            if (Raylib.WindowShouldClose()) { Log.Info("window closed"); break; }
            if (stopRequested) { Log.Info("asked to stop"); break; }
            FrameInput.Refresh();
            if (i % 30 == 0) NotePlace();
            MuteWhileAway();
            HandleWindowKeys();
            double now = clock.Elapsed.TotalSeconds;
            // A screenshot run steps like a headless one, so its picture does not depend on the machine's speed.
            float dt = screenshot ? settings.ScreenshotStep : (float)(now - last);
            last = now;
            beforeFrame?.Invoke(i, total);
            long u0 = Stopwatch.GetTimestamp();
            runtime.Frame(dt);
            updateSum += Stopwatch.GetElapsedTime(u0).TotalMilliseconds;
            afterFrame?.Invoke(i, total);
            // A frame the engine could not finish is not drawn: the world may be half-way through it.
            if (runtime.Fault != null) break;

            bool final = i == total - 1 || runtime.QuitRequested;
            string? shot = screenshot && final ? settings.ScreenshotPath : null;
            bool f12 = shot == null && pendingF12;
            if (f12) { shot = F12Path(); pendingF12 = false; }
            double drawMs = DrawFrame(runtime, shot, out bool saved);
            if (f12) Notify(saved ? DesktopTexts.Format(DesktopTexts.ScreenshotSaved, [Shown(LastScreenshot ?? shot!)]) : DesktopTexts.Format(DesktopTexts.ScreenshotFailed, []));
            if (screenshot && final && !saved) exit = 1;
            runtime.ReportDrawTime(drawMs);
            double frameMs = (clock.Elapsed.TotalSeconds - now) * 1000.0;
            Overlay.Record(runtime.LastFrame, lastFrameMs > 0 ? lastFrameMs : frameMs);
            lastFrameMs = frameMs;
            drawSum += drawMs;
            triSum += Renderer.DrawnTriangles;
            meshSum += Renderer.DrawnRenderers;
            callSum += Renderer.DrawCalls;
            done++;
            if (runtime.QuitRequested) break;
        }
        double secs = clock.Elapsed.TotalSeconds;
        if (done > 0)
            Log.Info($"drew {done} frames in {secs:0.0} s ({done / Math.Max(secs, 1e-6):0} fps), {updateSum / done:0.0} ms updating, {drawSum / done:0.0} ms drawing (scene {sceneSum / done:0.0}, UI {uiSum / done:0.0}), {swapSum / done:0.0} ms presenting, {meshSum / done} meshes in {callSum / done} draws and {triSum / done / 1000.0:0.#}k triangles a frame");
        return exit;
    }

    bool pendingF12, wasMinimised, everFocused, muted;

    /// <summary>Silent behind another window, once the window has had the focus (a bare X server never gives it).</summary>
    void MuteWhileAway()
    {
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        bool quiet = settings.MuteUnfocused && everFocused && !focused;
        if (quiet == muted) return;
        muted = quiet;
        Raylib.SetMasterVolume(quiet ? 0f : 1f);
        Log.Info(quiet ? "in the background: sound off" : "in front again: sound on");
    }
    double swapSum, sceneSum, uiSum;
    int drawErrors;
    volatile bool stopRequested;

    PosixSignalRegistration? OnSignal(PosixSignal signal)
    {
        try { return PosixSignalRegistration.Create(signal, StopOnSignal); }
        catch (PlatformNotSupportedException) { return null; }
    }

    void StopOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
    }

    void HandleWindowKeys()
    {
        bool alt = FrameInput.KeyDown(KeyboardKey.LeftAlt) || FrameInput.KeyDown(KeyboardKey.RightAlt);
        if (FrameInput.KeyPressed(KeyboardKey.F11) || (alt && (FrameInput.KeyPressed(KeyboardKey.Enter) || FrameInput.KeyPressed(KeyboardKey.KpEnter))))
        {
            Raylib.ToggleBorderlessWindowed();
            // The key and the settings screen are two ways to the same switch: the player's settings remember it.
            FullscreenToggled?.Invoke(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        }
        if (FrameInput.KeyPressed(KeyboardKey.F3)) Overlay.Visible = !Overlay.Visible;
        if (ScreenshotPressed()) pendingF12 = true;
    }

    /// <summary>A key of the screenshot action went down this frame: F12 until rebound, and before the game set up its keys.</summary>
    static bool ScreenshotPressed()
    {
        var keys = Tallgrass.Engine.Input.Input.Current?.Bindings.Get(Tallgrass.Engine.Input.InputBindings.Screenshot)?.Keys;
        if (keys == null) return FrameInput.KeyPressed(KeyboardKey.F12);
        foreach (var k in keys)
            if (RaylibInputSource.ToRaylib(k) is var rk && rk != KeyboardKey.Null && FrameInput.KeyPressed(rk)) return true;
        return false;
    }

    /// <summary>A free name in the pictures folder (the profile folder when there is none or it cannot be made).</summary>
    string? F12Path()
    {
        string? dir = settings.PicturesDir ?? PicturesFolder.Find();
        try { if (dir != null) Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"cannot make the pictures folder {dir}: {e.Message}");
            dir = null;
        }
        dir ??= settings.ProfileDir ?? Path.GetDirectoryName(Log.FilePath ?? "");
        if (string.IsNullOrEmpty(dir)) dir = ".";
        return PicturesFolder.FreeName(dir, DateTime.Now, File.Exists);
    }

    string? notice;
    long noticeUntil;

    /// <summary>A line at the bottom for a few seconds (the F12 picture's name); drawn after a picture is taken, so never in one.</summary>
    public void Notify(string text, double seconds = 4)
    {
        notice = text;
        noticeUntil = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    }

    void DrawNotice(int w, int h)
    {
        if (notice == null) return;
        if (Stopwatch.GetTimestamp() > noticeUntil) { notice = null; return; }
        float size = Math.Clamp(h / 720f * 20f, 14f, 40f);
        var box = Font.Measure(notice, size);
        float pad = size * 0.6f;
        float bw = MathF.Min(box.X + 2 * pad, w - 16), bh = box.Y + pad;
        float x = (w - bw) / 2, y = h - bh - size * 1.5f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, bw, bh), 0.3f, 6, new Raylib_cs.Color(0, 0, 0, 190));
        Font.Draw(notice, new Vector2(x + pad, y + pad / 2), size, Tallgrass.Engine.Color.White);
    }

    static string Shown(string path)
    {
        string? home = Environment.GetEnvironmentVariable(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME");
        return !string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? "~" + path[home.TrimEnd(Path.DirectorySeparatorChar).Length..] : path;
    }

    /// <summary>Draws one frame (skipped while minimised); returns the milliseconds spent drawing.</summary>
    double DrawFrame(Runtime runtime, string? screenshotPath, out bool saved)
    {
        saved = false;
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != wasMinimised) Log.Info(minimised ? "window minimised" : "window restored");
        wasMinimised = minimised;
        if (minimised && screenshotPath == null)
        {
            // Nothing to show; keep the window (and signals) answered without spinning.
            Raylib.PollInputEvents();
            Thread.Sleep(16);
            return 0;
        }
        long t0 = Stopwatch.GetTimestamp();
        FollowContentScale();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        try
        {
            Renderer.Draw(w, h);
            long u0 = Stopwatch.GetTimestamp();
            sceneSum += Stopwatch.GetElapsedTime(t0, u0).TotalMilliseconds;
            Ui.Draw();
            uiSum += Stopwatch.GetElapsedTime(u0).TotalMilliseconds;
            DrawScreen?.Invoke(this, w, h);
        }
        catch (Exception e)
        {
            // A broken drawable must not fill the log at 60 lines a second.
            if (++drawErrors <= 5) Log.Exception(e, "while drawing");
            else if (drawErrors == 6) Log.Error("more drawing errors follow; not logging them");
        }
        Overlay.Renderers = Renderer.DrawnRenderers;
        Overlay.Triangles = Renderer.DrawnTriangles;
        Overlay.Draw(Font, w, h);
        // The run's picture is the screen as seen; an F12 picture is taken without the notice of the one before.
        bool f12 = screenshotPath != null && screenshotPath != settings.ScreenshotPath;
        if (!f12) DrawNotice(w, h);
        Rlgl.DrawRenderBatchActive();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (screenshotPath != null) saved = SaveScreenshot(screenshotPath);
        if (f12) DrawNotice(w, h);
        long s0 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        swapSum += Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
        FramesDrawn++;
        return ms;
    }

    bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var img = Raylib.LoadImageFromScreen();
            // On a display at more than 100 % raylib reads that much more than the window holds: the window's part is the bottom-left.
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            if (img.Width > sw && img.Height > sh && sw > 0 && sh > 0) Raylib.ImageCrop(ref img, new Rectangle(0, img.Height - sh, sw, sh));
            byte[]? png = EncodePng(img);
            Raylib.UnloadImage(img);
            if (png == null) { Log.Error($"could not write the screenshot {full}: the picture could not be encoded"); return false; }
            // Written as the saves are: never through a link or into a FIFO planted at the name.
            AtomicFile.Write(full, png);
            LastScreenshot = full;
            Log.Info($"screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A picture as PNG bytes (null when it cannot be encoded).</summary>
    public static unsafe byte[]? EncodePng(Image img)
    {
        int size = 0;
        byte* data;
        fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
        if (data == null || size <= 0) return null;
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        if (audio != null)
        {
            if (Runtime.HasCurrent)
            {
                var sys = Runtime.Current.GetSystem<AudioSystem>();
                if (sys != null && sys.Device == audio) sys.Device = new NullAudioDevice();
            }
            audio.Dispose();
            audio = null;
        }
        if (settings.ScreenshotPath == null) NotePlace();
        Tallgrass.Engine.Rendering.RenderWorld.Drawn = false;
        Ui.Dispose();
        Renderer.Dispose();
        Font.Dispose();
        Raylib.CloseWindow();
    }
}
