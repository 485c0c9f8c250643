using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>Hands the camera on its object how far each render layer is drawn.</summary>
public sealed class CullDistances : Component
{
    public float[] distances = new float[32];

    protected override void OnStart() => Apply();

    /// <summary>Gives the distances to the camera again (after a view-distance setting changed them).</summary>
    public void Apply() => GetComponent<Camera>()?.SetLayerCullDistances(distances);
}
