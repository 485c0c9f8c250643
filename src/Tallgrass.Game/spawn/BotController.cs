namespace Tallgrass.Game;

/// <summary>
/// The main spawner: its deaths pay the kill reward and reach the player, the level mission, the achievements
/// and the quest givers; its meals count for eat missions.
/// </summary>
public class BotController : NpcSpawner<BotController>
{
}
