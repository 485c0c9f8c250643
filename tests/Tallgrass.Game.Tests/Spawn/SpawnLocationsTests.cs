/*
 * Checks how SpawnLocations turns its rows and its child objects into animal kinds and spawn
 * points. The hierarchy it reads is a root, one group per layer, and under each group the areas
 * with their box colliders; Make builds that shape in a fresh Runtime. Groups carry a layer number
 * while requests carry a mask, so a group on layer 9 answers to 1 << 9. The last test covers
 * LayerFinder, whose result is read from the log.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game.Tests.Spawn;

public class SpawnLocationsTests : IDisposable
{
    /// <summary>
    /// Scene objects live in a runtime; xUnit creates the class anew for each test, so no objects
    /// are shared between tests.
    /// </summary>
    readonly Runtime rt = new();
    public void Dispose() => rt.Dispose();

    /// <summary>
    /// The box is centred on the object, so it reaches from center - size / 2 to center + size / 2.
    /// </summary>
    static SceneObject Area(Transform group, Vector3 center, Vector3 size)
    {
        var o = new SceneObject("area", group);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Areas on the same layer share a group: three areas on layer 9 give one object "g9" with
    /// three children. Called without arguments it returns a SpawnLocations with no groups at all.
    /// </summary>
    SpawnLocations Make(params (int layer, Vector3 center, Vector3 size)[] areas)
    {
        var root = new SceneObject("SL");
        var sl = root.AddComponent<SpawnLocations>();
        var groups = new Dictionary<int, Transform>();
        foreach (var (layer, c, s) in areas)
        {
            if (!groups.TryGetValue(layer, out var g))
            {
                var go = new SceneObject("g" + layer, root.Transform) { Layer = layer };
                groups[layer] = g = go.Transform;
            }
            Area(g, c, s);
        }
        return sl;
    }

    [Fact]
    public void Random_positions_land_in_every_area_of_the_layer_inside_its_volume()
    {
        // The centres lie far apart, so a point can belong to one box at most, and they differ in
        // height, so a point with the wrong box's height is caught.
        var boxes = new[] { new Vector3(0, 0, 0), new Vector3(100, 5, 0), new Vector3(0, 10, 100) };
        var sl = Make(boxes.Select(c => (9, c, new Vector3(10, 4, 10))).ToArray());
        var hits = new int[3];
        var ys = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            var p = sl.GetRandomPosition(new LayerMask(1 << 9));
            // A size of 10, 4, 10 means 5 to each side and 2 up or down. FindIndex gives -1 for a
            // point outside all boxes.
            int which = Array.FindIndex(boxes, c => MathF.Abs(p.X - c.X) <= 5 && MathF.Abs(p.Z - c.Z) <= 5);
            Assert.True(which >= 0, $"{p} is in no area");
            Assert.InRange(p.Y, boxes[which].Y - 2, boxes[which].Y + 2);
            hits[which]++;
            if (which == 0) ys.Add(p.Y);
        }
        // An even spread would give about 100 of the 300 draws to each area; 50 leaves room for
        // chance.
        Assert.All(hits, h => Assert.True(h > 50));
        Assert.True(ys.Max() - ys.Min() > 2f, "height is drawn through the box, not only its floor");
    }

    [Fact]
    public void A_flat_box_gives_points_on_its_plane()
    {
        var sl = Make((8, new Vector3(3, 7, 3), new Vector3(6, 0, 6)));
        for (int i = 0; i < 20; i++) Assert.Equal(7f, sl.GetRandomPosition(new LayerMask(1 << 8)).Y, 4);
    }

    /// <summary>
    /// A row counts when its whole mask equals the single bit of the layer, so a row for 9 and 10
    /// together does not match 9. Layer 40 wraps to 40 - 32 = 8 and finds the row 1 &lt;&lt; 8.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 << 9 }, 9, true)]
    [InlineData(new[] { (1 << 9) | (1 << 10) }, 9, false)]
    [InlineData(new[] { 1 << 8, 1 << 12 }, 12, true)]
    [InlineData(new[] { 1 << 8 }, 40, true)]   // layers wrap modulo 32
    [InlineData(new[] { 1 << 8 }, 7, false)]
    public void ContainsLayer_matches_single_layer_rows(int[] masks, int layer, bool expected)
    {
        var sl = new SceneObject("SL").AddComponent<SpawnLocations>();
        sl.Keys = masks.Select(m => new SpawnedLayers { layer = new LayerMask(m), Keys = new() { "Rat" } }).ToArray();
        Assert.Equal(expected, sl.ContainsLayer(layer));
    }

    [Fact]
    public void Keys_by_layer_are_copies_and_duplicates_fail()
    {
        var sl = new SceneObject("SL").AddComponent<SpawnLocations>();
        var row = new SpawnedLayers(9, "Zebra", "Lion");
        sl.Keys = new[] { row };
        Assert.Equal(new[] { "Zebra", "Lion" }, sl.DictKeys[new LayerMask(1 << 9)]);
        // The row now has three kinds, but the dictionary read earlier must still give two: it
        // holds its own list.
        row.Keys.Add("Mouse");
        Assert.Equal(2, sl.DictKeys[new LayerMask(1 << 9)].Count);

        var dup = new SceneObject("SL2").AddComponent<SpawnLocations>();
        // Both rows come to the key 1 << 9. The second must fail and not replace the first, and it
        // does so when DictKeys is read, not when Keys is set.
        dup.Keys = new[] { new SpawnedLayers(9, "A"), new SpawnedLayers(9, "B") };
        Assert.Throws<ArgumentException>(() => dup.DictKeys);
    }

    [Fact]
    public void An_area_without_a_box_collider_and_a_layer_without_areas_fail()
    {
        var root = new SceneObject("SL");
        var sl = root.AddComponent<SpawnLocations>();
        var g = new SceneObject("g", root.Transform) { Layer = 3 };
        _ = new SceneObject("bare", g.Transform);
        Assert.Throws<InvalidOperationException>(() => sl.DictBounds);
        // With no groups there is no entry for layer 5, so the request throws and gives no made-up
        // position.
        Assert.Throws<KeyNotFoundException>(() => Make().GetRandomPosition(new LayerMask(1 << 5)));
    }

    [Fact]
    public void LayerFinder_logs_paths_leaf_first_or_the_not_found_error()
    {
        var lines = new List<string>();
        // The listener is static, so the finally block clears it even when a check fails;
        // otherwise later tests would write into this list.
        Log.Listener = lines.Add;
        try
        {
            var root = new SceneObject("Root");
            // Inactive on purpose: the search has to reach objects that are switched off.
            var leaf = new SceneObject("Leaf", root.Transform, active: false) { Layer = 0 };
            var finder = new SceneObject("finder").AddComponent<LayerFinder>();
            finder.NeedLayer = "Default";
            finder.Find();
            Assert.Contains(lines, l => l.Contains("Leaf/Root/"));
            finder.NeedLayer = "Clouds";
            finder.Find();
            Assert.Contains(lines, l => l.Contains(" Key \"Clouds\" Not Found in Objects"));
            _ = leaf;
        }
        finally { Log.Listener = null; }
    }
}
