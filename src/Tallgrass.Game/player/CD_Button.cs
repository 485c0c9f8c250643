using System.Collections;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game.Standins;

namespace Tallgrass.Game;

/// <summary>A button that locks itself for a cooldown, showing the time left as a shrinking fill.</summary>
public sealed class CD_Button : Component
{
    public Button? button;
    public Image? fill;
    public float time;

    public void Init(float cd) => time = cd;

    /// <summary>Bound to the button's press.</summary>
    public void StartCD()
    {
        if (button != null) button.interactable = false;
        if (fill != null)
        {
            fill.Enabled = true;
            fill.fillAmount = 1f;
        }
        StopRoutine("cr_CD");
        StartRoutine(cr_CD(), "cr_CD");
    }

    IEnumerator cr_CD()
    {
        float t = time;
        while (t > 0f)
        {
            yield return null;
            t -= Time.DeltaTime;
            if (fill != null) fill.fillAmount = time > 0f ? MathF.Max(0f, t / time) : 0f;
        }
        if (button != null) button.interactable = true;
        if (fill != null) fill.Enabled = false;
    }
}
