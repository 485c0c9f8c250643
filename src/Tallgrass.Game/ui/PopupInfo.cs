/*
 * Show restarts one named routine that holds the label opaque, fades it on game time, then
 * deactivates the object.
 */
using System.Collections;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>A one-line message on the screen: opaque for <see cref="show_time"/>, then fading out, then hidden.</summary>
public sealed class PopupInfo : Component
{
    public UiText? label;
    public float show_time = 2f;
    public float flash_time = 1f;

    public void Show(string text)
    {
        Object.SetActive(true);
        // An earlier message's countdown would otherwise hide this one early.
        StopRoutine("cr_Show");
        if (label != null) label.Text = text;
        StartRoutine(cr_Show(), "cr_Show");
    }

    IEnumerator cr_Show()
    {
        SetAlpha(1f);
        // The wait leaves t untouched: at the defaults the label stays opaque 2 s, then 1 s more
        // while t falls to flash_time, then fades.
        float t = show_time;
        yield return Wait.Seconds(show_time);
        while (true)
        {
            yield return null;
            t -= Time.DeltaTime;
            SetAlpha(flash_time > 0f ? t / flash_time : 0f);
            if (t <= 0f) break;
        }
        Object.SetActive(false);
    }

    void SetAlpha(float a)
    {
        if (label == null) return;
        // Replaces the label's own tint with white.
        var c = Color.White;
        c.A = Math.Clamp(a, 0f, 1f);
        label.Color = c;
    }
}
