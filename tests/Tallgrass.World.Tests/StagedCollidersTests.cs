using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

public class StagedCollidersTests
{
    // A run that repeats stages by count alone; a window's run stops a frame's staging once its time is up,
    // but never before one collider, and in the same order.
    [Theory]
    [InlineData(true, 1000.0, new[] { 4, 8, 10 })]
    [InlineData(true, 0.0, new[] { 4, 8, 10 })]
    [InlineData(false, 1000.0, new[] { 4, 8, 10 })]
    [InlineData(false, 0.0, new[] { 1, 2, 3 })]
    public void Far_colliders_come_on_nearest_first_by_count_or_by_time(bool repeatable, double budgetMs, int[] onAfterFrames)
    {
        using var rt = new Runtime();
        PhysicsWorld.SolveInFixedOrder = repeatable;
        StagedColliders staging = null!;
        var boxes = new List<BoxCollider>();
        rt.Scenes.Register("staging", s =>
        {
            staging = new SceneObject("Staging", s).AddComponent<StagedColliders>();
            staging.ImmediateRadius = 10f;
            staging.PerFrame = 4;
            staging.BudgetMs = budgetMs;
            staging.Focus = Vector3.Zero;
            for (int i = 0; i < 10; i++)
            {
                var o = new SceneObject("Box " + i, s);
                o.Transform.Position = new Vector3(100f + 10f * i, 0f, 0f);
                var box = o.AddComponent<BoxCollider>();
                staging.Add(box);
                boxes.Add(box);
            }
        });
        rt.Scenes.LoadNow("staging");
        var on = new List<int>();
        for (int f = 0; f < onAfterFrames.Length; f++)
        {
            rt.Run(1);
            on.Add(boxes.Count(b => b.Enabled));
            // Nearest first: those on are always the nearest ones.
            Assert.All(boxes.Take(on[^1]), b => Assert.True(b.Enabled));
        }
        Assert.Equal(onAfterFrames, on.ToArray());
    }
}
