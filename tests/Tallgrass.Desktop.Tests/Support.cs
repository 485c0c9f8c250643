using System.Diagnostics;
using System.Numerics;
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Desktop.Tests;

/// <summary>A test that needs a display (./test.sh runs the suite under Xvfb); skipped without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available) Skip = "no display (run under xvfb-run, as ./test.sh does)";
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Available) Skip = "no display (run under xvfb-run, as ./test.sh does)";
    }
}

public static class Display
{
    /// <summary>
    /// Looks only at whether a variable is set, so a display name that nothing answers still counts
    /// as available.
    /// </summary>
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

public sealed class TempDir : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tg-desk-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // A file still held open must not fail a finished test; exceptions other than IOException
        // still surface.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>Runs the built game as its own process.</summary>
public static class GameProcess
{
    public sealed record Result(int Exit, string Out, string Err);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "Tallgrass.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full one would block it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>Where things of the test scene land on a screenshot of a given size.</summary>
public sealed class SceneLayout
{
    readonly Camera camera;
    readonly int width, height;
    readonly Runtime runtime;

    SceneLayout(Runtime rt, Camera cam, int w, int h) { runtime = rt; camera = cam; width = w; height = h; }

    /// <summary>Builds the test scene headless and reads its camera (disposes its runtime before returning).</summary>
    public static T With<T>(int w, int h, Func<SceneLayout, T> read)
    {
        using var rt = new Runtime();
        DesktopTestScene.Register(rt.Scenes);
        rt.Scenes.LoadNow(DesktopTestScene.Name);
        var cam = Camera.Main!;
        // Must match the screenshot's proportions, or projected points shift sideways.
        cam.Aspect = w / (float)h;
        return read(new SceneLayout(rt, cam, w, h));
    }

    public (int X, int Y) Pixel(Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        // Viewport Y grows upwards, image rows downwards, hence the flip: (0.25, 0.75) at 1280 x
        // 720 gives pixel (320, 180). Nothing is clamped, so points out of view can land outside
        // the image.
        return ((int)MathF.Round(v.X * width), (int)MathF.Round((1f - v.Y) * height));
    }

    public Engine.Color FogColor => RenderSettings.Of(runtime.ActiveScene).FogColor;
}

/// <summary>Plays the window manager's part on a bare X server: marks a window iconic as a manager does on minimise.</summary>
public static class FakeWindowManager
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(nint dpy);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern nint XInternAtom(nint dpy, string name, int onlyIfExists);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XChangeProperty(nint dpy, nint window, nint property, nint type, int format, int mode, long[] data, int count);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XSync(nint dpy, int discard);

    /// <summary>Sets WM_STATE to IconicState; false when the display cannot be opened.</summary>
    public static bool Minimise(long window)
    {
        nint dpy = XOpenDisplay(0);
        if (dpy == 0) return false;
        try
        {
            nint state = XInternAtom(dpy, "WM_STATE", 0);
            long[] data = [3 /*IconicState*/, 0];
            XChangeProperty(dpy, (nint)window, state, state, 32, 0 /*PropModeReplace*/, data, 2);
            XSync(dpy, 0);
            return true;
        }
        finally { XCloseDisplay(dpy); }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint dpy);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XSetInputFocus(nint dpy, nint window, int revertTo, nint time);

    /// <summary>Gives the keyboard focus to a window, or (0) to the root window: away from every window.</summary>
    public static bool Focus(long window)
    {
        nint dpy = XOpenDisplay(0);
        if (dpy == 0) return false;
        try
        {
            XSetInputFocus(dpy, window == 0 ? XDefaultRootWindow(dpy) : (nint)window, 1 /*RevertToPointerRoot*/, 0 /*CurrentTime*/);
            XSync(dpy, 0);
            return true;
        }
        finally { XCloseDisplay(dpy); }
    }

    /// <summary>The X window of a process's window with this title, via xdotool; 0 when not found.</summary>
    public static long FindWindow(int pid, string title)
    {
        if (!File.Exists("/usr/bin/xdotool")) return 0;
        var psi = new ProcessStartInfo("/usr/bin/xdotool", $"search --pid {pid} --name ^{title}$") { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return long.TryParse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), out var id) ? id : 0;
    }
}
