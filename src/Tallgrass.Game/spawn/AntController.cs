namespace Tallgrass.Game;

/// <summary>The second spawner, for small animals; only the kill reward listens to it.</summary>
public class AntController : NpcSpawner<AntController>
{
}
