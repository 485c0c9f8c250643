using System.Collections;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// The bridge to the host application, one for the whole process (object "AndroidObj", kept across scenes).
/// Calls go out by method name with no arguments and nothing waits for them; the host answers by calling
/// operations by name on the advert manager's object. A call the host cannot take is logged and skipped.
/// </summary>
public sealed class AndroidTool : Component
{
    /// <summary>Prefix of the pretend host methods that ask for a rewarded video ("Video:0", "Video:12", "Video:Toggle").</summary>
    public const string VideoPrefix = "Video:";

    static AndroidTool? instance { get => GameSession.Current.One<AndroidTool>(); set => GameSession.Current.SetOne(value); }

    /// <summary>The host activity the calls go to; null means there is none.</summary>
    public IHostActivity? activity;

    /// <summary>Where host callbacks go when there is no advert manager in the scene (tests).</summary>
    public SceneObject? CallbackTarget;

    public static AndroidTool single
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            var obj = new SceneObject("AndroidObj", Runtime.Current.PersistentScene);
            obj.KeepAcrossScenes();
            instance = obj.AddComponent<AndroidTool>();
            return instance;
        }
    }

    protected override void OnCreate()
    {
        activity ??= Launch.Host switch
        {
            "demo" => new DemoHostActivity(this),
            "demo-channel" => new DemoHostActivity(this, hidesMoreGames: true),
            _ => new DesktopHostActivity(),
        };
        (activity as DemoHostActivity)?.Prepare();
    }

    /// <summary>Asks the host for an interstitial advert.</summary>
    public void Ad2Func() => Call("ChaPing");

    public void Call(string method)
    {
        bool done = false;
        try { done = activity != null && activity.Call(method); }
        catch (Exception e) { Log.Exception(e, $"host call {method}"); return; }
        if (!done) Log.Info($"host call \"{method}\" ({What(method)}) skipped: no host application answers it here");
    }

    // What a host call is for, in words (the calls keep the host's own names).
    static string What(string method) => method switch
    {
        "QuDao" => "the channel query",
        "MoreGame" => "the more-games page",
        "KeFu" => "the customer-service page",
        "YinSI" => "the privacy page",
        "ChaPing" => "an interstitial advert",
        "U3DToAndroidExit" => "quit",
        _ when method.StartsWith("Video:", StringComparison.Ordinal) => "a rewarded video",
        _ => "a host page",
    };

    /// <summary>Whether the host can serve <paramref name="method"/>; a host that fails to answer offers nothing.</summary>
    public bool Offers(string method)
    {
        try { return activity != null && activity.Offers(method); }
        catch (Exception e) { Log.Exception(e, $"host offer {method}"); return false; }
    }

    /// <summary>Answers as the host would: calls <paramref name="operation"/> after <paramref name="seconds"/> of real time.</summary>
    internal void CallBackLater(string operation, string? argument, float seconds) =>
        StartRoutine(cr_CallBack(operation, argument, seconds));

    IEnumerator cr_CallBack(string operation, string? argument, float seconds)
    {
        yield return Wait.RealTime(seconds);
        var target = AdManager.instance != null && AdManager.instance.IsAlive ? AdManager.instance.Object : CallbackTarget;
        if (target == null || target.IsDestroyed)
        {
            Log.Info($"AndroidTool: nobody takes the host callback {operation}");
            yield break;
        }
        Log.Info($"AndroidTool: host calls {operation}({argument})");
        target.SendMessage(operation, argument);
    }
}
