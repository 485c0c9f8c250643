using Tallgrass.Game;
using Tallgrass.World.Content;

namespace Tallgrass.World;

/// <summary>
/// The first minutes of a level belong to the player: for content/opening.json's calm time (longer on a
/// fresh profile's first level) the spawners draw only peaceful kinds for every ground, and the hostile
/// animals already near the start are peaceful. Both are configuration the spawners and animals read
/// anyway; when the calm ends every table and animal gets its own values back.
/// </summary>
public sealed class OpeningCalm : Component
{
    public BotController? Bot;
    public AntController? Ants;
    [NotCopied] public float CalmSeconds = -1f;
    [NotCopied] public float KeepAway = -1f;

    readonly List<(Dictionary<LayerMask, List<string>> table, LayerMask layer, List<string> kinds)> swapped = new();
    readonly List<NPCBehaviour> calmed = new();
    float left;

    /// <summary>Whether the opening calm is on now.</summary>
    public bool Calm => swapped.Count > 0 || calmed.Count > 0;

    /// <summary>A profile that has earned nothing yet: the newcomer's very first level.</summary>
    public static bool FreshProfile => StaticData.ExpCurrent == 0 && StaticData.PlayerLevel <= 1 && StaticData.HigestLevel <= 1;

    protected override void OnStart()
    {
        var t = OpeningTable.Table;
        bool lesson = StaticData.MissionLevel >= 1 && StaticData.MissionLevel <= t.LessonLevels;
        if (CalmSeconds < 0f) CalmSeconds = (FreshProfile && StaticData.MissionLevel <= 1) || lesson ? t.FreshProfileCalmSeconds : t.CalmSeconds;
        if (KeepAway < 0f) KeepAway = t.KeepAway;
        left = CalmSeconds;
        if (left <= 0f) return;
        Swap(Bot?.SL);
        Swap(Ants?.SL);
        var player = PlayerController.Instance;
        if (player == null) return;
        var start = player.position;
        foreach (var npc in Runtime.Current.ActiveScene.FindAll<NPCBehaviour>())
            if (npc.agressive && !npc.isDead && Vector3.DistanceSquared(npc.position, start) < KeepAway * KeepAway)
            {
                npc.agressive = false;
                calmed.Add(npc);
            }
        Log.Info($"opening calm: no hunters near the start for {CalmSeconds:F0} s{(calmed.Count > 0 ? $" ({calmed.Count} calmed)" : "")}");
    }

    // Each ground's kinds without the hostile ones (a ground with no peaceful kind keeps its own).
    void Swap(SpawnLocations? sl)
    {
        if (sl == null) return;
        var table = sl.DictKeys;
        foreach (var (layer, kinds) in table.ToList())
        {
            var peaceful = kinds.Where(k => AnimalTable.Find(k)?.Npc is not { Agressive: true }).ToList();
            if (peaceful.Count == 0 || peaceful.Count == kinds.Count) continue;
            swapped.Add((table, layer, kinds));
            table[layer] = peaceful;
        }
    }

    protected override void OnUpdate()
    {
        if (!Calm) return;
        left -= Time.DeltaTime;
        if (left <= 0f) End();
    }

    /// <summary>Gives every spawn table and calmed animal its own values back.</summary>
    public void End() => End(say: true);

    void End(bool say)
    {
        foreach (var (table, layer, kinds) in swapped) table[layer] = kinds;
        swapped.Clear();
        foreach (var npc in calmed)
            if (npc.IsAlive) npc.agressive = true;
        calmed.Clear();
        if (say) Log.Info("opening calm over: hunters may come");
    }

    protected override void OnDestroy()
    {
        if (Calm) End(say: false);
    }
}
