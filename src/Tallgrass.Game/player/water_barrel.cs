using System.Collections;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>A water object that goes away for a while after use and then comes back.</summary>
public sealed class water_barrel : Component
{
    /// <summary>Seconds the water stays away after use.</summary>
    public int time = 30;

    public void Use() => StartRoutine(cr_Use());

    IEnumerator cr_Use()
    {
        SetPresent(false);
        yield return Wait.Seconds(time);
        SetPresent(true);
    }

    void SetPresent(bool present)
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.Enabled = present;
        var col = GetComponent<Collider>();
        if (col != null) col.Enabled = present;
        Object.Tag = present ? "water" : "Untagged";
    }
}
