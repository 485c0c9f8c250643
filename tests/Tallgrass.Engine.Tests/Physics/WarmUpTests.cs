using Jitter2;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Engine.Tests;

/// <summary>Takes ids from the physics package's process-wide counter, so nothing else may make bodies meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PackageIdTests
{
    public const string Name = "the physics package's id counter";
}

[Collection(PackageIdTests.Name)]
public class WarmUpTests
{
    [Fact]
    public void The_throwaway_world_gives_back_every_id_it_took()
    {
        // Bodies and shapes made after the warm-up get the ids they would have had: same-seed runs stay the same.
        for (int i = 0; i < 2; i++)
        {
            ulong before = World.RequestId();
            PhysicsWarmUp.StepThrowaway();
            Assert.Equal(before + 1, World.RequestId());
        }
    }
}
