using System.Collections;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Holds the scene's ally objects and can gather them at a start point after a death (nothing starts it yet).</summary>
public class AllayManager : Component
{
    public const float GatherDelay = 1.3f;

    public SceneObject[] allys = Array.Empty<SceneObject>();
    public Transform? StartPos;
    public SceneObject? hChild;

    /// <summary>Waits 1.3 s, then moves every ally to the start point.</summary>
    public IEnumerator death()
    {
        yield return Wait.Seconds(GatherDelay);
        if (StartPos == null) yield break;
        foreach (var a in allys)
            if (a != null && !a.IsDestroyed) a.Transform.Position = StartPos.Position;
    }
}
