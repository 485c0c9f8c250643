/*
 * Takes a snapshot of the two spawners and the instance pool for the run report, and adds the
 * totals that KillTally gathers during play. The tally subscribes to the spawners' events when it
 * starts, so its bot and ants must be assigned before then. Of only reads the counters, and
 * reports zeros and an empty map when it gets no tally.
 */
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.World;

/// <summary>The run report's "world" section: animals out, and pooled instances per kind.</summary>
public static class WorldReport
{
    public static Dictionary<string, object> Of(MonoPull pool, BotController bot, AntController ants, KillTally? tally = null)
    {
        // Ordinal comparison keeps the keys in the same order under any culture. Without a
        // pool.hash the map stays empty.
        var pooled = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (pool.hash != null)
            foreach (var (key, nodes) in pool.hash)
                if (key != "Popup") pooled[key] = nodes.Count;
        // Dead animals still in the spawned lists count in animalsOut too: 5 big and 3 small with
        // 2 of them dead give animalsOut 8 and bodiesOut 2.
        int dead = 0;
        foreach (var n in bot.objects_spawned) if (n.npc.Dead) dead++;
        foreach (var n in ants.objects_spawned) if (n.npc.Dead) dead++;
        return new Dictionary<string, object>
        {
            ["animalsOut"] = bot.objects_spawned.Count + ants.objects_spawned.Count,
            ["bigGameOut"] = bot.objects_spawned.Count,
            ["smallGameOut"] = ants.objects_spawned.Count,
            ["bodiesOut"] = dead,
            ["everSetUp"] = bot.all_inited_npc.Count + ants.all_inited_npc.Count,
            ["pooled"] = pooled,
            ["kills"] = tally?.kills ?? 0,
            ["killRewards"] = tally?.rewards ?? 0,
            ["bodiesEaten"] = tally?.eaten ?? 0,
            ["killsByKind"] = tally?.byKind ?? new SortedDictionary<string, int>(StringComparer.Ordinal),
        };
    }
}

/// <summary>Counts what the spawners report, for the run report. Listens from its first frame, after the controller.</summary>
public sealed class KillTally : Component
{
    public BotController? bot;
    public AntController? ants;
    [NotCopied] public int kills, rewards, eaten;
    [NotCopied] public SortedDictionary<string, int> byKind = new(StringComparer.Ordinal);

    protected override void OnStart()
    {
        if (bot != null) { bot.OnDeath += Died; bot.OnEated += Eaten; }
        if (ants != null) { ants.OnDeath += Died; ants.OnEated += Eaten; }
    }

    void Died(NPCBehaviour npc)
    {
        kills++;
        rewards += npc.reward;
        // Only the first task key names the kind, so an animal with several keys is counted once.
        string kind = npc.task_key.Length > 0 ? npc.task_key[0] : npc.Name;
        byKind[kind] = byKind.TryGetValue(kind, out int n) ? n + 1 : 1;
    }

    void Eaten(NPCBehaviour npc) => eaten++;
}
