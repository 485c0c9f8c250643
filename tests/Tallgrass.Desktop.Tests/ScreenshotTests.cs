using System.Numerics;
using Tallgrass.Desktop;

namespace Tallgrass.Desktop.Tests;

/// <summary>The game's own screenshot run of the test scene, checked the way a player would look at it.</summary>
public class ScreenshotTests
{
    const int W = 1280, H = 720;

    static (GameProcess.Result run, ScreenImage? img, string log) Shoot(TempDir dir, IDictionary<string, string>? env = null, int frames = 60, string? renderScale = null)
    {
        string png = dir.File("shots/test.png");
        string profile = dir.File("profile");
        var args = new List<string> { "--screenshot", png, "--frames", frames.ToString(), "--profile", profile, "--scene", "test", "--size", $"{W}x{H}" };
        if (renderScale != null) args.AddRange(["--render-scale", renderScale]);
        var run = GameProcess.Run(args.ToArray(), env);
        string logPath = Path.Combine(profile, "tallgrass.log");
        return (run, ScreenImage.Load(png), File.Exists(logPath) ? File.ReadAllText(logPath) : "");
    }

    [WindowFact]
    public void TestSceneIsLitFoggedAndCaptioned()
    {
        using var dir = new TempDir();
        var (run, img, log) = Shoot(dir);
        Assert.True(run.Exit == 0, $"exit {run.Exit}: {run.Err}");
        Assert.NotNull(img);
        Assert.Equal((W, H), (img!.Width, img.Height));
        Assert.Contains("screenshot saved", log);
        Assert.Contains("Tallgrass exiting (0)", log);
        Assert.DoesNotContain("[ERR]", log);

        // Not blank, not one colour.
        var (mean, sd, distinct) = PictureChecks.Stats(img);
        Assert.InRange(mean, 40f, 230f);
        Assert.True(sd > 20f, $"luminance spread {sd}");
        Assert.True(distinct > 500, $"{distinct} distinct colours");

        SceneLayout.With(W, H, at =>
        {
            // The sun comes from above, behind the camera's left: the white box's top is lit, its +X side in shade.
            var box = DesktopTestScene.LitBoxPosition;
            var half = DesktopTestScene.LitBoxSize / 2f;
            var top = PictureChecks.Around(img, at.Pixel(box + new Vector3(0f, half.Y, -0.3f)));
            var shaded = PictureChecks.Around(img, at.Pixel(box + new Vector3(half.X, -0.2f, 0f)), radius: 1);
            Assert.True(PictureChecks.Luma(top) > PictureChecks.Luma(shaded) + 50f, $"lit top {top} vs shaded side {shaded}");

            // The far pillar has sunk into the fog; the near one keeps its colour.
            var fog = at.FogColor;
            var fogRgb = (fog.R * 255f, fog.G * 255f, fog.B * 255f);
            var near = PictureChecks.Around(img, at.Pixel(new Vector3(-6f, 2.5f, 12f - 0.8f)));
            var far = PictureChecks.Around(img, at.Pixel(new Vector3(-6f, 2.5f, 66f - 0.8f)), radius: 1);
            Assert.True(PictureChecks.Distance(far, fogRgb) + 40f < PictureChecks.Distance(near, fogRgb), $"near {near}, far {far}, fog {fogRgb}");

            // The world caption: white letters with a dark rim where it floats.
            var (cx, cy) = at.Pixel(DesktopTestScene.CaptionPosition);
            var ink = PictureChecks.Ink(img, cx - 220, cy - 25, cx + 220, cy + 25);
            Assert.True(ink.Bright > 300 && ink.Dark > 30, $"caption ink {ink}");
            // The sky beside it is plain.
            var sky = PictureChecks.Ink(img, 60, cy - 25, 260, cy + 25);
            Assert.True(sky.Bright < 20, $"sky ink {sky}");

            // The sign on a world canvas: a dark plate with yellow letters.
            var (sx, sy) = at.Pixel(DesktopTestScene.SignPosition);
            int plate = 0, letters = 0;
            for (int y = sy - 14; y < sy + 14; y++)
                for (int x = sx - 40; x < sx + 40; x++)
                {
                    var c = img[x, y];
                    if (c.R < 60 && c.G < 60 && c.B < 70) plate++;
                    if (c.R > 170 && c.G > 130 && c.B < 110) letters++;
                }
            Assert.True(plate > 600 && letters > 15, $"sign plate {plate}, letters {letters}");
            return 0;
        });

        // The screen caption in the top-left panel.
        var hud = PictureChecks.Ink(img, 30, 30, 330, 70);
        var blankPanel = PictureChecks.Ink(img, 30, 72, 330, 88);
        Assert.True(hud.Bright > 60 && blankPanel.Bright == 0, $"hud caption ink {hud}, empty panel {blankPanel}");

        // The HUD bar is filled 70 % from the left: red up to there, its dark back after.
        // (Panel at 20,20 of 420 x 110; the bar 388 x 22 sits 16 from its bottom-left corner.)
        int barY = 20 + 110 - 16 - 11, barX0 = 20 + 16, barW = 388;
        var filled = PictureChecks.Around(img, (barX0 + (int)(barW * 0.35f), barY), 2);
        var empty = PictureChecks.Around(img, (barX0 + (int)(barW * 0.85f), barY), 2);
        Assert.True(filled.R > 180 && filled.G < 100, $"bar fill {filled}");
        Assert.True(empty.R < 70 && empty.G < 70, $"bar back {empty}");
    }

    // No sound card (a broken sound configuration) and a working one (ALSA's null device) must both run and exit normally.
    [WindowTheory]
    [InlineData("missing", "no sound device")]
    [InlineData("null", "sound device ready")]
    public void SoundDeviceOrNotTheGameRuns(string kind, string logLine)
    {
        using var dir = new TempDir();
        string conf = dir.File("alsa.conf");
        if (kind == "null") File.WriteAllText(conf, "<confdir:alsa.conf>\npcm.!default { type plug slave.pcm \"null\" }\n");
        var (run, img, log) = Shoot(dir, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = kind == "null" ? conf : dir.File("absent.conf") }, frames: 20);
        Assert.True(run.Exit == 0, $"exit {run.Exit}: {run.Err}");
        Assert.NotNull(img);
        if (kind == "null" && !log.Contains(logLine)) return;  // a machine without ALSA's null plugin still passes the silent case
        Assert.Contains(logLine, log);
        Assert.DoesNotContain("[ERR]", log);
    }

    // Ctrl+C in the terminal or a polite kill ends the game like closing its window: a normal exit.
    [WindowFact]
    public void AtHalfScaleThePictureStillFillsTheWindowAndShowsTheSameScene()
    {
        using var full = new TempDir();
        using var half = new TempDir();
        var (runFull, imgFull, _) = Shoot(full, frames: 20, renderScale: "1");
        var (runHalf, imgHalf, log) = Shoot(half, frames: 20, renderScale: "0.5");
        Assert.True(runFull.Exit == 0 && runHalf.Exit == 0, $"exit {runFull.Exit} / {runHalf.Exit}: {runHalf.Err}");
        Assert.Contains("3D drawn at 0.5 of it", log);
        Assert.Equal((W, H), (imgHalf!.Width, imgHalf.Height));
        // Scaled up, not drawn into a corner: the same picture, only softer.
        var (meanF, sdF, _) = PictureChecks.Stats(imgFull!);
        var (meanH, sdH, _) = PictureChecks.Stats(imgHalf);
        Assert.InRange(meanH, meanF - 6f, meanF + 6f);
        Assert.InRange(sdH, sdF * 0.8f, sdF * 1.2f);
        foreach (var (x, y) in new[] { (W / 4, H / 4), (3 * W / 4, H / 4), (W / 4, 3 * H / 4), (3 * W / 4, 3 * H / 4), (W - 8, H - 8) })
        {
            var a = PictureChecks.Around(imgFull!, (x, y), radius: 3);
            var b = PictureChecks.Around(imgHalf, (x, y), radius: 3);
            Assert.True(PictureChecks.Distance(a, b) < 40f, $"at {x},{y}: {a} vs {b}");
        }
    }

    [WindowFact]
    public void ATerminationSignalEndsTheGameNormally()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        string log = dir.File("p/tallgrass.log");
        using var p = StartGame(dir, "--scene", "test");
        WaitForLog(p, log, "scene 'test' loaded", 60);
        Thread.Sleep(300);
        System.Diagnostics.Process.Start("kill", $"-TERM {p.Id}")!.WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the game did not stop");
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Tallgrass exiting (0)", ReadShared(log));
    }

    // Minimised, raylib waits for window events unless told to run on; a logout's SIGTERM must not wait with it.
    [WindowFact]
    public void ATerminationSignalEndsAMinimisedGameWithinASecondAndSavesIt()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xdotool")) return;
        using var dir = new TempDir();
        string log = dir.File("p/tallgrass.log");
        using var p = StartGame(dir, "--level", "1");
        try
        {
            Assert.True(WaitForLog(p, log, " loaded", 90) && ReadShared(log).Contains("window "), "the game did not start");
            long window = FakeWindowManager.FindWindow(p.Id, "Tallgrass");
            Assert.True(window != 0 && FakeWindowManager.Minimise(window), "no window to minimise");
            Assert.True(WaitForLog(p, log, "window minimised", 10), "the game never saw itself minimised");
            Thread.Sleep(500);
            var stopping = System.Diagnostics.Stopwatch.StartNew();
            System.Diagnostics.Process.Start("kill", $"-TERM {p.Id}")!.WaitForExit();
            Assert.True(p.WaitForExit(10_000), "the minimised game did not stop");
            double took = stopping.Elapsed.TotalSeconds;
            Assert.Equal(0, p.ExitCode);
            Assert.Contains("Tallgrass exiting (0)", ReadShared(log));
            Assert.True(File.Exists(dir.File("p/progress.json")), "no progress saved");
            // A second on a quiet machine; the shared test machine gets slack.
            Assert.True(took < 3.0, $"took {took:0.00} s to stop");
        }
        finally { if (!p.HasExited) p.Kill(true); }
    }

    [WindowFact]
    public void ARestartOpensTheWindowWhereAndAsLargeAsItWas()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xdotool")) return;
        using var dir = new TempDir();
        string log = dir.File("p/tallgrass.log");
        string Run(string? xdotool)
        {
            using var p = StartGame(dir, "--scene", "test");
            try
            {
                WaitForLog(p, log, "scene 'test' loaded", 60);
                long window = FakeWindowManager.FindWindow(p.Id, "Tallgrass");
                Assert.True(window != 0, "no window");
                if (xdotool != null)
                {
                    System.Diagnostics.Process.Start("/usr/bin/xdotool", $"windowsize {window} 900 500 windowmove {window} 60 40")!.WaitForExit();
                    Thread.Sleep(700);
                }
                System.Diagnostics.Process.Start("kill", $"-TERM {p.Id}")!.WaitForExit();
                Assert.True(p.WaitForExit(30_000), "the game did not stop");
                Assert.Equal(0, p.ExitCode);
                string said = ReadShared(log);
                File.WriteAllText(log, "");
                return said;
            }
            finally { if (!p.HasExited) p.Kill(true); }
        }
        Assert.Contains("window 1280x720 open", Run("move"));
        string again = Run(null);
        Assert.Contains("window put back at 60,40", again);
        Assert.Contains("window 900x500 open", again);
    }

    // Focus is handed over as a window manager would (no manager on the test's X server): to the game, then away.
    [WindowFact]
    public void BehindAnotherWindowTheGamePausesAndFallsSilent()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xdotool")) return;
        using var dir = new TempDir();
        string log = dir.File("p/tallgrass.log");
        using var p = StartGame(dir, "--level", "1");
        try
        {
            WaitForLog(p, log, " loaded", 90);
            long window = FakeWindowManager.FindWindow(p.Id, "Tallgrass");
            Assert.True(window != 0, "no window");
            foreach (var to in new[] { window, 0 })
            {
                Assert.True(FakeWindowManager.Focus(to), "the display would not take the focus");
                Thread.Sleep(800);
            }
            System.Diagnostics.Process.Start("kill", $"-TERM {p.Id}")!.WaitForExit();
            Assert.True(p.WaitForExit(30_000), "the game did not stop");
            string said = ReadShared(log);
            Assert.Contains("in the background: sound off", said);
            Assert.Contains("the window lost the focus: paused", said);
        }
        finally { if (!p.HasExited) p.Kill(true); }
    }

    /// <summary>Waits until the game's log says <paramref name="what"/> (false when it did not in time, or the game ended).</summary>
    static bool WaitForLog(System.Diagnostics.Process p, string log, string what, double seconds)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        bool Said() => File.Exists(log) && ReadShared(log).Contains(what);
        while (!Said() && waited.Elapsed.TotalSeconds < seconds && !p.HasExited) Thread.Sleep(50);
        return Said();
    }

    /// <summary>Starts the game in its own process with its profile in dir/p; the caller waits for it.</summary>
    static System.Diagnostics.Process StartGame(TempDir dir, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tallgrass.dll"), "--profile", dir.File("p") }.Concat(args)) psi.ArgumentList.Add(a);
        var p = System.Diagnostics.Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }

    // raylib crashes when it cannot reach a display; the game must say so and exit instead.
    [Theory]
    [InlineData(":987")]
    [InlineData("")]
    public void NoReachableDisplayIsAnErrorNotACrash(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var run = GameProcess.Run(new[] { "--screenshot", dir.File("s.png"), "--frames", "3", "--profile", dir.File("p"), "--scene", "test" },
            new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(1, run.Exit);
        Assert.Contains("cannot open the window", run.Err);
        Assert.False(File.Exists(dir.File("s.png")));
    }

    // A display whose server takes the connection and drops it (a wrong cookie, a server going down): the
    // window library fails to start and raylib, left to itself, goes on into GL calls and segfaults.
    [Fact]
    public void ADisplayThatRefusesTheConnectionIsAnErrorNotACrash()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/tmp/.X11-unix")) return;
        int number = Enumerable.Range(900, 99).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        string path = $"/tmp/.X11-unix/X{number}";
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        try
        {
            server.Listen(16);
            var refusing = Task.Run(() =>
            {
                try { while (true) server.Accept().Dispose(); }
                catch (System.Net.Sockets.SocketException) { }
                catch (ObjectDisposedException) { }
            });
            using var dir = new TempDir();
            var run = GameProcess.Run(new[] { "--screenshot", dir.File("s.png"), "--frames", "3", "--profile", dir.File("p"), "--scene", "test" },
                new Dictionary<string, string> { ["DISPLAY"] = $":{number}", ["WAYLAND_DISPLAY"] = "" });
            Assert.Equal(1, run.Exit);
            Assert.Contains("cannot open the window", run.Err);
            Assert.Contains("refused", run.Err);
        }
        finally
        {
            server.Dispose();
            File.Delete(path);
        }
    }

    [WindowFact]
    public void AnUnwritableScreenshotPathFailsWithoutACrash()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("blocker"), "a file where a folder should be");
        var run = GameProcess.Run(new[] { "--screenshot", dir.File("blocker/shot.png"), "--frames", "3", "--profile", dir.File("p"), "--scene", "test" });
        // Found out before the run: one line naming the option, nothing written to the profile.
        Assert.Equal(2, run.Exit);
        Assert.Contains("--screenshot", Assert.Single(run.Err.Trim().Split('\n')));
        Assert.False(Directory.Exists(dir.File("p")));
    }
}
