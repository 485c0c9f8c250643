/*
 * Builds the achievements interface in code and hands the pieces to the components that drive it.
 * Build makes the panel and calls Row once per entry, leaving names, texts and progress empty and
 * keeping references to them in each AchievementAttribute. ForMenu sizes that panel from the
 * achievements table, then gives the rows and the layer to an AchievementController.
 * BuildAnnouncement is independent of both and returns the PopupInfo for the HUD line. The panel
 * and the announcement both end up inactive, so showing them is up to whoever holds the returned
 * references.
 */
using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The achievements panel: a scrolling list of entries (name, text, "n/N", the claim button or the taken mark)
/// on a card with a way back, and the line that announces a new one on the HUD. Built hidden.
/// </summary>
public static class AchievementsScreen
{
    public const float RowWidth = 860f, RowHeight = 74f;
    static readonly Color TakenColor = new(0.45f, 0.8f, 0.35f);

    /// <summary>The panel, its list and way back, and one entry per achievement.</summary>
    public sealed record Parts(SceneObject Layer, SceneObject List, UiButton Back, UiScrollView Scroll, AchievementAttribute[] Rows);

    /// <summary>
    /// The number of rows is fixed here: rows[i] is the i-th entry from the top, and zero entries
    /// give an empty list. Callers must pass the count of the table they will fill the rows from.
    /// </summary>
    public static Parts Build(SceneObject screens, int entries)
    {
        var layer = Layer("AchievementsPanel", screens, new Color(0f, 0f, 0f, 0.6f));
        var card = Card(layer, "Card", new Vector2(920f, 640f), Texts.T("menu.achievements"));
        // The view is 466 high and a row takes 74 + 6 spacing = 80, so five rows fit whole and the
        // sixth shows 66 of its 74, a hint that the list scrolls.
        var view = Widget("View", card, new Vector2(0.5f, 1f), new Vector2(RowWidth + 20f, 466f), new Vector2(0f, -76f), new Vector2(0.5f, 1f));
        view.AddComponent<UiMask>();
        var scroll = view.AddComponent<UiScrollView>();
        // Made with zero height, since FitContent below is what sizes it to the rows. The extra 20
        // of width is taken up by the side padding of 10 + 10, leaving exactly RowWidth.
        var list = Widget("List", view, new Vector2(0f, 1f), new Vector2(RowWidth + 20f, 0f), Vector2.Zero, new Vector2(0f, 1f));
        var stack = list.AddComponent<UiStackLayout>();
        stack.Spacing = 6f;
        stack.FitContent = true;
        stack.Padding = new UiPadding(10, 10, 0, 0);
        scroll.Content = list.GetComponent<UiRect>();

        var rows = new AchievementAttribute[entries];
        for (int i = 0; i < entries; i++) rows[i] = Row(list, i);

        var back = Footer(card, 20f, 240f, new RowButton("Back", Texts.T("common.back"), PlainColor, () => layer.SetActive(false), "Cancel"))["Back"];
        var focus = layer.AddComponent<FocusOnShow>();
        focus.targets = [back];
        focus.restore = true;
        layer.SetActive(false);
        return new Parts(layer, list, back, scroll, rows);
    }

    static AchievementAttribute Row(SceneObject list, int i)
    {
        var o = Widget("Achievement " + i, list, new Vector2(0f, 1f), new Vector2(RowWidth, RowHeight), Vector2.Zero, new Vector2(0f, 1f));
        Panel(o, new Color(1f, 1f, 1f, 0.07f), 10f);
        var a = o.AddComponent<AchievementAttribute>();
        a.NameAchievement = Line(o, "Name", "", 26f, TitleColor, new Vector2(0f, 1f), new Vector2(520f, 34f), new Vector2(16f, -6f), UiAlignment.MiddleLeft, new Vector2(0f, 1f));
        a.NameAchievement.Bold = true;
        a.TextAchievement = Line(o, "Text", "", 20f, Muted, new Vector2(0f, 0f), new Vector2(560f, 30f), new Vector2(16f, 6f), UiAlignment.MiddleLeft, new Vector2(0f, 0f));
        // The offset of -200 clears the claim button, which covers 14 to 184 from the right edge;
        // the reward below uses the same offset.
        a.Progress = Line(o, "Progress", "", 26f, Color.White, new Vector2(1f, 1f), new Vector2(140f, 34f), new Vector2(-200f, -6f), UiAlignment.MiddleRight, new Vector2(1f, 1f));
        a.Progress.Bold = true;
        var claim = TextButton(o, "Claim", Texts.T("achievements.claim"), null, Vector2.Zero, OkColor, 170f, 50f, 10f, 22f);
        claim.Rect.Place(new Vector2(1f, 0.5f), new Vector2(170f, 50f), new Vector2(-14f, 0f), new Vector2(1f, 0.5f));
        a.getButton = claim;
        a.RewardLabel = Coins(o, "Reward", "0", 30f, new Vector2(1f, 0f), new Vector2(-200f, 6f), 110f, new Vector2(1f, 0f));
        // Same size and place as the claim button, so only one of the two should be visible at a
        // time; the mark starts hidden.
        var taken = Widget("Taken", o, new Vector2(1f, 0.5f), new Vector2(170f, 50f), new Vector2(-14f, 0f), new Vector2(1f, 0.5f));
        // TakenColor's green at 0.18 opacity, written out again, so a change of that colour must
        // be made here too.
        Panel(taken, new Color(0.45f, 0.8f, 0.35f, 0.18f), 10f);
        Line(taken, "Mark", Texts.T("achievements.taken"), 24f, TakenColor, new Vector2(0.5f, 0.5f), new Vector2(160f, 44f), Vector2.Zero, UiAlignment.MiddleCenter).Bold = true;
        a.ImageReward = taken;
        taken.SetActive(false);
        return a;
    }

    /// <summary>The menu's panel: the same list, read from the store when the menu starts; rewards may be claimed here too.</summary>
    public static SceneObject ForMenu(SceneObject root, UiText gold)
    {
        var rows = Content.AchievementsTable.Table;
        var parts = Build(root, rows.Achievements.Count);
        // The controller gets its own object under the root, not the panel layer, which Build has
        // already switched off.
        var ac = new SceneObject("Achievements", root.Transform).AddComponent<AchievementController>();
        // Rows and table entries match in number because Build was given this same table's count.
        ac.achievement = QuestWiring.Tasks(rows, parts.Rows, null);
        ac.achievementsPanel = parts.Layer;
        ac.goldLabel = gold;
        ac.initOnStart = true;
        return parts.Layer;
    }

    /// <summary>The line that names a newly completed achievement: low in the middle, between the stick and the buttons.</summary>
    public static PopupInfo BuildAnnouncement(SceneObject hud)
    {
        var o = Widget("NewAchievement", hud, new Vector2(0.5f, 0f), new Vector2(440f, 78f), new Vector2(0f, 150f), new Vector2(0.5f, 0f));
        Panel(o, new Color(0.09f, 0.11f, 0.08f, 0.85f), 12f);
        o.AddComponent<HudKeepOut>();
        Line(o, "Caption", Texts.T("achievements.unlocked"), 18f, GoldColor, new Vector2(0.5f, 1f), new Vector2(420f, 26f), new Vector2(0f, -4f), UiAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        var p = o.AddComponent<PopupInfo>();
        // The heights fill the 78 exactly: 4 margin, 26 caption, 44 name, 4 margin. A larger font
        // or box needs a taller panel.
        p.label = Line(o, "Name", "", 30f, Color.White, new Vector2(0.5f, 0f), new Vector2(420f, 44f), new Vector2(0f, 4f), UiAlignment.MiddleCenter, new Vector2(0.5f, 0f));
        p.label.Bold = true;
        p.show_time = 3f;
        o.SetActive(false);
        return p;
    }
}
