/*
 * Sets up a small playable scene around a real TaskController, so mission tests can kill, feed,
 * carry and walk and then read the results from the controller and its widgets. Build comes first:
 * it fills the shared fields, from g and tc to the arrow, which Walk, CountWins and the tests then
 * use, and a second Build replaces them all. Mission, Place and Animal make what a test passes in.
 * Walk moves the player across zone borders, and CountWins tallies completions in wins.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game.Tests.Missions;

/// <summary>A small game scene with a real mission controller, its box, arrow and zone, on a flat floor.</summary>
public class MissionTest : GameTest
{
    protected MiniGame g = null!;
    protected TaskController tc = null!;
    protected MissionBox box = null!;
    protected UiText boxText = null!, boxProgress = null!, grabClock = null!;
    protected UiSlider slider = null!;
    protected Transform arrow = null!;

    /// <summary>Builds level <paramref name="level"/> with <paramref name="mission"/> as its mission (the others are empty).</summary>
    protected MiniGame Build(int level, Task mission, Action<MiniGame>? configure = null)
    {
        // Set before the scene is built, so the level is already in place when the scene's
        // components read it.
        StaticData.MissionLevel = level;
        g = MiniGame.Build(rt, game =>
        {
            var floor = new SceneObject("Floor");
            // The box is 1 high and centred at -0.5, which puts its top face at y = 0, the height
            // the tests walk on.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            var capsule = game.player.Object.AddComponent<CapsuleCollider>();
            capsule.Height = 1.8f;
            capsule.Radius = 0.4f;
            capsule.Center = new Vector3(0, 1f, 0);

            var hud = new SceneObject("Mission box");
            box = hud.AddComponent<MissionBox>();
            box.task = boxText = new SceneObject("Text", hud.Transform).AddComponent<UiText>();
            box.progress = boxProgress = new SceneObject("Progress", hud.Transform).AddComponent<UiText>();
            box.sliderComplete = slider = new SceneObject("Slider", hud.Transform).AddComponent<UiSlider>();

            var zone = new SceneObject("Mission zone");
            zone.AddComponent<SphereCollider>().IsTrigger = true;
            tc = zone.AddComponent<TaskController>();
            // Blank missions fill the lower indexes so that the tested one sits at index level:
            // Build(5, m) puts blanks at 0 to 4 and m at 5, while level 0 needs none.
            for (int i = 0; i < level; i++) tc.tasks.Add(new Task());
            tc.tasks.Add(mission);
            tc.task_box = box;
            arrow = new SceneObject("Arrow", game.player.Transform).Transform;
            tc.arrow = arrow;
            tc.timerText = grabClock = new SceneObject("Grab clock", hud.Transform).AddComponent<UiText>();
            game.mc.task_controller = tc;
            // Runs last, so a test can override anything wired above.
            configure?.Invoke(game);
        });
        return g;
    }

    protected static Task Mission(TaskAction action, string key = "", int count = 0, Transform? point = null, float radius = 0f, int reward = 100) =>
        new("a mission", action, new TaskKeyValuePair(key, count), point, radius) { reward = reward };

    protected static Transform Place(Vector3 at, string name = "Place")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    protected static NPCBehaviour Animal(string key, int reward = 10)
    {
        var n = MiniGame.MakeNpc(key, reward: reward);
        // Two entries per animal, such as "Wolf" and "KindWolf", which is why an "all" mission
        // counts one death twice.
        n.task_key = new[] { key, "Kind" + key };
        return n;
    }

    /// <summary>Moves the player and lets a physics step report the trigger changes.</summary>
    protected void Walk(Vector3 to)
    {
        // Body and transform are both moved, so code reading either one sees the same place during
        // the steps that follow.
        g.player.rb!.Teleport(to);
        g.player.Transform.Position = to;
        Step(3);
    }

    protected int wins;

    protected void CountWins()
    {
        // The handler hangs on the current tc, so call this after Build, and again after another
        // Build. Calling it twice for one controller would count each win double.
        wins = 0;
        tc.OnComplete += () => wins++;
    }
}
