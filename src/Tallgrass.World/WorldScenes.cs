using Tallgrass.Game;
using Tallgrass.World.Landscape;
using Tallgrass.World.Scenes;
using Tallgrass.World.Screens;

namespace Tallgrass.World;

/// <summary>
/// Registers the game's scenes with the engine and builds them from reusable pieces:
/// <see cref="BuildLandscape"/>, <see cref="ApplyDayTime"/>, <see cref="AddViewCamera"/>, the menu and the gallery.
/// </summary>
public static partial class WorldScenes
{
    public const string Menu = "menu";
    public const string Game = "game";
    public const string Gallery = "gallery";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Menu, BuildMenu);
        scenes.Register(Game, BuildGame);
        scenes.Register(Gallery, BuildGallery);
        scenes.Register(Vista, BuildVista);
    }

    /// <summary>The landscape: terrain, water, scenery, base, dens, start points, walls and the sun, in day light.</summary>
    public static LandscapeObjects BuildLandscape(Scene scene) => LandscapeBuilder.Build(scene);

    /// <summary>Day or night light for a mission level.</summary>
    public static void ApplyDayTime(Scene scene, LandscapeObjects world, int level) =>
        DayNight.Apply(scene, world.Sun, DayNight.IsNight(level));

    /// <summary>Gives a camera the world's per-layer draw distances.</summary>
    public static void ConfigureCamera(Camera cam)
    {
        cam.SetLayerCullDistances(LandscapeBuilder.CullDistances());
        cam.FarClip = 1400f;
        cam.NearClip = 0.3f;
        cam.FieldOfView = 55f;
    }

    /// <summary>A main camera behind a start point, for scenes that have no game camera yet.</summary>
    public static Camera AddViewCamera(Scene scene, LandscapeObjects world, int level)
    {
        var start = world.Map.StartPoints[Math.Clamp(level, 0, world.Map.StartPoints.Count - 1)];
        var go = new SceneObject("Main Camera", scene) { Tag = Camera.MainTag };
        var fwd = Vector3.Transform(Vector3.UnitZ, start.Rotation);
        var eye = start.Position - fwd * 9f + new Vector3(0, 4.5f, 0);
        eye.Y = MathF.Max(eye.Y, world.Map.HeightAt(eye.X, eye.Z) + 2f);
        go.Transform.Position = eye;
        go.Transform.LookAt(start.Position + fwd * 12f + new Vector3(0, 1f, 0));
        var cam = go.AddComponent<Camera>();
        ConfigureCamera(cam);
        return cam;
    }

    static void BuildMenu(Scene scene)
    {
        if (Launch.Gallery)
        {
            BuildGallery(scene);
            return;
        }
        var world = BuildLandscape(scene);
        // A backdrop only: nothing walks on it, so its ground and scenery never go into the physics world.
        world.Staging.Enabled = false;
        var cam = new SceneObject("Main Camera", scene) { Tag = Camera.MainTag };
        ConfigureCamera(cam.AddComponent<Camera>());
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.Center = world.Map.Base.Center + new Vector3(0, 4f, 0);
        orbit.Radius = 95f;
        orbit.Height = 38f;
        orbit.Speed = 3f;
        orbit.Angle = 200f;
        orbit.GroundHeight = world.Map.HeightAt;
        MenuScreen.Build(scene);
    }

    static void BuildGame(Scene scene)
    {
        int level = GameComposer.MissionLevel();
        if (Launch.Gallery)
        {
            BuildGallery(scene);
            return;
        }
        // A level written wrong is not played: one line says where, and the menu stays.
        if (CampaignWiring.Problem(level) is string why)
        {
            Log.Error("level " + level + " cannot be played: " + why);
            Console.Error.WriteLine("level " + level + " cannot be played: " + why);
            BuildMenu(scene);
            return;
        }
        var world = BuildLandscape(scene);
        world.Staging.Focus = world.Map.StartPoints[level].Position;
        // The hour's light comes from the scene's own day-time component when it starts.
        GameComposer.Compose(scene, world, level);
    }
}
