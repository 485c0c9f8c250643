using System.Numerics;

namespace Tallgrass.Engine.Ui;

/// <summary>
/// Lays out a scene's canvases once a frame after the late update: every rectangle's place on screen
/// (turns included), the drawing order (depth first, in sibling order, parents under children) and the
/// list of press targets. Inactive objects and disabled widgets are skipped with their children.
/// </summary>
public sealed class UiSystem : ISceneSystem
{
    readonly List<Canvas> canvases = new();

    public int Order => 1000;
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.Remove(c);

    void ISceneSystem.AfterLateUpdate(Scene scene, float dt) => LayoutAll(Time.UnscaledDeltaTime);
    void ISceneSystem.Unload(Scene scene) => canvases.Clear();

    /// <summary>Lays out every canvas of this scene now.</summary>
    public void LayoutAll(float realDt = 0f)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsAlive && c.IsActiveAndEnabled && !c.IsNested) Layout(c, realDt);
        }
    }

    #region Queries across the running scenes
    /// <summary>The canvases of the active and the kept scene in drawing order (lowest sort order first).</summary>
    public static void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        if (!Runtime.HasCurrent) return;
        var rt = Runtime.Current;
        AddFrom(rt.ActiveScene, into);
        AddFrom(rt.PersistentScene, into);
        // Insertion sort: stable (equal sort orders keep scene order, the kept scene's overlays on top) and allocation-free.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    static void AddFrom(Scene s, List<Canvas> into)
    {
        var sys = s.TryService<UiSystem>();
        if (sys == null) return;
        foreach (var c in sys.canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && !c.IsNested) into.Add(c);
    }

    /// <summary>Lays out the active and the kept scene now (tests, and right after building a screen).</summary>
    public static void LayoutNow()
    {
        if (!Runtime.HasCurrent) return;
        Runtime.Current.ActiveScene.TryService<UiSystem>()?.LayoutAll();
        Runtime.Current.PersistentScene.TryService<UiSystem>()?.LayoutAll();
    }

    [ThreadStatic] static List<Canvas>? scratch;

    /// <summary>
    /// What a press at a window-pixel point lands on: the top-most interactable widget under it, or a
    /// panel that stops it. Non-interactable widgets are passed over (the press still counts as on the UI).
    /// </summary>
    public static UiHit HitTest(Vector2 screen)
    {
        var list = scratch ??= new List<Canvas>();
        CollectCanvases(list);
        return HitTest(list, screen);
    }

    /// <summary>Hit test over canvases already collected in drawing order.</summary>
    public static UiHit HitTest(List<Canvas> list, Vector2 screen) => HitTest(list, screen, ignoreClip: false);

    /// <summary>With <paramref name="ignoreClip"/>, rows scrolled out of a list's view still count (keyboard navigation).</summary>
    internal static UiHit HitTest(List<Canvas> list, Vector2 screen, bool ignoreClip)
    {
        bool over = false;
        for (int ci = list.Count - 1; ci >= 0; ci--)
        {
            var c = list[ci];
            if (c.Mode != CanvasMode.Screen) continue;
            for (int i = c.hits.Count - 1; i >= 0; i--)
            {
                var h = c.hits[i];
                if (!h.Rect.IsAlive || !h.Rect.ContainsScreenPoint(screen)) continue;
                if (!ignoreClip && h.Clip is { } clip && !clip.Contains(screen)) continue;
                if (h.Handler == null) return new UiHit(true, null, h.Rect);
                over = true;
                if (h.Handler.IsAlive && h.Handler.IsInteractable) return new UiHit(true, h.Handler, h.Rect);
            }
        }
        return new UiHit(over, null, null);
    }
    #endregion

    #region Layout
    internal readonly record struct HitEntry(UiRect Rect, UiSelectable? Handler, RectF? Clip);

    struct Ctx
    {
        public float Alpha;
        public bool Interactable, Blocks;
        public UiSelectable? Handler;
        public RectF? Clip;
    }

    static RectF Intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return RectF.FromMinMax(min, max);
    }

    Canvas? canvas;
    Matrix3x2 toScreen;
    float dt;
    int drawIndex;

    void Layout(Canvas c, float realDt)
    {
        canvas = c;
        dt = realDt;
        drawIndex = 0;
        c.stamp++;
        c.graphics.Clear();
        c.hits.Clear();
        c.selectables.Clear();

        var root = c.Rect;
        RectF local;
        if (c.Mode == CanvasMode.Screen)
        {
            var window = Input.Input.WindowSize;
            float scale = c.ScaleFor(window);
            c.SetScreen(window, scale);
            local = new RectF(0f, 0f, window.X / scale, window.Y / scale);
            toScreen = new Matrix3x2(scale, 0f, 0f, -scale, 0f, window.Y);
        }
        else
        {
            var size = Vector2.Max(root.SizeDelta, Vector2.Zero);
            c.SetWorldSize(size);
            local = new RectF(-root.Pivot.X * size.X, -root.Pivot.Y * size.Y, size.X, size.Y);
            toScreen = Matrix3x2.Identity;
        }
        root.SetLayout(local, Matrix3x2.Identity, toScreen, 0f);
        Stamp(root);
        Visit(root.Object, root, new Ctx { Alpha = 1f, Interactable = true, Blocks = true });
        canvas = null;
    }

    void Stamp(UiRect r)
    {
        r.Canvas = canvas;
        r.stamp = canvas!.stamp;
        r.DrawIndex = drawIndex++;
    }

    void Visit(SceneObject o, UiRect rect, Ctx ctx)
    {
        var comps = o.Components;
        bool ownRect = rect.Object == o;
        UiSelectable? selHere = null;
        bool raycastHere = false;

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGroup g && g.IsActiveAndEnabled)
            {
                ctx.Alpha *= g.Alpha;
                ctx.Interactable &= g.Interactable;
                ctx.Blocks &= g.BlocksRaycasts;
            }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiSelectable s || !s.IsActiveAndEnabled) continue;
            s.groupInteractable = ctx.Interactable;
            s.UpdateVisuals(dt);
            canvas!.selectables.Add(s);
            if (selHere == null) { selHere = s; ctx.Handler = s; }
            if (s is UiSlider slider) slider.ApplyToParts();
            else if (s is UiScrollView scroll) scroll.ApplyToContent();
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
            g.InheritedAlpha = ctx.Alpha;
            g.ClipRect = ctx.Clip;
            canvas!.graphics.Add(g);
            if (g.RaycastTarget && ctx.Blocks && ownRect)
            {
                canvas.hits.Add(new HitEntry(rect, ctx.Handler, ctx.Clip));
                raycastHere = true;
            }
        }
        // A widget built with no picture at all still takes presses in its rectangle (a hidden picture does not).
        if (selHere != null && !raycastHere && ctx.Blocks && ownRect && o.GetComponent<UiGraphic>() == null)
            canvas!.hits.Add(new HitEntry(rect, selHere, ctx.Clip));

        if (ownRect)
        {
            var grid = o.GetComponent<UiGridLayout>();
            if (grid != null && grid.IsActiveAndEnabled) grid.Arrange(rect.Size);
            var row = o.GetComponent<UiRowLayout>();
            if (row != null && row.IsActiveAndEnabled) row.Arrange(rect.Size);
            var stack = o.GetComponent<UiStackLayout>();
            if (stack != null && stack.IsActiveAndEnabled)
            {
                stack.Arrange(rect);
                // A list that fits its content changes its own size: place it again before the children.
                if (stack.FitContent && rect.ParentRect() is { } pr && rect != canvas!.Rect) Place(rect, pr, keepIndex: true);
            }
        }

        // Children of a scroll view or mask draw and take presses only inside it.
        if (ownRect && canvas!.Mode == CanvasMode.Screen && (o.GetComponent<UiMask>() is { IsActiveAndEnabled: true } || o.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true }))
        {
            var box = rect.ScreenBounds;
            ctx.Clip = ctx.Clip is { } outer ? Intersect(outer, box) : box;
        }

        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveInHierarchy) continue;
            var cr = child.GetComponent<UiRect>();
            if (cr != null && cr.IsAlive)
            {
                Place(cr, rect);
                Visit(child, cr, ctx);
            }
            else Visit(child, rect, ctx);
        }
    }

    void Place(UiRect r, UiRect parent, bool keepIndex = false)
    {
        var pr = parent.LocalRect;
        var aMin = pr.Min + r.AnchorMin * pr.Size;
        var aMax = pr.Min + r.AnchorMax * pr.Size;
        var size = Vector2.Max(aMax - aMin + r.SizeDelta, Vector2.Zero);
        var pivotPos = aMin + (aMax - aMin) * r.Pivot + r.AnchoredPosition;
        var local = new RectF(-r.Pivot.X * size.X, -r.Pivot.Y * size.Y, size.X, size.Y);
        float rot = r.Rotation;
        var scale = r.Scale;
        if (r.ShrinkToFit && size.X > 0f && size.Y > 0f)
        {
            float room = MathF.Min((pr.Width - 2f * r.FitMargin) / size.X, (pr.Height - 2f * r.FitMargin) / size.Y);
            if (room < 1f) scale *= MathF.Max(room, 0.05f);
        }
        var m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rot * MathX.Deg2Rad) * Matrix3x2.CreateTranslation(pivotPos);
        r.SetLayout(local, m * parent.CanvasMatrix, toScreen, parent.accumulatedRotation + rot);
        if (!keepIndex) Stamp(r);
    }
    #endregion
}

/// <summary>Result of a hit test: whether the point is over the UI, and the interactable widget it reaches.</summary>
public readonly record struct UiHit(bool OverUi, UiSelectable? Widget, UiRect? Rect);
