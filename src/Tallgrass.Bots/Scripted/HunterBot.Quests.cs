namespace Tallgrass.Bots;

/// <summary>The bot and the side quests: it visits a giver when it has no quest, takes the quests it can do, and works on the selected one.</summary>
public partial class HunterBot
{
    /// <summary>Take side quests (off: the bot walks past givers).</summary>
    public bool play_quests = true;
    [NotCopied] public int quests_declined;
    bool leavingGiver;
    float resultSeenAt = -1f, giverSince = -1f, giverPauseUntil;
    const float GiverPatience = 60f, FarHunt = 150f;

    TaskGiverController? Quests => MainConroller.Instance?.quest_controller;

    /// <summary>
    /// A result screen is settled and put away so the bot plays on in the same level (a player would pick the
    /// next level; a soak run wants the long stay); an open offer is answered: taken when the bot can do it.
    /// </summary>
    bool AnswerQuestWindow()
    {
        var mc = MainConroller.Instance;
        if (AnswerResult(mc, mc?.win_screen) || AnswerResult(mc, mc?.win_screen_quest)) return true;
        var w = mc?.task_giver_windows;
        if (w == null || !w.Object.ActiveSelf) return false;
        var c = Quests;
        doing = "quest offer";
        Stick(0f, 0f);
        if (c != null && w._idQuest >= 0 && w._idQuest < c.QuestsList.Count && CanDo(c.QuestsList[w._idQuest])) w.Accept();
        else
        {
            quests_declined++;
            leavingGiver = true;
            w.Close();
        }
        return true;
    }

    bool AnswerResult(MainConroller? mc, WinScreen? win)
    {
        if (win == null || !win.Object.ActiveSelf) return false;
        doing = "result screen";
        Stick(0f, 0f);
        // Looked at for a moment, as a player would, while the count-up runs.
        if (resultSeenAt < 0f) resultSeenAt = Time.RealTime;
        if (Time.RealTime < resultSeenAt + 2f) return true;
        resultSeenAt = -1f;
        win.Settle();
        win.Object.SetActive(false);
        mc!.Play(true);
        return true;
    }

    /// <summary>Reach and bring quests always; meals always; hunts when an animal of that kind it can beat is about.</summary>
    bool CanDo(Quest q)
    {
        if (q.action_req is TaskAction.Reach or TaskAction.Bring or TaskAction.Eat) return true;
        // A hunting ground across the map is left to players: the walk there is where the bot gets eaten.
        if (q.ZoneReq && Vector3.Distance(Flat(q.point!.Position), Flat(player!.position)) > FarHunt) return false;
        string key = q.quest_key_value?.quest_key ?? "";
        foreach (var n in Candidates())
            if (!n.Dead && Array.IndexOf(n.task_key, key) >= 0 && Beatable(n)) return true;
        return false;
    }

    /// <summary>The mission comes first, unless it counts every kill: then the quests' hunts serve it too.</summary>
    bool QuestFirst()
    {
        if (!play_quests || Quests == null || player == null) return false;
        return MissionOpen(out _, out var m) && m.action_req == TaskAction.KillThemAll;
    }

    readonly List<TaskGiver> giverList = new();

    TaskGiver? NearestGiver(TaskGiverController c, out float distance)
    {
        distance = float.MaxValue;
        var givers = c.QuestGiver;
        if (givers == null || !givers.ActiveInHierarchy) return null;
        TaskGiver? nearest = null;
        giverList.Clear();
        givers.GetComponentsInChildren(giverList);
        foreach (var g in giverList)
        {
            float d = Vector3.Distance(Flat(g.Transform.Position), Flat(player!.position));
            if (d < distance) { distance = d; nearest = g; }
        }
        return nearest;
    }

    bool PlayQuest(float t)
    {
        var c = Quests;
        if (!play_quests || c == null || player == null) return false;
        var sel = c.Selected;
        if (sel == null) return ToGiver(c);
        giverSince = -1f;
        var q = sel.CurrentQuest;
        string key = questKey = q.quest_key_value?.quest_key ?? "";
        switch (q.action_req)
        {
            case TaskAction.Reach:
            case TaskAction.Bring:
                if (!q.ZoneReq) return false;
                doing = "to quest zone";
                SteerTo(sel.Transform.Position, 0f);
                return true;
            case TaskAction.Kill:
            case TaskAction.Save:
            case TaskAction.KillThemAll:
                if (q.ZoneReq && !sel.Correct_zone)
                {
                    doing = "to quest hunting ground";
                    SteerTo(sel.Transform.Position, 0f);
                    return true;
                }
                return HuntFor(t, questKind ??= QuestKind, Label("quest hunt ", key), ignoreStrength: false);
            default:
                return false;
        }
    }

    string questKey = "";
    Func<NPCBehaviour, bool>? questKind;
    bool QuestKind(NPCBehaviour n) => Array.IndexOf(n.task_key, questKey) >= 0;

    // No quest running: walk over to a giver, stepping out of its reach first after turning an offer down.
    bool ToGiver(TaskGiverController c)
    {
        if (c.windows?.isAccept ?? false) return false;
        var nearest = NearestGiver(c, out float dist);
        if (nearest == null) return false;
        var at = nearest.Transform.Position;
        if (leavingGiver)
        {
            if (dist > 12f) leavingGiver = false;
            doing = "away from giver";
            SteerTo(player!.position + MathX.NormalizeOrZero(Flat(player.position - at)) * 10f, 0f);
            return true;
        }
        // A giver it cannot get to is left for a while: the hunt goes on.
        float now = Time.GameTime;
        if (now < giverPauseUntil) return false;
        if (giverSince < 0f) giverSince = now;
        if (now - giverSince > GiverPatience)
        {
            giverSince = -1f;
            giverPauseUntil = now + GiverPatience * 2f;
            return false;
        }
        doing = "to quest giver";
        SteerTo(at, 0f);
        return true;
    }
}
