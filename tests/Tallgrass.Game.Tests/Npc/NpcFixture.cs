/*
 * Shared ground for the NPC tests. The constructor builds, in this order, a popup pool, a player
 * at the origin and, unless a derived class declines it, a flat floor. Npc then adds animals whose
 * animator is the small Machine defined here. Tests rely on the default numbers set in Npc when
 * they choose their waiting times and distances, so changing one can break their arithmetic.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game.Tests.Npc;

/// <summary>A player at the origin, a pool with popups, and NPCs built like the world's pool templates.</summary>
public class NpcTest : GameTest
{
    protected PlayerController player = null!;
    protected MonoPull pool = null!;
    protected readonly List<string> popups = new();

    /// <summary>
    /// Idle starts true and has to turn false before walking begins. Attack can be entered from any
    /// state but needs AttackRange and AttackEnable together, and leaves when its clip ends. No
    /// transition leads into Death, so the NPC's code has to enter it directly.
    /// </summary>
    public static AnimatorDefinition Machine() => new AnimatorDefinition("npc")
        .Bool("Idle", true).Bool("Agrro").Bool("AttackRange").Trigger("AttackEnable").Trigger("DamageTaken")
        .Float("Rnd").Float("Speed", 1f)
        .State("Idle", new Clip("idle", 1f))
        .State("Walk", new Clip("walk", 1f))
        .State("Attack", new Clip("attack", 0.5f, loop: false), s => s.With(new NPCAttackSMB()))
        .State("Death", new Clip("death", 1f, loop: false))
        .Transition("Idle", "Walk", t => t.IsFalse("Idle"))
        .Transition("Walk", "Idle", t => t.IsTrue("Idle"))
        .AnyTransition("Attack", t => t.IsTrue("AttackRange").Trigger("AttackEnable"))
        .Transition("Attack", "Idle", t => t.ExitAt(1f));

    /// <summary>Spawner tests lay their own ground.</summary>
    protected virtual bool WithFloor => true;

    protected NpcTest()
    {
        var poolObj = new SceneObject("Pool");
        pool = poolObj.AddComponent<MonoPull>();
        var group = new SceneObject("Popup", poolObj.Transform);
        var tpl = new SceneObject("PopupTemplate", group.Transform, active: false);
        tpl.AddComponent<InGamePopup>().text = tpl.AddComponent<WorldText>();
        // Init comes after the group and its template exist; tests then find the popups under the
        // group's name, as pool.hash["Popup"].
        pool.Init();

        var p = new SceneObject("Player") { Tag = "Player" };
        p.AddComponent<RigidBody>().IsKinematic = true;   // stays where the test puts it
        player = p.AddComponent<PlayerController>();
        var head = new SceneObject("Head", p.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        player.head = head.Transform;
        player.Init();

        // WithFloor is read here before the body of a derived constructor runs, so an override
        // must not depend on anything set there.
        if (!WithFloor) return;
        // Flat ground, top at y = 0, on a layer no spawner uses.
        var ground = new SceneObject("Floor") { Layer = 2 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
    }

    /// <summary>An NPC at a spot, initialised, with the usual parts.</summary>
    protected NPCBehaviour Npc(Vector3 at, Action<NPCBehaviour>? configure = null, bool init = true)
    {
        // Created inactive so that no component wakes up before its animator, relay, head and bar
        // are connected.
        var o = new SceneObject("Npc", active: false);
        o.Transform.Position = at;
        o.AddComponent<RigidBody>();
        o.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        var n = o.AddComponent<NPCBehaviour>();
        n.anim = o.AddComponent<Animator>();
        n.anim.Definition = Machine();
        n.anim_ref = o.AddComponent<AnimationEventRef>();
        var head = new SceneObject("Head", o.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        n.head = head.Transform;
        var bar = new SceneObject("Health", o.Transform);
        n.indicator = bar.AddComponent<HealthIndicator>();
        n.indicator.sr_back = bar.AddComponent<MeshRenderer>();
        n.indicator.sr_fill = new SceneObject("Fill", bar.Transform).AddComponent<MeshRenderer>();
        n.indicator.anim_time = 0.5f;
        n.max_hp = 100;
        n.walk_speed = 2f; n.dash_speed = 6f; n.rotation_speed = 5f;
        n.min_state_time = 1f; n.max_state_time = 2f;
        n.attack_cd = 1f; n.attack_range = 2f; n.calm_down_distance = 30f;
        n.damage = 10;
        n.reward = 7;
        // Runs after the defaults and before activation and Init, so a test can override any of
        // them and Init sees the result.
        configure?.Invoke(n);
        o.SetActive(true);
        // Pass init as false to get the NPC active but not yet initialised, and call Init from the
        // test.
        if (init) n.Init();
        return n;
    }

    /// <summary>
    /// Length in the ground plane, with height ignored: (3, 9, 4) gives 5.
    /// </summary>
    protected static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
