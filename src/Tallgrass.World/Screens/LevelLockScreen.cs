using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The unlock board, in the menu (the chosen level) and in a level (the next one): the lock, which level, the
/// price, pay and close. Built hidden; its words and focus follow <see cref="UnlockBoard"/>.
/// </summary>
public static class LevelLockScreen
{
    public sealed record Parts(SceneObject Board, UiButton Pay, UiButton Close, UnlockBoard Rules);

    public static Parts Build(SceneObject root, bool ahead, Action pay)
    {
        var layer = Layer("UnLockBoard", root, new Color(0f, 0f, 0f, 0.55f));
        var card = Card(layer, "Board", new Vector2(620f, 330f), "");
        Icon(card, "Lock", "lock", new Vector2(0.5f, 1f), 84f, new Vector2(0f, -22f), new Vector2(0.5f, 1f));
        // Before the board's rules, so it remembers what had the keys before the board took them.
        layer.AddComponent<FocusOnShow>().restore = true;
        var rules = layer.AddComponent<UnlockBoard>();
        rules.ahead = ahead;
        rules.title = Line(card, "Title", Texts.T("unlock.title"), 34f, TitleColor, new Vector2(0.5f, 1f), new Vector2(580f, 50f), new Vector2(0f, -112f), UiAlignment.MiddleCenter);
        rules.title.Bold = true;
        rules.price = Line(card, "Price", Texts.F("unlock.priceHint", LevelLocks.UnlockPrice), 22f, Muted,
            new Vector2(0.5f, 1f), new Vector2(580f, 64f), new Vector2(0f, -158f), UiAlignment.MiddleCenter);
        var buttons = Footer(card, 28f, 240f, new RowButton("Pay", Texts.F("unlock.pay", LevelLocks.UnlockPrice), OkColor, pay),
            new RowButton("Close", Texts.T("common.close"), PlainColor, () => layer.SetActive(false), "Cancel"));
        var (payButton, close) = (buttons["Pay"], buttons["Close"]);
        rules.pay = payButton;
        rules.close = close;
        // After paying, the board says what changed.
        payButton.OnClick.AddListener(rules.Refresh);
        layer.SetActive(false);
        return new Parts(layer, payButton, close, rules);
    }
}
