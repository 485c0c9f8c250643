using Raylib_cs;
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;
using Mesh = Tallgrass.Engine.Rendering.Mesh;
using EColor = Tallgrass.Engine.Color;
using Tallgrass.Engine.Ui;
using System.Numerics;

namespace Tallgrass.Desktop.Tests;

/// <summary>Opens the window in this process, on the test scene.</summary>
public class WindowTests
{
    static (DesktopWindow win, Runtime rt) Open(TempDir dir, int w = 1280, int h = 720, int frames = 5, string shot = "shot.png", string scene = DesktopTestScene.Name)
    {
        var rt = new Runtime();
        DesktopTestScene.Register(rt.Scenes);
        // Keep what the window says if it cannot open: a rare failure here should say why.
        string? why = null;
        var listener = Log.Listener;
        Log.Listener = m => { why ??= m; listener?.Invoke(m); };
        DesktopWindow? win;
        try
        {
            win = DesktopWindow.Open(new DesktopSettings
            {
                Width = w, Height = h, Frames = frames, ScreenshotPath = dir.File(shot), ProfileDir = dir.Path, NoSound = true,
            });
        }
        finally { Log.Listener = listener; }
        Assert.True(win != null, $"no window: {why ?? "(nothing logged)"}; DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");
        rt.Scenes.LoadNow(scene);
        return (win, rt);
    }

    // Once the landscape is up, the window holds it in GL buffers only: no chunk mesh above the merge size
    // keeps (or has had remade) its arrays, every level-of-detail form included.
    [WindowFact]
    public void AWindowKeepsNoArraysOfTheUploadedLandscape()
    {
        using var dir = new TempDir();
        var (win, rt) = Open(dir, frames: 10);
        using (rt)
        using (win)
        {
            rt.Scenes.Register("land", s =>
            {
                var land = Tallgrass.World.Landscape.LandscapeBuilder.Build(s);
                var cam = new SceneObject("Camera", s) { Tag = Camera.MainTag };
                cam.AddComponent<Camera>();
                cam.Transform.Position = land.Map.StartPoints[1].Position + new Vector3(0f, 3f, 0f);
            });
            rt.Scenes.LoadNow("land");
            Assert.Equal(0, win.Run(rt));
            long firstFrame = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
            for (int i = 0; i < 120 && win.Renderer.MeshesNotUploaded > 0; i++) Assert.Equal(0, win.Run(rt));
            Assert.Equal(0, win.Renderer.MeshesNotUploaded);
            Assert.Equal(0, win.Run(rt));
            // The arrays let go leave holes all through the heap's large objects: once everything is up, one
            // compacting collection gives that memory back instead of keeping the build's peak for the run.
            var full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            Assert.True(full.Index > firstFrame && full.Compacted, "no compacting collection after the uploads");
            var kept = Tallgrass.World.Landscape.LandscapeBuilder.ChunksOf(Tallgrass.World.Landscape.WorldMap.Shared)
                .SelectMany(c => new[] { c.Near, c.Far, c.Water, c.Props, c.PropsFar, c.Detail, c.DetailFar })
                .Where(m => m != null && m.VertexCount > SceneRenderer.MergeMaxVerticesDefault && m.HasArrays)
                .Select(m => m!.Name).ToList();
            Assert.True(kept.Count == 0, $"{kept.Count} meshes keep their arrays: {string.Join(", ", kept.Take(5))}");
        }
    }

    [WindowFact]
    public void NightIsDarkWithStarsAndDayIsBright()
    {
        using var dir = new TempDir();
        ScreenImage Shot(string scene)
        {
            var (win, rt) = Open(dir, frames: 3, shot: scene + ".png", scene: scene);
            using (rt)
            using (win) Assert.Equal(0, win.Run(rt));
            return ScreenImage.Load(dir.File(scene + ".png"))!;
        }
        var day = Shot(DesktopTestScene.Name);
        var night = Shot(DesktopTestScene.NightName);
        float daySky = PictureChecks.MeanLuma(day, 480, 10, 1270, 130), nightSky = PictureChecks.MeanLuma(night, 480, 10, 1270, 130);
        Assert.True(nightSky < daySky * 0.3f, $"sky {daySky} by day, {nightSky} by night");
        int stars = 0;
        for (int y = 10; y < 130; y++)
            for (int x = 480; x < 1270; x++)
                if (ScreenImage.Luma(night[x, y]) > 120) stars++;
        Assert.InRange(stars, 5, 3000);
        // Ground under the weak moon is darker too, while the lamp lights the ground near it.
        Assert.True(PictureChecks.MeanLuma(night, 0, 600, 300, 720) < PictureChecks.MeanLuma(day, 0, 600, 300, 720) * 0.6f);
    }

    [WindowFact]
    public void TheFontHasEveryCharacterTheGameShows()
    {
        using var dir = new TempDir();
        var (win, rt) = Open(dir);
        using (rt)
        using (win)
        {
            Assert.True(win.Font.IsGameFont);
            string[] texts =
            {
                "生命值 +10 \n 食物 +30", "等级: 3 经验: 40/300", "最大值", "未解锁", "广告", "解锁关卡",
                "Взял: ", "Ваууууу", "Level UP!", "äöü éèê ñ ß", DesktopTestScene.Caption, DesktopTestScene.HudText,
            };
            var missing = texts.SelectMany(t => t.EnumerateRunes()).Where(r => r.Value >= 32 && !win.Font.HasGlyph(r.Value)).Select(r => r.ToString()).Distinct().ToList();
            Assert.Empty(missing);
        }
    }

    [WindowFact]
    public void TheLayoutChecksMeasureTextAsTheDrawnFontDoes()
    {
        using var dir = new TempDir();
        var (win, rt) = Open(dir);
        using (rt)
        using (win)
        {
            var metrics = FontMetrics.Load();
            foreach (var text in new[] { "Delete progress", "Unlock · 3000", "生命值 +10", "Line one\nand a longer line two", "Ваууууу", "?" })
                foreach (var size in new[] { 14f, 26f, 48f, 72f })
                    Assert.Equal(win.Font.Measure(text, size).X, metrics.Width(text, size), 2);
        }
    }

    /// <summary>
    /// Runs the window's frames and, before frame 5, has xdotool act on it (press and release reach the window
    /// together, as a quick tap does during a slow frame). Null when the display would not take it.
    /// </summary>
    static string? RunWithQuickInput(DesktopWindow win, Runtime rt, string actions, Action<int> afterFrame)
    {
        bool sent = false;
        string how = "";
        win.Run(rt, (i, _) =>
        {
            if (i != 5) return;
            var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/xdotool", $"search --pid {Environment.ProcessId} --name ^Tallgrass$ {actions}")
                { RedirectStandardError = true, RedirectStandardOutput = true };
            using var tap = System.Diagnostics.Process.Start(psi)!;
            bool done = tap.WaitForExit(10000);
            sent = done && tap.ExitCode == 0;
            how = $"xdotool {(done ? "exit " + tap.ExitCode : "timed out")} {(done ? tap.StandardError.ReadToEnd() : "")}";
            if (!done) tap.Kill();
        }, (i, _) => afterFrame(i));
        return sent ? how : null;
    }

    [WindowFact]
    public void AKeyTappedWithinOneFrameIsStillSeen()
    {
        if (!File.Exists("/usr/bin/xdotool")) return; // nothing to tap with
        using var dir = new TempDir();
        var (win, rt) = Open(dir, frames: 30, shot: "tap.png");
        int seen = 0;
        string? how;
        using (rt)
        using (win)
            how = RunWithQuickInput(win, rt, "key --window %1 Return", _ => { if (Tallgrass.Engine.Input.Input.GetKeyDown(Tallgrass.Engine.Input.Key.Enter)) seen++; });
        if (how == null) return; // the display would not take the tap: nothing measured
        Assert.True(seen == 1, $"seen {seen}; {how}");
    }

    // raylib keeps only the button's state at each frame, so without the frame's presses this click never shows.
    [WindowFact]
    public void AClickWithinOneFrameStillPressesAButton()
    {
        if (!File.Exists("/usr/bin/xdotool")) return; // nothing to click with
        using var dir = new TempDir();
        var (win, rt) = Open(dir, frames: 30, shot: "click.png");
        int clicks = 0, downFrames = 0;
        string? how;
        using (rt)
        using (win)
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var o = new SceneObject("Big", canvas.Transform);
            o.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(1000, 600), new Vector2(640, 360));
            o.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f);
            o.AddComponent<UiImage>();
            o.AddComponent<UiButton>().OnClick.AddListener(() => clicks++);
            how = RunWithQuickInput(win, rt, "mousemove --window %1 640 360 click --window %1 1",
                _ => { if (Tallgrass.Engine.Input.Input.GetMouseButton(Tallgrass.Engine.Input.MouseButton.Left)) downFrames++; });
        }
        if (how == null) return; // the display would not take the click: nothing measured
        Assert.True(FrameInput.CatchesQuickClicks, "the window library's mouse callback was not found");
        Assert.True(clicks == 1 && downFrames == 1, $"clicked {clicks}, down for {downFrames} frames; {how}");
    }

    [WindowFact]
    public void FrameTimeDisplayShowsOverThePicture()
    {
        using var dir = new TempDir();
        ScreenImage Shot(bool overlay, string name)
        {
            var (win, rt) = Open(dir, frames: 8, shot: name);
            using (rt)
            using (win)
            {
                win.Overlay.Visible = overlay;
                Assert.Equal(0, win.Run(rt));
                Assert.True(rt.LastFrame.Draw > 0, "drawing time reaches the engine's timings");
            }
            return ScreenImage.Load(dir.File(name))!;
        }
        var plain = Shot(false, "plain.png");
        var shown = Shot(true, "overlay.png");
        // The panel darkens the sky below the HUD and carries text and graph bars.
        float before = PictureChecks.MeanLuma(plain, 14, 140, 336, 226);
        float after = PictureChecks.MeanLuma(shown, 14, 140, 336, 226);
        Assert.True(after < before - 40f, $"overlay region {before} -> {after}");
        // Its header line: light letters on the dark panel.
        int letters = 0;
        for (int y = 14; y < 34; y++)
            for (int x = 14; x < 336; x++)
                if (ScreenImage.Luma(shown[x, y]) > 150) letters++;
        Assert.True(letters > 60, $"{letters} header pixels");
    }

    [WindowFact]
    public void ResizedAndFullscreenWindowsAreDrawnEdgeToEdge()
    {
        using var dir = new TempDir();
        var (win, rt) = Open(dir, 960, 540, frames: 4, shot: "small.png");
        using (rt)
        using (win)
        {
            Assert.Equal(0, win.Run(rt));
            var small = ScreenImage.Load(dir.File("small.png"))!;
            Assert.Equal((960, 540), (small.Width, small.Height));

            // The X server applies sizes in its own time: give it a few short runs, as a player's frames would.
            Raylib.SetWindowSize(800, 600);
            var resized = RunUntilSized(win, rt, dir.File("small.png"), () => (800, 600));
            Assert.Equal((800, 600), (resized.Width, resized.Height));
            // The button sits in the bottom-right corner at any size: the corner is drawn, not left empty.
            var corner = PictureChecks.Around(resized, (resized.Width - 50, resized.Height - 130), 3);
            Assert.True(corner.R > 140 && corner.R > corner.B + 80, $"button corner {corner}");

            // Borderless fullscreen covers the monitor and draws all of it.
            Raylib.ToggleBorderlessWindowed();
            int mw = Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), mh = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
            var full = RunUntilSized(win, rt, dir.File("small.png"), () => (mw, mh));
            Assert.Equal((mw, mh), (full.Width, full.Height));
            var fullCorner = PictureChecks.Around(full, (full.Width - 50, full.Height - 130), 3);
            Assert.True(fullCorner.R > 140 && fullCorner.R > fullCorner.B + 80, $"fullscreen button corner {fullCorner}");
        }
    }

    static ScreenImage RunUntilSized(DesktopWindow win, Runtime rt, string shot, Func<(int, int)> size)
    {
        ScreenImage? img = null;
        for (int i = 0; i < 10; i++)
        {
            win.Run(rt, null, null);
            img = ScreenImage.Load(shot)!;
            if ((img.Width, img.Height) == size()) break;
        }
        return img!;
    }

    [WindowFact]
    public void SourcesRunSilentlyWithoutASoundCard()
    {
        using var dir = new TempDir();
        var (win, rt) = Open(dir, frames: 30);
        using (rt)
        using (win)
        {
            // NoSound keeps the silent device: the scene's chime still starts and ends on time.
            var chime = rt.ActiveScene.FindFirst<AudioSource>()!;
            Assert.True(chime.IsPlaying);
            int errors = Log.ExceptionCount;
            Assert.Equal(0, win.Run(rt));
            Assert.False(chime.IsPlaying);
            Assert.Equal(errors, Log.ExceptionCount);
        }
    }

    [WindowFact]
    public void MeshesOutOfSightGoUpAheadAndSteadyFramesMakeNoGarbage()
    {
        using var dir = new TempDir();
        var (win, rt) = Open(dir, frames: 4);
        using (rt)
        using (win)
        {
            // Far past every cull distance: never drawn, but on the GPU within the first frames all the same.
            var far = new SceneObject("Far away");
            far.Transform.Position = new Vector3(0f, 0f, 20000f);
            var farMesh = Mesh.Box(Vector3.One);
            far.AddComponent<MeshRenderer>().Mesh = farMesh;
            // Switched off (a level-of-detail stand-in, a pooled animal): up ahead too, ready for when it comes on.
            var off = new SceneObject("Switched off");
            var offMesh = Mesh.Box(Vector3.One);
            off.AddComponent<MeshRenderer>().Mesh = offMesh;
            off.SetActive(false);
            Assert.True(win.Renderer.MeshesNotUploaded > 0);
            Assert.Equal(0, win.Run(rt));
            Assert.Equal(0, win.Renderer.MeshesNotUploaded);
            Assert.NotNull(farMesh.BackendHandle);
            Assert.NotNull(offMesh.BackendHandle);

            // The HUD caption changes every frame, as counters and timers do; drawing the scene and the UI
            // after a short warm-up allocates nothing.
            var caption = rt.ActiveScene.FindAll<UiText>().First(t => t.Text == DesktopTestScene.HudText);
            var words = Enumerable.Range(0, 60).Select(i => $"生命值 +{i}  食物 +{i * 3}").ToArray();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            long before = 0;
            for (int i = 0; i < words.Length; i++)
            {
                if (i == 5) before = GC.GetAllocatedBytesForCurrentThread();
                caption.Text = words[i];
                Raylib.BeginDrawing();
                win.Renderer.Draw(w, h);
                win.Ui.Draw();
                Raylib.EndDrawing();
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(win.Ui.DrawnGraphics > 0 && win.Renderer.DrawnRenderers > 0);
        }
    }

    [WindowFact]
    public void MergedSmallMeshesLookAsWhenEachIsDrawnAlone()
    {
        using var dir = new TempDir();
        var (win, rt) = Open(dir, frames: 3, shot: "merged.png");
        using (rt)
        using (win)
        {
            // Parts that try every way a merge can go wrong: a mirrored one, a squashed and turned one,
            // a two-sided card, an unlit one, tints, and a mesh with no vertex colours of its own.
            SceneObject Part(string name, Vector3 at, Vector3 euler, Vector3 scale, EColor tint, Mesh mesh)
            {
                var o = new SceneObject(name);
                o.Transform.LocalPosition = at;
                o.Transform.LocalEulerAngles = euler;
                o.Transform.LocalScale = scale;
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Color = tint;
                return o;
            }
            var plain = new Mesh("Plain", Mesh.Cube().Positions, Mesh.Cube().Normals, Mesh.Cube().Indices);
            Part("Mirrored", new Vector3(-2.5f, 1f, 2f), new Vector3(0f, 20f, 0f), new Vector3(-1f, 1f, 1f), new EColor(0.9f, 0.9f, 0.3f), Mesh.Cube());
            Part("Squashed", new Vector3(-1f, 2.6f, 1f), new Vector3(30f, 45f, 10f), new Vector3(2.4f, 0.5f, 1.2f), new EColor(0.3f, 0.8f, 0.9f), Mesh.Sphere(1f, 12, 8, EColor.White));
            Part("No colours", new Vector3(1f, 2.4f, 0f), new Vector3(10f, 60f, 0f), Vector3.One * 0.7f, new EColor(0.8f, 0.4f, 0.8f), plain);
            Part("Card", new Vector3(-3.5f, 1.2f, -1f), new Vector3(0f, 160f, 0f), new Vector3(1.5f, 1.5f, 0.02f), EColor.White, Mesh.Cube())
                .GetComponent<MeshRenderer>()!.DoubleSided = true;
            Part("Glow", new Vector3(2.2f, 2.2f, -1f), Vector3.Zero, Vector3.One * 0.4f, new EColor(1f, 0.3f, 0.2f), Mesh.Cube())
                .GetComponent<MeshRenderer>()!.Lit = 0f;

            Assert.Equal(0, win.Run(rt));
            int mergedDraws = win.Renderer.DrawCalls;
            var merged = ScreenImage.Load(dir.File("merged.png"))!;
            win.Renderer.MergeSmallMeshes = false;
            Assert.Equal(0, win.Run(rt));
            int aloneDraws = win.Renderer.DrawCalls;
            var alone = ScreenImage.Load(dir.File("merged.png"))!;

            Assert.True(mergedDraws < aloneDraws - 5, $"{mergedDraws} draws merged, {aloneDraws} each alone");
            // The same picture, but for a pixel's rounding here and there along edges.
            int differ = 0;
            for (int i = 0; i < merged.Rgba.Length; i += 4)
                if (Math.Abs(merged.Rgba[i] - alone.Rgba[i]) + Math.Abs(merged.Rgba[i + 1] - alone.Rgba[i + 1]) + Math.Abs(merged.Rgba[i + 2] - alone.Rgba[i + 2]) > 12)
                    differ++;
            Assert.True(differ < merged.Width * merged.Height / 2000, $"{differ} pixels differ");
        }
    }
}
