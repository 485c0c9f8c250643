/*
 * Drives the static input facade and the canvas buttons from a ScriptedInput instead of real
 * devices. A test changes the source, runs a frame and then reads the result, because key edges,
 * hints and clicks are asserted only after the frame that picks the change up. The first tests
 * install the source into a bare Runtime with the game's default bindings. The later ones use a
 * UiRig, whose Src and Canvas play the same parts for buttons and layout.
 */
using System.Numerics;
using Tallgrass.Engine.Input;
using Tallgrass.Game;
using Tallgrass.Engine.Tests.Ui;
using Tallgrass.Engine.Ui;
using InputSystem = Tallgrass.Engine.Input.Input;

namespace Tallgrass.Engine.Tests.InputLayer;

public class InputTests
{
    [Fact]
    public void Key_edges_last_exactly_one_frame()
    {
        using var rt = new Runtime();
        var src = new ScriptedInput();
        InputSystem.Install(rt, src, GameActions.Defaults());
        var seen = new List<(bool held, bool down, bool up)>();
        // Samples held, down and up once after each frame, so every tuple in the expected list
        // stands for one frame: press, hold, release, idle.
        void Step() { rt.Frame(1 / 60f); seen.Add((InputSystem.GetKey(Key.Space), InputSystem.GetKeyDown(Key.Space), InputSystem.GetKeyUp(Key.Space))); }

        src.SetKey(Key.Space); Step(); Step();
        src.SetKey(Key.Space, false); Step(); Step();
        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void Actions_read_their_default_keys_and_pad_buttons()
    {
        using var rt = new Runtime();
        var src = new ScriptedInput();
        InputSystem.Install(rt, src, GameActions.Defaults());
        var defaults = new (string action, Key key, GamepadButton pad)[]
        {
            ("Jump", Key.Space, GamepadButton.A), ("Attack", Key.J, GamepadButton.X), ("Eat", Key.E, GamepadButton.Y),
            ("Grab", Key.G, GamepadButton.B), ("Ally", Key.T, GamepadButton.DPadRight), ("Sleep", Key.Z, GamepadButton.LeftBumper),
            ("Pause", Key.Escape, GamepadButton.Start),
        };
        // Key and pad share one action, so the key is let go for a frame before the pad button
        // goes down; otherwise the action would still be held and the pad press would give no new
        // down edge. The last frame leaves everything idle for the next action.
        foreach (var (action, key, pad) in defaults)
        {
            src.SetKey(key);
            rt.Frame(1 / 60f);
            Assert.True(InputSystem.GetButtonDown(action), action);
            src.SetKey(key, false);
            rt.Frame(1 / 60f);
            Assert.True(InputSystem.GetButtonUp(action), action);
            src.SetPadButton(pad);
            rt.Frame(1 / 60f);
            Assert.True(InputSystem.GetButtonDown(action) && InputSystem.GetButton(action), action + " pad");
            src.SetPadButton(pad, false);
            rt.Frame(1 / 60f);
        }
        Assert.Equal("Space", InputSystem.KeyHint("Jump"));
        Assert.Equal("Esc", InputSystem.KeyHint("Pause"));
        // An unknown action is answered with an empty hint and false, not with an exception.
        Assert.Equal("", InputSystem.KeyHint("NoSuchAction"));
        Assert.False(InputSystem.GetButton("NoSuchAction"));
    }

    [Fact]
    public void Without_an_input_system_everything_reads_idle()
    {
        // Install is not called here, so each read has to come back with its idle value, and the
        // window size with 1280 x 720.
        using var rt = new Runtime();
        rt.Frame(1 / 60f);
        Assert.Null(InputSystem.Current);
        Assert.False(InputSystem.GetKey(Key.W));
        Assert.Equal(0f, InputSystem.GetAxis("Horizontal"));
        Assert.False(InputSystem.GetButtonDown("Jump"));
        Assert.Equal(new Vector2(1280, 720), InputSystem.WindowSize);
    }

    [Fact]
    public void A_bound_button_is_clicked_by_its_key_and_pad_button_only_when_reachable()
    {
        using var rig = new UiRig();
        var jump = rig.Button("Jump", null, new Vector2(1100, 100), new Vector2(100, 100));
        jump.Binding = "Jump";
        var other = rig.Button("Other", null, new Vector2(900, 100), new Vector2(100, 100));
        other.Binding = "Jump"; // drawn later (on top) but not covering: only the top-most one gets the key
        int jumps = 0, others = 0;
        jump.OnClick.AddListener(() => jumps++);
        other.OnClick.AddListener(() => others++);
        rig.Frame();
        Assert.Equal("Space", jump.KeyHint);
        Assert.Equal("A", jump.PadHint);

        // Press and release each get their own frame, so a tap ends idle and the next one is a new
        // press.
        void Tap(Action<bool> set) { set(true); rig.Frame(); set(false); rig.Frame(); }
        // With the other button switched off, Jump is the only holder of the binding, and the key
        // and the pad each add one click.
        other.Object.SetActive(false);
        rig.Frame();
        Tap(d => rig.Src.SetKey(Key.Space, d));
        Tap(d => rig.Src.SetPadButton(GamepadButton.A, d));
        Assert.Equal(2, jumps);

        // A held key clicks once and shows the pressed look while held.
        rig.Src.SetKey(Key.Space);
        // Five held frames and the release together may add only one click, taking the count from
        // 2 to 3.
        rig.Frame(5);
        Assert.Equal(UiSelectionState.Pressed, jump.State);
        rig.Src.SetKey(Key.Space, false);
        rig.Frame();
        Assert.Equal(3, jumps);

        // Greyed out (cooldown): the key does nothing.
        jump.Interactable = false;
        Tap(d => rig.Src.SetKey(Key.Space, d));
        Assert.Equal(3, jumps);
        jump.Interactable = true;

        // A panel over it (a result screen) keeps the key from clicking it.
        var cover = new SceneObject("Screen").AddComponent<Canvas>();
        // The higher sort order puts this canvas over the rig's, and the stretched image fills it,
        // so the button is covered without being disabled.
        cover.SortOrder = 10;
        new SceneObject("panel", cover.Transform).AddComponent<UiImage>().Rect.Stretch();
        rig.Frame();
        Tap(d => rig.Src.SetKey(Key.Space, d));
        Assert.Equal(3, jumps);
        cover.Object.SetActive(false);
        rig.Frame();

        // Two buttons with one binding: only the top-most clicks.
        other.Object.SetActive(true);
        rig.Frame();
        Tap(d => rig.Src.SetKey(Key.Space, d));
        // The count of jumps stays at 3 while the button added later takes the click.
        Assert.Equal((3, 1), (jumps, others));
    }

    [Fact]
    public void The_canvas_follows_the_window_size_of_the_source()
    {
        using var rig = new UiRig(1280, 720);
        var img = rig.Add<UiImage>("corner", null, Vector2.One, new Vector2(100, 100));
        img.Rect.Pivot = Vector2.One;
        rig.Frame();
        // The actual value pairs the right edge with the bounds' own Y, so this checks two edges
        // at once: right at 1280 and Y at 0.
        Assert.Equal(new Vector2(1280, 0), img.Rect.ScreenBounds.Max with { Y = img.Rect.ScreenBounds.Y });
        rig.Src.WindowWidth = 1920;
        rig.Src.WindowHeight = 1080;
        rig.Frame();
        // 1920 / 1280 gives a scale of 1.5, so the 100 unit image is 150 pixels wide and its left
        // edge lies at 1920 - 150 = 1770.
        Assert.Equal(1.5f, rig.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1770, 0), img.Rect.ScreenBounds.Min);
    }
}
