using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Prefabs;

/// <summary>The main camera following the player, kept above the ground and the water.</summary>
public static class CameraPrefab
{
    public static FollowCamera Build(LandscapeObjects world, PlayerController player)
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        go.Transform.Position = player.cameraTarget!.Position;
        var cam = go.AddComponent<Camera>();
        WorldScenes.ConfigureCamera(cam);
        var follow = go.AddComponent<FollowCamera>();
        follow.player = player;
        var map = world.Map;
        follow.GroundHeight = (x, z) => MathF.Max(map.HeightAt(x, z), WorldMap.WaterLevel); // nor under the water
        player.camera = cam;
        return follow;
    }
}
