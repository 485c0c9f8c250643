/*
 * Checks how keys, pad and mouse share one choice among the buttons on a canvas. Most tests build
 * the same block of six buttons with Menu, feed the rig's source and run frames, then compare
 * UiInput's focus, the button states and the list of pressed numbers. UiInput is static, so the
 * focus is shared state and each test disposes its rig. The order of steps matters throughout,
 * because a key or pointer change is judged against what the frame before it saw.
 */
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
        // Column is i % 3 and row is i / 3, so i = 5 gives x 800, y 400 and the label L6. Tests
        // index buttons from 0, but the pressed list holds numbers from 1.
        for (int i = 0; i < 6; i++)
        {
            // A copy made inside the loop gives each listener its own number; capturing i would
            // make them all report 6.
            int n = i + 1;
            buttons[i] = rig.Button("L" + n, null, new Vector2(400 + i % 3 * 200, 500 - i / 3 * 100), new Vector2(120, 60));
            buttons[i].OnClick.AddListener(() => pressed.Add(n));
        }
        rig.Frame();
        return (rig, buttons, pressed);
    }

    /// <summary>
    /// The second frame lets the key go, so that tapping the same key again counts as a new press
    /// and not as a held one.
    /// </summary>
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
        // Menu hands the rig over undisposed, so the test takes ownership here.
        using var _ = rig;
        b[0].Binding = "Submit";                 // the death screen's revive
        rig.Src.MoveMouse(0f, 0f);
        rig.Frame();
        // The focus is set between two pointer readings, and the jump that follows must leave it
        // alone.
        UiInput.Focus(b[2]);
        rig.Src.MoveMouse(640f, 700f);            // a window's first report of where the pointer is
        rig.Frame();
        Assert.Equal(b[2], UiInput.Focused);
        Tap(rig, Key.Enter);
        // Enter goes to the focused button only; the first button, bound to Submit, must not fire
        // as well.
        Assert.Equal(new[] { 3 }, pressed);
        UiInput.Focus(null);
        Tap(rig, Key.Enter);                      // nothing chosen: the binding answers
        Assert.Equal(new[] { 3, 1 }, pressed);
        rig.Src.MoveMouse(600f, 650f);
        // The pointer was moved before this call, but the move is noticed in the frame after it,
        // so it still clears the new focus.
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
        // Left from the sixth button passes over the disabled fifth and lands on the fourth, which
        // Enter then presses.
        Tap(rig, Key.Left);
        Assert.Equal(b[3], UiInput.Focused);
        Tap(rig, Key.Enter);
        Assert.Equal(new[] { 4 }, pressed);

        rig.Src.SetPadButton(GamepadButton.DPadUp);
        rig.Frame();
        // Up has moved the focus from the fourth button to the first. Releasing it and pressing A
        // in one frame is enough for a click, with no release of A needed.
        rig.Src.SetPadButton(GamepadButton.DPadUp, false).SetPadButton(GamepadButton.A);
        rig.Frame();
        Assert.Equal(new[] { 4, 1 }, pressed);
    }

    [Fact]
    public void Rebound_directions_steer_and_move_the_highlight_and_keep_their_arrows()
    {
        var (rig, b, _) = Menu();
        using var _r = rig;
        var keys = Engine.Input.Input.Current!.Bindings;
        // An AZERTY player puts forward and left where W and A are printed on a QWERTY board.
        Assert.True(keys.Rebind(InputBindings.MoveForward, Key.Z));
        Assert.True(keys.Rebind(InputBindings.MoveLeft, Key.Q));
        Assert.True(keys.Rebind(InputBindings.MoveRight, Key.Right));   // its own arrow: not listed twice
        Assert.Equal(new[] { Key.Z, Key.Up }, keys.Get(InputBindings.MoveForward)!.Keys);
        Assert.Equal(new[] { Key.Right }, keys.Get(InputBindings.MoveRight)!.Keys);
        // Each row is a held key and the axes it should give. The replaced W, A and D read zero, S
        // was not rebound and still gives -1, and Up works beside the new Z.
        foreach (var (held, x, y) in new[] { (Key.Z, 0f, 1f), (Key.W, 0f, 0f), (Key.Up, 0f, 1f), (Key.Q, -1f, 0f), (Key.A, 0f, 0f), (Key.D, 0f, 0f), (Key.S, 0f, -1f) })
        {
            rig.Src.SetKey(held);
            rig.Frame();
            Assert.Equal(new Vector2(x, y), Engine.Input.Input.KeyboardAxes());
            rig.Src.SetKey(held, false);
            rig.Frame();
        }
        UiInput.Focus(b[4]);
        Tap(rig, Key.Q);
        Assert.Equal(b[3], UiInput.Focused);
        Tap(rig, Key.Z);
        Assert.Equal(b[0], UiInput.Focused);
        Tap(rig, Key.W);                          // the old key is free again
        // D tells whether the old key is really free, since a button lies to the right of the
        // first one.
        Tap(rig, Key.D);
        Assert.Equal(b[0], UiInput.Focused);
    }

    [Fact]
    public void A_held_direction_repeats_and_a_shown_joystick_turns_navigation_off()
    {
        var (rig, b, _) = Menu();
        using var _r = rig;
        rig.Src.SetLeftStick(1f, 0f);
        rig.Frame();                              // focus appears
        // The first frame put the focus on the first button; 24 frames at 1/60 s allow one repeat,
        // so it stands on the second and not yet on the third.
        rig.Frame(24);                            // 0.4 s: the first repeat
        Assert.Equal(b[1], UiInput.Focused);

        rig.Src.SetLeftStick(0f, 0f);
        // Showing the joystick drops the existing focus and keeps the arrows from bringing it back
        // until it is hidden.
        var pad = rig.Add<UiImage>("Joystick", null, Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100)).Object.AddComponent<UiJoystick>();
        rig.Frame();
        Assert.Null(UiInput.Focused);
        Tap(rig, Key.Right);
        Assert.Null(UiInput.Focused);
        pad.Hide();
        Tap(rig, Key.Right);
        Assert.NotNull(UiInput.Focused);
    }

    [Fact]
    public void One_widget_is_highlighted_at_a_time_the_keys_choice_while_they_are_in_use_else_the_mouse()
    {
        var (rig, b, pressed) = Menu();
        using var _ = rig;
        var overB5 = b[4].Rect.ScreenCenter;
        // The pointer arrives in two steps, so the second frame sees a real move and not just a
        // first reading. Both points lie on the 120 wide button.
        rig.Src.MoveMouse(overB5.X - 5f, overB5.Y);
        rig.Frame();
        rig.Src.MoveMouse(overB5.X, overB5.Y);
        rig.Frame();
        Assert.Same(b[4], UiInput.Highlighted);
        Assert.Equal(UiSelectionState.Highlighted, b[4].State);

        // With no focus yet, the first arrow press starts from the hovered button instead of the
        // top-left one.
        Tap(rig, Key.Up);                         // the keys take over where the mouse is
        Assert.Same(b[4], UiInput.Focused);
        Tap(rig, Key.Up);                         // and move on; the resting pointer loses the highlight
        Assert.Same(b[1], UiInput.Highlighted);
        Assert.Equal(UiSelectionState.Highlighted, b[1].State);
        Assert.Equal(UiSelectionState.Normal, b[4].State);
        // Hover and highlight are separate: the pointer still rests on this button although it no
        // longer looks chosen.
        Assert.True(b[4].IsHovered);

        rig.Src.MoveMouse(overB5.X + 3f, overB5.Y);   // a move of the mouse gives it back
        rig.Frame();
        Assert.Null(UiInput.Focused);
        Assert.Same(b[4], UiInput.Highlighted);
        Assert.Equal(UiSelectionState.Normal, b[1].State);

        // The first Right only puts the focus on the highlighted button, and the second moves it
        // to the sixth while the pointer stays on the fifth.
        Tap(rig, Key.Right);
        Tap(rig, Key.Right);
        Assert.Same(b[5], UiInput.Focused);
        rig.Src.SetMouseButton(MouseButton.Left);     // a click where the pointer already rests, elsewhere
        rig.Frame();
        rig.Src.SetMouseButton(MouseButton.Left, false);
        rig.Frame();
        // The click alone, without any pointer movement, ends the keys' turn and presses what lies
        // under the pointer.
        Assert.Null(UiInput.Focused);
        Assert.Equal(new[] { 5 }, pressed);
        Assert.Equal(new[] { UiSelectionState.Normal, UiSelectionState.Highlighted }, new[] { b[5].State, b[4].State });
    }

    /// <summary>
    /// Escape goes to a shown Pause button first and otherwise to the way back, while Backspace
    /// presses a Cancel button whether Pause is shown or not.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, false, "close")]
    [InlineData(Key.Backspace, false, "close")]   // the top-most Cancel button
    [InlineData(Key.Escape, true, "pause")]      // a button of the pause key's own is pressed, not both
    [InlineData(Key.Backspace, true, "close")]
    public void Esc_and_backspace_both_leave_a_dialog(Key key, bool pauseButtonShown, string expected)
    {
        using var rig = new UiRig();
        var pressed = new List<string>();
        var quit = rig.Button("Quit", null, new Vector2(640, 400), new Vector2(200, 60));
        quit.Binding = "Cancel";                  // a Cancel button that leaves a level: never Esc's way back
        quit.OnClick.AddListener(() => pressed.Add("quit"));
        var close = rig.Button("Close", null, new Vector2(640, 200), new Vector2(200, 60));
        close.Binding = "Cancel";
        // Quit and Close share the Cancel binding; this flag is what lets Escape choose Close.
        close.IsWayBack = true;
        close.OnClick.AddListener(() => pressed.Add("close"));
        var pause = rig.Button("Pause", null, new Vector2(1200, 650), new Vector2(60, 60));
        pause.Binding = "Pause";
        pause.OnClick.AddListener(() => pressed.Add("pause"));
        pause.Object.SetActive(pauseButtonShown);
        rig.Frame();
        Tap(rig, key);
        // Comparing the whole list also proves that one key press never reached two buttons.
        Assert.Equal(new[] { expected }, pressed);
    }
}
