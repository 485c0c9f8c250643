/*
 * Builds up to four circling birds for a landscape, each a centre object holding a flight
 * controller plus a separate bird figure. Build gathers candidate centres from the map, picks a
 * spread of them, and hands each controller the figure made by BirdModel.
 */
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Animals;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Prefabs;

/// <summary>Birds circling over a few dens, waters and the base.</summary>
public static class BirdsPrefab
{
    /// <summary>The species that circles.</summary>
    public const string Kind = "Bird";
    const int Spots = 4;

    public static List<FlyingNeutralController> Build(LandscapeObjects world)
    {
        var map = world.Map;
        var spots = new List<Vector3>();
        foreach (var d in map.Dens) spots.Add(d.Center);
        foreach (var w in map.Waters) spots.Add(w.Center);
        spots.Add(map.Base.Center);
        var birds = new List<FlyingNeutralController>();
        var root = new SceneObject("Birds");
        for (int i = 0; i < Math.Min(Spots, spots.Count); i++)
        {
            // Steps evenly through the list instead of taking its head: ten spots give indices 0,
            // 2, 5 and 7. The base, added unconditionally, keeps the divisor above zero.
            var s = spots[i * spots.Count / Math.Min(Spots, spots.Count)];
            var centre = new SceneObject("Bird circle " + i, root.Transform);
            // Measured from the higher of ground and water, so a circle over a lake clears its
            // surface; offsets run 22, 26, 30, 34.
            centre.Transform.Position = new Vector3(s.X, MathF.Max(map.HeightAt(s.X, s.Z), WorldMap.WaterLevel) + 22f + 4f * i, s.Z);
            if (i == 0)
            {
                // The first circle's children set the ranges of every circle.
                new SceneObject("TargetPoint", centre.Transform);
                new SceneObject("RangeMin", centre.Transform).AddComponent<SphereCollider>().Radius = 10f;
                new SceneObject("RangeMax", centre.Transform).AddComponent<SphereCollider>().Radius = 24f;
                new SceneObject("HeightLimits", centre.Transform).AddComponent<BoxCollider>().Size = new Vector3(48f, 8f, 48f);
                // Must follow the three additions above; disabled, the colliders only carry sizes
                // and touch nothing.
                foreach (var c in centre.GetComponentsInChildren<Collider>(true)) { c.IsTrigger = true; c.Enabled = false; }
            }
            var f = centre.AddComponent<FlyingNeutralController>();
            f.FlyingDirection = i % 2 == 0 ? Direction.CounterClockwise : Direction.Clockwise;
            f.RotationSpeed = 0.6f + 0.15f * i;
            f.FlySpeed = 0.02f;
            // Parented to the root, so the figure does not inherit its centre's transform.
            f.Bird = BirdModel(root.Transform, i);
            birds.Add(f);
        }
        return birds;
    }

    static SceneObject BirdModel(Transform parent, int index)
    {
        // Skips the built-in animator because a single-clip one, looking up Walk, is added below.
        var bird = AnimalModels.Build(Kind, parent, withAnimator: false);
        bird.Name = "Bird " + index;
        bird.AddComponent<Animator>().Definition = AnimatorDefinition.ForClip(AnimalClips.For(Kind)["Walk"]);
        bird.Transform.LocalScale = new Vector3(2.2f);
        return bird;
    }
}
