using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>"72/100" on a stat bar: the player's current and maximum value, written only when they change.</summary>
public sealed class StatNumbers : Component
{
    public const string Format = "{0}/{1}";

    public UiText? text;
    public StatType type;
    public PlayerController? player;
    [NotCopied] int shownValue = int.MinValue, shownMax = int.MinValue;

    protected override void OnLateUpdate()
    {
        var stats = (player ??= PlayerController.Instance)?.stats;
        if (text == null || stats == null) return;
        int v = stats[type], max = stats.GetMaxValue(type);
        if (v == shownValue && max == shownMax) return;
        // A new maximum (the level's start, an upgrade): every value up to it, made once now rather than one by one in play.
        if (max != shownMax && max is > 0 and <= 1000) NumberTexts.Warm(Format, 0, max, max);
        shownValue = v;
        shownMax = max;
        text.Text = NumberTexts.Format(Format, v, max);
    }
}
