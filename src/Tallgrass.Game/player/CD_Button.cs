using System.Collections;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>A button that locks itself for a cooldown, showing the time left as a shrinking fill.</summary>
public sealed class CD_Button : Component
{
    public UiButton? button;
    public UiImage? fill;
    public float time;

    public void Init(float cd) => time = cd;

    /// <summary>Bound to the button's press.</summary>
    public void StartCD()
    {
        if (button != null) button.Interactable = false;
        if (fill != null)
        {
            fill.Enabled = true;
            fill.FillAmount = 1f;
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
            if (fill != null) fill.FillAmount = time > 0f ? MathF.Max(0f, t / time) : 0f;
        }
        if (button != null) button.Interactable = true;
        if (fill != null) fill.Enabled = false;
    }
}
