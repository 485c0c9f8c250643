/*
 * Tests the generated world: that a seed repeats it, that height and normal queries match the
 * height grid, and that ground, water, start points and scenery obey the placement rules. All
 * tests read the one shared map; only the seed test generates further worlds to compare with it.
 */
using System.Numerics;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

public class WorldMapTests
{
    static WorldMap Map => WorldMap.Shared;

    [Fact]
    public void Same_seed_gives_the_same_world_and_another_seed_a_different_one()
    {
        // Generated afresh and compared element by element, so anything random outside the seed
        // would show up here. It also requires the shared map to come from the default seed.
        var a = WorldMap.Generate(WorldMap.DefaultSeed);
        Assert.Equal(Map.Heights, a.Heights);
        Assert.Equal(Map.Props, a.Props);
        Assert.Equal(Map.StartPoints, a.StartPoints);
        var b = WorldMap.Generate(WorldMap.DefaultSeed + 1);
        Assert.NotEqual(Map.Heights, b.Heights);
    }

    [Fact]
    public void Height_query_follows_the_drawn_triangles()
    {
        var m = Map;
        // On samples it is the sample; inside a cell it lies between the cell's corners.
        for (int iz = 10; iz < WorldMap.Samples - 10; iz += 37)
            for (int ix = 10; ix < WorldMap.Samples - 10; ix += 41)
            {
                // Turns grid indices into world coordinates; the grid starts at -Half on both
                // axes. The loops stay 10 samples from the edge so that neighbours exist.
                float x = -WorldMap.Half + ix * WorldMap.Spacing, z = -WorldMap.Half + iz * WorldMap.Spacing;
                // Heights are stored row by row along X, so sample (ix, iz) sits at iz * Samples +
                // ix.
                Assert.Equal(m.Heights[iz * WorldMap.Samples + ix], m.HeightAt(x, z), 3);
                // The uneven offsets put the query inside the cell, away from its corners.
                float h = m.HeightAt(x + 1.3f, z + 2.9f);
                float lo = MathF.Min(MathF.Min(m.Heights[iz * WorldMap.Samples + ix], m.Heights[iz * WorldMap.Samples + ix + 1]),
                    MathF.Min(m.Heights[(iz + 1) * WorldMap.Samples + ix], m.Heights[(iz + 1) * WorldMap.Samples + ix + 1]));
                float hi = MathF.Max(MathF.Max(m.Heights[iz * WorldMap.Samples + ix], m.Heights[iz * WorldMap.Samples + ix + 1]),
                    MathF.Max(m.Heights[(iz + 1) * WorldMap.Samples + ix], m.Heights[(iz + 1) * WorldMap.Samples + ix + 1]));
                // A point on a flat triangle can't leave the range of its corners; the small
                // margin absorbs float rounding.
                Assert.InRange(h, lo - 1e-3f, hi + 1e-3f);
                // The normal agrees with the slope the height query gives.
                var n = m.NormalAt(x + 1.3f, z + 2.9f);
                // A difference over 0.1 centred on the same X as the normal. Z is held fixed, so
                // only the slope along X is measured.
                float dx = m.HeightAt(x + 1.35f, z + 2.9f) - m.HeightAt(x + 1.25f, z + 2.9f);
                // For a surface of height h, the normal is proportional to (-dh/dx, 1, -dh/dz), so
                // -X / Y is the slope along X.
                Assert.Equal(-n.X / n.Y, dx / 0.1f, 2);
            }
    }

    [Fact]
    public void Every_kind_of_ground_is_there_in_a_fair_share()
    {
        // Indexed by the numeric value of GroundKind, so those values must stay within 0 to 4
        // unless the array grows.
        var counts = new int[5];
        int total = 0;
        for (float z = -440; z < 440; z += 10)
            for (float x = -440; x < 440; x += 10) { counts[(int)Map.GroundAt(x, z)]++; total++; }
        // The grid is 88 by 88, or 7744 points. The integer limit is 154, so each kind needs at
        // least 155 hits, about 2 percent.
        foreach (var k in WorldLayers.AllKinds)
            Assert.True(counts[(int)k] > total / 50, $"{k} covers only {counts[(int)k]} of {total}");
        Assert.Equal(GroundKind.Forest, WorldLayers.KindOfLayer(WorldLayers.LayerOf(GroundKind.Forest)));
        // Five layers in bits 8 to 12.
        Assert.Equal(0b11111 << 8, WorldLayers.GroundMask);
    }

    [Fact]
    public void One_start_point_per_level_on_dry_walkable_land_inside_the_walls()
    {
        Assert.Equal(WorldMap.LevelCount, Map.StartPoints.Count);
        for (int i = 0; i < Map.StartPoints.Count; i++)
        {
            var s = Map.StartPoints[i];
            // A start point's index is its level; PlacementTests also looks them up by index.
            Assert.Equal(i, s.Level);
            Assert.True(Map.InPlayableArea(s.Position.X, s.Position.Z));
            Assert.True(s.Position.Y > WorldMap.WaterLevel + 0.5f, $"level {i} starts in water");
            Assert.Equal(Map.HeightAt(s.Position.X, s.Position.Z), s.Position.Y, 3);
            // The Y part of a unit normal is the cosine of the slope, so 0.85 allows up to about
            // 32 degrees.
            Assert.True(Map.NormalAt(s.Position.X, s.Position.Z).Y > 0.85f);
        }
        // The drinking level starts in sight of water.
        foreach (int l in WorldMap.WaterLevels)
            Assert.InRange(Map.WaterDistance(Map.StartPoints[l].Position.X, Map.StartPoints[l].Position.Z), 8f, 40f);
        // Level 0 starts at the gate of the base.
        Assert.True(Vector3.Distance(Map.StartPoints[0].Position, Map.Base.Center) < Map.Base.Radius + 12f);
    }

    [Fact]
    public void Water_areas_hold_water_and_places_stay_dry()
    {
        Assert.Contains(Map.Waters, w => !w.IsRiver);
        Assert.Contains(Map.Waters, w => w.IsRiver);
        // Waters centred outside the playable area are left out. For the rest, the centre itself
        // must be wet.
        foreach (var w in Map.Waters)
            if (Map.InPlayableArea(w.Center.X, w.Center.Z))
                Assert.True(Map.IsWater(w.Center.X, w.Center.Z), $"{w.Name} at {w.Center} is dry");
        Assert.False(Map.IsWater(Map.Base.Center.X, Map.Base.Center.Z));
        Assert.True(Map.Dens.Count >= 3);
        foreach (var d in Map.Dens) Assert.False(Map.IsWater(d.Center.X, d.Center.Z), d.Name);
        // WaterAt takes a position and must find an area at the first water's own centre.
        Assert.NotNull(Map.WaterAt(Map.Waters[0].Center));
    }

    [Fact]
    public void Scenery_keeps_out_of_water_base_and_start_points()
    {
        foreach (var p in Map.Props)
        {
            // Detail props are exempt from all the distance and water rules below.
            if (p.IsDetail) continue;
            Assert.False(Map.IsWater(p.Position.X, p.Position.Z), $"{p.Kind} at {p.Position} stands in water");
            // Measured on the ground plane to the prop's centre, so its own radius isn't added
            // here, unlike at the start points.
            Assert.True(Vector2.Distance(new(p.Position.X, p.Position.Z), new(Map.Base.Center.X, Map.Base.Center.Z)) > Map.Base.Radius);
            foreach (var s in Map.StartPoints)
                Assert.True(Vector2.Distance(new(p.Position.X, p.Position.Z), new(s.Position.X, s.Position.Z)) > 2f + p.Radius);
        }
        Assert.Contains(Map.Props, p => p.Kind == PropKind.TreeAcacia);
        Assert.Contains(Map.Props, p => p.Kind == PropKind.TreeBroadleaf);
        Assert.Contains(Map.Props, p => p.Kind == PropKind.Reed);
    }
}
