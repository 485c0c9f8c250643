using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// What the menu offers only where the host can serve it: the gold bonus beside the gold (a video for the bigger
/// bonus) and the host's own pages down the left side. The desktop host serves none of them, so none shows there.
/// </summary>
public static class HostOffersScreen
{
    public static readonly Color VideoColor = new(0.55f, 0.8f, 0.95f);
    const float SideWidth = 116f, SideHeight = 44f;

    public sealed record Parts(UiButton Opener, SceneObject Panel, UIVideo Bonus, UiToggle Toggle, UiText ClaimText,
        UiButton MoreGame, UiButton KeFu, UiButton YinSI);

    public static Parts Build(SceneObject root, SceneObject menu, AdManager ads)
    {
        var opener = TextButton(menu, "Gold bonus", Texts.T("bonus.title"), null, Vector2.Zero, VideoColor, 160f, 56f, 12f, 24f);
        opener.Rect.Place(new Vector2(1f, 1f), new Vector2(160f, 56f), new Vector2(-252f, -28f), new Vector2(1f, 1f));

        var panel = Layer("VideoToggllePanel", root, new Color(0f, 0f, 0f, 0.6f), active: true);
        var card = Card(panel, "Board", new Vector2(620f, 330f), Texts.T("bonus.title"));
        Line(card, "Offer", Texts.T("bonus.offer"), 24f, Muted,
            new Vector2(0.5f, 1f), new Vector2(580f, 40f), new Vector2(0f, -84f), UiAlignment.MiddleCenter);
        var toggle = Toggle(card, Texts.T("bonus.watch"), new Vector2(0f, 6f));
        var foot = Footer(card, 28f, 240f, new RowButton("Claim", "", OkColor),
            new RowButton("Later", Texts.T("quest.later"), PlainColor, () => panel.SetActive(false), "Cancel"));
        var claimText = foot.Caption("Claim");
        // The claim says what it will do: the toggle starts on, the bigger bonus being the one worth a video.
        toggle.OnValueChanged.AddListener(on => claimText.Text = ClaimCaption(on));
        toggle.IsOn = true;
        claimText.Text = ClaimCaption(true);
        var bonus = panel.AddComponent<UIVideo>();
        bonus.togglel = toggle;
        bonus.button = foot["Claim"];
        opener.OnClick.AddListener(() => panel.SetActive(true));
        var focus = panel.AddComponent<FocusOnShow>();
        focus.targets = [.. foot.Buttons];
        focus.restore = true;
        panel.SetActive(false);
        opener.Object.SetActive(false);
        ShownWhile(menu, opener.Object, () => UIVideo.Offered);

        // The host's pages, bottom left beside the grid; a host without one shows no button for it.
        var pages = SideColumn(menu, "Host pages", left: true, new RowButton("MoreGame", Texts.T("host.moreGames"), PlainColor, ads.MoreGame),
            new RowButton("KeFu", Texts.T("menu.support"), PlainColor, ads.KeFu), new RowButton("YinSI", Texts.T("menu.privacy"), PlainColor, ads.YinSI));
        // Each button is named after the host's call it makes.
        foreach (var b in pages.Buttons) b.Object.SetActive(AndroidTool.single.Offers(b.Object.Name));
        ads.MoreGameButton = pages["MoreGame"].Object;
        return new Parts(opener, panel, bonus, toggle, claimText, pages["MoreGame"], pages["KeFu"], pages["YinSI"]);
    }

    static string ClaimCaption(bool video) => Texts.T(video ? "bonus.claimVideo" : "bonus.claim");

    /// <summary>Keeps <paramref name="target"/> shown only while <paramref name="rule"/> holds.</summary>
    public static void ShownWhile(SceneObject holder, SceneObject target, Func<bool> rule)
    {
        var s = holder.AddComponent<Tallgrass.Game.ShownWhile>();
        s.target = target;
        s.rule = rule;
    }

    /// <summary>Small buttons stacked in the strip beside the level grid, their foot level with the grid's.</summary>
    public static ButtonRow SideColumn(SceneObject menu, string name, bool left, params RowButton[] buttons)
    {
        const float gap = 10f;
        float height = buttons.Length * SideHeight + (buttons.Length - 1) * gap;
        var anchor = new Vector2(left ? 0f : 1f, 0f);
        var column = Widget(name, menu, anchor, new Vector2(SideWidth, height), new Vector2(left ? 13f : -13f, 138f), anchor);
        var list = new UiButton[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var e = buttons[i];
            var b = TextButton(column, e.Name, e.Caption, e.Binding, Vector2.Zero, e.Color, SideWidth, SideHeight, 10f, e.FontSize ?? 20f);
            b.Rect.Place(new Vector2(0.5f, 1f), new Vector2(SideWidth, SideHeight), new Vector2(0f, -i * (SideHeight + gap)), new Vector2(0.5f, 1f));
            if (e.OnClick != null) b.OnClick.AddListener(e.OnClick);
            list[i] = b;
        }
        return new ButtonRow(column, list);
    }

    // A switch with its words: the whole row flips it, the box shows a tick while it is on.
    static UiToggle Toggle(SceneObject card, string caption, Vector2 pos)
    {
        var row = Widget("Toggle", card, new Vector2(0.5f, 0.5f), new Vector2(420f, 52f), pos);
        var back = Panel(row, new Color(1f, 1f, 1f, 0.06f), 10f, raycast: true);
        var box = Widget("Box", row, new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(10f, 0f), new Vector2(0f, 0.5f));
        Panel(box, ButtonColor, 8f);
        var tick = Label(box, "✓", 30f, Ink);
        tick.Bold = true;
        Line(row, "Caption", caption, 23f, Color.White, new Vector2(0f, 0.5f), new Vector2(360f, 40f), new Vector2(58f, 0f));
        var t = row.AddComponent<UiToggle>();
        t.TargetGraphic = back;
        t.Graphic = tick;
        return t;
    }
}
