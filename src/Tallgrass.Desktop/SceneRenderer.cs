using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using EColor = Tallgrass.Engine.Color;
using EMesh = Tallgrass.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Tallgrass.Desktop;

/// <summary>
/// Draws what the running scenes hold: sky, lit and fogged meshes, particles, world bars and world text.
/// The world is left-handed; the camera's view matrix mirrors Z into OpenGL's right-handed space. The
/// picture is unchanged by that, so meshes' clockwise front faces are still clockwise on screen and the
/// 3D pass culls OpenGL's "front" (counter-clockwise) side.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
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
        /// <summary>The mesh these buffers are for; once it is collected nothing can draw them again.</summary>
        public required WeakReference<EMesh> Of;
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
    /// <summary>Meshes that have buffers on the GPU now.</summary>
    public int UploadedMeshes => uploaded.Count;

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

    /// <summary>A GL function of the current context by name (0 when there is none).</summary>
    static nint GlProc(string name)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return 0;
        foreach (var lib in new[] { "libGL.so.1", "libGL.so" })
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out var h)) continue;
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(h, "glXGetProcAddressARB", out var get)) continue;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, nint>)get)(p);
        }
        return 0;
    }

    static string GlString(nint getString, uint name)
    {
        var text = ((delegate* unmanaged<uint, byte*>)getString)(name);
        return text == null ? "" : new string((sbyte*)text);
    }

    // The opaque draw order: distances as sort keys beside their renderers (no lookups while sorting).
    float[] sortKeys = new float[2048];
    MeshRenderer[] sortItems = new MeshRenderer[2048];

    /// <summary>Pixels a unit covers at a distance of one unit, on the picture drawn now.</summary>
    float pixelsPerUnit;

    /// <summary>Meshes narrower than this many pixels on screen are left out (an animal's parts far off, a pebble).</summary>
    public float MinPixels { get; set; } = 1.5f;

    /// <summary>Meshes the last frame left out for being smaller than <see cref="MinPixels"/>.</summary>
    public int TooSmall { get; private set; }

    int SortNearFirst()
    {
        int n = visible.Count;
        if (sortKeys.Length < n)
        {
            int size = Math.Max(n, sortKeys.Length * 2);
            sortKeys = new float[size];
            sortItems = new MeshRenderer[size];
        }
        // Width on screen ~ box diagonal * pixelsPerUnit / distance: compared squared, no roots.
        float k = pixelsPerUnit * pixelsPerUnit / (MinPixels * MinPixels);
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var r = visible[i];
            var b = r.WorldBounds;
            float d2 = b.SqrDistance(eye);
            if (d2 > 0f && (b.Max - b.Min).LengthSquared() * k < d2) continue;
            sortKeys[kept] = d2;
            sortItems[kept++] = r;
        }
        TooSmall = n - kept;
        Array.Sort(sortKeys, sortItems, 0, kept);
        return kept;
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
        pixelsPerUnit = height / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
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
        FreeDeadMeshes();
    }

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
