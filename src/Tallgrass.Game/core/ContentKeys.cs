namespace Tallgrass.Game;

/// <summary>
/// The string-table keys of the texts written in content/*.json (missions, quests, achievements, prizes). The content
/// files keep the English, which the checks and the lint read; a player sees the table's text of the run's language.
/// </summary>
public static class ContentKeys
{
    public static string Mission(int level) => $"level.{level}.mission";
    public static string Quest(int row) => $"quest.{row}.text";
    public static string AchievementTitle(string name) => $"achievement.{Slug(name)}.title";
    public static string AchievementText(string name) => $"achievement.{Slug(name)}.text";
    public const string PrizeJackpot = "prize.title.jackpot";
    public const string PrizeWon = "prize.title.won";

    /// <summary>"Apex predator" is "apex-predator": keys stay one word.</summary>
    public static string Slug(string name) => name.Trim().ToLowerInvariant().Replace(' ', '-');

    /// <summary>The table's text for a content text, its English when no table has the key.</summary>
    public static string Shown(string key, string english) => Texts.Or(key, english);
}
