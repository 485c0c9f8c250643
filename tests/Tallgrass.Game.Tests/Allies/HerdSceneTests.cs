using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Game;
using Tallgrass.World;
using Tallgrass.World.Content;

namespace Tallgrass.Game.Tests.Allies;

/// <summary>The roster in the real "game" scene.</summary>
public class HerdSceneTests : GameTest
{
    readonly ScriptedInput keys = new();

    public override void Dispose()
    {
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    // The herd alone: nothing to fight.
    MainConroller Load(int level) => LoadGame(level, keys: keys);

    [Fact]
    public void Level_25_starts_with_five_allies_lined_up_that_follow_the_player_at_a_run()
    {
        var mc = Load(25);
        var roster = mc.ally_controller!;
        Assert.Equal(AllyRoster.Shared.Count, roster.allies.Count);
        Assert.Equal(AllyRoster.Shared.Select(r => r.Name), roster.allies.Select(a => a.Name));
        Assert.All(roster.allies, a => Assert.NotNull(a.prefab));
        Assert.Equal(new[] { true, true, true, true, true, false }, roster.allies.Take(6).Select(a => a.ally));
        Step(2);
        var panel = rt.ActiveScene.FindFirst<HerdPanel>()!;
        Assert.Equal(5, panel.rows.Count(r => r.root!.ActiveSelf));
        Assert.Equal("Sandy", panel.rows[0].label!.Text);

        // The player turns its back on the base and runs off over the open savanna; the herd comes after it
        // at a run and keeps up.
        var pt = mc.player!.Transform;
        pt.Rotation = pt.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var from = pt.Position;
        keys.SetLeftStick(0f, 1f);
        Seconds(6f);
        var p = mc.player!.position;
        Assert.True(Vector3.Distance(from, p) > 30f, "the player got stuck");
        foreach (var a in roster.allies.Take(5))
        {
            Assert.True(Vector3.Distance(a.Transform.Position, p) < 12f, $"{a.Name} is {Vector3.Distance(a.Transform.Position, p):0.0} away");
        }
        // Running, all but one that may be standing a moment behind another's back.
        Assert.True(roster.allies.Take(5).Count(a => a.anim!.IsInState(0, "Run") || a.anim.IsInState(0, "Walk")) >= 4);
        keys.SetLeftStick(0f, 0f);
        Seconds(4f);
        foreach (var a in roster.allies.Take(5)) Assert.True(a.anim!.IsInState(0, "Idle"), $"{a.Name} is in {a.anim.GetCurrentStateInfo(0).Name}");

        // The herd lies down when the player sleeps.
        mc.player.Sleep();
        Seconds(1.5f);
        foreach (var a in roster.allies.Take(5)) Assert.True(a.anim!.IsInState(0, "Sleep"), $"{a.Name} is in {a.anim.GetCurrentStateInfo(0).Name}");
    }
}
