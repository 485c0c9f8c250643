using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using EColor = Tallgrass.Engine.Color;

namespace Tallgrass.Desktop;

/// <summary>
/// Draws the screen canvases of the running scenes over the 3D picture, canvas by canvas in sort order
/// and each canvas's widgets in the layout's sibling order: images (plain, rounded, a picture from
/// assets/icons for a sprite name that has one, "triangle" pointing up, else round for any named sprite; with horizontal,
/// vertical or radial fill), texts (aligned, wrapped, outlined), and key hints on buttons.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly GameFont font;
    readonly List<Canvas> canvases = new();
    readonly Vector2[] fan = new Vector2[80];
    // Sized for the most it holds before it is emptied, so that new words (counters, timers) never grow it.
    const int WidthCacheMost = 4096;
    readonly Dictionary<(string, int), float> widthCache = new(WidthCacheMost + 1);
    // Broken lines per text, redone only when its words, box or size change. Emptied when the scene
    // changes: its keys are the texts, and a dead scene's texts would keep that whole scene alive.
    readonly Dictionary<UiText, (string Text, float Width, float Size, List<string> Lines)> lineCache = new(256);
    Scene? linesOf;

    public int DrawnGraphics { get; private set; }

    public UiRenderer(GameFont font)
    {
        this.font = font;
        measure = s => Width(s, measureSize);
    }

    public void Draw()
    {
        DrawnGraphics = 0;
        var active = Runtime.HasCurrent ? Runtime.Current.ActiveScene : null;
        if (!ReferenceEquals(active, linesOf)) { lineCache.Clear(); linesOf = active; }
        CollectCanvases();
        foreach (var c in canvases)
        {
            if (c.Mode != CanvasMode.Screen) continue;
            var gs = c.Graphics;
            RectF? clip = null;
            for (int i = 0; i < gs.Count; i++)
            {
                var g = gs[i];
                if (!g.IsAlive || !g.IsActiveAndEnabled || !g.Rect.IsLaidOut) continue;
                // Lists in a scrolling window draw only inside it.
                if (g.ClipRect != clip)
                {
                    if (clip != null) Raylib.EndScissorMode();
                    clip = g.ClipRect;
                    if (clip is { } r)
                        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
                }
                try
                {
                    switch (g)
                    {
                        case UiImage img: DrawImage(img); break;
                        case UiText txt: DrawText(txt); break;
                    }
                    DrawnGraphics++;
                    DrawFocusFor(g);
                    DrawHintFor(g);
                }
                catch (Exception e) { Log.Exception(e, $"drawing {g}"); }
            }
            if (clip != null) Raylib.EndScissorMode();
        }
        if (lineCache.Count > 2048) lineCache.Clear();
    }

    // As UiSystem.CollectCanvases (active scene's first, stable by sort order), without allocating.
    void CollectCanvases()
    {
        canvases.Clear();
        if (!Runtime.HasCurrent) return;
        AddFrom(Runtime.Current.ActiveScene);
        AddFrom(Runtime.Current.PersistentScene);
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    void AddFrom(Scene s)
    {
        var sys = s.TryService<UiSystem>();
        if (sys == null) return;
        var list = sys.Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsAlive && c.IsActiveAndEnabled && !c.IsNested) canvases.Add(c);
        }
    }

    #region Images
    void DrawImage(UiImage img)
    {
        var col = img.DrawColor;
        if (col.A <= 0.004f) return;
        var rect = img.Rect;
        var rc = SceneRenderer.ToRl(col);
        if (img.FillMethod == FillMethod.Radial360)
        {
            if (img.FillAmount <= 0f) return;
            int n = img.GetRadialFan(fan);
            // A round picture wipes as a disc: pull the fan's border points in onto the inscribed ellipse.
            if (!string.IsNullOrEmpty(img.Sprite) && img.Sprite is not ("rect" or "square"))
            {
                var box = rect.LocalRect;
                var half = box.Size * 0.5f;
                for (int i = 1; i < n; i++)
                {
                    var d = fan[i] - fan[0];
                    float a = MathF.Atan2(d.Y * half.X, d.X * half.Y);
                    fan[i] = fan[0] + new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
                }
            }
            var m = rect.ScreenMatrix;
            var c = Vector2.Transform(fan[0], m);
            for (int i = 1; i + 1 < n; i++)
            {
                var a = Vector2.Transform(fan[i], m);
                var b = Vector2.Transform(fan[i + 1], m);
                Tri(c, a, b, rc);
            }
            return;
        }
        var (local, uv) = img.GetBarFill();
        if (local.Width <= 0f || local.Height <= 0f) return;
        if ((img.Texture is UiPicture pic ? Picture(pic) : img.Sprite != null ? Icon(img.Sprite) : null) is { } tex)
        {
            // Local y runs up, texture rows run down: flip the fill's uv rectangle.
            var src = new Rectangle(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
            var dst = ScreenRect(local, rect.ScreenMatrix);
            if (MathF.Abs(rect.ScreenRotation) < 0.01f) Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, rc);
            else
            {
                var c = Vector2.Transform(local.Center, rect.ScreenMatrix);
                var size = local.Size * rect.ScreenScale;
                Raylib.DrawTexturePro(tex, src, new Rectangle(c.X, c.Y, size.X, size.Y), size / 2f, rect.ScreenRotation, rc);
            }
            return;
        }
        if (img.Sprite == "triangle")
        {
            // Pointing up in the widget's own space, so a turned widget points where it turns.
            var m = rect.ScreenMatrix;
            Tri(Vector2.Transform(new Vector2(local.Center.X, local.YMax), m), Vector2.Transform(new Vector2(local.X, local.Y), m), Vector2.Transform(new Vector2(local.XMax, local.Y), m), rc);
            return;
        }
        // There are no sprite pictures: named sprites (circle, knob, the round button faces) draw as discs.
        bool round = !string.IsNullOrEmpty(img.Sprite) && img.Sprite is not ("rect" or "square");
        if (round)
        {
            var center = Vector2.Transform(local.Center, rect.ScreenMatrix);
            var s = rect.ScreenScale;
            Raylib.DrawEllipse((int)center.X, (int)center.Y, local.Width * s.X / 2f, local.Height * s.Y / 2f, rc);
            return;
        }
        if (img.CornerRadius > 0f && MathF.Abs(rect.ScreenRotation) < 0.01f)
        {
            var sr = ScreenRect(local, rect.ScreenMatrix);
            float r = img.CornerRadius * rect.ScreenScale.Y;
            float roundness = Math.Clamp(2f * r / MathF.Max(1f, MathF.Min(sr.Width, sr.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(sr, roundness, 8, rc);
            return;
        }
        Quad(local, rect.ScreenMatrix, rc);
    }

    // Pictures for sprite names: assets/icons/<name>.png, loaded on first use; null when there is none.
    readonly Dictionary<string, Texture2D?> icons = new(StringComparer.Ordinal);

    Texture2D? Icon(string name)
    {
        if (icons.TryGetValue(name, out var t)) return t;
        Texture2D? tex = null;
        if (name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0)
        {
            string path = Path.Combine(AppContext.BaseDirectory, "assets", "icons", name + ".png");
            if (File.Exists(path))
            {
                var loaded = Raylib.LoadTexture(path);
                if (loaded.Id != 0)
                {
                    Raylib.GenTextureMipmaps(ref loaded);
                    Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                    tex = loaded;
                }
                else Log.Warn($"could not load the icon {path}");
            }
        }
        icons[name] = tex;
        return tex;
    }

    // Pictures made at run time, uploaded on first draw; a few at most (the banner), so they stay until exit.
    readonly Dictionary<UiPicture, Texture2D> pictures = new(ReferenceEqualityComparer.Instance);

    unsafe Texture2D? Picture(UiPicture pic)
    {
        if (pictures.TryGetValue(pic, out var t)) return t;
        fixed (byte* p = pic.Rgba)
        {
            var image = new Image { Data = p, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        if (t.Id == 0) return null;
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        pictures[pic] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in icons.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        icons.Clear();
        foreach (var t in pictures.Values) Raylib.UnloadTexture(t);
        pictures.Clear();
    }

    static Rectangle ScreenRect(RectF local, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static void Quad(RectF local, Matrix3x2 m, Raylib_cs.Color c)
    {
        var p0 = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var p1 = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var p2 = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var p3 = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        Tri(p0, p1, p2, c);
        Tri(p0, p2, p3, c);
    }

    // raylib wants counter-clockwise triangles on screen; take either winding.
    static void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, col);
        else Raylib.DrawTriangle(a, c, b, col);
    }
    #endregion

    #region Text
    void DrawText(UiText t)
    {
        var col = t.DrawColor;
        if (col.A <= 0.004f || string.IsNullOrEmpty(t.Text)) return;
        var rect = t.Rect;
        var r = rect.LocalRect;
        float size = MathF.Max(1f, t.FontSize);
        float lineH = size * 1.15f * (t.LineSpacing > 0 ? t.LineSpacing : 1f);
        var lines = Lines(t, size, r.Width);
        float blockH = lines.Count * lineH;
        float h = t.Alignment.Horizontal(), v = t.Alignment.VerticalFromTop();
        float top = r.YMax - (r.Height - blockH) * v;
        float pxSize = size * rect.ScreenScale.Y;
        float rot = rect.ScreenRotation;
        var outline = t.OutlineColor;
        outline.A *= col.A;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float w = Width(line, size);
            var localTopLeft = new Vector2(r.X + (r.Width - w) * h, top - i * lineH - (lineH - size) * 0.5f);
            var p = Vector2.Transform(localTopLeft, rect.ScreenMatrix);
            if (t.Shadow)
                DrawLine(line, p + new Vector2(2f, 2f) * MathF.Max(1f, pxSize / 24f), pxSize, rot, new EColor(0f, 0f, 0f, 0.5f * col.A));
            if (t.Outline)
            {
                // Four copies on the diagonals, a little further out, ring the letters as eight did: each copy
                // is the line's whole area blended again, and at 1440p the big outlined lines are much of the UI's cost.
                float o = MathF.Max(1f, pxSize / 18f) * 1.2f;
                for (int k = 0; k < 4; k++)
                {
                    float a = (0.25f + 0.5f * k) * MathF.PI;
                    DrawLine(line, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, pxSize, rot, outline);
                }
            }
            DrawLine(line, p, pxSize, rot, col);
            if (t.Bold) DrawLine(line, p + new Vector2(MathF.Max(0.6f, pxSize / 40f), 0f), pxSize, rot, col);
        }
    }

    List<string> Lines(UiText t, float size, float width)
    {
        bool cached = lineCache.TryGetValue(t, out var c);
        if (cached && ReferenceEquals(c.Text, t.Text) && c.Width == width && c.Size == size) return c.Lines;
        string text = t.Text;
        // Counters and timers change every second: a single line that fits reuses its list, no garbage.
        if (cached && text.IndexOf('\n') < 0 && (!t.Wrap || width <= 0f || Width(text, size) <= width))
        {
            var one = c.Lines;
            one.Clear();
            one.Add(text);
            lineCache[t] = (text, width, size, one);
            return one;
        }
        measureSize = size;
        var lines = t.BreakLines(measure, width);
        lineCache[t] = (text, width, size, lines);
        return lines;
    }

    // One measuring delegate for every break, told the size through a field.
    float measureSize;
    readonly Func<string, float> measure;

    void DrawLine(string s, Vector2 pos, float pxSize, float rotation, EColor c)
    {
        if (MathF.Abs(rotation) < 0.01f) font.Draw(s, pos, pxSize, c);
        else Raylib.DrawTextPro(font.Font, s, pos, Vector2.Zero, rotation, pxSize, font.Spacing(pxSize), SceneRenderer.ToRl(c));
    }

    float Width(string s, float size)
    {
        var key = (s, (int)(size * 4f));
        if (widthCache.TryGetValue(key, out var w)) return w;
        w = font.Measure(s, size).X;
        if (widthCache.Count >= WidthCacheMost) widthCache.Clear();
        widthCache[key] = w;
        return w;
    }
    #endregion

    #region Focus
    static readonly EColor FocusColor = new(1f, 1f, 0.92f, 1f);

    // The widget the keys, the pad or the mouse point at gets a bright ring: a tint alone is too easy to miss.
    void DrawFocusFor(UiGraphic g)
    {
        var sel = g.Object.GetComponent<UiSelectable>();
        // One ring at a time: the keys' choice while they are in use, else the mouse's.
        if (sel == null || sel is UiJoystick || !sel.IsInteractable || UiInput.Highlighted != sel) return;
        var target = sel.TargetGraphic ?? sel.GetComponent<UiGraphic>();
        if (target != g) return;
        var b = sel.Rect.ScreenBounds;
        float scale = sel.Rect.ScreenScale.Y;
        float thick = Math.Clamp(5f * scale, 3f, 8f);
        float grow = thick + 1f;
        // A slow pulse on real time, so the ring reads as "this one" even over a bright picture.
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Tallgrass.Engine.Time.RealTimeExact * 5f);
        var c = SceneRenderer.ToRl(new EColor(FocusColor.R, FocusColor.G, FocusColor.B, pulse));
        var shadow = new Raylib_cs.Color(20, 14, 6, 190);
        bool round = g is UiImage img && !string.IsNullOrEmpty(img.Sprite) && img.Sprite is not ("rect" or "square")
            && MathF.Abs(b.Width - b.Height) < 2f;
        if (round)
        {
            var center = new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
            float r = b.Width / 2f + grow;
            Raylib.DrawRing(center, r - 2f, r + thick + 3f, 0f, 360f, 48, shadow);
            Raylib.DrawRing(center, r, r + thick, 0f, 360f, 48, c);
            return;
        }
        var box = new Rectangle(b.X - grow, b.Y - grow, b.Width + grow * 2f, b.Height + grow * 2f);
        float radius = g is UiImage im ? im.CornerRadius * scale + grow : grow;
        float roundness = Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(box.Width, box.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(box.X - 2f, box.Y - 2f, box.Width + 4f, box.Height + 4f), roundness, 8, thick + 4f, shadow);
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, 8, thick, c);
    }
    #endregion

    #region Key hints
    // A small badge with the key on a button's corner, drawn right after the button's own picture.
    void DrawHintFor(UiGraphic g)
    {
        var button = g.Object.GetComponent<UiButton>();
        if (button == null || !button.IsActiveAndEnabled) return;
        var target = button.TargetGraphic ?? button.GetComponent<UiGraphic>();
        if (target != g) return;
        // Faded out with its button (the touch controls while keys are in use).
        float fade = target.InheritedAlpha;
        if (fade <= 0.01f) return;
        // The pad's button when the pad was used last, else the key.
        string hint = Tallgrass.Engine.Input.Input.LastDevice == Tallgrass.Engine.Input.InputDevice.Gamepad && button.PadHint.Length > 0 ? button.PadHint : button.KeyHint;
        if (string.IsNullOrEmpty(hint)) return;
        var b = button.Rect.ScreenBounds;
        float px = Math.Clamp(b.Height * 0.28f, 11f, 20f);
        var size = font.Measure(hint, px);
        float pad = px * 0.3f;
        var box = new Rectangle(b.XMax - size.X - pad * 2f - 2f, b.Y + 2f, size.X + pad * 2f, px + pad);
        float alpha = (button.IsInteractable ? 0.8f : 0.4f) * fade;
        Raylib.DrawRectangleRounded(box, 0.4f, 6, new Raylib_cs.Color(0, 0, 0, (int)(alpha * 200)));
        font.Draw(hint, new Vector2(box.X + pad, box.Y + pad * 0.5f), px, new EColor(1f, 1f, 1f, MathF.Min(1f, alpha + 0.2f * fade)));
    }
    #endregion
}
