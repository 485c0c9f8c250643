/*
 * Checks how keys and pad buttons get the names shown to the player. KeyNames is first tested
 * alone: a key's name comes from a layout lookup or falls back to its place, and a pad button's
 * name depends on the family read from the pad's name. The tests with a Runtime then follow those
 * names through an installed ScriptedInput into binding hints and the settings texts. There the
 * source is changed first and a frame is run before the hints are read.
 */
using Tallgrass.Engine.Input;
using Tallgrass.Game;
using InputSystem = Tallgrass.Engine.Input.Input;

namespace Tallgrass.Engine.Tests.InputLayer;

public class KeyNameTests
{
    // A French board as the window library names its keys (lower case, as it reports them).
    static string? Azerty(Key k) => k switch
    {
        Key.W => "z", Key.A => "q", Key.Q => "a", Key.Z => "w", Key.Semicolon => "m", Key.M => ",",
        Key.LeftBracket => "^", Key.D1 => "&", Key.Up => "up",
        _ => k.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Each row gives the key, what the layout lookup returns and the name to show. A usable answer
    /// is put in upper case; an empty, unprintable or long one gives way to the place's name. The
    /// private-use character has to be refused as well, since the PlayStation cross is drawn with
    /// that same code point.
    /// </summary>
    [Theory]
    [InlineData(Key.W, "z", "Z")]
    [InlineData(Key.Semicolon, "m", "M")]
    [InlineData(Key.M, ",", ",")]
    [InlineData(Key.W, "ц", "Ц")]            // a Russian board
    [InlineData(Key.Grave, "²", "²")]
    [InlineData(Key.W, null, "W")]           // no name: the place's
    [InlineData(Key.W, "", "W")]
    [InlineData(Key.W, " ", "W")]
    [InlineData(Key.W, "\u0007", "W")]
    [InlineData(Key.W, "\u0301", "W")]       // a lone accent (a dead key)
    [InlineData(Key.W, "\uE000", "W")]
    [InlineData(Key.W, "Multi_key", "W")]
    [InlineData(Key.D1, "&", "1")]           // digits keep their number, as printed on the cap
    [InlineData(Key.Up, "x", "↑")]           // keys the layout does not move are never asked
    [InlineData(Key.Space, "x", "Space")]
    [InlineData(Key.F12, "x", "F12")]
    public void A_key_takes_the_layouts_name_when_it_is_a_short_printable_one(Key key, string? layout, string expected) =>
        Assert.Equal(expected, KeyNames.Of(key, _ => layout));

    /// <summary>
    /// The exception must not leave KeyNames.Of, so a broken lookup costs only the local name.
    /// </summary>
    [Fact]
    public void A_lookup_that_fails_leaves_the_places_name() =>
        Assert.Equal("W", KeyNames.Of(Key.W, _ => throw new InvalidOperationException("no display")));

    [Fact]
    public void Hints_the_controls_and_the_move_line_name_keys_by_the_layout_in_use()
    {
        using var rt = new Runtime();
        var src = new ScriptedInput { Layout = Azerty };
        InputSystem.Install(rt, src, GameActions.Defaults());
        rt.Frame(1 / 60f);
        var b = InputSystem.Current!.Bindings;
        // W and A turn into Z and Q through the table, while S and D fall to its last arm and keep
        // their letters.
        Assert.Equal("Z Q S D", SettingsScreen.MoveKeysText(b));
        Assert.Equal("Z Q S D or ↑ ← ↓ →", SettingsScreen.MoveKeysText(b, more: true));
        // The hints show the letter on the cap, not the place: Sleep sits on Key.Z, which this
        // board prints as W.
        Assert.Equal(("W", "A"), (b.Get("Sleep")!.KeyHint, b.Get("Quest")!.KeyHint));
        Assert.Equal("^", b.Get("PagePrevious")!.Keys.Select(InputBinding.KeyName).Last());
        // Without a layout to ask (headless, another system) the places' names stay.
        using var plain = new Runtime();
        // The second install takes over Current while the first runtime is still alive, so no
        // French name may linger in the hints.
        InputSystem.Install(plain, new ScriptedInput(), GameActions.Defaults());
        plain.Frame(1 / 60f);
        Assert.Equal("W A S D", SettingsScreen.MoveKeysText(InputSystem.Current!.Bindings));
    }

    /// <summary>
    /// Words shared between makers cannot decide: "Wireless Controller" occurs in Xbox and
    /// PlayStation rows alike, and "Pro" alone does not make a pad Nintendo.
    /// </summary>
    [Theory]
    [InlineData("Xbox 360 Controller", PadFamily.Xbox)]
    [InlineData("Xbox Wireless Controller", PadFamily.Xbox)]
    [InlineData("PS4 Controller", PadFamily.PlayStation)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadFamily.PlayStation)]
    [InlineData("DualSense Wireless Controller", PadFamily.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", PadFamily.Nintendo)]
    [InlineData("Joy-Con (L/R)", PadFamily.Nintendo)]
    [InlineData("8BitDo SN30 Pro", PadFamily.Xbox)]          // says nothing: the common names
    [InlineData("", PadFamily.Xbox)]
    [InlineData(null, PadFamily.Xbox)]
    public void A_pads_family_comes_from_its_name(string? name, PadFamily family) => Assert.Equal(family, KeyNames.FamilyOf(name));

    /// <summary>
    /// GamepadButton stands for a position rather than a label, which is why A and B swap names on
    /// a Nintendo pad.
    /// </summary>
    [Theory]
    [InlineData(PadFamily.Xbox, GamepadButton.A, "A")]
    [InlineData(PadFamily.Xbox, GamepadButton.LeftTrigger, "LT")]
    [InlineData(PadFamily.PlayStation, GamepadButton.A, "\uE000")]   // the cross, drawn as a shape
    [InlineData(PadFamily.PlayStation, GamepadButton.Y, "\uE003")]   // the triangle
    [InlineData(PadFamily.PlayStation, GamepadButton.RightBumper, "R1")]
    [InlineData(PadFamily.PlayStation, GamepadButton.Start, "Options")]
    [InlineData(PadFamily.Nintendo, GamepadButton.A, "B")]            // the bottom button says B on a Nintendo pad
    [InlineData(PadFamily.Nintendo, GamepadButton.B, "A")]
    [InlineData(PadFamily.Nintendo, GamepadButton.RightTrigger, "ZR")]
    [InlineData(PadFamily.Nintendo, GamepadButton.DPadUp, "D-Up")]
    public void Pad_buttons_are_named_as_their_family_prints_them(PadFamily family, GamepadButton b, string name) =>
        Assert.Equal(name, KeyNames.Pad(b, family));

    [Fact]
    public void The_pad_in_use_names_the_buttons_and_a_new_pad_redraws_the_hints()
    {
        using var rt = new Runtime();
        var src = new ScriptedInput();
        InputSystem.Install(rt, src, GameActions.Defaults());
        var b = InputSystem.Current!.Bindings;
        int changes = 0;
        // Counts how often the bindings announce a change, so the test can tell a needed redraw
        // from a repeated one.
        b.Changed += () => changes++;
        rt.Frame(1 / 60f);
        Assert.Equal(("A", 0), (b.Get("Jump")!.PadHint, changes));      // no pad: the common names
        src.GamepadName = "PS5 Controller";
        src.SetPadAxis(GamepadAxis.LeftX, 0f);
        rt.Frame(1 / 60f);
        // One frame with the new pad updates the family, the hint and the change count together.
        Assert.Equal((PadFamily.PlayStation, KeyNames.Cross.ToString(), 1), (InputSystem.PadFamily, b.Get("Jump")!.PadHint, changes));
        Assert.Equal("L1", SettingsScreen.PadText(b.Get("Sleep")!));
        rt.Frame(1 / 60f);
        Assert.Equal(1, changes);                                          // only a change of pad tells
        src.GamepadName = "Pro Controller";
        rt.Frame(1 / 60f);
        // A different name on a pad that is still present counts as a change too: Nintendo's
        // bottom button turns the hint into B.
        Assert.Equal(("B", 2), (b.Get("Jump")!.PadHint, changes));
        src.GamepadPresent = false;
        rt.Frame(1 / 60f);
        // The source still carries the Nintendo name, but without a pad present the family goes
        // back to the common one.
        Assert.Equal(PadFamily.Xbox, InputSystem.PadFamily);
    }
}
