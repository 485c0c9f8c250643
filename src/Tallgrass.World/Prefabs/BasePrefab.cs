using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Prefabs;

/// <summary>The base zone in the fenced yard: prey brought here is delivered, and the camera rises over the yard.</summary>
public static class BasePrefab
{
    public static void Build(LandscapeObjects world)
    {
        if (world.BaseYard != null)
        {
            var baseZone = new SceneObject("Base zone", world.BaseYard.Transform);
            var t = baseZone.AddComponent<SphereCollider>();
            t.IsTrigger = true;
            // Within the fence: a zone out to the rails would lift the camera over an animal hunting along their outside.
            t.Radius = world.Map.Base.InnerRadius;
            baseZone.AddComponent<BringObjectToBase>();
            baseZone.AddComponent<PositionCameraInBase>();
        }
    }
}
