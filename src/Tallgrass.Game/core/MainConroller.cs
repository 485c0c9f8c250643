using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// The controller of the game scene: brings the scene up in a fixed order, pays kills, deliveries and
/// missions, pauses and resumes, and moves between levels and scenes. Parts that later levels bring
/// (spawners, missions, quests, allies, achievements) are used when present and skipped when not.
/// </summary>
public sealed class MainConroller : Component
{
    public const int UnlockPrice = LevelLocks.UnlockPrice;
    public const float WinDelay = 1.5f;

    static MainConroller? instance { get => GameSession.Current.One<MainConroller>(); set => GameSession.Current.SetOne(value); }
    static bool launchLevelTaken { get => GameSession.Current.LaunchLevelTaken; set => GameSession.Current.LaunchLevelTaken = value; }

    public PlayerController? player;
    public MonoPull? pull;
    public BotController? spawn_controller;
    public AntController? spawnAnt;
    public TaskController? task_controller;
    public AllyController? ally_controller;
    public AchievementController? achievement_controller;
    public TaskGiverController? quest_controller;
    public Radar? radar;
    public PopupInfo? popup;
    public UiText? gold;
    public WinScreen? win_screen;
    public WinScreen? win_screen_quest;
    public SceneObject? dead_screen;
    public UiButton? next;
    public SceneObject? UnLockBoard;
    public TaskGiverWindows? task_giver_windows;
    public UiButton? sleepButton;
    public SceneObject? sleepImage;
    /// <summary>The on-screen stick, hidden while paused, asleep or dead (the keys and pad stop with it).</summary>
    public UiJoystick? joystick;
    public int PlayerLevel = 1;
    public int Experience = 5;

    public static MainConroller? Instance
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            instance = Runtime.HasCurrent ? Runtime.Current.ActiveScene.FindFirst<MainConroller>(includeInactive: true) : null;
            return instance;
        }
    }

    #region Start-up
    protected override void OnCreate()
    {
        instance = this;
        StaticData.Init();
        TakeLaunchLevel();
        startedAt = Time.GameTime;
        killsAtStart = GameEvents.kills;
        mealsAtStart = GameEvents.eaten;

        pull?.Init();
        if (spawn_controller != null)
        {
            spawn_controller.Init();
            spawn_controller.OnDeath += RewardForKill;
        }
        if (spawnAnt != null)
        {
            spawnAnt.Init();
            spawnAnt.OnDeath += RewardForKill;
        }
        player?.Init();
        ally_controller?.Init();
        task_controller?.Init();
        achievement_controller?.Init();
        if (StaticData.MissionLevel == StaticData.MaxLevel && next != null) next.Interactable = false;
        if (task_controller != null)
        {
            task_controller.SetTask(StaticData.MissionLevel);
            task_controller.OnComplete += OnMissionComplete;
        }
        if (quest_controller != null)
        {
            quest_controller.Init();
            quest_controller.OnCompleteQuest += OnQuestComplete;
        }
        RefreshGold();
        Log.Info($"level {StaticData.MissionLevel} started with {StaticData.GoldCurrent.ToString(CultureInfo.InvariantCulture)} gold");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The level asked for on the command line is played first, once per run.</summary>
    public static void TakeLaunchLevel()
    {
        if (launchLevelTaken || Launch.Level is not int level) return;
        launchLevelTaken = true;
        StaticData.MissionLevel = Math.Clamp(level, 0, StaticData.MaxLevel);
    }
    #endregion

    [NotCopied] public float startedAt;
    [NotCopied] public int killsAtStart, mealsAtStart;

    /// <summary>What the level took: "Time 2:14 · 3 kills · 2 meals" (the time to the mission's first completion).</summary>
    public string LevelSummary()
    {
        float end = task_controller != null && task_controller.completedAt >= 0f ? task_controller.completedAt : Time.GameTime;
        int kills = GameEvents.kills - killsAtStart, meals = GameEvents.eaten - mealsAtStart;
        var span = TimeSpan.FromSeconds(Math.Max(0f, end - startedAt));
        string time = string.Create(CultureInfo.InvariantCulture, $"{(int)span.TotalMinutes}:{span.Seconds:D2}");
        return Texts.F("win.summary", time, kills, meals);
    }

    #region Rewards
    /// <summary>Carried prey was delivered at the base (it is paid next).</summary>
    public event Action<NPCBehaviour>? OnDelivered;
    /// <summary>A pay-out raised the player level.</summary>
    public event Action? OnLevelUp;

    void RewardForKill(NPCBehaviour sender)
    {
        Pay(sender.reward, sender.reward);
    }

    /// <summary>Carried prey reached the base: twice the experience, once per animal.</summary>
    public void BringToBase(NPCBehaviour npc)
    {
        if (npc == null || npc.isBringToBase) return;
        npc.isBringToBase = true;
        OnDelivered?.Invoke(npc);
        Pay(2 * npc.reward, npc.reward);
    }

    void Pay(int exp, int reward)
    {
        int before = StaticData.PlayerLevel;
        StaticData.AddExp(exp);
        StaticData.AddGold(reward);
        if (StaticData.PlayerLevel > before)
        {
            OnLevelUp?.Invoke();
            popup?.Show(Texts.T("popup.levelUp"));
            achievement_controller?.CheckUpLevel();
            player?.Gain();
        }
        Sounder.Instance?.Play("event");
        RefreshGold();
        if (pull == null || player == null) return;
        var text = pull.Pop("Popup").GetComponent<InGamePopup>();
        if (text == null) return;
        text.Show(player.position, Color.Yellow, NumberTexts.Of("+", reward), 0f);
        var pt = player.trans;
        text.Transform.Position += pt.Up * 4f + pt.Forward * 8f;
    }

    public void RefreshGold()
    {
        if (gold != null) gold.Text = StaticData.GoldCurrent.ToString(CultureInfo.InvariantCulture);
    }

    void OnMissionComplete()
    {
        if (StaticData.MissionLevel == StaticData.HigestLevel && StaticData.MissionLevel < StaticData.MaxLevel)
            StaticData.HigestLevel++;
        Log.Info($"mission of level {StaticData.MissionLevel} won: WIN");
        AndroidTool.single.Ad2Func();
        Invoke(nameof(ShowWin), WinDelay);
        StaticData.Save();
    }

    void ShowWin()
    {
        Log.Info("win screen shown, adverts so far: AdManager.adnum:" + AdManager.adnum);
        win_screen?.Show(task_controller?.CurrentReward ?? 0);
    }

    void OnQuestComplete(QuestControll quest)
    {
        Log.Info("quest won, adverts so far: AdManager.adnum:" + AdManager.adnum);
        win_screen_quest?.Show(quest.CurrentQuest.reward);
        StaticData.Save();
    }
    #endregion

    #region Pause and flow
    public void Pause()
    {
        AndroidTool.single.Ad2Func();
        ShowStick(false);
        if (player?.playerAirMotionAudioSource != null) player.playerAirMotionAudioSource.Mute = true;
        Time.TimeScale = 0f;
    }

    public void Play(bool showStick)
    {
        if (showStick) ShowStick(true);
        Time.TimeScale = 1f;
        if (player?.playerAirMotionAudioSource != null) player.playerAirMotionAudioSource.Mute = true;
    }

    /// <summary>Shows or hides the on-screen stick; while it is hidden the keys and pad do not move the animal either.</summary>
    public void ShowStick(bool show)
    {
        if (joystick == null || !joystick.IsAlive) return;
        if (show) joystick.Show(); else joystick.Hide();
    }

    public void Restart()
    {
        pull?.PrintHash();
        Play(false);
        LoadScene("game");
    }

    public void Menu()
    {
        Play(false);
        LoadScene("menu");
    }

    public void LoadLast()
    {
        StaticData.MissionLevel = StaticData.HigestLevel;
        LoadScene("game");
    }

    public void NextLevel()
    {
        Play(false);
        // A second press while the next level is already loading must not skip one more.
        if (Loading.IsLoading) return;
        if (!LevelRules.IsFree(StaticData.MissionLevel + 1) && !LevelLocks.IsUnlocked(StaticData.MissionLevel + 1))
        {
            Log.Info($"next level locked (unlock it first): 未解锁{StaticData.MissionLevel}");
            UnLockBoard?.SetActive(true);
            return;
        }
        // Never past the last level, whatever the button's state.
        if (StaticData.MissionLevel >= StaticData.MaxLevel) return;
        StaticData.MissionLevel++;
        StaticData.Save();
        LoadScene("game");
    }

    /// <summary>Buys the next level on the unlock board; a second press after paying spends nothing.</summary>
    public void PayCoin()
    {
        if (LevelLocks.Pay(StaticData.MissionLevel + 1)) RefreshGold();
    }

    public static string UnlockKey(int level) => LevelLocks.Key(level);

    // Every change of scene goes through the loading overlay.
    static void LoadScene(string name) => Loading.LoadLevel(name);
    #endregion

    #region Maintenance
    public void DeletAll() => Prefs.DeleteAll();

    public void SetPlayerLevel()
    {
        StaticData.PlayerLevel = PlayerLevel;
        StaticData.Save();
    }

    public void AddExpirience() => StaticData.AddExp(Experience);
    #endregion
}
