using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// A pretend host for trying the rewarded paths on the desktop: it answers the channel query with the
/// channel and advert number, and reports every requested video as watched, each after a short delay.
/// </summary>
public sealed class DemoHostActivity : IHostActivity
{
    public const float Delay = 0.5f;

    readonly AndroidTool bridge;
    readonly IHostActivity desktop = new DesktopHostActivity();

    public DemoHostActivity(AndroidTool bridge) => this.bridge = bridge;

    public bool Offers(string method) => method.StartsWith(AndroidTool.VideoPrefix, StringComparison.Ordinal);

    public bool Call(string method)
    {
        switch (method)
        {
            case "QuDao":
                bridge.CallBackLater("QuDao_CallBack", null, Delay);
                bridge.CallBackLater("GetNumCallback", "1", Delay);
                return true;
            case "ChaPing":
                Log.Info("demo host: interstitial advert shown");
                return true;
            case "MoreGame" or "KeFu" or "YinSI":
                Log.Info($"demo host: page {method} opened");
                return true;
            default:
                if (method.StartsWith(AndroidTool.VideoPrefix, StringComparison.Ordinal))
                {
                    string what = method[AndroidTool.VideoPrefix.Length..];
                    switch (what)
                    {
                        case "Toggle": bridge.CallBackLater("VideoToggleCallback", null, Delay); break;
                        case "Level": bridge.CallBackLater("VideoLevelCallback", null, Delay); break;
                        default: bridge.CallBackLater("PlayVideoSuccess", what, Delay); break;
                    }
                    return true;
                }
                return desktop.Call(method);
        }
    }
}
