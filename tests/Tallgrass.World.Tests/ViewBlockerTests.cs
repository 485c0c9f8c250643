/*
 * Places an animal and a camera on either side of a real pine from the shared map, then tests two
 * things that must agree: ViewBlockers lets the view through the crown but not the trunk, and
 * FoliageFade fades that crown out and back over successive steps.
 */
using System.Numerics;
using Tallgrass.Engine.Rendering;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

public class ViewBlockerTests
{
    [Fact]
    public void A_pine_crown_between_the_animal_and_the_camera_is_looked_through_and_faded_out_while_its_trunk_still_blocks()
    {
        var map = WorldMap.Shared;
        var pine = map.Props.First(p => p.Kind == PropKind.TreePine && map.InPlayableArea(p.Position.X, p.Position.Z));
        var blockers = ViewBlockers.For(map);
        var toPine = Vector3.Normalize(new Vector3(1f, 0f, 0.3f));
        // The animal 3.5 m from the trunk, the camera 7.5 m behind it and up through the crown.
        var animal = pine.Position - toPine * 3.5f + Vector3.UnitY * 1.5f;
        var camera = animal + toPine * 7.5f + Vector3.UnitY * 2.5f;
        // The sight line passes the trunk's axis at 3.5 / 7.5 of its length, about 2.7 above the
        // pine's base, and must still count as fully clear.
        Assert.Equal(1f, blockers.Clearance(animal, camera));
        Assert.Equal(1f, blockers.Clearance(animal, animal - toPine * 7.5f + Vector3.UnitY * 1.2f));
        // Low, straight through the trunk: pulled in short of it.
        var low = pine.Position - toPine * 3.5f + Vector3.UnitY * 0.8f;
        // The trunk's axis lies at about 0.47 of this line, so the clearance must end before 0.5.
        Assert.InRange(blockers.Clearance(low, low + toPine * 7.5f), 0.05f, 0.5f);

        var fade = new FoliageFade { Blockers = blockers, FadeTime = 0.25f };
        var cuts = new List<CutOut>();
        fade.Step(camera, animal, 0.1f, cuts);
        var crown = Assert.Single(cuts, c => Vector2.Distance(new(c.Base.X, c.Base.Z), new(pine.Position.X, pine.Position.Z)) < 0.01f);
        // 0.1 s of a 0.25 s fade gives 0.4.
        Assert.InRange(crown.Fade, 0.3f, 0.5f);
        // Another 0.3 s would bring the fade to 1.6, so it must stop at 1.
        fade.Step(camera, animal, 0.3f, cuts);
        Assert.Contains(cuts, c => c.Base == crown.Base && c.Fade == 1f);
        // Passed: it comes back and drops off the list.
        var clear = animal - toPine * 7.5f + Vector3.UnitY * 1.2f;
        fade.Step(clear, animal, 0.1f, cuts);
        Assert.Contains(cuts, c => c.Base == crown.Base && c.Fade < 1f);
        // The fade stood near 0.6 after the previous step; 0.3 s more takes it to zero, and the
        // crown must leave the list.
        fade.Step(clear, animal, 0.3f, cuts);
        Assert.DoesNotContain(cuts, c => c.Base == crown.Base);
    }
}
