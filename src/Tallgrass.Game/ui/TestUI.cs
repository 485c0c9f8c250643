using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The developer panel's buttons: a level up, gold, a win, a fresh start and full stats.</summary>
public sealed class TestUI : Component
{
    public const int GoldStep = 1000;

    public void GetLvl()
    {
        StaticData.PlayerLevel++;
        StaticData.Save();
    }

    public void GetGold() => StaticData.AddGold(GoldStep);

    public void Win()
    {
        var mc = MainConroller.Instance;
        mc?.win_screen?.Show(mc.task_controller?.CurrentReward ?? 0);
    }

    /// <summary>Progress back to its first-run values; unlocked levels and achievements are kept.</summary>
    public void ClearData()
    {
        StaticData.LoadDefault();
        MainConroller.Instance?.Menu();
    }

    public void RefreshPlayer()
    {
        var stats = MainConroller.Instance?.player?.stats ?? Scene.FindFirst<PlayerController>()?.stats;
        if (stats == null) return;
        foreach (var type in StaticData.StatLevels.Keys)
            stats.SetCurrentValue(type, stats.GetMaxValue(type));
    }
}
