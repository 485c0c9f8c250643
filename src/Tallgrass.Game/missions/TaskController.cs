using System.Collections;
using System.Globalization;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The level's mission: takes a copy of this level's record, shows it in the mission box, places its zone
/// (this object's own sphere trigger) with the arrow pointing at it, counts kills, meals, a held prey, zone
/// entries and sleep against it, and raises <see cref="OnComplete"/> when it is done. It has no finished
/// state: a zone mission completes again at every entry, <see cref="CompleteMission"/> at every call.
/// </summary>
public class TaskController : Component
{
    public const int CompleteExp = 70;
    public const string AnyKey = "all";

    public event Action? OnComplete;

    [NotCopied] public Task current_task = new();
    public List<Task> tasks = new();
    public MissionBox? task_box;
    public Transform? arrow;
    public UiText? timerText;
    [NotCopied] public bool isTimer;
    [NotCopied] public float timer;
    [NotCopied] public BotController? BC;
    Vector3 tmpVect3;
    [NotCopied] public int total_req;
    [NotCopied] public bool correct_zone;

    /// <summary>The level whose mission runs (-1 before <see cref="SetTask"/>).</summary>
    [NotCopied] public int missionId = -1;
    /// <summary>Game time of the first completion, or -1.</summary>
    [NotCopied] public float completedAt = -1f;
    [NotCopied] public int completions;
    /// <summary>How often the player died before the first completion.</summary>
    [NotCopied] public int deathsBeforeCompletion = -1;
    /// <summary>The clock's time left at the first completion of a timed level, or -1.</summary>
    [NotCopied] public float timeLeftAtCompletion = -1f;

    PlayerController? subscribedPlayer;
    AntController? smallGame;
    readonly HashSet<string> notesSaid = new(StringComparer.Ordinal);

    /// <summary>How a note names a kind ("boars"); the world gives the words of its content.</summary>
    public static Func<string, string> KindPlural = k => k.ToLowerInvariant() + "s";
    bool settingTask;
    SphereCollider? zoneCache;

    public Task Current_task => current_task;

    /// <summary>The running mission's reward, paid by the win screen.</summary>
    public virtual int CurrentReward => current_task?.reward ?? 0;

    /// <summary>
    /// Looks the collider up again once the cached one is no longer alive, and gives null when this
    /// object has none.
    /// </summary>
    SphereCollider? zone => zoneCache != null && zoneCache.IsAlive ? zoneCache : zoneCache = GetComponent<SphereCollider>();

    /// <summary>The zone's centre (this object) and radius (its trigger's).</summary>
    public Vector3 ZoneCenter => Transform.Position;
    public float ZoneRadius => zone?.Radius ?? 0f;

    /// <summary>
    /// A record without a key and value pair counts as 0, which Progress takes as done.
    /// </summary>
    static int Count(Task t) => t.task_key_value?.value ?? 0;
    static string Key(Task t) => t.task_key_value?.task_key ?? "";

    #region Start-up
    public virtual void Init()
    {
        BC = MainConroller.Instance?.spawn_controller ?? BotController.Instance;
        if (BC != null)
        {
            BC.OnDeath += KillCounter;
            BC.OnEated += EatCounter;
        }
        // The small game in the grass never counts; the box only says so.
        smallGame = MainConroller.Instance?.spawnAnt ?? AntController.Instance;
        if (smallGame != null)
        {
            smallGame.OnDeath += SmallGameKilled;
            smallGame.OnEated += SmallGameEaten;
        }
        var p = MainConroller.Instance?.player ?? PlayerController.Instance;
        if (p != null)
        {
            p.OnTimeGrap += GrabTimer;
            subscribedPlayer = p;
        }
        RunReport.Section("mission", Report);
    }

    protected override void OnDestroy()
    {
        if (BC != null)
        {
            BC.OnDeath -= KillCounter;
            BC.OnEated -= EatCounter;
        }
        if (smallGame != null)
        {
            smallGame.OnDeath -= SmallGameKilled;
            smallGame.OnEated -= SmallGameEaten;
        }
        if (subscribedPlayer != null) subscribedPlayer.OnTimeGrap -= GrabTimer;
    }

    public virtual void SetTask(int ID)
    {
        StopRoutine(nameof(cr_Follow));
        if (ID < 0 || ID >= tasks.Count)
        {
            Log.Error($"TaskController: no mission for level {ID} ({tasks.Count} listed)");
            return;
        }
        missionId = ID;
        notesSaid.Clear();
        current_task = new Task(tasks[ID]);
        total_req = current_task.TotalReq;
        task_box?.SetText(current_task.description);
        var action = current_task.action_req;
        settingTask = true;
        if (ID != 0 && action != TaskAction.Reach && action != TaskAction.Bring) Progress();
        else task_box?.HideProgress();
        settingTask = false;

        if (current_task.point == null) SpawnTarget(Key(current_task));

        if (current_task.ZoneReq)
        {
            if (zone != null) zone.Radius = current_task.radius;
            Transform.Position = current_task.point!.Position;
            StartRoutine(cr_Follow(), nameof(cr_Follow));
            arrow?.Object.SetActive(true);
        }
        else arrow?.Object.SetActive(false);
        MainConroller.Instance?.popup?.Show(current_task.description);
    }

    // A mission without a place gets its animal from the spawner, kept out of the distance culling.
    void SpawnTarget(string key)
    {
        if (BC == null || key == AnyKey) return;
        var pool = BC.pull ?? MonoPull.Instance;
        // An empty key passes this test and goes to Spawn as it is; a key the pool does not know
        // is logged and nothing is spawned.
        if (BC.SL == null || pool == null || pool.hash == null || (key.Length > 0 && !pool.hash.ContainsKey(key)))
        {
            if (key.Length > 0) Log.Warn($"TaskController: no animal of kind '{key}' to spawn for the mission");
            return;
        }
        var npc = BC.Spawn(key);
        npc.dontDestroy = true;
    }
    #endregion

    #region Counting
    /// <summary>
    /// The record counts down while the box shows the part done: with total_req 5 and 2 left it
    /// gets 3 of 5. Only a value of exactly 0 completes, which is why the kill and meal handlers
    /// test for a value above 0 before they lower it.
    /// </summary>
    public void Progress()
    {
        int value = Count(current_task);
        // The free-roaming level keeps its count to itself.
        if (missionId != 0) task_box?.SetProgress(total_req - value, total_req);
        if (value == 0) Complete();
    }

    void Complete()
    {
        // A count already at 0 completes while the mission is being set, before the win listens: not a win.
        if (!settingTask)
        {
            completions++;
            // Only the first completion fixes the time, the deaths and the clock; later ones add
            // to completions and raise OnComplete.
            if (completedAt < 0f)
            {
                completedAt = Time.GameTime;
                deathsBeforeCompletion = GameEvents.deaths;
                // The clock may sit on an inactive object, so those are searched too. A level
                // without a running clock records -1.
                var clock = Scene.FindFirst<Timer>(includeInactive: true);
                timeLeftAtCompletion = clock != null && clock.timerActive ? clock.residualTime : -1f;
            }
        }
        OnComplete?.Invoke();
    }

    /// <summary>
    /// C# lets only the declaring class raise an event, so derived classes complete through here
    /// and get the same bookkeeping.
    /// </summary>
    protected void RaiseComplete() => Complete();

    /// <summary>Ends the mission at once and grants 70 experience.</summary>
    public virtual void CompleteMission()
    {
        Complete();
        // Granted after Complete, so listeners of OnComplete run before the experience is added.
        StaticData.AddExp(CompleteExp);
    }

    void KillCounter(NPCBehaviour npc)
    {
        var t = current_task;
        var pair = t.task_key_value;
        if (pair == null) return;
        if (t.action_req is TaskAction.Kill or TaskAction.Save)
        {
            bool kind = false;
            foreach (var k in npc.task_key)
            {
                if (k != pair.task_key && pair.task_key != AnyKey) continue;
                kind = true;
                if (pair.value > 0 && (!t.ZoneReq || correct_zone))
                {
                    pair.value--;
                    npc.dontDestroy = false;
                    Progress();
                }
            }
            if (pair.value > 0 && !kind) NoteOnce(Texts.F("note.onlyKind", Many(pair.task_key)));
            else if (pair.value > 0 && t.ZoneReq && !correct_zone) NoteOnce(Texts.F("note.onlyInZone", Many(pair.task_key)));
        }
        if (t.action_req == TaskAction.KillThemAll && pair.value > 0)
        {
            pair.value--;
            Progress();
        }
    }

    void EatCounter(NPCBehaviour npc)
    {
        var t = current_task;
        var pair = t.task_key_value;
        if (t.action_req != TaskAction.Eat || pair == null || pair.value <= 0) return;
        if (t.ZoneReq && !correct_zone && Array.IndexOf(npc.task_key, pair.task_key) < 0)
        {
            NoteOnce(Texts.F("note.onlyKindOrZone", Many(pair.task_key)));
            return;
        }
        pair.value--;
        if (pair.value > 0 && BC != null && CanSpawn(pair.task_key)) t.point = BC.FindWithKey(pair.task_key).Transform;
        Progress();
    }

    void SmallGameKilled(NPCBehaviour npc)
    {
        var t = current_task;
        if (missionId <= 0 || t.task_key_value is not { value: > 0 } pair) return;
        if (t.action_req is TaskAction.Kill or TaskAction.Save && pair.task_key != AnyKey)
            NoteOnce(Array.IndexOf(npc.task_key, pair.task_key) >= 0
                ? Texts.F("note.grassNotLevel", Many(pair.task_key))
                : Texts.F("note.onlyKind", Many(pair.task_key)));
        else if (t.action_req is TaskAction.Kill or TaskAction.Save or TaskAction.KillThemAll)
            NoteOnce(Texts.T("note.grass"));
    }

    void SmallGameEaten(NPCBehaviour npc)
    {
        var t = current_task;
        if (missionId <= 0 || t.action_req != TaskAction.Eat || t.task_key_value is not { value: > 0 }) return;
        NoteOnce(Texts.T("note.snack"));
    }

    /// <summary>A kind's plural as the notes name it, in the run's language ("zebras", "зебры").</summary>
    static string Many(string key) => Texts.Or("animals." + key.ToLowerInvariant(), KindPlural(key));

    /// <summary>Tells the player once per mission why a deed did not count.</summary>
    void NoteOnce(string text)
    {
        if (!notesSaid.Add(text)) return;
        task_box?.Note(text);
    }

    // The next target is spawned when none is out; only kinds the pool knows can be.
    bool CanSpawn(string key)
    {
        var pool = BC?.pull ?? MonoPull.Instance;
        return BC?.SL != null && pool?.hash != null && (key.Length == 0 || pool.hash.ContainsKey(key));
    }

    /// <summary>A scene-placed animal or item was eaten.</summary>
    public void ItemEated(Food food)
    {
        var t = current_task;
        if (t.action_req != TaskAction.Eat || t.task_key_value == null || t.task_key_value.value <= 0) return;
        // The kind of food is not checked, so being outside a required zone is the only thing
        // about the place or the food that refuses it.
        if (t.ZoneReq && !correct_zone) return;
        t.task_key_value.value--;
        Progress();
    }

    /// <summary>
    /// Starts from the minutes still to go, so a new hold resumes at the last full minute: of 3
    /// minutes with one already counted, the clock starts again at 2 * 60 = 120 seconds. The timer
    /// field only feeds the display; cr_Minutes does the counting.
    /// </summary>
    void GrabTimer(NPCBehaviour npc)
    {
        if (npc == null || current_task.action_req != TaskAction.TimeGrap) return;
        int minutes = Count(current_task);
        isTimer = true;
        timerText?.Object.SetActive(true);
        timer = minutes * 60f;
        StopRoutine(nameof(cr_Minutes));
        StartRoutine(cr_Minutes(minutes), nameof(cr_Minutes));
    }

    IEnumerator cr_Minutes(int minutes)
    {
        while (minutes != 0)
        {
            // The count drops only after a full minute, so a minute broken off by StopCr is not
            // credited. The pass that brings the count to 0 completes the mission through
            // Progress.
            yield return Wait.Seconds(60f);
            if (current_task.task_key_value != null) current_task.task_key_value.value--;
            Progress();
            minutes--;
        }
    }

    /// <summary>The player let go of what it held: the minutes already counted stay.</summary>
    public virtual void StopCr()
    {
        isTimer = false;
        timerText?.Object.SetActive(false);
        StopRoutine(nameof(cr_Minutes));
        Log.Info("mission: hold clock stopped, the prey was let go: Stooop");
    }

    /// <summary>The player's sleep ended.</summary>
    public virtual void Sleep()
    {
        if (current_task.action_req == TaskAction.Sleep) CompleteMission();
    }
    #endregion

    #region Zone and arrow
    /// <summary>Where the mission wants the player now (<see cref="Guide.ForMission"/>), refreshed twice a second; null: nowhere to show.</summary>
    [NotCopied] public Transform? GuideTarget;
    float guideLeft;

    /// <summary>The way is shown: guidance is not off and the player is not already where it counts.</summary>
    public bool GuideShown => GuideTarget != null && !(current_task.ZoneReq && correct_zone && GuideTarget == Transform);

    protected override void OnUpdate()
    {
        if (isTimer && timer >= 0f)
        {
            timer -= Time.DeltaTime;
            if (timerText != null) timerText.Text = FormatTime(timer);
        }
        // Nobody sees the way in a headless run: it is not worked out there.
        if (!Launch.Headless && (guideLeft -= Time.DeltaTime) <= 0f)
        {
            guideLeft = 0.5f;
            GuideTarget = GameSettings.Current.Get(GameSettings.Guide) == Guidance.Off ? null
                : Guide.ForMission(this, MainConroller.Instance?.player ?? PlayerController.Instance);
        }
        if (arrow == null) return;
        if (current_task.ZoneReq && (GuideTarget == null || GuideTarget == Transform))
        {
            tmpVect3 = Transform.Position;
            arrow.LookAt(tmpVect3);
            arrow.Rotate(Vector3.UnitX, 90f);
            SetArrow(!correct_zone && GameSettings.Current.Get(GameSettings.Guide) == Guidance.Full);
        }
        else if (GuideTarget != null && GameSettings.Current.Get(GameSettings.Guide) == Guidance.Full)
        {
            // No zone (or a body to pick up first): the arrow shows the nearest that counts.
            arrow.LookAt(GuideTarget.Position);
            arrow.Rotate(Vector3.UnitX, 90f);
            SetArrow(true);
        }
        else SetArrow(false);
    }

    void SetArrow(bool show)
    {
        if (arrow != null && arrow.Object.ActiveSelf != show) arrow.Object.SetActive(show);
    }

    IEnumerator cr_Follow()
    {
        yield return null;
        while (true)
        {
            var t = current_task;
            if (Count(t) != 0 && t.point != null && !t.point.Object.IsDestroyed) Transform.Position = t.point.Position;
            if (GuideTarget == null || GuideTarget == Transform) SetArrow(t.ZoneReq && !correct_zone && GameSettings.Current.Get(GameSettings.Guide) == Guidance.Full);
            yield return Wait.Seconds(1f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive || !other.Object.CompareTag("Player")) return;
        Log.Info($"mission zone: the player came in ({current_task.action_req}): ENTER PLAYER");
        correct_zone = true;
        var t = current_task;
        if (t.action_req is TaskAction.Reach or TaskAction.Bring) Complete();
        else if (t.action_req == TaskAction.Take && t.takePoint != null && SamePlace(Transform.Position, t.takePoint.Position)) Complete();

        var grab = (MainConroller.Instance?.player ?? PlayerController.Instance)?.Grab;
        if (grab != null && grab.isGrap)
        {
            Log.Info("mission zone: the player came in holding prey: Ваууууу");
            correct_zone = true;
            // A body to eat is one the level left or one the player brought down; a carry alive is neither.
            bool body = grab.isEat || grab.isDead;
            if (t.action_req == TaskAction.Grap && !body) Complete();
            if (t.action_req == TaskAction.GrapEat && body) Complete();
            if (t.action_req == TaskAction.GrapEat && !body) NoteOnce(Texts.T("note.onlyBody"));
            if (t.action_req == TaskAction.Grap && body) NoteOnce(Texts.T("note.onlyAlive"));
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsAlive || !other.Object.CompareTag("Player")) return;
        correct_zone = false;
        Log.Info($"mission zone: the player left ({current_task.action_req})");
    }

    static bool SamePlace(Vector3 a, Vector3 b) => Approximately(a.X, b.X) && Approximately(a.Y, b.Y) && Approximately(a.Z, b.Z);

    /// <summary>
    /// The tolerance grows with the values: around 100 it is 1e-6 * 100 = 0.0001. The tiny floor is
    /// needed because the comparison is strict; without it 0 and 0 would not match.
    /// </summary>
    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Puts the player next to the mission's target, facing it.</summary>
    public void TelepotFromMissionTarget()
    {
        var t = current_task;
        var p = MainConroller.Instance?.player ?? PlayerController.Instance;
        if (t.point == null || p == null) return;
        var capsule = p.GetComponent<CapsuleCollider>();
        float h = capsule?.Height ?? 0f;
        // Stands the player off along Z by twice the radius plus the capsule's height: radius 3
        // and height 2 give 8 units.
        var to = t.point.Position + new Vector3(0f, 0f, 2f * t.radius + h);
        if (p.rb != null) p.rb.Teleport(to);
        p.Transform.Position = to;
        p.Transform.LookAt(t.point.Position);
    }
    #endregion

    /// <summary>"mm:ss" of a span of seconds (minutes within the hour).</summary>
    public static string FormatTime(float seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        // Kept once made: the clock shows it every frame.
        return NumberTexts.Format("{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    #region Report
    /// <summary>
    /// Gives null until a mission has been set, and again once this object is gone. Up to the first
    /// completion deathsBefore is the running death count, afterwards the figure that Complete
    /// stored.
    /// </summary>
    Dictionary<string, object>? Report()
    {
        if (!IsAlive || missionId < 0) return null;
        var t = current_task;
        var clock = Scene.FindFirst<Timer>(includeInactive: true);
        bool timed = clock != null && clock.timerActive;
        return new Dictionary<string, object>
        {
            ["level"] = missionId,
            ["action"] = t.action_req.ToString(),
            ["key"] = Key(t),
            ["required"] = total_req,
            ["remaining"] = Count(t),
            ["completed"] = completedAt >= 0f,
            ["completedAt"] = completedAt >= 0f ? MathF.Round(completedAt, 1) : -1f,
            ["completions"] = completions,
            ["deathsBefore"] = completedAt >= 0f ? deathsBeforeCompletion : GameEvents.deaths,
            ["timed"] = timed,
            ["timeLeft"] = timed ? clock!.residualTime : -1f,
            ["timeLeftAtWin"] = timeLeftAtCompletion,
            ["inZone"] = correct_zone,
        };
    }
    #endregion
}
