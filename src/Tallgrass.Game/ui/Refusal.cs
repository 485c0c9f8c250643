using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>A press that cannot act answers: the short notice in the middle of the screen says why, with a low "no".</summary>
public static class Refusal
{
    public const string Sound = "deny";

    public static void Say(string text)
    {
        var toast = AdManager.instance?.Toast;
        if (toast != null)
        {
            if (toast.GetComponentInChildren<UiText>(includeInactive: true) is { } line) line.Text = text;
            // Shown again from the start, even while an earlier notice is still up.
            toast.SetActive(false);
            toast.SetActive(true);
        }
        Sounder.Instance?.PlayIfFree(Sound);
        Log.Info($"refused: {text}");
    }

    /// <summary>"Not enough gold: 3000 needed, you have 200".</summary>
    public static string Gold(int price) =>
        Texts.F("common.goldNeeded", price, StaticData.GoldCurrent);
}
