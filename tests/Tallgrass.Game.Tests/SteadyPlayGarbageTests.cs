using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>Steady play makes no garbage: the animal running, bites with their number popups, once the pools hold enough.</summary>
public class SteadyPlayGarbageTests : GameTest
{
    readonly ScriptedInput keys = new();

    [Fact]
    public void Running_and_biting_after_a_warm_up_allocates_nothing()
    {
        var p = LoadGame(1, animals: true, keys: keys).player!;
        var pool = MonoPull.Instance;
        // The test's own log list grows as lines come; the game writes its log to a file.
        Log.Listener = null;
        // Steady means the pools hold what play asks of them: new animals' first outings are counted apart (the bench's alloc.play).
        foreach (var key in pool.hash.Keys.ToList()) pool.Reserve(key, 4);
        keys.SetKey(Key.W);
        NPCBehaviour? prey = null;
        int bites = 0, popups = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (prey == null || prey.Dead || !prey.Object.ActiveInHierarchy)
                {
                    // A body goes back to the pool, as the spawner gives back those left behind.
                    if (prey != null && prey.Object.ActiveSelf) { p.linked_ojects.Remove(prey); pool.Return(prey.Object, "Rat"); }
                    prey = pool.Pop("Rat").GetComponent<NPCBehaviour>()!;
                    prey.Init();
                }
                // Just ahead of the running animal, so every bite lands.
                prey.Transform.Position = p.position + p.Transform.Forward * 1.1f;
                prey.GetComponent<RigidBody>()?.Teleport(prey.Transform.Position);
                if (!p.linked_ojects.Contains(prey)) p.linked_ojects.Add(prey);
                var was = prey;
                int hp = prey.hp;
                // Fed and rested, as a player who eats and drinks between chases.
                if (p.stats[StatType.energy] < 50) p.stats.AddValue(StatType.energy, 50);
                if (i % 20 == 0) p.Attack();
                Step(1);
                if (was.hp < hp) bites++;
                if (i % 20 == 1 && pool.CountOf("Popup", handedOut: true) > 0) popups++;
            }
        }
        Play(900);
        long least = long.MaxValue;
        // The quietest of a few rounds: a loaded machine's late JIT or tiering lands in one, not all.
        for (int round = 0; round < 4 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play(240);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // It was play: bites landed and their numbers popped up.
        Assert.True(bites > 20 && popups > 20, $"{bites} bites, {popups} popups");
    }

    [Fact]
    public void A_kind_out_of_free_animals_takes_one_copied_at_load_which_the_report_counts_only_once_taken()
    {
        LoadGame(1, animals: true);
        var pool = MonoPull.Instance;
        int listed = pool.hash["Zebra"].Count, spares = pool.SparesOf("Zebra");
        // Both spawners together can put out as many zebras as the big-game spawner holds.
        Assert.Equal(Tallgrass.World.Prefabs.SpawnerPrefab.BigGameCount, listed + spares);
        var taken = new List<SceneObject>();
        while (pool.CountOf("Zebra", handedOut: false) > 0) taken.Add(pool.Pop("Zebra"));
        int before = pool.hash["Zebra"].Count;

        var zebra = pool.Pop("Zebra");
        Assert.Equal((before + 1, spares - 1), (pool.hash["Zebra"].Count, pool.SparesOf("Zebra")));
        Assert.Equal("Zebra " + (before + 1), zebra.Name);
        Assert.True(zebra.Id > taken.Max(t => t.Id));
        Assert.True(zebra.ActiveInHierarchy && zebra.GetComponent<NPCBehaviour>() != null);
    }
}
