using Tallgrass.Game;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;

namespace Tallgrass.World;

/// <summary>
/// A level opens with a few peaceful animals grazing in sight ahead of the player, taken from the spawner
/// (so they belong to its population and are culled and recycled like the rest).
/// </summary>
public sealed class StartingHerd : Component
{
    public BotController? Bot;
    public WorldMap? Map;
    public int Count = 4;
    public float Near = 18f, Far = 36f, Spread = 28f;

    protected override void OnStart()
    {
        var player = PlayerController.Instance;
        if (Bot == null || Map == null || player == null || Bot.SL == null || Bot.pull == null) return;
        var p = player.position;
        float yaw = MathX.YawOf(player.Transform.Forward);
        for (int i = 0; i < Count; i++)
        {
            float a = (yaw + Rand.Range(-Spread, Spread)) * MathX.Deg2Rad;
            float d = Rand.Range(Near, Far);
            var at = p + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * d;
            if (Map.IsWater(at.X, at.Z) || !Map.InPlayableArea(at.X, at.Z)) continue;
            var kinds = AnimalTable.BigGameByGround[(int)Map.GroundAt(at.X, at.Z)];
            var peaceful = kinds.Where(k => AnimalTable.Find(k)?.Npc is { Agressive: false }).ToArray();
            if (peaceful.Length == 0) continue;
            var npc = Bot.Spawn(peaceful[Rand.Range(0, peaceful.Length)]);
            var ground = Map.GroundPoint(at.X, at.Z);
            npc.rb?.Teleport(ground + Vector3.UnitY * 0.05f);
            npc.position = ground + Vector3.UnitY * 0.05f;
        }
    }
}
