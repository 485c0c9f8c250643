/*
 * Builds the settings layer and ties its widgets to the SettingsScreen component, which holds the
 * rules. Build adds that component first, because the tabs, rows and foot buttons call its methods
 * and the pages are kept in its lists. OptionRows and ActionRows fill the pages: Columns works out
 * the row size, Cell places a row, and the texts to be updated are handed to the component under
 * the option's key or the action's name. The key capture cover comes last, then the first page is
 * chosen and the layer is hidden.
 */
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The settings screen in three pages behind tabs along its top: the options (each with its arrows), the controls
/// (a key button and a pad button per action, clashes named in red) and the assists; reset, restore and back
/// along the foot. Built hidden.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// RowH is the tallest a row gets, Room the height of a page. The pages end 132 + 408 = 540
    /// below the card's top, which leaves 100 of its 640; the foot takes 22 + 64 = 86 of that.
    /// Raise Room by more than 14 and rows can reach the buttons.
    /// </summary>
    const float RowH = 44f, Gap = 20f, Top = -132f, Room = 408f;
    const float TabW = 220f, TabH = 44f;

    /// <summary>The panel and its rules.</summary>
    public sealed record Parts(SceneObject Layer, SettingsScreen Screen);

    public static Parts Build(SceneObject root)
    {
        var layer = Layer("SettingsPanel", root, new Color(0f, 0f, 0f, 0.55f), active: true);
        var card = Card(layer, "Card", new Vector2(1180f, 640f), Texts.T("menu.settings"));
        var s = layer.AddComponent<SettingsScreen>();
        StoreLinksScreen.AboutCorner(card);
        Line(card, "Version", Texts.F("settings.version", GameVersion.Number, GameVersion.Commit), 15f, Muted, Vector2.Zero, new Vector2(190f, 44f), new Vector2(24f, 16f), UiAlignment.LowerLeft);

        // The order is the page number: pages[0], pages[1] and pages[2] are filled by index below.
        // The names are also part of the text keys, as in "settings.tab.General", so a rename
        // needs a new text.
        string[] tabNames = ["General", "Controls", "Assists"];
        // Three tabs and two gaps: 3 * 220 + 2 * 20 = 700. The counts are written out, so a
        // further tab must be added here too.
        var tabs = Widget("Tabs", card, new Vector2(0.5f, 1f), new Vector2(3f * TabW + 2f * Gap, TabH), new Vector2(0f, -78f), new Vector2(0.5f, 1f));
        for (int i = 0; i < tabNames.Length; i++)
        {
            // The click handler needs its own copy. A for loop has a single i, which is 3 when the
            // loop is over, so without the copy all the tabs would ask for page 3.
            int page = i;
            var tab = TextButton(tabs, tabNames[i], Texts.T("settings.tab." + tabNames[i]), null, Vector2.Zero, PlainColor, TabW, TabH, 10f, 22f, bold: true);
            tab.Rect.Place(new Vector2(0f, 0.5f), new Vector2(TabW, TabH), new Vector2(i * (TabW + Gap), 0f), new Vector2(0f, 0.5f));
            tab.OnClick.AddListener(() => s.ShowPage(page));
            s.tabs.Add(tab);
            s.pages.Add(Widget(tabNames[i] + "Page", card, new Vector2(0.5f, 1f), new Vector2(1120f, Room), new Vector2(0f, Top), new Vector2(0.5f, 1f)));
        }

        // Options in two columns; the assists, fewer, in one wider one under a line that says they cost nothing.
        OptionRows(s, s.pages[0], SettingsScreen.GeneralOptions, columns: 2);
        Line(s.pages[2], "Note", Texts.T("settings.assistsNote"), 20f, Muted, new Vector2(0.5f, 1f), new Vector2(760f, 60f), Vector2.Zero, UiAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        // Starts 20 under the 60 high note and gives up the same 80 in height, so it ends where
        // the page ends. Columns reads this height to size the rows.
        var assists = Widget("List", s.pages[2], new Vector2(0.5f, 1f), new Vector2(760f, Room - 80f), new Vector2(0f, -80f), new Vector2(0.5f, 1f));
        OptionRows(s, assists, SettingsScreen.AssistOptions, columns: 1);
        // The action names are read once, while building, so the rows follow the bindings' list as
        // it is at that moment.
        ActionRows(s, s.pages[1], GameSettings.Bindings.Value.All.Select(b => b.Name).ToList());

        var foot = Footer(card, 22f, 240f, new RowButton("Reset", Texts.T("settings.resetControls"), PlainColor, s.ResetBindings),
            new RowButton("Restore", SettingsScreen.RestoreText, PlainColor, s.RestoreBackup), new RowButton("Back", Texts.T("common.back"), OkColor, s.Close, "Cancel"));
        // Kept so the caption can be changed later; it is found by the button's name, which must
        // match the one given to Footer.
        s.restore_caption = foot.Caption("Restore");
        layer.AddComponent<FocusOnShow>().target = foot["Back"];

        // While a key is awaited this covers everything, so the key pressed reaches no button.
        var capture = Layer("Capture", layer, new Color(0f, 0f, 0f, 0.7f));
        // The empty title makes Card leave out its title line, so the prompt has the card to
        // itself.
        var prompt = Card(capture, "Prompt", new Vector2(620f, 200f), "");
        s.capture_text = Line(prompt, "Text", "", 30f, TitleColor, new Vector2(0.5f, 0.5f), new Vector2(580f, 150f), Vector2.Zero, UiAlignment.MiddleCenter);
        s.capture_panel = capture;
        capture.SetActive(false);
        // Must come after the loop has added the tabs and pages, as the component's lists are
        // empty before it.
        s.ShowPage(0);
        layer.SetActive(false);
        return new Parts(layer, s);
    }

    // Rows fill the columns top to bottom; they shrink to keep clear of the foot as rows are added.
    static (float Width, float Height, int PerColumn) Columns(SceneObject list, int count, int columns)
    {
        // The list's own size is the room to share, so it needs a fixed size and not a stretched
        // one. The options page gives (1120 - 20) / 2 = 550 per column, the assists list its full
        // 760.
        float width = (list.GetComponent<UiRect>()!.SizeDelta.X - (columns - 1) * Gap) / columns;
        // Rounds up: 9 rows in 2 columns give (9 + 1) / 2 = 5 per column. A page of 408 keeps rows
        // at 44 up to 9 per column; with 10 they shrink to 40.8. An empty list gives 0, which is
        // why the height divides by at least 1.
        int per = (count + columns - 1) / Math.Max(1, columns);
        return (width, MathF.Min(RowH, list.GetComponent<UiRect>()!.SizeDelta.Y / Math.Max(1, per)), per);
    }

    /// <summary>
    /// Goes down a column before starting the next. With 5 per column and a width of 550, item 7
    /// lands in row 7 % 5 = 2 of column 7 / 5 = 1, at x = 570. PerColumn must not be 0, which holds
    /// as the callers loop over the items counted.
    /// </summary>
    static SceneObject Cell(SceneObject list, string name, int i, (float Width, float Height, int PerColumn) c) =>
        Row(list, name, i % c.PerColumn, c.Width, c.Height, (i / c.PerColumn) * (c.Width + Gap));

    static void OptionRows(SettingsScreen s, SceneObject list, IReadOnlyList<Setting> options, int columns)
    {
        var c = Columns(list, options.Count, columns);
        float h = c.Height;
        for (int i = 0; i < options.Count; i++)
        {
            var o = options[i];
            var row = Cell(list, o.Key, i, c);
            Line(row, "Label", Texts.Or("setting." + o.Key, o.Label!), 21f, Color.White, new Vector2(0f, 0.5f), new Vector2(c.Width - 260f, 34f), new Vector2(12f, 0f));
            // The controls are measured from the right edge: this arrow ends at -196, the value
            // covers -184 to -64 and the other arrow starts no further left than -44. The label
            // gives up 260 of the width to stay clear of them.
            var less = Small(row, "Less", "←", new Vector2(1f, 0.5f), new Vector2(-196f, 0f), MathF.Min(34f, h - 10f));
            var value = Line(row, "Value", "", 21f, GoldColor, new Vector2(1f, 0.5f), new Vector2(120f, 34f), new Vector2(-64f, 0f), UiAlignment.MiddleCenter);
            var more = Small(row, "More", "→", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), MathF.Min(34f, h - 10f));
            string name = o.Key;
            less.OnClick.AddListener(() => s.Step(name, -1));
            more.OnClick.AddListener(() => s.Step(name, 1));
            // The value is built empty; the component gets the text under the same key that the
            // arrows pass to Step, so a step and its display belong together.
            s.BindValue(name, value);
        }
    }

    static void ActionRows(SettingsScreen s, SceneObject list, List<string> actions)
    {
        const float keysW = 150f, padW = 80f, clashW = 100f;
        var c = Columns(list, actions.Count, columns: 2);
        // The label takes what the fixed parts and gaps leave: 550 - 366 = 184. The keys then
        // start at 204, the pad button at 360 and the clash text at 446, ending at 546, 4 short of
        // the row's edge. Change a gap here and the positions below must follow.
        float h = c.Height, labelW = c.Width - 12f - 8f - keysW - 6f - padW - 6f - clashW - 4f;
        for (int i = 0; i < actions.Count; i++)
        {
            string action = actions[i];
            var row = Cell(list, action, i, c);
            Line(row, "Label", GameActions.LabelOf(action), 18f, Color.White, new Vector2(0f, 0.5f), new Vector2(labelW, 34f), new Vector2(12f, 0f));
            float x = 12f + labelW + 8f;
            var keys = BindButton(row, "Key", new Vector2(x, 0f), keysW, h - 8f, () => s.StartRebind(action, pad: false));
            var pad = BindButton(row, "Pad", new Vector2(x + keysW + 6f, 0f), padW, h - 8f, () => s.StartRebind(action, pad: true));
            var clash = Line(row, "Clash", "", 12f, ClashColor, new Vector2(0f, 0.5f), new Vector2(clashW, h - 4f), new Vector2(x + keysW + padW + 12f, 0f));
            s.BindAction(action, keys, pad, clash);
        }
    }

    /// <summary>
    /// Here i is the row within its column, not the item's number, so the light and dark stripes
    /// line up across columns. Each row is drawn 4 lower than its step h, which leaves the gap
    /// between rows.
    /// </summary>
    static SceneObject Row(SceneObject list, string name, int i, float width, float h, float x)
    {
        var row = Widget(name, list, new Vector2(0f, 1f), new Vector2(width, h - 4f), new Vector2(x, -i * h), new Vector2(0f, 1f));
        Panel(row, i % 2 == 0 ? new Color(1f, 1f, 1f, 0.07f) : new Color(1f, 1f, 1f, 0.02f), 6f);
        return row;
    }

    // A button that shows the binding and, pressed, waits for a new one.
    static UiText BindButton(SceneObject row, string name, Vector2 pos, float w, float h, Action onClick)
    {
        var o = Widget(name, row, new Vector2(0f, 0.5f), new Vector2(w, h), pos, new Vector2(0f, 0.5f));
        var img = o.AddComponent<UiImage>();
        img.Color = new Color(0.25f, 0.28f, 0.24f);
        img.CornerRadius = 8f;
        var b = o.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.ShowKeyHint = false;
        b.OnClick.AddListener(onClick);
        // Many actions make short rows: the binding's text shrinks with its button.
        var t = Label(o, "", MathF.Min(15f, h / 1.2f), GoldColor);
        t.Bold = true;
        // The caller gets the text and not the button, since the text is what changes when a
        // binding does; the click is already wired.
        return t;
    }
}
