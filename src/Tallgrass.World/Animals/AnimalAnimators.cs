/*
 * Builds and caches the state graphs that decide which clip an animal plays, one for each pair of
 * kind and role. For and ForPlayer both go through Get, which builds on the first request and
 * hands out the same definition afterwards. Each builder takes the kind's clips from AnimalClips,
 * then declares parameters, states and transitions in that order, the first two through helpers
 * common to both roles. No transition leads into the death state, so it has to be played by name.
 */
using Tallgrass.Engine.Animation;
using Tallgrass.Game;
using Tallgrass.World.Content;

namespace Tallgrass.World.Animals;

/// <summary>
/// The animation state machines of the animals, one per kind and role, shared by every animal of it.
/// NPCs and allies are driven by "Idle", "Agrro", "AttackRange", "AttackEnable" and "Rnd"; the player by
/// "Moving", "Speed", "Jump", "Attack", "Event" and "Sleep". Both have "DamageTaken" and "Stand", and a
/// "Death" state the code plays directly. The attack state is "Attack1".
/// </summary>
public static class AnimalAnimators
{
    public const string AttackState = "Attack1";
    public const string DeathState = "Death";

    static readonly Dictionary<(string, bool), AnimatorDefinition> cache = new();
    static readonly object gate = new();

    /// <summary>The NPC (and ally) machine of a kind.</summary>
    public static AnimatorDefinition For(string key) => Get(key, false);

    /// <summary>The player's machine for its animal.</summary>
    public static AnimatorDefinition ForPlayer(string? key = null) => Get(key ?? AnimalTable.Player.Key, true);

    static AnimatorDefinition Get(string key, bool player)
    {
        // The lock is held through the build, so two threads asking for one kind get the same
        // instance. AnimalClips.For takes its own lock inside this one; it must not call back
        // here, or the two locks could be taken in opposite orders.
        lock (gate)
        {
            // A build that throws stores nothing, so the next request tries again.
            if (!cache.TryGetValue((key, player), out var d))
                cache[(key, player)] = d = player ? BuildPlayer(key) : BuildNpc(key);
            return d;
        }
    }

    /// <summary>
    /// Both roles declare the full set, so a caller may set any of these without knowing the role.
    /// "Idle" starts true because an NPC's idle states leave for "Walk" as soon as it is false.
    /// Speed and rates start at 1, the pace the clips are cut for.
    /// </summary>
    static void CommonParams(AnimatorDefinition d) => d
        .Bool("Idle", true).Bool("Agrro").Bool("AttackRange")
        // Armed from the start: the first blow needs no cooldown.
        .Param("AttackEnable", ParamType.Trigger, 1f)
        .Float("Rnd").Trigger("DamageTaken").Bool("Stand")
        .Bool("Moving").Float("Speed", 1f).Trigger("Jump").Trigger("Attack").Trigger("Event").Bool("Sleep")
        .Float(WalkRate, 1f).Float(RunRate, 1f);

    /// <summary>Rates of the NPC walk and run, for animals configured faster or slower than their clips.</summary>
    public const string WalkRate = "WalkRate", RunRate = "RunRate";

    /// <summary>Sets an NPC's gait rates so its feet keep pace with the speeds it is given.</summary>
    public static void MatchGaits(Animator anim, string key, float walkSpeed, float runSpeed)
    {
        // A clip cut for 2 units per second on an animal that walks at 3 gives a rate of 1.5. A
        // shape speed of zero gives 1 instead of a division by zero. The player's gaits read
        // "Speed", so these rates act on the NPC machine only.
        var s = AnimalTable.Get(key).Shape;
        anim.SetFloat(WalkRate, s.WalkSpeed > 0 ? walkSpeed / s.WalkSpeed : 1f);
        anim.SetFloat(RunRate, s.RunSpeed > 0 ? runSpeed / s.RunSpeed : 1f);
    }

    static void States(AnimatorDefinition d, IReadOnlyDictionary<string, Clip> c, bool player)
    {
        // Clips are fetched by indexer, so a set that lacks one of the names used here throws.
        // "Ready" and "Stand" replay the idle clip as states of their own, which lets them have
        // their own ways in and out.
        d.State("Idle", c["Idle"])
         .State("Idle2", c["Idle2"])
         .State("Idle3", c["Idle3"])
         .State("Walk", c["Walk"], s => { if (player) s.SpeedFrom("Speed"); else s.SpeedFrom(WalkRate); })
         .State("Run", c["Run"], s => { if (player) s.SpeedFrom("Speed"); else s.SpeedFrom(RunRate); })
         .State("Ready", c["Idle"])
         .State(AttackState, c["Attack"], s => { s.Looping(false); if (!player) s.With(new NPCAttackSMB()); })
         .State("Hit", c["Hit"], s => s.Looping(false))
         .State("Eat", c["Eat"], s => s.Looping(false))
         .State("Jump", c["Jump"], s => s.Looping(false))
         .State("Stand", c["Idle"])
         .State("Sleep", c["Sleep"])
         .State(DeathState, c["Death"], s => s.Looping(false))
         .DefaultState("Idle");
    }

    static AnimatorDefinition BuildNpc(string key)
    {
        var c = AnimalClips.For(key);
        var d = new AnimatorDefinition($"{key} NPC");
        CommonParams(d);
        States(d, c, false);
        const float blend = 0.2f;
        d.AnyTransition("Stand", t => t.IsTrue("Stand").Blend(0.3f));
        d.Transition("Stand", "Idle", t => t.IsFalse("Stand").Blend(0.3f));
        // The tests run from strict to loose: an animal with "Agrro" and "AttackRange" set meets
        // the "Run" test too, so "Ready" is listed first. "Agrro" alone is enough to run, even
        // while "Idle" is still true.
        foreach (var idle in (string[])["Idle", "Idle2", "Idle3"])
        {
            d.Transition(idle, "Ready", t => t.IsTrue("Agrro").IsTrue("AttackRange").Blend(blend));
            d.Transition(idle, "Run", t => t.IsTrue("Agrro").Blend(blend));
            d.Transition(idle, "Walk", t => t.IsFalse("Idle").Blend(blend));
            d.Transition(idle, "Hit", t => t.Trigger("DamageTaken").Blend(0.05f));
            d.Transition(idle, "Eat", t => t.Trigger("Event").Blend(blend));
            d.Transition(idle, "Jump", t => t.Trigger("Jump").Blend(0.1f));
        }
        // Idle variants, picked by the NPC's fresh random number at the end of a pass.
        d.Transition("Idle", "Idle2", t => t.ExitAt(0.98f).Greater("Rnd", 0.7f).Blend(0.4f));
        // A "Rnd" of 0.5 meets neither this test nor the one for "Idle2", so plain "Idle" plays
        // another pass.
        d.Transition("Idle", "Idle3", t => t.ExitAt(0.98f).Less("Rnd", 0.2f).Blend(0.4f));
        d.Transition("Idle2", "Idle", t => t.ExitAt(0.97f).Blend(0.4f));
        d.Transition("Idle3", "Idle", t => t.ExitAt(0.97f).Blend(0.4f));

        d.Transition("Walk", "Ready", t => t.IsTrue("Agrro").IsTrue("AttackRange").Blend(blend));
        d.Transition("Walk", "Run", t => t.IsTrue("Agrro").Blend(blend));
        d.Transition("Walk", "Idle", t => t.IsTrue("Idle").Blend(blend));
        d.Transition("Walk", "Hit", t => t.Trigger("DamageTaken").Blend(0.05f));
        d.Transition("Walk", "Jump", t => t.Trigger("Jump").Blend(0.1f));

        // Only "AttackRange" is tested here. If "Agrro" has gone false meanwhile, the exit of
        // "Ready" leads on to "Idle".
        d.Transition("Run", "Ready", t => t.IsTrue("AttackRange").Blend(0.15f));
        // Once "Agrro" is off, "Idle" decides between walking on and stopping.
        d.Transition("Run", "Walk", t => t.IsFalse("Agrro").IsFalse("Idle").Blend(blend));
        d.Transition("Run", "Idle", t => t.IsFalse("Agrro").Blend(blend));
        d.Transition("Run", "Hit", t => t.Trigger("DamageTaken").Blend(0.05f));
        d.Transition("Run", "Jump", t => t.Trigger("Jump").Blend(0.1f));

        // "AttackEnable" is tested in "Ready" alone, so a blow it allows waits until the target is
        // in range. "Attack" also works from "Idle", "Walk" and "Run".
        d.Transition("Ready", AttackState, t => t.Trigger("AttackEnable").Blend(0.1f));
        d.Transition("Ready", AttackState, t => t.Trigger("Attack").Blend(0.1f));
        d.Transition("Ready", "Run", t => t.IsTrue("Agrro").IsFalse("AttackRange").Blend(blend));
        d.Transition("Ready", "Idle", t => t.IsFalse("Agrro").Blend(blend));
        d.Transition("Ready", "Hit", t => t.Trigger("DamageTaken").Blend(0.05f));
        foreach (var from in (string[])["Idle", "Walk", "Run"])
            d.Transition(from, AttackState, t => t.Trigger("Attack").Blend(0.1f));

        // "AttackRange" is not asked for: if the target has moved off, "Ready" passes the animal
        // on to "Run". There is no "Hit" exit, so damage does not cut a blow short.
        d.Transition(AttackState, "Ready", t => t.ExitAt(0.95f).IsTrue("Agrro").Blend(0.15f));
        d.Transition(AttackState, "Idle", t => t.ExitAt(0.95f).Blend(0.15f));
        // The last exit has no condition but time, so a one-shot can't get stuck at its end.
        foreach (var oneShot in (string[])["Hit", "Eat", "Jump"])
        {
            d.Transition(oneShot, "Ready", t => t.ExitAt(0.9f).IsTrue("Agrro").IsTrue("AttackRange").Blend(0.15f));
            d.Transition(oneShot, "Run", t => t.ExitAt(0.9f).IsTrue("Agrro").Blend(0.15f));
            d.Transition(oneShot, "Idle", t => t.ExitAt(0.9f).Blend(0.15f));
        }
        return d;
    }

    static AnimatorDefinition BuildPlayer(string key)
    {
        var c = AnimalClips.For(key);
        var d = new AnimatorDefinition($"{key} player");
        CommonParams(d);
        States(d, c, true);
        const float blend = 0.18f;
        d.AnyTransition("Sleep", t => t.IsTrue("Sleep").Blend(0.6f));
        d.Transition("Sleep", "Idle", t => t.IsFalse("Sleep").Blend(0.5f));
        // The attack state is left out, so an attack plays to its exit whatever is triggered
        // meanwhile. The two tests below keep "Jump" and "Hit" from restarting themselves.
        foreach (var from in (string[])["Idle", "Idle2", "Idle3", "Walk", "Run", "Eat", "Hit", "Jump", "Stand"])
        {
            d.Transition(from, AttackState, t => t.Trigger("Attack").Blend(0.08f));
            if (from != "Jump") d.Transition(from, "Jump", t => t.Trigger("Jump").Blend(0.08f));
            if (from != "Hit") d.Transition(from, "Hit", t => t.Trigger("DamageTaken").Blend(0.05f));
        }
        foreach (var idle in (string[])["Idle", "Idle2", "Idle3", "Stand"])
        {
            // For the player "Speed" both picks the gait and sets its playback rate.
            d.Transition(idle, "Run", t => t.IsTrue("Moving").Greater("Speed", 0.9f).Blend(blend));
            d.Transition(idle, "Walk", t => t.IsTrue("Moving").Blend(blend));
            d.Transition(idle, "Eat", t => t.Trigger("Event").Blend(blend));
        }
        // Standing still the cat shifts through its idles on its own.
        d.Transition("Idle", "Idle2", t => t.ExitAt(2.98f).Blend(0.4f));
        // "Idle" waits until 2.98 before this chain starts, while the other two leave near the end
        // of a single pass.
        d.Transition("Idle2", "Idle3", t => t.ExitAt(0.97f).Blend(0.4f));
        d.Transition("Idle3", "Idle", t => t.ExitAt(0.97f).Blend(0.4f));
        d.AnyTransition("Stand", t => t.IsTrue("Stand").Blend(0.3f));
        d.Transition("Stand", "Idle", t => t.IsFalse("Stand").Blend(0.3f));

        d.Transition("Walk", "Run", t => t.Greater("Speed", 0.9f).Blend(0.25f));
        d.Transition("Walk", "Idle", t => t.IsFalse("Moving").Blend(blend));
        d.Transition("Walk", "Eat", t => t.Trigger("Event").Blend(blend));
        // The gap between 0.85 and 0.9 stops flicker: at 0.87 a runner keeps running and a walker
        // keeps walking.
        d.Transition("Run", "Walk", t => t.IsTrue("Moving").Less("Speed", 0.85f).Blend(0.25f));
        d.Transition("Run", "Idle", t => t.IsFalse("Moving").Blend(blend));
        d.Transition("Run", "Eat", t => t.Trigger("Event").Blend(blend));
        // At 90% a moving player goes straight back to its gait without passing through "Idle".
        foreach (var oneShot in (string[])[AttackState, "Hit", "Eat", "Jump"])
        {
            d.Transition(oneShot, "Run", t => t.ExitAt(0.9f).IsTrue("Moving").Greater("Speed", 0.9f).Blend(0.15f));
            d.Transition(oneShot, "Walk", t => t.ExitAt(0.9f).IsTrue("Moving").Blend(0.15f));
            d.Transition(oneShot, "Idle", t => t.ExitAt(0.9f).Blend(0.15f));
        }
        return d;
    }
}
