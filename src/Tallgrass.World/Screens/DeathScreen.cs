using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The death screen: revive (the player's), restart and menu (the controller's), built hidden.</summary>
public static class DeathScreen
{
    public sealed record Parts(SceneObject Screen, UiButton Revive, UiButton Restart, UiButton Menu, UiText Cause);

    public static Parts Build(SceneObject root)
    {
        var screen = Layer("DeadScreen", root, new Color(0.1f, 0f, 0f, 0.72f));
        Title(screen, Texts.T("death.title"), 60f, new Color(1f, 0.85f, 0.8f), new Vector2(0f, 120f));
        // What killed it, and what a revival gives: a few seconds in which nothing can hurt it. The note keeps clear
        // of the ring the chosen Revive button wears.
        var cause = Title(screen, Texts.F("death.by", Texts.T("animal.rhinoceros")), 28f, new Color(1f, 0.75f, 0.65f), new Vector2(0f, 82f), width: 600f);
        Title(screen, Texts.T("death.reviveNote"), 20f, new Color(0.95f, 0.9f, 0.85f), new Vector2(0f, 56f), width: 600f);
        // One column in the middle: clear of the stick on the left and the action buttons on the right at any window shape,
        // and short enough to stay in a 720-pixel window at the largest interface size.
        var revive = TextButton(screen, "Revive", Texts.T("death.revive"), "Submit", new Vector2(0f, -2f), OkColor, width: 280f, height: 64f);
        var restart = TextButton(screen, "Restart", Texts.T("pause.restart"), null, new Vector2(0f, -70f), ButtonColor, width: 280f, height: 64f);
        var menu = TextButton(screen, "Menu", Texts.T("pause.menu"), "Cancel", new Vector2(0f, -138f), ButtonColor, width: 280f, height: 64f);
        screen.SetActive(false);
        return new Parts(screen, revive, restart, menu, cause);
    }
}
