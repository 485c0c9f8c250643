/*
 * Runs single missions in a small built scene and checks how TaskController counts deeds, shows
 * them in the mission box and raises wins. A typical test describes a mission, passes it to Build,
 * then causes deaths, meals, carries or walks into a zone and reads the outcome.
 * Current_task.TotalReq runs down from the required count to zero, while the box counts up towards
 * it. CountWins follows Build, and is called again after a second Build, because each build brings
 * a new controller to listen to.
 */
using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game.Tests.Missions;

public class TaskControllerTests : MissionTest
{
    /// <summary>
    /// The box shows deeds done out of deeds required, here 0 of 3. The arrow stays hidden because
    /// this mission has no zone to point at.
    /// </summary>
    [Fact]
    public void Setting_a_count_mission_shows_its_text_and_none_done()
    {
        Build(5, Mission(TaskAction.Kill, "Wolf", 3));
        Assert.Equal("a mission", boxText.Text);
        Assert.Equal("0/3", boxProgress.Text);
        Assert.True(slider.Object.ActiveSelf);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(3, tc.total_req);
        Assert.False(arrow.Object.ActiveSelf);
        Assert.Equal("a mission", g.popup.label!.Text);
    }

    /// <summary>
    /// Two separate reasons hide the progress: level 0 does so even for a Kill mission with a count
    /// of 3, and Reach and Bring do so on other levels too.
    /// </summary>
    [Theory]
    [InlineData(0, TaskAction.Kill)]
    [InlineData(3, TaskAction.Reach)]
    [InlineData(3, TaskAction.Bring)]
    public void Level_0_and_zone_missions_hide_the_progress(int level, TaskAction action)
    {
        Build(level, Mission(action, "Wolf", 3, Place(new Vector3(40, 0, 0)), 5f));
        Assert.Equal("", boxProgress.Text);
        Assert.False(slider.Object.ActiveSelf);
        Assert.Contains(log, l => l.EndsWith(": HIDE PROGH"));
    }

    /// <summary>
    /// Hiding the progress must not stop the counting: the second death still wins the mission
    /// although the box stays empty.
    /// </summary>
    [Fact]
    public void The_free_roaming_level_counts_without_showing_it()
    {
        Build(0, Mission(TaskAction.KillThemAll, "", 2));
        CountWins();
        g.spawner.Kill(Animal("Wolf"));
        Assert.Equal("", boxProgress.Text);
        Assert.False(slider.Object.ActiveSelf);
        g.spawner.Kill(Animal("Wolf"));
        Assert.Equal(1, wins);
    }

    /// <summary>
    /// Current_task is a working copy of the listed mission. Two kills take the copy from 2 to 0
    /// and leave the list at 2, so SetTask can start the level over; counting on the listed mission
    /// itself would make a replay begin at zero.
    /// </summary>
    [Fact]
    public void The_listed_mission_is_never_counted_down()
    {
        var listed = Mission(TaskAction.Kill, "Wolf", 2);
        Build(2, listed);
        g.spawner.Kill(Animal("Wolf"));
        g.spawner.Kill(Animal("Wolf"));
        Assert.Equal(0, tc.Current_task.TotalReq);
        Assert.Equal(2, listed.TotalReq);
        tc.SetTask(2);
        Assert.Equal(2, tc.Current_task.TotalReq);
        Assert.Equal("0/2", boxProgress.Text);
    }

    // key of the mission, keys of the dead animal, in zone?, zone?, counted
    [Theory]
    [InlineData("Wolf", "Wolf", false, false, 1)]
    [InlineData("Wolf", "Zebra", false, false, 0)]
    [InlineData("all", "Zebra", false, false, 2)]   // "all" counts every entry of the animal's list
    [InlineData("Wolf", "Wolf", true, false, 0)]    // a zone mission counts only inside its zone
    [InlineData("Wolf", "Wolf", true, true, 1)]
    [InlineData("all", "Wolf", true, false, 0)]
    public void Kills_count_by_key_and_zone(string key, string killed, bool zoned, bool inside, int counted)
    {
        var place = Place(new Vector3(60, 0, 0));
        Build(5, Mission(TaskAction.Kill, key, 5, zoned ? place : null, zoned ? 6f : 0f));
        if (inside) Walk(new Vector3(60, 0, 0));
        var npc = Animal(killed);
        // Set beforehand so that a change can be seen: a counted kill clears the flag, one that
        // does not count leaves it alone.
        npc.dontDestroy = true;
        g.spawner.Kill(npc);
        // A Zebra under the key "all" counts twice, for the two entries in its list, so 5 - 2
        // leaves 3 and the box reads 2/5.
        Assert.Equal(5 - counted, tc.Current_task.TotalReq);
        Assert.Equal(counted == 0, npc.dontDestroy);
        Assert.Equal($"{counted}/5", boxProgress.Text);
    }

    // mission, where the deed is done, the deed (kill or meal of a kind, from the big game or the grass), the note or none
    [Theory]
    [InlineData(TaskAction.Kill, false, "kill Zebra", "count for this mission")]
    [InlineData(TaskAction.Kill, false, "kill Wolf", "")]
    [InlineData(TaskAction.Kill, true, "kill Wolf", "killed inside the marked zone count")]
    [InlineData(TaskAction.Kill, false, "grass kill Wolf", "small game in the grass does not count")]
    [InlineData(TaskAction.Eat, true, "eat Zebra", "or any meal inside the marked zone")]
    [InlineData(TaskAction.Eat, false, "grass eat Mouse", "only a snack")]
    [InlineData(TaskAction.KillThemAll, false, "grass kill Mouse", "does not count for this mission")]
    public void A_deed_that_does_not_count_says_why_once(TaskAction action, bool zoned, string deed, string note)
    {
        // Filled in by the setup callback that Build runs, so it can be used only after Build has
        // returned.
        AntController ants = null!;
        Build(5, Mission(action, "Wolf", 3, zoned ? Place(new Vector3(60, 0, 0)) : null, zoned ? 6f : 0f),
            game => game.mc.spawnAnt = ants = new SceneObject("Small game").AddComponent<AntController>());
        // "kill Zebra" has two words and "grass kill Wolf" three; reading the deed and the kind
        // from the end works for both, and only the first word tells where the animal came from.
        var parts = deed.Split(' ');
        NpcSpawner<BotController>? big = parts[0] == "grass" ? null : g.spawner;
        string what = parts[^2], kind = parts[^1];
        // The deed is done twice, so that a note repeated on every deed would show up as a second
        // log line.
        for (int i = 0; i < 2; i++)
        {
            var npc = Animal(kind);
            if (what == "kill") { if (big != null) big.RaiseDeath(npc); else ants.RaiseDeath(npc); }
            else if (big != null) big.RaiseEated(npc); else ants.RaiseEated(npc);
        }
        var said = log.Where(l => l.Contains("mission box: ")).ToList();
        if (note.Length == 0) { Assert.Empty(said); return; }
        Assert.Contains(note, Assert.Single(said));   // once, however often it happens
        Assert.Contains(note, boxText.Text);
        // Waits just past the time a note stays up, after which the box has to show the mission's
        // own text again.
        Seconds(MissionBox.NoteSeconds + 0.5f);
        Assert.Equal("a mission", boxText.Text);
    }

    /// <summary>
    /// The count goes 2, 1, 0 and the win is raised on reaching 0, not before.
    /// </summary>
    [Fact]
    public void Save_missions_count_like_kills_and_complete_at_zero()
    {
        Build(11, Mission(TaskAction.Save, "Wolf", 2));
        CountWins();
        g.spawner.Kill(Animal("Wolf"));
        Assert.Equal(0, wins);
        g.spawner.Kill(Animal("Wolf"));
        Assert.Equal(1, wins);
        Assert.Equal(0, StaticData.ExpCurrent - 20);   // the kill rewards only: counting adds no experience
    }

    /// <summary>
    /// The mission has an empty key and a zone far away, and neither limits it: deaths of any kind
    /// count without the player going there.
    /// </summary>
    [Fact]
    public void KillThemAll_counts_every_death_anywhere()
    {
        Build(16, Mission(TaskAction.KillThemAll, "", 3, Place(new Vector3(80, 0, 0)), 5f));
        CountWins();
        g.spawner.Kill(Animal("Wolf"));
        g.spawner.Kill(Animal("Zebra"));
        Assert.Equal(1, tc.Current_task.TotalReq);
        g.spawner.Kill(Animal("Mouse"));
        Assert.Equal(1, wins);
        // A death after the win changes nothing: the count stops at 0 instead of going negative,
        // and no second win is raised.
        g.spawner.Kill(Animal("Mouse"));
        Assert.Equal(0, tc.Current_task.TotalReq);
        Assert.Equal(1, wins);
    }

    /// <summary>
    /// A meal counts if any one of three things holds: the mission has no zone, the player is
    /// inside it, or the kind matches. Kills are stricter and need both the key and the zone.
    /// </summary>
    [Theory]
    [InlineData(false, "Zebra", false, 1)]
    [InlineData(false, "Wolf", false, 1)]    // without a zone any meal counts
    [InlineData(true, "Zebra", false, 1)]    // outside the zone the mission's kind still counts
    [InlineData(true, "Wolf", false, 0)]     // another kind only inside
    [InlineData(true, "Wolf", true, 1)]
    public void Eaten_animals_count_by_zone_and_kind(bool zoned, string eaten, bool inside, int counted)
    {
        var place = Place(new Vector3(50, 0, 0));
        Build(13, Mission(TaskAction.Eat, "Zebra", 2, zoned ? place : null, zoned ? 6f : 0f));
        if (inside) Walk(new Vector3(50, 0, 0));
        g.spawner.RaiseEated(Animal(eaten));
        Assert.Equal(2 - counted, tc.Current_task.TotalReq);
    }

    [Fact]
    public void Eaten_items_count_only_for_eat_missions_inside_their_zone()
    {
        var place = Place(new Vector3(50, 0, 0));
        Build(1, Mission(TaskAction.Eat, "Mouse", 2, place, 6f));
        var berries = MiniGame.MakeFood(FoodType.FoodSingle);
        // Eaten outside the zone, so the count stays at 2; the same food counts once the player
        // has walked in.
        tc.ItemEated(berries);
        Assert.Equal(2, tc.Current_task.TotalReq);
        Walk(new Vector3(50, 0, 0));
        tc.ItemEated(berries);
        Assert.Equal(1, tc.Current_task.TotalReq);

        // A second build swaps in a Kill mission. It has no zone, so only the kind of mission can
        // be what keeps the food from counting.
        Build(2, Mission(TaskAction.Kill, "Mouse", 2));
        tc.ItemEated(berries);
        Assert.Equal(2, tc.Current_task.TotalReq);
    }

    /// <summary>
    /// One count stands for one minute of holding, so a count of 2 starts a countdown of 120
    /// seconds.
    /// </summary>
    [Fact]
    public void Holding_prey_counts_full_minutes_and_a_drop_keeps_what_was_counted()
    {
        Build(8, Mission(TaskAction.TimeGrap, "", 2));
        CountWins();
        var prey = Animal("Zebra");
        // The animal is killed and brought into the player's reach before Grap, which is what
        // gives Grap something to pick up.
        g.spawner.Kill(prey);
        g.Enter(prey);
        g.player.Grap();
        Assert.True(tc.isTimer);
        Assert.True(grabClock.Object.ActiveSelf);
        Step();
        // One frame off two minutes is a little under 120 seconds, shown as 01:59.
        Assert.Equal("01:59", grabClock.Text);

        Seconds(30f);
        g.player.Exempt();                       // dropped after 30 s: nothing counted
        Assert.False(tc.isTimer);
        Assert.False(grabClock.Object.ActiveSelf);
        Assert.Contains(log, l => l.EndsWith(": Stooop"));
        // A minute with nothing held must not count, or time would go on running after the drop.
        Seconds(60f);
        Assert.Equal(2, tc.Current_task.TotalReq);

        g.Enter(prey);
        g.player.Grap();                         // a new countdown from the whole remaining count
        // Half a second past the minute keeps the check clear of the exact frame on which the
        // count changes. The 30 seconds held before the drop are lost: the first count takes a
        // full minute again.
        Seconds(60.5f);
        Assert.Equal("1/2", boxProgress.Text);
        Assert.Equal(0, wins);
        Seconds(60f);
        Assert.Equal(1, wins);
        Assert.Equal("2/2", boxProgress.Text);
    }

    /// <summary>
    /// A Reach mission is not used up by winning: with a required count of 0, walking out and in
    /// again raises a second win. Winning by entry adds no experience, unlike CompleteMission.
    /// </summary>
    [Fact]
    public void A_reach_mission_completes_on_every_entry_and_the_arrow_hides_inside()
    {
        var place = Place(new Vector3(40, 0, 0));
        Build(3, Mission(TaskAction.Reach, "", 0, place, 5f));
        CountWins();
        Step(2);
        Assert.True(arrow.Object.ActiveSelf);
        Assert.Equal(new Vector3(40, 0, 0), tc.ZoneCenter);
        Walk(new Vector3(40, 0, 0));
        Assert.Equal(1, wins);
        Assert.True(tc.correct_zone);
        Assert.False(arrow.Object.ActiveSelf);
        Assert.Contains(log, l => l.EndsWith(": ENTER PLAYER"));
        Walk(Vector3.Zero);
        Assert.False(tc.correct_zone);
        Assert.True(arrow.Object.ActiveSelf);
        Walk(new Vector3(40, 0, 0));
        Assert.Equal(2, wins);
        Assert.Equal(0, StaticData.ExpCurrent);
    }

    [Fact]
    public void The_arrow_points_along_its_up_axis_at_the_zone()
    {
        Build(3, Mission(TaskAction.Reach, "", 0, Place(new Vector3(40, 0, 0)), 5f));
        Step(2);
        var up = arrow.Up;
        var to = Vector3.Normalize(new Vector3(40, 0, 0) - arrow.Position);
        // A dot product above 0.99 allows the arrow to be about 8 degrees off.
        Assert.True(Vector3.Dot(up, to) > 0.99f, $"arrow up {up}, zone direction {to}");
    }

    [Fact]
    public void The_zone_follows_a_moving_target_while_the_count_runs()
    {
        // Built without a zone first, because the target has to be created inside the scene that
        // Build makes. The mission is then replaced in the list and set again, since the one
        // already running is a copy.
        Build(9, Mission(TaskAction.Kill, "Wolf", 1));
        var target = Place(new Vector3(40, 0, 0), "Target");   // in the built scene, so it lives on
        tc.tasks[9] = Mission(TaskAction.Kill, "Wolf", 1, target, 5f);
        tc.SetTask(9);
        target.Position = new Vector3(40, 0, 30);
        // The zone is given a little over a second to catch up with its target, not just the next
        // frame.
        Seconds(1.2f);
        Assert.Equal(new Vector3(40, 0, 30), tc.ZoneCenter);
    }

    // action, prey meant to be eaten, a kill (else alive), completes
    [Theory]
    [InlineData(TaskAction.Grap, false, false, true)]
    [InlineData(TaskAction.Grap, false, true, false)]    // a carry alive: a body does not count
    [InlineData(TaskAction.Grap, true, false, false)]
    [InlineData(TaskAction.GrapEat, true, false, true)]
    [InlineData(TaskAction.GrapEat, false, true, true)]   // a kill of one's own is a body to eat too
    [InlineData(TaskAction.GrapEat, false, false, false)]
    public void Carrying_prey_into_the_zone_completes_by_what_it_is_for(TaskAction action, bool forEating, bool killed, bool completes)
    {
        Build(10, Mission(action, "", 1, Place(new Vector3(40, 0, 0)), 5f));
        CountWins();
        var prey = Animal("Zebra");
        // The prey is either killed or left alive with isMaterial set, and the player carries it
        // in both cases.
        if (killed) g.spawner.Kill(prey);
        else prey.isMaterial = true;
        // Set last, so that the case decides it and not whatever Kill may have left in the field.
        prey.isEat = forEating;
        g.Enter(prey);
        g.player.Grap();
        Walk(new Vector3(40, 0, 0));
        Assert.Equal(completes ? 1 : 0, wins);
        // This line is expected in all the cases, won or not, so it tells of the arrival with prey
        // and not of a completed mission.
        Assert.Contains(log, l => l.EndsWith(": Ваууууу"));
    }

    /// <summary>
    /// Only what is held at the moment of entry matters; having carried the prey earlier is not
    /// enough.
    /// </summary>
    [Fact]
    public void Entering_with_nothing_held_does_not_complete_a_carry_mission()
    {
        Build(10, Mission(TaskAction.Grap, "", 1, Place(new Vector3(40, 0, 0)), 5f));
        CountWins();
        var prey = Animal("Zebra");
        g.spawner.Kill(prey);
        g.Enter(prey);
        g.player.Grap();
        g.player.Exempt();                       // held once, then dropped
        Walk(new Vector3(40, 0, 0));
        Assert.Equal(0, wins);
    }

    [Fact]
    public void A_take_mission_completes_only_where_its_take_point_is()
    {
        var spot = Place(new Vector3(40, 0, 0), "Waterhole");
        var elsewhere = Place(new Vector3(-40, 0, 0), "Elsewhere");
        var m = Mission(TaskAction.Take, "", 1, spot, 5f);
        m.takePoint = elsewhere;
        Build(15, m);
        CountWins();
        // Inside the mission's zone, but the take point is somewhere else, so the entry does not
        // win.
        Walk(new Vector3(40, 0, 0));
        Assert.Equal(0, wins);
        // The player leaves first, because completion comes with an entry. SetTask has to follow
        // the change to the mission, as the running copy would still hold the old take point.
        Walk(Vector3.Zero);
        m.takePoint = spot;
        tc.SetTask(15);
        Walk(new Vector3(40, 0, 0));
        Assert.Equal(1, wins);
    }

    [Fact]
    public void CompleteMission_and_sleep_add_70_experience_each_time()
    {
        Build(6, Mission(TaskAction.Sleep, "", 1));
        CountWins();
        // On a Sleep mission, sleeping wins and adds 70 experience; the direct CompleteMission
        // that follows adds the same again.
        tc.Sleep();
        Assert.Equal(1, wins);
        Assert.Equal(70, StaticData.ExpCurrent);
        tc.CompleteMission();
        Assert.Equal(2, wins);
        Assert.Equal((2, 40), (StaticData.PlayerLevel, StaticData.ExpCurrent));   // 140 passed the first level's 100

        // Sleeping during any other mission has to be ignored, shown here with a Kill mission and
        // a fresh win counter.
        Build(7, Mission(TaskAction.Kill, "Wolf", 1));
        CountWins();
        tc.Sleep();
        Assert.Equal(0, wins);
    }

    [Fact]
    public void The_win_screen_gets_the_missions_reward()
    {
        Build(2, Mission(TaskAction.Kill, "Wolf", 1, reward: 240));
        Assert.Equal(240, tc.CurrentReward);
        Assert.Equal(240, tc.Current_task.reward);
    }

    /// <summary>
    /// SetTask on a level without a mission only logs it: the mission set before stays in force
    /// instead of being cleared to null.
    /// </summary>
    [Fact]
    public void A_level_without_a_mission_sets_none_and_says_so()
    {
        Build(2, Mission(TaskAction.Kill, "Wolf", 1));
        tc.SetTask(9);
        Assert.Contains(log, l => l.Contains("no mission for level 9"));
        Assert.Equal("Wolf", tc.Current_task.task_key_value.task_key);
    }

    [Fact]
    public void Teleport_puts_the_player_beside_the_target()
    {
        Build(3, Mission(TaskAction.Reach, "", 0, Place(new Vector3(40, 0, 10)), 5f));
        tc.TelepotFromMissionTarget();
        // The target's Z is 10 and the player lands 11.8 further along that axis, at 21.8, with X
        // and Y taken from the target.
        Assert.Equal(new Vector3(40, 0, 10 + 10 + 1.8f), g.player.position);
    }

    /// <summary>
    /// Fractions are dropped, so 65.4 gives 01:05, but a value a hair below a whole second goes up:
    /// 59.9996 gives 01:00, not 00:59. 3725 seconds are 1 h 2 min 5 s, shown as 02:05.
    /// </summary>
    [Theory]
    [InlineData(65.4f, "01:05")]
    [InlineData(90f, "01:30")]
    [InlineData(0f, "00:00")]
    [InlineData(59.9996f, "01:00")]
    [InlineData(3725f, "02:05")]   // an hour or more keeps the minutes within the hour
    public void FormatTime_shows_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, TaskController.FormatTime(seconds));

    [Fact]
    public void The_report_tells_the_mission_and_when_it_was_won()
    {
        Build(2, Mission(TaskAction.Kill, "Wolf", 1));
        // Time passes before the kill, so that completedAt can be told from a win at the very
        // start.
        Seconds(2f);
        g.spawner.Kill(Animal("Wolf"));
        // The report is handed only numbers and finds the mission in the running game by itself,
        // so it has to be built while that game is still up.
        var report = RunReport.Build(1, 1, 1, 0);
        var mission = Assert.IsType<Dictionary<string, object>>(report["mission"]);
        Assert.Equal("Kill", mission["action"]);
        Assert.Equal("Wolf", mission["key"]);
        Assert.Equal(true, mission["completed"]);
        Assert.Equal(0, mission["remaining"]);
        Assert.Equal(false, mission["timed"]);
        Assert.True(tc.completedAt >= 2f);
    }
}
