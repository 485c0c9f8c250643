using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;

namespace Tallgrass.World.Prefabs;

/// <summary>
/// Food and water: every pond and river piece is endless water; by each start point (one set where several
/// share a spot) a berry bush, a carcass and a trough, so every level can eat and drink at once.
/// </summary>
public static class FoodPrefabs
{
    /// <summary>Makes the landscape's waters drinkable and puts the props by the start points.</summary>
    public static List<Food> Build(LandscapeObjects world)
    {
        var foods = new List<Food>();
        var map = world.Map;
        foreach (var w in world.Waters)
        {
            var area = map.Waters.FirstOrDefault(a => a.Name == w.Name);
            float radius = area.Radius > 0f ? area.Radius : 6f;
            w.Tag = "water";
            var trigger = w.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = radius + 1.5f;
            var f = w.AddComponent<Food>();
            f.type_of_food = FoodType.WaterEndless;
            f.values = new[] { new StatValuePair(StatType.energy, 10), new StatValuePair(StatType.health, 2) };
            f.task_key = new[] { "Water" };
            foods.Add(f);
        }

        // Around each start point (one set where several share a spot): berries, a carcass and, away from
        // water, a trough, laid out by the level and clear of the scenery.
        foreach (var spot in StartSpots.AllSets(map))
        {
            var f = spot.Kind switch
            {
                StartSpotKind.Berries => Berries(map, spot.Position),
                StartSpotKind.Carcass => Carcass(map, spot.Position),
                _ => Trough(map, spot.Position),
            };
            f.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spot.Yaw * MathX.Deg2Rad);
            foods.Add(f);
        }
        return foods;
    }

    // One mesh per kind of food prop, shared: a bush drawn as seven pieces cost seven draw calls.
    static Mesh? bushMesh;

    static Mesh BushMesh()
    {
        var b = new MeshBuilder().AddSphere(new Vector3(0f, 0.9f, 0f), 1.1f, 10, 7, new Color(0.22f, 0.5f, 0.2f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            b.AddSphere(new Vector3(MathF.Cos(a) * 0.9f, 1.1f + (i % 2) * 0.4f, MathF.Sin(a) * 0.9f), 0.2f, 6, 4, new Color(0.75f, 0.1f, 0.25f));
        }
        return b.ToMesh("Berry bush");
    }

    static Food Berries(WorldMap map, Vector3 at)
    {
        var o = Prop("Berry bush", map, at);
        Part(o, bushMesh ??= BushMesh(), Color.White, Vector3.Zero).CutAway = true; // seen through when it hides the animal
        var f = FoodOn(o, FoodType.FoodEndless, 1.6f, (StatType.hunger, 8), (StatType.health, 2));
        f.task_key = new[] { "Berries" };
        return f;
    }

    static Food Carcass(WorldMap map, Vector3 at)
    {
        var o = Prop("Carcass", map, at);
        Part(o, FoodMeshes.Carcass(), Color.White, Vector3.Zero);
        var f = FoodOn(o, FoodType.FoodSingle, 1.4f, (StatType.health, 15), (StatType.hunger, 35));
        f.task_key = new[] { "Meat" };
        return f;
    }

    static Food Trough(WorldMap map, Vector3 at)
    {
        var o = Prop("Water trough", map, at);
        o.Tag = "water";
        Part(o, FoodMeshes.Trough(), Color.White, Vector3.Zero);
        // The water is the trough's own picture: drunk, it goes while the trough fills again.
        o.AddComponent<MeshRenderer>().Mesh = FoodMeshes.TroughWater();
        var f = FoodOn(o, FoodType.WaterSingle, 1.3f, (StatType.energy, 25));
        f.task_key = new[] { "Water" };
        o.AddComponent<water_barrel>().time = 30;
        return f;
    }

    static SceneObject Prop(string name, WorldMap map, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = map.GroundPoint(at.X, at.Z);
        return o;
    }

    static MeshRenderer Part(SceneObject parent, Mesh mesh, Color color, Vector3 local)
    {
        // Drawn like the other scenery, so it gives way to the fog with it instead of at the far clip.
        var o = new SceneObject("Part", parent.Transform) { Layer = WorldLayers.Props };
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }

    static Food FoodOn(SceneObject o, FoodType type, float radius, params (StatType type, int value)[] values)
    {
        var trigger = o.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = radius;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        var f = o.AddComponent<Food>();
        f.type_of_food = type;
        f.values = values.Select(v => new StatValuePair(v.type, v.value)).ToArray();
        return f;
    }
}
