/*
 * Checks that objects placed by hand and marked with QuestItem still report to the level:
 * food.Eated reaches the current mission task, and a killed animal reaches the spawner's OnDeath.
 * Both are built inside MiniGame.Build, before the scene runs.
 */
using Tallgrass.Engine;

namespace Tallgrass.Game.Tests.Quests;

/// <summary>Hand-placed items and animals: a meal goes to the level's mission and the item goes; a death goes through the spawner.</summary>
public class QuestItemTests : GameTest
{
    [Fact]
    public void An_eaten_item_counts_for_the_mission_and_a_placed_animal_dies_through_the_spawner()
    {
        Food? food = null;
        NPCBehaviour? npc = null;
        var g = MiniGame.Build(rt, m =>
        {
            food = MiniGame.MakeFood(FoodType.FoodSingle);
            food.Object.AddComponent<QuestItem>();
            npc = new SceneObject("Placed wolf").AddComponent<NPCBehaviour>();
            npc.task_key = ["Wolf", "Wolf"];
            npc.Object.AddComponent<QuestItem>();
        });
        // The goal is 2, so one meal must bring the remaining count down to 1 without finishing
        // the task.
        g.task.current_task = new Task("Eat", TaskAction.Eat, new TaskKeyValuePair("", 2), null, 0f);
        Step(2);
        NPCBehaviour? died = null;
        g.spawner.OnDeath += n => died = n;

        food!.Eated();
        Step(1);
        Assert.Equal(1, g.task.current_task.task_key_value.value);
        Assert.True(food.Object.IsDestroyed);

        npc!.TakeDamage(100000);
        // No step runs after the damage, so the spawner has to raise OnDeath within the TakeDamage
        // call.
        Assert.Same(npc, died);
    }
}
