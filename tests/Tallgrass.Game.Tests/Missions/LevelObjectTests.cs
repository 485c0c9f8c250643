/*
 * Tests the mission records and the objects that a level places around a mission: the clock, the
 * progress box, level containers, trigger zones and confined animals. The record tests work on
 * bare objects. The others call Build with a level number and a mission, and usually add the
 * object under test in its callback, so that it is there when the level starts running. They then
 * move time on with Step or Seconds, or move the player with Walk, and read the results from the
 * objects, StaticData, GameEvents and the log.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game.Tests.Missions;

/// <summary>
/// Covers how tasks and quests are copied, when they have a zone, and how mission points get their
/// keys.
/// </summary>
public class RecordTests : GameTest
{
    [Fact]
    public void Copies_count_down_on_their_own_pair()
    {
        var point = new SceneObject("P").Transform;
        var listed = new Task("Hunt", TaskAction.Kill, new TaskKeyValuePair("Wolf", 3), point, 5f) { reward = 50, takePoint = point };
        var copy = new Task(listed);
        // A copy owns its counter. Taking it to 0 leaves the listed mission at 3, so the next copy
        // starts with the full count again.
        copy.task_key_value.value = 0;
        Assert.Equal(3, listed.TotalReq);
        Assert.Equal(3, new Task(listed).TotalReq);
        Assert.Equal(("Hunt", TaskAction.Kill, "Wolf", 5f, 50), (copy.description, copy.action_req, copy.task_key_value.task_key, copy.radius, copy.reward));
        Assert.Same(point, copy.takePoint);

        // What belongs to a running quest, its row on screen and the zone flag, is not carried
        // into a copy; the requirement is, on a pair of its own.
        var quest = new Quest("Find", TaskAction.Reach, new QuestKeyValuePair("Den", 1), point, 4f) { correct_zone = true, QuestGiverUi = new SceneObject("Row").AddComponent<QuestGiverUi>() };
        var qc = new Quest(quest);
        qc.quest_key_value.value--;
        Assert.Equal(1, quest.TotalReq);
        Assert.Null(qc.QuestGiverUi);
        Assert.False(qc.correct_zone);
        Assert.Null(new Quest("x", TaskAction.Eat, new QuestKeyValuePair(), null, 1f).takePoint);
    }

    /// <summary>
    /// A point without a radius, or a radius without a point, is no zone. A task without a pair
    /// counts as having nothing left to do, so TotalReq gives 0 and does not throw.
    /// </summary>
    [Fact]
    public void A_zone_needs_both_a_point_and_a_radius()
    {
        var point = new SceneObject("P").Transform;
        Assert.False(new Task("", TaskAction.Reach, new TaskKeyValuePair(), point, 0f).ZoneReq);
        Assert.False(new Task("", TaskAction.Reach, new TaskKeyValuePair(), null, 5f).ZoneReq);
        Assert.True(new Task("", TaskAction.Reach, new TaskKeyValuePair(), point, 5f).ZoneReq);
        Assert.Equal(0, new Task { task_key_value = null! }.TotalReq);
    }

    [Fact]
    public void Mission_points_are_keyed_by_the_first_number_in_their_names()
    {
        var root = new SceneObject("Points");
        var mp = root.AddComponent<MissionPoints>();
        foreach (var n in new[] { "Point (12)", "Den 3 west 4", "River7" }) new SceneObject(n, root.Transform);
        // The points were added after the component and are found without a call to InitPoints.
        // Only the first run of digits counts: "Den 3 west 4" answers to 3, and asking for 4 gives
        // null.
        Assert.Equal("Den 3 west 4", mp["3"]!.Object.Name);
        Assert.Equal("River7", mp["7"]!.Object.Name);
        Assert.Null(mp["4"]);
        Assert.True(mp.Contains("12"));
        // Keys are text, so 12 may stand before 3; code using this list must not expect numeric
        // order.
        Assert.Equal(new[] { "12", "3", "7" }, mp.points!.Select(p => p.key));
    }

    /// <summary>
    /// "12 west" repeats key 12. The first holder keeps the key, the log names the second, and the
    /// points after it are not registered, so "Den 2" is missing although its own key is free.
    /// </summary>
    [Fact]
    public void A_repeated_key_stops_the_registration_there()
    {
        var root = new SceneObject("Points");
        var mp = root.AddComponent<MissionPoints>();
        foreach (var n in new[] { "Point (12)", "12 west", "Base", "Den 2" }) new SceneObject(n, root.Transform);
        mp.InitPoints();
        Assert.True(mp.Contains("12"));
        Assert.False(mp.Contains(""));
        Assert.False(mp.Contains("2"));
        Assert.Contains(log, l => l.Contains("'12 west'"));
    }
}

/// <summary>
/// Covers the level clock and the mission box. The clock fields are set again by each build, so
/// after a second build they point at the new clock.
/// </summary>
public class TimerAndBoxTests : MissionTest
{
    Timer clock = null!;
    UiText clockText = null!;

    /// <summary>
    /// Builds a level with a clock whose two lists belong together by index. The tested level sits
    /// second, so taking the first entry by mistake would show up as 300 seconds.
    /// </summary>
    void BuildTimed(int level, float limit, Task? mission = null)
    {
        Build(level, mission ?? Mission(TaskAction.Kill, "Wolf", 1), game =>
        {
            var panel = new SceneObject("Clock");
            clock = panel.AddComponent<Timer>();
            clock.timerObj = panel;
            clock.timerText = clockText = new SceneObject("Time", panel.Transform).AddComponent<UiText>();
            clock.levels = new List<int> { 7, level };
            clock.time = new List<float> { 300f, limit };
            clock.playerController = game.player;
        });
        // The clock settles whether this level is timed once the game runs, so a step is needed
        // before reading it.
        Step();
    }

    [Fact]
    public void The_clock_counts_down_and_panics_in_the_last_quarter()
    {
        BuildTimed(13, 100f);
        Assert.True(clock.timerActive);
        Assert.True(clockText.Object.ActiveSelf);
        Assert.Equal("01:40", clockText.Text);
        // The extra hundredth puts the reading just past a whole second, so rounding in the frame
        // times cannot hide the tick.
        Seconds(1.01f);
        Assert.Equal("01:39", clockText.Text);
        Seconds(74f);
        // A quarter of 100 is 25, and the limit itself is still calm: after 75 seconds 25 are left
        // without panic, one second later 24 are left and panic is on.
        Assert.Equal(25f, clock.residualTime);
        Assert.False(clock.panic);
        Seconds(1f);
        Assert.True(clock.panic);
        Assert.Equal("00:24", clockText.Text);
    }

    /// <summary>
    /// Eleven seconds on a ten second clock: the player dies once and the display stops at 00:00
    /// instead of going below it.
    /// </summary>
    [Fact]
    public void Running_out_kills_the_player_unless_the_mission_was_done()
    {
        BuildTimed(13, 10f);
        Seconds(11f);
        Assert.True(g.deadScreen.ActiveSelf);
        Assert.Equal(1, GameEvents.deaths);
        Assert.Equal("00:00", clockText.Text);
    }

    [Fact]
    public void A_done_mission_lets_the_clock_run_on_and_vanish()
    {
        BuildTimed(13, 20f);
        Seconds(10f);
        // The mission asks for one wolf, so this kill completes it with 10 of the 20 seconds left.
        g.spawner.Kill(Animal("Wolf"));
        Assert.True(clock.missionComplete);
        // After 15 seconds the clock still shows 00:05; after 21 it has run out, and it hides
        // itself instead of killing the player.
        Seconds(5f);
        Assert.True(clock.Object.ActiveSelf);
        Assert.Equal("00:05", clockText.Text);
        Seconds(6f);
        Assert.False(clock.Object.ActiveSelf);
        Assert.False(g.deadScreen.ActiveSelf);
        Assert.Equal(0, GameEvents.deaths);
    }

    [Fact]
    public void Added_time_shows_at_the_next_tick_and_untimed_levels_hide_the_clock()
    {
        BuildTimed(13, 100f);
        Seconds(95.01f);
        // About 5 seconds are left, so 30 more make 35 and the next tick shows 34. Panic stays on
        // even though 34 is above the quarter of 25.
        clock.AddTime(30f);
        Seconds(1f);
        Assert.Equal("00:34", clockText.Text);
        Assert.True(clock.panic);

        BuildTimed(2, 100f);
        clock.levels = new List<int> { 13 };
        Assert.True(clock.timerActive);   // level 2 was listed in this build
        // Level 3 is not in the list, so the clock switches itself off and hides timerObj, which
        // here is its own object.
        Build(3, Mission(TaskAction.Kill, "Wolf", 1), game =>
        {
            clock = new SceneObject("Clock").AddComponent<Timer>();
            clock.timerObj = clock.Object;
            clock.levels = new List<int> { 13 };
            clock.time = new List<float> { 60f };
        });
        Step();
        Assert.False(clock.timerActive);
        Assert.False(clock.Object.ActiveSelf);
    }

    [Fact]
    public void The_box_shows_progress_and_hides_it()
    {
        Build(2, Mission(TaskAction.Kill, "Wolf", 5));
        box.SetProgress(3, 5);
        Assert.Equal("3/5", boxProgress.Text);
        // The slider takes the share done, 3 / 5 = 0.6, compared to three decimals because of
        // float rounding.
        Assert.Equal(0.6f, slider.Value, 3);
        box.HideProgress();
        Assert.Equal("", boxProgress.Text);
        Assert.False(slider.Object.ActiveSelf);
        // Hiding is not final: the next progress report brings the slider back.
        box.SetProgress(1, 5);
        Assert.True(slider.Object.ActiveSelf);
    }
}

/// <summary>
/// Covers the objects that depend on the level number or on the player entering them. Zones are
/// tested by walking the player in and out again.
/// </summary>
public class LevelObjectTests : MissionTest
{
    [Fact]
    public void Only_the_current_levels_container_is_on()
    {
        SetObjActiveOnLevel holder = null!;
        Build(2, Mission(TaskAction.Kill, "Wolf", 1), _ =>
        {
            var root = new SceneObject("Levels");
            var boxes = new SceneObject[5];
            // The start states are the reverse of what level 2 needs, so the holder has to switch
            // all five containers to pass.
            for (int i = 0; i < 5; i++) boxes[i] = new SceneObject($" ({i})", root.Transform, active: i != 2);
            holder = root.AddComponent<SetObjActiveOnLevel>();
            holder.setActiveObj = boxes;
        });
        Assert.Equal(new[] { false, false, true, false, false }, holder.setActiveObj.Select(o => o!.ActiveSelf));
        Assert.Equal(5f, holder.GetRadius());
    }

    /// <summary>
    /// A container's index is its level, so the numbers must run without gaps. Text after the
    /// number, as in " (0) Reach", does not matter; adding 5 after 0 to 2 leaves a gap, and Sort
    /// throws.
    /// </summary>
    [Fact]
    public void Containers_are_sorted_by_their_numbers()
    {
        Build(1, Mission(TaskAction.Kill, "Wolf", 1));
        var root = new SceneObject("Levels");
        foreach (var n in new[] { " (2)", " (0) Reach", " (1)" }) new SceneObject(n, root.Transform);
        var holder = root.AddComponent<SetObjActiveOnLevel>();
        holder.InitSetActiveObj();
        Assert.Equal(new[] { " (0) Reach", " (1)", " (2)" }, holder.setActiveObj.Select(o => o!.Name));
        new SceneObject(" (5)", root.Transform);
        Assert.Throws<InvalidOperationException>(holder.Sort);
    }

    /// <summary>
    /// The tool finds the animal by the mission's key among the pull's groups and makes as many
    /// copies as the mission asks for, here 3.
    /// </summary>
    [Fact]
    public void The_reach_tool_fills_a_reach_missions_container_with_still_copies_of_its_animal()
    {
        SetObjActiveOnLevel holder = null!;
        Build(7, Mission(TaskAction.Reach, "Wolf", 3, Place(new Vector3(10, 0, 0)), 5f), game =>
        {
            var group = new SceneObject("Wolf", game.pull.Transform);
            var tpl = MiniGame.MakeNpc("Wolf template");
            new SceneObject("Health", tpl.Transform);
            new SceneObject("Tail", tpl.Transform);
            tpl.Object.Transform.SetParent(group.Transform);
            tpl.Object.SetActive(false);
            var root = new SceneObject("Levels");
            var boxes = new SceneObject[8];
            for (int i = 0; i < 8; i++) boxes[i] = new SceneObject($" ({i})", root.Transform);
            // Old content that must be gone afterwards: the list of children checked below holds
            // the three copies and nothing else.
            new SceneObject("Old rock", boxes[7].Transform);
            holder = root.AddComponent<SetObjActiveOnLevel>();
            holder.setActiveObj = boxes;
        });
        holder.SetReach();
        var box = holder.setActiveObj[7]!;
        Assert.Equal(" (7) Reach", box.Name);
        var copies = box.Transform.Children.Select(c => c.Object).ToList();
        // The first number counts the copies, the second is the level.
        Assert.Equal(new[] { "Wolf (1) M:(7)", "Wolf (2) M:(7)", "Wolf (3) M:(7)" }, copies.Select(c => c.Name));
        // Still copies lose their behaviour and their health display but keep the rest of the
        // body, such as the tail.
        Assert.All(copies, c =>
        {
            Assert.Null(c.GetComponent<NPCBehaviour>());
            Assert.Null(c.Transform.Find("Health"));
            Assert.NotNull(c.Transform.Find("Tail"));
        });
        Assert.Equal(" (2)", holder.setActiveObj[2]!.Name);   // not a Reach mission: left alone
    }

    [Fact]
    public void Carried_prey_is_delivered_at_the_base_once()
    {
        // The mission's own drop point is at x -80, far from the yard at x 40, so a delivery here
        // comes from the base and not from the mission.
        Build(7, Mission(TaskAction.Bring, "", 0, Place(new Vector3(-80, 0, 0)), 5f), _ =>
        {
            var yard = new SceneObject("Base zone");
            yard.Transform.Position = new Vector3(40, 0, 0);
            yard.AddComponent<SphereCollider>().IsTrigger = true;
            yard.GetComponent<SphereCollider>()!.Radius = 6f;
            yard.AddComponent<BringObjectToBase>();
        });
        // Arriving with nothing carried does not count as a delivery.
        Walk(new Vector3(40, 0, 0));
        Assert.Equal(0, GameEvents.deliveries);
        Walk(Vector3.Zero);

        var prey = Animal("Zebra", reward: 30);
        g.spawner.Kill(prey);
        // Read after the kill, so the 30 gained below can only come from the delivery.
        int gold = StaticData.GoldCurrent;
        g.Enter(prey);
        g.player.Grap();
        Walk(new Vector3(40, 0, 0));
        Assert.Equal(1, GameEvents.deliveries);
        Assert.Equal(gold + 30, StaticData.GoldCurrent);
        Assert.Contains(log, l => l.EndsWith("Yeeeee"));
        // Walking out first makes the next walk a new entry; the prey has been handed over, so the
        // count stays at 1.
        Walk(Vector3.Zero);
        Walk(new Vector3(40, 0, 0));
        Assert.Equal(1, GameEvents.deliveries);
    }

    [Fact]
    public void A_sleeping_place_offers_the_sleep_button_while_inside()
    {
        Build(6, Mission(TaskAction.Sleep, "", 1), _ =>
        {
            var den = new SceneObject("Sleep zone");
            den.Transform.Position = new Vector3(30, 0, 0);
            den.AddComponent<SphereCollider>().IsTrigger = true;
            den.AddComponent<Sleep>();
        });
        // Switched off by hand, so that finding it on afterwards is the zone's doing.
        g.sleepButton.Object.SetActive(false);
        Walk(new Vector3(30, 0, 0));
        Assert.True(g.sleepButton.Object.ActiveSelf);
        Walk(Vector3.Zero);
        Assert.False(g.sleepButton.Object.ActiveSelf);
    }

    [Fact]
    public void The_base_moves_the_camera_while_the_player_is_inside()
    {
        Build(7, Mission(TaskAction.Kill, "Wolf", 1), game =>
        {
            var yard = new SceneObject("Base zone");
            yard.Transform.Position = new Vector3(40, 0, 0);
            yard.AddComponent<SphereCollider>().IsTrigger = true;
            yard.AddComponent<PositionCameraInBase>();
            game.player.camera = new SceneObject("Cam").AddComponent<Tallgrass.Engine.Rendering.Camera>();
            game.player.cameraTarget = Child(game.player.Transform, new Vector3(0, 3, -7));
            game.player.cameraTargetInBase = Child(game.player.Transform, new Vector3(0, 14, -20));
        });
        Walk(new Vector3(40, 0, 0));
        // The camera takes the base target's place, the player's position plus its offset: (40, 0,
        // 0) + (0, 14, -20). Outside, the ordinary target applies again.
        Assert.Equal(new Vector3(40, 14, -20), g.player.camera!.Transform.Position);
        Walk(Vector3.Zero);
        Assert.Equal(new Vector3(0, 3, -7), g.player.camera!.Transform.Position);
    }

    /// <summary>
    /// Sets the local position, so the node moves along with its parent.
    /// </summary>
    static Transform Child(Transform parent, Vector3 local)
    {
        var o = new SceneObject("Node", parent);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    [Fact]
    public void A_spawn_zone_fills_while_the_player_is_inside_and_gives_all_back()
    {
        SpawnZone zone = null!;
        Build(9, Mission(TaskAction.Kill, "Snake", 3), game =>
        {
            // The group's name is the key by which the zone asks the pull, so it must match
            // allowed_objects_keys.
            var group = new SceneObject("Snake", game.pull.Transform);
            var tpl = MiniGame.MakeNpc("Snake template");
            tpl.Object.Transform.SetParent(group.Transform);
            tpl.Object.SetActive(false);
            var o = new SceneObject("Snake pit");
            o.Transform.Position = new Vector3(50, 0, 0);
            o.AddComponent<SphereCollider>().IsTrigger = true;
            o.GetComponent<SphereCollider>()!.Radius = 10f;
            zone = o.AddComponent<SpawnZone>();
            zone.max_objects = 4;
            zone.spawn_radius = 6f;
            zone.allowed_objects_keys = new[] { "Snake" };
        });
        Step();
        Walk(new Vector3(50, 0, 0));
        Assert.Equal(4, zone.objects_spawned.Count);
        Assert.All(zone.objects_spawned, o =>
        {
            Assert.True(o.ActiveSelf);
            // Measured on the ground plane, so height is ignored; the hundredth above the spawn
            // radius of 6 allows for rounding.
            Assert.True(Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Z), new Vector2(50, 0)) <= 6.01f);
        });
        Assert.Equal(4, g.pull.CountOf("Snake", handedOut: true));
        // Leaving empties the zone and returns the snakes to the pull, so its count of handed-out
        // ones drops to 0 and the next visit can fill the zone again.
        Walk(new Vector3(-50, 0, 0));
        Assert.Empty(zone.objects_spawned);
        Assert.Equal(0, g.pull.CountOf("Snake", handedOut: true));
        Walk(new Vector3(50, 0, 0));
        Assert.Equal(4, zone.objects_spawned.Count);
    }

    /// <summary>
    /// The pull has no group for this key. The zone stays empty and names the key in the log, and
    /// the walk goes on without an exception.
    /// </summary>
    [Fact]
    public void A_zone_with_an_unknown_kind_places_nothing_and_says_so()
    {
        SpawnZone zone = null!;
        Build(9, Mission(TaskAction.Kill, "Snake", 3), _ =>
        {
            var o = new SceneObject("Pit");
            o.Transform.Position = new Vector3(50, 0, 0);
            o.AddComponent<SphereCollider>().IsTrigger = true;
            zone = o.AddComponent<SpawnZone>();
            zone.allowed_objects_keys = new[] { "Dragon" };
        });
        Walk(new Vector3(50, 0, 0));
        Assert.Empty(zone.objects_spawned);
        Assert.Contains(log, l => l.Contains("'Dragon'"));
    }

    [Fact]
    public void A_confined_animal_wakes_near_the_player_and_pays_and_counts_like_a_spawned_one()
    {
        NPCBehaviour wolf = null!;
        ConfineBot confine = null!;
        Build(12, Mission(TaskAction.Kill, "Wolf", 1), _ =>
        {
            wolf = Animal("Wolf", reward: 25);
            wolf.Transform.Position = new Vector3(100, 0, 0);
            // A value that waking must overwrite: while the wolf is dormant hp stays 1, and once
            // init is set it equals max_hp.
            wolf.hp = 1;
            confine = wolf.Object.AddComponent<ConfineBot>();
        });
        CountWins();
        Step(2);
        Assert.False(confine.init);
        Assert.Equal(1, wolf.hp);
        // The player ends 99.9 units from the wolf at x 100, which is close enough to wake it.
        Walk(new Vector3(0.1f, 0, 0));
        Assert.True(confine.init);
        Assert.Equal(wolf.max_hp, wolf.hp);
        int gold = StaticData.GoldCurrent;
        wolf.TakeDamage(1000);
        Assert.Equal(gold + 25, StaticData.GoldCurrent);
        Assert.Equal(1, wins);
    }

    /// <summary>
    /// TotalReq is what is still to be eaten, so one item takes it from 2 to 1. The item is
    /// destroyed by the time the next step is over.
    /// </summary>
    [Fact]
    public void An_eaten_confined_item_counts_for_an_eat_mission_and_is_gone()
    {
        Food berries = null!;
        Build(1, Mission(TaskAction.Eat, "Mouse", 2), _ =>
        {
            berries = MiniGame.MakeFood(FoodType.FoodSingle, new StatValuePair(StatType.hunger, 5));
            berries.Object.AddComponent<ConfineBot>();
        });
        Step(2);
        g.Enter(berries);
        g.player.Eat();
        Step();
        Assert.Equal(1, tc.Current_task.TotalReq);
        Assert.True(berries.Object.IsDestroyed);
    }

    /// <summary>
    /// The object compares levelNumber with the level being played once the game runs, hence the
    /// step before the check: level 3 keeps it, level 4 destroys it.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_level_only_object_is_kept_on_its_level_only(int level, bool kept)
    {
        SceneObject prop = null!;
        Build(level, Mission(TaskAction.Kill, "Wolf", 1), _ =>
        {
            prop = new SceneObject("Level 3 rock");
            prop.AddComponent<DestroyIfLevelDoesntMatch>().levelNumber = 3;
        });
        Step();
        Assert.Equal(kept, !prop.IsDestroyed);
    }
}
