namespace Tallgrass.Game;

/// <summary>What a mission or quest asks of the player.</summary>
public enum TaskAction
{
    Eat = 0,
    Kill = 1,
    Reach = 2,
    Bring = 3,
    Save = 4,
    Take = 5,
    KillThemAll = 6,
    TimeGrap = 7,
    Sleep = 8,
    Grap = 9,
    GrapEat = 10,
}
