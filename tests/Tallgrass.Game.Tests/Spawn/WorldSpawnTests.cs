/*
 * Fills the real landscape with animals and checks their number, places and kinds. The registered
 * scene holds the landscape, a bare player and the two spawners; the test then initialises the
 * pool, the player and the spawners in that order and lets twenty seconds pass for both
 * populations to fill. Each animal of the big-game spawner is held against the map at its own
 * position, and the run report must agree with the totals.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.World;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;

namespace Tallgrass.Game.Tests.Spawn;

/// <summary>The spawners on the real landscape: the ground under the ring decides the kinds.</summary>
public class WorldSpawnTests : GameTest
{
    [Fact]
    public void Animals_appear_around_the_player_on_ground_that_lists_them()
    {
        GameComposer.WithAnimals = true;
        // These are filled inside the scene builder, which runs during LoadNow; before that they
        // are null.
        Wildlife a = null!;
        PlayerController pc = null!;
        LandscapeObjects world = null!;
        rt.Scenes.Register("game", s =>
        {
            world = WorldScenes.BuildLandscape(s);
            var start = world.Map.StartPoints[1];
            var p = new SceneObject("Player") { Tag = "Player" };
            p.Transform.Position = start.Position;
            // Kinematic, so gravity does not move the player and the spawn ring stays round the
            // start point.
            p.AddComponent<RigidBody>().IsKinematic = true;
            pc = p.AddComponent<PlayerController>();
            pc.head = new SceneObject("Head", p.Transform).Transform;
            a = GameComposer.BuildAnimals(world, Tallgrass.World.Prefabs.PoolPrefab.Build(), pc);
        });
        rt.Scenes.LoadNow("game");
        // Taken after loading, so the comparison at the end covers initialising and running, not
        // building the scene.
        int exceptions = Log.ExceptionCount;
        a.Pool.Init();
        pc.Init();
        a.Bot.Init();
        a.Ants.Init();
        Seconds(20f);

        Assert.Equal(Tallgrass.World.Prefabs.SpawnerPrefab.BigGameCount, a.Bot.objects_spawned.Count);
        Assert.Equal(Tallgrass.World.Prefabs.SpawnerPrefab.SmallGameCount, a.Ants.objects_spawned.Count);
        var map = world.Map;
        int onListedGround = 0;
        foreach (var n in a.Bot.objects_spawned)
        {
            var p = n.position;
            Assert.True(Vector3.Distance(MathX.Flat(p), MathX.Flat(pc.position)) < Tallgrass.World.Prefabs.SpawnerPrefab.BigGameCullRadius, $"{n.name} at {p}");
            // Spawning lifts an animal by half its height above the ground, so the band reaches
            // further up than down.
            Assert.InRange(p.Y, map.HeightAt(p.X, p.Z) - 1.5f, map.HeightAt(p.X, p.Z) + 3f);
            var kind = map.GroundAt(p.X, p.Z);
            // The fallback kind counts as fitting on any ground, since it may appear where the
            // table offers nothing.
            if (AnimalTable.BigGameByGround[(int)kind].Contains(n.pull_key) || n.pull_key == AnimalTable.FallbackKind) onListedGround++;
        }
        // Chunks take their dominant ground, so a few animals stand on a neighbouring kind near borders.
        Assert.True(onListedGround >= a.Bot.objects_spawned.Count * 2 / 3, $"{onListedGround} of {a.Bot.objects_spawned.Count}");
        Assert.True(a.Bot.objects_spawned.Select(n => n.pull_key).Distinct().Count() >= 2);
        Assert.Equal(exceptions, Log.ExceptionCount);

        var report = RunReporter.World(a.Pool, a.Bot, a.Ants);
        Assert.Equal(Tallgrass.World.Prefabs.SpawnerPrefab.BigGameCount + Tallgrass.World.Prefabs.SpawnerPrefab.SmallGameCount, report["animalsOut"]);
    }
}
