using System.Numerics;

namespace Tallgrass.Engine.Ui;

/// <summary>
/// The root of a widget tree. A screen canvas is laid out at the reference resolution and scaled to the
/// window: the scale blends between matching the width and matching the height (logarithmically), so a
/// 1280×720 layout keeps its proportions at 16:10, 4:3 and ultra-wide. Canvases draw in
/// <see cref="SortOrder"/> (higher on top). A world canvas (health bars, floating texts) is placed by its
/// object's transform, <see cref="WorldScale"/> world units per canvas unit, and the drawer projects it.
/// A canvas under another canvas is just a group of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    [field: Configured] public CanvasMode Mode { get; set; } = CanvasMode.Screen;
    [field: Configured] public Vector2 ReferenceResolution { get; set; } = new(DefaultWidth, DefaultHeight);
    /// <summary>0 matches the width, 1 the height, in between blends.</summary>
    [field: Configured] public float MatchWidthOrHeight { get; set; } = 0.5f;
    [field: Configured] public int SortOrder { get; set; }
    /// <summary>Canvas units the layout needs across; the scale (user scale included) never makes it narrower. 0 = no limit.</summary>
    [field: Configured] public float MinWidth { get; set; }
    /// <summary>Canvas units the layout needs from top to bottom, kept the same way. 0 = no limit.</summary>
    [field: Configured] public float MinHeight { get; set; }
    /// <summary>World canvases: world units per canvas unit.</summary>
    [field: Configured] public float WorldScale { get; set; } = 0.01f;
    /// <summary>World canvases: turn to face the camera (upright) when drawn.</summary>
    [field: Configured] public bool FaceCamera { get; set; } = true;

    /// <summary>Window pixels per canvas unit (screen canvases), from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>Size of the canvas in canvas units, from the last layout.</summary>
    public Vector2 Size { get; private set; } = new(DefaultWidth, DefaultHeight);
    /// <summary>Window size in pixels used by the last layout.</summary>
    public Vector2 ScreenSize { get; private set; } = new(DefaultWidth, DefaultHeight);

    internal int stamp;
    // Room for a full screen up front: a panel shown mid-play must not grow them.
    internal readonly List<UiGraphic> graphics = new(256);
    internal readonly List<UiSystem.HitEntry> hits = new(64);
    internal readonly List<UiSelectable> selectables = new(32);
    UiSystem? registeredIn;

    /// <summary>Visible graphics of the last layout in drawing order (first drawn first).</summary>
    public IReadOnlyList<UiGraphic> Graphics => graphics;
    public UiRect Rect => UiRect.Ensure(Object);

    /// <summary>True when another canvas above it does its layout.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Object.GetComponent<Canvas>() is { } c && c.IsAlive) return true;
            return false;
        }
    }

    /// <summary>The player's interface size (a setting), applied over every screen canvas's own scale.</summary>
    public static float UserScale { get => userScale.Value; set => userScale.Value = value; }
    static readonly RunValue<float> userScale = new(1f);

    /// <summary>The most the interface grows over the window's own fit (the interface size setting's top).</summary>
    public const float MostGrowth = 2f;

    /// <summary>
    /// The window's content scale (2 on a display set to 200 %, from the window): the interface is drawn at least
    /// that many pixels a unit, then the player's <see cref="UserScale"/> on top; 1 to 4.
    /// </summary>
    public static float WindowScale { get => windowScale.Value; set => windowScale.Value = value; }
    static readonly RunValue<float> windowScale = new(1f);

    /// <summary>The scale factor for a window of this size.</summary>
    public float ScaleFor(Vector2 window)
    {
        var reference = Vector2.Max(ReferenceResolution, Vector2.One);
        if (window.X <= 0f || window.Y <= 0f) return 1f;
        float lw = MathF.Log2(window.X / reference.X), lh = MathF.Log2(window.Y / reference.Y);
        float user = float.IsFinite(UserScale) && UserScale > 0f ? UserScale : 1f;
        float dpi = float.IsFinite(WindowScale) ? Math.Clamp(WindowScale, 1f, 4f) : 1f;
        float fit = MathF.Pow(2f, lw + (lh - lw) * MathX.Clamp01(MatchWidthOrHeight));
        // A small window on a dense display keeps its text as big to the eye as on an ordinary one, but together
        // they grow no further than the player's largest size would: the layouts are made (and checked) up to it.
        float scale = dpi > 1f ? MathF.Min(MathF.Max(fit, dpi) * user, fit * MathF.Max(MostGrowth, user)) : fit * user;
        // A layout that needs its width (the HUD's top row) grows only as far as it still fits.
        if (MinWidth > 0f && window.X / scale < MinWidth) scale = window.X / MinWidth;
        if (MinHeight > 0f && window.Y / scale < MinHeight) scale = window.Y / MinHeight;
        return scale;
    }

    /// <summary>A window-pixel point in canvas units (origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new(screen.X / ScaleFactor, (ScreenSize.Y - screen.Y) / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(canvas.X * ScaleFactor, ScreenSize.Y - canvas.Y * ScaleFactor);

    /// <summary>World canvases: canvas space (units, y up, pivot of the root at the origin) to the world.</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateScale(WorldScale) * Transform.WorldMatrix;

    /// <summary>World canvases: a canvas point in the world, facing the camera when <see cref="FaceCamera"/>.</summary>
    public Vector3 CanvasToWorld(Vector2 p, Vector3 cameraRight, Vector3 cameraUp)
    {
        if (!FaceCamera) return Vector3.Transform(new Vector3(p, 0f), WorldMatrix);
        var s = Transform.LossyScale * WorldScale;
        return Transform.Position + cameraRight * (p.X * s.X) + cameraUp * (p.Y * s.Y);
    }

    /// <summary>World canvases: the corners of a rectangle in the world (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetWorldCorners(UiRect r, Span<Vector3> corners, Vector3 cameraRight, Vector3 cameraUp)
    {
        var l = r.LocalRect;
        var m = r.CanvasMatrix;
        corners[0] = CanvasToWorld(Vector2.Transform(new Vector2(l.X, l.Y), m), cameraRight, cameraUp);
        corners[1] = CanvasToWorld(Vector2.Transform(new Vector2(l.X, l.YMax), m), cameraRight, cameraUp);
        corners[2] = CanvasToWorld(Vector2.Transform(new Vector2(l.XMax, l.YMax), m), cameraRight, cameraUp);
        corners[3] = CanvasToWorld(Vector2.Transform(new Vector2(l.XMax, l.Y), m), cameraRight, cameraUp);
    }

    internal override void OnAttached() => UiRect.Ensure(Object);

    protected override void OnEnable() => Register();
    protected override void OnDisable()
    {
        registeredIn?.Remove(this);
        registeredIn = null;
    }

    internal override void ReattachToScene()
    {
        registeredIn?.Remove(this);
        registeredIn = null;
        if (IsActiveAndEnabled) Register();
    }

    void Register()
    {
        registeredIn = Scene.Service<UiSystem>();
        registeredIn.Add(this);
    }

    internal void SetScreen(Vector2 window, float scale)
    {
        ScreenSize = window;
        ScaleFactor = scale;
        Size = window / scale;
    }

    internal void SetWorldSize(Vector2 size)
    {
        ScaleFactor = 1f;
        Size = size;
    }
}
