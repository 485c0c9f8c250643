using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The pause screen (resume, restart, menu) with its rules in the game's <see cref="PausePanel"/>.</summary>
public static class PauseScreen
{
    public static PausePanel Build(SceneObject root, UiButton pauseButton)
    {
        var screen = Layer("PausePanel", root, new Color(0f, 0f, 0f, 0.6f));
        Title(screen, "Paused", 60f, Color.White, new Vector2(0f, 170f), 600f);
        var panel = pauseButton.Object.AddComponent<PausePanel>();
        panel.panel = screen;
        panel.pause_button = pauseButton;
        panel.resume_button = TextButton(screen, "Resume", "Resume", "Pause", new Vector2(0f, 40f), OkColor);
        panel.restart_button = TextButton(screen, "Restart", "Restart", null, new Vector2(0f, -70f), ButtonColor);
        panel.menu_button = TextButton(screen, "Menu", "Menu", "Cancel", new Vector2(0f, -180f), ButtonColor);
        screen.SetActive(false);
        return panel;
    }
}
