/*
 * Loads the game scene and plays it through scripted keys and mouse, checking wiring, movement,
 * food, sleep, death, pausing and clicks. LoadGame gives the controller, the controller gives the
 * player, and the tests read stats, tags and active flags from there. Input is only seen when a
 * frame runs, so each press is a key change followed by a step. Several expected stats also depend
 * on time: hunger falls and energy recovers every two seconds, so those checks are made before the
 * first such tick.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using Tallgrass.World;
using Tallgrass.World.Landscape;

namespace Tallgrass.Game.Tests;

/// <summary>The real "game" scene on the real landscape, driven through keys like a player.</summary>
public class GameSceneTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no key stays held from one test
    /// to the next.
    /// </summary>
    readonly ScriptedInput keys = new();

    public override void Dispose()
    {
        // The switch is static and outlives the test, so it is put back to true here. Otherwise a
        // scene loaded later could come up without its animals.
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    // These check the player's own rules: no animals to bite it or wander into reach.
    MainConroller Load(int level = 1) => LoadGame(level, keys: keys);

    /// <summary>
    /// Holds the key for one frame and leaves it up for one, so a second Press of the same key
    /// starts from a released key. Each call therefore moves the game on by two frames.
    /// </summary>
    void Press(Key key)
    {
        keys.SetKey(key);
        Step(1);
        keys.SetKey(key, false);
        Step(1);
    }

    [Fact]
    public void Every_round_action_button_fades_with_the_touch_controls()
    {
        // A HUD part named like an action (the herd wheel's "Attack" slice) once hid the real button from the fade,
        // so a big red Attack disc covered the corner prompts in keyboard play.
        Load(5);
        // Using a key makes the keyboard the current device, which stops the touch controls from
        // being drawn. The half second after it lets their alpha run down to zero.
        Press(Key.W);
        Seconds(0.5f);
        var touch = rt.ActiveScene.FindAll<TouchControls>().Single();
        // Inactive buttons are included because some, such as Eat, are hidden while there is
        // nothing to use them on. The count of six also catches a second button with one of these
        // names, which would make seven.
        var buttons = rt.ActiveScene.FindAll<UiButton>(includeInactive: true)
            .Where(b => b.Object.Name is "Attack" or "Jump" or "Eat" or "Grab" or "Ally" or "Sleep").ToList();
        Assert.Equal(6, buttons.Count);
        Assert.All(buttons, b => Assert.Contains(b, touch.controls));
        var attack = buttons.Single(b => b.Object.Name == "Attack");
        Assert.False(touch.Drawn);
        Assert.Equal(0f, attack.GetComponent<UiGroup>()!.Alpha);
    }

    [Fact]
    public void Every_animal_carries_each_of_its_mission_keys_once()
    {
        // Missions count each matching key of a dead animal, so a repeated key would count one kill twice.
        LoadGame(12, animals: true, keys: keys);
        Seconds(1f);
        var animals = rt.ActiveScene.FindAll<NPCBehaviour>(includeInactive: true);
        Assert.NotEmpty(animals);
        // A repeat makes the distinct count smaller: two "Wolf" keys have length 2 but only one
        // distinct value.
        Assert.All(animals, a => Assert.Equal(a.task_key.Length, a.task_key.Distinct().Count()));
        // At least one animal must carry exactly this key, so the check above cannot pass on empty
        // key lists alone.
        Assert.Contains(animals, a => a.task_key.SequenceEqual(new[] { "Wolf" }));
    }

    [Fact]
    public void A_levels_own_animals_stand_on_dry_ground_clear_of_trunks_and_rocks()
    {
        // Level 9 scatters five snakes among the pines of a hollow; one of them used to land against a trunk.
        LoadGame(9, animals: true, keys: keys);
        // The level's container is found by its exact name, leading space included. Single fails
        // the test if it is missing or there are two.
        var box = rt.ActiveScene.Find("Level containers")!.Transform.Children.Single(c => c.Object.Name == " (9)");
        var placed = box.Object.GetComponentsInChildren<NPCBehaviour>(includeInactive: true);
        Assert.Equal(5, placed.Count);
        Assert.All(placed, n => Assert.True(Tallgrass.World.Content.CampaignChecks.RoomToStand(WorldMap.Shared, n.Transform.Position.X, n.Transform.Position.Z),
            $"{n.Name} at {n.Transform.Position} stands in water or scenery"));
    }

    [Fact]
    public void The_scene_holds_a_fully_wired_player_and_controller()
    {
        // The exception count is a running total for the process, so the test compares it with its
        // value before loading and not with zero.
        int errorsBefore = Log.ExceptionCount;
        var mc = Load();
        Seconds(1f);
        var p = mc.player!;
        Assert.Equal("Player", p.Name);
        Assert.Equal("Player", p.Tag);
        Assert.Same(p.Object, rt.ActiveScene.Find("Player"));
        Assert.NotNull(p.rb);
        Assert.NotNull(p.GetComponent<CapsuleCollider>());
        Assert.True(p.inter_serch!.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.NotNull(p.anim);
        Assert.NotNull(p.head);
        Assert.NotNull(p.jump_target);
        Assert.NotNull(p.GrapTarget);
        Assert.NotNull(p.cameraTarget);
        Assert.NotNull(p.cameraTargetInBase);
        Assert.NotNull(p.camera);
        Assert.NotNull(p.step_snd);
        Assert.NotNull(p.playerMotionAudioSource);
        Assert.NotNull(p.playerAirMotionAudioSource);
        Assert.All(new object?[] { p.hp_indicator, p.hunger_indicator, p.energy_indicator, p.attack_button, p.jump_button, p.btn_eat_image, p.btn_ally_image, p.damage_popup, p.UiLevelText }, Assert.NotNull);
        Assert.All(new object?[] { mc.pull, mc.popup, mc.gold, mc.dead_screen, mc.sleepButton, mc.sleepImage, mc.joystick, mc.next, mc.UnLockBoard }, Assert.NotNull);
        Assert.NotNull(p.Stats);
        Assert.Equal("200", mc.gold!.Text);
        Assert.Equal("1", p.UiLevelText!.Text);
        Assert.True(MonoPull.Instance.hash.ContainsKey("Popup"));
        Assert.NotNull(Sounder.Instance);
        Assert.Equal(errorsBefore, Log.ExceptionCount);
    }

    [Fact]
    public void The_animal_starts_at_its_level_start_and_stands_on_the_ground()
    {
        var mc = Load(level: 3);
        var start = WorldMap.Shared.StartPoints[3];
        Seconds(2f);
        var pos = mc.player!.position;
        // Only the horizontal distance is compared with the start point. Height is checked against
        // the terrain on the next line, with a little room for sinking in or hovering.
        Assert.InRange(Vector2.Distance(new(pos.X, pos.Z), new(start.Position.X, start.Position.Z)), 0f, 1f);
        Assert.InRange(pos.Y - WorldMap.Shared.HeightAt(pos.X, pos.Z), -0.3f, 0.6f);
    }

    [Fact]
    public void W_walks_the_animal_forward_over_the_ground_and_the_camera_follows_above_it()
    {
        var mc = Load();
        var p = mc.player!;
        Seconds(1f);
        var from = p.position;
        // The heading is taken before the walk, so the distance below is measured along the
        // direction the animal first faced.
        var fwd = p.Transform.Forward;
        keys.SetKey(Key.W);
        Seconds(2f);
        keys.SetKey(Key.W, false);
        var moved = p.position - from;
        // The dot product counts only progress along that heading: 10 to 15 units in two seconds,
        // or 5 to 7.5 per second. Sideways drift adds nothing.
        Assert.InRange(Vector3.Dot(MathX.Flat(moved), MathX.Flat(fwd)), 10f, 15f);
        Assert.InRange(p.position.Y - WorldMap.Shared.HeightAt(p.position.X, p.position.Z), -0.3f, 0.8f);
        // The camera trails the animal, so it gets a second to settle before its distance to the
        // target is checked.
        Seconds(1f);
        var cam = p.camera!.Transform.Position;
        Assert.True(cam.Y > WorldMap.Shared.HeightAt(cam.X, cam.Z) + 1f);
        Assert.True(cam.Y > p.position.Y + 2f);
        Assert.True(Vector3.Dot(cam - p.position, p.Transform.Forward) < 0f, "the camera is behind the animal");
        Assert.InRange(Vector3.Distance(cam, p.cameraTarget!.Position), 0f, 2f);
    }

    [Fact]
    public void Keys_press_the_buttons_jump_attack_eat()
    {
        var mc = Load();
        var p = mc.player!;
        Seconds(1f);
        Press(Key.J);
        // One attack costs 5 of the 100 energy. The second J falls within the cooldown and must
        // cost nothing. All of this happens before the two second recovery could add 5 back.
        Assert.Equal(95, p.Stats[StatType.energy]);
        Assert.False(p.attack_button!.button!.Interactable); // cooling down
        Press(Key.J);
        Assert.Equal(95, p.Stats[StatType.energy]);
        Press(Key.Space);
        Assert.False(p.jump_button!.button!.Interactable);
        Assert.Equal("J", p.attack_button.button.KeyHint);
        Assert.Equal("Space", p.jump_button.button.KeyHint);
    }

    [Fact]
    public void Walking_up_to_berries_offers_them_and_E_eats()
    {
        var mc = Load();
        var p = mc.player!;
        Seconds(0.5f); // the start point places the animal on the first frame
        var bush = rt.ActiveScene.FindAll<Food>().First(f => f.Name == "Berry bush");
        // At 50 there is room for the whole gain of 8 below the maximum of 100, so the result of
        // 58 is not clipped.
        p.Stats.SetCurrentValue(StatType.hunger, 50);
        // Two units back along the animal's own heading puts the bush straight ahead and within
        // reach. The small lift keeps the body from starting inside the ground.
        p.rb!.Teleport(bush.Transform.Position - p.Transform.Forward * 2f + Vector3.UnitY * 0.3f);
        Seconds(0.5f);
        Assert.Contains(bush, p.linked_ojects);
        Assert.True(p.btn_eat_image!.Object.ActiveInHierarchy);
        Press(Key.E);
        Assert.Equal(58, p.Stats[StatType.hunger]);
        Assert.Equal(1, GameEvents.eaten);
    }

    [Fact]
    public void Drinking_from_a_trough_sends_it_away_for_a_while()
    {
        var mc = Load();
        var p = mc.player!;
        Seconds(0.5f);
        var trough = rt.ActiveScene.FindAll<Food>().First(f => f.Name == "Water trough");
        // Starting at 40 leaves room for the full 25 that the trough gives, ending at 65.
        p.Stats.SetCurrentValue(StatType.energy, 40);
        p.rb!.Teleport(trough.Transform.Position - p.Transform.Forward * 2f + Vector3.UnitY * 0.3f);
        Seconds(0.5f);
        Assert.Contains(trough, p.linked_ojects);
        Press(Key.E);
        Assert.Equal(65, p.Stats[StatType.energy]);
        Assert.Equal("Untagged", trough.Tag);
        // Longer than the 30 seconds a used barrel stays away, so the tag that marks it as water
        // must be back.
        Seconds(31f);
        Assert.Equal("water", trough.Tag);
    }

    [Fact]
    public void Death_shows_the_death_screen_and_its_button_revives()
    {
        var mc = Load();
        var p = mc.player!;
        Seconds(0.5f);
        p.TakeDamege(500, null);
        Step(1);
        Assert.True(mc.dead_screen!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The time scale is zero here, so the button has to react to input frames while game time
        // stands still.
        Press(Key.Enter);
        Assert.False(mc.dead_screen.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(100, p.Stats[StatType.health]);
    }

    [Fact]
    public void Sleeping_in_a_den_fills_energy()
    {
        var mc = Load();
        var p = mc.player!;
        Seconds(0.5f);
        var den = rt.ActiveScene.FindAll<Tallgrass.Game.Sleep>().First();
        // Standing recovery needs at least 16 energy, so from 10 the rise to 100 has to come from
        // the sleep.
        p.Stats.SetCurrentValue(StatType.energy, 10);
        p.rb!.Teleport(den.Transform.Position + Vector3.UnitY * 0.5f);
        Seconds(0.5f);
        // The button must already be offered, since Z stands for pressing it.
        Assert.True(mc.sleepButton!.Object.ActiveSelf);
        Press(Key.Z);
        Assert.True(mc.sleepImage!.ActiveSelf);
        Seconds(5.1f);
        Assert.False(mc.sleepImage.ActiveSelf);
        Assert.Equal(100, p.Stats[StatType.energy]);
    }
}

/// <summary>
/// Checks Escape with an input and a Press helper of its own, because those of GameSceneTests are
/// private to that class.
/// </summary>
public class PauseKeyTests : GameTest
{
    [Fact]
    public void Escape_pauses_and_again_resumes_but_not_over_the_death_screen()
    {
        var keys = new ScriptedInput();
        var mc = LoadGame(keys: keys);
        Seconds(0.5f);
        void Press(Key k) { keys.SetKey(k); Step(1); keys.SetKey(k, false); Step(1); }
        Press(Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(mc.joystick!.Shown);
        Press(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(mc.joystick.Shown);

        mc.player!.TakeDamege(1000, null);
        Step(1);
        // Two presses would pause and resume a living animal's game and leave the time scale at 1.
        // It must stay at 0, with the death screen still up.
        Press(Key.Escape);
        Press(Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(mc.dead_screen!.ActiveSelf);
    }
}

/// <summary>
/// Checks that a left click reaches the landscape only when no widget lies under the pointer, using
/// the energy an attack costs as the sign that one happened.
/// </summary>
public class WorldClickTests : GameTest
{
    [Fact]
    public void A_click_on_the_landscape_attacks_and_a_click_on_a_widget_does_not()
    {
        var keys = new ScriptedInput();
        var p = LoadGame(keys: keys).player!;
        Seconds(0.5f);
        // The pointer moves in a frame of its own before the button goes down, so the press is
        // judged at the new position.
        void Click(float x, float y) { keys.MoveMouse(x, y); Step(1); keys.SetMouseButton(MouseButton.Left); Step(1); keys.SetMouseButton(MouseButton.Left, false); Step(1); }
        Click(640f, 300f);
        Assert.Equal(95, p.Stats[StatType.energy]);
        // Gives the first attack time to cool down, so an unchanged 95 is due to the widget. A
        // much longer wait would let recovery raise the energy to 100.
        Seconds(1f);
        Click(1032f, 502f); // the grab button
        Assert.Equal(95, p.Stats[StatType.energy]);
    }
}
