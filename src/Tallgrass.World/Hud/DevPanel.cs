/*
 * Builds a small widget tree under the HUD object in one pass: backdrop, title, then one button
 * per row of a caption-and-action table. The actions are methods of the TestUI component added to
 * the panel itself, and that component is what the caller gets back. The finished panel is then
 * handed to a DevPanelKey.
 */
using Tallgrass.Game;

namespace Tallgrass.World.Hud;

/// <summary>The developer panel on the HUD's left edge: five buttons for trying the game quickly, F9 to show or hide it.</summary>
public static class DevPanel
{
    static readonly Color Back = new(0.05f, 0.06f, 0.08f, 0.85f);
    static readonly Color Face = new(0.32f, 0.36f, 0.44f);

    public static TestUI Build(SceneObject hud, bool shown)
    {
        var panel = new SceneObject("TestPanel", hud.Transform);
        panel.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(240f, 276f), new Vector2(16f, 40f), new Vector2(0f, 0.5f));
        var back = panel.AddComponent<UiImage>();
        back.Color = Back;
        back.CornerRadius = 12f;
        panel.AddComponent<TestPrefab>();
        var ui = panel.AddComponent<TestUI>();
        Label(panel, "Developer (F9)", new Vector2(0f, -10f), 20f, new Color(0.75f, 0.8f, 0.9f));
        (string caption, Action act)[] rows =
        [
            ("Level +1", ui.GetLvl),
            ("Gold +1000", ui.GetGold),
            ("Win", ui.Win),
            ("Reset progress", ui.ClearData),
            ("Refill stats", ui.RefreshPlayer),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var b = new SceneObject(rows[i].caption, panel.Transform);
            // Rows step down by 46: 40 of button and 6 of gap. The fifth starts at -226 and ends
            // at -266, just inside the panel's height of 276, so a sixth row needs a taller panel.
            b.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(208f, 40f), new Vector2(0f, -42f - i * 46f), new Vector2(0.5f, 1f));
            var img = b.AddComponent<UiImage>();
            img.Color = Face;
            img.CornerRadius = 8f;
            var button = b.AddComponent<UiButton>();
            button.TargetGraphic = img;
            var act = rows[i].act;
            button.OnClick.AddListener(() => act());
            var t = new SceneObject("Label", b.Transform);
            t.AddComponent<UiRect>().Stretch();
            var text = t.AddComponent<UiText>();
            text.Text = rows[i].caption;
            text.FontSize = 20f;
            text.Color = Color.White;
        }
        panel.SetActive(shown);
        // The key component sits on the HUD, not on the panel, so hiding the panel does not switch
        // it off too. An existing one is reused and pointed at the new panel.
        var key = hud.GetComponent<DevPanelKey>() ?? hud.AddComponent<DevPanelKey>();
        key.panel = panel;
        return ui;
    }

    static void Label(SceneObject parent, string text, Vector2 pos, float size, Color color)
    {
        var o = new SceneObject("Title", parent.Transform);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(220f, 28f), pos, new Vector2(0.5f, 1f));
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
    }
}
