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
        Assert.Equal("Z Q S D", SettingsScreen.MoveKeysText(b));
        Assert.Equal("Z Q S D or ↑ ← ↓ →", SettingsScreen.MoveKeysText(b, more: true));
        Assert.Equal(("W", "A"), (b.Get("Sleep")!.KeyHint, b.Get("Quest")!.KeyHint));
        Assert.Equal("^", b.Get("PagePrevious")!.Keys.Select(InputBinding.KeyName).Last());
        // Without a layout to ask (headless, another system) the places' names stay.
        using var plain = new Runtime();
        InputSystem.Install(plain, new ScriptedInput(), GameActions.Defaults());
        plain.Frame(1 / 60f);
        Assert.Equal("W A S D", SettingsScreen.MoveKeysText(InputSystem.Current!.Bindings));
    }
}
