/*
 * Spawns animals with the Npc helper, whose callback sets their fields, and watches their states
 * over simulated frames. A state timer moves an animal between Idle and Walk; a near player or a
 * hit turns it to Agressive, or to Panic if it is a coward, and distance brings it back to Idle.
 * Death ends all of this until Init is called again. The radii for noticing and fleeing are given
 * squared, while calm_down_distance is in plain units. Range is looked at only every 0.6 seconds,
 * so tests wait a little longer than that before they check its effect.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game.Tests.Npc;

public class NpcBehaviourTests : NpcTest
{
    [Fact]
    public void Init_starts_idle_with_full_health_as_an_enemy()
    {
        var n = Npc(new Vector3(50, 0, 0));
        Assert.Equal(NPCBehaviour.States.Idle, n.state);
        Assert.Equal(100, n.HP);
        Assert.True(n.Idle);
        Assert.False(n.Agrro);
        Assert.Equal(InterractableType.Enemy, n.interractale_type);
        Assert.False(n.rb!.IsKinematic);
        Assert.Same(player, n.player);
    }

    [Fact]
    public void Mobility_0_only_idles_and_mobility_1_walks_from_heading_to_heading()
    {
        var idler = Npc(new Vector3(50, 0, 0), n => n.mobility = 0f);
        var walker = Npc(new Vector3(-50, 0, 0), n => n.mobility = 1f);
        var headings = new HashSet<int>();
        // Sums the distance of each frame, because the walker keeps turning and its distance from
        // the start would say little about how far it walked.
        float path = 0f;
        for (int i = 0; i < 10 * 60; i++)
        {
            var before = walker.position;
            Step();
            path += Vector3.Distance(before, walker.position);
            Assert.Equal(NPCBehaviour.States.Idle, idler.state);
            // After 130 frames, a bit over two seconds, the first wait is over, and with mobility
            // 1 the timer picks Walk from then on.
            if (i > 130) Assert.Equal(NPCBehaviour.States.Walk, walker.state);
            // Rounded to whole degrees, so that tiny float differences do not pass for new
            // headings.
            headings.Add((int)MathF.Round(MathX.YawOf(walker.direction)));
        }
        Assert.Equal(50f, idler.x, 3);
        Assert.InRange(path, 8f, 21f);   // about walk_speed × the time spent walking
        Assert.True(headings.Count >= 4, "each timer expiry draws a new heading");
        Assert.Equal(0f, walker.direction.Y);
    }

    [Fact]
    public void The_state_timer_waits_between_min_and_max_time()
    {
        var n = Npc(new Vector3(50, 0, 0), n => { n.mobility = 1f; n.min_state_time = 2f; n.max_state_time = 3f; });
        // The wait is drawn between 2 and 3 seconds. At 1.9 it cannot be over yet, and at 1.9 +
        // 1.2 = 3.1 it must be, whatever was drawn.
        Seconds(1.9f);
        Assert.Equal(NPCBehaviour.States.Idle, n.state);
        Seconds(1.2f);
        Assert.Equal(NPCBehaviour.States.Walk, n.state);
        Assert.Equal(n.walk_speed, n.speed);
    }

    /// <summary>
    /// The NPC stands 4 units away, and 4 squared is 16, under the 25 allowed. The trigger is the
    /// same for all; the coward flag only chooses Panic over Agressive.
    /// </summary>
    [Theory]
    [InlineData(false, 25f, NPCBehaviour.States.Agressive)]   // 5 units away, within 25 squared
    [InlineData(true, 25f, NPCBehaviour.States.Panic)]
    [InlineData(false, 0f, NPCBehaviour.States.Idle)]         // distanceAgressive 0 never provokes
    public void A_hostile_npc_provokes_itself_when_the_player_comes_near(bool coward, float distanceAgressive, NPCBehaviour.States expected)
    {
        var n = Npc(new Vector3(4, 0, 0), n => { n.agressive = true; n.coward = coward; n.distanceAgressive = distanceAgressive; });
        Step(3);
        Assert.Equal(expected, n.state);
        Assert.Equal(expected != NPCBehaviour.States.Idle, n.Agrro);
    }

    /// <summary>
    /// Crouching halves the radius: 25 squared means 5 units, so a crouching player is noticed
    /// within 2.5. At 4 units it goes unseen, at 2 it does not.
    /// </summary>
    [Theory]
    [InlineData(false, NPCBehaviour.States.Agressive)]
    [InlineData(true, NPCBehaviour.States.Idle)]   // 4 units away, past half of 5
    public void A_crouching_player_is_noticed_only_nearer(bool crouch, NPCBehaviour.States expected)
    {
        var keys = new ScriptedInput();
        Input.Install(rt, keys);
        keys.SetKey(Key.LeftControl, crouch);
        var n = Npc(new Vector3(4, 0, 0), n => { n.agressive = true; n.distanceAgressive = 25f; });
        Step(3);
        Assert.Equal(crouch, player.crouching);
        Assert.Equal(expected, n.state);
        n.position = new Vector3(2, 0, 0);
        Step(3);
        Assert.Equal(NPCBehaviour.States.Agressive, n.state);   // near enough, it notices even a crouch
    }

    [Theory]
    [InlineData(false, 4f, false, true)]    // within 5, on the ground
    [InlineData(false, 6f, false, false)]
    [InlineData(false, 4.9f, false, true)]   // the body within 5, the head above it just not
    [InlineData(true, 4f, false, false)]    // crouching: past half of 5
    [InlineData(true, 2f, false, true)]
    [InlineData(false, 4f, true, true)]     // hostility left over from a past life in the pool does not stop it
    public void A_timid_npc_runs_away_from_a_player_within_its_flee_distance(bool crouch, float at, bool leftHostile, bool runs)
    {
        var keys = new ScriptedInput();
        Input.Install(rt, keys);
        keys.SetKey(Key.LeftControl, crouch);
        // The calm-down distance of 12 lies well beyond the flee radius of 5, so the animal does
        // not stop at a spot where it would at once take fright again. Mobility 0 rules out
        // walking as a cause of movement.
        var n = Npc(new Vector3(at, 0, 0), n => { n.coward = true; n.distanceFlee = 25f; n.calm_down_distance = 12f; n.dash_speed = 7f; n.mobility = 0f; });
        // Set after the spawn, so that the flag is there when the first frame runs.
        n.agressive = leftHostile;
        Step(2);
        Assert.Equal(runs ? NPCBehaviour.States.Panic : NPCBehaviour.States.Idle, n.state);
        if (!runs) return;
        Assert.Equal(n.dash_speed, n.speed);
        // Away from the player, give or take its swerve, and not back the way it came.
        Assert.True(Vector3.Dot(n.direction, Vector3.UnitX) >= MathF.Cos(NPCBehaviour.FleeSwerve * MathX.Deg2Rad) - 1e-3f, $"ran along {n.direction}");
        Seconds(1f);
        // One second at a dash speed of 7 could cover 7 units; asking for 4 leaves room for the
        // swerve.
        Assert.True(n.x > at + 4f, $"only got to {n.position}");
        // Far enough, it calms down and stays calm while the player keeps away.
        Seconds(2f);
        Assert.Equal(NPCBehaviour.States.Idle, n.state);
        Assert.False(n.agressive);
    }

    [Fact]
    public void A_peaceful_npc_ignores_the_player_until_hit_then_fights_and_calms_down_far_away()
    {
        // 100 squared means 10 units, so the player at 3 is well inside the radius. The NPC still
        // keeps still, because the radius matters only once it is hostile.
        var n = Npc(new Vector3(3, 0, 0), n => n.distanceAgressive = 100f);
        Step(10);
        Assert.Equal(NPCBehaviour.States.Idle, n.state);
        n.TakeDamage(10);
        Assert.True(n.agressive);
        Assert.Equal(NPCBehaviour.States.Agressive, n.state);
        Assert.Equal(n.dash_speed, n.speed);
        n.position = new Vector3(100, 0, 0);
        // Just over one interval of the range check, so the check has run at least once since the
        // NPC was moved away.
        Seconds(0.7f);
        Assert.Equal(NPCBehaviour.States.Idle, n.state);
        // Calming down clears the hostility too; otherwise the NPC, peaceful before the hit, would
        // attack the next time the player came near.
        Assert.False(n.agressive);
    }

    [Fact]
    public void A_coward_that_is_hit_runs_off_and_never_sets_AttackRange()
    {
        var n = Npc(new Vector3(1, 0, 0), n => { n.coward = true; n.calm_down_distance = 10f; });
        n.TakeDamage(5);
        Assert.Equal(NPCBehaviour.States.Panic, n.state);
        var before = n.position;
        // Ends when the panic does, or after 8 seconds at the latest; an animal that never calms
        // down then fails the Idle check below.
        for (int i = 0; i < 60 * 8 && n.state == NPCBehaviour.States.Panic; i++)
        {
            Step();
            Assert.False(n.anim!.GetBool("AttackRange"));
        }
        Assert.Equal(NPCBehaviour.States.Idle, n.state);
        Assert.True(n.DistanceToPlayer > 10f);
        Assert.True(Vector3.Distance(before, n.position) > 5f);
    }

    [Fact]
    public void A_fighter_runs_at_the_player_stops_in_attack_range_and_resumes_after_the_next_check()
    {
        var n = Npc(new Vector3(12, 0, 0), n => { n.attack_range = 2f; n.rotation_speed = 20f; });
        n.ToBattleState();
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 4; i++) { Step(); closest = MathF.Min(closest, n.DistanceToPlayer); }
        Assert.True(n.anim!.GetBool("AttackRange"));
        // The upper bound comes to 5.7, wide because the range is looked at only at intervals and
        // not on each frame.
        Assert.InRange(n.DistanceToPlayer, 0.5f, 2.1f + 6f * 0.6f);
        var held = n.position;
        Step(20);
        Assert.Equal(held, n.position);

        // The player steps away: the NPC waits for the next 0.6 s check before it runs again.
        player.Transform.Position = new Vector3(-10, 0, 0);
        Step(1);
        int framesStill = 0;
        // The cap of 60 frames keeps the loop from running for ever if the NPC never moves again.
        while (n.position == held && framesStill < 60) { Step(); framesStill++; }
        // 0.6 seconds are 36 frames at 60 a second, with one to spare. At least one frame of
        // standing shows that the NPC does not react at once.
        Assert.InRange(framesStill, 1, 37);
        Assert.True(Vector3.Dot(n.Transform.Forward, Vector3.Normalize(MathX.Flat(player.Transform.Position - n.position))) > 0.5f);
        // The NPC turns about the vertical axis only, so its pitch stays zero even while it faces
        // the player.
        Assert.Equal(0f, MathX.ToEuler(n.Transform.Rotation).X, 3);
    }

    [Fact]
    public void Attacks_hurt_the_player_and_the_next_trigger_comes_after_the_cooldown()
    {
        var n = Npc(new Vector3(1.5f, 0, 0), n => { n.attack_cd = 1f; n.damage = 10; });
        n.ToBattleState();
        int hp0 = player.stats[StatType.health];
        // Called directly, without the animation: the blow lands at once and the cooldown starts
        // here.
        n.Attack();
        Assert.True(player.stats[StatType.health] < hp0);
        Assert.False(n.anim!.GetTrigger("AttackEnable"));
        // Checked on both sides of the one-second cooldown, at 0.9 and at 1.1 seconds.
        Seconds(0.9f);
        Assert.False(n.anim.GetTrigger("AttackEnable"));
        Seconds(0.2f);
        // The trigger was set; the animator may already have consumed it by entering the attack state.
        Assert.True(n.anim.GetTrigger("AttackEnable") || n.anim.IsInState("Attack"));
    }

    /// <summary>
    /// The test never calls Attack itself: the trigger puts the animator into its attack state, and
    /// the animation's event reaches the NPC through the relay, which is what costs the player
    /// health.
    /// </summary>
    [Fact]
    public void The_attack_animation_lands_the_blow_through_the_relay()
    {
        var n = Npc(new Vector3(1.5f, 0, 0));
        n.ToBattleState();
        int hp0 = player.stats[StatType.health];
        Seconds(0.7f);                       // range check sets AttackRange
        n.anim!.SetTrigger("AttackEnable");  // the first arming is the asset's business
        Step(3);
        Assert.True(player.stats[StatType.health] < hp0);
    }

    [Fact]
    public void Damage_shows_the_requested_amount_and_clamps_health()
    {
        var n = Npc(new Vector3(20, 0, 0));
        // A hit for nothing takes no health but still provokes the NPC.
        n.TakeDamage(0);
        Assert.Equal(100, n.HP);
        Assert.Equal(NPCBehaviour.States.Agressive, n.state);
        n.TakeDamage(30);
        Assert.Equal(0.7f, n.indicator!.value, 3);
        // Only 70 health is left, so it stops at 0, while the popup shows the 500 that was asked
        // for.
        n.TakeDamage(500);
        Assert.Equal(0, n.HP);
        var texts = pool.hash["Popup"].Select(p => p.obj.GetComponent<InGamePopup>()!.text!.Text).ToList();
        Assert.Equal(new[] { "-0", "-30", "-500" }, texts);
        var popupAt = pool.hash["Popup"][0].obj.Transform.Position;
        // No frame has run since the hits, so the first popup is still exactly where it was
        // placed.
        Assert.Equal(n.head!.Position + new Vector3(2, 2, -2), popupAt);
    }

    [Fact]
    public void Death_runs_in_order_and_leaves_an_eatable_kinematic_body()
    {
        var n = Npc(new Vector3(20, 0, 0));
        var seen = new List<string>();
        // The handler records the state at the moment of the event. Listeners already find the NPC
        // dead, turned to food and with an empty bar, but its body becomes kinematic only after
        // they have run.
        n.OnDeath += d =>
        {
            seen.Add($"dead={d.isDead} food={d.interractale_type} kinematic={d.rb!.IsKinematic} bar={d.indicator!.value}");
        };
        n.TakeDamage(100);
        Assert.Equal(new[] { "dead=True food=Food kinematic=False bar=0" }, seen);
        Assert.True(n.rb!.IsKinematic);
        Assert.True(n.anim!.IsInState("Death"));
        // Death has to stop the NPC's coroutines, or the timer and the range check would go on
        // steering a body.
        Assert.Empty(Scene(n).Routines.NamesOf(n));

        // Dead: further hits, states and steps do nothing.
        int popups = pool.hash["Popup"].Count(p => p.active);
        n.TakeDamage(5);
        n.ToBattleState();
        var at = n.position;
        Step(30);
        Assert.Equal(popups, pool.hash["Popup"].Count(p => p.active));
        Assert.Equal(NPCBehaviour.States.Idle, n.state);
        Assert.Equal(0f, n.speed);
        Assert.Equal(at, n.position);
        Assert.Single(seen);
    }

    /// <summary>
    /// Becoming food on death depends on eatable_corpse; without it the type stays what it was in
    /// life.
    /// </summary>
    [Fact]
    public void A_body_without_eatable_corpse_stays_an_enemy()
    {
        var n = Npc(new Vector3(20, 0, 0), n => n.eatable_corpse = false);
        n.TakeDamage(1000);
        Assert.Equal(InterractableType.Enemy, n.interractale_type);
    }

    /// <summary>
    /// Init has to undo everything that death changed, from health and bar to body, type and state,
    /// so that the same object can live again.
    /// </summary>
    [Fact]
    public void Reinitialising_a_dead_npc_brings_it_back_fresh()
    {
        var n = Npc(new Vector3(20, 0, 0), n => n.mobility = 1f);
        n.ToBattleState();
        n.TakeDamage(100);
        n.Init();
        Assert.Equal(100, n.HP);
        Assert.Equal(1f, n.indicator!.value);
        Assert.Equal(NPCBehaviour.States.Idle, n.state);
        Assert.False(n.rb!.IsKinematic);
        Assert.Equal(InterractableType.Enemy, n.interractale_type);
        var names = Scene(n).Routines.NamesOf(n);
        // Exactly one of each routine may run; a second copy left from the earlier life would show
        // up here as an extra name. They are sorted because their order does not matter.
        Assert.Equal(new[] { "cr_CheckRange", "cr_StateTimer" }, names.OrderBy(x => x, StringComparer.Ordinal));
        Seconds(0.6f);
        Assert.True(n.indicator.sr_fill!.Color.A > 0.9f);   // faded in
    }

    /// <summary>
    /// An NPC set up as food starts no routines, so nothing moves it in 200 frames despite mobility
    /// 1. It still gets full health, and isEat is true with enable_to_eat set.
    /// </summary>
    [Fact]
    public void An_npc_configured_as_food_stays_food_and_still()
    {
        var n = Npc(new Vector3(5, 0, 0), n => { n.obj_interractable_type = InterractableType.Food; n.mobility = 1f; n.enable_to_eat = true; });
        Assert.True(n.isEat);
        Assert.Equal(100, n.HP);
        Step(200);
        Assert.Equal(NPCBehaviour.States.Idle, n.state);
        Assert.Equal(0f, n.speed);
        Assert.Equal(InterractableType.Food, n.interractale_type);
        Assert.Empty(Scene(n).Routines.NamesOf(n));
    }

    /// <summary>
    /// The two calls only tell the listeners, in the order they are made; isGrap is still false
    /// after them.
    /// </summary>
    [Fact]
    public void Grab_and_release_raise_their_events_only()
    {
        var n = Npc(new Vector3(5, 0, 0));
        var seen = new List<string>();
        n.OnGrap += _ => seen.Add("grap");
        n.OnAbsolve += _ => seen.Add("absolve");
        n.TakeGrap();
        n.TakeAbsolve();
        Assert.Equal(new[] { "grap", "absolve" }, seen);
        Assert.False(n.isGrap);
    }

    /// <summary>
    /// Setting one coordinate writes the whole position back with the other two unchanged: (1, 2,
    /// 3) becomes (1, 9, 3).
    /// </summary>
    [Fact]
    public void Coordinates_set_one_axis_and_keep_the_others()
    {
        var n = Npc(new Vector3(1, 2, 3));
        n.y = 9;
        Assert.Equal(new Vector3(1, 9, 3), n.position);
    }

    /// <summary>
    /// Gives access to the scene's Routines, which list the running coroutines by the component
    /// that owns them.
    /// </summary>
    static Scene Scene(Component c) => c.Scene;
}
