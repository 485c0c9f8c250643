using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The controls table (keyboard and pad for every action), filled from the keys in force; built hidden.</summary>
public static class ControlsPanel
{
    /// <summary>The panel and its way back (whoever opened it adds where the keys go after).</summary>
    public sealed record Parts(SceneObject Layer, UiButton Back);

    // One table while it fits a 720-high screen at a readable height, two side by side past that.
    const float RowH = 38f, MinRowH = 30f, Room = 470f, ColumnW = 600f, Gap = 16f;

    public static Parts Build(SceneObject root)
    {
        var layer = Layer("ControlsPanel", root, new Color(0f, 0f, 0f, 0.55f), active: true);
        int rows = ControlsPage.Rows().Count;
        int columns = rows * MinRowH > Room ? 2 : 1, perColumn = (rows + columns - 1) / columns;
        float rowH = MathF.Min(RowH, Room / Math.Max(1, perColumn));
        float columnW = columns == 1 ? 840f : ColumnW, width = columns * columnW + (columns - 1) * Gap;
        var card = Card(layer, "Card", new Vector2(width + 40f, 120f + perColumn * rowH + 100f), Texts.T("menu.controls"));
        var page = card.AddComponent<ControlsPage>();
        var list = Widget("Rows", card, new Vector2(0.5f, 1f), new Vector2(width, perColumn * rowH + 40f), new Vector2(0f, -80f), new Vector2(0.5f, 1f));
        // Where each column's action, keys and pad cells start, and how wide they are.
        var (keysX, padX) = columns == 1 ? (320f, 630f) : (210f, 404f);
        float actionW = keysX - 18f, keysW = padX - keysX - 4f, padW = columnW - padX - 4f;
        // Two tables to a card: smaller type, so a long word of any language keeps to one line.
        float size = columns == 1 ? MathF.Min(22f, rowH * 0.6f) : 15f;
        for (int c = 0; c < columns; c++)
        {
            float x0 = c * (columnW + Gap);
            Header(list, Texts.T("controls.action"), x0, actionW);
            Header(list, Texts.T("controls.keyboard"), x0 + keysX, keysW);
            Header(list, Texts.T("controls.gamepad"), x0 + padX, padW);
        }
        page.labels = new UiText?[rows];
        page.keys = new UiText?[rows];
        page.pads = new UiText?[rows];
        for (int i = 0; i < rows; i++)
        {
            int c = i / perColumn, r = i % perColumn;
            float y = -40f - r * rowH;
            var band = Widget("Row " + i, list, new Vector2(0f, 1f), new Vector2(columnW, rowH - 4f), new Vector2(c * (columnW + Gap), y), new Vector2(0f, 1f));
            Panel(band, r % 2 == 0 ? new Color(1f, 1f, 1f, 0.07f) : new Color(1f, 1f, 1f, 0.02f), 6f);
            page.labels[i] = Cell(band, "Action", 12f, actionW, Color.White, size, rowH);
            page.keys[i] = Cell(band, "Keys", keysX, keysW, GoldColor, size, rowH);
            page.pads[i] = Cell(band, "Pad", padX, padW, GoldColor, size, rowH);
        }
        var back = Footer(card, 24f, 240f, new RowButton("Back", Texts.T("common.back"), PlainColor, () => layer.SetActive(false), "Cancel"))["Back"];
        layer.AddComponent<FocusOnShow>().target = back;
        layer.SetActive(false);
        return new Parts(layer, back);
    }

    static void Header(SceneObject list, string text, float x, float w) =>
        Line(list, text, text, 22f, Muted, new Vector2(0f, 1f), new Vector2(w, 34f), new Vector2(x + 12f, 0f), UiAlignment.MiddleLeft, new Vector2(0f, 1f)).Bold = true;

    static UiText Cell(SceneObject band, string name, float x, float w, Color color, float size, float rowH) =>
        Line(band, name, "", size, color, new Vector2(0f, 0.5f), new Vector2(w, MathF.Max(34f, rowH - 4f)), new Vector2(x, 0f), UiAlignment.MiddleLeft, new Vector2(0f, 0.5f));
}
