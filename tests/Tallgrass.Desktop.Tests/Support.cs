/*
 * Supports the desktop tests: display-dependent tests are skipped at discovery, the game runs as a
 * child process against a temporary folder, and world points are turned into screenshot pixels.
 * The attributes consult the display check in their constructors, so the skip is settled before a
 * test body starts. The pixel mapping loads the test scene in its own runtime, separate from the
 * game that drew the picture.
 */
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
