using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The controls table (keyboard and pad for every action), filled from the keys in force; built hidden.</summary>
public static class ControlsPanel
{
    /// <summary>The panel and its way back (whoever opened it adds where the keys go after).</summary>
    public sealed record Parts(SceneObject Layer, UiButton Back);

    public static Parts Build(SceneObject root)
    {
        var layer = Layer("ControlsPanel", root, new Color(0f, 0f, 0f, 0.55f), active: true);
        int rows = ControlsPage.Rows().Count;
        // Rows shrink to keep the card on a 720-high screen whatever actions are added.
        float rowH = MathF.Min(38f, 470f / Math.Max(1, rows));
        var card = Card(layer, "Card", new Vector2(900f, 120f + rows * rowH + 100f), Texts.T("menu.controls"));
        var page = card.AddComponent<ControlsPage>();
        var list = Widget("Rows", card, new Vector2(0.5f, 1f), new Vector2(840f, rows * rowH + 40f), new Vector2(0f, -80f), new Vector2(0.5f, 1f));
        Header(list, Texts.T("controls.action"), 0f, 300f);
        Header(list, Texts.T("controls.keyboard"), 320f, 290f);
        Header(list, Texts.T("controls.gamepad"), 630f, 210f);
        page.labels = new UiText?[rows];
        page.keys = new UiText?[rows];
        page.pads = new UiText?[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = -40f - i * rowH;
            var band = Widget("Row " + i, list, new Vector2(0f, 1f), new Vector2(840f, rowH - 4f), new Vector2(0f, y), new Vector2(0f, 1f));
            Panel(band, i % 2 == 0 ? new Color(1f, 1f, 1f, 0.07f) : new Color(1f, 1f, 1f, 0.02f), 6f);
            page.labels[i] = Cell(band, "Action", 12f, 300f, Color.White);
            page.keys[i] = Cell(band, "Keys", 320f, 290f, GoldColor);
            page.pads[i] = Cell(band, "Pad", 630f, 200f, GoldColor);
        }
        var back = Footer(card, 24f, 240f, new RowButton("Back", Texts.T("common.back"), PlainColor, () => layer.SetActive(false), "Cancel"))["Back"];
        layer.AddComponent<FocusOnShow>().target = back;
        layer.SetActive(false);
        return new Parts(layer, back);
    }

    static void Header(SceneObject list, string text, float x, float w) =>
        Line(list, text, text, 22f, Muted, new Vector2(0f, 1f), new Vector2(w, 34f), new Vector2(x + 12f, 0f), UiAlignment.MiddleLeft, new Vector2(0f, 1f)).Bold = true;

    static UiText Cell(SceneObject band, string name, float x, float w, Color color) =>
        Line(band, name, "", 22f, color, new Vector2(0f, 0.5f), new Vector2(w, 34f), new Vector2(x, 0f), UiAlignment.MiddleLeft, new Vector2(0f, 0.5f));
}
