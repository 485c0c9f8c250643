/*
 * Exercises hit testing, clicks, touches, the split between interface and game input, tints,
 * listeners, toggles and sliders. Input is scripted: a test changes rig.Src and then runs a frame,
 * which is when widgets react to it. Many tests start from Stack, three concentric buttons that
 * write their names to a log, so the log shows which of them took a click; the caller owns the
 * returned rig and must dispose it. Widgets are placed in canvas units with y up but pressed in
 * window pixels with y down; at the default 1280×720, window y is 720 minus canvas y.
 */
using System.Numerics;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using InputSystem = Tallgrass.Engine.Input.Input;

namespace Tallgrass.Engine.Tests.Ui;

public class PointerTests
{
    static readonly Vector2 Spot = new(200, 520); // window pixels: canvas (200, 200) at 1280×720

    // Three buttons stacked on the same spot, in drawing order bottom, middle, top.
    static (UiRig rig, UiButton bottom, UiButton middle, UiButton top, List<string> log) Stack()
    {
        var rig = new UiRig();
        var log = new List<string>();
        // Half-sizes of 50, 40 and 30 leave a ring of each lower button uncovered: 45 pixels left
        // or right of the centre only the bottom one is under the pointer, at 25 all three are.
        var bottom = rig.Button("bottom", null, new Vector2(200, 200), new Vector2(100, 100));
        var middle = rig.Button("middle", null, new Vector2(200, 200), new Vector2(80, 80));
        var top = rig.Button("top", null, new Vector2(200, 200), new Vector2(60, 60));
        bottom.OnClick.AddListener(() => log.Add("bottom"));
        middle.OnClick.AddListener(() => log.Add("middle"));
        top.OnClick.AddListener(() => log.Add("top"));
        rig.Frame();
        return (rig, bottom, middle, top, log);
    }

    [Fact]
    public void A_click_goes_to_the_top_most_widget_only()
    {
        var (rig, _, _, top, log) = Stack();
        using var _r = rig;
        Assert.Equal(top, UiSystem.HitTest(Spot).Widget);
        rig.Click(Spot);
        // A single entry shows that the click was not passed on to the two buttons beneath.
        Assert.Equal(new[] { "top" }, log);
    }

    [Theory]
    [InlineData("non-interactable")]
    [InlineData("inactive")]
    [InlineData("picture hidden")]
    public void Non_interactable_and_hidden_widgets_are_passed_over(string how)
    {
        var (rig, _, middle, top, log) = Stack();
        using var _r = rig;
        // The top button is taken out in three ways: refusing interaction, having its object
        // inactive, or staying active with only its picture disabled. In each case the press has
        // to fall through to the middle one.
        switch (how)
        {
            case "non-interactable": top.Interactable = false; break;
            case "inactive": top.Object.SetActive(false); break;
            case "picture hidden": top.GetComponent<UiImage>()!.Enabled = false; break;
        }
        rig.Frame();
        rig.Click(Spot);
        Assert.Equal(new[] { "middle" }, log);
        Assert.Equal(middle, UiSystem.HitTest(Spot).Widget);
    }

    [Fact]
    public void A_higher_canvas_wins_over_a_lower_one_and_a_panel_blocks_what_is_under_it()
    {
        var (rig, _, _, _, log) = Stack();
        using var _r = rig;
        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 5;
        var panel = new SceneObject("panel", overlay.Transform).AddComponent<UiImage>();
        panel.Rect.Stretch();
        rig.Frame();

        // The panel covers the window on the canvas with the higher sort order. It has no button,
        // so it swallows the press without any click, and the hit test still reports that the
        // pointer is over the interface.
        rig.Click(Spot);
        Assert.Empty(log);
        Assert.True(UiSystem.HitTest(Spot).OverUi);

        // A panel that lets presses through, and a picture that is no press target, block nothing.
        panel.Object.AddComponent<UiGroup>().BlocksRaycasts = false;
        rig.Frame();
        rig.Click(Spot);
        // Each switch is tried alone: blocking is turned back on as RaycastTarget goes off, so the
        // second "top" in the log can only be due to RaycastTarget.
        panel.RaycastTarget = false;
        panel.GetComponent<UiGroup>()!.BlocksRaycasts = true;
        rig.Frame();
        rig.Click(Spot);
        Assert.Equal(new[] { "top", "top" }, log);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_widget()
    {
        var (rig, bottom, _, _, log) = Stack();
        using var _r = rig;
        // The press lands on the top button and the release on empty space. A frame after each
        // step keeps press, move and release apart.
        rig.Src.MoveMouse(Spot.X, Spot.Y).SetMouseButton(MouseButton.Left);
        rig.Frame();
        rig.Src.MoveMouse(900, 100);
        rig.Frame();
        rig.Src.SetMouseButton(MouseButton.Left, false);
        rig.Frame();
        Assert.Empty(log);

        // Touch: press and release with a finger.
        rig.Src.Touch(3, Spot.X - 45, Spot.Y);
        rig.Frame();
        // The finger is 45 left of the centre, within the bottom button's half-width of 50 but
        // outside the middle one's 40.
        Assert.Equal(UiSelectionState.Pressed, bottom.State);
        rig.Src.Release(3);
        rig.Frame();
        Assert.Equal(new[] { "bottom" }, log);
    }

    [Fact]
    public void A_press_on_a_widget_does_not_reach_the_world()
    {
        var (rig, _, _, top, log) = Stack();
        using var _r = rig;
        rig.Src.MoveMouse(Spot.X, Spot.Y).SetMouseButton(MouseButton.Left);
        rig.Frame();
        Assert.True(UiInput.PointerOverUi);
        Assert.True(UiInput.PressConsumed);
        Assert.True(InputSystem.GetMouseButtonDown(MouseButton.Left));   // the raw button still reads
        Assert.False(InputSystem.GetButtonDown("Attack"));             // but the world action does not
        Assert.False(InputSystem.GetButton("Attack"));
        rig.Src.SetMouseButton(MouseButton.Left, false);
        rig.Frame();
        // The release is withheld too; otherwise the world would see Attack let go without ever
        // having seen it pressed.
        Assert.False(InputSystem.GetButtonUp("Attack"));

        // Away from the widgets the same mouse button does drive Attack, which shows that the
        // earlier silence came from the interface and not from a missing binding.
        rig.Src.MoveMouse(900, 100).SetMouseButton(MouseButton.Left);
        rig.Frame();
        Assert.False(UiInput.PointerOverUi);
        Assert.True(InputSystem.GetButtonDown("Attack"));
        // The one entry is from the first press and release; pressing on empty space adds nothing.
        Assert.Equal(new[] { "top" }, log);

        // Even a greyed-out button keeps the press off the world.
        rig.Src.SetMouseButton(MouseButton.Left, false);
        top.Interactable = false;
        // A frame has to pass with the button up, or the next press would not count as a new one.
        rig.Frame();
        rig.Src.MoveMouse(Spot.X + 25, Spot.Y).SetMouseButton(MouseButton.Left);
        rig.Frame();
        Assert.True(UiInput.PointerOverUi);
        Assert.False(InputSystem.GetButtonDown("Attack"));
    }

    [Fact]
    public void Hover_and_press_tints_fade_on_real_time_while_the_game_is_paused()
    {
        var (rig, _, _, top, _) = Stack();
        using var _r = rig;
        var img = top.GetComponent<UiImage>()!;
        // Scaled time now stands still, so a fade driven by it would never leave its starting
        // tint.
        Time.TimeScale = 0f;
        rig.Src.MoveMouse(Spot.X, Spot.Y);
        // Twenty frames let the fade finish, so the tint can be compared exactly with its target
        // colour.
        rig.Frame(20);
        Assert.Equal(UiSelectionState.Highlighted, top.State);
        Assert.Equal(top.HighlightedColor, img.Tint);
        rig.Src.SetMouseButton(MouseButton.Left);
        rig.Frame(20);
        Assert.Equal(top.PressedColor, img.Tint);
        // The mouse button is still held here, so the disabled tint has to win over the pressed
        // one.
        top.Interactable = false;
        rig.Frame(20);
        Assert.Equal(top.DisabledColor, img.Tint);
        // The drawn alpha is the tint's alpha times the picture's own.
        Assert.Equal(top.DisabledColor.A * img.Color.A, img.DrawColor.A, 4);
    }

    [Fact]
    public void Listeners_added_twice_run_twice_and_remove_all_clears_them()
    {
        using var rig = new UiRig();
        var b = rig.Button("b", null, new Vector2(100, 100), new Vector2(50, 50));
        int a = 0, c = 0;
        Action inc = () => a++;
        b.OnClick.AddListener(inc);
        b.OnClick.AddListener(inc);
        b.OnClick.AddListener(() => c++);
        // Click must still return true, and the other listeners must still be counted, although
        // this one throws.
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        rig.Frame();
        Assert.True(b.Click());
        Assert.Equal((2, 1), (a, c));

        // One call drops both registrations of inc: a stays at 2 while c goes on to 2.
        b.OnClick.RemoveListener(inc);
        b.Click();
        Assert.Equal((2, 2), (a, c));

        b.OnClick.RemoveAllListeners();
        b.Click();
        Assert.Equal((2, 2), (a, c));
        Assert.Equal(0, b.OnClick.ListenerCount);

        b.OnClick.AddListener(inc);
        b.Interactable = false;
        // On a button that is not interactable Click returns false and runs no listener, so a
        // keeps its value.
        Assert.False(b.Click());
        Assert.Equal(2, a);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_slider_follows_a_drag_when_interactable()
    {
        using var rig = new UiRig();
        var toggle = rig.Add<UiImage>("t", null, Vector2.Zero, new Vector2(40, 40), new Vector2(50, 50)).Object.AddComponent<UiToggle>();
        var check = rig.Add<UiImage>("check", toggle.Transform, new Vector2(0.5f), new Vector2(20, 20));
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        var slider = rig.Add<UiImage>("s", null, Vector2.Zero, new Vector2(200, 20), new Vector2(400, 100)).Object.AddComponent<UiSlider>();
        slider.Rect.Pivot = Vector2.Zero;
        var fill = rig.Add<UiImage>("fill", slider.Transform, Vector2.Zero, Vector2.Zero).Rect;
        slider.FillRect = fill;
        // The maximum goes in before the value because Value is clamped to it, as the 99 below
        // shows.
        slider.MaxValue = 10f;
        slider.Value = 5f;
        rig.Frame();
        // The check mark may be kept off screen in more than one way; it is enough that one of
        // these three conditions fails.
        Assert.False(check.Rect.IsLaidOut && check.IsActiveAndEnabled && rig.Canvas.Graphics.Contains(check));

        rig.Click(new Vector2(50, 670));   // toggle centre: canvas (50, 50)
        Assert.True(toggle.IsOn);
        Assert.Contains(check, rig.Canvas.Graphics);
        // A value of 5 out of 10 fills half of the 200-wide slider.
        Assert.Equal(100f, fill.Width, 2);

        // Display-only by default: a press does not move it.
        rig.Click(new Vector2(550, 610));
        Assert.Equal(5f, slider.Value);
        slider.Interactable = true;
        rig.Click(new Vector2(550, 610));   // 3/4 along
        // The slider's left edge is at x 400, so the press is (550 - 400) / 200 = 0.75 along, and
        // 0.75 × 10 = 7.5.
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(150f, fill.Width, 1);
        slider.Value = 99f;
        // The clamp applies in the setter, so it shows without another frame.
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { true }, seen);
    }
}
