using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// Makes the physics package step the same way in every process. It keeps the broad phase's pairs in a table laid
/// out by the runtime's hash seed, which is new in every process, so the order it meets pairs in (and so the order
/// contacts are made and islands are merged, which decides the order bodies fall asleep and boxes are refreshed)
/// differed from one run to the next. Two things followed from that order: the solver's default mode takes
/// contacts in the order they were made, and the broad-phase tree widens each refreshed box by a share drawn from
/// an unseeded random source of its own, in refresh order. The first is the package's deterministic solve mode
/// (contacts in a fixed order; only where runs can repeat, see <see cref="PhysicsWorld.SolveInFixedOrder"/>); the second is a source that gives every box the same share, so a box's size
/// depends on its own motion only. The package has no setting for the share, so this reaches its private field (of
/// version 2.13); when it is not there (another version) <see cref="Apply"/> says so and runs may drift apart.
/// </summary>
internal static class JitterRepeat
{
    static readonly FieldInfo? treeRandom = typeof(DynamicTree).GetField("random", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>True when both were set (or the solver's order was not asked for).</summary>
    public static bool Apply(World world, bool fixedSolveOrder)
    {
        if (fixedSolveOrder) world.SolveMode = SolveMode.Deterministic;
        if (treeRandom == null || treeRandom.FieldType != typeof(Random)) return false;
        try
        {
            treeRandom.SetValue(world.DynamicTree, new EvenShare());
            return true;
        }
        catch (Exception e) when (e is ArgumentException or FieldAccessException or TargetException) { return false; }
    }

    /// <summary>A "random" source that always answers the middle of its range.</summary>
    sealed class EvenShare : Random
    {
        public override double NextDouble() => 0.5;
        protected override double Sample() => 0.5;
    }
}
