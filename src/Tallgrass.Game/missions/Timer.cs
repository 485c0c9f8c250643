/*
 * Runs a level's time limit as a once-a-second coroutine. OnStart hides the clock, looks the
 * current mission level up in levels, and takes the limit at the same index in time, scaled by the
 * assist setting, to StartCountDown. The coroutine lowers residualTime, which AddTime can raise
 * meanwhile, and raises TimeRunOut at zero. Completing the mission only sets a flag; the countdown
 * goes on, and OnRunOut reads the flag to choose between hiding the clock and killing the player.
 */
using System.Collections;
using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The clock of the timed levels: counts down once a second from the start, turns to its "Panic" look in
/// the last quarter, and at zero kills the player unless the mission was done first.
/// </summary>
public class Timer : Component
{
    public event Action? TimeRunOut;

    public UiText? timerText;
    public SceneObject? timerObj;
    [NotCopied] public float residualTime;
    [NotCopied] public bool timerActive;
    /// <summary>
    /// Paired by index with time: levels[i] is limited to time[i] seconds before scaling.
    /// </summary>
    public List<int> levels = new();
    public List<float> time = new();
    public TaskController? task_controller;
    public PlayerController? playerController;
    [NotCopied] public float totalTime;
    public Animator? anim;
    [NotCopied] public bool missionComplete;

    // Kept beside the machine's parameter, so a clock without a look still knows its state.
    bool panicFlag;

    public bool panic
    {
        get => anim != null && anim.HasParameter("Panic") ? anim.GetBool("Panic") : panicFlag;
        set
        {
            panicFlag = value;
            if (anim != null && anim.HasParameter("Panic")) anim.SetBool("Panic", value);
        }
    }

    protected override void OnStart()
    {
        timerText?.Object.SetActive(false);
        timerObj?.SetActive(false);
        timerActive = false;
        anim = GetComponent<Animator>() ?? anim;

        // Stays -1 on an untimed level, which leaves the clock hidden and starts no countdown.
        int found = -1;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] != StaticData.MissionLevel) continue;
            timerText?.Object.SetActive(true);
            timerObj?.SetActive(true);
            timerActive = true;
            TimeRunOut += OnRunOut;
            found = i;
        }
        if (found >= 0)
        {
            float scale = GameSettings.ClockScale(GameSettings.AssistClock.Value);
            if (scale <= 0f) { timerActive = false; timerText?.Object.SetActive(false); timerObj?.SetActive(false); } // the assist: no clock
            else if (found < time.Count) StartCountDown(time[found] * scale);
            else Log.Error($"Timer: level {levels[found]} is timed but has no time limit");
        }
        var tc = MainConroller.Instance?.task_controller ?? task_controller;
        if (tc != null) tc.OnComplete += OnMissionComplete;
    }

    public void StartCountDown(float seconds)
    {
        totalTime = seconds;
        residualTime = seconds;
        UpdateText();
        panic = false;
        // Stopping the routine by name first keeps a restart from leaving two loops that each take
        // off a second.
        StopRoutine(nameof(cr_CountDown));
        StartRoutine(cr_CountDown(), nameof(cr_CountDown));
    }

    IEnumerator cr_CountDown()
    {
        while (residualTime > 0f)
        {
            yield return Wait.Seconds(1f);
            residualTime -= 1f;
            // With a 60 second limit, 15 left is exactly 0.25 and stays calm; 14 turns panic on.
            // AddTime leaves totalTime alone, so the threshold stays at a quarter of the starting
            // limit.
            if (residualTime / totalTime < 0.25f && !panic) panic = true;
            UpdateText();
        }
        TimeRunOut?.Invoke();
    }

    public void AddTime(float amountOfTime) => residualTime += amountOfTime;

    public void UpdateText()
    {
        // A fractional limit overshoots: 1.5 goes to 0.5, then -0.5, which is stored as 0 here and
        // ends the loop.
        if (residualTime < 0f) residualTime = 0f;
        if (timerText != null) timerText.Text = TaskController.FormatTime(residualTime);
    }

    void OnMissionComplete() => missionComplete = true;

    void OnRunOut()
    {
        if (missionComplete) Object.SetActive(false);
        else (playerController ?? PlayerController.Instance)?.Death(Texts.T("death.timeUp"));
    }
}
