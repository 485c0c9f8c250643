using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// Pausing from the HUD: the pause button (Esc) stops the game and shows the panel; resume hides it and plays
/// on; restart and menu leave through the controller. Never over the death screen, whose own buttons are the way on.
/// </summary>
public sealed class PausePanel : Component
{
    public MainConroller? controller;
    public SceneObject? panel;
    public UiButton? pause_button, resume_button, restart_button, menu_button;

    protected override void OnCreate()
    {
        pause_button?.OnClick.AddListener(Pause);
        resume_button?.OnClick.AddListener(Resume);
        restart_button?.OnClick.AddListener(Restart);
        menu_button?.OnClick.AddListener(Menu);
    }

    // Starts unfocused: a window that never had the focus (a bare X server without a window manager) never pauses.
    bool focused;

    protected override void OnUpdate()
    {
        // Behind another window the game stops, as the player would have paused it (never for the bot).
        bool now = Tallgrass.Engine.Input.Input.WindowFocused;
        if (now == focused) return;
        focused = now;
        if (now || Launch.Bot || !GameSettings.Current.Get(GameSettings.PauseUnfocused) || Time.TimeScale == 0f) return;
        Pause();
        if (Time.TimeScale == 0f) Log.Info("the window lost the focus: paused");
    }

    public void Pause()
    {
        var mc = controller;
        if (mc == null || mc.dead_screen is { ActiveSelf: true } || Time.TimeScale == 0f) return;
        mc.Pause();
        panel?.SetActive(true);
        pause_button?.Object.SetActive(false);
    }

    public void Resume()
    {
        panel?.SetActive(false);
        pause_button?.Object.SetActive(true);
        controller?.Play(true);
    }

    void Restart() => controller?.Restart();

    void Menu() => controller?.Menu();
}
