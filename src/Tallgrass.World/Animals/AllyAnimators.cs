using Tallgrass.Engine.Animation;
using Tallgrass.Game;
using Tallgrass.World.Content;

namespace Tallgrass.World.Animals;

/// <summary>
/// The herd's machine, one per kind: idle, walk and run picked by "Speed" (units per second, the feet kept at
/// the pace), "Ready" then "Attack1" while "Agrro" and "AttackRange" hold and "AttackEnable" is armed (the
/// attack state lands the blow through the animal's hook relay), "Hit" on "DamageTaken", "Sleep", and a
/// "Death" pose the ally plays itself when it is beaten.
/// </summary>
public static class AllyAnimators
{
    static readonly Dictionary<string, AnimatorDefinition> cache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    public static AnimatorDefinition For(string key)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var d)) cache[key] = d = Build(key);
            return d;
        }
    }

    static AnimatorDefinition Build(string key)
    {
        var c = AnimalClips.For(key);
        var shape = AnimalTable.Get(key).Shape;
        // Speed is in units per second: played at 1/clip pace, a gait's feet keep to the ground at any speed.
        float walk = MathF.Max(0.1f, shape.WalkSpeed), run = MathF.Max(walk, shape.RunSpeed);
        float toRun = (walk + run) * 0.5f;
        const float still = 0.15f, blend = 0.2f;
        var d = new AnimatorDefinition($"{key} ally")
            .Bool("Agrro").Bool("AttackRange")
            .Param("AttackEnable", ParamType.Trigger, 1f) // armed from the start: the first blow needs no cooldown
            .Float("Speed").Trigger("DamageTaken").Bool("Sleep")
            .State("Idle", c["Idle"])
            .State("Walk", c["Walk"], s => s.WithSpeed(1f / walk).SpeedFrom("Speed"))
            .State("Run", c["Run"], s => s.WithSpeed(1f / run).SpeedFrom("Speed"))
            .State("Ready", c["Idle"])
            .State(AnimalAnimators.AttackState, c["Attack"], s => s.Looping(false).With(new NPCAttackSMB()))
            .State("Hit", c["Hit"], s => s.Looping(false))
            .State("Sleep", c["Sleep"])
            .State(AnimalAnimators.DeathState, c["Death"], s => s.Looping(false))
            .DefaultState("Idle");

        d.AnyTransition("Sleep", t => t.IsTrue("Sleep").Blend(0.6f));
        d.Transition("Sleep", "Idle", t => t.IsFalse("Sleep").Blend(0.5f));
        foreach (var from in (string[])["Idle", "Walk", "Run"])
        {
            d.Transition(from, "Ready", t => t.IsTrue("Agrro").IsTrue("AttackRange").Blend(blend));
            d.Transition(from, "Hit", t => t.Trigger("DamageTaken").Blend(0.05f));
        }
        d.Transition("Idle", "Run", t => t.Greater("Speed", toRun).Blend(blend));
        d.Transition("Idle", "Walk", t => t.Greater("Speed", still).Blend(blend));
        d.Transition("Walk", "Run", t => t.Greater("Speed", toRun).Blend(0.25f));
        d.Transition("Walk", "Idle", t => t.Less("Speed", still).Blend(blend));
        d.Transition("Run", "Walk", t => t.Less("Speed", toRun * 0.9f).Blend(0.25f));
        d.Transition("Run", "Idle", t => t.Less("Speed", still).Blend(blend));

        d.Transition("Ready", AnimalAnimators.AttackState, t => t.Trigger("AttackEnable").Blend(0.1f));
        d.Transition("Ready", "Idle", t => t.IsFalse("Agrro").Blend(blend));
        d.Transition("Ready", "Idle", t => t.IsFalse("AttackRange").Blend(blend));
        d.Transition("Ready", "Hit", t => t.Trigger("DamageTaken").Blend(0.05f));
        d.Transition(AnimalAnimators.AttackState, "Ready", t => t.ExitAt(0.95f).IsTrue("Agrro").IsTrue("AttackRange").Blend(0.15f));
        d.Transition(AnimalAnimators.AttackState, "Idle", t => t.ExitAt(0.95f).Blend(0.15f));
        d.Transition("Hit", "Ready", t => t.ExitAt(0.9f).IsTrue("Agrro").IsTrue("AttackRange").Blend(0.15f));
        d.Transition("Hit", "Idle", t => t.ExitAt(0.9f).Blend(0.15f));
        return d;
    }
}
