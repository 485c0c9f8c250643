using System.Collections;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Hides its object a while after it is shown (notices that nothing else closes).</summary>
public sealed class HideAfter : Component
{
    public float seconds = 2f;

    protected override void OnEnable() => StartRoutine(cr_Hide(), "cr_Hide");

    IEnumerator cr_Hide()
    {
        // Real time: notices must also go away while the game is paused.
        yield return Wait.RealTime(seconds);
        Object.SetActive(false);
    }
}
