/*
 * Checks the key prompts and the touch controls on a small HUD built in code. The constructor
 * installs scripted input, registers a "hud" scene whose builder fills the fields, and loads it,
 * so the widgets exist before a test body starts. Tests then change input, bindings, settings or
 * what the game shows, run a frame and read the prompts through Shown. Prompts and touch controls
 * take turns: the device used last decides which of them is seen.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class HudPromptTests : GameTest
{
    readonly ScriptedInput keys = new();
    /// <summary>
    /// These fields are set by the scene builder while the scene loads; the null! only quiets the
    /// compiler until then.
    /// </summary>
    UiJoystick stickWidget = null!;
    UiButton attack = null!, eat = null!;
    TouchControls touch = null!;
    ActionPrompts prompts = null!;

    public HudPromptTests()
    {
        Input.Install(rt, keys);
        // Registering only stores the builder. It runs when the scene is loaded below, after the
        // scripted input is in place.
        rt.Scenes.Register("hud", _ =>
        {
            var root = new SceneObject("HUD");
            root.AddComponent<Canvas>();
            root.GetComponent<UiRect>()!.Stretch();
            stickWidget = Widget<UiJoystick>(root, "Joystick", Vector2.Zero, new Vector2(40, 40));
            attack = Widget<UiButton>(root, "Attack", new Vector2(1, 0), new Vector2(-40, 40));
            attack.Binding = "Attack";
            eat = Widget<UiButton>(root, "Eat", new Vector2(1, 0), new Vector2(-40, 240));
            eat.Binding = "Eat";
            eat.Object.SetActive(false); // nothing to eat in reach
            touch = root.AddComponent<TouchControls>();
            touch.Add(stickWidget);
            touch.Add(attack);
            touch.Add(eat);
            var panel = new SceneObject("Prompts", root.Transform);
            panel.AddComponent<UiRect>().Stretch();
            prompts = panel.AddComponent<ActionPrompts>();
            // The prompts need the touch controls to know when to step aside: while those are
            // drawn, no prompt is visible.
            prompts.touch = touch;
            prompts.Add(attack, null, "Attack");
            prompts.Add(eat, null, "Eat");
        });
        rt.Scenes.Load("hud");
        Step(2);
    }

    /// <summary>
    /// Makes a 150 by 150 child of the HUD with its rect and image in place before the widget
    /// itself is added. For the stick, anchored at zero with an offset of 40, the mouse position
    /// (100, 620) used below lies on it.
    /// </summary>
    static T Widget<T>(SceneObject root, string name, Vector2 anchor, Vector2 pos) where T : Component, new()
    {
        var o = new SceneObject(name, root.Transform);
        o.AddComponent<UiRect>().Place(anchor, new Vector2(150, 150), pos, anchor);
        o.AddComponent<UiImage>();
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Joins key and caption, as in "J Attack", so one comparison covers the keys, the captions and
    /// their order.
    /// </summary>
    string[] Shown() => prompts.Visible.Select(v => $"{v.Key} {v.Caption}").ToArray();

    [Fact]
    public void The_move_line_is_made_once_and_again_when_the_settings_change()
    {
        prompts.AddMoveLine();
        Step();
        var line = prompts.Object.GetComponentsInChildren<UiText>(true).Single(t => t.Text.Contains("W A S D"));
        Assert.Contains("Right mouse", line.Text);
        var made = line.Text;
        Step(3);
        // Same compares references, so a line rebuilt each frame with equal text would fail.
        Assert.Same(made, line.Text);

        GameSettings.MouseLook.Value = true;
        GameSettings.NotifyChanged();
        Step();
        Assert.StartsWith("W A S D: move · Mouse: look", line.Text);
        // The setting is static, so it is put back and announced again for whatever runs next.
        GameSettings.MouseLook.Value = false;
        GameSettings.NotifyChanged();
    }

    [Fact]
    public void A_row_that_cannot_act_is_not_prompted()
    {
        bool inReach = false;
        // The condition is asked again as frames run, so changing the captured variable is enough
        // to bring the prompt back.
        prompts.OnlyWhen("Attack", () => inReach);
        Step();
        Assert.Empty(Shown());
        inReach = true;
        Step();
        Assert.Equal(new[] { "J Attack" }, Shown());
    }

    [Fact]
    public void Prompts_follow_the_device_used_last_and_switch_back_at_once()
    {
        Assert.False(touch.Drawn);
        Assert.Equal(new[] { "J Attack" }, Shown()); // nothing to eat: no eat prompt

        keys.GamepadPresent = true;
        keys.SetPadButton(GamepadButton.X);
        Step(1);
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        Assert.Equal(new[] { "X Attack" }, Shown());
        keys.SetPadButton(GamepadButton.X, false);
        // Five frames without input change nothing: the pad stays the last device until another
        // one is used.
        Step(5);
        Assert.Equal(new[] { "X Attack" }, Shown()); // a pad merely plugged in keeps nothing stale either way

        keys.SetKey(Key.W);
        Step(1);
        Assert.Equal(new[] { "J Attack" }, Shown());

        eat.Object.SetActive(true); // food in reach: the game shows the button, the prompt follows
        Step(1);
        Assert.Equal(new[] { "J Attack", "E Eat" }, Shown());
    }

    [Fact]
    public void Prompts_read_the_live_bindings()
    {
        // The new key replaces J in the prompt after one frame, without adding the prompt again.
        Input.Current!.Bindings.Set("Attack", [Key.K], [GamepadButton.RightBumper], MouseButton.Left);
        Step(1);
        Assert.Equal(new[] { "K Attack" }, Shown());
    }

    [Fact]
    public void The_touch_controls_are_drawn_while_the_mouse_or_a_finger_uses_them_and_fade_when_keys_come_back()
    {
        // Eat is left out because it is inactive at this point.
        var groups = new UiSelectable[] { stickWidget, attack }.Select(c => c.GetComponent<UiGroup>()!).ToArray();
        Assert.All(groups, g => Assert.Equal(0f, g.Alpha));
        Assert.True(stickWidget.Shown, "not drawn is not hidden: the game's shown state stands");

        keys.MoveMouse(600, 300); // the mouse over the landscape: still keys' prompts
        Step(2);
        Assert.False(touch.Drawn);
        keys.MoveMouse(100, 620); // over the stick
        Step(2);
        Assert.True(touch.Drawn);
        Assert.Empty(Shown());
        // Drawn switches at once but the alpha follows over time; half a second is enough for it
        // to reach 1.
        Seconds(0.5f);
        Assert.All(groups, g => Assert.Equal(1f, g.Alpha));

        keys.SetKey(Key.Space);
        Step(1);
        Assert.False(touch.Drawn);
        Assert.Equal(new[] { "J Attack" }, Shown());
        keys.SetKey(Key.Space, false);

        // A finger brings the controls back just as the mouse over the stick did.
        keys.Touch(1, 1100, 600);
        Step(1);
        Assert.True(touch.Drawn);
        keys.Release(1);
    }

    [Fact]
    public void Drawing_them_never_shows_what_the_game_hid_and_the_setting_keeps_them_drawn()
    {
        keys.MoveMouse(100, 620);
        Step(2);
        Assert.True(touch.Drawn);
        stickWidget.Hide(); // asleep, dead, paused
        // The controls are still in their drawn state, yet the hidden stick must stay inactive and
        // give no movement.
        Step(2);
        Assert.False(stickWidget.Object.ActiveSelf);
        Assert.Equal(Vector2.Zero, Input.MoveAxes());

        GameSettings.AlwaysShowTouchControls.Value = true;
        // A key press would normally fade the controls and bring the prompts back. With the
        // setting on, neither happens.
        keys.SetKey(Key.J);
        Step(1);
        Assert.True(touch.Drawn);
        Assert.Empty(Shown());
    }
}
