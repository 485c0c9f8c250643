/*
 * Follows one kill from the spawner to the player's gold and experience. A small game gets a
 * single kind of animal and a single spawn area; the animal is spawned by hand, struck twice and
 * then eaten. Only the death may pay, while the meal raises OnEated and switches the body off.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.World;
using Tallgrass.World.Content;

namespace Tallgrass.Game.Tests.Spawn;

/// <summary>A kill pays through the spawner into the game controller's reward, exactly once.</summary>
public class KillRewardTests : GameTest
{
    [Fact]
    public void Killing_a_spawned_animal_pays_its_reward_once_and_eating_it_pools_it()
    {
        var g = MiniGame.Build(rt, g =>
        {
            // The group carries the same name as the key given to Spawn, and the template beneath
            // it is what the pool copies.
            var group = new SceneObject("Zebra", g.pull.Transform);
            Tallgrass.World.Prefabs.AnimalPrefab.Template(group.Transform, AnimalTable.Get("Zebra"));
            var sl = new SceneObject("SL").AddComponent<SpawnLocations>();
            sl.Keys = new[] { new SpawnedLayers(8, "Zebra") };
            var areas = new SceneObject("areas", sl.Transform) { Layer = 8 };
            var area = new SceneObject("a", areas.Transform);
            area.Transform.Position = new Vector3(0, 0, 30);
            area.AddComponent<BoxCollider>().Size = new Vector3(4, 0, 4);
            // The box just describes where animals may appear; disabled, it takes no part in
            // physics.
            area.GetComponent<BoxCollider>()!.Enabled = false;
            g.spawner.SL = sl;
            // Zero stops the automatic top-up, so the one zebra is the one spawned by hand below.
            g.spawner.max_objects = 0;
            g.spawner.default_layer_mask = new LayerMask(1 << 8);
            g.spawner.default_key = "Zebra";
        });
        int gold = StaticData.GoldCurrent, exp = StaticData.ExpCurrent;
        var eaten = new List<NPCBehaviour>();
        g.spawner.OnEated += eaten.Add;
        var zebra = g.spawner.Spawn("Zebra");
        Assert.True(zebra.Object.ActiveInHierarchy);
        zebra.TakeDamage(10_000);
        // The second blow lands on a dead animal and must add neither gold, experience nor a kill.
        zebra.TakeDamage(10_000);
        Assert.Equal(gold + zebra.reward, StaticData.GoldCurrent);
        Assert.Equal(exp + zebra.reward, StaticData.ExpCurrent);
        Assert.Equal(1, GameEvents.kills);

        // Eat takes no target, so the body has to be entered first.
        g.Enter(zebra);
        g.player.Eat();
        Assert.Equal(new[] { zebra }, eaten);
        Assert.False(zebra.Object.ActiveSelf);
        Assert.Equal(gold + zebra.reward, StaticData.GoldCurrent);
    }
}
