using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using EMesh = Tallgrass.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;
using Color = Raylib_cs.Color;

namespace Tallgrass.Bench;

/// <summary>
/// Drawing under a real window (Xvfb + Mesa's software renderer when run by bench/run.sh), uncapped:
/// the game's own loop at 1280x720 with 50 animals out; then, on the frozen scene, our frame (scene
/// renderer + UI) against a bare Raylib-cs loop drawing the same visible meshes with the same shader,
/// in alternating blocks so both see the same machine.
/// </summary>
public static unsafe class DrawBench
{
    const int Animals = 50;
    const double FpsGoal = 60, RatioGoal = 1.25;

    public static SectionResult Run(BenchOptions o)
    {
        var r = new SectionResult();
        string fpsLabel = $"drawing: game frames per second, 1280x720, {Animals} animals";
        string ratioLabel = "drawing: our frame time / bare Raylib loop, same meshes";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            r.Add(Row.NotAvailable("draw.fps", fpsLabel, "no display (run under xvfb-run)", $">= {FpsGoal} fps"));
            r.Add(Row.NotAvailable("draw.ratio", ratioLabel, "no display (run under xvfb-run)", $"<= {RatioGoal} x"));
            return r;
        }

        using var h = GameHarness.Start();
        Tallgrass.Game.Launch.Headless = false;
        h.Frame();
        int settle = h.Settle();
        bool populated = h.ForcePopulation(Animals, out var why);
        // Let the bot get going and the spawner settle before anything is timed.
        for (int i = 0; i < (o.Quick ? 30 : 120); i++) h.Frame();
        string popNote = populated ? $"{h.AnimalsOut} animals out" : $"animals: {why}";

        var settings = new DesktopSettings { Width = 1280, Height = 720, Fps = 0, NoSound = true, Title = "Tallgrass bench" };
        using var window = DesktopWindow.Open(settings);
        if (window == null)
        {
            r.Add(Row.NotAvailable("draw.fps", fpsLabel, "could not open a window", $">= {FpsGoal} fps"));
            r.Add(Row.NotAvailable("draw.ratio", ratioLabel, "could not open a window", $"<= {RatioGoal} x"));
            return r;
        }
        int w = Raylib.GetScreenWidth(), hgt = Raylib.GetScreenHeight();
        r.Detail("window", $"{w}x{hgt}");
        r.Detail("settleFrames", settle);
        r.Detail("gl", Rlgl.GetVersion().ToString());

        // 1. The game as it plays: its own loop, update and drawing, real frame times.
        int gameFrames = o.Quick ? 60 : 240;
        var frameMs = new List<double>(gameFrames + 1);
        var updateMs = new List<double>(gameFrames + 1);
        var drawMs = new List<double>(gameFrames + 1);
        long last = 0, alloc0 = 0;
        // Warm-up: the renderer uploads the world's meshes ahead over the first frames of a scene; the
        // measured frames are the steady play after that.
        settings.Frames = 10;
        int warmFrames = 0;
        var warm = Stopwatch.StartNew();
        while (warmFrames < 600 && window.Renderer.MeshesNotUploaded > 0) { window.Run(h.Runtime); warmFrames += 10; }
        r.Detail("uploadAhead", new { frames = warmFrames, seconds = Math.Round(warm.Elapsed.TotalSeconds, 2), left = window.Renderer.MeshesNotUploaded });
        settings.Frames = 20;
        window.Run(h.Runtime);
        settings.Frames = gameFrames;
        alloc0 = GC.GetAllocatedBytesForCurrentThread();
        // Bytes inside the engine's frame (update, physics, input polling) apart from the window's own
        // (drawing, window keys, the loop): the callbacks sit right before and after Runtime.Frame.
        long allocUpdate = 0, beforeUpdate = 0, steadyStart = 0, steadyEnd = 0;
        var wall = Stopwatch.StartNew();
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
            beforeUpdate = GC.GetAllocatedBytesForCurrentThread();
            // Whole frames only, from the start of the second to the start of the last: the loop's own
            // set-up and its closing log line are not per-frame costs.
            if (i == 1) steadyStart = beforeUpdate;
            if (i == gameFrames - 1) steadyEnd = beforeUpdate;
        }, (i, _) =>
        {
            if (i >= 1 && i < gameFrames - 1) allocUpdate += GC.GetAllocatedBytesForCurrentThread() - beforeUpdate;
        });
        double wallSec = wall.Elapsed.TotalSeconds;
        long allocRun = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        int steadyFrames = gameFrames - 2;
        long allocGame = steadyEnd - steadyStart;
        double fps = 1000.0 / Stats.Median(frameMs);
        r.Detail("game", new
        {
            frames = gameFrames, meanFps = Math.Round(gameFrames / wallSec, 1),
            medianFrameMs = Stats.Round(Stats.Median(frameMs)), p95FrameMs = Stats.Round(Stats.Percentile(frameMs, 0.95)),
            medianUpdateMs = Stats.Round(Stats.Median(updateMs)), medianDrawCallMs = Stats.Round(Stats.Median(drawMs)),
            allocPerFrame = Math.Round(allocGame / (double)steadyFrames, 1),
            allocPerFrameInUpdate = Math.Round(allocUpdate / (double)steadyFrames, 1),
            allocPerFrameOutsideUpdate = Math.Round((allocGame - allocUpdate) / (double)steadyFrames, 1),
            allocPerFrameWithRunSetup = Math.Round(allocRun / (double)gameFrames, 1),
            renderers = window.Renderer.DrawnRenderers, triangles = window.Renderer.DrawnTriangles, population = popNote,
        });
        r.Add(new Row
        {
            Id = "draw.fps", Label = fpsLabel, Value = Math.Round(fps, 1), Unit = "fps", Goal = $">= {FpsGoal} fps", Pass = fps >= FpsGoal && populated,
            Note = $"median frame {Stats.Median(frameMs):F1} ms (update {Stats.Median(updateMs):F1}, draw {Stats.Median(drawMs):F1}); {window.Renderer.DrawnTriangles} triangles; {popNote}",
        });
        r.Add(new Row
        {
            Id = "draw.alloc", Label = "drawing: allocated per game frame in the window", Value = Math.Round(allocGame / (double)steadyFrames, 1), Unit = "B",
            Goal = "0 B", Pass = allocGame == 0,
            Note = $"{allocUpdate / (double)steadyFrames:F1} B in the engine frame, {(allocGame - allocUpdate) / (double)steadyFrames:F1} B in the window's own drawing and loop",
        });


        // 1b. The same frames by hand (update, draw, swap), timed step by step, to see where the game loop's time goes.
        var split = new { update = new List<double>(), draw = new List<double>(), swap = new List<double>() };
        for (int i = 0; i < (o.Quick ? 40 : 120); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            h.Runtime.Frame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            window.Renderer.Draw(w, hgt);
            window.Ui.Draw();
            Rlgl.DrawRenderBatchActive();
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            h.KeepPlaying();
            split.update.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            split.draw.Add((t2 - t1) * 1000.0 / Stopwatch.Frequency);
            split.swap.Add((t3 - t2) * 1000.0 / Stopwatch.Frequency);
        }
        r.Detail("byHand", new
        {
            updateMs = Stats.Round(Stats.Median(split.update)), drawMs = Stats.Round(Stats.Median(split.draw)),
            swapMs = Stats.Round(Stats.Median(split.swap)),
            frameMs = Stats.Round(Stats.Median(split.update.Select((u, i) => u + split.draw[i] + split.swap[i]).ToList())),
        });

        // 2. The frozen scene: ours against the bare loop, same meshes, alternating blocks.
        var bare = new BareLoop(window.Renderer);
        int rounds = o.Quick ? 3 : 12, block = o.Quick ? 12 : 20, skip = 3;
        var ours = new List<double>();
        var raw = new List<double>();
        var ourScene = new List<double>();

        long allocScene = 0, allocUi = 0, allocSwap = 0;
        int oursFrames = 0;
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < block; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                window.Renderer.Draw(w, hgt);
                long ts = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                window.Ui.Draw();
                Rlgl.DrawRenderBatchActive();
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.EndDrawing();
                long e = Stopwatch.GetTimestamp();
                long a3 = GC.GetAllocatedBytesForCurrentThread();
                if (i >= skip)
                {
                    ours.Add((e - t) * 1000.0 / Stopwatch.Frequency);
                    ourScene.Add((ts - t) * 1000.0 / Stopwatch.Frequency);
                    allocScene += a1 - a0; allocUi += a2 - a1; allocSwap += a3 - a2;
                    oursFrames++;
                }
            }
            for (int i = 0; i < block; i++)
            {
                long t = Stopwatch.GetTimestamp();
                bare.Frame();
                long e = Stopwatch.GetTimestamp();
                if (i >= skip) raw.Add((e - t) * 1000.0 / Stopwatch.Frequency);
            }
        }
        // Small meshes merged or each drawn on its own, frame by frame in turn so both see the same machine.
        int mergedCalls = window.Renderer.DrawCalls, unmergedCalls = 0;
        var merged = new List<double>();
        var unmerged = new List<double>();
        for (int i = 0; i < (o.Quick ? 60 : 400); i++)
        {
            bool merge = i % 2 == 0;
            window.Renderer.MergeSmallMeshes = merge;
            long t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            window.Renderer.Draw(w, hgt);
            window.Ui.Draw();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndDrawing();
            long e = Stopwatch.GetTimestamp();
            if (!merge) unmergedCalls = window.Renderer.DrawCalls;
            if (i >= 10) (merge ? merged : unmerged).Add((e - t) * 1000.0 / Stopwatch.Frequency);
        }
        window.Renderer.MergeSmallMeshes = true;
        double ratio = Stats.Median(ours) / Stats.Median(raw);
        r.Detail("frozen", new
        {
            oursMedianMs = Stats.Round(Stats.Median(ours)), oursP95Ms = Stats.Round(Stats.Percentile(ours, 0.95)),
            oursSceneRendererMedianMs = Stats.Round(Stats.Median(ourScene)),
            oursDrawCalls = mergedCalls,
            smallMeshesMergedMedianMs = Stats.Round(Stats.Median(merged)), smallMeshesEachDrawnMedianMs = Stats.Round(Stats.Median(unmerged)), unmergedDrawCalls = unmergedCalls,
            bareMedianMs = Stats.Round(Stats.Median(raw)), bareP95Ms = Stats.Round(Stats.Percentile(raw, 0.95)),
            ourRenderers = window.Renderer.DrawnRenderers, ourTriangles = window.Renderer.DrawnTriangles,
            allocPerFrame = new
            {
                sceneRenderer = Math.Round(allocScene / (double)oursFrames, 1), ui = Math.Round(allocUi / (double)oursFrames, 1),
                endDrawing = Math.Round(allocSwap / (double)oursFrames, 1),
            },
            bareDraws = bare.Draws, bareTriangles = bare.Triangles, bareShader = bare.ShaderNote, rounds, block,
        });
        r.Add(new Row
        {
            Id = "draw.ratio", Label = ratioLabel, Value = Math.Round(ratio, 3), Unit = "x", Goal = $"<= {RatioGoal} x", Pass = ratio <= RatioGoal,
            Note = $"ours {Stats.Median(ours):F2} ms vs bare {Stats.Median(raw):F2} ms; {bare.Draws} meshes, {bare.Triangles} triangles",
        });
        r.Add(new Row
        {
            Id = "draw.bareFps", Label = "drawing: bare Raylib loop alone, same meshes (the library's ceiling)",
            Value = Math.Round(1000.0 / Stats.Median(raw), 1), Unit = "fps",
            Note = $"our frozen frame {1000.0 / Stats.Median(ours):F1} fps ({mergedCalls} draws; small meshes merged {Stats.Median(merged):F2} ms a frame vs {Stats.Median(unmerged):F2} ms in {unmergedCalls} draws, frame by frame in turn); scene renderer part {Stats.Median(ourScene):F2} ms before the swap",
        });
        bare.Dispose();
        return r;
    }

    /// <summary>
    /// The library alone: the meshes the main camera sees right now, uploaded by hand, drawn each frame with
    /// DrawMesh at their world matrices, the scene renderer's lit shader and the same view and projection.
    /// Plus the renderer's sky dome; no culling, sorting, sun, particles, texts or UI.
    /// </summary>
    sealed class BareLoop : IDisposable
    {
        readonly List<(RMesh Mesh, Matrix4x4 Model, Color Color, float Lit, bool Transparent)> items = new();
        readonly Dictionary<EMesh, RMesh> meshes = new();
        readonly Material material, plain;
        readonly RMesh? sky;
        readonly Matrix4x4 skyModel;
        readonly int locLit = -1;
        readonly Shader shader;
        readonly Matrix4x4 view, proj;
        readonly Color clear;
        public int Draws => items.Count + (sky != null ? 1 : 0);
        public long Triangles;
        public string ShaderNote = "";

        public BareLoop(SceneRenderer renderer)
        {
            material = Raylib.LoadMaterialDefault();
            plain = Raylib.LoadMaterialDefault();
            // The renderer keeps its shader to itself; take that same program so both pay the same per-pixel cost.
            var f = typeof(SceneRenderer).GetField("lit", BindingFlags.NonPublic | BindingFlags.Instance);
            if (f?.GetValue(renderer) is Shader s && Raylib.IsShaderValid(s))
            {
                shader = s;
                material.Shader = s;
                locLit = Raylib.GetShaderLocation(s, "lit");
                ShaderNote = "the scene renderer's lit shader";
            }
            else ShaderNote = "raylib's default shader (the renderer's was not found)";

            var cam = Camera.Main ?? throw new InvalidOperationException("the scene has no camera");
            view = cam.ViewMatrix;
            proj = cam.ProjectionMatrix;
            var settings = RenderSettings.Current;
            var c = settings.Sky.Horizon;
            clear = new Color(EColorByte(c.R), EColorByte(c.G), EColorByte(c.B), (byte)255);
            // The sky dome is a mesh the renderer draws behind everything: the bare loop draws it too, the same way.
            if (typeof(SceneRenderer).GetField("skyDome", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(renderer) is EMesh dome)
            {
                sky = Upload(dome);
                float radius = MathF.Min(cam.FarClip * 0.8f, 600f);
                skyModel = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(cam.Transform.Position));
                Triangles += dome.TriangleCount;
            }
            var visible = new List<MeshRenderer>();
            cam.CollectVisible(visible);
            foreach (var r in visible)
            {
                if (!meshes.TryGetValue(r.Mesh!, out var m)) meshes[r.Mesh!] = m = Upload(r.Mesh!);
                var col = new Color(EColorByte(r.Color.R), EColorByte(r.Color.G), EColorByte(r.Color.B), EColorByte(r.Color.A));
                items.Add((m, Matrix4x4.Transpose(r.Transform.WorldMatrix), col, r.Lit, r.Color.A < 0.999f));
                Triangles += r.Mesh!.TriangleCount;
            }
        }

        static byte EColorByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        // Uploading is not what the bare loop measures: take the renderer's own copy of the mesh data.
        static RMesh Upload(EMesh m) => Tallgrass.Desktop.SceneRenderer.UploadToRaylib(m);

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
            if (sky is RMesh dome)
            {
                Rlgl.DisableDepthTest();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(dome, plain, skyModel);
                Rlgl.EnableDepthMask();
            }
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            Rlgl.EnableBackfaceCulling();
            float lastLit = float.NaN;
            for (int pass = 0; pass < 2; pass++)
            {
                if (pass == 1) Rlgl.DisableDepthMask();
                foreach (var it in items)
                {
                    if (it.Transparent != (pass == 1)) continue;
                    if (locLit >= 0 && it.Lit != lastLit)
                    {
                        lastLit = it.Lit;
                        float v = Math.Clamp(it.Lit, 0f, 1f);
                        Raylib.SetShaderValue(shader, locLit, v, ShaderUniformDataType.Float);
                    }
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
                    Raylib.DrawMesh(it.Mesh, material, it.Model);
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
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
            if (sky is RMesh dome) Raylib.UnloadMesh(dome);
            meshes.Clear();
        }
    }
}
