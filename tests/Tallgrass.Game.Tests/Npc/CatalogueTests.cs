/*
 * Checks the species catalogue as data, then as living animals. The first two tests read
 * AnimalTable rows and compare their numbers and the ground lists with the rules the behaviour
 * code relies on. The last builds a pool template from each row, copies it, runs the copies in the
 * test runtime, and finally follows one wolf through a bite, its death and its reuse. A new
 * species or ground kind has to satisfy all of this.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.World;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;

namespace Tallgrass.Game.Tests.Npc;

/// <summary>The whole species catalogue, its pool templates and its ground mapping, checked as content.</summary>
public class CatalogueTests : GameTest
{
    /// <summary>
    /// These spellings are looked up as they stand in each animator definition, so a parameter
    /// renamed there has to be renamed here too.
    /// </summary>
    static readonly string[] AnimParams = { "Idle", "Agrro", "AttackRange", "AttackEnable", "Rnd" };

    [Fact]
    public void Every_species_and_spawner_default_has_one_entry_with_sane_values()
    {
        var keys = AnimalTable.Spawned.Select(s => s.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // The name of each NPCType member must be a key in the table, so adding a member without a
        // row fails here.
        foreach (var t in Enum.GetValues<NPCType>()) Assert.Contains(t.ToString(), keys);
        Assert.Contains(AnimalTable.FallbackKind, keys);
        Assert.Contains(AnimalTable.ShortcutKind, keys);
        foreach (var row in AnimalTable.Spawned)
        {
            var s = row.Npc!;
            Assert.NotNull(Tallgrass.World.Animals.AnimalModels.Template(row.Key));
            Assert.True(s.MaxHp > 0 && s.Reward > 0 && s.Damage >= 0, row.Key);
            Assert.InRange(s.Mobility, 0f, 1f);
            // Equal bounds are allowed and give a fixed waiting time; a minimum above the maximum
            // is not.
            Assert.True(s.MinStateTime > 0 && s.MinStateTime <= s.MaxStateTime, row.Key);
            Assert.True(s.WalkSpeed > 0 && s.DashSpeed > s.WalkSpeed, row.Key);
            // Attack reach must end before the calm-down distance, or an animal could give up the
            // fight while its target is still within reach.
            Assert.True(s.AttackRange > 0 && s.AttackRange < s.CalmDownDistance, row.Key);
            // A hostile animal must not calm down at the very distance that provokes it.
            Assert.True(s.AggroRange < s.CalmDownDistance, row.Key);
            // A species that is not Agressive has to carry an AggroRange of exactly 0; any other
            // value fails the row.
            Assert.True(s.Agressive || s.AggroRange == 0f, row.Key);
            Assert.True(s.AttackCd > 0 && s.RotationSpeed > 0, row.Key);
        }
        foreach (var list in AnimalTable.BigGameByGround.Concat(AnimalTable.SmallGameByGround))
            Assert.All(list, k => Assert.Contains(k, keys));
        // Both tables need one list per entry of WorldLayers.AllKinds, so a new ground kind means
        // extending both, even if its list is empty.
        Assert.Equal(WorldLayers.AllKinds.Length, AnimalTable.BigGameByGround.Length);
        Assert.Equal(WorldLayers.AllKinds.Length, AnimalTable.SmallGameByGround.Length);
    }

    [Theory]
    [InlineData("Zebra", true, false)]      // grazers flee
    [InlineData("Mouse", true, false)]
    [InlineData("Rat", true, false)]
    [InlineData("Elephant", false, false)]  // peaceful until hit
    [InlineData("Lion", false, true)]       // comes from afar
    [InlineData("Wolf", false, true)]
    public void Kinds_behave_like_their_animal(string key, bool coward, bool hostile)
    {
        var s = AnimalTable.Get(key).Npc!;
        Assert.Equal(coward, s.Coward);
        Assert.Equal(hostile, s.Agressive);
        // These are limits that keep the character of a species, not its exact numbers, so
        // balancing may move the values within them.
        if (key == "Lion") Assert.True(s.AggroRange >= 15f);
        if (key == "Elephant") Assert.True(s.Damage >= 30 && s.MaxHp >= 300);
        if (key == "Rat") Assert.True(s.DashSpeed >= 7f && s.MaxHp <= 30);
    }

    [Fact]
    public void Every_template_has_a_model_head_machine_bar_and_capsule_and_copies_run()
    {
        // Taken before anything is built and compared after the copies have run, so an exception
        // that is logged rather than thrown still fails the test.
        int exceptions = Log.ExceptionCount;
        var root = new SceneObject("Pool");
        foreach (var row in AnimalTable.Spawned)
        {
            var s = row.Npc!;
            // The templates go under the Pool root because the second half of the test finds them
            // again as its children.
            var t = Tallgrass.World.Prefabs.AnimalPrefab.Template(root.Transform, row);
            var npc = t.GetComponent<NPCBehaviour>()!;
            Assert.NotNull(npc.anim);
            Assert.NotNull(npc.anim!.Definition);
            foreach (var p in AnimParams) Assert.True(npc.anim.Definition!.HasParameter(p), $"{row.Key} lacks {p}");
            Assert.Contains(npc.anim.Definition!.Layers[0].States, st => st.Name == "Death");
            Assert.Contains(npc.anim.Definition.Layers[0].States, st => st.Behaviours.Any(b => b is NPCAttackSMB));
            // Animator and relay must sit on the same object, the arrangement in which
            // StateBehaviourTests shows the attack state's blow reaching the relay.
            Assert.Same(npc.anim.Object, npc.anim_ref!.Object);
            Assert.NotNull(npc.head);
            Assert.Contains("Head", npc.head!.Object.Name);
            Assert.NotNull(npc.indicator);
            Assert.Contains("Health", npc.indicator!.Name);
            Assert.NotNull(t.GetComponent<CapsuleCollider>());
            Assert.NotEmpty(t.GetComponentsInChildren<MeshRenderer>(true));
            // The health entry in values is half of MaxHp, separate from the full health a living
            // copy has: a species with MaxHp 300 carries 150 here.
            Assert.Equal(s.MaxHp / 2, npc.values.Single(v => v.type == StatType.health).value);
            Assert.Equal(InterractableType.Enemy, npc.obj_interractable_type);
            Assert.Equal(s.Reward, npc.reward);
        }

        // A copy of each comes alive: full health, idle, standing.
        var copies = root.Transform.Children.Select(c => Component.Instantiate(c.Object, root.Transform)).ToList();
        // Init follows activation, as it does when a body is reused at the end of this test.
        foreach (var c in copies) { c.SetActive(true); c.GetComponent<NPCBehaviour>()!.Init(); }
        // Each life starts armed for its first blow; the code re-arms only after a cooldown.
        Assert.All(copies, c => Assert.True(c.GetComponent<NPCBehaviour>()!.anim!.GetTrigger("AttackEnable"), c.Name));
        rt.Run(30);
        Assert.All(copies, c =>
        {
            var n = c.GetComponent<NPCBehaviour>()!;
            Assert.Equal(n.max_hp, n.HP);
            Assert.True(n.anim!.IsInState("Idle") || n.anim.IsInState("Idle2") || n.anim.IsInState("Idle3") || n.anim.IsInState("Walk"), c.Name);
        });
        Assert.Equal(exceptions, Log.ExceptionCount);

        // A wolf that reaches the player bites, and a body handed out again stands up armed.
        var wolf = copies.Single(c => c.Name.StartsWith("Wolf", StringComparison.Ordinal)).GetComponent<NPCBehaviour>()!;
        // The others all stand where the player will be: out of the wolf's way.
        foreach (var c in copies) if (c != wolf.Object) c.SetActive(false);
        // The player stays at the origin, and being kinematic is not pulled down by gravity or
        // pushed away by the wolf.
        var po = new SceneObject("Player") { Tag = "Player" };
        po.AddComponent<RigidBody>().IsKinematic = true;
        var pc = po.AddComponent<PlayerController>();
        pc.head = new SceneObject("Head", po.Transform).Transform;
        pc.Init();
        var floor = new SceneObject("Floor");
        // A box of height 1 centred at -0.5 has its top at y = 0, the height at which player and
        // wolf stand.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        wolf.position = new Vector3(0, 0, 6);
        // Init returns the wolf to idle, so ToBattleState has to come after it; the other way
        // round the wolf would forget the fight.
        wolf.Init();
        wolf.ToBattleState();
        // Leaves time to cover the six units to the player, enter attack range and play the
        // attack.
        rt.Run(240);
        Assert.True(pc.stats[StatType.health] < pc.stats.GetMaxValue(StatType.health), "the wolf never bit");
        wolf.TakeDamage(10_000);
        rt.Run(60);
        Assert.True(wolf.anim!.IsInState("Death"));
        // Switching the object off and on imitates a pool handing the body out again. Init must
        // then lead the animator out of Death and set AttackEnable, or the reused wolf would lie
        // dead or be unable to bite.
        wolf.Object.SetActive(false);
        wolf.Object.SetActive(true);
        wolf.Init();
        Assert.False(wolf.anim.IsInState("Death"));
        Assert.True(wolf.anim.GetTrigger("AttackEnable"));
    }
}
