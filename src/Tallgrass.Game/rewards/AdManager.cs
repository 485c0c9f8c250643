using System.Globalization;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The game's side of the host's adverts: asks for them and takes the host's callbacks.</summary>
public class AdManager : Component
{
    public static AdManager? instance { get => GameSession.Current.One<AdManager>(); set => GameSession.Current.SetOne(value); }
    /// <summary>Reported by the host; non-zero offers every level and unlocks by video.</summary>
    public static int adnum { get => GameSession.Current.Host.AdvertsShown; set => GameSession.Current.Host.AdvertsShown = value; }

    /// <summary>Gold videos that pay over the life of the stored data; later ones are counted and ignored.</summary>
    public const int GoldVideos = 6;
    public const int GoldVideoReward = 1000;
    public const int ToggleReward = 3000;
    public const string VideoCountKey = "PlayVideoCount";

    /// <summary>The not-enough-gold notice.</summary>
    public SceneObject? Toast;
    public SceneObject? MoreGameButton;
    public string NowTime = "", LastTime = "";

    protected override void OnCreate()
    {
        instance = this;
        AndroidTool.single.Call("QuDao");
    }

    #region Requests from the game's controls
    public void StartGame() => AndroidTool.single.Ad2Func();
    public void MoreGame() => AndroidTool.single.Call("MoreGame");
    public void KeFu() => AndroidTool.single.Call("KeFu");
    public void YinSI() => AndroidTool.single.Call("YinSI");

    public void ShowAD() => Log.Info("广告");

    /// <summary>Asks the host for a rewarded video; "0" is the gold video, a level number unlocks that level.</summary>
    public void PlayVideoAD(string index)
    {
        Log.Info("shipin");
        AndroidTool.single.Call(AndroidTool.VideoPrefix + index);
    }

    public void VideoToggle()
    {
        Log.Info("shipin");
        AndroidTool.single.Call(AndroidTool.VideoPrefix + "Toggle");
    }

    /// <summary>Asks the host for the video that opens the level last chosen (<see cref="VideoLevelCallback"/> answers).</summary>
    public virtual void VideoLevel()
    {
        Log.Info("解锁关卡");
        AndroidTool.single.Call(AndroidTool.VideoPrefix + "Level");
    }

    /// <summary>Asks the host for the video that doubles the win reward (<see cref="VideoDoubleCallback"/> answers).</summary>
    public void VideoDouble() => AndroidTool.single.Call(AndroidTool.VideoPrefix + "Double");

    /// <summary>Whether the gold video still pays: hosts that cannot serve it, or a used-up count, hide its button.</summary>
    public static bool GoldVideoOffered =>
        AndroidTool.single.Offers(AndroidTool.VideoPrefix + "0") && Prefs.GetInt(VideoCountKey) < GoldVideos;
    #endregion

    #region Callbacks from the host
    public void QuDao_CallBack() => MoreGameButton?.SetActive(false);

    public void GetNumCallback(string num)
    {
        if (int.TryParse(num, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) adnum = n;
        else Log.Info($"AdManager: the host's number \"{Short(num)}\" is not a number; adnum stays {adnum}");
    }

    public virtual void PlayVideoSuccess(string index)
    {
        if (index != "0")
        {
            // Only a level of the game may be opened: the host's text becomes a stored key.
            if (int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1 && level <= StaticData.MaxLevel)
                Prefs.SetInt(LevelLocks.Key(level), 1);
            else Log.Info($"AdManager: video reward for \"{Short(index)}\" ignored: not a level");
            return;
        }
        int count = StaticData.AddSaturating(Prefs.GetInt(VideoCountKey), 1);
        Prefs.SetInt(VideoCountKey, count);
        if (count > GoldVideos) return;
        StaticData.AddGold(GoldVideoReward);
        StaticData.Save();
        RefreshGold();
    }

    public virtual void VideoToggleCallback()
    {
        UIVideo.Claimed = true;
        StaticData.AddGold(ToggleReward);
        StaticData.Save();
        RefreshGold();
        Runtime.Current.ActiveScene.Find("VideoToggllePanel")?.SetActive(false);
    }

    public virtual void VideoLevelCallback() => Prefs.SetInt(LevelLocks.Key(StaticData.MissionLevel), 1);

    /// <summary>The double-reward video was watched: the win screen on show pays its reward again (once).</summary>
    public void VideoDoubleCallback()
    {
        var win = Runtime.Current.ActiveScene.FindAll<WinScreen>().FirstOrDefault(w => w.Object.ActiveInHierarchy);
        if (win == null) Log.Info("AdManager: double reward reported with no win screen on show");
        win?.DoubleReaward();
    }
    #endregion

    public static void RefreshGold()
    {
        MenuController.instance?.RefreshGold();
        MainConroller.Instance?.RefreshGold();
    }

    static string Short(string? s) => s == null ? "" : s.Length <= 24 ? s : s[..24] + "...";
}
