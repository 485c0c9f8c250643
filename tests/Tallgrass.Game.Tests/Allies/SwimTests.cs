using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.World.Landscape;

namespace Tallgrass.Game.Tests.Allies;

/// <summary>The real level 5 (it starts by the river with two of the herd): deep water is swum, not walked under.</summary>
public class SwimTests : GameTest
{
    [Fact]
    public void The_player_and_the_herd_swim_at_the_surface_stop_when_no_longer_steered_and_walk_out()
    {
        LoadGame(5);
        Step(2);   // the level has put everyone at its start
        var player = PlayerController.Instance!;
        var map = WorldMap.Shared;
        var river = map.Waters.Where(w => w.IsRiver).OrderBy(w => Vector3.DistanceSquared(w.Center, player.position)).First();
        var mid = new Vector3(river.Center.X, 0.5f, river.Center.Z);
        Assert.True(map.HeightAt(mid.X, mid.Z) < -1f);
        var mate = Ally.Herd.First(a => !a.child_flag);
        mate.GetComponent<Tallgrass.Engine.Physics.RigidBody>()!.Teleport(mid + new Vector3(2f, 0f, 2f));
        player.rb!.Teleport(mid);
        Seconds(3f);

        foreach (var swimmer in new[] { player.GetComponent<Swimmer>()!, mate.GetComponent<Swimmer>()! })
        {
            Assert.True(swimmer.swimming, $"{swimmer.Object.Name} at {swimmer.Transform.Position}");
            Assert.Equal(swimmer.FloatHeight, swimmer.Transform.Position.Y, 1);
            Assert.True(swimmer.FloatHeight > map.HeightAt(swimmer.Transform.Position.X, swimmer.Transform.Position.Z) + 0.3f);
        }

        // Steered across and let go: it keeps no speed of its own.
        stick.Y = 1f;
        Seconds(1f);
        stick.Y = 0f;
        Seconds(0.2f);
        var stopped = player.position;
        Seconds(1f);
        Assert.True(Vector3.Distance(MathX.Flat(stopped), MathX.Flat(player.position)) < 0.1f);

        // On dry land it stands on the ground again.
        var bank = river.Center + Vector3.UnitX * (WorldMap.RiverHalfWidth + 12f);
        player.rb.Teleport(map.GroundPoint(bank.X, bank.Z) + Vector3.UnitY * 0.5f);
        Seconds(1.5f);
        Assert.False(player.GetComponent<Swimmer>()!.swimming);
        Assert.Equal(map.HeightAt(player.position.X, player.position.Z), player.position.Y, 1);
    }
}
