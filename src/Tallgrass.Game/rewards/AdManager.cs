using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The game's side of the host's adverts: asks for them and takes the host's callbacks.</summary>
public class AdManager : Component
{
    public static AdManager? instance;
    /// <summary>Reported by the host; non-zero offers every level and unlocks by video.</summary>
    public static int adnum;

    /// <summary>The not-enough-gold notice.</summary>
    public SceneObject? Toast;
    public SceneObject? MoreGameButton;

    protected override void OnCreate()
    {
        instance = this;
        AndroidTool.single.Call("QuDao");
    }

    public void QuDao_CallBack() => MoreGameButton?.SetActive(false);

    public void GetNumCallback(string num)
    {
        if (int.TryParse(num, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) adnum = n;
    }

    public virtual void PlayVideoSuccess(string index)
    {
        if (index != "0")
        {
            Prefs.SetInt(LevelLocks.Key(index), 1);
            return;
        }
        int count = Prefs.GetInt("PlayVideoCount") + 1;
        Prefs.SetInt("PlayVideoCount", count);
        if (count > 6) return;
        StaticData.AddGold(1000);
        StaticData.Save();
        MainConroller.Instance?.RefreshGold();
    }

    public virtual void VideoToggleCallback()
    {
        StaticData.AddGold(3000);
        StaticData.Save();
        MainConroller.Instance?.RefreshGold();
        Runtime.Current.ActiveScene.Find("VideoToggllePanel")?.SetActive(false);
    }

    /// <summary>Asks the host for the video that opens the level last chosen (<see cref="VideoLevelCallback"/> answers).</summary>
    public virtual void VideoLevel() => AndroidTool.single.Call(AndroidTool.VideoPrefix + "Level");

    public virtual void VideoLevelCallback() => Prefs.SetInt(LevelLocks.Key(StaticData.MissionLevel), 1);
}
