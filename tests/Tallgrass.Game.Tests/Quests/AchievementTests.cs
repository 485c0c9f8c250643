/*
 * Follows achievements from game events through progress text and stored keys to the paid reward.
 * Start loads a scene with stand-alone spawner and mission objects, then calls Init to restore the
 * state from Prefs and Listen to attach to the events; calling it again plays a restart. Each
 * achievement is stored under its name plus a suffix: "value" is the count still to go, "valueMAX"
 * the goal, "boolActive" whether it is done and "bool" whether the reward was taken. The on-screen
 * text shows the opposite of the stored count, that is, what has been done out of the goal. The
 * second class checks the same controller inside the game and menu scenes, with the content's own
 * list.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.World;
using Tallgrass.World.Content;
using Goal = Tallgrass.Game.AchievementController.AchievementTask;
using Pair = Tallgrass.Game.AchievementController.TaskKeyValuePair;

namespace Tallgrass.Game.Tests.Quests;

/// <summary>Achievements on a small scene of their own: every kind advancing from its event, the stored state, claims.</summary>
public class AchievementTests : GameTest
{
    AchievementController ac = null!;
    TestSpawner spawner = null!;
    TestTask mission = null!;
    SceneObject spot = null!;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives each
    /// one its own folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tallgrass-ach-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // The folder exists just for the claim test. Elsewhere the delete throws
        // DirectoryNotFoundException, which is an IOException and is ignored.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static Goal T(string name, AchievementType type, string key, int value, int reward = 50) => new()
    {
        name = name, AchievementText = name + " text", achievementType = type, task_keys_values = new Pair(key, value), reward = reward,
    };

    /// <summary>
    /// Built anew for each scene because the controller marks these objects as done or claimed. For
    /// Kill, Eat, Grap and Dead the number is a count to reach; for PassQuest and UpLevel it is a
    /// level. The entries overlap on purpose: a zebra kill advances both Zebras and Killer, a wolf
    /// kill just Killer.
    /// </summary>
    static Goal[] List() =>
    [
        T("Zebras", AchievementType.Kill, "Zebra", 3, 500),
        T("Killer", AchievementType.Kill, "all", 2),
        T("Eater", AchievementType.Eat, "all", 1),
        T("Jaws", AchievementType.Grap, "all", 2),
        T("Holder", AchievementType.TimeGrap, "Zebra", 1),
        T("Holder5", AchievementType.TimeGrap, "Zebra", 5),
        T("Level7", AchievementType.PassQuest, "", 7),
        T("Grown", AchievementType.UpLevel, "", 5),
        T("Dier", AchievementType.Dead, "", 2),
        T("Finder", AchievementType.Find, "", 0),
    ];

    /// <summary>Builds (or builds again, as a restart does) the scene and starts the controller.</summary>
    void Start()
    {
        // The builder assigns the test's fields, so after each load they point at the new scene's
        // objects. Anything a test took from the earlier scene is stale and has to be looked up
        // again through A and E.
        rt.Scenes.Register("ach", _ =>
        {
            spawner = new SceneObject("Spawner").AddComponent<TestSpawner>();
            mission = new SceneObject("Mission").AddComponent<TestTask>();
            spot = new SceneObject("Spot");
            var list = new SceneObject("List");
            ac = new SceneObject("Achievements").AddComponent<AchievementController>();
            ac.newAchievementsPanel = new SceneObject("Popup").AddComponent<PopupInfo>();
            ac.newAchievementsPanel.label = ac.newAchievementsPanel.Object.AddComponent<UiText>();
            // The list has to be in place before the loop, which ties each achievement to its own
            // entry on screen.
            ac.achievement = List();
            foreach (var a in ac.achievement)
            {
                var e = new SceneObject("Entry " + a.name, list.Transform).AddComponent<AchievementAttribute>();
                e.NameAchievement = new SceneObject("Name", e.Transform).AddComponent<UiText>();
                e.TextAchievement = new SceneObject("Text", e.Transform).AddComponent<UiText>();
                e.Progress = new SceneObject("Progress", e.Transform).AddComponent<UiText>();
                e.getButton = new SceneObject("Claim", e.Transform).AddComponent<UiButton>();
                e.ImageReward = new SceneObject("Taken", e.Transform);
                a.achievementAttribute = e;
                if (a.achievementType == AchievementType.Find) a.point = spot;
            }
        });
        rt.Scenes.LoadNow("ach");
        // Init comes after the load, since the load is what sets ac, and before Listen, so the
        // first event finds restored counts.
        ac.Init();
        ac.Listen(spawner, null, mission);
    }

    Goal A(string name) => ac.achievement.Single(a => a.name == name);
    AchievementAttribute E(string name) => A(name).achievementAttribute!;

    static NPCBehaviour Animal(string kind)
    {
        var n = new SceneObject(kind).AddComponent<NPCBehaviour>();
        n.task_key = [kind, kind];
        return n;
    }

    [Fact]
    public void Every_kind_advances_from_its_event()
    {
        // Set before Start because the level achievement shows the current level as its progress
        // from the beginning: 3/5.
        StaticData.PlayerLevel = 3;
        Start();
        Assert.Equal("0/3", E("Zebras").Progress!.Text);
        Assert.Equal("3/5", E("Grown").Progress!.Text);
        // A Find goal is met or not met, so there is no count to show and its text is hidden.
        Assert.False(E("Finder").Progress!.Object.ActiveSelf);

        spawner.Kill(Animal("Wolf"));
        Assert.Equal("0/3", E("Zebras").Progress!.Text);   // another kind
        Assert.Equal("1/2", E("Killer").Progress!.Text);   // "all" takes any
        spawner.Kill(Animal("Zebra"));
        Assert.True(A("Killer").isActive);
        Assert.Equal("Killer", ac.newAchievementsPanel!.label!.Text);
        // A finished entry moves to the top of the list, where its claim button is now enabled.
        Assert.Equal(0, E("Killer").Transform.SiblingIndex);
        Assert.True(E("Killer").getButton!.Interactable);
        spawner.Kill(Animal("Zebra"));
        Assert.Equal("2/3", E("Zebras").Progress!.Text);
        // The store keeps what remains, 3 - 2 = 1, while the text reads 2/3.
        Assert.Equal(1, Prefs.GetInt("Zebrasvalue"));
        spawner.Kill(Animal("Zebra"));
        Assert.True(A("Zebras").isActive);
        spawner.Kill(Animal("Zebra"));
        Assert.Equal(0, Prefs.GetInt("Zebrasvalue"));       // completed ones no longer count

        spawner.RaiseEated(Animal("Mouse"));
        Assert.True(A("Eater").isActive);

        ac.CheckGrap(Animal("Boar"));
        // A grab of nothing must neither throw nor count, so the text stays at 1/2.
        ac.CheckGrap(null!);
        Assert.Equal("1/2", E("Jaws").Progress!.Text);

        // The goal looks at the mission level and not at the number of wins, so winning level 6
        // gives nothing towards 7.
        StaticData.MissionLevel = 6;
        mission.Win();
        Assert.False(A("Level7").isActive);
        StaticData.MissionLevel = 7;
        mission.Win();
        Assert.True(A("Level7").isActive);

        // Progress here is the level itself and not the number of calls: one check moves the text
        // from 3/5 to 4/5.
        StaticData.PlayerLevel = 4;
        ac.CheckUpLevel();
        Assert.Equal("4/5", E("Grown").Progress!.Text);
        Assert.False(A("Grown").isActive);
        StaticData.PlayerLevel = 5;
        ac.CheckUpLevel();
        Assert.True(A("Grown").isActive);

        ac.CheckCountDead();
        ac.CheckCountDead();
        Assert.True(A("Dier").isActive);

        // Another object must not count; the goal is tied to the one set as its point.
        ac.CheckFindObject(new SceneObject("Elsewhere"));
        Assert.False(A("Finder").isActive);
        ac.CheckFindObject(spot);
        Assert.True(A("Finder").isActive);

        // One grab of a zebra starts both hold clocks; after a minute both are done.
        ac.CheckTimeGrap(Animal("Zebra"));
        Seconds(59f);
        Assert.False(A("Holder").isActive);
        Seconds(1.5f);
        Assert.True(A("Holder").isActive);
        Assert.True(A("Holder5").isActive);
    }

    [Fact]
    public void A_claim_pays_once_and_is_kept_across_a_crash_and_a_restart()
    {
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, PreferenceStore.FileName);
        // The file store goes in before Reset and Init, so that the defaults and everything after
        // them are written to this file.
        Prefs.Store = new PreferenceStore(file);
        StaticData.Reset();
        StaticData.Init();
        int gold = StaticData.GoldCurrent;
        Start();
        // Three zebra kills finish Zebras and, on the second of them, Killer too, whose 2/2 is
        // checked after the restart.
        for (int i = 0; i < 3; i++) spawner.Kill(Animal("Zebra"));
        var e = E("Zebras");
        e.getButton!.Click();
        Assert.Equal(gold + 500, StaticData.GoldCurrent);
        // Equality with the larger of the two means the entry sits at ClaimedPlace or above it,
        // which also holds when the list is shorter than that.
        Assert.Equal(AchievementAttribute.ClaimedPlace, Math.Max(AchievementAttribute.ClaimedPlace, e.Transform.SiblingIndex));
        Assert.True(e.ImageReward!.ActiveSelf);
        Assert.False(e.getButton.Interactable);
        // Calls the entry directly, past the disabled button, so the refusal to pay twice must
        // come from the claim itself.
        e.Claim();
        Assert.Equal(gold + 500, StaticData.GoldCurrent);

        // The process dies here: nothing more is written. What is on disk holds the claim and its gold together.
        Prefs.Store = new PreferenceStore(file);
        // Drops the gold held in memory; otherwise Init would keep it and the next check would say
        // nothing about the disk.
        StaticData.Reset();
        StaticData.Init();
        Assert.Equal(gold + 500, StaticData.GoldCurrent);
        Start();
        Assert.True(A("Zebras").isGetReward);
        Assert.True(E("Zebras").ImageReward!.ActiveSelf);
        Assert.False(E("Zebras").getButton!.Interactable);
        Assert.False(ac.Claim(E("Zebras")));
        Assert.Equal(gold + 500, StaticData.GoldCurrent);
        Assert.Equal("2/2", E("Killer").Progress!.Text);   // kept as it was counted
        Assert.True(A("Killer").isActive);
    }

    [Fact]
    public void Damaged_keys_restore_what_can_be_read_one_line_each()
    {
        // The first start seeds all keys, the lines below spoil some of them, and the second start
        // has to cope with the result.
        Start();
        var s = Prefs.Store;
        s.SetString("Zebrasvalue", "lots");       // not a number
        s.SetInt("Killervalue", -4);              // below 0
        s.SetInt("Jawsvalue", 99);                // past its goal
        s.SetInt("Eaterbool", 7);                 // neither 0 nor 1
        // This key is valid; the damage to Eater is in its claimed flag alone.
        s.SetInt("EaterboolActive", 1);
        foreach (var k in new[] { "value", "valueMAX", "bool", "boolActive" }) s.DeleteKey("Dier" + k);   // a renamed achievement
        // Leaves just the second start's messages to be counted.
        log.Clear();
        Start();
        Assert.Equal("0/3", E("Zebras").Progress!.Text);
        Assert.True(A("Killer").isActive);                       // its count is spent: done
        // 99 left of a goal of 2 is impossible, so the count begins again from the full goal.
        Assert.Equal("0/2", E("Jaws").Progress!.Text);
        Assert.True(A("Eater").isGetReward);                     // a doubtful claim is never paid again
        Assert.False(A("Dier").isActive);
        // With its keys gone, Dier is seeded as new, with the full goal of 2 still to go.
        Assert.Equal(2, Prefs.GetInt("Diervalue"));
        // Zebras, Killer, Jaws, Eater and Dier give one line each, even though Dier lost four
        // keys.
        Assert.Equal(5, log.Count(l => l.Contains("achievement '")));
        Assert.Single(log, l => l.Contains("'Zebras'"));
    }

    [Fact]
    public void Clear_reseeds_every_achievement_at_the_next_start()
    {
        Start();
        spawner.Kill(Animal("Zebra"));
        Assert.Equal(2, Prefs.GetInt("Zebrasvalue"));
        // Clear is followed by a start because the reseeding happens there: the stored count goes
        // from 2 back to 3.
        ac.Clear();
        Start();
        Assert.Equal(3, Prefs.GetInt("Zebrasvalue"));
        Assert.Equal("0/3", E("Zebras").Progress!.Text);
    }
}

/// <summary>The game's own achievements from content, in the real scene: the grab mend and the panel behind the pause screen.</summary>
public class AchievementSceneTests : GameTest
{
    public override void Dispose()
    {
        // The flag is static and outlives the test, so it is put back to true for whichever test
        // runs next.
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    [Fact]
    public void A_grab_raises_OnGrap_with_the_animal_and_the_grab_achievements_advance()
    {
        var mc = LoadGame(1, animals: true);
        Seconds(0.5f);
        var p = mc.player!;
        var prey = MonoPull.Instance.Pop("Mouse").GetComponent<NPCBehaviour>()!;
        prey.Transform.Position = p.position + p.Transform.Forward * 1.8f;
        // Moves the physics body, if there is one, to the same spot as the transform, so that the
        // two agree before the scene steps on.
        prey.GetComponent<Tallgrass.Engine.Physics.RigidBody>()?.Teleport(prey.Transform.Position);
        Seconds(0.2f);
        // The mouse is killed first and given 1.5 seconds before the grab.
        prey.TakeDamage(100000);
        Seconds(1.5f);
        // Links the mouse by hand if the player has not picked it up by itself, so the test
        // depends on Grap and not on how nearby prey is detected.
        if (!p.linked_ojects.Contains(prey)) p.linked_ojects.Add(prey);
        // Both handlers write to one list, which pins their order: OnGrap is raised before
        // OnTimeGrap.
        var order = new List<string>();
        NPCBehaviour? grabbed = null;
        p.OnGrap += n => { grabbed = n; order.Add("grap"); };
        p.OnTimeGrap += _ => order.Add("time");
        var jaws = AchievementsTable.Table.Achievements.First(a => a.Type == AchievementType.Grap);
        p.Grap();
        Assert.Same(prey, grabbed);
        Assert.Equal(new[] { "grap", "time" }, order);
        // One grab takes one off the remaining count, so the stored number is the content's goal
        // minus 1.
        Assert.Equal(jaws.Value - 1, Prefs.GetInt(jaws.Name + "value"));
    }

    [Fact]
    public void The_pause_screen_opens_the_panel_with_an_entry_for_every_achievement()
    {
        var mc = LoadGame(0);
        Step(2);
        var ac = mc.achievement_controller!;
        Assert.Equal(AchievementsTable.Table.Achievements.Count, ac.achievement.Length);
        Assert.All(ac.achievement, a => Assert.Equal(a.name, a.achievementAttribute!.NameAchievement!.Text));
        Assert.All(ac.achievement.Where(a => a.achievementType == AchievementType.Find), a => Assert.NotNull(a.point));
        var panel = ac.achievementsPanel!;
        Assert.False(panel.ActiveSelf);
        // The search includes inactive objects, since the pause screen has not been opened yet.
        var pause = rt.ActiveScene.FindAll<PausePanel>(includeInactive: true).Single();
        pause.panel!.SetActive(true);
        var button = rt.ActiveScene.FindAll<UiButton>(includeInactive: true).Single(b => b.Object.Name == "Achievements");
        Assert.True(button.Click());
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void The_menu_has_the_same_list_read_from_the_store()
    {
        Prefs.SetInt("Achivka", 1);
        // Nothing left of a goal of 10 and marked as done, so the entry must read 10/10. The keys
        // are written before the menu loads because the controller picks them up while the scene
        // starts.
        Prefs.SetInt("Huntervalue", 0);
        Prefs.SetInt("HuntervalueMAX", 10);
        Prefs.SetInt("HunterboolActive", 1);
        rt.Scenes.LoadNow(WorldScenes.Menu);
        Step(2);
        var ac = rt.ActiveScene.FindFirst<AchievementController>(includeInactive: true)!;
        var hunter = ac.achievement.Single(a => a.name == "Hunter");
        Assert.True(hunter.isActive);
        Assert.Equal("10/10", hunter.achievementAttribute!.Progress!.Text);
        var button = rt.ActiveScene.FindAll<UiButton>(includeInactive: true).Single(b => b.Object.Name == "Achievements");
        Assert.True(button.Click());
        Assert.True(ac.achievementsPanel!.ActiveSelf);
    }
}
