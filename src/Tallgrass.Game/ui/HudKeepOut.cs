using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>Marks a HUD panel that floating numbers keep clear of (the bars, the level badge, the gold, the radar).</summary>
public sealed class HudKeepOut : Component
{
    static List<UiRect> live => GameSession.Current.HudKeepOut;

    /// <summary>The shown panels' rectangles.</summary>
    public static IReadOnlyList<UiRect> Live => live;

    [NotCopied] UiRect? rect;

    protected override void OnEnable()
    {
        rect ??= GetComponent<UiRect>();
        if (rect != null && !live.Contains(rect)) live.Add(rect);
    }

    protected override void OnDisable()
    {
        if (rect != null) live.Remove(rect);
    }
}
