using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The gold label counts up or down to the purse instead of jumping, and the label swells and glows green
/// (gain) or red (spent) while it does. On real time, so it also runs on the paused win screen.
/// </summary>
public sealed class GoldCounter : Component
{
    /// <summary>Seconds a change takes to count, however big.</summary>
    public const float CountTime = 0.6f;
    public UiText? text;
    public Color gain = new(0.55f, 1f, 0.45f);
    public Color spend = new(1f, 0.45f, 0.35f);
    [NotCopied] public float shown = float.NaN;
    [NotCopied] Color rest;
    [NotCopied] float speed, pulse;

    protected override void OnStart()
    {
        if (text != null) rest = text.Color;
        shown = StaticData.GoldCurrent;
    }

    protected override void OnLateUpdate()
    {
        if (text == null) return;
        if (float.IsNaN(shown)) shown = StaticData.GoldCurrent;
        float target = StaticData.GoldCurrent;
        float dt = Time.UnscaledDeltaTime;
        if (shown != target)
        {
            float left = target - shown;
            speed = MathF.Max(speed, MathF.Abs(left) / CountTime);
            float step = MathF.Min(MathF.Abs(left), MathF.Max(speed, 20f) * dt);
            shown += MathF.Sign(left) * step;
            pulse = 1f;
            text.Color = left > 0 ? gain : spend;
            text.Text = NumberTexts.Of("", (int)MathF.Round(shown));
        }
        else if (pulse > 0f)
        {
            speed = 0f;
            pulse = MathF.Max(0f, pulse - dt * 4f);
            text.Color = Color.Lerp(rest, text.Color, pulse);
            text.Text = NumberTexts.Of("", (int)target);
        }
        float s = 1f + 0.12f * pulse;
        text.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
