/*
 * Kinds of goal, which decide what event advances an achievement.
 */
namespace Tallgrass.Game;

public enum AchievementType
{
    Kill = 0,
    Eat = 1,
    PassQuest = 2,
    Dead = 3,
    UpLevel = 4,
    Find = 5,
    Grap = 6,
    TimeGrap = 7,
}
