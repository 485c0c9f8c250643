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
        // Pressed many times a minute: one countdown body, started afresh on each press.
        RunRoutine((countdown ??= new Countdown(this)).Restart(), "cr_CD");
    }

    [NotCopied] Countdown? countdown;

    void Done()
    {
        if (button != null) button.Interactable = true;
        if (fill != null) fill.Enabled = false;
    }

    /// <summary>Counts <see cref="time"/> down a frame at a time, shrinking the fill, then unlocks the button.</summary>
    sealed class Countdown(CD_Button b) : RestartableRoutine
    {
        float t;

        protected override bool Begin()
        {
            t = b.time;
            return Continue();
        }

        protected override bool Step()
        {
            t -= Time.DeltaTime;
            if (b.fill != null) b.fill.FillAmount = b.time > 0f ? MathF.Max(0f, t / b.time) : 0f;
            return Continue();
        }

        bool Continue()
        {
            if (t > 0f) return true;
            b.Done();
            return false;
        }
    }
}
