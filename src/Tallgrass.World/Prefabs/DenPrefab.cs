using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Prefabs;

/// <summary>A sleep zone (trigger and the game's <c>Sleep</c>) in every den.</summary>
public static class DenPrefab
{
    public static void Build(LandscapeObjects world)
    {
        foreach (var den in world.Dens)
        {
            var zone = new SceneObject("Sleep zone", den.Transform);
            var t = zone.AddComponent<SphereCollider>();
            t.IsTrigger = true;
            t.Radius = 6f;
            zone.AddComponent<Tallgrass.Game.Sleep>();
        }
    }
}
