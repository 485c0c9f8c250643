/*
 * Feeds the run report in two ways, both set up once in OnCreate. Event handlers add to the shared
 * GameEvents counters as things happen, while the section delegates read the controller,
 * StaticData and those counters only when they are invoked. The static World overload builds its
 * section from the pool and spawners passed in, so it needs no component, but its kill figures
 * still come from GameEvents.
 */
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// Fills the run report from what the scene announces: the player's deeds, grabs and drops, the spawners'
/// kills and eaten bodies, the controller's deliveries and level-ups, won missions and quests. Sits beside
/// the controller and listens from the controller's start-up on, so it counts from the first frame.
/// </summary>
public sealed class RunReporter : Component
{
    /// <summary>
    /// Must be set before OnCreate runs: with null there, no section is registered and nothing is
    /// counted.
    /// </summary>
    public MainConroller? controller;

    protected override void OnCreate()
    {
        var mc = controller;
        if (mc == null) return;
        // One spawner is enough for a world section; the pool is not checked until the section is
        // built.
        if (mc.spawn_controller != null || mc.spawnAnt != null) RunReport.Section("world", World);
        RunReport.Section("player", Player);
        RunReport.Section("progress", Progress);
        RunReport.Section("events", () => GameEvents.Snapshot());
        RunReport.Section("assists", () => GameSettings.AssistsOn());

        // Each source is optional and looked up only here, so one assigned to the controller later
        // is not listened to.
        if (mc.player != null)
        {
            mc.player.OnDeed += Deed;
            mc.player.OnTimeGrap += _ => GameEvents.grabs++;
            mc.player.OnDrop += _ => GameEvents.drops++;
        }
        if (mc.spawn_controller != null) { mc.spawn_controller.OnDeath += Killed; mc.spawn_controller.OnEated += BodyEaten; }
        if (mc.spawnAnt != null) { mc.spawnAnt.OnDeath += Killed; mc.spawnAnt.OnEated += BodyEaten; }
        mc.OnDelivered += _ => GameEvents.deliveries++;
        mc.OnLevelUp += () => GameEvents.levelUps++;
        if (mc.task_controller != null) mc.task_controller.OnComplete += () => GameEvents.missionsWon++;
        if (mc.quest_controller != null) mc.quest_controller.OnCompleteQuest += _ => GameEvents.questsWon++;
    }

    /// <summary>
    /// A deed without a case below changes no counter.
    /// </summary>
    static void Deed(PlayerDeed deed)
    {
        switch (deed)
        {
            case PlayerDeed.Attack: GameEvents.attacks++; break;
            case PlayerDeed.Hurt: GameEvents.hitsTaken++; break;
            case PlayerDeed.Death: GameEvents.deaths++; break;
            case PlayerDeed.Revival: GameEvents.revivals++; break;
            case PlayerDeed.Sleep: GameEvents.sleeps++; break;
            case PlayerDeed.Eat: GameEvents.eaten++; break;
            case PlayerDeed.Drink: GameEvents.drunk++; break;
        }
    }

    /// <summary>
    /// The total and the per-kind count rise together, so a change to one must keep the other in
    /// step.
    /// </summary>
    static void Killed(NPCBehaviour npc)
    {
        GameEvents.kills++;
        GameEvents.killRewards += npc.reward;
        Count(GameEvents.killsByKind, npc);
    }

    static void BodyEaten(NPCBehaviour npc)
    {
        GameEvents.bodiesEaten++;
        Count(GameEvents.eatenByKind, npc);
    }

    /// <summary>
    /// Groups by the first task key, or by the name when there are none. The first "fox" finds no
    /// entry and stores 1, the second reads 1 and stores 2.
    /// </summary>
    static void Count(SortedDictionary<string, int> byKind, NPCBehaviour npc)
    {
        string kind = npc.task_key.Length > 0 ? npc.task_key[0] : npc.Name;
        byKind[kind] = byKind.TryGetValue(kind, out int n) ? n + 1 : 1;
    }

    /// <summary>
    /// Gives null while there is no player or its stats are not set up.
    /// </summary>
    Dictionary<string, int>? Player()
    {
        var p = controller?.player;
        if (p == null || p.stats == null) return null;
        var s = p.stats;
        return new Dictionary<string, int>
        {
            ["health"] = s[StatType.health],
            ["hunger"] = s[StatType.hunger],
            ["energy"] = s[StatType.energy],
            ["maxHealth"] = s.GetMaxValue(StatType.health),
            ["maxHunger"] = s.GetMaxValue(StatType.hunger),
            ["maxEnergy"] = s.GetMaxValue(StatType.energy),
        };
    }

    /// <summary>
    /// Experience is what is left within the current level, since AddExp subtracts the threshold:
    /// 130 at level 1 becomes level 2 with 30.
    /// </summary>
    static Dictionary<string, int> Progress() => new()
    {
        ["gold"] = StaticData.GoldCurrent,
        ["exp"] = StaticData.ExpCurrent,
        ["playerLevel"] = StaticData.PlayerLevel,
        ["missionLevel"] = StaticData.MissionLevel,
        ["highestLevel"] = StaticData.HigestLevel,
    };

    /// <summary>
    /// Gives null when the controller or its pool is missing.
    /// </summary>
    object? World() => controller is { pull: { } pool } mc ? World(pool, mc.spawn_controller, mc.spawnAnt) : null;

    /// <summary>The "world" section: animals out, bodies lying, pooled instances per kind, and the kills.</summary>
    public static Dictionary<string, object> World(MonoPull pool, BotController? bot, AntController? ants)
    {
        var pooled = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (pool.hash != null)
            foreach (var (key, nodes) in pool.hash)
                if (key != "Popup") pooled[key] = nodes.Count;
        // Dead animals still in the spawned lists count in both figures: 3 big, one of them dead,
        // and 2 small give animalsOut 5 and bodiesOut 1.
        int dead = 0, big = bot?.objects_spawned.Count ?? 0, small = ants?.objects_spawned.Count ?? 0;
        if (bot != null) foreach (var n in bot.objects_spawned) if (n.npc.Dead) dead++;
        if (ants != null) foreach (var n in ants.objects_spawned) if (n.npc.Dead) dead++;
        // The per-kind tables are copied, so later kills do not alter a section already returned.
        return new Dictionary<string, object>
        {
            ["animalsOut"] = big + small,
            ["bigGameOut"] = big,
            ["smallGameOut"] = small,
            ["bodiesOut"] = dead,
            ["everSetUp"] = (bot?.all_inited_npc.Count ?? 0) + (ants?.all_inited_npc.Count ?? 0),
            ["pooled"] = pooled,
            ["kills"] = GameEvents.kills,
            ["killRewards"] = GameEvents.killRewards,
            ["bodiesEaten"] = GameEvents.bodiesEaten,
            ["killsByKind"] = new SortedDictionary<string, int>(GameEvents.killsByKind, StringComparer.Ordinal),
            ["eatenByKind"] = new SortedDictionary<string, int>(GameEvents.eatenByKind, StringComparer.Ordinal),
        };
    }
}
