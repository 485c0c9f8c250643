using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The pause screen (resume, restart, menu) with its rules in the game's <see cref="PausePanel"/>.</summary>
public static class PauseScreen
{
    /// <summary>The pause screen's other ways: the screens a paused player may want.</summary>
    public sealed record More(UiButton Upgrades, UiButton Statistics, UiButton Settings, UiButton Controls, UiButton Achievements);

    /// <summary>The pause rules (on the HUD's pause button) and the screen's other ways.</summary>
    public sealed record Parts(PausePanel Panel, More More);

    public static Parts Build(SceneObject root, UiButton pauseButton)
    {
        var screen = Layer("PausePanel", root, new Color(0f, 0f, 0f, 0.6f));
        // On a card like the other screens, so nothing of the HUD reads through the title.
        var card = ScreenParts.Card(screen, "Card", new Vector2(760f, 470f), Texts.T("pause.title"), new Vector2(0f, -20f));
        var panel = pauseButton.Object.AddComponent<PausePanel>();
        panel.panel = screen;
        panel.pause_button = pauseButton;
        // The way back into the game on the left, the screens on the right.
        panel.resume_button = Button(card, "Resume", Texts.T("pause.resume"), "Pause", -170f, 105f, OkColor);
        panel.restart_button = Button(card, "Restart", Texts.T("pause.restart"), null, -170f, 20f, ButtonColor);
        panel.menu_button = Button(card, "Menu", Texts.T("pause.menu"), "Cancel", -170f, -65f, ButtonColor);
        var more = new More(
            Button(card, "Upgrades", Texts.T("upgrades.title"), null, 170f, 105f, ButtonColor),
            Button(card, "Statistics", Texts.T("stats.title"), null, 170f, 20f, ButtonColor),
            Button(card, "Settings", Texts.T("menu.settings"), null, 170f, -65f, ScreenParts.PlainColor),
            Button(card, "Controls", Texts.T("menu.controls"), null, 170f, -150f, ScreenParts.PlainColor),
            Button(card, "Achievements", Texts.T("menu.achievements"), null, -170f, -150f, ButtonColor));
        screen.AddComponent<FocusOnShow>().target = panel.resume_button;
        screen.SetActive(false);
        return new Parts(panel, more);
    }

    static UiButton Button(SceneObject screen, string name, string caption, string? binding, float x, float y, Color color) =>
        TextButton(screen, name, caption, binding, new Vector2(x, y), color, 300f, 70f);
}
