/*
 * Checks what the player can do with the animals, food and water in reach: attack, carry, eat,
 * drink, tame and breed. The tests build a small game with MiniGame, move things in and out of
 * reach with g.Enter and g.Exit, call a player method, then read stats, buttons, popup text and
 * recorded events. ReachCleanupTests covers food that disappears without an Exit, and FinderTests
 * hands colliders straight to the component that reports what is near. StaticData, GameEvents and
 * Prefs are static, so the expected counts hold only from a fresh start.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class InteractionTests : GameTest
{
    /// <summary>
    /// A enters first and B second, so the first attack takes 15 from B and leaves A at 1000. The
    /// list filled by OnAttackEnemy keeps the order of the hits, which the last comparison needs.
    /// </summary>
    [Fact]
    public void Attack_hits_the_enemy_that_came_into_reach_last()
    {
        var g = MiniGame.Build(rt);
        var a = MiniGame.MakeNpc("A", hp: 1000);
        var b = MiniGame.MakeNpc("B", hp: 1000);
        g.Enter(a);
        g.Enter(b);
        var hit = new List<NPCBehaviour>();
        g.player.OnAttackEnemy += hit.Add;
        g.player.Attack();
        Assert.Equal(1000 - 15, b.hp);
        Assert.Equal(1000, a.hp);
        // With B gone, A is the newest one left in reach and becomes the target without entering
        // again.
        g.Exit(b);
        g.player.Attack();
        Assert.Equal(1000 - 15, a.hp);
        Assert.Equal(new[] { b, a }, hit);
        // A bite is no line in a normal log (only a verbose one): a text every bite would be garbage every bite.
        Assert.DoesNotContain(log, l => l.EndsWith(": 15 damage"));
    }

    /// <summary>
    /// The limit is inclusive: 5 energy still pays for an attack and leaves 0, while 4 is refused,
    /// stays 4 and turns the button off. A paid attack takes the enemy from 100 to 85.
    /// </summary>
    [Theory]
    [InlineData(4, false, 4)]
    [InlineData(5, true, 0)]
    [InlineData(20, true, 15)]
    public void Attack_costs_five_energy_or_locks_the_button(int energy, bool interactable, int left)
    {
        var g = MiniGame.Build(rt);
        var npc = MiniGame.MakeNpc(hp: 100);
        g.Enter(npc);
        g.player.Stats.SetCurrentValue(StatType.energy, energy);
        g.player.Attack();
        Assert.Equal(interactable, g.attack.button!.Interactable);
        Assert.Equal(left, g.player.Stats[StatType.energy]);
        Assert.Equal(interactable ? 85 : 100, npc.hp);
    }

    /// <summary>
    /// The 95 comes from a start at 100 energy less the cost of 5, so a swing at nothing is charged
    /// like a hit. The attack event is counted too.
    /// </summary>
    [Fact]
    public void Attack_without_a_target_still_costs_and_animates()
    {
        var g = MiniGame.Build(rt);
        g.player.Attack();
        Assert.Equal(95, g.player.Stats[StatType.energy]);
        Assert.Equal(1, GameEvents.attacks);
    }

    /// <summary>
    /// Follows one deer through a refused carry, its death, the pick-up and the drop. The order
    /// matters: with 10 hp it is alive for the first Grap, and the attack of 15 turns it into a
    /// body that the second one accepts.
    /// </summary>
    [Fact]
    public void A_living_enemy_cannot_be_carried_but_its_body_can_and_dropping_empties_the_reach()
    {
        var g = MiniGame.Build(rt);
        var deer = MiniGame.MakeNpc(hp: 10);
        g.Enter(deer);
        g.player.Grap();
        Assert.False(g.player.grabing);
        // The refusal leaves the deer chosen in Grab, though grabing stays false.
        Assert.Same(deer, g.player.Grab);

        var grabbed = new List<NPCBehaviour>();
        var dropped = new List<NPCBehaviour>();
        g.player.OnTimeGrap += grabbed.Add;
        g.player.OnDrop += dropped.Add;
        g.player.Attack(); // 15 damage kills it; its body becomes food
        Assert.True(deer.isDead);
        Assert.Equal(InterractableType.Food, deer.interractale_type);

        // Grap works as a toggle: with nothing held it picks the body up, and the next call below
        // puts it down.
        g.player.Grap();
        Assert.True(g.player.grabing);
        Assert.True(deer.isGrap);
        // A carried body hangs on the mouth's transform, so its own movement is switched off:
        // component disabled, kinematic, no gravity, no collider. The drop has to undo this, which
        // is checked again further down.
        Assert.Same(g.mouth, deer.Transform.Parent);
        Assert.False(deer.Enabled);
        Assert.True(deer.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(deer.GetComponent<RigidBody>()!.UseGravity);
        Assert.False(deer.GetComponent<CapsuleCollider>()!.Enabled);
        // A full mouth can neither bite nor eat, so the attack button is locked and the eat button
        // hidden until the drop.
        Assert.False(g.attack.button!.Interactable);
        Assert.False(g.eatImage.Object.ActiveSelf);
        Assert.Equal(new[] { deer }, grabbed);
        Assert.Contains(log, l => l.EndsWith("Взял: Deer"));

        // The player moves before letting go, so the check can tell that the body lands at the
        // player's position and not where it was picked up.
        g.player.Transform.Position = new Vector3(7, 0, 3);
        g.player.Grap();
        Assert.False(g.player.grabing);
        Assert.False(deer.isGrap);
        Assert.Null(deer.Transform.Parent);
        Assert.Equal(new Vector3(7, 0, 3), deer.Transform.Position);
        Assert.True(deer.Enabled);
        Assert.False(deer.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(deer.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(g.attack.button.Interactable);
        // No Exit was called for the deer: the drop itself takes it out of reach.
        Assert.Empty(g.player.linked_ojects);
        Assert.Equal(new[] { deer }, dropped);
        Assert.Equal(1, g.task.stopped);
    }

    /// <summary>
    /// The berries are still in reach when the rock enters, so the second Grap is asked with both
    /// there and takes neither.
    /// </summary>
    [Fact]
    public void Plain_food_is_never_picked_up_and_unwearable_prey_neither()
    {
        var g = MiniGame.Build(rt);
        var berries = MiniGame.MakeFood(FoodType.FoodEndless);
        g.Enter(berries);
        g.player.Grap();
        Assert.False(g.player.grabing);
        var rock = MiniGame.MakeNpc("Rock", wearable: false);
        rock.enable_to_eat = true;
        g.Enter(rock);
        g.player.Grap();
        Assert.False(g.player.grabing);
    }

    /// <summary>
    /// The log is never killed. Setting isMaterial is enough to lift the rule that a living one
    /// cannot be carried.
    /// </summary>
    [Fact]
    public void A_material_can_be_carried_alive()
    {
        var g = MiniGame.Build(rt);
        var log_ = MiniGame.MakeNpc("Log");
        log_.isMaterial = true;
        g.Enter(log_);
        g.player.Grap();
        Assert.True(g.player.grabing);
    }

    /// <summary>
    /// Killing something in reach normally brings up the eat button, as the next test shows. Here
    /// the mouth is already full, so the kill must not bring it up.
    /// </summary>
    [Fact]
    public void While_carrying_a_new_body_in_reach_does_not_show_the_eat_button()
    {
        var g = MiniGame.Build(rt);
        var first = MiniGame.MakeNpc("First");
        first.isMaterial = true;
        g.Enter(first);
        g.player.Grap();
        var corpse = MiniGame.MakeNpc("Corpse");
        g.Enter(corpse);
        g.spawner.Kill(corpse);
        Assert.False(g.eatImage.Object.ActiveSelf);
    }

    /// <summary>
    /// The deer is alive when it enters, so the button can only come from the kill: a death in
    /// reach has to refresh the offer without a new Enter.
    /// </summary>
    [Fact]
    public void A_kill_in_reach_offers_the_body_and_eating_it_uses_it_up()
    {
        var g = MiniGame.Build(rt, m => m.player.eat_spr = "eat");
        var deer = MiniGame.MakeNpc(hp: 10);
        deer.values = new[] { new StatValuePair(StatType.hunger, 20) };
        deer.type_of_food = FoodType.FoodSingle;
        g.Enter(deer);
        // Starting from 50, the deer's 20 gives exactly 70. As a FoodSingle it then leaves the
        // reach and takes the button with it.
        g.player.Stats.SetCurrentValue(StatType.hunger, 50);
        g.spawner.Kill(deer);
        Assert.True(g.eatImage.Object.ActiveSelf);
        Assert.Equal("eat", g.eatImage.Sprite);
        int eaten = 0;
        deer.OnEat += _ => eaten++;
        g.player.Eat();
        Assert.Equal(70, g.player.Stats[StatType.hunger]);
        Assert.Equal(1, eaten);
        Assert.Empty(g.player.linked_ojects);
        Assert.False(g.eatImage.Object.ActiveSelf);
    }

    /// <summary>
    /// One drink takes energy from 0 to 100 although the pair says 10, so the amount of an endless
    /// source is not simply added once. The pond also stays in reach, which keeps the button shown.
    /// </summary>
    [Fact]
    public void Endless_water_keeps_the_button_and_adds_energy()
    {
        var g = MiniGame.Build(rt, m => m.player.drink_spr = "drink");
        var pond = MiniGame.MakeFood(FoodType.WaterEndless, new StatValuePair(StatType.energy, 10));
        g.Enter(pond);
        Assert.Equal("drink", g.eatImage.Sprite);
        g.player.Stats.SetCurrentValue(StatType.energy, 0);
        g.player.Eat();
        Assert.Equal(100, g.player.Stats[StatType.energy]);
        Assert.True(g.eatImage.Object.ActiveSelf);
        Assert.Contains(pond, g.player.linked_ojects);
    }

    /// <summary>
    /// Eat takes a, which entered first, whereas Attack goes for the latest arrival. The button
    /// stays until the second Eat has used up b as well.
    /// </summary>
    [Fact]
    public void A_single_food_among_others_leaves_the_button_shown()
    {
        var g = MiniGame.Build(rt);
        var a = MiniGame.MakeFood(FoodType.FoodSingle, new StatValuePair(StatType.health, 5));
        var b = MiniGame.MakeFood(FoodType.FoodSingle);
        g.Enter(a);
        g.Enter(b);
        g.player.Eat();
        Assert.Equal(new IInterractable[] { b }, g.player.linked_ojects);
        Assert.True(g.eatImage.Object.ActiveSelf);
        g.player.Eat();
        Assert.False(g.eatImage.Object.ActiveSelf);
    }

    [Fact]
    public void Food_not_yet_eatable_shows_nothing_and_leaving_hides_the_button()
    {
        var g = MiniGame.Build(rt);
        var f = MiniGame.MakeFood(FoodType.FoodSingle);
        f.enable_to_eat = false;
        g.Enter(f);
        Assert.False(g.eatImage.Object.ActiveSelf);
        var h = MiniGame.MakeFood(FoodType.FoodSingle);
        g.Enter(h);
        Assert.True(g.eatImage.Object.ActiveSelf);
        // On its own f did not bring the button up, yet it keeps it up once h has left. Showing
        // depends on enable_to_eat, hiding on whether a food remains in reach.
        g.Exit(h);
        Assert.True(g.eatImage.Object.ActiveSelf); // f is still a food in reach
        g.Exit(f);
        Assert.False(g.eatImage.Object.ActiveSelf);
    }

    /// <summary>
    /// Both kinds of water count on level 4. The other two rows change one thing each, the level or
    /// the kind of food, and complete nothing.
    /// </summary>
    [Theory]
    [InlineData(FoodType.WaterSingle, 4, 1)]
    [InlineData(FoodType.WaterEndless, 4, 1)]
    [InlineData(FoodType.WaterSingle, 3, 0)]
    [InlineData(FoodType.FoodSingle, 4, 0)]
    public void On_level_four_drinking_any_water_completes_the_mission(FoodType type, int level, int completed)
    {
        // Set before Build, so that whatever reads the level during building already finds it.
        StaticData.MissionLevel = level;
        var g = MiniGame.Build(rt);
        g.Enter(MiniGame.MakeFood(type));
        g.player.Eat();
        Assert.Equal(completed, g.task.completed);
    }

    [Fact]
    public void Eat_with_nothing_in_reach_does_nothing()
    {
        var g = MiniGame.Build(rt);
        g.player.Eat();
        Assert.Equal(0, GameEvents.eaten);
    }

    /// <summary>
    /// Makes a bare animal with only the Ally component. The child_flag stands for "has bred" on a
    /// parent, but a newborn child carries it too, so one flag bars both from breeding.
    /// </summary>
    static Ally MakeAlly(bool tamed = false, bool bred = false)
    {
        var o = new SceneObject("Wolf ally");
        var a = o.AddComponent<Ally>();
        a.ally = tamed;
        a.child_flag = bred;
        return a;
    }

    [Fact]
    public void A_wild_animal_is_offered_for_taming_while_a_slot_is_free()
    {
        var g = MiniGame.Build(rt, m => m.player.ally_spr = "ally");
        var wolf = MakeAlly();
        g.Enter(wolf);
        Assert.True(g.allyImage.Object.ActiveSelf);
        Assert.Equal("ally", g.allyImage.Sprite);
        // AddAlly serves both offers: it tames a wild animal here, and with a tamed mate in reach
        // it breeds, as a later test shows.
        g.player.AddAlly();
        Assert.True(wolf.ally);
        Assert.Equal(1, Prefs.GetInt("AllyCount"));
        Assert.False(g.allyImage.Object.ActiveSelf);
    }

    /// <summary>
    /// At player level 2, Init(1, 0) leaves no free slot, so the refusal names level 3. Entering
    /// gives the first message and starts the wait: five calls at once and one after 14.9 seconds
    /// stay silent, and the one at 15.1 seconds speaks again.
    /// </summary>
    [Fact]
    public void A_full_herd_refuses_with_the_next_level_once_every_fifteen_seconds()
    {
        var g = MiniGame.Build(rt);
        StaticData.PlayerLevel = 2;
        StaticData.ally_info.Init(1, 0);
        var wolf = MakeAlly();
        // Emptied so that a later empty text means that nothing was said since.
        g.popup.label!.Text = "";
        g.Enter(wolf);
        Assert.Equal("You must be at lest level 3 to get a new ally", g.popup.label.Text);
        Assert.False(g.allyImage.Object.ActiveSelf);
        g.popup.label.Text = "";
        for (int i = 0; i < 5; i++) g.player.AllyFound(wolf);
        Assert.Equal("", g.popup.label.Text);
        Seconds(14.9f);
        g.player.AllyFound(wolf);
        Assert.Equal("", g.popup.label.Text);
        Seconds(0.2f);
        g.player.AllyFound(wolf);
        Assert.Equal("You must be at lest level 3 to get a new ally", g.popup.label.Text);
    }

    /// <summary>
    /// It is the mission level that silences the refusal here. Under the default mission the same
    /// request gets a message, as the next test shows.
    /// </summary>
    [Fact]
    public void Breeding_needs_a_child_slot_and_is_silent_on_level_eleven()
    {
        StaticData.MissionLevel = 11;
        var g = MiniGame.Build(rt);
        var mate = MakeAlly(tamed: true);
        g.popup.label!.Text = "";
        g.Enter(mate);
        g.player.BreedAttempt();
        Assert.Equal("", g.popup.label.Text);
        Assert.False(g.allyImage.Object.ActiveSelf);
    }

    [Fact]
    public void Breeding_refusal_names_the_child_level_when_the_player_asks_and_never_while_the_herd_just_stands_by()
    {
        var keys = new ScriptedInput();
        Input.Install(rt, keys);
        var g = MiniGame.Build(rt);
        var mate = MakeAlly(tamed: true);
        g.popup.label!.Text = "";
        g.Enter(mate);
        // Forty seconds is well past the fifteen-second wait of the taming message, so the silence
        // cannot come from a timer.
        for (int i = 0; i < 40; i++) { g.player.AllyFound(mate); Seconds(1f); }
        Assert.Equal("", g.popup.label.Text);
        Assert.False(g.allyImage.Object.ActiveSelf);

        // The key is down for one step and released in the next, which makes a single press. It
        // goes through the installed input, not through a direct call.
        keys.SetKey(Key.T);
        Step();
        keys.SetKey(Key.T, false);
        Step();
        Assert.Equal("You must be at lest level 10 to breed", g.popup.label.Text);

        // A wild one in reach is not a mate: no breeding refusal for it.
        g.popup.label.Text = "";
        // The tamed mate has to leave first, or the request would still find it in reach.
        g.Exit(mate);
        g.Enter(MakeAlly());
        g.player.BreedAttempt();
        Assert.Equal("", g.popup.label.Text);
    }

    /// <summary>
    /// Level 30 is far above the 10 that breeding needs, so only child_flag can be holding the
    /// offer back. The empty text shows that no refusal is given either.
    /// </summary>
    [Fact]
    public void An_animal_that_bred_and_any_child_never_offer_breeding()
    {
        var g = MiniGame.Build(rt);
        StaticData.PlayerLevel = 30;
        g.popup.label!.Text = "";
        g.Enter(MakeAlly(tamed: true, bred: true));
        Assert.False(g.allyImage.Object.ActiveSelf);
        Assert.Equal("", g.popup.label.Text);
    }

    /// <summary>
    /// Level 10 is the first that allows breeding. The child is half the mate's scale, 2 to 1, and
    /// stands 5 along x from the player at (1, 0, 1), giving (6, 0, 1). It joins the mate's parent,
    /// and the count goes up both in memory and in Prefs.
    /// </summary>
    [Fact]
    public void Breeding_makes_a_half_size_child_beside_the_player()
    {
        var g = MiniGame.Build(rt, m => m.player.baby_spr = "baby");
        StaticData.PlayerLevel = 10;
        var herd = new SceneObject("Herd");
        var mate = MakeAlly(tamed: true);
        mate.Transform.SetParent(herd.Transform);
        mate.Transform.LocalScale = new Vector3(2, 2, 2);
        g.player.Transform.Position = new Vector3(1, 0, 1);
        g.Enter(mate);
        Assert.Equal("baby", g.allyImage.Sprite);
        g.player.AddAlly();
        Assert.True(mate.child_flag);
        // Single also fails if one breeding makes two children.
        var child = herd.Transform.Children.Single(t => t.Object.Name == "Child").Object.GetComponent<Ally>()!;
        Assert.True(child.ally);
        Assert.True(child.child_flag);
        Assert.Equal(new Vector3(1, 1, 1), child.Transform.LocalScale);
        Assert.Equal(new Vector3(6, 0, 1), child.Transform.Position);
        Assert.Equal(1, StaticData.ally_info.ChildCount);
        Assert.Equal(1, Prefs.GetInt("ChildCount"));
    }
}

public class ReachCleanupTests : GameTest
{
    [Fact]
    public void Food_that_vanishes_without_leaving_is_dropped_from_reach()
    {
        var g = MiniGame.Build(rt);
        var f = MiniGame.MakeFood(FoodType.FoodSingle);
        g.Enter(f);
        Assert.True(g.eatImage.Object.ActiveSelf);
        // Switching the object off sends no Exit, so the player has to notice by itself. The two
        // steps give it the frames to do so, and Eat then finds nothing.
        f.Object.SetActive(false);
        Step(2);
        Assert.Empty(g.player.linked_ojects);
        Assert.False(g.eatImage.Object.ActiveSelf);
        g.player.Eat();
        Assert.Equal(0, GameEvents.eaten);
    }
}

public class FinderTests : GameTest
{
    /// <summary>
    /// Calls the private OnTriggerEnter by reflection, so no physics step is needed. The name is a
    /// string: after a rename the lookup gives null and these tests fail at run time, not at
    /// compile time.
    /// </summary>
    static void Enter(InterractableSercher finder, Collider other) =>
        typeof(InterractableSercher).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(finder, new object[] { other });

    [Fact]
    public void The_finder_reports_solid_bodies_and_still_zones_but_not_other_animals_reach()
    {
        var finder = new SceneObject("Finder").AddComponent<InterractableSercher>();
        var seen = new List<IInterractable>();
        finder.Init(seen.Add, _ => { });

        var deer = MiniGame.MakeNpc();
        // The trigger sits on a child of the deer, like an animal's own sensing range. Touching
        // that range must not count as meeting the deer; its solid capsule does.
        var sense = new SceneObject("Reach", deer.Transform).AddComponent<SphereCollider>();
        sense.IsTrigger = true;
        Enter(finder, sense);
        Assert.Empty(seen);
        Enter(finder, deer.GetComponent<CapsuleCollider>()!);
        Assert.Equal(new IInterractable[] { deer }, seen);

        var pond = MiniGame.MakeFood(FoodType.WaterEndless);
        var zone = pond.Object.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        Enter(finder, zone);
        Assert.Equal(new IInterractable[] { deer, pond }, seen);

        // Solid, but with nothing on it to interact with, so the list stays at two.
        var rock = new SceneObject("Rock").AddComponent<BoxCollider>();
        Enter(finder, rock);
        Assert.Equal(2, seen.Count);
    }
}
