using System.Numerics;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Tests.Ui;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Engine.Tests.InputLayer;

public class NavigationTests
{
    // A 3×2 block of level buttons (canvas units, y up): row 1 at y 500, row 2 at y 400.
    static (UiRig rig, UiButton[] buttons, List<int> pressed) Menu()
    {
        var rig = new UiRig();
        var pressed = new List<int>();
        var buttons = new UiButton[6];
        for (int i = 0; i < 6; i++)
        {
            int n = i + 1;
            buttons[i] = rig.Button("L" + n, null, new Vector2(400 + i % 3 * 200, 500 - i / 3 * 100), new Vector2(120, 60));
            buttons[i].OnClick.AddListener(() => pressed.Add(n));
        }
        rig.Frame();
        return (rig, buttons, pressed);
    }

    static void Tap(UiRig rig, Key k)
    {
        rig.Src.SetKey(k);
        rig.Frame();
        rig.Src.SetKey(k, false);
        rig.Frame();
    }

    [Fact]
    public void Enter_presses_the_chosen_button_even_when_another_carries_submit_and_a_first_pointer_reading_keeps_the_focus()
    {
        var (rig, b, pressed) = Menu();
        using var _ = rig;
        b[0].Binding = "Submit";                 // the death screen's revive
        rig.Src.MoveMouse(0f, 0f);
        rig.Frame();
        UiInput.Focus(b[2]);
        rig.Src.MoveMouse(640f, 700f);            // a window's first report of where the pointer is
        rig.Frame();
        Assert.Equal(b[2], UiInput.Focused);
        Tap(rig, Key.Enter);
        Assert.Equal(new[] { 3 }, pressed);
        UiInput.Focus(null);
        Tap(rig, Key.Enter);                      // nothing chosen: the binding answers
        Assert.Equal(new[] { 3, 1 }, pressed);
        rig.Src.MoveMouse(600f, 650f);
        UiInput.Focus(b[4]);
        rig.Frame();
        Assert.Null(UiInput.Focused);             // the hand on the mouse takes over
    }

    [Fact]
    public void Arrows_move_a_focus_between_buttons_and_enter_presses_it()
    {
        var (rig, b, pressed) = Menu();
        using var _ = rig;
        Assert.Null(UiInput.Focused);
        Tap(rig, Key.Down);                       // first press only shows the focus: top-left
        Assert.Equal(b[0], UiInput.Focused);
        Assert.Equal(UiSelectionState.Highlighted, b[0].State);
        Tap(rig, Key.Right);
        Tap(rig, Key.Right);
        Tap(rig, Key.Right);                      // nothing further right: stays
        Assert.Equal(b[2], UiInput.Focused);
        Tap(rig, Key.Down);
        Assert.Equal(b[5], UiInput.Focused);
        b[4].Interactable = false;                // greyed-out buttons are skipped
        rig.Frame();
        Tap(rig, Key.Left);
        Assert.Equal(b[3], UiInput.Focused);
        Tap(rig, Key.Enter);
        Assert.Equal(new[] { 4 }, pressed);

        rig.Src.SetPadButton(GamepadButton.DPadUp);
        rig.Frame();
        rig.Src.SetPadButton(GamepadButton.DPadUp, false).SetPadButton(GamepadButton.A);
        rig.Frame();
        Assert.Equal(new[] { 4, 1 }, pressed);
    }

    [Fact]
    public void A_held_direction_repeats_and_a_shown_joystick_turns_navigation_off()
    {
        var (rig, b, _) = Menu();
        using var _r = rig;
        rig.Src.SetLeftStick(1f, 0f);
        rig.Frame();                              // focus appears
        rig.Frame(24);                            // 0.4 s: the first repeat
        Assert.Equal(b[1], UiInput.Focused);

        rig.Src.SetLeftStick(0f, 0f);
        var pad = rig.Add<UiImage>("Joystick", null, Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100)).Object.AddComponent<UiJoystick>();
        rig.Frame();
        Assert.Null(UiInput.Focused);
        Tap(rig, Key.Right);
        Assert.Null(UiInput.Focused);
        pad.Hide();
        Tap(rig, Key.Right);
        Assert.NotNull(UiInput.Focused);
    }
}
