/*
 * Draws particles, bars, texts and world canvases as coloured quads, triangles and glyphs placed
 * directly in world space. Each drawing method gathers its items from the running worlds or
 * scenes, skips the ones too faint to see, finds the axes of their plane, and passes corners to
 * Quad, Rect, Tri3 or the font. These queue vertices in rlgl's batch, so a method that has queued
 * any flushes the batch before it returns, while the GL state it counted on still holds. All of it
 * depends on the eye and camera of the current view, and particles also on the particleLight set
 * by SetLighting.
 */
using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;
using EColor = Tallgrass.Engine.Color;
using Transform = Tallgrass.Engine.Transform;

namespace Tallgrass.Desktop;

// Particles, world bars, world text and world-space canvases.
unsafe partial class SceneRenderer
{
    void DrawParticles()
    {
        foreach (var w in RenderWorld.Running())
            foreach (var e in w.Emitters)
            {
                var ps = e.Particles;
                for (int i = 0; i < ps.Length; i++)
                {
                    // Glowing particles keep their own colour, as if they gave off light; the
                    // others are dimmed by the scene's light.
                    var c = e.Glow ? e.ColorAt(ps[i]) : e.ColorAt(ps[i]) * particleLight;
                    // 0.004 is about one step of an 8-bit alpha (1/255), so what is skipped would
                    // hardly show.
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
                // Rect starts from a corner, so the origin is the centre moved back by half of
                // each side.
                Rect(center - right * hw - up * hh, right * b.Width, up * b.Height, back);
                if (b.Fill > 0f)
                {
                    var fill = b.FillColor; fill.A *= a;
                    float inset = b.Height * 0.15f;
                    // The fill starts at the inset corner and grows along right, so it empties
                    // towards one end. A 1 by 0.2 bar has an inset of 0.03 and a full fill of 0.94
                    // by 0.14; half full, it is 0.47 long. The push of 0.01 towards the eye keeps
                    // it from fighting with the back for the same depth.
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
            // Depth testing is GL state, not part of the batch: texts queued earlier must be
            // flushed before it goes off, and this one before it comes back on.
            if (!t.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
            var pos = t.Transform.Position;
            Axes(pos, t.Billboard, t.Transform, out var right, out var up);
            var scale = t.Transform.LossyScale;
            // A Y scale of 0 counts as 1 and a negative one loses its sign, so size 0.5 at scale
            // -2 gives 1.
            float size = t.Size * MathF.Abs(scale.Y == 0 ? 1 : scale.Y);
            // The outline is two dark copies, one down and to the right by 4.5% of the size, one
            // down and to the left by half that. They go first so that the text itself covers
            // them.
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

    readonly List<Canvas> worldCanvases = new();
    /// <summary>
    /// Scratch points for a radial fill, shared by all images: the hub comes first, then the points
    /// round it.
    /// </summary>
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
                // Takes a point from the widget's own rectangle to canvas units and then to the
                // world; the camera's axes go along for canvases whose placement needs them.
                Vector3 W(Vector2 local) => c.CanvasToWorld(Vector2.Transform(local, m), camRight, camUp);
                if (g is UiImage img)
                {
                    if (img.FillMethod == FillMethod.Radial360)
                    {
                        int n = img.GetRadialFan(fan);
                        var center = W(fan[0]);
                        // Neighbouring points form a triangle with the hub: 3 points make one
                        // triangle, and fewer make none.
                        for (int k = 1; k + 1 < n; k++) Tri3(center, W(fan[k]), W(fan[k + 1]), col);
                        continue;
                    }
                    var (r, _) = img.GetBarFill();
                    if (r.Width <= 0f || r.Height <= 0f) continue;
                    // Any sprite name gives a flat ellipse in the fill rectangle, made of 24
                    // triangles; the sprite's picture is not looked up here. A 4 by 2 rectangle
                    // reaches 2 sideways and 1 up from its centre.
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
                    // Mapping a step of one unit each way gives the text's axes, and the length of
                    // the first is the world size of a canvas unit: at 0.01, a font size of 20
                    // becomes 0.2. A length of 0 is skipped before it would be divided by.
                    var right = W(r.Center + Vector2.UnitX) - origin;
                    var up = W(r.Center + Vector2.UnitY) - origin;
                    float unit = right.Length();
                    if (unit <= 0f) continue;
                    right /= unit;
                    up = Vector3.Normalize(up);
                    // Anchor and pivot name the same spot, once in the rectangle and once as a
                    // share of the text. With shares of 0.5 across and 0 from the top, the anchor
                    // is the middle of the top edge and the pivot is (0.5, 1).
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

    /// <summary>The in-plane axes of a world-space quad for a billboard mode.</summary>
    void Axes(Vector3 pos, Billboard mode, Transform t, out Vector3 right, out Vector3 up)
    {
        switch (mode)
        {
            // Without a camera this case does not match, and the quad falls through to the
            // object's own axes.
            case Billboard.Full when camera != null:
                right = camera.Transform.Right;
                up = camera.Transform.Up;
                return;
            case Billboard.Upright:
                var toEye = eye - pos;
                // Dropping the height lets the quad turn only about the vertical. With the eye at
                // (0, 3, -5) from it, the direction becomes (0, 0, -1) and right comes out as +X.
                toEye.Y = 0;
                // An eye straight above or below leaves nothing to normalize, so the reversed view
                // direction is used instead.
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

    /// <summary>
    /// Takes half the side length, not the whole. Only Full with a camera turns to the viewer;
    /// otherwise the quad lies along the world's X and Y axes.
    /// </summary>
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
        // Back to rlgl's plain white texture: Rect and Tri3 set none themselves and would
        // otherwise be drawn with this one.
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
        // rlgl gives a vertex the texture coordinate current at the time, so this has to come
        // before Vertex3f.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
