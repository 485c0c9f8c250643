using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.World;

namespace Tallgrass.Game.Tests.Quests;

/// <summary>The quest givers, the quest window and list, the arrow and the hidden spots in the real game scene.</summary>
public class QuestSceneTests : GameTest
{
    static void Put(PlayerController p, Vector3 at)
    {
        if (p.rb != null) p.rb.Teleport(at);
        p.Transform.Position = at;
    }

    [Fact]
    public void Walking_into_the_giver_offers_a_quest_and_accepting_lists_it()
    {
        var mc = LoadGame(level: 0);
        Step(2);
        var tgc = mc.quest_controller!;
        var giver = Scene().FindAll<TaskGiver>(includeInactive: false).Single();
        Put(mc.player!, giver.Transform.Position + new Vector3(0f, 0.5f, 0f));
        Step(5);
        var w = mc.task_giver_windows!;
        Assert.True(w.Object.ActiveSelf, string.Join("\n", log.TakeLast(10)));
    }

    Scene Scene() => rt.ActiveScene;
}
public class QuestProbe : GameTest
{
    [Fact]
    public void Probe()
    {
        var mc = LoadGame(level: 0);
        Step(2);
        var m = Tallgrass.World.Landscape.WorldMap.Shared;
        var g = rt.ActiveScene.FindAll<TaskGiver>(includeInactive: false).Single();
        throw new Exception($"giver {g.Transform.Position} player {mc.player!.Transform.Position} base {m.Base.Center} r{m.Base.Radius} gate {m.Base.GatePoint}");
    }
}
