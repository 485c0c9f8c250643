using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// The quest givers of the level: starts an offered quest with its zone object and its row, counts kills and
/// meals against every running quest, turns the quest arrow towards the selected one (free roaming only), and
/// raises <see cref="OnCompleteQuest"/> when a side quest is done.
/// </summary>
public class TaskGiverController : Component
{
    public const int FreeRoamLevel = 0;
    /// <summary>The arrow's model lies along its forward axis; tipped forward it reads from the camera above.</summary>
    public const float ArrowTilt = 60f;

    public event Action<QuestControll>? OnCompleteQuest;

    public List<Quest> QuestsList = new();
    /// <summary>
    /// Finished quests stay in here until DeleteCompletedQuest runs, so code that wants running
    /// ones has to test isComleted.
    /// </summary>
    [NotCopied] public List<QuestControll> ActiveQuestsList = new();
    /// <summary>
    /// Made from the selected quest's record at the moment of selection. Counting works on the
    /// record held by the QuestControll, not on this one.
    /// </summary>
    [NotCopied] public Quest CurrentQuest = new();
    public SceneObject? QuestsGui;
    /// <summary>The list's panel, shown while a quest runs.</summary>
    public SceneObject? QuestsPanel;
    public Transform? arrow;
    public SceneObject? PrfQuest;
    public SceneObject? PrfQuestGui;
    /// <summary>The givers of the level (hidden while a quest is being done).</summary>
    public SceneObject? QuestGiver;
    public TaskGiverWindows? windows;
    Vector3 tmpVect3;
    [NotCopied] public BotController? botController;

    // For the run report.
    [NotCopied] public int offered, accepted, completed;
    [NotCopied] public int paid;

    public virtual void Init()
    {
        Listen(MainConroller.Instance?.spawn_controller ?? BotController.Instance);
        RunReport.Section("quests", Report);
    }

    /// <summary>Counts the kills and meals of this spawner (the scene's, from <see cref="Init"/>).</summary>
    public void Listen(BotController? spawner)
    {
        // A repeated call with the same spawner does nothing; a second subscription would count
        // each kill twice.
        if (spawner == null || spawner == botController) return;
        botController = spawner;
        spawner.OnDeath += KillCounter;
        spawner.OnEated += EatCounter;
    }

    protected override void OnDestroy()
    {
        if (botController == null) return;
        botController.OnDeath -= KillCounter;
        botController.OnEated -= EatCounter;
    }

    protected void RaiseCompleteQuest(QuestControll quest) => OnCompleteQuest?.Invoke(quest);

    /// <summary>
    /// Gives -1 for an empty list, an ID that SetQuest ignores.
    /// </summary>
    public int RandomQuest() => QuestsList.Count == 0 ? -1 : Rand.Range(0, QuestsList.Count);

    public void SetQuest(int ID)
    {
        if (ID < 0 || ID >= QuestsList.Count || PrfQuest == null || PrfQuestGui == null) return;
        var zoneObj = Instantiate(PrfQuest, Transform);
        zoneObj.SetActive(true);
        var qc = zoneObj.GetComponent<QuestControll>()!;
        qc.CurrentQuest = new Quest(QuestsList[ID]);

        var rowObj = Instantiate(PrfQuestGui, QuestsGui?.Transform);
        rowObj.Transform.LocalScale = Vector3.One;
        rowObj.Transform.LocalPosition = Vector3.Zero;
        rowObj.SetActive(true);
        var row = rowObj.GetComponent<QuestGiverUi>()!;
        row.OnActivate += ActivateQuest;
        // The row and the quest need each other: the row is set up with the quest first, then
        // handed to it. The quest must already hold its record by now.
        row.Init(qc);
        qc.Init(row);

        // Listed before ActivateQuest is called, because Selected finds the current quest only
        // through this list.
        ActiveQuestsList.Add(qc);
        qc.OnComplete += QuestCompleted;
        accepted++;

        CurrentQuest = new Quest(QuestsList[ID]);
        ActivateQuest(qc);
        MainConroller.Instance?.popup?.Show(qc.CurrentQuest.description);
        QuestGiver?.SetActive(false);
    }

    public void ActivateQuest(QuestControll obj)
    {
        // Clearing the whole list before setting one flag keeps two quests from being current at
        // once.
        foreach (var q in ActiveQuestsList) q.isCurrentQuest = false;
        obj.isCurrentQuest = true;
        CurrentQuest = new Quest(obj.CurrentQuest);
        MainConroller.Instance?.popup?.Show(obj.CurrentQuest.description);
    }

    /// <summary>The selected running quest (the arrow's), or none.</summary>
    public QuestControll? Selected
    {
        get
        {
            foreach (var q in ActiveQuestsList) if (q.isCurrentQuest && !q.isComleted && q.IsAlive) return q;
            return null;
        }
    }

    /// <summary>The quest key: the arrow guides to the next running quest.</summary>
    public void SelectNext()
    {
        var running = ActiveQuestsList.FindAll(q => !q.isComleted && q.IsAlive);
        if (running.Count == 0) return;
        int at = running.FindIndex(q => q.isCurrentQuest);
        // With no current quest FindIndex gives -1, and (-1 + 1) picks the first. With 3 running
        // and the last one current, (2 + 1) % 3 wraps round to 0.
        ActivateQuest(running[(at + 1) % running.Count]);
    }

    #region Counting
    void KillCounter(NPCBehaviour npc)
    {
        if (npc == null) return;
        for (int i = 0; i < ActiveQuestsList.Count; i++)
        {
            var qc = ActiveQuestsList[i];
            var q = qc.CurrentQuest;
            var pair = q.quest_key_value;
            // KillThemAll is handled here like Kill and Save: the animal must carry the quest's
            // key and a required zone must be occupied. TaskController instead takes any death for
            // it, and its AnyKey has no special meaning here.
            if (pair == null || q.action_req is not (TaskAction.Kill or TaskAction.Save or TaskAction.KillThemAll)) continue;
            // One animal is one kill, however many of its keys name the kind (a wolf is "Wolf" twice).
            if (Array.IndexOf(npc.task_key, pair.quest_key) < 0 || pair.value <= 0 || (q.ZoneReq && !qc.Correct_zone)) continue;
            pair.value--;
            npc.dontDestroy = false;
            qc.Progress();
        }
        CleanUp();
    }

    void EatCounter(NPCBehaviour npc)
    {
        if (npc == null) return;
        for (int i = 0; i < ActiveQuestsList.Count; i++)
        {
            var qc = ActiveQuestsList[i];
            var q = qc.CurrentQuest;
            var pair = q.quest_key_value;
            if (q.action_req != TaskAction.Eat || pair == null || pair.value <= 0) continue;
            // Outside a required zone a meal still counts if the animal carries the quest's key.
            // With no zone required the kind is not tested.
            if (q.ZoneReq && !qc.Correct_zone && Array.IndexOf(npc.task_key, pair.quest_key) < 0) continue;
            pair.value--;
            // While meals remain, the quest's point moves on to the next animal of the wanted
            // kind.
            if (pair.value > 0 && botController != null && CanFind(pair.quest_key)) q.point = botController.FindWithKey(pair.quest_key).Transform;
            qc.Progress();
        }
        CleanUp();
    }

    // The spawner can only bring out kinds its pool knows.
    bool CanFind(string key)
    {
        var pool = botController?.pull ?? MonoPull.Instance;
        // An empty key is refused here, whereas TaskController.CanSpawn lets it through.
        return key.Length > 0 && botController?.SL != null && pool?.hash != null && pool.hash.ContainsKey(key);
    }

    void CleanUp()
    {
        // The offer window refuses to open while isAccept is set, so clearing it lets a giver
        // offer again.
        if (windows != null) windows.isAccept = false;
        DeleteCompletedQuest();
    }

    public void DeleteCompletedQuest()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = ActiveQuestsList.Count - 1; i >= 0; i--)
        {
            var qc = ActiveQuestsList[i];
            if (!qc.isComleted) continue;
            if (qc.CurrentQuest.QuestGiverUi is { } row) SceneObject.Destroy(row.Object);
            SceneObject.Destroy(qc.Object);
            ActiveQuestsList.RemoveAt(i);
        }
    }

    void QuestCompleted(QuestControll quest)
    {
        QuestGiver?.SetActive(true);
        completed++;
        if (OnCompleteQuest == null) return;
        paid += quest.CurrentQuest.reward;
        OnCompleteQuest.Invoke(quest);
        CurrentQuest = new Quest();
        Log.Info($"quest done: {(quest.CurrentQuest.logText.Length > 0 ? quest.CurrentQuest.logText : quest.CurrentQuest.description)} ({quest.CurrentQuest.action_req} {quest.CurrentQuest.quest_key_value?.quest_key} x{quest.total_req}, {quest.CurrentQuest.reward} gold)");
        if (windows != null) windows.isAccept = false;
        DeleteCompletedQuest();
        // The next quest in the list takes the arrow.
        if (Selected == null)
            foreach (var q in ActiveQuestsList)
                if (q != quest && !q.isComleted) { ActivateQuest(q); break; }
    }
    #endregion

    #region Arrow
    float guideLeft;

    protected override void OnUpdate()
    {
        if (!Launch.Headless && (guideLeft -= Time.DeltaTime) <= 0f)
        {
            guideLeft = 0.5f;
            bool off = GameSettings.Current.Get(GameSettings.Guide) == Guidance.Off;
            var p = MainConroller.Instance?.player ?? PlayerController.Instance;
            foreach (var q in ActiveQuestsList)
                if (q.IsAlive) q.guide = off ? null : Guide.ForQuest(q, p);
        }
        if (QuestsPanel != null)
        {
            bool any = ActiveQuestsList.Exists(q => !q.isComleted);
            if (QuestsPanel.ActiveSelf != any) QuestsPanel.SetActive(any);
        }
        if (arrow == null || StaticData.MissionLevel != FreeRoamLevel) return;
        var sel = Selected;
        if (sel != null && sel.CurrentQuest.ZoneReq)
        {
            // The selected quest's point: after a meal it moves on to the nearest animal of the kind, the zone stays.
            var point = sel.CurrentQuest.point;
            tmpVect3 = point != null && !point.Object.IsDestroyed ? point.Position : sel.Transform.Position;
            arrow.LookAt(tmpVect3);
            var e = arrow.EulerAngles;
            arrow.EulerAngles = new Vector3(e.X + ArrowTilt, e.Y, e.Z);
            SetArrow(!sel.Correct_zone);
        }
        else SetArrow(false);
    }

    void SetArrow(bool show)
    {
        if (arrow != null && arrow.Object.ActiveSelf != show) arrow.Object.SetActive(show);
    }
    #endregion

    /// <summary>
    /// Each running quest is written with its part done: a total_req of 5 and a TotalReq now at 2
    /// end the line with 3/5.
    /// </summary>
    Dictionary<string, object>? Report()
    {
        if (!IsAlive) return null;
        var running = new List<object>();
        foreach (var q in ActiveQuestsList)
            if (!q.isComleted)
                running.Add($"{q.CurrentQuest.action_req} {q.CurrentQuest.quest_key_value?.quest_key} {q.total_req - q.CurrentQuest.TotalReq}/{q.total_req}");
        return new Dictionary<string, object>
        {
            ["listed"] = QuestsList.Count,
            ["offered"] = offered,
            ["accepted"] = accepted,
            ["completed"] = completed,
            ["paid"] = paid,
            ["running"] = running,
        };
    }
}
