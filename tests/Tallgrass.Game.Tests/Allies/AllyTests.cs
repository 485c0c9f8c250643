/*
 * Lets tamed animals live through real frames in a small game and checks what taming, following,
 * fighting, defeat and breeding do to their public state. Each test builds a MiniGame first,
 * because its player is the one the animals follow and fight for. It then makes animals with
 * Herd.Make, tames them directly with AddToHerd or through the player with Enter and AddAlly, lets
 * time pass and reads the result. Expected times and distances come from the values Herd.Make
 * sets, such as speed 5, squared follow range 9 and agrro_time 2, unless a test sets its own.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests.Allies;

public class AllyTests : GameTest
{
    /// <summary>No ground here: the animal must not fall out of reach.</summary>
    static NPCBehaviour Still(NPCBehaviour npc)
    {
        npc.GetComponent<Tallgrass.Engine.Physics.RigidBody>()!.UseGravity = false;
        return npc;
    }

    /// <summary>
    /// Squared, so it must be compared with squared limits: the follow range of 9 means 3 units.
    /// </summary>
    static float Dist2(Component a, Component b) => Vector3.DistanceSquared(a.Transform.Position, b.Transform.Position);

    [Fact]
    public void Taming_raises_OnTame_once_and_the_player_counts_the_ally()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, 2));
        var tamed = new List<Ally>();
        wolf.OnTame += tamed.Add;
        g.Enter(wolf);
        g.player.AddAlly();
        Assert.True(wolf.ally);
        Assert.Same(g.player, wolf.player);
        // Equality with a one-element array shows both that the event fired once and that it
        // passed this wolf.
        Assert.Equal(new[] { wolf }, tamed);
        Assert.Equal(1, Prefs.GetInt("AllyCount"));
        Assert.Contains(wolf, Ally.Herd);
        Assert.Contains(wolf.Transform, RadarFriends.Friends);
    }

    [Fact]
    public void A_tamed_ally_runs_to_the_player_and_stops_inside_its_follow_range()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, 20));
        var wild = Herd.Make("Wild", new Vector3(10, 0, 20));
        wolf.AddToHerd();
        Seconds(1f);
        Assert.True(wolf.out_of_range);
        // Five units a second from a start 20 away leaves about 15 after one second; the band of
        // 14 to 17 allows for a slow start.
        Assert.InRange(Dist2(wolf, g.player), 14f * 14f, 17f * 17f);
        Seconds(5f);
        Assert.False(wolf.out_of_range);
        Assert.InRange(Dist2(wolf, g.player), 1f, 9f + 2f); // stops within a range check's travel of the edge
        var still = wolf.Transform.Position;
        Seconds(1f);
        Assert.Equal(still, wolf.Transform.Position);
        // A wild animal neither moves nor answers the player's fights.
        Assert.Equal(new Vector3(10, 0, 20), wild.Transform.Position);
        // With 1000 health it survives the player's blow, so the enemy compared below is a living
        // one.
        var npc = MiniGame.MakeNpc(hp: 1000);
        g.Enter(npc);
        g.player.Attack();
        Assert.Null(wild.enemy);
        Assert.Same(npc, wolf.enemy);
    }

    [Fact]
    public void An_ally_goes_after_what_the_player_hits_keeps_its_first_enemy_and_comes_back_after_agrro_time()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, -3));
        wolf.AddToHerd();
        var first = MiniGame.MakeNpc("First", hp: 1000);
        first.Transform.Position = new Vector3(0, 0, 30);
        var second = MiniGame.MakeNpc("Second", hp: 1000);
        second.Transform.Position = new Vector3(0, 0, -30);
        // Enter puts the animal within the player's reach by hand, so the attack finds it although
        // it stands 30 units off.
        g.Enter(first);
        g.player.Attack();
        Assert.Same(first, wolf.enemy);
        Assert.Same(first.Transform, wolf.target);
        Assert.True(wolf.anim!.GetBool("Agrro"));
        Seconds(1.5f);
        // Without this the first animal would still be in reach, and the next attack would not
        // clearly be a fight with the second.
        g.Exit(first);
        g.Enter(second);
        g.player.Attack();           // a new fight only restarts the time: it stays on the first
        Assert.Same(first, wolf.enemy);
        // This ends at 3.0 s. The time from the first hit would have run out at 2.0 s, but the
        // second hit at 1.5 s moved the end to 3.5 s, which the 0.6 s below passes.
        Seconds(1.5f);
        Assert.Same(first, wolf.enemy);
        Seconds(0.6f);
        Assert.Null(wolf.enemy);
        Assert.Same(g.player.Transform, wolf.target);
        Assert.False(wolf.anim.GetBool("Agrro"));
    }

    [Fact]
    public void With_no_agrro_time_the_ally_drops_its_enemy_on_the_next_frame()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, -3));
        wolf.agrro_time = 0f;
        wolf.AddToHerd();
        var npc = MiniGame.MakeNpc(hp: 1000);
        g.Enter(npc);
        g.player.Attack();
        // The attack sets the enemy at once, within the call; only dropping it waits for a frame.
        Assert.Same(npc, wolf.enemy);
        Step();
        Assert.Null(wolf.enemy);
    }

    [Fact]
    public void Blows_land_through_the_attack_hook_once_per_attack_cd_and_never_beside_the_player()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, 1));
        // Outlasts the whole test, so the enemy cannot be dropped while blows are being counted.
        wolf.agrro_time = 100f;
        wolf.AddToHerd();
        Seconds(2f); // beside the player, armed and in range: the hook finds no enemy and does nothing
        Assert.Equal(0f, wolf.current_attack_cd);

        var npc = Still(MiniGame.MakeNpc(hp: 1000));
        // One unit from the wolf, a squared distance of 1 against an attack range of 4, so no time
        // is lost running up.
        npc.Transform.Position = new Vector3(0, 0, 2);
        g.Enter(npc);
        g.player.Attack(); // the player's 15
        Seconds(3.05f);
        // Four blows of 7 take 985 down to 957, and 28 / 7 gives 4. Integer division would hide
        // damage from elsewhere, so the remainder is checked as well.
        int blows = (1000 - 15 - npc.hp) / wolf.damage;
        Assert.Equal(0, (1000 - 15 - npc.hp) % wolf.damage);
        Assert.InRange(blows, 3, 4); // one at once, then one a second
        Assert.True(wolf.current_attack_cd > 0f);
    }

    [Fact]
    public void An_ally_that_kills_counts_it_and_stays_on_the_body_until_its_time_is_up()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, 1));
        // The player's 15 leaves 35 of the 50 health, so the wolf's first blow must kill.
        wolf.damage = 100;
        wolf.AddToHerd();
        var npc = Still(MiniGame.MakeNpc(hp: 50));
        npc.Transform.Position = new Vector3(0, 0, 2);
        g.Enter(npc);
        g.player.Attack();
        Seconds(0.5f);
        Assert.True(npc.Dead);
        Assert.Equal(1, wolf.kills);
        Assert.Same(npc, wolf.enemy);
        // At 2.5 s the agrro_time of 2 is over. The kill count read again below shows that staying
        // on the body did not count it twice.
        Seconds(2f);
        Assert.Null(wolf.enemy);
        Assert.Equal(1, wolf.kills);
    }

    [Fact]
    public void A_beaten_ally_lies_down_then_gets_up_with_half_its_health()
    {
        var g = MiniGame.Build(rt);
        var wolf = Herd.Make("Wolf", new Vector3(0, 0, 10));
        wolf.max_hp = 40;
        wolf.down_time = 5f;
        wolf.AddToHerd();
        wolf.TakeDamage(15);
        Assert.Equal(25, wolf.hp);
        wolf.TakeDamage(30);
        Assert.True(wolf.Down);
        Assert.False(wolf.Alive);
        // The wolf lies 10 units away, well outside its follow range of 3, so standing still can
        // only come from being down, not from having arrived.
        var at = wolf.Transform.Position;
        Seconds(3f);
        Assert.Equal(at, wolf.Transform.Position);
        Seconds(2.1f);
        Assert.True(wolf.Alive);
        // Half of 40 is 20, with one point of slack; 5.1 s have passed against a down_time of 5.
        Assert.InRange(wolf.hp, 20, 21);
    }

    [Fact]
    public void A_baby_is_a_tamed_half_size_copy_of_the_prefab_that_fights_but_never_breeds()
    {
        var g = MiniGame.Build(rt, m => m.player.baby_spr = "baby");
        // High enough that a child slot is still free after the first baby, so the refusals
        // further down come from child_flag and not from a full herd.
        StaticData.PlayerLevel = 30;
        var herd = new SceneObject("Herd");
        var lion = Herd.Make("Lion", new Vector3(0, 0, 2), herd.Transform);
        lion.AddToHerd();
        g.Enter(lion);
        Assert.True(g.allyImage.Object.ActiveSelf);
        g.player.AddAlly();
        // Single throws on none or several, so this also checks that exactly one baby was made.
        var baby = herd.Transform.Children.Single(t => t.Object.Name == "Child").Object.GetComponent<Ally>()!;
        Assert.True(baby.ally && baby.child_flag && lion.child_flag);
        Assert.Same(herd.Transform, baby.Transform.Parent);
        Assert.Equal(new Vector3(0.5f), baby.Transform.LocalScale);

        // Neither the parent nor the baby is offered for breeding again.
        g.Exit(lion);
        g.Enter(lion);
        Assert.False(g.allyImage.Object.ActiveSelf);
        g.Enter(baby);
        Assert.False(g.allyImage.Object.ActiveSelf);

        var npc = MiniGame.MakeNpc(hp: 1000);
        g.Enter(npc);
        g.player.Attack();
        Assert.Same(npc, baby.enemy);
    }

    [Theory]
    [InlineData(9, 0, 0, false)]   // below level 10 there is no child slot
    [InlineData(10, 0, 0, true)]
    [InlineData(10, 1, 0, false)]  // the one slot is taken
    [InlineData(20, 1, 0, true)]
    [InlineData(30, 3, 0, false)]
    public void Breeding_is_offered_only_while_a_child_slot_is_free(int level, int children, int allies, bool offered)
    {
        var g = MiniGame.Build(rt);
        StaticData.PlayerLevel = level;
        // Init takes the ally count first and the child count second, the reverse of this method's
        // parameters.
        StaticData.ally_info.Init(allies, children);
        var lion = Herd.Make("Lion", new Vector3(0, 0, 2));
        // The lion is tamed already, so a visible button offers breeding and not taming.
        lion.AddToHerd();
        g.Enter(lion);
        Assert.Equal(offered, g.allyImage.Object.ActiveSelf);
    }
}

public class HeldUpAllyTests : GameTest
{
    /// <summary>
    /// A solid box centred on z, half a unit deep and far too wide to walk round in the time the
    /// tests allow.
    /// </summary>
    static void Wall(float z, float width)
    {
        var w = new SceneObject("Fence");
        w.Transform.Position = new Vector3(0, 0, z);
        w.AddComponent<Tallgrass.Engine.Physics.BoxCollider>().Size = new Vector3(width, 4, 0.5f);
    }

    /// <summary>
    /// Herd.Make gives a body but no collider; without the capsule the wolf would run straight
    /// through the fence.
    /// </summary>
    static Ally Runner(float z)
    {
        var a = Herd.Make("Wolf", new Vector3(0, 0, z));
        a.Object.AddComponent<Tallgrass.Engine.Physics.CapsuleCollider>().Radius = 0.4f;
        a.AddToHerd();
        return a;
    }

    [Fact]
    public void Held_up_close_by_it_stands_instead_of_running_on_the_spot()
    {
        MiniGame.Build(rt);
        Wall(4f, 200f);
        // The fence face at 4.25 plus the capsule's 0.4 stops it near 4.65, outside the follow
        // range of 3. So out_of_range turning false below means it gave up pushing, not that it
        // arrived.
        var wolf = Runner(12f);
        Seconds(3f);
        Assert.False(wolf.out_of_range);
        Assert.InRange(wolf.Transform.Position.Z, 4f, 6f);
        var at = wolf.Transform.Position;
        Seconds(1f);
        Assert.True(Vector3.Distance(at, wolf.Transform.Position) < 0.05f); // standing, only settling against the fence
    }

    [Fact]
    public void Held_up_far_off_it_rejoins_the_player_after_a_while()
    {
        var g = MiniGame.Build(rt);
        Wall(20f, 400f);
        var wolf = Runner(40f);
        Seconds(3f);
        Assert.True(wolf.Transform.Position.Z > 19f);
        // Eight seconds at speed 5 cover 40 units, while the fence reaches 200 to either side.
        // Being within 6 of the player therefore means it was brought across.
        Seconds(8f);
        Assert.True(Vector3.Distance(wolf.Transform.Position, g.player.position) < 6f, $"{wolf.Transform.Position}");
    }
}

public class TameInHerdTests : GameTest
{
    [Fact]
    public void With_the_herd_in_reach_the_button_tames_the_wild_animal_it_was_shown_for()
    {
        var g = MiniGame.Build(rt);
        StaticData.PlayerLevel = 3; // room for a second ally, none for a cub
        var friend = Herd.Make("Sandy", new Vector3(0, 0, 2));
        friend.AddToHerd();
        // Set after the friend is tamed, so the counts start at exactly one ally and no cub, and
        // the final 2 and 0 are the work of AddAlly alone.
        StaticData.ally_info.Init(1, 0);
        var wild = Herd.Make("Grey", new Vector3(1, 0, 2));
        g.Enter(friend);                 // refused: no cub slot
        // The friend is not taken out of reach first: both animals are there when the button is
        // pressed, and only the wild one may be affected.
        g.Enter(wild);
        Assert.True(g.allyImage.Object.ActiveSelf);
        g.player.AddAlly();
        Assert.True(wild.ally);
        Assert.False(friend.child_flag);
        Assert.Equal(0, StaticData.ally_info.ChildCount);
        Assert.Equal(2, StaticData.ally_info.AllyCount);
    }
}
