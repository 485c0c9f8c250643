/*
 * Checks the herd orders from HerdCommands down to each ally's order, enemy and position. The
 * first four tests build a small world with one fixture wolf and give orders directly; the last
 * three start from level 5 and work through scripted keys or pad. Two values are read that can
 * differ: the ally's own order and the standing one in GameSession.Current, which the next level's
 * herd takes over. The waits are sized to distances and speeds, so a change to one means checking
 * the other.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Game.Tests.Allies;

/// <summary>The player's orders to the herd: what each does to an ally, the keys and the pad's wheel, and how long they last.</summary>
public class HerdOrderTests : GameTest
{
    readonly ScriptedInput keys = new();

    public override void Dispose()
    {
        // The flag is static and outlives the test, so it goes back to true for whichever test
        // runs next.
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    /// <summary>
    /// Distance over the ground only: Y is dropped, so a difference in height does not count as
    /// having moved.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// 1000 health lets the animal outlast the bites of a test, so it dies only when a test deals
    /// it 10000. Without gravity it does not drop from the spot it is given.
    /// </summary>
    static NPCBehaviour Npc(string name, Vector3 at)
    {
        var npc = MiniGame.MakeNpc(name, hp: 1000);
        npc.GetComponent<Tallgrass.Engine.Physics.RigidBody>()!.UseGravity = false;
        npc.Transform.Position = at;
        return npc;
    }

    [Fact]
    public void Stay_holds_its_place_while_the_player_walks_off_and_answers_no_fight_until_follow_brings_the_usual_rules_back()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, -3));
        wolf.AddToHerd();
        // The wolf settles first, so that the place recorded next is the one it holds when the
        // order comes.
        Seconds(0.5f);
        var place = wolf.Transform.Position;
        Assert.True(HerdCommands.Give(HerdOrder.Stay));
        Assert.Equal("Herd: stay", g.popup.label!.Text);
        Assert.Equal(HerdOrder.Stay, GameSession.Current.HerdOrder);

        var npc = Npc("Boar", new Vector3(0, 0, 60));
        for (int i = 1; i <= 8; i++)
        {
            // Moves the player 5 m every half second, to z = 40 after eight rounds, far past the 3
            // m (follow_range_sqr 9) at which a following wolf would set off.
            g.player.Transform.Position = new Vector3(0, 0, 5f * i);
            Seconds(0.5f);
        }
        g.Enter(npc);
        g.player.Attack();
        Seconds(2f);
        Assert.Null(wolf.enemy);
        Assert.True(Flat(place, wolf.Transform.Position) <= Ally.StaySlack, $"the staying wolf went {Flat(place, wolf.Transform.Position):0.0} m");
        // Pushed off its place, it walks back.
        wolf.Transform.Position = place + new Vector3(4f, 0f, 0f);
        Seconds(2f);
        Assert.True(Flat(place, wolf.Transform.Position) <= Ally.StaySlack + 0.5f, $"pushed off, the wolf stands {Flat(place, wolf.Transform.Position):0.0} m from its place");

        Assert.True(HerdCommands.Give(HerdOrder.Follow));
        Assert.Equal(HerdOrder.Follow, GameSession.Current.HerdOrder);
        // The wolf is some 43 m behind and stops about 3 m short; at move_speed 5 that takes about
        // 8 s, so 9 s leaves little to spare.
        Seconds(9f);
        Assert.True(Flat(g.player.position, wolf.Transform.Position) < 4f, $"following, the wolf is {Flat(g.player.position, wolf.Transform.Position):0.0} m off");
        g.player.Attack();
        Assert.Same(npc, wolf.enemy);
    }

    [Fact]
    public void Attack_goes_at_the_marked_animal_holds_it_past_the_aggression_time_whatever_else_is_bitten_and_follows_once_it_falls()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, -3));
        wolf.AddToHerd();
        var marked = Npc("Marked", new Vector3(0, 0, 12));
        var other = Npc("Other", new Vector3(0, 0, -12));
        g.Enter(marked);
        g.Enter(other);
        g.player.CycleTarget(); // from the last found (other) to the marked one
        Assert.Same(marked, g.player.BiteTarget);
        Assert.True(HerdCommands.Give(HerdOrder.Attack));
        Assert.Same(marked, wolf.enemy);
        Assert.Equal("Herd: attack (Marked)", g.popup.label!.Text);
        // The player bites the other one: the ordered wolf stays on the marked.
        g.player.CycleTarget();
        g.player.Attack();
        // The fixture's agrro_time is 2 s, so after 4 s an ordinary fight would have lapsed; only
        // the order can still hold the enemy.
        Seconds(wolf.agrro_time + 2f);
        Assert.Same(marked, wolf.enemy);
        Assert.Equal(HerdOrder.Attack, wolf.order);
        Assert.True(marked.hp < 1000, "the wolf never struck the marked animal");
        // The other animal lost exactly one player's bite, which shows that the wolf did not
        // strike it as well.
        Assert.Equal(1000, other.hp + StaticData.GetStatValue(StatType.damage));
        // Attack ends in following: what a next level's herd would take.
        Assert.Equal(HerdOrder.Follow, GameSession.Current.HerdOrder);

        marked.TakeDamage(10000);
        // The ally learns of the death while frames run, not inside TakeDamage, so the order is
        // read after two steps.
        Step(2);
        Assert.Equal(HerdOrder.Follow, wolf.order);
        // The order ends at once but the aggression may run on for its usual time, so the enemy is
        // checked only after that has passed.
        Seconds(wolf.agrro_time + 0.5f);
        Assert.Null(wolf.enemy);
        Assert.Same(g.player.Transform, wolf.target);
    }

    [Fact]
    public void Regroup_drops_the_fight_at_once_brings_the_ally_back_and_then_it_follows()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, -3));
        // Far longer than the 8 s chase below, so the fight cannot lapse by itself and its end
        // must come from the order.
        wolf.agrro_time = 30f;
        wolf.AddToHerd();
        var npc = Npc("Boar", new Vector3(0, 0, 30));
        g.Enter(npc);
        g.player.Attack();
        // Wolf and boar start 33 m apart; at move_speed 5 the wolf needs between 6 and 7 s to come
        // within reach.
        Seconds(8f);
        Assert.Same(npc, wolf.enemy);
        Assert.True(Flat(npc.position, wolf.Transform.Position) < 3f, "the wolf never reached the boar");

        Assert.True(HerdCommands.Give(HerdOrder.Regroup));
        Assert.Null(wolf.enemy);
        // The fixture's animator enters Attack1 only while this flag is set, so clearing it stops
        // new strikes as well as the chase.
        Assert.False(wolf.anim!.GetBool("Agrro"));
        g.player.Attack(); // coming back, it answers no fight
        Assert.Null(wolf.enemy);
        Assert.Equal(HerdOrder.Regroup, wolf.order);
        Seconds(7f);
        Assert.True(Flat(g.player.position, wolf.Transform.Position) < 4f, $"regrouped, the wolf is {Flat(g.player.position, wolf.Transform.Position):0.0} m off");
        Assert.Equal(HerdOrder.Follow, wolf.order);
        g.player.Attack();
        Assert.Same(npc, wolf.enemy);
    }

    [Fact]
    public void An_order_that_cannot_act_is_refused_and_changes_nothing()
    {
        var g = MiniGame.Build(rt);
        // No herd yet.
        Assert.False(HerdCommands.Give(HerdOrder.Stay));
        Assert.Equal(HerdOrder.Follow, GameSession.Current.HerdOrder);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, -3));
        wolf.AddToHerd();
        // Stay is given first because it is not the default: a refusal that wrongly reset the
        // order to Follow would show below.
        Assert.True(HerdCommands.Give(HerdOrder.Stay));
        // Attack with no animal marked, and with only a dead one in reach.
        Assert.False(HerdCommands.Give(HerdOrder.Attack));
        var dead = Npc("Dead", new Vector3(0, 0, 2));
        dead.TakeDamage(10000);
        g.Enter(dead);
        Assert.False(HerdCommands.Give(HerdOrder.Attack));
        // Asks the ally directly, past HerdCommands, to show that it refuses a dead target by
        // itself too.
        Assert.False(wolf.Command(HerdOrder.Attack, dead));
        Assert.Equal(HerdOrder.Stay, wolf.order);
        Assert.Null(wolf.enemy);
        Assert.Equal(HerdOrder.Stay, GameSession.Current.HerdOrder);
    }

    /// <summary>
    /// One frame down and one frame up, so that a second tap of the same key counts as a new press.
    /// </summary>
    void Tap(Key key)
    {
        keys.SetKey(key);
        Step(1);
        keys.SetKey(key, false);
        Step(1);
    }

    /// <summary>
    /// Filters the herd afresh at each call, since a level load replaces the allies; ToList fixes
    /// the result, so a kept list still names the same animals later.
    /// </summary>
    List<Ally> Tamed() => Ally.Herd.Where(a => a.ally && a.IsAlive).ToList();

    [Fact]
    public void The_standing_order_goes_with_the_herd_into_the_next_level_and_the_panel_shows_it_but_a_new_session_starts_following()
    {
        var mc = LoadGame(5, keys: keys);
        Step(3);
        Assert.Equal(2, Tamed().Count);
        Tap(Key.D2);
        Assert.All(Tamed(), a => Assert.Equal(HerdOrder.Stay, a.order));
        Step(1);
        var panel = rt.ActiveScene.FindFirst<HerdPanel>()!;
        Assert.Equal(new[] { "stay", "stay" }, panel.rows.Where(r => r.root!.ActiveSelf).Select(r => r.order!.Text));

        // The next level, same run: its herd stays where it was placed while the player goes off.
        StaticData.MissionLevel = 11;
        LoadGame(11, keys: keys);
        Seconds(1f);
        var herd = Tamed();
        Assert.Equal(2, herd.Count);
        Assert.All(herd, a => Assert.Equal(HerdOrder.Stay, a.order));
        var places = herd.Select(a => a.Transform.Position).ToList();
        var player = MainConroller.Instance!.player!;
        // Puts the player 25 m ahead, and 1 m up to clear uneven ground, so a herd that followed
        // would clearly leave its places.
        player.rb!.Teleport(player.position + 25f * player.Transform.Forward + Vector3.UnitY);
        Seconds(4f);
        for (int i = 0; i < herd.Count; i++)
            Assert.True(Flat(places[i], herd[i].Transform.Position) <= Ally.StaySlack + 0.5f, $"{herd[i].Name} left its place");
        Tap(Key.D1);
        Assert.All(herd, a => Assert.Equal(HerdOrder.Follow, a.order));
        // Back to Stay, so that the Follow found after the new session cannot be left over from
        // the tap before.
        Tap(Key.D2);

        // A new run is a new session: nothing of the order was kept elsewhere.
        var old = GameSession.Current;
        // The new session takes over the free levels, the tamed allies and the level facts, but
        // not the order, so the same two allies come back without it.
        GameSession.Begin(rt, new GameSession(new LaunchSettings(), old.FreeLevels) { TamedAtStart = old.TamedAtStart, LevelFacts = old.LevelFacts });
        LoadGame(11, keys: keys);
        Step(3);
        // Counted first because Assert.All passes on an empty list.
        Assert.Equal(2, Tamed().Count);
        Assert.All(Tamed(), a => Assert.Equal(HerdOrder.Follow, a.order));
    }

    [Fact]
    public void A_herd_says_once_how_to_give_it_orders_with_the_keys_in_force_or_the_pads_wheel()
    {
        LoadGame(5, keys: keys);
        // Every other hint given already: the herd's comes up as the level starts with one.
        StaticData.HintsShown = FirstTimeHints.All & ~(int)FirstTimeHints.Hint.Herd;
        Step(3);
        var tip = rt.ActiveScene.FindFirst<FirstTimeHints>()!;
        Seconds(0.5f);
        Assert.Equal(FirstTimeHints.Hint.Herd, tip.showing);
        Assert.Equal("Your herd takes orders: 1 follow, 2 stay, 3 attack your target, 4 regroup", tip.line!.Text);
        Assert.Equal(FirstTimeHints.All, StaticData.HintsShown);
        // Using the pad switches the wording from keys to wheel; Text is asked afresh below, as
        // the line on screen was made earlier.
        keys.SetPadButton(GamepadButton.A);
        Step(1);
        keys.SetPadButton(GamepadButton.A, false);
        Step(1);
        Assert.Equal("Your herd takes orders: hold LT and point the right stick at one", FirstTimeHints.Text(FirstTimeHints.Hint.Herd));
    }

    [Fact]
    public void The_pad_wheel_gives_the_order_the_right_stick_points_at_and_holds_the_camera_meanwhile()
    {
        LoadGame(5, keys: keys);
        Step(3);
        var commands = HerdCommands.Current!;
        // The rows run in order on one herd, so each starts from the order the last one left. Up
        // is follow, right attack, down stay and left regroup; (0.3, 0.2) is only 0.36 long and
        // picks nothing.
        var camera = rt.ActiveScene.FindFirst<FollowCamera>()!;
        // Stick (x, up), the order it points at (null: too near the middle), the herd's order after letting go.
        foreach (var (x, y, pointed, after) in new (float, float, HerdOrder?, HerdOrder)[]
        {
            (0f, 1f, HerdOrder.Follow, HerdOrder.Follow),
            (0f, -1f, HerdOrder.Stay, HerdOrder.Stay),
            (-0.9f, 0.3f, HerdOrder.Regroup, HerdOrder.Follow), // back at once: regroup ends in following
            (0f, -1f, HerdOrder.Stay, HerdOrder.Stay),
            (0.3f, 0.2f, null, HerdOrder.Stay),                 // nothing chosen: the order stands
            (1f, -0.2f, HerdOrder.Attack, HerdOrder.Stay),      // no animal marked: refused, the order stands
        })
        {
            keys.SetPadAxis(GamepadAxis.LeftTrigger, 1f);
            // The wheel must be up before the stick moves, or the stick would still turn the
            // camera.
            Step(1);
            Assert.True(commands.Choosing);
            Assert.True(commands.wheel!.ActiveSelf);
            var look = camera.Transform.Forward;
            keys.SetPadAxis(GamepadAxis.RightX, x).SetPadAxis(GamepadAxis.RightY, y);
            Step(10);
            Assert.Equal(pointed, commands.Pointed);
            // A dot product above 0.9999 allows a turn of about 0.8 degrees.
            Assert.True(Vector3.Dot(look, camera.Transform.Forward) > 0.9999f, "the stick turned the camera while the wheel was up");
            // Both let go at once: the order pointed at is given.
            keys.SetPadAxis(GamepadAxis.LeftTrigger, 0f).SetPadAxis(GamepadAxis.RightX, 0f).SetPadAxis(GamepadAxis.RightY, 0f);
            Step(1);
            Assert.False(commands.wheel.ActiveSelf);
            // Gives a regroup time to end in following, as the third row expects.
            Step(30);
            Assert.All(Tamed(), a => Assert.True(a.order == after, $"stick ({x}, {y}): {a.Name} is on {a.order}, not {after}"));
        }
    }
}
