/*
 * Tests the shared world map for things placed in bad spots. InsideScenery does the overlap test
 * on the ground plane; the first test runs it over start points, start spots and dens, and the
 * last one feeds StartSpots positions that must be refused. The map is only read, so the tests can
 * share it.
 */
using System.Numerics;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

/// <summary>Nothing the game places stands inside a tree trunk or a rock.</summary>
public class PlacementTests
{
    static readonly WorldMap Map = WorldMap.Shared;

    /// <summary>
    /// Returns the first prop whose circle overlaps a circle of the given radius around p, or null.
    /// Height is ignored: a prop of radius 0.5 blocks a start (radius 0.9) closer than 1.4 in X and
    /// Z.
    /// </summary>
    static string? InsideScenery(Vector3 p, float radius)
    {
        var c = new Vector2(p.X, p.Z);
        foreach (var prop in Map.Props)
        {
            // Props without a radius don't block, so standing on one is no fault.
            if (prop.Radius <= 0f) continue;
            if (Vector2.Distance(c, new(prop.Position.X, prop.Position.Z)) < prop.Radius + radius) return $"{prop.Kind} at {prop.Position}";
        }
        return null;
    }

    [Fact]
    public void Start_points_dens_and_every_food_prop_by_the_starts_stand_clear_of_trunks_and_rocks()
    {
        // Faults are gathered rather than asserted one at a time, so a single run lists them all.
        var faults = new List<string>();
        for (int i = 0; i < Map.StartPoints.Count; i++)
        {
            var s = Map.StartPoints[i];
            if (InsideScenery(s.Position, 0.9f) is { } hit) faults.Add($"start of level {i} is inside a {hit}");
            var spots = StartSpots.For(Map, i);
            Assert.Contains(spots, x => x.Kind == StartSpotKind.Berries);
            Assert.Contains(spots, x => x.Kind == StartSpotKind.Carcass);
            // A trough is required only when the start lies farther from water than
            // StartSpots.WaterNear.
            if (Map.WaterDistance(s.Position.X, s.Position.Z) > StartSpots.WaterNear)
                Assert.Contains(spots, x => x.Kind == StartSpotKind.Trough);
            foreach (var spot in spots)
            {
                if (InsideScenery(spot.Position, StartSpots.Footprint(spot.Kind)) is { } h) faults.Add($"level {i}: the {spot.Kind} is inside a {h}");
                if (Map.IsWater(spot.Position.X, spot.Position.Z)) faults.Add($"level {i}: the {spot.Kind} stands in water");
                if (MathF.Abs(spot.Position.Y - Map.HeightAt(spot.Position.X, spot.Position.Z)) > 0.01f) faults.Add($"level {i}: the {spot.Kind} floats");
            }
        }
        foreach (var d in Map.Dens)
            if (InsideScenery(d.Center, d.Radius) is { } hit) faults.Add($"{d.Name} is inside a {hit}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Start_points_are_not_all_furnished_alike()
    {
        // Where each kind stands, seen from the start: the layouts differ from level to level.
        var layouts = Enumerable.Range(0, Map.StartPoints.Count).Select(i =>
        {
            var s = Map.StartPoints[i];
            // Each spot becomes its kind plus its bearing relative to the start's yaw, rounded to
            // steps of 15, so small shifts in position don't count as a different layout.
            return string.Join(",", StartSpots.For(Map, i).Select(x =>
                $"{x.Kind}@{MathF.Round(Tallgrass.Engine.MathX.DeltaAngle(s.Yaw, Tallgrass.Engine.MathX.YawOf(x.Position - s.Position)) / 15f)}"));
        }).ToList();
        // The division is on integers: with 30 layouts the limit is 22, so at least 23 must
        // differ.
        Assert.True(layouts.Distinct().Count() > layouts.Count * 3 / 4, string.Join("\n", layouts));
    }

    [Fact]
    public void A_spot_inside_a_trunk_is_refused()
    {
        var tree = Map.Props.First(p => p.Kind == PropKind.TreePine && Map.InPlayableArea(p.Position.X, p.Position.Z));
        // The point is only 0.3 from the trunk's centre, so an obstacle must be reported.
        Assert.NotNull(StartSpots.Obstacle(Map, tree.Position + new Vector3(0.3f, 0f, 0f), StartSpots.Footprint(StartSpotKind.Trough)));
        Assert.False(StartSpots.Clear(Map, tree.Position, StartSpotKind.Carcass));
    }
}
