/*
 * Checks that the on-screen joystick, the keys and the left stick all feed the same Horizontal and
 * Vertical axes, and how they combine. Build makes a UiRig with one joystick and runs a frame so
 * that its layout is known before a pointer presses it. Each test then sets devices on rig.Src,
 * runs a frame and compares the axes. A joystick also acts as a switch: while one in the running
 * scene is hidden, no device moves the axes.
 */
using System.Numerics;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Tests.Ui;
using Tallgrass.Engine.Ui;
using InputSystem = Tallgrass.Engine.Input.Input;

namespace Tallgrass.Engine.Tests.InputLayer;

public class JoystickTests
{
    // A 200×200 pad whose centre is at window pixel (200, 520); full deflection at 100 px.
    static readonly Vector2 Centre = new(200, 520);

    static (UiRig rig, UiJoystick stick) Build()
    {
        var rig = new UiRig();
        // The anchor is the bottom left corner and canvas y runs up, so position (200, 200) is
        // window pixel (200, 720 - 200) once the pivot below is set to the middle.
        var img = rig.Add<UiImage>("Joystick", null, Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200));
        img.Rect.Pivot = new Vector2(0.5f);
        var stick = img.Object.AddComponent<UiJoystick>();
        stick.Handle = rig.Add<UiImage>("Knob", img.Transform, new Vector2(0.5f), new Vector2(60, 60)).Rect;
        rig.Frame();
        return (rig, stick);
    }

    static Vector2 Axes() => new(InputSystem.GetAxis("Horizontal"), InputSystem.GetAxis("Vertical"));

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(-50f, 0f, -0.5f, 0f)]
    [InlineData(0f, -100f, 0f, 1f)]         // window y down: dragging up pushes forward
    [InlineData(0f, 300f, 0f, -1f)]          // past the rim: clamped
    [InlineData(100f, -100f, 0.7071f, 0.7071f)]
    [InlineData(2f, 2f, 0f, 0f)]             // inside the dead zone
    public void Dragging_the_pad_sets_the_axes(float dx, float dy, float x, float y)
    {
        var (rig, stick) = Build();
        using var _ = rig;
        // The press has to land on the pad in a frame of its own to start the drag; the later move
        // may then leave the pad, as the 300 px case does.
        rig.Src.MoveMouse(Centre.X, Centre.Y).SetMouseButton(MouseButton.Left);
        rig.Frame();
        rig.Src.MoveMouse(Centre.X + dx, Centre.Y + dy);
        rig.Frame();
        // The offset is divided by 100 px, its y is turned round, and its length is held to 1:
        // (100, -100) has length 1.41 and becomes (0.71, 0.71). An offset of (2, 2) is under 3 px
        // and reads as zero.
        Near(new Vector2(x, y), stick.Axes);
        Near(new Vector2(x, y), Axes());
        Assert.True(UiInput.PointerOverUi);
        // The knob shows the deflection.
        Near(new Vector2(x, y) * 100f, stick.Handle!.AnchoredPosition);

        rig.Src.SetMouseButton(MouseButton.Left, false);
        rig.Frame();
        Assert.Equal(Vector2.Zero, Axes());
    }

    [Fact]
    public void A_finger_drives_the_pad_while_the_mouse_presses_a_button()
    {
        var (rig, stick) = Build();
        using var _ = rig;
        int jumps = 0;
        rig.Button("Jump", null, new Vector2(1100, 100), new Vector2(100, 100)).OnClick.AddListener(() => jumps++);
        rig.Frame();
        // The finger takes the pad first and is then dragged 100 px left, while the mouse clicks
        // at window y 620, which is canvas y 100. Each pointer keeps its own target, so the click
        // does not end the drag.
        rig.Src.Touch(0, Centre.X, Centre.Y);
        rig.Frame();
        rig.Src.Touch(0, Centre.X - 100, Centre.Y);
        rig.Src.MoveMouse(1100, 620).SetMouseButton(MouseButton.Left);
        rig.Frame();
        rig.Src.SetMouseButton(MouseButton.Left, false);
        rig.Frame();
        Assert.Equal(1, jumps);
        Near(new Vector2(-1, 0), stick.Axes);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S, Key.Left }, -1f, -1f)]
    [InlineData(new[] { Key.W, Key.D }, 1f, 1f)]
    [InlineData(new[] { Key.Up, Key.Right }, 1f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.A, Key.Right, Key.W }, 0f, 1f)]
    public void Keys_move_the_same_axes(Key[] keys, float x, float y)
    {
        // The joystick is shown but not touched here, so it adds nothing. Opposite keys cancel
        // even across the two key sets (A with Right), and a key diagonal stays (1, 1) and is not
        // shortened to length 1 as on the pad.
        var (rig, _) = Build();
        using var __ = rig;
        foreach (var k in keys) rig.Src.SetKey(k);
        rig.Frame();
        Assert.Equal(new Vector2(x, y), Axes());
        Assert.Equal(new Vector2(x, y), InputSystem.MoveAxes());
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.375f, 0f)]       // dead zone 0.2 taken off and rescaled
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(3f, -4f, 1f, -1f)]             // out of range: each axis clamped
    [InlineData(1f, 1f, 1f, 1f)]               // a full diagonal reads like W+D
    [InlineData(float.NaN, 1f, 0f, 1f)]
    public void The_left_stick_moves_the_same_axes(float sx, float sy, float x, float y)
    {
        using var rig = new UiRig();
        // The dead zone is rescaled, so 0.5 becomes (0.5 - 0.2) / (1 - 0.2) = 0.375. NaN on one
        // axis counts as 0 and leaves the other axis working.
        rig.Src.SetLeftStick(sx, sy);
        rig.Frame();
        var a = Axes();
        Near(new Vector2(x, y), a);
        Assert.InRange(a.X, -1f, 1f);
        Assert.InRange(a.Y, -1f, 1f);
    }

    [Fact]
    public void The_largest_deflection_wins_on_each_axis()
    {
        var (rig, _) = Build();
        using var __ = rig;
        rig.Src.SetLeftStick(-0.6f, 0f);     // after the dead zone: x -0.5
        rig.Src.SetKey(Key.W);
        rig.Src.MoveMouse(Centre.X, Centre.Y).SetMouseButton(MouseButton.Left);
        rig.Frame();
        rig.Src.MoveMouse(Centre.X + 30, Centre.Y + 80);   // pad: x 0.3, y -0.8
        rig.Frame();
        // For x the stick's -0.5 beats the pad's 0.3, and for y the key's 1 beats the pad's -0.8.
        // Adding them up would give -0.2 and 0.2.
        Near(new Vector2(-0.5f, 1f), Axes());
    }

    [Fact]
    public void A_hidden_joystick_reports_zero_and_stops_every_device_from_moving()
    {
        var (rig, stick) = Build();
        using var _ = rig;
        rig.Src.MoveMouse(Centre.X, Centre.Y).SetMouseButton(MouseButton.Left);
        rig.Frame();
        rig.Src.MoveMouse(Centre.X + 100, Centre.Y);
        // Key and stick both push forward while the pad is dragged, so the zeros after Hide show
        // that every one of them is held back.
        rig.Src.SetKey(Key.W).SetLeftStick(0f, 1f);
        rig.Frame();
        Assert.Equal(1f, InputSystem.GetAxis("Horizontal"));

        stick.Hide();
        // Read with no frame in between: hiding takes effect at once and does not wait for the
        // next input update.
        Assert.Equal(Vector2.Zero, stick.Axes);
        Assert.Equal(Vector2.Zero, Axes());
        rig.Frame();
        Assert.Equal(Vector2.Zero, Axes());

        stick.Show();
        rig.Frame();
        // The mouse button is still down over the old spot, but a drag needs a new press.
        Assert.False(stick.IsDragging);            // the old drag is gone
        Assert.Equal(new Vector2(0, 1), Axes());   // keys and stick are back
    }

    [Fact]
    public void A_stick_that_starts_hidden_holds_still_and_one_in_a_scene_not_yet_running_does_not()
    {
        using var rig = new UiRig();
        var other = new Scene("next");
        other.Build(_ => new SceneObject("Joystick").AddComponent<UiJoystick>());
        rig.Src.SetKey(Key.W);
        rig.Frame();
        Assert.Equal(1f, InputSystem.GetAxis("Vertical"));      // the built scene is not running yet

        // Created inactive, so it has never been shown, yet it already holds the axes still.
        var hidden = new SceneObject("Joystick", rig.Root, active: false);
        hidden.AddComponent<UiImage>();
        var stick = hidden.AddComponent<UiJoystick>();
        rig.Frame();
        Assert.Equal(0f, InputSystem.GetAxis("Vertical"));
        stick.Show();
        rig.Frame();
        Assert.Equal(1f, InputSystem.GetAxis("Vertical"));
        // Destroying the joystick must leave the keys working, again without waiting for a frame.
        SceneObject.DestroyNow(hidden);
        Assert.Equal(1f, InputSystem.GetAxis("Vertical"));
    }
}
