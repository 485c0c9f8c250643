/*
 * Keeps a list of goals in step with the preference store and the game's events. Init loads each
 * goal once, through Seed when nothing is stored and Restore otherwise, then subscribes to the
 * spawner, player and mission. Their events reach Advance, which counts a goal down by one, or
 * Complete, which finishes it at once. Each goal owns four stored keys: what is left, the full
 * goal, the claim mark and the completion mark. A list entry's button calls back into Claim, which
 * pays the gold.
 */
using System.Collections;
using System.Globalization;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// Long-term goals across every run: restores or seeds each achievement's stored state, fills its list entry,
/// and advances the matching achievements from the game's events (kills, meals, grabs, held prey, missions,
/// level-ups, hidden spots found, the player's deaths). Rewards are claimed from the entries.
/// </summary>
public class AchievementController : Component
{
    public const string SeededKey = "Achivka";
    public const string AnyKey = "all";

    /// <summary>
    /// What a goal asks for: the animal key to match and a number whose meaning depends on the
    /// achievement's type, such as a count, a mission level or minutes.
    /// </summary>
    [Configured]
    public sealed class TaskKeyValuePair
    {
        public string task_key = "";
        public int value;

        public TaskKeyValuePair() { }
        public TaskKeyValuePair(string task_key, int value)
        {
            this.task_key = task_key ?? "";
            this.value = value;
        }
    }

    [Configured]
    public sealed class AchievementTask
    {
        /// <summary>
        /// Prefix of the stored keys: changing it orphans the saved progress, and two goals with
        /// one name would share their state.
        /// </summary>
        public string name = "";
        // What the page shows as the name, in the run's language; the name stays the save's key.
        public string title = "";
        public string Title => title.Length > 0 ? title : name;
        public string AchievementText = "";
        public AchievementType achievementType;
        /// <summary>
        /// The configured value is the full goal; once loaded, counting and level goals hold what
        /// is still left here, and the full goal is read from the store.
        /// </summary>
        public TaskKeyValuePair task_keys_values = new();
        public AchievementAttribute? achievementAttribute;
        public SceneObject? point;
        public int reward;
        /// <summary>
        /// Completed, whether or not the reward has been taken; the event checks skip a goal once
        /// this is set.
        /// </summary>
        public bool isActive;
        /// <summary>
        /// The claim state as loaded; Claim writes only the store, so ask IsClaimed for the present
        /// state.
        /// </summary>
        public bool isGetReward;
    }

    public AchievementTask[] achievement = [];
    public SceneObject? achievementsPanel;
    public PopupInfo? newAchievementsPanel;

    /// <summary>Starts itself (the menu's list, where no game controller starts it).</summary>
    public bool initOnStart;

    PlayerController? player;
    BotController? bots;
    TaskController? tasks;
    bool initialised;

    // Kept once made: every kill, meal and mission checks a dozen of them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), string> keys = new();

    static string Key(AchievementTask a, string suffix)
    {
        if (!keys.TryGetValue((a.name, suffix), out var k)) keys[(a.name, suffix)] = k = a.name + suffix;
        return k;
    }

    #region Start-up
    protected override void OnStart()
    {
        if (initOnStart) Init();
    }

    public virtual void Init()
    {
        // A second call must not reload the goals, as that would reset values already counted down
        // in memory.
        if (initialised) return;
        initialised = true;
        // The mark covers the whole list. Without it every goal is seeded, even one whose own keys
        // still exist; with it, only goals that have no key at all are.
        bool firstRun = !Prefs.HasKey(SeededKey);
        foreach (var a in achievement)
        {
            if (firstRun || !HasAnyKey(a)) Seed(a, logFresh: !firstRun);
            else Restore(a);
        }
        if (firstRun)
        {
            Prefs.SetInt(SeededKey, 1);
            Prefs.Save();
        }
        // An achievement reached before it was listed (a level already past its target) is due now.
        CheckUpLevel();

        var mc = MainConroller.Instance;
        // Prefers the main controller's own parts and falls back to the single instances in a
        // scene that has none; Listen skips whatever is still null.
        Listen(mc?.spawn_controller ?? BotController.Instance, mc?.player ?? (Runtime.HasCurrent ? PlayerController.Instance : null), mc?.task_controller);
        RunReport.Section("achievements", Report);
    }

    /// <summary>Advances from this spawner's, player's and mission's events (the scene's, from <see cref="Init"/>).</summary>
    public void Listen(BotController? spawner, PlayerController? pc, TaskController? mission)
    {
        // Comparing with the kept source makes a repeated call harmless; subscribing twice would
        // count each kill twice.
        if (spawner != null && spawner != bots)
        {
            bots = spawner;
            spawner.OnDeath += CheckKill;
            spawner.OnEated += CheckEat;
        }
        if (pc != null && pc != player)
        {
            player = pc;
            pc.OnGrap += CheckGrap;
            pc.OnTimeGrap += CheckTimeGrap;
            pc.OnDeed += Deed;
        }
        if (mission != null && mission != tasks)
        {
            tasks = mission;
            mission.OnComplete += CheckCountQuest;
        }
    }

    protected override void OnDestroy()
    {
        // Undoes Listen, so that sources which live on do not call into a destroyed controller.
        if (bots != null)
        {
            bots.OnDeath -= CheckKill;
            bots.OnEated -= CheckEat;
        }
        if (player != null)
        {
            player.OnGrap -= CheckGrap;
            player.OnTimeGrap -= CheckTimeGrap;
            player.OnDeed -= Deed;
        }
        if (tasks != null) tasks.OnComplete -= CheckCountQuest;
    }

    void Deed(PlayerDeed deed)
    {
        if (deed == PlayerDeed.Death) CheckCountDead();
    }

    /// <summary>
    /// One surviving key is enough to send a goal to Restore, which mends the gaps; seeding it
    /// would wipe a claim mark that is still there.
    /// </summary>
    static bool HasAnyKey(AchievementTask a) =>
        Prefs.HasKey(Key(a, "value")) || Prefs.HasKey(Key(a, "valueMAX")) || Prefs.HasKey(Key(a, "bool")) || Prefs.HasKey(Key(a, "boolActive"));

    void Seed(AchievementTask a, bool logFresh)
    {
        // A goal of 10 stores 10 left and 10 as the maximum, and shows "0/10".
        int total = a.task_keys_values.value;
        Prefs.SetInt(Key(a, "value"), total);
        Prefs.SetInt(Key(a, "valueMAX"), total);
        Prefs.SetInt(Key(a, "bool"), a.isGetReward ? 1 : 0);
        Prefs.SetInt(Key(a, "boolActive"), a.isActive ? 1 : 0);
        if (logFresh) Log.Warn($"achievement '{a.name}': nothing stored for it (new or renamed), it starts fresh");
        var e = a.achievementAttribute;
        if (e != null)
        {
            Fill(a, e);
            e.SetProgress("0/" + total.ToString(CultureInfo.InvariantCulture));
            e.Init();
            if (a.isActive && a.isGetReward) e.GetReward();
            else if (a.isActive) e.Active();
            else e.NoActive();
        }
        // Runs after the general fill to replace its "0/total" text. With target 5 at level 2 the
        // entry shows "2/5" and 3 are left.
        if (a.achievementType == AchievementType.UpLevel)
        {
            e?.SetProgress(LevelProgress(total));
            a.task_keys_values.value = total - StaticData.PlayerLevel;
        }
        if (HidesProgress(a.achievementType)) e?.HideProgress();
    }

    /// <summary>Reads the stored state back; what is damaged starts fresh, one log line each, and a claim is never forgotten.</summary>
    void Restore(AchievementTask a)
    {
        int configured = a.task_keys_values.value;
        int max = ReadInt(a, "valueMAX", configured, out bool maxOk);
        // A goal of 0 or less would complete on the first event, so counting types fall back to
        // the configured number.
        if (maxOk && max <= 0 && Counts(a.achievementType))
        {
            Log.Warn($"achievement '{a.name}': stored goal {max} is not a goal, {configured} used");
            max = configured;
            maxOk = false;
        }
        if (!maxOk) Prefs.SetInt(Key(a, "valueMAX"), max);

        // An unreadable count falls back to the full goal, which means no progress. The range
        // check below treats a stored 14 of 10 as 10 left and a stored -2 as none left.
        int value = ReadInt(a, "value", max, out bool valueOk);
        if (valueOk && Counts(a.achievementType))
        {
            if (value < 0)
            {
                Log.Warn($"achievement '{a.name}': stored count {value} below 0, read as 0");
                value = 0;
                valueOk = false;
            }
            else if (value > max)
            {
                Log.Warn($"achievement '{a.name}': stored count {value} past its goal {max}, read as {max}");
                value = max;
                valueOk = false;
            }
        }
        if (!valueOk) Prefs.SetInt(Key(a, "value"), value);

        // A damaged claim mark reads as claimed: a reward is lost rather than paid twice.
        int claimed = ReadFlag(a, "bool", 1);
        int active = ReadFlag(a, "boolActive", claimed);
        // A claim implies completion, so the claim mark overrides a contradicting completion mark.
        if (claimed == 1) active = 1;
        // A counter that has already run out will not complete by itself at loading, so a lost
        // completion mark is put right here.
        if (active == 0 && Counts(a.achievementType) && value <= 0) active = 1;
        Prefs.SetInt(Key(a, "boolActive"), active);

        // Must be set before CountProgress reads it below: 7 left of 10 shows "3/10".
        a.task_keys_values.value = value;
        a.isGetReward = claimed == 1;
        a.isActive = active == 1;
        var e = a.achievementAttribute;
        if (e != null)
        {
            Fill(a, e);
            e.SetProgress(CountProgress(a, max));
            e.Init();
            if (a.isActive && a.isGetReward) e.GetReward();
            else if (a.isActive) e.Active();
            else e.NoActive();
        }
        if (a.achievementType == AchievementType.UpLevel)
        {
            e?.SetProgress(LevelProgress(max));
            a.task_keys_values.value = max - StaticData.PlayerLevel;
        }
        if (HidesProgress(a.achievementType)) e?.HideProgress();
    }

    /// <summary>
    /// On failure, ok is false and the fallback is returned without being stored; writing it back
    /// is up to the caller.
    /// </summary>
    int ReadInt(AchievementTask a, string suffix, int fallback, out bool ok)
    {
        string key = Key(a, suffix);
        if (Prefs.Store.TryGetInt(key, out int v)) { ok = true; return v; }
        ok = false;
        Log.Warn(Prefs.HasKey(key)
            ? $"achievement '{a.name}': stored {key} is not a number, {fallback} used"
            : $"achievement '{a.name}': {key} missing, {fallback} used");
        return fallback;
    }

    int ReadFlag(AchievementTask a, string suffix, int fallback)
    {
        int v = ReadInt(a, suffix, fallback, out bool ok);
        if (ok && v is not (0 or 1))
        {
            Log.Warn($"achievement '{a.name}': stored {Key(a, suffix)} = {v} is neither 0 nor 1, {fallback} used");
            v = fallback;
        }
        return v;
    }

    /// <summary>
    /// Types whose number Advance runs down to 0. Level goals are left out because their stored
    /// remainder may rightly be negative, as when level 7 meets target 5 and leaves -2.
    /// </summary>
    static bool Counts(AchievementType t) => t is AchievementType.Kill or AchievementType.Eat or AchievementType.Grap or AchievementType.Dead;

    /// <summary>
    /// These finish in a single step, so a "done/goal" text would say nothing useful.
    /// </summary>
    static bool HidesProgress(AchievementType t) => t is AchievementType.PassQuest or AchievementType.Find or AchievementType.TimeGrap;

    /// <summary>
    /// Hands the entry what its button needs: the controller to call and the gold that Claim will
    /// pay.
    /// </summary>
    void Fill(AchievementTask a, AchievementAttribute e)
    {
        e.CountMoney = a.reward;
        if (e.RewardLabel != null) e.RewardLabel.Text = a.reward.ToString(CultureInfo.InvariantCulture);
        e.controller = this;
        if (e.NameAchievement != null) e.NameAchievement.Text = a.Title;
        if (e.TextAchievement != null) e.TextAchievement.Text = a.AchievementText;
    }

    static string CountProgress(AchievementTask a, int max) =>
        Math.Max(0, max - a.task_keys_values.value).ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Capped at the target: level 7 with target 5 shows "5/5".
    /// </summary>
    static string LevelProgress(int max) =>
        Math.Min(StaticData.PlayerLevel, max).ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

    static int StoredMax(AchievementTask a) => Prefs.GetInt(Key(a, "valueMAX"));
    #endregion

    #region Events
    public void CheckKill(NPCBehaviour bot) => Count(bot, AchievementType.Kill);
    public void CheckEat(NPCBehaviour bot) => Count(bot, AchievementType.Eat);
    public void CheckGrap(NPCBehaviour bot) => Count(bot, AchievementType.Grap);

    /// <summary>
    /// Only the animal's first key is compared; the "all" key also accepts an animal that has no
    /// keys.
    /// </summary>
    static bool Matches(AchievementTask a, NPCBehaviour bot) =>
        a.task_keys_values.task_key == AnyKey || (bot.task_key.Length > 0 && a.task_keys_values.task_key == bot.task_key[0]);

    void Count(NPCBehaviour? bot, AchievementType type)
    {
        if (bot == null) return;
        // One event can advance several goals, for example one for any animal and one for this
        // kind.
        foreach (var a in achievement)
            if (a.achievementType == type && !a.isActive && Matches(a, bot)) Advance(a);
    }

    void Advance(AchievementTask a)
    {
        a.task_keys_values.value--;
        a.achievementAttribute?.SetProgress(CountProgress(a, StoredMax(a)));
        // Completion is marked before the count is written, and both go out with the delayed save.
        if (a.task_keys_values.value <= 0) Complete(a);
        Prefs.SetInt(Key(a, "value"), a.task_keys_values.value);
        Prefs.SaveSoon();
    }

    void Complete(AchievementTask a)
    {
        // Set first, because this flag keeps later events from completing the goal again.
        a.isActive = true;
        Prefs.SetInt(Key(a, "boolActive"), 1);
        Prefs.SaveSoon();
        a.achievementAttribute?.Active();
        ViewAchievement(a.Title);
        completedNow++;
        Log.Info($"achievement completed: {a.name}");
    }

    public void CheckCountDead()
    {
        foreach (var a in achievement)
            if (a.achievementType == AchievementType.Dead && !a.isActive) Advance(a);
    }

    /// <summary>
    /// Recomputes what is left from the player's level instead of counting calls, so repeated calls
    /// and jumps of several levels are fine. Listen does not subscribe it, so a level gain counts
    /// only when something calls it.
    /// </summary>
    public virtual void CheckUpLevel()
    {
        foreach (var a in achievement)
        {
            if (a.achievementType != AchievementType.UpLevel || a.isActive) continue;
            int max = StoredMax(a);
            a.task_keys_values.value = max - StaticData.PlayerLevel;
            a.achievementAttribute?.SetProgress(LevelProgress(max));
            // Past the target counts too: a level skipped (or reached before the goal was listed) still earns it.
            if (a.task_keys_values.value <= 0) Complete(a);
            Prefs.SetInt(Key(a, "value"), a.task_keys_values.value);
        }
    }

    public void CheckCountQuest()
    {
        // Here the value is a mission level, not a count: 4 completes only if MissionLevel is 4
        // when the event arrives.
        foreach (var a in achievement)
            if (a.achievementType == AchievementType.PassQuest && !a.isActive && a.task_keys_values.value == StaticData.MissionLevel) Complete(a);
    }

    public void CheckFindObject(SceneObject obj)
    {
        // Matches by object identity: the spot passes its own scene object, which must be the one
        // set as the goal's point.
        foreach (var a in achievement)
            if (a.achievementType == AchievementType.Find && !a.isActive && a.point == obj) Complete(a);
    }

    public void CheckTimeGrap(NPCBehaviour bot)
    {
        if (bot == null) return;
        foreach (var a in achievement)
            if (a.achievementType == AchievementType.TimeGrap && !a.isActive && Matches(a, bot))
                StartRoutine(CheckCountTime(StoredMax(a)));
    }

    IEnumerator CheckCountTime(int time)
    {
        // The stored goal is in minutes, so 2 waits 120 seconds.
        yield return Wait.Seconds(time * 60f);
        // Completion is checked again after the wait, since another routine may have finished the
        // goal meanwhile.
        foreach (var a in achievement)
            if (a.achievementType == AchievementType.TimeGrap && !a.isActive) Complete(a);
    }

    public void ViewAchievement(string nameAchika) => newAchievementsPanel?.Show(nameAchika);

    /// <summary>Forgets that the achievements were seeded: the next start seeds them all afresh.</summary>
    public void Clear()
    {
        // Only the common mark goes; the goals' own keys stay until the next first-run seeding
        // overwrites them. This controller, once initialised, keeps its loaded state.
        Prefs.DeleteKey(SeededKey);
        Prefs.Save();
    }
    #endregion

    #region Claims
    [NotCopied] public int completedNow, claimedNow;

    /// <summary>Pays an entry's reward once: the claim mark and the gold are written in one save, the mark first.</summary>
    public bool Claim(AchievementAttribute entry)
    {
        string name = entry.NameAchievement?.Text ?? "";
        // Finds the goal by its entry object first, then by the displayed name, which may be the
        // stored name or the translated title.
        var a = Array.Find(achievement, x => x.achievementAttribute == entry) ?? Array.Find(achievement, x => x.name == name || x.Title == name);
        // Refuses an unknown, unfinished or already paid goal. The stored mark is asked, so a
        // second press pays nothing.
        if (a == null || !a.isActive || Prefs.GetInt(Key(a, "bool")) == 1) return false;
        Prefs.SetInt(Key(a, "bool"), 1);
        StaticData.AddGold(entry.CountMoney);
        StaticData.Save();
        // The mark and the gold reach the disk in this one write, or neither does.
        Prefs.Store.Flush();
        MainConroller.Instance?.RefreshGold();
        if (goldLabel != null) goldLabel.Text = StaticData.GoldCurrent.ToString(CultureInfo.InvariantCulture);
        claimedNow++;
        Log.Info($"achievement reward claimed: {a.name} +{entry.CountMoney}");
        // True tells the entry to switch to its claimed look and move down the list.
        return true;
    }

    /// <summary>A gold label outside the game scene (the menu's).</summary>
    public Tallgrass.Engine.Ui.UiText? goldLabel;

    public bool IsClaimed(AchievementTask a) => Prefs.GetInt(Key(a, "bool")) == 1;
    #endregion

    Dictionary<string, object>? Report()
    {
        // OnDestroy does not withdraw the report section, so a destroyed controller answers with
        // nothing.
        if (!IsAlive) return null;
        int done = 0, claimed = 0;
        foreach (var a in achievement)
        {
            // Claimed goals are counted as completed too.
            if (a.isActive) done++;
            if (IsClaimed(a)) claimed++;
        }
        return new Dictionary<string, object>
        {
            ["listed"] = achievement.Length,
            ["completed"] = done,
            ["claimed"] = claimed,
            ["completedThisRun"] = completedNow,
            ["claimedThisRun"] = claimedNow,
        };
    }
}
