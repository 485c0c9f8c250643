/*
 * Tests the binding table on its own, with no runtime, input source or frame. Each test takes a
 * table from GameActions.Defaults, rebinds actions by key or pad button and reads back keys,
 * hints, conflicts and the Changed event. Conflicts depend on where actions are used, so play and
 * menu actions may share a button.
 */
using Tallgrass.Engine.Input;
using Tallgrass.Game;

namespace Tallgrass.Engine.Tests.Input;

public class RebindingTests
{
    [Fact]
    public void The_default_controls_clash_nowhere()
    {
        var b = GameActions.Defaults();
        Assert.False(b.HasConflicts);
        // Jump and Submit share pad A on purpose: one is for play, the other for menus.
        Assert.Empty(b.ConflictsOf("Jump"));
    }

    [Theory]
    [InlineData("Jump", Key.E, new[] { "Eat" })]
    [InlineData("Attack", Key.Escape, new[] { "Pause" })]
    [InlineData("Submit", Key.P, new[] { "Pause" })]
    [InlineData("Sleep", Key.W, new[] { InputBindings.MoveForward })]
    [InlineData("Submit", Key.Down, new[] { InputBindings.MoveBack })]   // the directions move the menus' highlight too
    [InlineData(InputBindings.MoveLeft, Key.J, new[] { "Attack" })]
    [InlineData("Jump", Key.Enter, new string[0])]   // Submit is a menu key
    [InlineData("Jump", Key.K, new string[0])]
    public void A_rebound_key_shows_what_it_clashes_with(string action, Key key, string[] clashes)
    {
        var b = GameActions.Defaults();
        Assert.True(b.Rebind(action, key));
        // The new key takes the first place in the list.
        Assert.Equal(key, b.Get(action)!.Keys[0]);
        Assert.Equal(clashes, b.ConflictsOf(action));
        // Clashes run both ways: if Jump on E reports Eat, then Eat has to report Jump.
        foreach (var other in clashes.Where(c => c != InputBindings.Move)) Assert.Contains(action, b.ConflictsOf(other));
    }

    [Fact]
    public void Pad_buttons_clash_only_on_the_same_screen()
    {
        var b = GameActions.Defaults();
        // Y already belongs to Eat, and both actions are used in play.
        b.Rebind("Grab", GamepadButton.Y);
        Assert.Equal(new[] { "Eat" }, b.ConflictsOf("Grab"));
        b.Rebind("Cancel", GamepadButton.X); // X attacks in play; Cancel is for menus
        Assert.Empty(b.ConflictsOf("Cancel"));
    }

    [Fact]
    public void Window_keys_and_unknown_actions_are_refused_and_a_reset_brings_the_defaults_back()
    {
        var b = GameActions.Defaults();
        int changes = 0;
        b.Changed += () => changes++;
        // Each refused call returns false and raises no Changed event: a window key, None, a value
        // outside the enum and an unknown action.
        Assert.False(b.Rebind("Jump", Key.F11));
        Assert.False(b.Rebind("Jump", Key.None));
        Assert.False(b.Rebind("Jump", (Key)999));
        Assert.False(b.Rebind("Fly", Key.Q));
        Assert.Equal(0, changes);
        b.Rebind("Jump", Key.Q);
        b.Rebind("Pause", GamepadButton.Back);
        // Key and pad rebinds raise one event each.
        Assert.Equal(2, changes);
        Assert.Equal("Q", b.Get("Jump")!.KeyHint);
        b.ResetTo(GameActions.Defaults());
        Assert.Equal(new[] { Key.Space }, b.Get("Jump")!.Keys);
        Assert.Equal(new[] { GamepadButton.Start }, b.Get("Pause")!.PadButtons);
        Assert.Equal(new[] { Key.Escape, Key.P }, b.Get("Pause")!.Keys);
        // The whole reset counts as a single change, however many actions it puts back.
        Assert.Equal(3, changes);
    }
}
