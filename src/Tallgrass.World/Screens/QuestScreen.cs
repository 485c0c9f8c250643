/*
 * Builds two separate pieces of quest interface: the offer window under the screens root and the
 * list of running quests under the HUD root. Both are hidden at the end of their building, and the
 * list starts with no rows. Row makes one finished row as a template under an inactive holder;
 * Parts hands it out together with the empty Rows object that stacks what is put in it. The
 * buttons get no click handlers here: they are stored in the window and row components or
 * returned.
 */
using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The quest giver's offer window (on the screens canvas) and the list of running quests on the HUD: one row
/// per quest, its text, count and bar; the selected row is marked, a click or the quest key picks another.
/// </summary>
public static class QuestScreen
{
    /// <summary>
    /// Row derives its inner sizes from these. With 330 by 50 the bar runs from 16 to 316 and its
    /// top is 16 above the row's foot, while the text ends at 50 - 3 - 28 = 19, just clear of it.
    /// </summary>
    public const float ListWidth = 330f, RowHeight = 50f;
    static readonly Color SelectedColor = new(0.96f, 0.78f, 0.25f);
    static readonly Color RowColor = new(0f, 0f, 0f, 0.5f);

    public sealed record Parts(TaskGiverWindows Window, SceneObject List, SceneObject Rows, SceneObject RowTemplate, UiButton Next);

    public static Parts Build(SceneObject hud, SceneObject screens)
    {
        // The offer: a card over a dimmed game, the quest's text and reward, take it or leave it.
        var layer = Layer("QuestWindow", screens, new Color(0f, 0f, 0f, 0.55f), active: true);
        var card = Card(layer, "Card", new Vector2(720f, 360f), Texts.T("quest.offerTitle"));
        var window = layer.AddComponent<TaskGiverWindows>();
        window.Description = Line(card, "Description", "", 32f, Color.White, new Vector2(0.5f, 1f), new Vector2(640f, 120f), new Vector2(0f, -84f),
            UiAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        var reward = Widget("Reward", card, new Vector2(0.5f, 1f), new Vector2(320f, 56f), new Vector2(0f, -214f), new Vector2(0.5f, 1f));
        Line(reward, "Caption", Texts.T("common.reward"), 24f, Muted, new Vector2(0f, 0.5f), new Vector2(110f, 40f), Vector2.Zero);
        window.Reward = Coins(reward, "Amount", "0", 46f, new Vector2(0f, 0.5f), new Vector2(120f, 0f), 200f);
        // The row is searched by these names, and a name that does not match throws. The "Cancel"
        // binding also makes Later the window's way back, which ScreenParts.Row decides from the
        // binding.
        var f = Footer(card, 26f, 240f, new RowButton("Accept", Texts.T("quest.accept"), OkColor, Binding: "Submit"), new RowButton("Later", Texts.T("quest.later"), PlainColor, Binding: "Cancel"));
        window.AcceptQuest = f["Accept"];
        window.Cancels = [f["Later"]];
        layer.AddComponent<FocusOnShow>().targets = [.. f.Buttons];
        // Hidden only after the window's fields and focus targets are set, so the first showing
        // finds them filled.
        layer.SetActive(false);

        // The running quests: on the right under the radar, left of the action buttons' column.
        var list = Widget("Quests", hud, new Vector2(1f, 1f), new Vector2(ListWidth, 34f), new Vector2(-176f, -262f), new Vector2(1f, 1f));
        list.AddComponent<HudKeepOut>();
        var head = Widget("Head", list, new Vector2(0f, 1f), new Vector2(ListWidth, 32f), Vector2.Zero, new Vector2(0f, 1f));
        Panel(head, RowColor, 8f);
        Line(head, "Title", Texts.T("quest.listTitle"), 20f, TitleColor, new Vector2(0f, 0.5f), new Vector2(120f, 30f), new Vector2(10f, 0f)).Bold = true;
        var next = TextButton(head, "Next", Texts.T("action.Quest"), "Quest", Vector2.Zero, ButtonColor, 150f, 26f, 8f, 16f);
        // TextButton was given no real position, so the button is placed here: its right edge 4
        // inside the head, from 176 to 326, clear of the title that ends at 130.
        next.Rect.Place(new Vector2(1f, 0.5f), new Vector2(150f, 26f), new Vector2(-4f, 0f), new Vector2(1f, 0.5f));
        // The height starts at 0 because the stack below fits it to its rows. The offset of 36 is
        // the head's 32 plus the same gap of 4 that parts the rows.
        var rows = Widget("Rows", list, new Vector2(0f, 1f), new Vector2(ListWidth, 0f), new Vector2(0f, -36f), new Vector2(0f, 1f));
        var stack = rows.AddComponent<UiStackLayout>();
        stack.Spacing = 4f;
        stack.FitContent = true;
        list.SetActive(false);

        // Only the holder is inactive; the row itself stays active. So the template does not show,
        // yet it is not marked hidden itself.
        var holder = new SceneObject("Quest row template", hud.Transform, active: false);
        var template = Row(holder);
        return new Parts(window, list, rows, template, next);
    }

    static SceneObject Row(SceneObject parent)
    {
        var o = Widget("Quest row", parent, new Vector2(0f, 1f), new Vector2(ListWidth, RowHeight), Vector2.Zero, new Vector2(0f, 1f));
        // The background takes the pointer and is the button's graphic, so a click counts over the
        // whole row and not just on its text.
        var bg = Panel(o, RowColor, 8f, raycast: true);
        var ui = o.AddComponent<QuestGiverUi>();
        var button = o.AddComponent<UiButton>();
        button.TargetGraphic = bg;
        ui.SetActiveQuest = button;
        var mark = Widget("Selected", o, new Vector2(0f, 0.5f), new Vector2(6f, RowHeight - 10f), new Vector2(4f, 0f), new Vector2(0f, 0.5f));
        Panel(mark, SelectedColor, 3f);
        ui.selected = mark;
        ui.task = Line(o, "Task", "", 18f, Color.White, new Vector2(0f, 1f), new Vector2(ListWidth - 90f, 28f), new Vector2(16f, -3f), UiAlignment.MiddleLeft, new Vector2(0f, 1f));
        ui.progress = Line(o, "Progress", "", 18f, GoldColor, new Vector2(1f, 1f), new Vector2(70f, 28f), new Vector2(-10f, -3f), UiAlignment.MiddleRight, new Vector2(1f, 1f));
        ui.sliderComplete = Bar(o, "Slider", new Color(0.45f, 0.8f, 0.35f), new Vector2(0f, 0f), new Vector2(ListWidth - 30f, 8f), new Vector2(16f, 8f), new Vector2(0f, 0f));
        return o;
    }
}
