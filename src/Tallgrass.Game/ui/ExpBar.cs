/*
 * Polls the experience numbers in StaticData each late update and rewrites the fill and caption
 * only when one of them has changed.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The experience bar: how far the player is towards the next level, with "120/300".</summary>
public sealed class ExpBar : Component
{
    public UiImage? fill;
    public UiText? caption;
    /// <summary>
    /// Starting at int.MinValue makes the first update draw, even at 0/0.
    /// </summary>
    [NotCopied] int shownExp = int.MinValue, shownTotal = int.MinValue;

    protected override void OnLateUpdate()
    {
        int exp = StaticData.ExpCurrent, total = StaticData.ExpTotal;
        if (exp == shownExp && total == shownTotal) return;
        shownExp = exp;
        shownTotal = total;
        // 120 of 300 fills 0.4; a total of zero or less shows empty instead of dividing.
        if (fill != null) fill.FillAmount = total > 0 ? Math.Clamp(exp / (float)total, 0f, 1f) : 0f;
        if (caption != null) caption.Text = NumberTexts.Format(StatNumbers.Format, Math.Max(0, exp), total);
    }
}
