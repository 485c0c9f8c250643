/*
 * Checks the seconds after a revival, with three wolves already fighting the player. The player is
 * killed by a huge hit, revived on the spot and made to run with W held, while the frames are
 * stepped by hand at 30 or 60 per second. Health must stay untouched through the grace, and the
 * distance gained by its end must be enough to survive three seconds more.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.Game.Tests;

/// <summary>Revived where it died, the animal gets a few seconds of grace to get away, and the death screen says what killed it.</summary>
public class ReviveTests : GameTest
{
    readonly ScriptedInput keys = new();

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void Revived_among_three_wolves_it_lives_through_the_grace_and_gets_away(int hz)
    {
        var mc = LoadGame(1, animals: true, keys: keys);
        Seconds(0.5f);
        var p = mc.player!;
        var map = WorldMap.Shared;
        var wolves = new List<NPCBehaviour>();
        for (int i = 0; i < 3; i++)
        {
            var w = MonoPull.Instance.Pop("Wolf").GetComponent<NPCBehaviour>()!;
            float a = (i * 120f + 60f) * MathX.Deg2Rad;
            // The angle is measured from +Z, so the wolves stand at 60, 180 and 300 degrees, 2.5 m
            // away, and leave the +Z direction open between two of them.
            var at = p.position + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 2.5f;
            w.Transform.Position = map.GroundPoint(at.X, at.Z) + Vector3.UnitY * 0.1f;
            w.GetComponent<RigidBody>()?.Teleport(w.Transform.Position);
            w.Init();
            w.ToBattleState();
            wolves.Add(w);
        }
        Seconds(1f);
        p.TakeDamege(100000, wolves[0]);
        Assert.True(mc.dead_screen!.ActiveSelf);
        Assert.Equal("Killed by: Wolf", p.death_cause_text!.Text);

        p.Revival();
        int full = p.stats[StatType.health];
        keys.SetKey(Key.W);
        // Stops one frame before the grace runs out: 3 s at 30 Hz would give 89 checked frames.
        for (int i = 0; i < p.revive_grace * hz - 1; i++)
        {
            rt.Run(1, 1f / hz);
            Assert.Equal(full, p.stats[StatType.health]);
        }
        float nearest = wolves.Min(w => Vector3.Distance(w.position, p.position));
        Assert.True(nearest > 12f, $"the nearest wolf is {nearest:F1} m away when the grace ends");
        // Away and running: the pack does not catch it again.
        for (int i = 0; i < 3 * hz; i++) rt.Run(1, 1f / hz);
        Assert.False(mc.dead_screen.ActiveSelf);
        Assert.True(p.stats[StatType.health] > full / 2, $"health {p.stats[StatType.health]} of {full}");
    }
}
