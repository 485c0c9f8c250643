using System.Numerics;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

public class ViewBlockerTests
{
    [Fact]
    public void A_pine_crown_between_the_animal_and_the_camera_blocks_the_line_and_nothing_blocks_the_open_side()
    {
        var map = WorldMap.Shared;
        var pine = map.Props.First(p => p.Kind == PropKind.TreePine && map.InPlayableArea(p.Position.X, p.Position.Z));
        var blockers = ViewBlockers.For(map);
        var toPine = Vector3.Normalize(new Vector3(1f, 0f, 0.3f));
        // The animal 3.5 m from the trunk, the camera 7.5 m behind it and a little up, the pine in between.
        var animal = pine.Position - toPine * 3.5f + Vector3.UnitY * 1.5f;
        var camera = animal + toPine * 7.5f + Vector3.UnitY * 1.2f;
        float clear = blockers.Clearance(animal, camera);
        Assert.InRange(clear, 0.05f, 0.5f);
        var pulled = Vector3.Lerp(animal, camera, clear);
        Assert.True(Vector2.Distance(new(pulled.X, pulled.Z), new(pine.Position.X, pine.Position.Z)) > 1f, "in front of the crown");
        Assert.Equal(1f, blockers.Clearance(animal, animal - toPine * 7.5f + Vector3.UnitY * 1.2f));
    }
}
