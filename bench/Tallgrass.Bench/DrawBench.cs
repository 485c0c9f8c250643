using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;
using EMesh = Tallgrass.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;
using Color = Raylib_cs.Color;

namespace Tallgrass.Bench;

/// <summary>
/// Drawing under a real window (Xvfb + Mesa's software renderer when run by bench/run.sh), uncapped, at
/// 1280x720, 1920x1080 and 2560x1440 with 50 animals out and the renderer's own (automatic) render scale,
/// then at 720p with 400 and 1000 animals: the game's own loop (median and p95 frame) with the camera on one
/// fixed path round the level's start (the same view at every size and population), the machine's load
/// sampled through each row; then, on the frozen scene, our frame (scene renderer + UI) against a bare
/// Raylib-cs loop drawing the same visible meshes sorted near to far with the depth test on and the sky last,
/// at the same scale, plus the floors of an empty frame and of the terrain alone, in alternating blocks so
/// all see the same machine.
/// </summary>
public static unsafe class DrawBench
{
    const int Animals = 50;
    const double P95Goal = 16.7, RatioGoal = 1.5, P95Goal720 = 13.0;
    static readonly (int W, int H, string Name, bool Goal)[] Sizes = { (1280, 720, "720p", true), (1920, 1080, "1080p", false), (2560, 1440, "1440p", true) };
    /// <summary>The crowds drawn at 720p after the sizes (row ids draw.p95.720p.aN).</summary>
    static readonly int[] Crowds = { 400, 1000 };

    public static SectionResult Run(BenchOptions o) => Measure(o, crowdOnly: false);

    /// <summary>Only the game-loop rows at 1440p and with 1000 animals at 720p (<c>--only crowd</c>): a short side-by-side run.</summary>
    public static SectionResult RunCrowd(BenchOptions o) => Measure(o, crowdOnly: true);

    static SectionResult Measure(BenchOptions o, bool crowdOnly)
    {
        var r = new SectionResult();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            foreach (var z in Sizes) NotAvailable(r, z.Name, "no display (run under xvfb-run)");
            return r;
        }

        // No bot: the player stays at the start, so the crowd round it stays in the camera's path.
        using var h = GameHarness.Start(bot: false, headless: false);
        h.Frame();
        int settle = h.Settle();
        bool populated = h.ForcePopulation(Animals, out var why);
        // Let the spawner settle before anything is timed.
        for (int i = 0; i < (o.Quick ? 30 : 120); i++) h.Frame();
        string popNote = populated ? $"{h.AnimalsOut} animals out" : $"animals: {why}";
        var path = new CameraPath(PlayerController.Instance?.Transform.Position ?? Vector3.Zero);

        var settings = new DesktopSettings { Width = 1280, Height = 720, Fps = 0, NoSound = true, Title = "Tallgrass bench" };
        using var window = DesktopWindow.Open(settings);
        if (window == null)
        {
            foreach (var z in Sizes) NotAvailable(r, z.Name, "could not open a window");
            return r;
        }
        r.Detail("settleFrames", settle);
        r.Detail("gl", Rlgl.GetVersion().ToString());
        r.Detail("softwareRenderer", window.Renderer.SoftwareRenderer);
        r.Detail("cameraPath", new { center = new[] { path.Center.X, path.Center.Y, path.Center.Z }, radius = CameraPath.Radius, height = CameraPath.Height, framesPerTurn = CameraPath.FramesPerTurn });

        // Warm-up: the renderer uploads the world's meshes ahead over the first frames of a scene; the
        // measured frames are the steady play after that.
        settings.Frames = 10;
        int warmFrames = 0;
        var warm = Stopwatch.StartNew();
        while (warmFrames < 600 && window.Renderer.MeshesNotUploaded > 0) { window.Run(h.Runtime); warmFrames += 10; }
        r.Detail("uploadAhead", new { frames = warmFrames, seconds = Math.Round(warm.Elapsed.TotalSeconds, 2), left = window.Renderer.MeshesNotUploaded });
        settings.Frames = 20;
        window.Run(h.Runtime);

        foreach (var size in Sizes)
        {
            if (crowdOnly && size.Name != "1440p") continue;
            if (!Resize(window, h, size.W, size.H, out string? sizeWhy))
            {
                NotAvailable(r, size.Name, sizeWhy!);
                continue;
            }
            if (crowdOnly)
            {
                GameLoopRow(r, o, h, window, settings, path, size.Name, $"drawing: game frame at {size.Name}, {Animals} animals (median / p95)", P95Goal, popNote, populated);
                FrameParts(r, o, window, path, size.W, size.H, size.Name);
            }
            else MeasureSize(r, o, h, window, settings, path, size.W, size.H, size.Name, size.Goal, popNote, populated, first: size.Name == Sizes[0].Name);
        }
        // Crowds at 720p, on the same path.
        if (Resize(window, h, 1280, 720, out string? crowdWhy))
            foreach (int n in Crowds)
            {
                if (crowdOnly && n != 1000) continue;
                bool ok = h.ForcePopulation(n, out var cwhy);
                for (int i = 0; i < (o.Quick ? 30 : 120); i++) h.Frame();
                settings.Frames = 10;
                for (int k = 0; k < 60 && window.Renderer.MeshesNotUploaded > 0; k++) window.Run(h.Runtime);
                string note = ok ? $"{h.AnimalsOut} animals out" : $"animals: {cwhy}";
                GameLoopRow(r, o, h, window, settings, path, $"720p.a{n}", $"drawing: game frame at 720p, {n} animals (median / p95)",
                    n == 1000 ? P95Goal : null, note, ok);
            }
        else foreach (int n in Crowds) r.Add(Row.NotAvailable($"draw.p95.720p.a{n}", $"drawing: game frame at 720p, {n} animals (median / p95)", crowdWhy!));
        return r;
    }

    /// <summary>
    /// One circle round the level's start, the camera a few metres above the ground looking at the middle:
    /// frame k of every row sees what frame k of every other row sees (bar the animals' own moves).
    /// </summary>
    sealed class CameraPath(Vector3 center)
    {
        public const float Radius = 22f, Height = 6f;
        public const int FramesPerTurn = 1200;
        public Vector3 Center { get; } = center;

        public void Place(int frame)
        {
            var cam = Camera.Main;
            if (cam == null) return;
            float a = frame * MathF.Tau / FramesPerTurn;
            var map = Tallgrass.World.Landscape.WorldMap.Shared;
            float x = Center.X + Radius * MathF.Cos(a), z = Center.Z + Radius * MathF.Sin(a);
            var eye = new Vector3(x, map.HeightAt(x, z) + Height, z);
            cam.Transform.Position = eye;
            cam.Transform.LookAt(new Vector3(Center.X, map.HeightAt(Center.X, Center.Z) + 1f, Center.Z));
        }
    }

    /// <summary>The 1-minute load average now (the machine is shared: every row says what it ran beside).</summary>
    public static double LoadNow()
    {
        try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception) { return double.NaN; }
    }

    public static string LoadNote(IReadOnlyList<double> loads) =>
        loads.Count == 0 || loads.All(double.IsNaN) ? "load ?" : $"load {loads.Where(double.IsFinite).Min():F1}-{loads.Where(double.IsFinite).Max():F1}";

    static void NotAvailable(SectionResult r, string name, string why)
    {
        r.Add(Row.NotAvailable($"draw.p95.{name}", $"drawing: game frame at {name}, {Animals} animals (median / p95)", why, $"<= {P95Goal} ms"));
        r.Add(Row.NotAvailable($"draw.ratio.{name}", $"drawing: our frame / sorted bare loop, {name}, same scale", why, $"<= {RatioGoal} x"));
    }

    /// <summary>Makes the window this size (the virtual screen must be at least as big); false with a reason when it will not.</summary>
    static bool Resize(DesktopWindow window, GameHarness h, int w, int hgt, out string? why)
    {
        why = null;
        if (Raylib.GetScreenWidth() == w && Raylib.GetScreenHeight() == hgt) return true;
        int mon = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(mon), mh = Raylib.GetMonitorHeight(mon);
        if (mw < w || mh < hgt) { why = $"the screen is {mw}x{mh}, smaller than {w}x{hgt}"; return false; }
        Raylib.SetWindowPosition(0, 0);
        Raylib.SetWindowSize(w, hgt);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 10 && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != hgt))
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != hgt)
        {
            why = $"the window stayed {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";
            return false;
        }
        return true;
    }

    static void MeasureSize(SectionResult r, BenchOptions o, GameHarness h, DesktopWindow window, DesktopSettings settings, CameraPath path,
        int w, int hgt, string name, bool goal, string popNote, bool populated, bool first)
    {
        // 1. The game as it plays: its own loop, update and drawing, real frame times.
        var (allocGame, allocUpdate, steadyFrames) = GameLoopRow(r, o, h, window, settings, path, name, $"drawing: game frame at {name}, {Animals} animals (median / p95)",
            goal ? (name == "720p" ? P95Goal720 : P95Goal) : null, popNote, populated);
        float scale = window.Renderer.AppliedScale;
        if (first)
            r.Add(new Row
            {
                Id = "draw.alloc", Label = "drawing: allocated per game frame in the window", Value = Math.Round(allocGame / (double)steadyFrames, 1), Unit = "B",
                Goal = "0 B", Pass = allocGame == 0,
                Note = $"{allocUpdate / (double)steadyFrames:F1} B in the engine frame, {(allocGame - allocUpdate) / (double)steadyFrames:F1} B in the window's own drawing and loop",
            });
        // The path's first frame, frozen, for the comparison below.
        path.Place(0);

        // 2. The frozen scene: ours, the sorted bare loop, the terrain alone and an empty frame, in turn.
        using var bare = new BareLoop(window.Renderer, w, hgt, scale);
        int rounds = o.Quick ? 3 : 10, block = o.Quick ? 10 : 16, skip = 3;
        var ours = new List<double>();
        var raw = new List<double>();
        var terrain = new List<double>();
        var empty = new List<double>();
        var quad = new List<double>();
        var clear = bare.ClearColor;
        // Scaled: ours again with the picture scaled up as a textured quad instead of the framebuffer copy.
        int kinds = scale < 0.999f ? 5 : 4;
        for (int round = 0; round < rounds; round++)
        {
            for (int kind = 0; kind < kinds; kind++)
                for (int i = 0; i < block; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    switch (kind)
                    {
                        case 0:
                            Raylib.BeginDrawing();
                            window.Renderer.Draw(w, hgt);
                            window.Ui.Draw();
                            Rlgl.DrawRenderBatchActive();
                            Raylib.EndDrawing();
                            break;
                        case 1: bare.Frame(terrainOnly: false); break;
                        case 2: bare.Frame(terrainOnly: true); break;
                        case 4:
                            window.Renderer.BlitScaled = false;
                            Raylib.BeginDrawing();
                            window.Renderer.Draw(w, hgt);
                            window.Ui.Draw();
                            Rlgl.DrawRenderBatchActive();
                            Raylib.EndDrawing();
                            window.Renderer.BlitScaled = true;
                            break;
                        default:
                            Raylib.BeginDrawing();
                            Raylib.ClearBackground(clear);
                            Raylib.EndDrawing();
                            break;
                    }
                    long e = Stopwatch.GetTimestamp();
                    if (i >= skip) (kind == 0 ? ours : kind == 1 ? raw : kind == 2 ? terrain : kind == 3 ? empty : quad).Add((e - t) * 1000.0 / Stopwatch.Frequency);
                }
        }
        double ratio = Stats.Median(ours) / Stats.Median(raw);
        string P(List<double> l) => $"{Report.Format(Stats.Median(l))} / {Report.Format(Stats.Percentile(l, 0.95))}";
        r.Detail($"frozen.{name}", new
        {
            scale,
            oursMedianMs = Stats.Round(Stats.Median(ours)), oursP95Ms = Stats.Round(Stats.Percentile(ours, 0.95)), oursDrawCalls = window.Renderer.DrawCalls,
            bareMedianMs = Stats.Round(Stats.Median(raw)), bareP95Ms = Stats.Round(Stats.Percentile(raw, 0.95)),
            terrainMedianMs = Stats.Round(Stats.Median(terrain)), terrainP95Ms = Stats.Round(Stats.Percentile(terrain, 0.95)),
            emptyMedianMs = Stats.Round(Stats.Median(empty)), emptyP95Ms = Stats.Round(Stats.Percentile(empty, 0.95)),
            ourRenderers = window.Renderer.DrawnRenderers, ourTriangles = window.Renderer.DrawnTriangles,
            bareDraws = bare.Draws, bareTriangles = bare.Triangles, terrainDraws = bare.TerrainDraws, terrainTriangles = bare.TerrainTriangles,
            bareShader = bare.ShaderNote, rounds, block,
            quadMedianMs = quad.Count > 0 ? Stats.Round(Stats.Median(quad)) : double.NaN, quadP95Ms = quad.Count > 0 ? Stats.Round(Stats.Percentile(quad, 0.95)) : double.NaN,
        });
        r.Add(new Row
        {
            Id = $"draw.ratio.{name}", Label = $"drawing: our frame / sorted bare loop, {name}, same scale", Value = Math.Round(ratio, 3), Unit = "x",
            Goal = $"<= {RatioGoal} x", Pass = ratio <= RatioGoal,
            Note = $"ours {P(ours)} ms vs bare {P(raw)} ms (median / p95); {bare.Draws} meshes, {bare.Triangles} triangles; scale {scale:0.##}",
        });
        r.Add(new Row
        {
            Id = $"draw.floors.{name}", Label = $"drawing: floors at {name} (median / p95): empty frame, terrain only, bare loop, ours",
            Display = $"{P(empty)} | {P(terrain)} | {P(raw)} | {P(ours)} ms",
            Note = $"scale {scale:0.##}; terrain {bare.TerrainDraws} meshes, {bare.TerrainTriangles} triangles"
                + (quad.Count > 0 ? $"; ours scaled up by a textured quad instead of the framebuffer copy {P(quad)} ms (x{Stats.Median(quad) / Stats.Median(ours):F2})" : ""),
        });
    }

    /// <summary>The game's own loop for a row's frames, the camera on the path; returns the bytes allocated (all, in the engine frame) and the frames they cover.</summary>
    static (long AllocGame, long AllocUpdate, int Frames) GameLoopRow(SectionResult r, BenchOptions o, GameHarness h, DesktopWindow window, DesktopSettings settings,
        CameraPath path, string name, string label, double? goal, string popNote, bool populated)
    {
        settings.Frames = 30;
        window.Run(h.Runtime, afterFrame: (i, _) => path.Place(i));   // the new size's targets and caches
        int gameFrames = o.Quick ? 120 : 1200;
        var frameMs = new List<double>(gameFrames + 1);
        var updateMs = new List<double>(gameFrames + 1);
        var drawMs = new List<double>(gameFrames + 1);
        var loads = new List<double>(16) { LoadNow() };
        long last = 0;
        settings.Frames = gameFrames;
        // Bytes inside the engine's frame (update, physics, input polling) apart from the window's own
        // (drawing, window keys, the loop): the callbacks sit right before and after Runtime.Frame.
        long allocUpdate = 0, beforeUpdate = 0, steadyStart = 0, steadyEnd = 0, benchOwn = 0;
        window.Run(h.Runtime, (i, _) =>
        {
            long now = Stopwatch.GetTimestamp();
            if (i > 0)
            {
                frameMs.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                var f = h.Runtime.LastFrame;
                updateMs.Add(f.Total);
                drawMs.Add(f.Draw);
            }
            last = now;
            // The load now and then through the row: a file read, whose bytes are the bench's, not the game's.
            if (i % 200 == 100)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                loads.Add(LoadNow());
                benchOwn += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            beforeUpdate = GC.GetAllocatedBytesForCurrentThread();
            // Whole frames only, from the start of the second to the start of the last: the loop's own
            // set-up and its closing log line are not per-frame costs.
            if (i == 1) steadyStart = beforeUpdate;
            if (i == gameFrames - 1) steadyEnd = beforeUpdate;
        }, (i, _) =>
        {
            if (i >= 1 && i < gameFrames - 1) allocUpdate += GC.GetAllocatedBytesForCurrentThread() - beforeUpdate;
            path.Place(i);
        });
        loads.Add(LoadNow());
        h.KeepPlaying();
        if (o.Shots != null) Shot(window, path, Path.Combine(o.Shots, $"draw-{name}.png"));
        float scale = window.Renderer.AppliedScale;
        int steadyFrames = gameFrames - 2;
        long allocGame = steadyEnd - steadyStart - benchOwn;
        double med = Stats.Median(frameMs), p95 = Stats.Percentile(frameMs, 0.95);
        r.Detail($"game.{name}", new
        {
            frames = gameFrames, scale, medianFrameMs = Stats.Round(med), p95FrameMs = Stats.Round(p95),
            medianUpdateMs = Stats.Round(Stats.Median(updateMs)), medianDrawCallMs = Stats.Round(Stats.Median(drawMs)),
            allocPerFrame = Math.Round(allocGame / (double)steadyFrames, 1),
            allocPerFrameInUpdate = Math.Round(allocUpdate / (double)steadyFrames, 1),
            renderers = window.Renderer.DrawnRenderers, triangles = window.Renderer.DrawnTriangles, population = popNote,
            load = loads.Select(x => Math.Round(x, 2)).ToList(),
        });
        r.Add(new Row
        {
            Id = $"draw.p95.{name}", Label = label, Value = Stats.Round(p95), Unit = "ms",
            Display = $"{Report.Format(med)} / {Report.Format(p95)} ms ({1000.0 / med:F0} fps) at scale {scale:0.##}",
            Goal = goal is { } g ? $"p95 <= {g} ms" : null, Pass = goal is { } g2 ? p95 <= g2 && populated : null,
            Note = $"{LoadNote(loads)}; {gameFrames} frames; update {Stats.Median(updateMs):F1}, draw {Stats.Median(drawMs):F1} ms; {window.Renderer.DrawnTriangles} triangles in {window.Renderer.DrawCalls} draws; {popNote}",
        });
        return (allocGame, allocUpdate, steadyFrames);
    }

    /// <summary>
    /// Where a frame of the frozen scene goes: the whole frame (3D and UI), the 3D alone, the UI alone over a
    /// cleared window and the empty frame (clear and present), in alternating blocks.
    /// </summary>
    static void FrameParts(SectionResult r, BenchOptions o, DesktopWindow window, CameraPath path, int w, int hgt, string name)
    {
        path.Place(0);
        var clear = new Color(128, 160, 200, 255);
        void Frame(bool scene, bool ui)
        {
            Raylib.BeginDrawing();
            if (scene) window.Renderer.Draw(w, hgt);
            else Raylib.ClearBackground(clear);
            if (ui) window.Ui.Draw();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndDrawing();
        }
        var times = Blocks(o.Quick ? 3 : 10, o.Quick ? 10 : 16, 3,
            () => Frame(true, true), () => Frame(true, false), () => Frame(false, true), () => Frame(false, false));
        string P(List<double> l) => $"{Report.Format(Stats.Median(l))} / {Report.Format(Stats.Percentile(l, 0.95))}";
        r.Add(new Row
        {
            Id = $"draw.parts.{name}", Label = $"drawing: frame parts at {name} (median / p95): whole frame, 3D only, UI only, empty",
            Display = $"{P(times[0])} | {P(times[1])} | {P(times[2])} | {P(times[3])} ms",
            Note = $"the frozen first view of the path; scale {window.Renderer.AppliedScale:0.##}; {DrawBench.LoadNote([LoadNow()])}",
        });
    }

    /// <summary>Runs each action <paramref name="block"/> times in turn, <paramref name="rounds"/> times over; the milliseconds of each but the first <paramref name="skip"/> of a block.</summary>
    static List<double>[] Blocks(int rounds, int block, int skip, params Action[] kinds)
    {
        var times = kinds.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < rounds; round++)
            for (int k = 0; k < kinds.Length; k++)
                for (int i = 0; i < block; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    kinds[k]();
                    long e = Stopwatch.GetTimestamp();
                    if (i >= skip) times[k].Add((e - t) * 1000.0 / Stopwatch.Frequency);
                }
        return times;
    }

    /// <summary>The path's first view as the game draws it, saved as a PNG (the scene is not stepped).</summary>
    static void Shot(DesktopWindow window, CameraPath path, string file)
    {
        path.Place(0);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        int w = Raylib.GetScreenWidth(), hgt = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        window.Renderer.Draw(w, hgt);
        window.Ui.Draw();
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        // The window keeps raylib's own file writer from the disk: encode here and write it ourselves.
        if (DesktopWindow.EncodePng(img) is { } png) File.WriteAllBytes(file, png);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The library alone: the meshes the main camera sees right now, uploaded by hand, sorted near to far,
    /// drawn each frame with DrawMesh at their world matrices, the scene renderer's lit shader and the same view
    /// and projection, depth test on; then the renderer's sky dome with its own shader behind them; at the
    /// renderer's scale, scaled up the same way. No culling, merging, sun, particles, texts or UI.
    /// </summary>
    sealed class BareLoop : IDisposable
    {
        readonly List<(RMesh Mesh, Matrix4x4 Model, Color Color, float Lit, bool Transparent, bool Terrain, bool TwoSided)> items = new();
        readonly Dictionary<EMesh, (RMesh Mesh, Matrix4x4 Unpack)> meshes = new();
        readonly Material material, skyMaterial;
        readonly RMesh? sky;
        readonly Matrix4x4 skyUnpack;
        readonly Matrix4x4 skyModel;
        readonly int locLit = -1, locTwoSided = -1;
        readonly Shader shader;
        readonly Matrix4x4 view, proj;
        public readonly Color ClearColor;
        readonly int width, height, tw, th;
        readonly RenderTexture2D target;
        readonly bool scaled;
        public int Draws => items.Count + (sky != null ? 1 : 0);
        public long Triangles, TerrainTriangles;
        public int TerrainDraws;
        public string ShaderNote = "";

        public BareLoop(SceneRenderer renderer, int width, int height, float scale)
        {
            this.width = width;
            this.height = height;
            tw = Math.Max(1, (int)MathF.Round(width * scale));
            th = Math.Max(1, (int)MathF.Round(height * scale));
            scaled = tw != width || th != height;
            if (scaled)
            {
                target = Raylib.LoadRenderTexture(tw, th);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            }
            material = Raylib.LoadMaterialDefault();
            skyMaterial = Raylib.LoadMaterialDefault();
            // The renderer keeps its shaders to itself; take those same programs so both pay the same per-pixel cost.
            var f = typeof(SceneRenderer).GetField("lit", BindingFlags.NonPublic | BindingFlags.Instance);
            if (f?.GetValue(renderer) is Shader s && Raylib.IsShaderValid(s))
            {
                shader = s;
                material.Shader = s;
                locLit = Raylib.GetShaderLocation(s, "lit");
                locTwoSided = Raylib.GetShaderLocation(s, "twoSided");
                ShaderNote = "the scene renderer's lit and sky shaders";
            }
            else ShaderNote = "raylib's default shader (the renderer's was not found)";
            if (typeof(SceneRenderer).GetField("skyShader", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(renderer) is Shader ss && Raylib.IsShaderValid(ss))
                skyMaterial.Shader = ss;

            var cam = Camera.Main ?? throw new InvalidOperationException("the scene has no camera");
            cam.Aspect = width / (float)height;
            view = cam.ViewMatrix;
            proj = cam.ProjectionMatrix;
            var eye = cam.Transform.Position;
            var settings = RenderSettings.Current;
            var c = settings.Sky.Horizon;
            ClearColor = new Color(EColorByte(c.R), EColorByte(c.G), EColorByte(c.B), (byte)255);
            if (typeof(SceneRenderer).GetField("skyDome", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(renderer) is EMesh dome)
            {
                (var skyMesh, skyUnpack) = Upload(dome);
                sky = skyMesh;
                float radius = MathF.Min(cam.FarClip * 0.8f, 600f);
                skyModel = Matrix4x4.Transpose(skyUnpack * Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye));
                Triangles += dome.TriangleCount;
            }
            var visible = new List<MeshRenderer>();
            cam.CollectVisible(visible);
            // Near to far, as a careful hand-written loop would: hidden pixels fail the depth test before shading.
            visible.Sort((a, b) => a.WorldBounds.SqrDistance(eye).CompareTo(b.WorldBounds.SqrDistance(eye)));
            foreach (var r in visible)
            {
                if (!meshes.TryGetValue(r.Mesh!, out var m)) meshes[r.Mesh!] = m = Upload(r.Mesh!);
                var col = new Color(EColorByte(r.Color.R), EColorByte(r.Color.G), EColorByte(r.Color.B), EColorByte(r.Color.A));
                bool ground = Tallgrass.World.Landscape.WorldLayers.IsGround(r.Object.Layer);
                items.Add((m.Mesh, Matrix4x4.Transpose(m.Unpack * r.Transform.WorldMatrix), col, r.Lit, r.Color.A < 0.999f, ground, r.DoubleSided));
                Triangles += r.Mesh!.TriangleCount;
                if (ground) { TerrainDraws++; TerrainTriangles += r.Mesh!.TriangleCount; }
            }
        }

        static byte EColorByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        // Uploading is not what the bare loop measures: take the renderer's own copy of the mesh data.
        static (RMesh, Matrix4x4) Upload(EMesh m) => (Tallgrass.Desktop.SceneRenderer.UploadToRaylib(m, out var unpack), unpack);

        public void Frame(bool terrainOnly)
        {
            Raylib.BeginDrawing();
            if (scaled) Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(ClearColor);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            Rlgl.EnableBackfaceCulling();
            float lastLit = float.NaN;
            for (int pass = 0; pass < 2; pass++)
            {
                if (pass == 1)
                {
                    // The sky behind the opaque world, then what shows through.
                    if (sky is RMesh dome && !terrainOnly)
                    {
                        Rlgl.DisableDepthMask();
                        Rlgl.DisableBackfaceCulling();
                        Raylib.DrawMesh(dome, skyMaterial, skyModel);
                        Rlgl.EnableBackfaceCulling();
                    }
                    Rlgl.DisableDepthMask();
                }
                foreach (var it in items)
                {
                    if (it.Transparent != (pass == 1) || (terrainOnly && !it.Terrain)) continue;
                    if (locLit >= 0 && it.Lit != lastLit)
                    {
                        lastLit = it.Lit;
                        float v = Math.Clamp(it.Lit, 0f, 1f);
                        Raylib.SetShaderValue(shader, locLit, v, ShaderUniformDataType.Float);
                    }
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
                    // Double-sided ones (grass blades) as the renderer draws them: both sides, lit from behind.
                    if (locTwoSided >= 0) Raylib.SetShaderValue(shader, locTwoSided, it.TwoSided ? 1f : 0f, ShaderUniformDataType.Float);
                    if (it.TwoSided) Rlgl.DisableBackfaceCulling();
                    Raylib.DrawMesh(it.Mesh, material, it.Model);
                    if (it.TwoSided) Rlgl.EnableBackfaceCulling();
                }
                if (pass == 1) Rlgl.EnableDepthMask();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(1);
            if (scaled)
            {
                Raylib.EndTextureMode();
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in meshes.Values) Tallgrass.Desktop.SceneRenderer.UnloadFromRaylib(m.Mesh);
            if (sky is RMesh dome) Tallgrass.Desktop.SceneRenderer.UnloadFromRaylib(dome);
            meshes.Clear();
            if (scaled) Raylib.UnloadRenderTexture(target);
        }
    }
}
