using System.Diagnostics;
using System.Globalization;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Starts a program with an argument vector (no shell in between); tests put a recorder here.</summary>
public interface IProgramLauncher
{
    void Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>The real one: the process starts directly, its arguments passed as they are.</summary>
public sealed class ProcessLauncher : IProgramLauncher
{
    public void Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var p = Process.Start(info);
    }
}

/// <summary>
/// Opens store pages with the system's opener. Only market:, https: and http: addresses go out, each as
/// one argument; market: addresses become a web store page when a template is set, else they are skipped.
/// </summary>
public static class UrlOpener
{
    public static IProgramLauncher Launcher { get => GameSession.Current.Host.Launcher; set => GameSession.Current.Host.Launcher = value; }
    /// <summary>The web page a market: address is shown on, {0} = what follows "market://" ("details?id=..."); empty = none.</summary>
    public static string MarketWebTemplate { get => GameSession.Current.Host.MarketWebTemplate; set => GameSession.Current.Host.MarketWebTemplate = value; }
    public const int MaxLength = 2048;

    /// <summary>The opener of this system, and the arguments that come before the address.</summary>
    public static (string Program, string[] Before) SystemOpener =>
        OperatingSystem.IsWindows() ? ("rundll32.exe", ["url.dll,FileProtocolHandler"])
        : OperatingSystem.IsMacOS() ? ("open", [])
        : ("xdg-open", []);

    public static void Reset()
    {
        Launcher = new ProcessLauncher();
        MarketWebTemplate = "";
    }

    /// <summary>Opens <paramref name="address"/>; false (and a log line) when it is refused or cannot be opened.</summary>
    public static bool Open(string? address)
    {
        if (string.IsNullOrEmpty(address)) { Log.Info("store link: no address set, nothing opened"); return false; }
        if (Refused(address, out string why)) { Log.Info($"store link refused ({why}): {Shown(address)}"); return false; }
        if (address.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
        {
            if (MarketWebTemplate.Length == 0)
            {
                Log.Info($"store link {Shown(address)} skipped: no web store page is set for market addresses");
                return false;
            }
            string rest = address["market:".Length..].TrimStart('/');
            string web = MarketWebTemplate.Replace("{0}", rest, StringComparison.Ordinal);
            if (Refused(web, out why) || web.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
            {
                Log.Info($"store link refused (web store page: {why}): {Shown(web)}");
                return false;
            }
            address = web;
        }
        var (program, before) = SystemOpener;
        try
        {
            Launcher.Start(program, [.. before, address]);
            return true;
        }
        catch (Exception e)
        {
            Log.Info($"store link {Shown(address)} not opened: {e.Message}");
            return false;
        }
    }

    static bool Refused(string address, out string why)
    {
        why = "";
        if (address.Length > MaxLength) why = "too long";
        else if (address.Any(char.IsControl)) why = "control characters";
        else if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) why = "not an address";
        else if (uri.Scheme is not ("market" or "https" or "http")) why = $"scheme {uri.Scheme}: is not a store page";
        return why.Length > 0;
    }

    static string Shown(string s)
    {
        var clean = new string(s.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 120 ? clean + "..." : clean;
    }
}

/// <summary>The rate-us and more-games buttons: the game's own store page and the publisher's search.</summary>
public class URLButton : Component
{
    public const string DetailsUrl = "market://details?id=";
    public const string SearchUrl = "market://search?q=pub:";

    /// <summary>Identifier prefixes (first 15 characters) and their publisher accounts.</summary>
    public static readonly (string Prefix, string Account)[] Companies =
    [
        ("com.harborlight", "Harbor+Light"),
        ("com.copperfoxes", "Copper+Foxes+Realm"),
        ("com.pinecrestfx", "Pinecrest+Works"),
        ("com.lanternbays", "Lantern+Bay+Apps"),
        ("com.silverotter", "Silver+Otter"),
        ("com.northquarry", "North+Quarry+Labs"),
        ("com.bluecanyons", "Blue+Canyon+Play"),
    ];

    /// <summary>The running game's identifier (set from content when the menu is built).</summary>
    public static string AppIdentifier { get => GameSession.Current.Host.AppIdentifier; set => GameSession.Current.Host.AppIdentifier = value; }

    public string bundle = "";
    public string companyName = "";

    protected override void OnCreate() => bundle = AppIdentifier;

    public void RateUs() => UrlOpener.Open(DetailsUrl + bundle);

    public void FreeGamesBtn()
    {
        LookUpCompany();
#if DEBUG
        Log.Info(companyName);
#endif
        UrlOpener.Open(SearchUrl + companyName);
    }

    public void LookUpCompany()
    {
        if (bundle.Length < 15) return;
        string head = bundle[..15];
        foreach (var (prefix, account) in Companies)
            if (head == prefix) { companyName = account; return; }
    }
}

/// <summary>The two configured links; one for the whole run.</summary>
public class URLsManager : Component
{
    public static URLsManager? instance { get => GameSession.Current.One<URLsManager>(); set => GameSession.Current.SetOne(value); }
    public string gameURL = "";
    public string freeGamesURL = "";

    protected override void OnCreate()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance = this;
        Object.KeepAcrossScenes();
    }

    public void OpenGameURL()
    {
        Log.Info("GameURL");
        UrlOpener.Open(gameURL);
    }

    public void OpenFreeGamesURL()
    {
        Log.Info("FreeGamesURL");
        UrlOpener.Open(freeGamesURL);
    }
}

/// <summary>What the rate-us dialog reads.</summary>
public sealed class RateUsData
{
    public string iD_iOS = "";
    public string Bundle_ID_Android = "";
    public string E_Mail = "";

    public string Get_iD_iOS() => iD_iOS;
    public string Get_Bundle_ID_Android() => Bundle_ID_Android;
    public string Get_E_Mail() => E_Mail;
}
