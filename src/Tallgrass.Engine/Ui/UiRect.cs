using System.Numerics;

using Tallgrass.Engine.Animation;

namespace Tallgrass.Engine.Ui;

/// <summary>
/// The layout rectangle of a widget, relative to its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), a size added to the anchors' span, and a position of the pivot from the
/// anchor point. Canvas units run right and up from the parent; the window is y down.
/// Position, rotation (degrees about z, counter-clockwise) and scale live in the object's transform, so
/// code that moves or turns the transform moves the widget. Laid out once a frame after the late update.
/// </summary>
public sealed class UiRect : Component, IAnimatable
{
    [Configured] internal bool autoAdded;

    [field: Configured] public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    [field: Configured] public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    [field: Configured] public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size on top of the anchors' span (the plain size when both anchors are equal).</summary>
    [field: Configured] public Vector2 SizeDelta { get; set; } = new(100f, 100f);
    /// <summary>A grid (or another driver) places this rectangle; set it to keep it out of layouts.</summary>
    [field: Configured] public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Shrinks (evenly, never grows) so the rectangle stays inside its parent less <see cref="FitMargin"/> on each
    /// side: a card laid out for 1280×720 still fits a small window at a large interface size.
    /// </summary>
    [field: Configured] public bool ShrinkToFit { get; set; }
    [field: Configured] public float FitMargin { get; set; } = 16f;

    #region Pose (stored in the transform)
    /// <summary>Pivot position from the anchor reference point, canvas units (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Turn about the screen axis in degrees, counter-clockwise as seen.</summary>
    public float Rotation
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            return MathF.Atan2(x.Y, x.X) * MathX.Rad2Deg;
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathX.Deg2Rad);
    }

    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }
    #endregion

    #region Layout results (valid after the frame's layout)
    /// <summary>The rectangle in its own space (the pivot at the origin), canvas units.</summary>
    public RectF LocalRect { get; private set; }
    public Vector2 Size => LocalRect.Size;
    public float Width => LocalRect.Width;
    public float Height => LocalRect.Height;
    /// <summary>Own space to canvas space (canvas units, origin bottom-left, y up).</summary>
    public Matrix3x2 CanvasMatrix { get; private set; } = Matrix3x2.Identity;
    /// <summary>Own space to window pixels (origin top-left, y down); screen canvases only.</summary>
    public Matrix3x2 ScreenMatrix { get; private set; } = Matrix3x2.Identity;
    /// <summary>Turn on screen in degrees, clockwise as seen (the usual 2D drawing convention).</summary>
    public float ScreenRotation { get; private set; }
    /// <summary>Window pixels per own unit along its x and y axes.</summary>
    public Vector2 ScreenScale { get; private set; } = Vector2.One;
    /// <summary>The canvas this rectangle was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }
    /// <summary>Position in the canvas's drawing order (depth first, in sibling order).</summary>
    public int DrawIndex { get; internal set; }
    internal int stamp = -1;
    internal float accumulatedRotation;

    /// <summary>True when this frame's layout reached it: under a live canvas and active.</summary>
    public bool IsLaidOut => Canvas != null && Canvas.IsAlive && stamp == Canvas.stamp && Object.ActiveInHierarchy;

    /// <summary>Corners in window pixels: bottom-left, top-left, top-right, bottom-right (as seen).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), ScreenMatrix);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), ScreenMatrix);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), ScreenMatrix);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), ScreenMatrix);
    }

    public Vector2[] ScreenCorners
    {
        get { var c = new Vector2[4]; GetScreenCorners(c); return c; }
    }

    /// <summary>The axis-aligned box around the rectangle in window pixels (x, y = top-left).</summary>
    public RectF ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    public Vector2 ScreenCenter => Vector2.Transform(LocalRect.Center, ScreenMatrix);
    /// <summary>The pivot in window pixels.</summary>
    public Vector2 ScreenPivot => Vector2.Transform(Vector2.Zero, ScreenMatrix);

    /// <summary>A window-pixel point in own space; false when the rectangle is squashed to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ScreenMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Whether a window-pixel point is inside the (possibly turned) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && LocalRect.Contains(l);
    #endregion

    #region Setting up
    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a size and an offset.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on each side.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Sets the width keeping the anchors (uses the parent's size from the last layout).</summary>
    public void SetWidth(float width) => SizeDelta = new Vector2(width - (AnchorMax.X - AnchorMin.X) * ParentSize().X, SizeDelta.Y);
    public void SetHeight(float height) => SizeDelta = new Vector2(SizeDelta.X, height - (AnchorMax.Y - AnchorMin.Y) * ParentSize().Y);

    Vector2 ParentSize() => ParentRect()?.Size ?? Vector2.Zero;

    /// <summary>The nearest rectangle above this one, if any.</summary>
    public UiRect? ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var r = t.Object.GetComponent<UiRect>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Moves this widget under another parent keeping where it shows on screen (pivot position, turn
    /// and size); <see cref="Transform.SetParent"/> alone would keep a 3D pose that means nothing here.
    /// </summary>
    public void SetParentKeepScreen(Transform newParent, int siblingIndex = -1)
    {
        var oldMatrix = CanvasMatrix;
        float oldRot = accumulatedRotation;
        var oldSize = Size;
        Transform.SetParent(newParent, keepWorldPose: false);
        if (siblingIndex >= 0) Transform.SetSiblingIndex(siblingIndex);
        var parent = ParentRect();
        if (parent == null || !parent.IsLaidOut) return;

        var pivotCanvas = Vector2.Transform(Vector2.Zero, oldMatrix);
        if (!Matrix3x2.Invert(parent.CanvasMatrix, out var inv)) return;
        var inParent = Vector2.Transform(pivotCanvas, inv);
        var pr = parent.LocalRect;
        var aMin = pr.Min + AnchorMin * pr.Size;
        var aMax = pr.Min + AnchorMax * pr.Size;
        AnchoredPosition = inParent - (aMin + (aMax - aMin) * Pivot);
        Rotation = oldRot - parent.accumulatedRotation;
        SizeDelta = oldSize - (aMax - aMin);
    }
    #endregion

    #region Layout (called by the canvas pass)
    internal void SetLayout(RectF local, Matrix3x2 canvasMatrix, Matrix3x2 toScreen, float rotation)
    {
        LocalRect = local;
        CanvasMatrix = canvasMatrix;
        var sm = canvasMatrix * toScreen;
        ScreenMatrix = sm;
        accumulatedRotation = rotation;
        var ax = new Vector2(sm.M11, sm.M12);
        var ay = new Vector2(sm.M21, sm.M22);
        ScreenScale = new Vector2(ax.Length(), ay.Length());
        ScreenRotation = MathF.Atan2(ax.Y, ax.X) * MathX.Rad2Deg;
    }

    internal override void OnAttached()
    {
        // A widget added before its rectangle got a default one; an explicit rectangle (or a copy's) replaces it.
        foreach (var c in Object.Components)
            if (c is UiRect other && other != this && other.autoAdded && other.IsAlive)
            {
                Destroy(other);
                break;
            }
    }

    /// <summary>Clips move widgets through "anchoredPosition" (x, y) and "sizeDelta" (width, height); scale and turn go through the transform.</summary>
    public IAnimatableProperty? FindAnimatableProperty(string name) => name switch
    {
        "anchoredPosition" => new AnimatableProperty(2, () => new Vector4(AnchoredPosition, 0f, 0f), v => AnchoredPosition = new Vector2(v.X, v.Y)),
        "sizeDelta" => new AnimatableProperty(2, () => new Vector4(SizeDelta, 0f, 0f), v => SizeDelta = new Vector2(v.X, v.Y)),
        _ => null,
    };

    internal static UiRect Ensure(SceneObject o)
    {
        var r = o.GetComponent<UiRect>();
        if (r != null && r.IsAlive) return r;
        r = new UiRect { autoAdded = true };
        o.AddComponent(r);
        return r;
    }
    #endregion
}
