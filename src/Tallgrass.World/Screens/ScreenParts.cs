using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// What the menus and result screens share on top of the kit: the card they sit on, its title, bars that show
/// a value, icons, the coin and amount, and the row of buttons at a card's foot. One look for all of them.
/// </summary>
public static class ScreenParts
{
    /// <summary>The card behind a screen's content: dark, warm, clearly apart from the world behind.</summary>
    // Opaque: a card over another card (statistics over the pause screen) must not show the one below.
    public static readonly Color CardColor = new(0.09f, 0.11f, 0.08f, 1f);
    public static readonly Color CardEdge = new(0.96f, 0.78f, 0.25f, 0.55f);
    public static readonly Color TitleColor = new(1f, 0.93f, 0.7f);
    public static readonly Color GoldColor = new(1f, 0.85f, 0.35f);
    public static readonly Color Muted = new(0.78f, 0.8f, 0.74f);
    public static readonly Color ClashColor = new(1f, 0.45f, 0.35f);
    /// <summary>Quieter buttons (back, close, settings).</summary>
    public static readonly Color PlainColor = new(0.8f, 0.83f, 0.76f);
    public static readonly Color DangerColor = new(0.9f, 0.42f, 0.32f);

    /// <summary>A centred card of <paramref name="size"/> with a thin warm edge and a title along its top.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 size, string title, Vector2 pos = default)
    {
        var edge = Widget(name, parent, new Vector2(0.5f, 0.5f), size + new Vector2(6f, 6f), pos);
        // At a large interface size on a small window the card shrinks to stay on the screen.
        edge.GetComponent<UiRect>()!.ShrinkToFit = true;
        Panel(edge, CardEdge, 20f, raycast: true);
        var card = Fill("Card", edge);
        card.GetComponent<UiRect>()!.Stretch(3f, 3f, 3f, 3f);
        Panel(card, CardColor, 18f, raycast: true);
        if (title.Length > 0)
        {
            var t = Text(Widget("Title", card, new Vector2(0.5f, 1f), new Vector2(size.X - 40f, 60f), new Vector2(0f, -14f), new Vector2(0.5f, 1f)),
                title, 40f, TitleColor);
            t.Bold = true;
            t.Outline = true;
        }
        return card;
    }

    /// <summary>A line of text placed in a card, left-aligned unless told.</summary>
    public static UiText Line(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 box, Vector2 pos,
        UiAlignment align = UiAlignment.MiddleLeft, Vector2? pivot = null)
    {
        var t = Text(Widget(name, parent, anchor, box, pos, pivot ?? anchor), text, size, color);
        t.Alignment = align;
        return t;
    }

    /// <summary>A picture from assets/icons (drawn as painted).</summary>
    public static UiImage Icon(SceneObject parent, string name, string sprite, Vector2 anchor, float size, Vector2 pos, Vector2? pivot = null)
    {
        var img = Widget(name, parent, anchor, new Vector2(size, size), pos, pivot ?? anchor).AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A bar that only shows a value (0..1 of its range): a dark track and a coloured fill.</summary>
    public static UiSlider Bar(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 pos, Vector2? pivot = null)
    {
        var o = Widget(name, parent, anchor, size, pos, pivot ?? anchor);
        Panel(o, new Color(0f, 0f, 0f, 0.55f), size.Y / 2f);
        var fill = Fill("Fill", o);
        Panel(fill, color, size.Y / 2f);
        var s = o.AddComponent<UiSlider>();
        s.FillRect = fill.GetComponent<UiRect>();
        s.MinValue = 0f;
        s.MaxValue = 1f;
        return s;
    }

    /// <summary>The coin and an amount beside it, for gold labels and prices.</summary>
    public static UiText Coins(SceneObject parent, string name, string amount, float height, Vector2 anchor, Vector2 pos, float width, Vector2? pivot = null)
    {
        var o = Widget(name, parent, anchor, new Vector2(width, height), pos, pivot ?? anchor);
        Icon(o, "Coin", "coin", new Vector2(0f, 0.5f), height * 0.9f, new Vector2(0f, 0f), new Vector2(0f, 0.5f));
        var t = Text(Widget("Amount", o, Vector2.Zero, Vector2.Zero), amount, height * 0.62f, GoldColor);
        t.Rect.Stretch(height * 0.9f + 8f, 0f, 0f, 0f);
        t.Alignment = UiAlignment.MiddleLeft;
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// Makes <paramref name="box"/> the gold display: a button of its own that answers nothing (it takes no focus and
    /// no click), its amount shown afresh each time it is shown.
    /// </summary>
    public static EarnButton GoldDisplay(SceneObject box, UiText amount)
    {
        var b = box.AddComponent<UiButton>();
        b.Interactable = false;
        b.DisabledColor = Color.White;
        b.ShowKeyHint = false;
        var earn = box.AddComponent<EarnButton>();
        earn.moneyText = amount;
        earn.earnButton = b;
        return earn;
    }

    /// <summary>A small square button with one glyph ("←", "+"), for rows of options.</summary>
    public static UiButton Small(SceneObject parent, string name, string glyph, Vector2 anchor, Vector2 pos, float size = 40f, string? binding = null)
    {
        var o = Widget(name, parent, anchor, new Vector2(size, size), pos, anchor);
        var img = o.AddComponent<UiImage>();
        img.Color = ButtonColor;
        img.CornerRadius = 8f;
        var b = o.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.Binding = binding;
        b.ShowKeyHint = false;
        Label(o, glyph, size * 0.6f, Ink).Bold = true;
        return b;
    }

    /// <summary>
    /// Buttons side by side along a card's foot (or the screen's), centred, <paramref name="width"/> each; when
    /// the card is too narrow for them they narrow together. Each is found in the row by its name.
    /// </summary>
    public static ButtonRow Footer(SceneObject card, float y, float width, params RowButton[] buttons)
    {
        const float gap = 20f, margin = 20f;
        // Across the card's width less a margin each side: the buttons narrow to that, never past it.
        var row = Widget("Buttons", card, new Vector2(0.5f, 0f), new Vector2(-2f * margin, 64f), new Vector2(0f, y), new Vector2(0.5f, 0f));
        var rect = row.GetComponent<UiRect>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        return Row(row, width, 60f, gap, buttons);
    }

    /// <summary>The buttons of a row under <paramref name="row"/>, laid out by a <see cref="UiRowLayout"/>.</summary>
    public static ButtonRow Row(SceneObject row, float width, float height, float gap, params RowButton[] buttons)
    {
        var layout = row.AddComponent<UiRowLayout>();
        layout.ItemWidth = width;
        layout.Spacing = gap;
        var list = new UiButton[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var e = buttons[i];
            var b = TextButton(row, e.Name, e.Caption, e.Binding, Vector2.Zero, e.Color, width, height, 12f, e.FontSize ?? 26f);
            // A card's Cancel button closes the card: Esc does it too.
            b.IsWayBack = e.Binding == "Cancel";
            b.Rect.Place(new Vector2(0f, 0.5f), new Vector2(width, height), new Vector2(i * (width + gap), 0f), new Vector2(0f, 0.5f));
            if (e.OnClick != null) b.OnClick.AddListener(e.OnClick);
            list[i] = b;
        }
        return new ButtonRow(row, list);
    }
}

/// <summary>One button of a row: the name it is found by, its caption and colour, its key, and what a press does.</summary>
public sealed record RowButton(string Name, string Caption, Color Color, Action? OnClick = null, string? Binding = null)
{
    /// <summary>The caption's size; unset, the row's own.</summary>
    public float? FontSize { get; init; }
}

/// <summary>A row of buttons as built, each found by its name.</summary>
public sealed class ButtonRow(SceneObject row, IReadOnlyList<UiButton> buttons)
{
    public SceneObject Object { get; } = row;
    public IReadOnlyList<UiButton> Buttons { get; } = buttons;

    public UiButton this[string name] =>
        Buttons.FirstOrDefault(b => b.Object.Name == name)
        ?? throw new KeyNotFoundException($"the button row under '{Object.Transform.Parent?.Object.Name}' has no button '{name}'");

    /// <summary>The caption of the button of that name.</summary>
    public UiText Caption(string name) => this[name].Object.GetComponentInChildren<UiText>()!;
}
