/*
 * Builds the vista scene on top of the shared landscape: animals scattered round one pond and a
 * camera circling it. The local Herd function places each group by bearing and distance from the
 * pond's centre, using a fixed seed per herd. The camera then gets an OrbitCamera centred on the
 * same point, which moves it each frame without further help from here.
 */
using Tallgrass.Engine.Animation;
using Tallgrass.World.Animals;
using Tallgrass.World.Landscape;
using Tallgrass.World.Scenes;

namespace Tallgrass.World;

public static partial class WorldScenes
{
    public const string Vista = "vista";

    /// <summary>A still life of the savanna: a waterhole with a few herds, the camera slowly circling (title shots).</summary>
    public static void BuildVista(Scene scene)
    {
        var world = BuildLandscape(scene);
        var map = world.Map;
        // The pond is found by name, and First throws if the map has no water called "Pond1".
        var pond = map.Waters.First(w => w.Name == "Pond1");
        var c = pond.Center;
        void Herd(string kind, int count, float angle, float dist, float spread, int seed)
        {
            // A generator per herd keeps the layouts independent: changing one herd's count or
            // seed leaves the other herds where they were.
            var rng = new SeededRandom(seed);
            for (int i = 0; i < count; i++)
            {
                // Bearings run from +Z towards +X, as in OrbitCamera. The zebras' 200 with a
                // spread of 40 gives 160 to 240 degrees.
                float a = (angle + rng.Range(-spread, spread)) * MathX.Deg2Rad;
                float d = dist + rng.Range(-3f, 3f);
                var p = map.GroundPoint(c.X + MathF.Sin(a) * d, c.Z + MathF.Cos(a) * d);
                // A spot in water is dropped, not retried, so count is an upper limit.
                if (map.IsWater(p.X, p.Z)) continue;
                var go = AnimalModels.Build(kind);
                go.Transform.SetPositionAndRotation(p, MathX.Euler(0, rng.Range(0, 360), 0));
                var anim = go.GetComponent<Animator>()!;
                // Most graze; a few look about.
                anim.SetFloat("Rnd", rng.NextFloat() < 0.7f ? 0.1f : 0.9f);
            }
        }
        Herd("Zebra", 7, 200f, pond.Radius + 6f, 40f, 1);
        Herd("Elephant", 3, 120f, pond.Radius + 10f, 20f, 2);
        Herd("Rhinoceros", 1, 300f, pond.Radius + 8f, 5f, 3);
        Herd("Boar", 3, 250f, pond.Radius + 14f, 15f, 4);
        Herd("Lion", 2, 30f, pond.Radius + 16f, 10f, 5);

        var cam = new SceneObject("Main Camera", scene) { Tag = Camera.MainTag };
        ConfigureCamera(cam.AddComponent<Camera>());
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.Center = c + new Vector3(0, 2f, 0);
        // The circle lies outside the herds: the farthest animal, a lion, stands at most 19 units
        // beyond the pond's radius, against 34 here.
        orbit.Radius = pond.Radius + 34f;
        orbit.Height = 9f;
        orbit.Speed = 2f;
        orbit.Angle = 200f;
        orbit.GroundHeight = map.HeightAt;
    }
}
