using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// Where a mission or a quest wants the player now: its zone when it has one (for a carry, the body first and
/// then the zone), else the nearest animal that would count, among the level's own and the big game out.
/// The arrow, the edge markers and the radar all point there.
/// </summary>
public static class Guide
{
    /// <summary>The level's own animals (hand-placed: they are in the scene from the start), found once per scene.</summary>
    sealed class Placed
    {
        public readonly List<NPCBehaviour> List = new();
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, Placed> placed = new();

    static List<NPCBehaviour> PlacedIn(Scene scene) => placed.GetValue(scene, s =>
    {
        var p = new Placed();
        foreach (var n in s.FindAll<NPCBehaviour>(includeInactive: true))
            if (n.GetComponent<ConfineBot>() != null) p.List.Add(n);
        return p;
    }).List;

    public static Transform? ForMission(TaskController tc, PlayerController? player)
    {
        var t = tc.current_task;
        if (tc.missionId < 0 || player == null) return null;
        string key = t.task_key_value?.task_key ?? "";
        bool anyKind = key.Length == 0 || key == TaskController.AnyKey;
        bool carrying = player.grabing;
        switch (t.action_req)
        {
            case TaskAction.Grap or TaskAction.GrapEat:
                if (carrying) return t.ZoneReq ? tc.Transform : null;
                return Nearest(tc.Scene, player.position, static (n, _, _) => n.isWearable && (n.isDead || n.isMaterial || n.enable_to_eat), placedOnly: true);
            case TaskAction.TimeGrap:
                return carrying ? null : Nearest(tc.Scene, player.position, static (n, _, _) => n.isWearable && (n.isDead || n.enable_to_eat), placedOnly: true);
        }
        if (t.ZoneReq) return tc.Transform;
        return t.action_req switch
        {
            TaskAction.Kill or TaskAction.Save => Nearest(tc.Scene, player.position, static (n, k, any) => !n.isDead && (any || Has(n, k)), key, anyKind),
            TaskAction.KillThemAll => Nearest(tc.Scene, player.position, static (n, _, _) => !n.isDead),
            TaskAction.Eat => Nearest(tc.Scene, player.position, static (n, k, any) => (any || Has(n, k)) && (n.enable_to_eat || !n.isDead), key, anyKind),
            _ => null,
        };
    }

    public static Transform? ForQuest(QuestControll q, PlayerController? player)
    {
        var quest = q.CurrentQuest;
        if (player == null || q.isComleted) return null;
        if (quest.ZoneReq) return quest.point != null && !quest.point.Object.IsDestroyed ? quest.point : q.Transform;
        string key = quest.quest_key_value?.quest_key ?? "";
        if (key.Length == 0) return null;
        return Nearest(q.Scene, player.position, static (n, k, eat) => Has(n, k) && (eat ? n.enable_to_eat || !n.isDead : !n.isDead), key, quest.action_req == TaskAction.Eat);
    }

    static bool Has(NPCBehaviour n, string key) => Array.IndexOf(n.task_key, key) >= 0;

    /// <summary>The nearest live animal (or body) that passes, the level's own first: they are what the level is about.</summary>
    /// <remarks>The test takes its kind and flag as arguments, not captured: the guide asks twice a second, and a
    /// capture would be garbage each time.</remarks>
    static Transform? Nearest(Scene scene, Vector3 from, Func<NPCBehaviour, string, bool, bool> counts, string key = "", bool flag = false, bool placedOnly = false)
    {
        NPCBehaviour? best = null;
        float bestD = float.MaxValue;
        foreach (var n in PlacedIn(scene)) Consider(n);
        if (best == null && !placedOnly && BotController.Instance is { } bot)
            foreach (var node in bot.objects_spawned) Consider(node.npc);
        return best?.Transform;

        void Consider(NPCBehaviour? n)
        {
            if (n == null || !n.IsAlive || !n.Object.ActiveInHierarchy || !counts(n, key, flag)) return;
            float d = Vector3.DistanceSquared(n.Transform.Position, from);
            if (d < bestD) { bestD = d; best = n; }
        }
    }
}
