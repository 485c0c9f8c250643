using System.Globalization;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The level locks kept in the store: "LevelUnLock" followed by the level number, 1 when open.</summary>
public static class LevelLocks
{
    public const int UnlockPrice = 3000;

    public static string Key(int level) => Key(level.ToString(CultureInfo.InvariantCulture));

    /// <summary>The key of a level named by the host's text.</summary>
    public static string Key(string level) => "LevelUnLock" + level;

    public static bool IsUnlocked(int level) => Prefs.GetInt(Key(level)) == 1;

    /// <summary>Reached already, or bought.</summary>
    public static bool IsPlayable(int level) => level <= StaticData.HigestLevel || IsUnlocked(level);

    /// <summary>Tells the advert glue a level was paid for, which opens it (stored directly when there is no glue).</summary>
    public static void ReportPaid(int level)
    {
        string text = level.ToString(CultureInfo.InvariantCulture);
        if (AdManager.instance != null && AdManager.instance.IsAlive) AdManager.instance.PlayVideoSuccess(text);
        else if (level != 0) Prefs.SetInt(Key(level), 1);
    }

    /// <summary>
    /// Pays <see cref="UnlockPrice"/> gold for <paramref name="level"/>: false (and the not-enough-gold notice) when
    /// the gold is short, false with nothing spent when the level is already open (a second click on pay).
    /// </summary>
    public static bool Pay(int level)
    {
        if (IsUnlocked(level)) return false;
        if (StaticData.GoldCurrent < UnlockPrice)
        {
            Refusal.Say(Refusal.Gold(UnlockPrice));
            return false;
        }
        StaticData.GoldCurrent -= UnlockPrice;
        StaticData.Save();
        ReportPaid(level);
        return true;
    }
}
