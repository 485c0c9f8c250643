using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// A pretend host for trying every advert path on the desktop: it answers the channel query, shows an
/// interstitial card, opens its pages as cards, and plays rewarded videos behind a countdown that may be
/// watched, skipped or fail. Only a watched video calls the game back, as a real host would.
/// "demo-channel" is the same host on a sales channel without a more-games page: its channel answer hides that button.
/// </summary>
public sealed class DemoHostActivity : IHostActivity
{
    public const float Delay = 0.5f;

    /// <summary>The host's pages and the text keys of what its card calls them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Pages = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["MoreGame"] = "host.moreGames",
        ["KeFu"] = "host.service",
        ["YinSI"] = "host.privacy",
    };

    readonly AndroidTool bridge;
    readonly bool hidesMoreGames;
    readonly IHostActivity desktop = new DesktopHostActivity();
    DemoAdCard? card;

    public DemoHostActivity(AndroidTool bridge, bool hidesMoreGames = false)
    {
        this.bridge = bridge;
        this.hidesMoreGames = hidesMoreGames;
    }

    public bool Offers(string method) =>
        method.StartsWith(AndroidTool.VideoPrefix, StringComparison.Ordinal) || Pages.ContainsKey(method);

    DemoAdCard Card => card != null && card.IsAlive ? card : card = DemoAdCard.Build(bridge.Object);

    /// <summary>Builds the (hidden) card now: made at the first advert, mid-play, it would be a burst of garbage.</summary>
    public void Prepare() => _ = Card;

    public bool Call(string method)
    {
        switch (method)
        {
            case "QuDao":
                if (hidesMoreGames) bridge.CallBackLater("QuDao_CallBack", null, Delay);
                bridge.CallBackLater("GetNumCallback", "1", Delay);
                return true;
            case "ChaPing":
                Log.Info("demo host: interstitial advert shown");
                Card.ShowInterstitial();
                return true;
            case "MoreGame" or "KeFu" or "YinSI":
                Log.Info($"demo host: page {method} opened");
                Card.ShowPage(Texts.T(Pages[method]));
                return true;
            default:
                if (method.StartsWith(AndroidTool.VideoPrefix, StringComparison.Ordinal))
                {
                    string what = method[AndroidTool.VideoPrefix.Length..];
                    var (operation, argument) = what switch
                    {
                        "Toggle" => ("VideoToggleCallback", (string?)null),
                        "Level" => ("VideoLevelCallback", null),
                        "Double" => ("VideoDoubleCallback", null),
                        _ => ("PlayVideoSuccess", what),
                    };
                    Card.ShowVideo(outcome =>
                    {
                        Log.Info($"demo host: video {what} {outcome.ToString().ToLowerInvariant()}");
                        if (outcome == VideoOutcome.Watched) bridge.CallBackLater(operation, argument, 0f);
                    });
                    return true;
                }
                return desktop.Call(method);
        }
    }
}
