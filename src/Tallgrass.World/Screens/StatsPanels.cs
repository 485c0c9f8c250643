/*
 * Builds the statistics panel and the upgrade screen from one table of stats. Each method makes a
 * layer and a card, puts the component with the rules on the card, and fills that component's
 * fields with the texts, bars and icons it is to update. A switch on the stat's type decides which
 * field a row belongs to. Both end with a Back button that hides the layer, then hide it
 * themselves and return it in Parts. The upgrade screen can be given the StatisticBox of the other
 * panel, so that one is built first if they are to be linked.
 */
using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The statistics panel and the upgrade screen beside it; both built hidden, each with a way back.</summary>
public static class StatsPanels
{
    /// <summary>
    /// The order sets the places on both screens: the first three stats form the left column of the
    /// statistics, and the upgrades run top to bottom. The label only names objects; the caption
    /// shown comes from the type's name, as in "stat.health", so renaming an enum member changes
    /// the text key. A new stat also needs a case in both switches and more room in both lists,
    /// whose heights are written out for six.
    /// </summary>
    static readonly (StatType type, string label, string icon)[] stats =
    [
        (StatType.health, "Health", "tame"),
        (StatType.hunger, "Food", "eat"),
        (StatType.energy, "Energy", "drink"),
        (StatType.damage, "Attack", "attack"),
        (StatType.armor, "Armour", "grab"),
        (StatType.regenHp, "Regeneration", "sleep"),
    ];

    /// <summary>A panel's layer, its way back and the component with its rules.</summary>
    public sealed record Parts<T>(SceneObject Layer, UiButton Back, T Box) where T : Component;

    public static Parts<StatisticBox> BuildStatistics(SceneObject root)
    {
        var layer = Layer("StatisticsPanel", root, new Color(0f, 0f, 0f, 0.55f));
        var card = Card(layer, "Card", new Vector2(760f, 600f), Texts.T("stats.title"));
        var box = card.AddComponent<StatisticBox>();

        var lvl = Widget("Level", card, new Vector2(0f, 1f), new Vector2(96f, 96f), new Vector2(40f, -80f), new Vector2(0f, 1f));
        // The disc takes no pointer, as it is only the ground for the level's number.
        Disc(lvl, new Color(0.2f, 0.45f, 0.25f), raycast: false);
        box.level = Label(lvl, "1", 44f, Color.White);
        box.level.Bold = true;
        box.InfoLevlText = Line(card, "Info", "", 26f, Color.White, new Vector2(0f, 1f), new Vector2(560f, 40f), new Vector2(160f, -84f), UiAlignment.MiddleLeft, new Vector2(0f, 1f));
        box.ExpSlider = Bar(card, "Experience", new Color(0.45f, 0.8f, 0.35f), new Vector2(0f, 1f), new Vector2(540f, 22f), new Vector2(160f, -134f), new Vector2(0f, 1f));

        var list = Widget("Stats", card, new Vector2(0.5f, 1f), new Vector2(680f, 3 * 52f), new Vector2(0f, -196f), new Vector2(0.5f, 1f));
        for (int i = 0; i < stats.Length; i++)
        {
            var (type, label, _) = stats[i];
            // Two columns of three.
            var (caption, value) = ListRow(list, label, i % 3, Texts.T("stat." + type), "0", 330f, 52f, 24f);
            // ListRow is given only the row number within a column, so the row, the caption's
            // parent, is moved sideways afterwards. Item 4 is row 4 % 3 = 1 and goes 175 to the
            // right. The columns are 350 apart and the rows 330 wide, which leaves 20 between
            // them.
            caption.Object.Transform.Parent!.Object.GetComponent<UiRect>()!.AnchoredPosition += new Vector2(i < 3 ? -175f : 175f, 0f);
            switch (type)
            {
                case StatType.health: box.health = value; break;
                case StatType.hunger: box.hunger = value; break;
                case StatType.energy: box.energy = value; break;
                // The names differ here: the damage stat is shown in the box's attack field, while
                // the upgrade box calls its field damage.
                case StatType.damage: box.attack = value; break;
                case StatType.armor: box.armor = value; break;
                case StatType.regenHp: box.regenHp = value; break;
            }
        }

        // The herd and the young: an icon each, or a word when there are none.
        Line(card, "Herd label", Texts.T("stats.herd"), 26f, TitleColor, new Vector2(0f, 1f), new Vector2(140f, 40f), new Vector2(40f, -376f), UiAlignment.MiddleLeft, new Vector2(0f, 1f));
        // Starts with no width; the component gets the rect and a base width of 100, the same as
        // the step between icons in Icons. Keep the two numbers alike.
        var herd = Widget("Herd", card, new Vector2(0f, 1f), new Vector2(0f, 80f), new Vector2(190f, -356f), new Vector2(0f, 1f));
        box.herd_parent = herd.GetComponent<UiRect>();
        box.herd_width_base = 100f;
        box.herd = Icons(herd, "ally", 4);
        // The component gets the object and not the text, so it can show or hide the whole line.
        // It stands in the same place as the herd's icons.
        box.message_herd = Line(card, "No herd", Texts.T("stats.noHerd"), 22f, Muted,
            new Vector2(0f, 1f), new Vector2(500f, 40f), new Vector2(190f, -376f), UiAlignment.MiddleLeft, new Vector2(0f, 1f)).Object;
        Line(card, "Young label", Texts.T("stats.young"), 26f, TitleColor, new Vector2(0f, 1f), new Vector2(140f, 40f), new Vector2(40f, -466f), UiAlignment.MiddleLeft, new Vector2(0f, 1f));
        var young = Widget("Young", card, new Vector2(0f, 1f), new Vector2(300f, 80f), new Vector2(190f, -446f), new Vector2(0f, 1f));
        box.breed = Icons(young, "baby", 3);
        box.message_breed = Line(card, "No young", Texts.T("stats.noYoung"), 22f, Muted,
            new Vector2(0f, 1f), new Vector2(500f, 40f), new Vector2(190f, -466f), UiAlignment.MiddleLeft, new Vector2(0f, 1f)).Object;

        // The handler only hides the layer, so the panel can be shown again with its widgets
        // intact. The "Cancel" binding marks the button as the way back.
        var back = Footer(card, 22f, 240f, new RowButton("Back", Texts.T("common.back"), PlainColor, () => layer.SetActive(false), "Cancel"))["Back"];
        layer.AddComponent<FocusOnShow>().target = back;
        layer.SetActive(false);
        return new Parts<StatisticBox>(layer, back, box);
    }

    /// <summary>
    /// Makes n icons from left to right, hidden, and returns them in that order, so slot i is the
    /// place i from the left. They are 76 wide and 100 apart: three end at 2 * 100 + 12 + 76 = 288,
    /// inside the 300 of the young's row.
    /// </summary>
    static SceneObject?[] Icons(SceneObject parent, string sprite, int n)
    {
        var list = new SceneObject?[n];
        for (int i = 0; i < n; i++)
        {
            var img = Icon(parent, sprite + " " + i, sprite, new Vector2(0f, 0.5f), 76f, new Vector2(i * 100f + 12f, 0f), new Vector2(0f, 0.5f));
            img.Object.SetActive(false);
            list[i] = img.Object;
        }
        return list;
    }

    /// <summary>
    /// Without a StatisticBox the upgrade box's reference stays null; nothing in this method uses
    /// it.
    /// </summary>
    public static Parts<UpgradeBox> BuildUpgrades(SceneObject root, StatisticBox? statistics)
    {
        var layer = Layer("UpgradePanel", root, new Color(0f, 0f, 0f, 0.55f));
        var card = Card(layer, "Card", new Vector2(900f, 620f), Texts.T("upgrades.title"));
        var box = card.AddComponent<UpgradeBox>();
        box.statisticBox = statistics;
        var goldBox = Widget("Gold", card, new Vector2(1f, 1f), new Vector2(200f, 50f), new Vector2(-24f, -20f), new Vector2(1f, 1f));
        Panel(goldBox, PanelColor, 10f);
        box.gold = Coins(goldBox, "Amount", "0", 40f, new Vector2(0f, 0.5f), new Vector2(10f, 0f), 180f);

        box.note = Line(card, "Note", "", 19f, new Color(1f, 0.72f, 0.35f), new Vector2(0f, 1f), new Vector2(330f, 56f), new Vector2(24f, -18f), UiAlignment.MiddleLeft, new Vector2(0f, 1f));
        var list = Widget("Rows", card, new Vector2(0.5f, 1f), new Vector2(840f, 6 * 66f), new Vector2(0f, -84f), new Vector2(0.5f, 1f));
        UiButton? first = null;
        var buttons = new List<UiButton>();
        for (int i = 0; i < stats.Length; i++)
        {
            var (type, label, icon) = stats[i];
            // Across the 840 the parts lie side by side: icon 10 to 58, name 68 to 258, bar 262 to
            // 462, gain 476 to 566, price 580 to 690, button 710 to 830. Widen one and the next
            // must move. Rows are 60 high in steps of 66.
            var row = Widget(label, list, new Vector2(0f, 1f), new Vector2(840f, 60f), new Vector2(0f, -i * 66f), new Vector2(0f, 1f));
            Panel(row, i % 2 == 0 ? new Color(1f, 1f, 1f, 0.07f) : new Color(1f, 1f, 1f, 0.02f), 8f);
            var item = row.AddComponent<UpgradeItem>();
            Icon(row, "Icon", icon, new Vector2(0f, 0.5f), 48f, new Vector2(10f, 0f), new Vector2(0f, 0.5f));
            Line(row, "Name", Texts.T("stat." + type), 24f, Color.White, new Vector2(0f, 0.5f), new Vector2(190f, 40f), new Vector2(68f, 0f));
            item.slider = Bar(row, "Level", new Color(0.96f, 0.78f, 0.25f), new Vector2(0f, 0.5f), new Vector2(200f, 16f), new Vector2(262f, 0f), new Vector2(0f, 0.5f));
            item.UpgradeText = Line(row, "Gain", "+0", 24f, new Color(0.55f, 0.9f, 0.45f), new Vector2(0f, 0.5f), new Vector2(90f, 40f), new Vector2(476f, 0f), UiAlignment.MiddleCenter);
            item.price_label = Coins(row, "Price", "0", 34f, new Vector2(0f, 0.5f), new Vector2(580f, 0f), 110f, new Vector2(0f, 0.5f));
            var buy = TextButton(row, "Buy", Texts.T("upgrades.buy"), null, Vector2.Zero, OkColor, 120f, 46f, 10f, 24f);
            buy.Rect.Place(new Vector2(1f, 0.5f), new Vector2(120f, 46f), new Vector2(-10f, 0f), new Vector2(1f, 0.5f));
            item.button = buy.Object;
            item.buy_label = buy.Object.GetComponentInChildren<UiText>();
            // The stat's enum number and not the row's index, so the table can be reordered
            // without a button raising the wrong stat. Declared inside the loop, it is a separate
            // variable for each handler.
            int s = (int)type;
            buy.OnClick.AddListener(() => box.IncreaseStat(s));
            buttons.Add(buy);
            first ??= buy;
            switch (type)
            {
                case StatType.health: box.health = item; break;
                case StatType.hunger: box.hunger = item; break;
                case StatType.energy: box.energy = item; break;
                case StatType.damage: box.damage = item; break;
                case StatType.armor: box.armor = item; break;
                case StatType.regenHp: box.regenHp = item; break;
            }
        }

        var crit = Widget("Crit", card, new Vector2(0f, 0f), new Vector2(600f, 56f), new Vector2(30f, 96f), new Vector2(0f, 0f));
        box.crit = Icon(crit, "Icon", "crit_locked", new Vector2(0f, 0.5f), 52f, Vector2.Zero, new Vector2(0f, 0.5f));
        Line(crit, "Text", Texts.T("upgrades.critLocked"), 22f, Muted, new Vector2(0f, 0.5f), new Vector2(520f, 40f), new Vector2(64f, 0f));

        var back = Footer(card, 22f, 240f, new RowButton("Back", Texts.T("common.back"), PlainColor, () => layer.SetActive(false), "Cancel"))["Back"];
        // After the last level of a stat its button goes: keep the keys on a button that is still there.
        box.OnUpgraded += _ =>
        {
            // Focus that is still on a living, visible control is left alone, so buying several
            // levels in a row does not move it.
            if (UiInput.Focused is { } f && f.IsAlive && f.Object.ActiveInHierarchy) return;
            // Goes to the topmost buy button still shown, not to the nearest one. When none is
            // left, Back takes the focus.
            UiInput.Focus(buttons.FirstOrDefault(x => x.Object.ActiveInHierarchy) ?? back);
        };
        var focus = layer.AddComponent<FocusOnShow>();
        // The buy buttons come first in row order and Back last, so the targets still include a
        // button when no buy button is shown.
        focus.targets = buttons.Cast<UiSelectable?>().Append(back).ToArray();
        layer.SetActive(false);
        return new Parts<UpgradeBox>(layer, back, box);
    }
}
