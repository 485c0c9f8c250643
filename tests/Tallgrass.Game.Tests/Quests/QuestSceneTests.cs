/*
 * Plays quests through the loaded game scene and checks what the player would see. Load fills the
 * shared mc, tgc and spawner fields; a test then adds quests to the controller's list, accepts
 * them by index and raises kills and meals through the spawner. Moves made with Put need a few
 * Steps before the zone, the arrow or the offer window reacts. Results are read from the active
 * quests, their rows, the arrow's heading and the gold.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.World;

namespace Tallgrass.Game.Tests.Quests;

/// <summary>The quest givers, the offer window, the list and the arrow in the real game scene of the free-roaming level.</summary>
public class QuestSceneTests : GameTest
{
    MainConroller mc = null!;
    TaskGiverController tgc = null!;
    TestSpawner spawner = null!;

    /// <summary>
    /// Call this first in a test: the fields are null until it has run. The controller is read
    /// after two steps, and Listen then ties it to the test spawner, so kills and meals raised
    /// there reach the quests.
    /// </summary>
    void Load(int level = 0)
    {
        mc = LoadGame(level);
        Step(2);
        tgc = mc.quest_controller!;
        spawner = new SceneObject("Test spawner").AddComponent<TestSpawner>();
        tgc.Listen(spawner);
    }

    /// <summary>
    /// The body, when there is one, is teleported together with the transform so that the two agree
    /// on where the player stands.
    /// </summary>
    static void Put(PlayerController p, Vector3 at)
    {
        if (p.rb != null) p.rb.Teleport(at);
        p.Transform.Position = at;
    }

    /// <summary>
    /// The key holds the kind first and the type second. The tests pass the same text for both, so
    /// they don't settle which of the two a quest matches.
    /// </summary>
    static NPCBehaviour Animal(string kind, string type)
    {
        var n = new SceneObject(kind).AddComponent<NPCBehaviour>();
        n.task_key = [kind, type];
        return n;
    }

    /// <summary>
    /// The quest keeps the Transform of a fresh scene object as its point, so the zone's place can
    /// be read back through point.
    /// </summary>
    Quest Zoned(string text, TaskAction action, string key, int count, Vector3 at, float radius = 6f)
    {
        var p = new SceneObject("Point " + text);
        p.Transform.Position = at;
        return new Quest(text, action, new QuestKeyValuePair(key, count), p.Transform, radius) { reward = 120 };
    }

    /// <summary>
    /// Returns the index that SetQuest takes. It stays right as long as nothing before it is
    /// removed from the list.
    /// </summary>
    int Add(Quest q)
    {
        tgc.QuestsList.Add(q);
        return tgc.QuestsList.Count - 1;
    }

    [Fact]
    public void The_giver_offers_a_listed_quest_and_an_accepted_one_gets_its_zone_and_row()
    {
        Load();
        var w = mc.task_giver_windows!;
        var giver = rt.ActiveScene.FindAll<TaskGiver>(includeInactive: false).Single();
        Put(mc.player!, giver.Transform.Position + new Vector3(0f, 0.5f, 0f));
        Step(5);
        Assert.True(w.Object.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The offered quest is looked up through the window's own index, so the test holds
        // whichever listed quest comes up.
        var offered = tgc.QuestsList[w._idQuest];
        Assert.Equal(offered.description, w.Description!.Text);

        w.AcceptQuest!.Click();
        Assert.False(w.Object.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        var qc = Assert.Single(tgc.ActiveQuestsList);
        Assert.Equal(offered.description, qc.CurrentQuest.QuestGiverUi!.task!.Text);
        Assert.True(qc.isCurrentQuest);
        Assert.False(giver.Object.ActiveInHierarchy);   // hidden while the quest runs
        Assert.Equal(offered.TotalReq, qc.CurrentQuest.TotalReq);
        if (offered.ZoneReq) Assert.Equal(offered.point!.Position, qc.Transform.Position);
        Step(1);
        Assert.True(tgc.QuestsPanel!.ActiveSelf);

        // Taken: walking into a giver again offers nothing until the next kill or meal.
        w.Offer();
        Assert.False(w.Object.ActiveSelf);
        spawner.Kill(Animal("Moth", "Moth"));
        Assert.False(w.isAccept);
    }

    [Fact]
    public void Two_quests_run_side_by_side_and_the_arrow_follows_the_selected_one()
    {
        Load();
        var p = mc.player!.Transform.Position;
        // Seen from the player, the two points lie 90 degrees apart, +X against +Z, so an arrow on
        // the wrong quest can't pass the 5 degree tolerance.
        var east = Zoned("East", TaskAction.Reach, "", 0, p + new Vector3(80f, 0f, 0f));
        var north = Zoned("North", TaskAction.Kill, "Wolf", 1, p + new Vector3(0f, 0f, 80f));
        tgc.SetQuest(Add(east));
        tgc.SetQuest(Add(north));
        Assert.Equal(2, tgc.ActiveQuestsList.Count);
        Assert.Equal("North", tgc.Selected!.CurrentQuest.description);

        Step(2);
        var arrow = tgc.arrow!;
        Assert.True(arrow.Object.ActiveSelf);
        Assert.True(Heading(arrow, north.point!.Position) < 5f, $"arrow off by {Heading(arrow, north.point!.Position)}");

        // The first row's button picks the first quest; the arrow turns to it, both keep counting.
        var eastRow = tgc.ActiveQuestsList[0].CurrentQuest.QuestGiverUi!;
        eastRow.SetActiveQuest!.Click();
        Step(2);
        Assert.Equal("East", tgc.Selected!.CurrentQuest.description);
        Assert.True(Heading(arrow, east.point!.Position) < 5f, $"arrow off by {Heading(arrow, east.point!.Position)}");
        Assert.True(eastRow.selected!.ActiveSelf);

        // The quest key cycles back to the other one.
        tgc.SelectNext();
        Assert.Equal("North", tgc.Selected!.CurrentQuest.description);

        // Inside the selected zone the arrow goes.
        Put(mc.player!, north.point!.Position + Vector3.UnitY);
        // One unit above the point is well inside the radius of 6. The steps let the zone notice
        // the player before the arrow is read.
        Step(3);
        Assert.False(arrow.Object.ActiveSelf);
    }

    [Fact]
    public void After_a_meal_the_arrow_turns_to_the_quests_next_animal_while_the_zone_stays()
    {
        Load();
        var p = mc.player!.Transform.Position;
        var meals = Zoned("Meals", TaskAction.Eat, "Zebra", 2, p + new Vector3(0f, 0f, 80f));
        tgc.SetQuest(Add(meals));
        var qc = tgc.ActiveQuestsList[0];
        var zone = qc.Transform.Position;
        spawner.RaiseEated(Animal("Zebra", "Zebra"));
        // Read after the meal, because the meal may give the quest a new point; the zone's
        // position was saved before it to show that the zone stays put.
        var next = qc.CurrentQuest.point!;
        Step(2);
        Assert.Equal(zone, qc.Transform.Position);
        Assert.True(Heading(tgc.arrow!, next.Position) < 5f, $"arrow off by {Heading(tgc.arrow!, next.Position)}");
    }

    // Degrees between the arrow's heading and the way to the target, on the ground.
    static float Heading(Transform arrow, Vector3 target)
    {
        // Both angles are measured from +Z towards +X and height is ignored: a target straight
        // along +X gives 90, one along +Z gives 0.
        var f = arrow.Forward;
        var to = target - arrow.Position;
        var a = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        var b = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        // Folds the difference into 0 to 180, so headings on either side of the half turn compare
        // as close: 170 and -170 differ by 340, which becomes 20.
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    [Fact]
    public void A_kill_quest_in_a_zone_counts_by_key_inside_it_and_pays_once()
    {
        Load();
        int gold = StaticData.GoldCurrent;
        var p = mc.player!.Transform.Position;
        var wolves = Zoned("Wolves", TaskAction.Kill, "Wolf", 2, p + new Vector3(60f, 0f, 0f));
        tgc.SetQuest(Add(wolves));
        var qc = tgc.ActiveQuestsList[0];
        var row = qc.CurrentQuest.QuestGiverUi!;
        Assert.Equal("0/2", row.progress!.Text);

        spawner.Kill(Animal("Wolf", "Wolf"));           // outside the zone
        // TotalReq counts down what is left while the row counts up, so 2 here goes with "0/2"
        // there.
        Assert.Equal(2, qc.CurrentQuest.TotalReq);
        Put(mc.player!, wolves.point!.Position + Vector3.UnitY);
        Step(3);
        Assert.True(qc.Correct_zone);
        spawner.Kill(Animal("Zebra", "Zebra"));         // another kind
        spawner.Kill(Animal("Wolf", "Wolf"));
        Assert.Equal("1/2", row.progress.Text);
        spawner.Kill(Animal("Wolf", "Wolf"));
        Assert.True(qc.isComleted);
        Assert.Equal(1, tgc.completed);
        Assert.True(mc.win_screen_quest!.Object.ActiveSelf);
        // Still listed until the next clean-up; then its row and zone go.
        spawner.Kill(Animal("Wolf", "Wolf"));
        // This last wolf adds nothing to the finished quest, but its event drops the quest from
        // the active list. The row and zone objects are destroyed by the following step.
        Assert.Empty(tgc.ActiveQuestsList);
        Step(1);
        Assert.True(qc.Object.IsDestroyed);
        Assert.True(row.Object.IsDestroyed);
        Assert.Equal(1, tgc.completed);
        mc.win_screen_quest.Settle();
        Assert.Equal(gold + wolves.reward, StaticData.GoldCurrent);

        // Accepted again, it starts from its full count.
        tgc.SetQuest(tgc.QuestsList.IndexOf(wolves));
        // The run above counted down to nothing, yet the listed quest must still hold its 2, so
        // accepting may not use up the listed count.
        Assert.Equal(2, tgc.ActiveQuestsList[0].CurrentQuest.TotalReq);
    }

    [Fact]
    public void Reach_completes_on_entry_and_eat_counts_any_meal_inside_or_its_kind_anywhere()
    {
        Load();
        var p = mc.player!.Transform.Position;
        var reach = Zoned("Hill", TaskAction.Reach, "", 0, p + new Vector3(-50f, 0f, 0f));
        var eat = Zoned("Mice", TaskAction.Eat, "Mouse", 2, p + new Vector3(0f, 0f, -60f));
        tgc.SetQuest(Add(eat));
        tgc.SetQuest(Add(reach));
        var eatQc = tgc.ActiveQuestsList[0];
        // The player is 60 units from a zone of radius 6, so this meal fits neither by place nor
        // by kind.
        spawner.RaiseEated(Animal("Zebra", "Zebra"));   // outside, another kind: no
        Assert.Equal(2, eatQc.CurrentQuest.TotalReq);
        spawner.RaiseEated(Animal("Mouse", "Mouse"));   // its kind, anywhere
        Assert.Equal(1, eatQc.CurrentQuest.TotalReq);

        Put(mc.player!, reach.point!.Position + Vector3.UnitY);
        Step(3);
        Assert.Equal(1, tgc.completed);
        // A completed quest is still in the active list here, since no kill or meal has come after
        // it to clear it out.
        Assert.True(tgc.ActiveQuestsList.Single(q => q.CurrentQuest.description == "Hill").isComleted);
    }
}
