using Tallgrass.Engine.Animation;
using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The win screens (a mission's and a quest's): the card pops up on real time, the reward counts up beside the
/// coin, then the ways on. Leaving while the numbers still run pays the reward first. Built hidden.
/// </summary>
public static class WinPanel
{
    public sealed record Parts(WinScreen Screen, UiButton Next, UiButton Restart, UiButton Menu, UiButton Upgrades, UiButton? Continue, UiButton Double);

    /// <summary>The appearance: the card grows in with a little overshoot; the count-up starts as it settles.</summary>
    static readonly AnimatorDefinition Appear = new AnimatorDefinition("WinScreen")
        .State("Idle", new Clip("Idle", 1f))
        .State("WinScreen", new Clip("WinScreen", 0.5f, loop: false)
            .Scale("Card", Curve.Linear((0f, 0.55f), (0.3f, 1.06f), (0.45f, 1f)))
            .Property("", "alpha", Curve.Linear((0f, 0f), (0.25f, 0.55f)))
            .Event(0.45f, nameof(WinScreen.AE_ShowMoney)))
        .DefaultState("Idle");

    public static Parts Build(SceneObject root, bool quest)
    {
        var layer = Layer(quest ? "QuestWinScreen" : "WinScreen", root, new Color(0f, 0f, 0f, 0.55f));
        var win = layer.AddComponent<WinScreen>();
        var card = Card(layer, "Card", new Vector2(820f, quest ? 380f : 480f), Texts.T(quest ? "win.questTitle" : "win.levelTitle"));
        card.Transform.Parent!.Object.Name = "Card";
        card.Name = "Face";

        Line(card, "Caption", Texts.T("common.reward"), 26f, Muted, new Vector2(0.5f, 1f), new Vector2(400f, 36f), new Vector2(0f, -86f), UiAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        var amount = Widget("Amount", card, new Vector2(0.5f, 1f), new Vector2(300f, 90f), new Vector2(40f, -126f), new Vector2(0.5f, 1f));
        Icon(amount, "Coin", "coin", new Vector2(0f, 0.5f), 80f, Vector2.Zero, new Vector2(0f, 0.5f));
        var money = Text(Widget("Money", amount, Vector2.Zero, Vector2.Zero), "0", 72f, GoldColor);
        money.Rect.Stretch(96f, 0f, 0f, 0f);
        money.Alignment = UiAlignment.MiddleLeft;
        money.Bold = true;
        money.Outline = true;
        win.money = money;

        if (!quest)
        {
            win.summary = Line(card, "Summary", "", 26f, Color.White, new Vector2(0.5f, 1f), new Vector2(760f, 36f), new Vector2(0f, -222f), UiAlignment.MiddleCenter, new Vector2(0.5f, 1f));
            win.next_goal = Line(card, "Next goal", "", 21f, Muted, new Vector2(0.5f, 1f), new Vector2(760f, 60f), new Vector2(0f, -262f), UiAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        }
        var dbl = TextButton(card, "Double", Texts.T("win.double"), null, new Vector2(0f, quest ? -52f : -110f), new Color(0.55f, 0.8f, 0.95f), 380f, 50f, 12f, 24f);
        dbl.Object.SetActive(false);
        win.double_button = dbl;
        // The second payment waits for the host to report the video watched.
        dbl.OnClick.AddListener(() => AdManager.instance?.VideoDouble());

        // Every way off the screen pays a running count first.
        var upgradesEntry = new RowButton("Upgrades", Texts.T("upgrades.title"), ButtonColor, win.Settle);
        var menuEntry = new RowButton("Menu", Texts.T("pause.menu"), PlainColor, () => { win.Settle(); MainConroller.Instance?.Menu(); });
        UiButton next, restart;
        UiButton? cont = null;
        ButtonRow f;
        if (quest)
        {
            // A quest ends mid-level: the way on is back to the hunt.
            f = Footer(card, 28f, 220f, new RowButton("Continue", Texts.T("win.continue"), OkColor, () =>
            {
                win.Settle();
                layer.SetActive(false);
                MainConroller.Instance?.Play(true);
            }), upgradesEntry, menuEntry);
            cont = f["Continue"];
            next = restart = cont;
        }
        else
        {
            f = Footer(card, 28f, 180f, new RowButton("Next", Texts.T("win.nextLevel"), OkColor, () => { win.Settle(); MainConroller.Instance?.NextLevel(); }),
                new RowButton("Restart", Texts.T("pause.restart"), ButtonColor, () => { win.Settle(); MainConroller.Instance?.Restart(); }), upgradesEntry, menuEntry);
            (next, restart) = (f["Next"], f["Restart"]);
            win.NextLevel = next.Object;
        }
        var (menu, upgrades) = (f["Menu"], f["Upgrades"]);

        var anim = layer.AddComponent<Animator>();
        anim.Definition = Appear;
        anim.UnscaledTime = true;
        win.anim = anim;
        layer.AddComponent<FocusOnShow>().targets = quest ? new UiSelectable?[] { cont } : new UiSelectable?[] { next, menu };
        layer.SetActive(false);
        return new Parts(win, next, restart, menu, upgrades, cont, dbl);
    }
}
