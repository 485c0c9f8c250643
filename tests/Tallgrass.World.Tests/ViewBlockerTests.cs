using System.Numerics;
using Tallgrass.Engine.Rendering;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

public class ViewBlockerTests
{
    [Fact]
    public void A_pine_crown_between_the_animal_and_the_camera_is_looked_through_and_faded_out_while_its_trunk_still_blocks_the_camera()
    {
        var map = WorldMap.Shared;
        var pine = map.Props.First(p => p.Kind == PropKind.TreePine && map.InPlayableArea(p.Position.X, p.Position.Z));
        var blockers = ViewBlockers.For(map);
        var toPine = Vector3.Normalize(new Vector3(1f, 0f, 0.3f));
        // The animal 3.5 m from the trunk, the camera 7.5 m behind it and up through the crown.
        var animal = pine.Position - toPine * 3.5f + Vector3.UnitY * 1.5f;
        var camera = animal + toPine * 7.5f + Vector3.UnitY * 2.5f;
        Assert.Equal(1f, blockers.Clearance(animal, camera));
        Assert.Equal(1f, blockers.Clearance(animal, animal - toPine * 7.5f + Vector3.UnitY * 1.2f));
        // Low, straight through the trunk: pulled in short of it.
        var low = pine.Position - toPine * 3.5f + Vector3.UnitY * 0.8f;
        Assert.InRange(blockers.Clearance(low, low + toPine * 7.5f), 0.05f, 0.5f);
        // Where the camera stays behind it (the line to the legs crosses it), the trunk is seen through too.
        var legs = new FoliageFade { Blockers = blockers };
        var trunkCuts = new List<CutOut>();
        legs.Step(low + toPine * 7.5f, low, 0.3f, trunkCuts);
        Assert.Contains(trunkCuts, c => Vector2.Distance(new(c.Base.X, c.Base.Z), new(pine.Position.X, pine.Position.Z)) < 0.01f && c.Base.Y < low.Y && c.Radius < 1.5f);

        var fade = new FoliageFade { Blockers = blockers, FadeTime = 0.25f };
        var cuts = new List<CutOut>();
        fade.Step(camera, animal, 0.1f, cuts);
        var crown = Assert.Single(cuts, c => Vector2.Distance(new(c.Base.X, c.Base.Z), new(pine.Position.X, pine.Position.Z)) < 0.01f);
        Assert.InRange(crown.Fade, 0.3f, 0.5f);
        fade.Step(camera, animal, 0.3f, cuts);
        Assert.Contains(cuts, c => c.Base == crown.Base && c.Fade == 1f);
        // Passed: it comes back and drops off the list.
        var clear = animal - toPine * 7.5f + Vector3.UnitY * 1.2f;
        fade.Step(clear, animal, 0.1f, cuts);
        Assert.Contains(cuts, c => c.Base == crown.Base && c.Fade < 1f);
        fade.Step(clear, animal, 0.3f, cuts);
        Assert.DoesNotContain(cuts, c => c.Base == crown.Base);
    }

    [Fact]
    public void A_crown_right_beside_the_camera_fades_though_the_animal_is_seen_past_it()
    {
        var map = WorldMap.Shared;
        var pine = map.Props.First(p => p.Kind == PropKind.TreePine && map.InPlayableArea(p.Position.X, p.Position.Z));
        float s = pine.Scale, y = 1.4f * s;
        var outward = Vector3.UnitX;
        // Beside the crown's lower rim (its cone is about 2.2 m wide there per unit of scale), looking away from it.
        var camera = pine.Position + outward * (2.22f * s + 0.8f) + Vector3.UnitY * y;
        var animal = camera + outward * 6f - Vector3.UnitY * 1f;
        var fade = new FoliageFade { Blockers = ViewBlockers.For(map) };
        var cuts = new List<CutOut>();
        fade.Step(camera, animal, 0.3f, cuts);
        Assert.Contains(cuts, c => Vector2.Distance(new(c.Base.X, c.Base.Z), new(pine.Position.X, pine.Position.Z)) < 0.01f && c.Radius > 2f * s);
    }

    [Theory]
    [InlineData("berry bush")]
    [InlineData("shelter roof")]
    public void A_berry_bush_or_the_shelter_roof_between_the_camera_and_the_animal_fades_like_a_crown(string what)
    {
        var map = WorldMap.Shared;
        Vector3 animal, camera;
        if (what == "berry bush")
        {
            var bush = StartSpots.AllSets(map).First(s => s.Kind == StartSpotKind.Berries).Position;
            animal = bush + new Vector3(2.5f, 0.6f, 0f);
            camera = bush + new Vector3(-4.5f, 1.4f, 0f);
        }
        else
        {
            // Under the roof, seen from high above the yard.
            animal = map.Base.Center + LandscapeBuilder.ShelterOffset(map.Base) + Vector3.UnitY * 1.2f;
            camera = animal + new Vector3(0f, 14f, -18f);
        }
        var fade = new FoliageFade { Blockers = ViewBlockers.For(map), FadeTime = 0.25f };
        var cuts = new List<CutOut>();
        fade.Step(camera, animal, 0.3f, cuts);
        var cut = Assert.Single(cuts);
        Assert.Equal(1f, cut.Fade);
        Assert.True(cut.Base.Y <= animal.Y + 1.2f && cut.Base.Y + cut.Height >= animal.Y, $"the cut reaches the line: {cut}");
    }
}
