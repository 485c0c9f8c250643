using Tallgrass.Game;

namespace Tallgrass.World.Prefabs;

/// <summary>The object pool and its "Popup" kind (floating texts); the animals' kinds are added by <see cref="AnimalPrefab"/>.</summary>
public static class PoolPrefab
{
    /// <summary>The object pool with its "Popup" group (the animal wiring adds its kinds to it).</summary>
    public static MonoPull Build()
    {
        var root = new SceneObject("MonoPull");
        var pool = root.AddComponent<MonoPull>();
        var group = new SceneObject("Popup", root.Transform);
        for (int i = 0; i < 6; i++)
        {
            // The first child is the template; the rest are ready-made.
            var o = new SceneObject(i == 0 ? "Popup template" : "Popup " + i, group.Transform, active: false);
            var text = o.AddComponent<WorldText>();
            text.Size = 1.1f;
            text.Billboard = Billboard.None; // the popup turns itself to the camera
            text.DepthTest = false;
            var popup = o.AddComponent<InGamePopup>();
            popup.text = text;
            popup.TTL = 1.6f;
            popup.speed = 2.2f;
        }
        return pool;
    }
}
