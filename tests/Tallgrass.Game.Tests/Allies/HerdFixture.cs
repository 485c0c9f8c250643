using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests.Allies;

/// <summary>Small allies and an ally roster for the herd tests.</summary>
public static class Herd
{
    /// <summary>The ally machine in little: it strikes (through the hook) when armed, angry and in reach.</summary>
    public static readonly AnimatorDefinition Anims = new AnimatorDefinition("TestAlly")
        .Bool("Agrro").Bool("AttackRange").Param("AttackEnable", ParamType.Trigger, 1f)
        .Float("Speed").Trigger("DamageTaken")
        .State("Idle", new Clip("Idle", 1f))
        .State("Attack1", new Clip("Attack1", 0.3f, loop: false), s => s.Looping(false).With(new NPCAttackSMB()))
        .State("Death", new Clip("Death", 1f, loop: false))
        .DefaultState("Idle")
        .Transition("Idle", "Attack1", t => t.IsTrue("Agrro").IsTrue("AttackRange").Trigger("AttackEnable"))
        .Transition("Attack1", "Idle", t => t.ExitAt(1f));

    /// <summary>A tamable animal at a spot, with its animator and hook relay; its template (for babies) beside it.</summary>
    public static Ally Make(string name, Vector3 at, Transform? parent = null, bool withTemplate = true)
    {
        var o = Body(name, parent);
        o.Transform.Position = at;
        var a = o.GetComponent<Ally>()!;
        if (withTemplate)
        {
            var t = Body(name + " template", parent, active: false);
            a.prefab = t;
        }
        return a;
    }

    static SceneObject Body(string name, Transform? parent, bool active = true)
    {
        var o = new SceneObject(name, parent, active) { Tag = "ally" };
        o.AddComponent<RigidBody>().UseGravity = false;
        var a = o.AddComponent<Ally>();
        a.move_speed = 5f;
        a.rotation_speed = 50f; // turns within a few frames: the tests look at where it goes, not how it turns
        a.damage = 7;
        a.attack_range_sqr = 4f;
        a.follow_range_sqr = 9f;
        a.agrro_time = 2f;
        a.attack_cd = 1f;
        a.anim = o.AddComponent<Animator>();
        a.anim.Definition = Anims;
        a.anim_event = o.AddComponent<AnimationEventRef>();
        return o;
    }

    /// <summary>A roster of <paramref name="count"/> allies spread out ahead of the origin, and its controller.</summary>
    public static AllyController Roster(MiniGame g, int count)
    {
        var root = new SceneObject("Allies");
        var c = root.AddComponent<AllyController>();
        for (int i = 0; i < count; i++) c.allies.Add(Make("Ally " + i, new Vector3(i * 20f, 0f, 40f), root.Transform));
        g.mc.ally_controller = c;
        return c;
    }

    public static int[] TamedIds(AllyController c) =>
        Enumerable.Range(0, c.allies.Count).Where(i => c.allies[i].ally).ToArray();
}
