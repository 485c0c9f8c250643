using Tallgrass.Engine.Animation;
using Tallgrass.Game;

namespace Tallgrass.World.Screens;

/// <summary>
/// The pieces every screen is made of: placed widgets, panels, texts, buttons, labelled bars and list rows,
/// in the game's one look. Positions are in reference pixels of a 1280×720 screen.
/// </summary>
public static class UiKit
{
    /// <summary>The dark glass behind HUD groups.</summary>
    public static readonly Color PanelColor = new(0f, 0f, 0f, 0.45f);
    /// <summary>The warm yellow of ordinary buttons.</summary>
    public static readonly Color ButtonColor = new(0.96f, 0.78f, 0.25f);
    public static readonly Color OkColor = new(0.35f, 0.75f, 0.35f);
    /// <summary>Dark brown writing on light buttons.</summary>
    public static readonly Color Ink = new(0.12f, 0.08f, 0.04f);

    /// <summary>A placed, empty widget under <paramref name="parent"/>.</summary>
    public static SceneObject Widget(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 pos = default, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(anchor, size, pos, pivot);
        return o;
    }

    /// <summary>A widget over the whole of its parent.</summary>
    public static SceneObject Fill(string name, SceneObject parent)
    {
        var o = Widget(name, parent, Vector2.Zero, Vector2.Zero);
        o.GetComponent<UiRect>()!.Stretch();
        return o;
    }

    /// <summary>A full-screen layer of one colour (overlays, result and pause screens), built hidden or shown.</summary>
    public static SceneObject Layer(string name, SceneObject parent, Color color, bool raycast = true, bool active = true)
    {
        var o = Fill(name, parent);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.RaycastTarget = raycast;
        o.SetActive(active);
        return o;
    }

    /// <summary>Gives a widget a rounded background; panels let clicks through unless they are buttons.</summary>
    public static UiImage Panel(SceneObject o, Color color, float corner = 12f, bool raycast = false)
    {
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = corner;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A round image ("circle" sprite).</summary>
    public static UiImage Disc(SceneObject o, Color color, bool raycast = true)
    {
        var img = o.AddComponent<UiImage>();
        img.Sprite = "circle";
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UiText Text(SceneObject o, string text, float size, Color color)
    {
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    /// <summary>A text filling its parent.</summary>
    public static UiText Label(SceneObject parent, string text, float size, Color color) => Text(Fill("Label", parent), text, size, color);

    /// <summary>A title line centred at <paramref name="pos"/>, outlined so it reads over anything.</summary>
    public static UiText Title(SceneObject parent, string text, float size, Color color, Vector2 pos, float width = 800f)
    {
        var t = Text(Widget("Title", parent, new Vector2(0.5f, 0.5f), new Vector2(width, size * 1.5f), pos), text, size, color);
        t.Outline = true;
        return t;
    }

    /// <summary>A rounded button with a caption, centred at <paramref name="pos"/>; <paramref name="binding"/> names its key.</summary>
    public static UiButton TextButton(SceneObject parent, string name, string caption, string? binding, Vector2 pos, Color color,
        float width = 300f, float height = 84f, float corner = 14f, float fontSize = 30f, bool bold = false, Color? ink = null, bool tint = true)
    {
        var o = Widget(name, parent, new Vector2(0.5f, 0.5f), new Vector2(width, height), pos);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = corner;
        var b = o.AddComponent<UiButton>();
        b.Binding = binding;
        if (tint) b.TargetGraphic = img;
        var label = Label(o, caption, fontSize, ink ?? Ink);
        label.Bold = bold;
        return b;
    }

    /// <summary>A round button, its disc and its caption.</summary>
    public sealed record Round(UiButton Button, UiImage Image, UiText Caption);

    /// <summary>A round button anchored to the bottom right, its caption inside.</summary>
    public static Round RoundButton(SceneObject root, string name, string caption, string binding, float size, Vector2 pos, Color color)
    {
        var o = Widget(name, root, new Vector2(1f, 0f), new Vector2(size, size), pos, new Vector2(1f, 0f));
        var image = Disc(o, color);
        var b = o.AddComponent<UiButton>();
        b.Binding = binding;
        b.TargetGraphic = image;
        return new Round(b, image, Label(o, caption, size * 0.26f, Ink));
    }

    static readonly AnimatorDefinition BarDefinition = new AnimatorDefinition("StatBar")
        .Bool("LOW")
        .State("Normal", new Clip("Normal", 1f).Property("Fill", "alpha", Curve.Constant(1f)))
        .State("Low", new Clip("Low", 0.6f).Property("Fill", "alpha", Curve.Linear((0f, 1f), (0.3f, 0.35f), (0.6f, 1f))))
        .DefaultState("Normal")
        .Transition("Normal", "Low", t => t.IsTrue("LOW"))
        .Transition("Low", "Normal", t => t.IsFalse("LOW"));

    /// <summary>A caption and a filled bar on row <paramref name="row"/> of a top-left group; it blinks while "LOW".</summary>
    public static Indicator LabelledBar(SceneObject parent, string name, string caption, Color color, int row)
    {
        float y = -14f - row * 38f;
        var label = Widget(name + " label", parent, new Vector2(0f, 1f), new Vector2(64f, 28f), new Vector2(12f, y), new Vector2(0f, 1f));
        Text(label, caption, 18f, Color.White).Alignment = UiAlignment.MiddleLeft;
        var back = Widget(name, parent, new Vector2(0f, 1f), new Vector2(270f, 24f), new Vector2(76f, y - 2f), new Vector2(0f, 1f));
        Panel(back, new Color(0.1f, 0.1f, 0.1f, 0.85f), 6f);
        var fill = Widget("Fill", back, Vector2.Zero, Vector2.Zero);
        fill.GetComponent<UiRect>()!.Stretch(2f, 2f, 2f, 2f);
        var fillImg = Panel(fill, color, 5f);
        fillImg.FillMethod = FillMethod.Horizontal;
        fillImg.FillAmount = 1f;
        var ind = back.AddComponent<Indicator>();
        ind.fill = fillImg;
        ind.anim = back.AddComponent<Animator>();
        ind.anim.Definition = BarDefinition;
        ind.value = 1f;
        return ind;
    }

    /// <summary>One row of a list (statistics, quests, achievements): a caption on the left and a value on the right.</summary>
    public static (UiText Caption, UiText Value) ListRow(SceneObject list, string name, int row, string caption, string value,
        float width = 560f, float height = 52f, float fontSize = 26f)
    {
        var o = Widget(name, list, new Vector2(0.5f, 1f), new Vector2(width, height - 6f), new Vector2(0f, -row * height), new Vector2(0.5f, 1f));
        Panel(o, row % 2 == 0 ? new Color(1f, 1f, 1f, 0.08f) : new Color(1f, 1f, 1f, 0.03f), 8f);
        var left = Fill("Caption", o);
        left.GetComponent<UiRect>()!.Stretch(16f, 0f, width * 0.4f, 0f);
        var c = Text(left, caption, fontSize, Color.White);
        c.Alignment = UiAlignment.MiddleLeft;
        var right = Fill("Value", o);
        right.GetComponent<UiRect>()!.Stretch(width * 0.6f, 0f, 16f, 0f);
        var v = Text(right, value, fontSize, new Color(1f, 0.9f, 0.45f));
        v.Alignment = UiAlignment.MiddleRight;
        return (c, v);
    }
}
