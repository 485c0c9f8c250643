using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;
using EColor = Tallgrass.Engine.Color;
using EMesh = Tallgrass.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using Transform = Tallgrass.Engine.Transform;

namespace Tallgrass.Desktop;

/// <summary>
/// Draws what the running scenes hold: sky, lit and fogged meshes, particles, world bars and world text.
/// The world is left-handed; the camera's view matrix mirrors Z into OpenGL's right-handed space. The
/// picture is unchanged by that, so meshes' clockwise front faces are still clockwise on screen and the
/// 3D pass culls OpenGL's "front" (counter-clockwise) side.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    sealed class GpuMesh
    {
        public RMesh Mesh;
        public int Version;
        public bool Valid;
        /// <summary>The vertex colours as bytes, kept for meshes small enough to be merged.</summary>
        public RColor[]? Colors;
        /// <summary>A part of another mesh (<see cref="EMesh.PrefixOf"/>): its buffers are the whole's, never freed on its own.</summary>
        public bool Shared;
        /// <summary>From the buffers' 16-bit positions back to the mesh's own space (goes before the object's matrix).</summary>
        public Matrix4x4 Unpack = Matrix4x4.Identity;
    }

    readonly GameFont font;
    Shader lit, skyShader, litCut;
    Material litMaterial, plainMaterial, skyMaterial, cutMaterial;
    bool skyShaderValid, cutShaderValid;
    // Where a lit program keeps its uniforms: the plain one and the one that cuts foliage away.
    sealed class LitUniforms(Shader s)
    {
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir"), SunColor = Raylib.GetShaderLocation(s, "sunColor"),
            Ambient = Raylib.GetShaderLocation(s, "ambient"), ViewPos = Raylib.GetShaderLocation(s, "viewPos"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"), FogParams = Raylib.GetShaderLocation(s, "fogParams"),
            Lit = Raylib.GetShaderLocation(s, "lit"), PointCount = Raylib.GetShaderLocation(s, "pointCount"),
            PointPos = Raylib.GetShaderLocation(s, "pointPos"), PointColor = Raylib.GetShaderLocation(s, "pointColor"),
            TwoSided = Raylib.GetShaderLocation(s, "twoSided"), Grade = Raylib.GetShaderLocation(s, "grade"),
            CutCount = Raylib.GetShaderLocation(s, "cutCount"), CutShape = Raylib.GetShaderLocation(s, "cutShape"),
            CutSpan = Raylib.GetShaderLocation(s, "cutSpan");
    }
    LitUniforms litU = null!, cutU = null!;
    float lastTwoSided = float.NaN;
    int cutCount;
    Bounds cutBounds;
    readonly Vector4[] cutShape = new Vector4[RenderSettings.MaxCutOuts];
    readonly Vector2[] cutSpan = new Vector2[RenderSettings.MaxCutOuts];
    Texture2D puff;
    // Sized for a busy view up front: growing these mid-play would allocate.
    readonly List<GpuMesh> uploaded = new(2048);
    readonly List<MeshRenderer> visible = new(2048);
    readonly List<MeshRenderer> transparent = new(256);
    readonly List<WorldText> texts = new(128);
    readonly List<Light> points = new(32);
    readonly Vector4[] pointPos = new Vector4[Shaders.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];
    EMesh? skyDome, stars;
    Sky? skyBuiltFor;
    EColor skyTop, skyHorizon, skyBottom, skyGlow;
    Vector3 eye;
    Camera? camera;

    /// <summary>What the last frame drew (for the frame-time display).</summary>
    public int DrawnRenderers { get; private set; }
    public int DrawnTriangles { get; private set; }
    /// <summary>Draw calls of the last frame's meshes (merged small ones count once per merged mesh).</summary>
    public int DrawCalls { get; private set; }
    public bool ShaderValid { get; private set; }

    // Mesa's software renderer only starts rasterising when the commands are flushed; flushing every few
    // dozen meshes lets its threads fill pixels while this thread is still sending the rest of the world.
    const int FlushEvery = 40;
    readonly delegate* unmanaged<void> glFlush = SoftwareRendererFlush();

    static delegate* unmanaged<void> SoftwareRendererFlush()
    {
        if (!TryGl(out var flush, out var getString)) return null;
        // Only on a software rasteriser: a GPU driver queues the work anyway.
        string renderer = GlString(getString, 0x1F01); // GL_RENDERER
        bool software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        return software ? (delegate* unmanaged<void>)flush : null;
    }

    /// <summary>The current GL context's renderer and version strings (for the log); empty where they cannot be read.</summary>
    public static (string Renderer, string Version) GlStrings() =>
        TryGl(out _, out var getString) ? (GlString(getString, 0x1F01), GlString(getString, 0x1F02)) : ("", "");

    static bool TryGl(out nint flush, out nint getString)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        flush = getString = 0;
        foreach (var name in names)
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib) &&
                System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glFlush", out flush) &&
                System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glGetString", out getString))
                return true;
        }
        return false;
    }

    static string GlString(nint getString, uint name)
    {
        var text = ((delegate* unmanaged<uint, byte*>)getString)(name);
        return text == null ? "" : new string((sbyte*)text);
    }

    // The opaque draw order: distances as sort keys beside their renderers (no lookups while sorting).
    float[] sortKeys = new float[2048];
    MeshRenderer[] sortItems = new MeshRenderer[2048];

    int SortNearFirst()
    {
        int n = visible.Count;
        if (sortKeys.Length < n)
        {
            int size = Math.Max(n, sortKeys.Length * 2);
            sortKeys = new float[size];
            sortItems = new MeshRenderer[size];
        }
        for (int i = 0; i < n; i++)
        {
            var r = visible[i];
            sortKeys[i] = r.WorldBounds.SqrDistance(eye);
            sortItems[i] = r;
        }
        Array.Sort(sortKeys, sortItems, 0, n);
        return n;
    }

    // Cached so sorting allocates nothing per frame.
    readonly Comparison<MeshRenderer> farFirst;
    readonly Comparison<Light> nearLightFirst;
    readonly Comparison<WorldText> textOrder;

    public SceneRenderer(GameFont font)
    {
        this.font = font;
        farFirst = (a, b) =>
        {
            int o = a.SortingOrder.CompareTo(b.SortingOrder);
            if (o != 0) return o;
            return Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye));
        };
        nearLightFirst = (a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye));
        textOrder = (a, b) =>
        {
            int o = a.SortingOrder.CompareTo(b.SortingOrder);
            if (o != 0) return o;
            return Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye));
        };
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        ShaderValid = Raylib.IsShaderValid(lit);
        if (!ShaderValid) Log.Error("the lit shader did not compile; drawing unlit");
        litU = new LitUniforms(lit);
        litCut = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentCut);
        cutShaderValid = ShaderValid && Raylib.IsShaderValid(litCut);
        if (ShaderValid && !cutShaderValid) Log.Warn("the foliage cut shader did not compile; leaves stay whole");
        cutU = new LitUniforms(litCut);
        cutMaterial = Raylib.LoadMaterialDefault();
        if (cutShaderValid) cutMaterial.Shader = litCut;
        litMaterial = Raylib.LoadMaterialDefault();
        if (ShaderValid) litMaterial.Shader = lit;
        plainMaterial = Raylib.LoadMaterialDefault();
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyShaderValid = Raylib.IsShaderValid(skyShader);
        skyMaterial = Raylib.LoadMaterialDefault();
        if (skyShaderValid) skyMaterial.Shader = skyShader;
        else Log.Warn("the sky shader did not compile; drawing the sky first");

        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        puff = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(puff, TextureFilter.Bilinear);
    }

    #region Render scale
    /// <summary>
    /// Share of the window's width and height the 3D picture is drawn at (0.5 to 1), then scaled up to the
    /// window; the UI is always drawn at full size after it. 0 (the default) chooses: full size on a graphics
    /// card, and on a software renderer as many pixels as a 1280×720 frame (so 0.5 at 2560×1440).
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) && value > 0f ? Math.Clamp(value, MinScale, 1f) : 0f;
    }

    /// <summary>The scale the last frame was drawn at.</summary>
    public float AppliedScale { get; private set; } = 1f;

    /// <summary>Mesa's rasteriser on the CPU (llvmpipe or softpipe), not a graphics card.</summary>
    public bool SoftwareRenderer => glFlush != null;

    public const float MinScale = 0.5f;
    const float SoftwarePixelBudget = 1280f * 720f;
    float renderScale;
    RenderTexture2D target;
    bool hasTarget;

    /// <summary>The scale <see cref="RenderScale"/> 0 picks for a window of this size.</summary>
    public static float AutoScale(int width, int height, bool software)
    {
        if (!software || width <= 0 || height <= 0) return 1f;
        float s = MathF.Sqrt(SoftwarePixelBudget / (width * (float)height));
        // Whole hundredths, so a window resized by a pixel does not rebuild the target.
        return Math.Clamp(MathF.Floor(s * 100f) / 100f, MinScale, 1f);
    }

    /// <summary>
    /// Draws the main camera's view over the whole current target of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, at <see cref="RenderScale"/> of that size.
    /// </summary>
    public void Draw(int width, int height)
    {
        float scale = renderScale > 0f ? renderScale : AutoScale(width, height, SoftwareRenderer);
        int tw = Math.Max(1, (int)MathF.Round(width * scale)), th = Math.Max(1, (int)MathF.Round(height * scale));
        if (scale >= 0.999f || width <= 0 || height <= 0 || (tw == width && th == height))
        {
            AppliedScale = 1f;
            DrawView(width, height);
            return;
        }
        AppliedScale = scale;
        if (!hasTarget || target.Texture.Width != tw || target.Texture.Height != th)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(tw, th);
            hasTarget = Raylib.IsRenderTextureValid(target);
            if (!hasTarget) { Log.Warn($"no {tw}x{th} render target; drawing at full size"); renderScale = 1f; DrawView(width, height); return; }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(target);
        try { DrawView(tw, th); }
        finally { Raylib.EndTextureMode(); }
        // Up to the window, opaque: what the transparent pass left in the alpha channel must not show through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
    #endregion

    void DrawView(int width, int height)
    {
        DrawnRenderers = 0;
        DrawnTriangles = 0;
        DrawCalls = 0;
        camera = Camera.Main;
        if (!Runtime.HasCurrent) return;
        var settings = RenderSettings.Current;
        if (camera == null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(ToRl(settings.Sky.Horizon));
            return;
        }
        camera.Aspect = width / (float)height;
        eye = camera.Transform.Position;
        Raylib.ClearBackground(ToRl(camera.Clear == CameraClear.Sky ? settings.Sky.Horizon : camera.BackgroundColor));

        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The mirror keeps the picture, so our clockwise front faces stay clockwise on screen: cull the other side.
        Rlgl.SetCullFace(CullFront);

        try { DrawWorld(settings); }
        finally
        {
            // Whatever happened in the 3D pass, the 2D pass after it gets raylib's usual state back.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(CullBack);
        }
        UploadAhead();
    }

    #region Uploading ahead
    // The world's meshes go to the GPU a few each frame from the scene's start, not on first sight: walking
    // into new ground or turning round then never stalls a frame on uploads or makes garbage mid-play.
    const double AheadBudgetMs = 2.0;
    const int AheadScanPerFrame = 512;
    RenderWorld? aheadWorld, aheadKept;
    int aheadAt, aheadKeptAt, aheadBuiltAt, aheadPreloadAt;
    // Every renderer the scene was built with, switched on or not (level-of-detail stand-ins, pooled
    // animals): taken once when the scene first draws and let go once looked through.
    List<MeshRenderer>? aheadBuilt;

    static bool NeedsUpload(MeshRenderer r) => r.Mesh is { } m && NeedsUpload(m);
    static bool NeedsUpload(EMesh m) => m.BackendHandle is not GpuMesh { Version: not int.MinValue };

    /// <summary>Meshes of the scenes' renderers (running or switched off) still waiting for their first upload.</summary>
    public int MeshesNotUploaded
    {
        get
        {
            int n = 0;
            foreach (var w in RenderWorld.Running())
                foreach (var r in w.Renderers)
                    if (NeedsUpload(r)) n++;
            if (aheadBuilt != null)
                for (int i = aheadBuiltAt; i < aheadBuilt.Count; i++)
                    if (NeedsUpload(aheadBuilt[i])) n++;
            foreach (var w in RenderWorld.Running())
                foreach (var m in w.Preload)
                    if (NeedsUpload(m)) n++;
            return n;
        }
    }

    void UploadAhead()
    {
        if (!Runtime.HasCurrent) return;
        var rt = Runtime.Current;
        var w = rt.ActiveScene.TryService<RenderWorld>();
        var kept = rt.PersistentScene.TryService<RenderWorld>();
        if (!ReferenceEquals(w, aheadWorld))
        {
            aheadWorld = w;
            aheadAt = 0;
            aheadBuilt = w != null ? rt.ActiveScene.FindAll<MeshRenderer>(includeInactive: true) : null;
            aheadBuiltAt = 0;
            aheadPreloadAt = 0;
        }
        if (!ReferenceEquals(kept, aheadKept)) { aheadKept = kept; aheadKeptAt = 0; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (w != null && !UploadAheadIn(w.Renderers, ref aheadAt, start)) return;
        if (kept != null && !UploadAheadIn(kept.Renderers, ref aheadKeptAt, start)) return;
        if (aheadBuilt != null)
        {
            while (aheadBuiltAt < aheadBuilt.Count)
            {
                var r = aheadBuilt[aheadBuiltAt++];
                if (!NeedsUpload(r)) continue;
                Upload(r.Mesh!);
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= AheadBudgetMs) return;
            }
            aheadBuilt = null;
        }
        if (w != null)
            while (aheadPreloadAt < w.Preload.Count)
            {
                var m = w.Preload[aheadPreloadAt++];
                if (!NeedsUpload(m)) continue;
                Upload(m);
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= AheadBudgetMs) return;
            }
        // Everything is up and the arrays let go are most of the heap: a background collection hands the
        // memory back now rather than whenever the next one happens (play allocates next to nothing).
        if (releasedVertices >= ReleasedCollectAt)
        {
            releasedVertices = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            TrimNativeHeap();
        }
    }

    // The uploads' staging copies leave holes all through the C heap (the driver's buffers sit between
    // them): glibc hands such free pages back only when asked.
    static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    long releasedVertices;
    const long ReleasedCollectAt = 200_000;

    // Looks at a fixed number of renderers from the cursor on; false when the time is up.
    bool UploadAheadIn(Registry<MeshRenderer> list, ref int at, long start)
    {
        int n = list.Count;
        int scan = Math.Min(n, AheadScanPerFrame);
        for (int k = 0; k < scan; k++)
        {
            if (at >= n) at = 0;
            var r = list[at++];
            // Only never-uploaded meshes: a changed one is refreshed when it is next drawn.
            if (!NeedsUpload(r)) continue;
            Upload(r.Mesh!);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= AheadBudgetMs) return false;
        }
        return true;
    }
    #endregion

    void DrawWorld(RenderSettings settings)
    {
        var camera = this.camera!;
        var sun = settings.FindSun();
        bool sky = camera.Clear == CameraClear.Sky;
        // Without its own shader the sky cannot sit behind the world, so it is painted first as before.
        if (sky && !skyShaderValid) DrawSky(settings, sun);
        SetLighting(settings, sun);

        visible.Clear();
        transparent.Clear();
        camera.CollectVisible(visible);
        Rlgl.EnableBackfaceCulling();
        float lastLit = float.NaN;
        lastTwoSided = float.NaN;
        // Near to far, so hidden pixels fail the depth test before they are shaded.
        int count = SortNearFirst();
        int sinceFlush = 0;
        for (int i = 0; i < count; i++)
        {
            var r = sortItems[i];
            if (r.Color.A < 0.999f) { transparent.Add(r); continue; }
            if (TryMerge(r)) continue;
            DrawRenderer(r, ref lastLit);
            if (glFlush != null && ++sinceFlush >= FlushEvery) { glFlush(); sinceFlush = 0; }
        }
        DrawMerged(ref lastLit);
        // The sky after the opaque world: the depth test leaves it only the uncovered pixels to fill.
        if (sky && skyShaderValid) DrawSky(settings, sun);
        if (transparent.Count > 0)
        {
            transparent.Sort(farFirst);
            Rlgl.DisableDepthMask();
            foreach (var r in transparent) DrawRenderer(r, ref lastLit);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawParticles();
        DrawBars();
        DrawWorldCanvases();
        DrawTexts();
        // Drop the frame's references so removed objects are not kept alive by the sort buffer.
        Array.Clear(sortItems, 0, count);
    }

    const int CullFront = 0, CullBack = 1;

    void DrawRenderer(MeshRenderer r, ref float lastLit)
    {
        var gpu = Upload(r.Mesh!);
        if (gpu == null) return;
        // Foliage is cut by a program of its own, kept to the few meshes a cut-out touches: a discard anywhere
        // in the plain one would cost the software rasteriser its early depth test everywhere.
        if (r.CutAway && cutCount > 0 && r.WorldBounds.Intersects(cutBounds))
        {
            Raylib.SetShaderValue(litCut, cutU.Lit, MathX.Clamp01(r.Lit), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(litCut, cutU.TwoSided, r.DoubleSided ? 1f : 0f, ShaderUniformDataType.Float);
            Submit(r, gpu, cutMaterial);
            return;
        }
        if (r.Lit != lastLit)
        {
            lastLit = r.Lit;
            float v = MathX.Clamp01(r.Lit);
            Raylib.SetShaderValue(lit, litU.Lit, v, ShaderUniformDataType.Float);
        }
        float twoSided = r.DoubleSided ? 1f : 0f;
        if (twoSided != lastTwoSided)
        {
            lastTwoSided = twoSided;
            Raylib.SetShaderValue(lit, litU.TwoSided, twoSided, ShaderUniformDataType.Float);
        }
        Submit(r, gpu, litMaterial);
    }

    void Submit(MeshRenderer r, GpuMesh gpu, Material material)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.Color);
        if (r.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu.Mesh, material, Matrix4x4.Transpose(gpu.Unpack * r.Transform.WorldMatrix));
        if (r.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawnRenderers++;
        DrawCalls++;
        DrawnTriangles += gpu.Mesh.TriangleCount;
    }

    #region Merged small meshes
    // A draw costs Mesa about as much as a few hundred vertices put into world space here, and most of a
    // frame's draws are small: the parts of animals, bars, food, boxes. Those are merged into a few big
    // meshes, one per tint, lighting and two-sidedness, in the same near-to-far order.
    public const int MergeMaxVerticesDefault = 256;
    /// <summary>Meshes with at most this many vertices are merged.</summary>
    public int MergeMaxVertices { get; set; } = MergeMaxVerticesDefault;
    // A few made up front (their buffers come with first use) so that a new tint mid-play allocates nothing.
    readonly List<MergedBatch> batches = Enumerable.Range(0, 8).Select(_ => new MergedBatch()).ToList();
    int batchesUsed;

    /// <summary>Off draws every mesh on its own (for side-by-side measurements).</summary>
    public bool MergeSmallMeshes { get; set; } = true;


    bool TryMerge(MeshRenderer r)
    {
        if (!MergeSmallMeshes || r.CutAway) return false;
        var m = r.Mesh!;
        // A part is drawn from its whole's buffers: merging would read (and so remake) the whole's arrays.
        if (m.VertexCount > MergeMaxVertices || m.Whole != null || m.TriangleCount == 0) return false;
        var gpu = Upload(m);
        if (gpu == null) return false;
        var colors = gpu.Colors ??= ByteColors(m);
        var world = r.Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse)) return true;  // squashed flat: nothing to see
        var tint = ToRl(r.Color);
        float lit = r.Lit;
        bool twoSided = r.DoubleSided;
        MergedBatch? batch = null;
        for (int i = 0; i < batchesUsed; i++)
        {
            var b = batches[i];
            if (b.Lit == lit && b.DoubleSided == twoSided && b.Tint.R == tint.R && b.Tint.G == tint.G && b.Tint.B == tint.B && b.Tint.A == tint.A && b.Fits(m))
            {
                batch = b;
                break;
            }
        }
        if (batch == null)
        {
            if (batchesUsed == batches.Count) batches.Add(new MergedBatch());
            batch = batches[batchesUsed++];
            batch.Begin(lit, twoSided, tint);
        }
        batch.Add(m, colors, world, Matrix4x4.Transpose(inverse));
        DrawnRenderers++;
        DrawnTriangles += m.TriangleCount;
        return true;
    }

    void DrawMerged(ref float lastLit)
    {
        for (int i = 0; i < batchesUsed; i++)
        {
            var b = batches[i];
            if (b.IndexCount == 0) continue;
            var mesh = b.Upload();
            if (!b.Valid) continue;
            if (b.Lit != lastLit)
            {
                lastLit = b.Lit;
                Raylib.SetShaderValue(lit, litU.Lit, MathX.Clamp01(b.Lit), ShaderUniformDataType.Float);
            }
            float twoSided = b.DoubleSided ? 1f : 0f;
            if (twoSided != lastTwoSided)
            {
                lastTwoSided = twoSided;
                Raylib.SetShaderValue(lit, litU.TwoSided, twoSided, ShaderUniformDataType.Float);
            }
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Tint;
            if (b.DoubleSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(mesh, litMaterial, Matrix4x4.Identity);
            if (b.DoubleSided) Rlgl.EnableBackfaceCulling();
            DrawCalls++;
            if (glFlush != null) glFlush();
        }
        batchesUsed = 0;
    }
    #endregion

    // Puffs are not shaded per pixel; they take the scene's overall light so night clouds are not white.
    EColor particleLight = EColor.White;

    void SetLighting(RenderSettings s, Light? sun)
    {
        var dir = sun != null ? Vector3.Normalize(sun.Direction) : new Vector3(0, -1, 0);
        var sunCol = sun != null ? (sun.Color * sun.Intensity).ToVector3() : Vector3.Zero;
        var amb = (s.AmbientColor * s.AmbientIntensity).ToVector3();
        var pl = Vector3.Min(amb * 0.8f + sunCol * 0.6f, Vector3.One);
        particleLight = new EColor(pl.X, pl.Y, pl.Z);
        var fog = s.FogColor.ToVector3();
        var fogParams = new Vector4(s.Fog ? (int)s.FogMode : -1, s.FogStart, s.FogEnd, s.FogDensity);
        var grade = new Vector2(MathX.Clamp01(s.LightTint), MathF.Max(0f, s.Saturation));

        // The nearest point lights to the eye.
        points.Clear();
        foreach (var w in RenderWorld.Running())
            foreach (var l in w.Lights)
                if (l.Type == LightType.Point && l.Intensity > 0f) points.Add(l);
        if (points.Count > Shaders.MaxPointLights)
            points.Sort(nearLightFirst);
        int n = Math.Min(points.Count, Shaders.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            pointPos[i] = new Vector4(points[i].Transform.Position, points[i].Range);
            pointColor[i] = (points[i].Color * points[i].Intensity).ToVector3();
        }

        cutCount = 0;
        foreach (var c in s.CutOuts)
        {
            if (!cutShaderValid || cutCount == RenderSettings.MaxCutOuts) break;
            if (c.Fade <= 0f) continue;
            cutShape[cutCount] = new Vector4(c.Base, c.Radius);
            cutSpan[cutCount] = new Vector2(c.Height, MathX.Clamp01(c.Fade));
            var box = new Bounds(c.Base - new Vector3(c.Radius, 0f, c.Radius), c.Base + new Vector3(c.Radius, c.Height, c.Radius));
            cutBounds = cutCount++ == 0 ? box : cutBounds.Encapsulate(box);
        }
        PutLighting(lit, litU, dir, sunCol, amb, fog, fogParams, grade, n);
        if (cutCount == 0) return;
        PutLighting(litCut, cutU, dir, sunCol, amb, fog, fogParams, grade, n);
        Raylib.SetShaderValue(litCut, cutU.CutCount, cutCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(litCut, cutU.CutShape, cutShape, ShaderUniformDataType.Vec4, cutCount);
        Raylib.SetShaderValueV(litCut, cutU.CutSpan, cutSpan, ShaderUniformDataType.Vec2, cutCount);
    }

    void PutLighting(Shader sh, LitUniforms u, Vector3 dir, Vector3 sunCol, Vector3 amb, Vector3 fog, Vector4 fogParams, Vector2 grade, int n)
    {
        Raylib.SetShaderValue(sh, u.SunDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.SunColor, sunCol, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.Ambient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.FogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.FogParams, fogParams, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, u.Grade, grade, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sh, u.PointCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(sh, u.PointPos, pointPos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, u.PointColor, pointColor, ShaderUniformDataType.Vec3, n);
        }
    }

    #region Meshes
    GpuMesh? Upload(EMesh m)
    {
        if (m.Whole != null) return UploadPart(m);
        if (m.BackendHandle is GpuMesh g && g.Version == m.Version) return g.Valid ? g : null;
        if (m.BackendHandle is GpuMesh old)
        {
            if (old.Valid) UnloadFromRaylib(old.Mesh);
            uploaded.Remove(old);
        }
        var gpu = new GpuMesh { Version = m.Version };
        m.BackendHandle = gpu;
        uploaded.Add(gpu);
        if (m.VertexCount == 0 || m.TriangleCount == 0) return null;
        // Made here, with the upload, so that merging a mesh later allocates nothing.
        if (m.VertexCount <= MergeMaxVertices) gpu.Colors = ByteColors(m);
        var rm = UploadToRaylib(m, out gpu.Unpack);
        gpu.Mesh = rm;
        gpu.Valid = rm.VaoId != 0;
        if (!gpu.Valid) Log.Warn($"could not upload {m}");
        // The buffers hold it now; a mesh that can be made again need not keep its arrays (merged ones are read every frame).
        else if (m.VertexCount > MergeMaxVertices && m.ReleaseArrays()) releasedVertices += m.VertexCount;
        return gpu.Valid ? gpu : null;
    }
    // A part draws from its whole's buffers: the same raylib mesh with its own (smaller) counts.
    GpuMesh? UploadPart(EMesh m)
    {
        var whole = Upload(m.Whole!);
        if (m.BackendHandle is GpuMesh g && g.Version == m.Version && whole != null && g.Mesh.VaoId == whole.Mesh.VaoId) return g.Valid ? g : null;
        if (m.BackendHandle is not GpuMesh gpu || !gpu.Shared)
        {
            gpu = new GpuMesh { Shared = true };
            m.BackendHandle = gpu;
            uploaded.Add(gpu);
        }
        gpu.Version = m.Version;
        gpu.Valid = whole != null && m.TriangleCount > 0;
        if (!gpu.Valid) return null;
        gpu.Mesh = whole!.Mesh;
        gpu.Unpack = whole.Unpack;
        gpu.Mesh.VertexCount = m.VertexCount;
        gpu.Mesh.TriangleCount = m.TriangleCount;
        return gpu;
    }

    static RColor[] ByteColors(EMesh m)
    {
        var cols = new RColor[m.VertexCount];
        if (m.Colors != null) for (int i = 0; i < cols.Length; i++) cols[i] = ToRl(m.Colors[i]);
        else Array.Fill(cols, new RColor(255, 255, 255, 255));
        return cols;
    }

    /// <summary>
    /// Puts a mesh into GL buffers of our own packing and hands raylib a mesh over them (also used by the
    /// bench's bare loop): positions as 16-bit fractions of the mesh's extent (<paramref name="unpack"/> turns
    /// them back: put it before the object's matrix), normals as four signed bytes, colours as four bytes, in
    /// one interleaved buffer of 16 B a vertex (raylib's own: three buffers, 28 B, and a copy in the C heap). The
    /// software renderer keeps every buffer in memory, so this is most of what the landscape weighs in a window.
    /// Free it with <see cref="UnloadFromRaylib"/>.
    /// </summary>
    internal static RMesh UploadToRaylib(EMesh m, out Matrix4x4 unpack)
    {
        int n = m.VertexCount;
        var rm = new RMesh(n, m.TriangleCount);
        if (packed.Length < n) packed = new PackedVertex[Math.Max(n, packed.Length * 2)];
        // Positions as 16-bit fractions of the mesh's extent round its centre (a millimetre on a 64 m chunk);
        // the same scale on every axis, so normals need no correction.
        var b = m.Bounds;
        var center = (b.Min + b.Max) * 0.5f;
        var half = (b.Max - b.Min) * 0.5f;
        float extent = MathF.Max(MathF.Max(half.X, MathF.Max(half.Y, half.Z)), 1e-4f);
        unpack = Matrix4x4.CreateScale(extent) * Matrix4x4.CreateTranslation(center);
        float toUnit = 32767f / extent;
        var positions = m.Positions;
        var normals = m.Normals;
        var cols = m.Colors;
        var white = new RColor(255, 255, 255, 255);
        for (int i = 0; i < n; i++)
        {
            var q = (positions[i] - center) * toUnit;
            packed[i] = new PackedVertex(Short(q.X), Short(q.Y), Short(q.Z), 0, PackNormal(normals[i]), cols != null ? ToRl(cols[i]) : white);
        }

        rm.VaoId = Rlgl.LoadVertexArray();
        if (rm.VaoId == 0) return rm;
        Rlgl.EnableVertexArray(rm.VaoId);
        rm.VboId = (uint*)Raylib.MemAlloc(VboSlots * sizeof(uint));
        // One interleaved buffer: one allocation in the driver instead of three, and each vertex read in one place.
        fixed (PackedVertex* p = packed) rm.VboId[0] = Rlgl.LoadVertexBuffer(p, n * sizeof(PackedVertex), false);
        Rlgl.SetVertexAttribute(AttribPosition, 3, GlShort, true, sizeof(PackedVertex), 0);
        Rlgl.EnableVertexAttribute(AttribPosition);
        Rlgl.SetVertexAttribute(AttribNormal, 3, GlByte, true, sizeof(PackedVertex), 8);
        Rlgl.EnableVertexAttribute(AttribNormal);
        Rlgl.SetVertexAttribute(AttribColor, 4, GlUnsignedByte, true, sizeof(PackedVertex), 12);
        Rlgl.EnableVertexAttribute(AttribColor);
        fixed (ushort* p = m.Indices) rm.VboId[AttribIndices] = Rlgl.LoadVertexBufferElement(p, m.Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        // raylib draws indexed only while it sees indices; it never reads them once they are in the buffer,
        // so one shared stand-in does (never freed by raylib: see UnloadFromRaylib).
        rm.Indices = IndicesStandIn;
        return rm;
    }

    static short Short(float v) => (short)Math.Clamp((int)MathF.Round(v), -32767, 32767);

    readonly record struct PackedVertex(short X, short Y, short Z, short Pad, uint Normal, RColor Color);

    /// <summary>Frees what <see cref="UploadToRaylib"/> made.</summary>
    internal static void UnloadFromRaylib(RMesh rm)
    {
        if (rm.Indices == IndicesStandIn) rm.Indices = null;
        Raylib.UnloadMesh(rm);
    }

    // raylib's attribute slots and buffer ids (rlgl's defaults), and more id slots than raylib walks when it frees them.
    const uint AttribPosition = 0, AttribNormal = 2, AttribColor = 3;
    const int AttribIndices = 6, VboSlots = 16;
    const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlShort = 0x1402;
    static readonly ushort* IndicesStandIn = (ushort*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(sizeof(ushort) * 3);
    static PackedVertex[] packed = new PackedVertex[4096];

    static uint PackNormal(Vector3 v)
    {
        static uint B(float f) => (uint)(byte)(sbyte)Math.Clamp((int)MathF.Round(f * 127f), -127, 127);
        return B(v.X) | (B(v.Y) << 8) | (B(v.Z) << 16);
    }
    #endregion

    #region Sky
    void DrawSky(RenderSettings s, Light? sun)
    {
        var sky = s.Sky;
        if (skyDome == null || skyBuiltFor != sky || skyTop != sky.Top || skyHorizon != sky.Horizon || skyBottom != sky.Bottom || skyGlow != sky.HorizonGlow)
            BuildSky(sky);
        float radius = MathF.Min(camera!.FarClip * 0.8f, 600f);
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        // Drawn behind the world (on the far plane, depth tested) when the sky shader is there, else first and over everything.
        if (skyShaderValid) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var mat = skyShaderValid ? skyMaterial : plainMaterial;
        var dome = Upload(skyDome!);
        if (dome != null) Raylib.DrawMesh(dome.Mesh, mat, Matrix4x4.Transpose(dome.Unpack * world));
        if (sky.Stars > 0 && stars != null)
        {
            var st = Upload(stars);
            if (st != null) Raylib.DrawMesh(st.Mesh, mat, Matrix4x4.Transpose(st.Unpack * world));
        }
        if (sky.Sun && sun != null)
        {
            var toSun = -Vector3.Normalize(sun.Direction);
            if (toSun.Y > -0.2f)
            {
                var c = eye + toSun * radius * 0.9f;
                var col = sun.Color;
                Quad(puff, c, radius * 0.09f, new EColor(1f, 0.95f, 0.8f, 0.55f), Billboard.Full);
                Quad(puff, c, radius * 0.035f, new EColor(MathF.Min(1f, col.R + 0.3f), MathF.Min(1f, col.G + 0.3f), MathF.Min(1f, col.B + 0.3f), 1f), Billboard.Full);
                Rlgl.DrawRenderBatchActive();
            }
        }
        else if (sky.Moon && sun != null)
        {
            var toMoon = -Vector3.Normalize(sun.Direction);
            if (toMoon.Y > -0.1f)
            {
                var c = eye + toMoon * radius * 0.9f;
                Quad(puff, c, radius * 0.07f, new EColor(0.55f, 0.65f, 0.9f, 0.22f), Billboard.Full);
                Quad(puff, c, radius * 0.022f, new EColor(0.95f, 0.97f, 1f, 1f), Billboard.Full);
                Quad(puff, c, radius * 0.016f, new EColor(1f, 1f, 1f, 1f), Billboard.Full);
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    void BuildSky(Sky sky)
    {
        skyBuiltFor = sky;
        skyTop = sky.Top; skyHorizon = sky.Horizon; skyBottom = sky.Bottom; skyGlow = sky.HorizonGlow;
        const int segments = 24, rings = 16;
        var b = new MeshBuilder();
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi);
            var col = y >= 0 ? EColor.Lerp(sky.Horizon, sky.Top, MathF.Pow(y, 0.55f)) : EColor.Lerp(sky.Horizon, sky.Bottom, MathF.Pow(-y, 0.4f));
            // The glow hugs the horizon, a little above it and less below.
            float glow = y >= 0 ? MathF.Exp(-y * 7f) : MathF.Exp(y * 14f);
            col = new EColor(col.R + sky.HorizonGlow.R * glow, col.G + sky.HorizonGlow.G * glow, col.B + sky.HorizonGlow.B * glow, 1f);
            for (int sI = 0; sI <= segments; sI++)
            {
                float theta = 2f * MathF.PI * sI / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), y, MathF.Sin(phi) * MathF.Cos(theta));
                grid[r, sI] = b.AddVertex(n, -n, col);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int sI = 0; sI < segments; sI++)
            {
                b.AddTriangle(grid[r, sI], grid[r + 1, sI], grid[r, sI + 1]);
                b.AddTriangle(grid[r, sI + 1], grid[r + 1, sI], grid[r + 1, sI + 1]);
            }
        if (skyDome?.BackendHandle is GpuMesh old && old.Valid) { UnloadFromRaylib(old.Mesh); uploaded.Remove(old); }
        skyDome = b.ToMesh("Sky dome");

        if (sky.Stars > 0)
        {
            if (stars?.BackendHandle is GpuMesh os && os.Valid) { UnloadFromRaylib(os.Mesh); uploaded.Remove(os); }
            stars = StarField(sky.Stars);
        }
    }

    // Round stars of three sizes: a bright core and a rim that fades out, so they read as points of light, not squares.
    static EMesh StarField(int count)
    {
        const int sides = 8;
        var sb = new MeshBuilder();
        var rng = new Random(7);
        Span<int> ring = stackalloc int[sides];
        Span<int> rim = stackalloc int[sides];
        for (int i = 0; i < Math.Min(count, 3500); i++)  // 17 vertices each, within one mesh
        {
            var d = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 0.95f + 0.05f, (float)rng.NextDouble() * 2 - 1);
            d = Vector3.Normalize(d) * 0.97f;
            double pick = rng.NextDouble();
            float size = pick < 0.7 ? 0.0016f : pick < 0.94 ? 0.0026f : 0.0040f;
            size *= 0.85f + 0.3f * (float)rng.NextDouble();
            var right = Vector3.Normalize(Vector3.Cross(d, Vector3.UnitY));
            if (!float.IsFinite(right.X)) right = Vector3.UnitX;
            var up = Vector3.Cross(right, d);
            float br = pick < 0.7 ? 0.5f + (float)rng.NextDouble() * 0.3f : 0.8f + (float)rng.NextDouble() * 0.2f;
            float warm = (float)rng.NextDouble();
            var c = new EColor(br * (0.9f + 0.1f * warm), br * 0.95f, br * (1.05f - 0.15f * warm), 1f);
            var edge = c; edge.A = 0.85f;
            var fade = c; fade.A = 0f;
            int centre = sb.AddVertex(d, -d, c);
            for (int k = 0; k < sides; k++)
            {
                float a = k * MathF.Tau / sides;
                var dir = right * MathF.Cos(a) + up * MathF.Sin(a);
                ring[k] = sb.AddVertex(d + dir * size * 0.6f, -d, edge);
                rim[k] = sb.AddVertex(d + dir * size * 1.4f, -d, fade);
            }
            for (int k = 0; k < sides; k++)
            {
                int n = (k + 1) % sides;
                sb.AddTriangle(centre, ring[n], ring[k]);
                sb.AddTriangle(ring[k], ring[n], rim[n]);
                sb.AddTriangle(ring[k], rim[n], rim[k]);
            }
        }
        return sb.ToMesh("Stars");
    }
    #endregion

    #region Particles, bars, text
    void DrawParticles()
    {
        foreach (var w in RenderWorld.Running())
            foreach (var e in w.Emitters)
            {
                var ps = e.Particles;
                for (int i = 0; i < ps.Length; i++)
                {
                    var c = e.Glow ? e.ColorAt(ps[i]) : e.ColorAt(ps[i]) * particleLight;
                    if (c.A <= 0.004f) continue;
                    Quad(puff, ps[i].Position, e.SizeAt(ps[i]) * 0.5f, c, Billboard.Full);
                }
            }
        Rlgl.DrawRenderBatchActive();
    }

    void DrawBars()
    {
        foreach (var w in RenderWorld.Running())
            foreach (var b in w.Bars)
            {
                float a = MathX.Clamp01(b.Alpha);
                if (a <= 0.004f) continue;
                var center = b.Transform.Position + b.Offset;
                Axes(center, b.Billboard, b.Transform, out var right, out var up);
                var toEye = Vector3.Normalize(eye - center);
                float hw = b.Width / 2f, hh = b.Height / 2f;
                var back = b.BackColor; back.A *= a;
                Rect(center - right * hw - up * hh, right * b.Width, up * b.Height, back);
                if (b.Fill > 0f)
                {
                    var fill = b.FillColor; fill.A *= a;
                    float inset = b.Height * 0.15f;
                    var origin = center - right * (hw - inset) - up * (hh - inset) + toEye * 0.01f;
                    Rect(origin, right * ((b.Width - 2 * inset) * b.Fill), up * (b.Height - 2 * inset), fill);
                }
            }
        Rlgl.DrawRenderBatchActive();
    }

    void DrawTexts()
    {
        texts.Clear();
        foreach (var w in RenderWorld.Running())
            foreach (var t in w.Texts)
                if (!string.IsNullOrEmpty(t.Text) && t.Color.A > 0.004f && t.Size > 0f) texts.Add(t);
        if (texts.Count == 0) return;
        texts.Sort(textOrder);
        foreach (var t in texts)
        {
            if (!t.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
            var pos = t.Transform.Position;
            Axes(pos, t.Billboard, t.Transform, out var right, out var up);
            var scale = t.Transform.LossyScale;
            float size = t.Size * MathF.Abs(scale.Y == 0 ? 1 : scale.Y);
            if (t.Outline)
            {
                var dark = new EColor(0f, 0f, 0f, t.Color.A * 0.75f);
                float o = size * 0.045f;
                font.Draw3D(t.Text, pos + right * o - up * o, right, up, size, t.Pivot, dark);
                font.Draw3D(t.Text, pos - right * o * 0.5f - up * o * 0.5f, right, up, size, t.Pivot, dark);
            }
            font.Draw3D(t.Text, pos, right, up, size, t.Pivot, t.Color);
            if (!t.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthTest(); }
        }
        Rlgl.DrawRenderBatchActive();
    }

    #region World-space canvases
    readonly List<Canvas> worldCanvases = new();
    readonly Vector2[] fan = new Vector2[80];

    // Widgets on a canvas placed in the world (signs, markers): quads and text in its plane.
    void DrawWorldCanvases()
    {
        worldCanvases.Clear();
        if (!Runtime.HasCurrent) return;
        AddWorldCanvases(Runtime.Current.ActiveScene);
        AddWorldCanvases(Runtime.Current.PersistentScene);
        if (worldCanvases.Count == 0 || camera == null) return;
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        foreach (var c in worldCanvases)
        {
            var gs = c.Graphics;
            for (int i = 0; i < gs.Count; i++)
            {
                var g = gs[i];
                if (!g.IsAlive || !g.IsActiveAndEnabled || !g.Rect.IsLaidOut) continue;
                var col = g.DrawColor;
                if (col.A <= 0.004f) continue;
                var m = g.Rect.ScreenMatrix;  // canvas units for world canvases
                Vector3 W(Vector2 local) => c.CanvasToWorld(Vector2.Transform(local, m), camRight, camUp);
                if (g is UiImage img)
                {
                    if (img.FillMethod == FillMethod.Radial360)
                    {
                        int n = img.GetRadialFan(fan);
                        var center = W(fan[0]);
                        for (int k = 1; k + 1 < n; k++) Tri3(center, W(fan[k]), W(fan[k + 1]), col);
                        continue;
                    }
                    var (r, _) = img.GetBarFill();
                    if (r.Width <= 0f || r.Height <= 0f) continue;
                    if (!string.IsNullOrEmpty(img.Sprite))
                    {
                        var center = W(r.Center);
                        const int seg = 24;
                        for (int k = 0; k < seg; k++)
                        {
                            float a0 = k * MathF.Tau / seg, a1 = (k + 1) * MathF.Tau / seg;
                            var p0 = r.Center + new Vector2(MathF.Cos(a0) * r.Width, MathF.Sin(a0) * r.Height) * 0.5f;
                            var p1 = r.Center + new Vector2(MathF.Cos(a1) * r.Width, MathF.Sin(a1) * r.Height) * 0.5f;
                            Tri3(center, W(p0), W(p1), col);
                        }
                        continue;
                    }
                    var a = W(new Vector2(r.X, r.Y));
                    var b = W(new Vector2(r.XMax, r.Y));
                    var d = W(new Vector2(r.X, r.YMax));
                    Rect(a, b - a, d - a, col);
                }
                else if (g is UiText t && !string.IsNullOrEmpty(t.Text))
                {
                    var r = g.Rect.LocalRect;
                    var origin = W(r.Center);
                    var right = W(r.Center + Vector2.UnitX) - origin;
                    var up = W(r.Center + Vector2.UnitY) - origin;
                    float unit = right.Length();
                    if (unit <= 0f) continue;
                    right /= unit;
                    up = Vector3.Normalize(up);
                    var anchor = W(new Vector2(r.X + r.Width * t.Alignment.Horizontal(), r.YMax - r.Height * t.Alignment.VerticalFromTop()));
                    var pivot = new Vector2(t.Alignment.Horizontal(), 1f - t.Alignment.VerticalFromTop());
                    font.Draw3D(t.Text, anchor, right, up, t.FontSize * unit, pivot, col);
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    void AddWorldCanvases(Scene s)
    {
        var sys = s.TryService<UiSystem>();
        if (sys == null) return;
        var list = sys.Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsAlive && c.IsActiveAndEnabled && !c.IsNested && c.Mode == CanvasMode.World) worldCanvases.Add(c);
        }
    }

    static void Tri3(Vector3 a, Vector3 b, Vector3 c, EColor col)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(ToB(col.R), ToB(col.G), ToB(col.B), ToB(col.A));
        Vtx(a, 0, 0);
        Vtx(b, 0, 0);
        Vtx(c, 0, 0);
        Rlgl.End();
    }
    #endregion

    /// <summary>The in-plane axes of a world-space quad for a billboard mode.</summary>
    void Axes(Vector3 pos, Billboard mode, Transform t, out Vector3 right, out Vector3 up)
    {
        switch (mode)
        {
            case Billboard.Full when camera != null:
                right = camera.Transform.Right;
                up = camera.Transform.Up;
                return;
            case Billboard.Upright:
                var toEye = eye - pos;
                toEye.Y = 0;
                if (toEye.LengthSquared() < 1e-8f) toEye = camera != null ? -camera.Transform.Forward : -Vector3.UnitZ;
                toEye = Vector3.Normalize(toEye);
                right = Vector3.Normalize(Vector3.Cross(toEye, Vector3.UnitY));
                up = Vector3.UnitY;
                return;
            default:
                right = t.Right;
                up = t.Up;
                return;
        }
    }

    void Quad(Texture2D tex, Vector3 center, float half, EColor c, Billboard mode)
    {
        Vector3 right, up;
        if (mode == Billboard.Full && camera != null) { right = camera.Transform.Right; up = camera.Transform.Up; }
        else { right = Vector3.UnitX; up = Vector3.UnitY; }
        right *= half; up *= half;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(ToB(c.R), ToB(c.G), ToB(c.B), ToB(c.A));
        Vtx(center - right - up, 0, 1);
        Vtx(center + right - up, 1, 1);
        Vtx(center + right + up, 1, 0);
        Vtx(center - right + up, 0, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Rect(Vector3 origin, Vector3 x, Vector3 y, EColor c)
    {
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(ToB(c.R), ToB(c.G), ToB(c.B), ToB(c.A));
        Vtx(origin, 0, 0);
        Vtx(origin + x, 1, 0);
        Vtx(origin + x + y, 1, 1);
        Vtx(origin + y, 0, 1);
        Rlgl.End();
    }

    static void Vtx(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
    #endregion

    internal static RColor ToRl(EColor c) => new(ToB(c.R), ToB(c.G), ToB(c.B), ToB(c.A));
    static byte ToB(float v) => EColor.ToByte(v);

    public void Dispose()
    {
        // Meshes outlive the window (tests open several): mark them so a new window uploads them again.
        foreach (var g in uploaded)
        {
            if (g.Valid && !g.Shared) UnloadFromRaylib(g.Mesh);
            g.Valid = false;
            g.Version = int.MinValue;
        }
        uploaded.Clear();
        foreach (var b in batches) b.Dispose();
        batches.Clear();
        Raylib.UnloadTexture(puff);
        if (ShaderValid) Raylib.UnloadShader(lit);
        if (cutShaderValid) Raylib.UnloadShader(litCut);
        if (skyShaderValid) Raylib.UnloadShader(skyShader);
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}
