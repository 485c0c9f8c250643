/*
 * Runs a prize wheel from button press to payment. ActivateSpin on the UI handler starts
 * SpinWheel, which draws a prize index by weight first and then turns the wheel in a routine until
 * it rests on that index. When the routine ends, RewardPlayer copies the index to
 * RewardSpinScript, and the UI handler shows the win or lose popup and passes the gold back to the
 * script to be added and saved. The three components find one another through session slots filled
 * in OnCreate, with a scene search as fallback.
 */
using System.Collections;
using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;

namespace HL.Plugins.RewardSpin;

/// <summary>One prize of the wheel: the gold it pays (0 = nothing) and its relative weight.</summary>
public sealed class RewardItem
{
    public int count;
    public int chance;

    public RewardItem() { }
    public RewardItem(int count, int chance) { this.count = count; this.chance = chance; }
}

/// <summary>The wheel's prize list and spin parameters (filled from content/prizes.json).</summary>
public sealed class SpinWheelSetup
{
    public RewardItem[] rewardsList = [];
    /// <summary>
    /// When false, GetRandItem ignores the weights and draws uniformly over the indexes.
    /// </summary>
    public bool useChances = true;
    /// <summary>Full turns per 5 s of spinning.</summary>
    public int speed = 3;
    public int spinDurationMin = 5;
    public int spinDurationMax = 10;

    /// <summary>
    /// Sums in long and caps at int.MaxValue, so large weights cannot wrap to a negative total,
    /// which GetRandItem would take for no weights.
    /// </summary>
    public int GetTotalChanceSum()
    {
        long total = 0;
        foreach (var r in rewardsList) total += Math.Max(0, r.chance);
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>
    /// Returns an index into rewardsList, not an amount of gold. An empty list or a total weight of
    /// zero gives 0, which GetReward accepts even when the list is empty.
    /// </summary>
    public int GetRandItem()
    {
        int n = rewardsList.Length;
        if (n == 0) return 0;
        if (!useChances) return Rand.Range(0, n);
        int total = GetTotalChanceSum();
        if (total <= 0) return 0;
        // The draw falls into one of the half-open slices laid end to end by the loop. With
        // weights 10, 0, 30 the total is 40: a draw of 9 gives index 0, while 10 fails 10 < 10
        // twice and gives index 2. A zero-weight prize has an empty slice, so it cannot be hit
        // here.
        int r = Rand.Range(0, total);
        int s = 0;
        for (int i = 0; i < n; i++)
        {
            // A negative weight from a hand-edited file counts as nothing rather than shifting the others.
            int c = Math.Max(0, rewardsList[i].chance);
            if (s <= r && r < s + c) return i;
            s += c;
        }
        return 0;
    }

    /// <summary>
    /// Clamps the index, so an out-of-range id reads the first or last prize instead of throwing.
    /// An empty list pays 0, which SetReward shows as a loss.
    /// </summary>
    public int GetReward(int id) => rewardsList.Length == 0 ? 0 : rewardsList[Math.Clamp(id, 0, rewardsList.Length - 1)].count;
}

/// <summary>The turning wheel: picks its prize before it moves, then eases onto it.</summary>
public class SpinWheel : Component
{
    static SpinWheel? instance { get => GameSession.Current.One<SpinWheel>(); set => GameSession.Current.SetOne(value); }
    /// <summary>
    /// Searches the active scene again when the slot is empty or its component is no longer alive,
    /// so callers need not hold a reference across scene changes. It can still be null.
    /// </summary>
    public static SpinWheel? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = Runtime.Current.ActiveScene.FindFirst<SpinWheel>(true);
            return instance;
        }
    }

    /// <summary>Longest step one frame may add to the spin, so a hitch never jumps the wheel.</summary>
    public const float MaxStep = 0.15f;

    [NotCopied] public bool spinning;
    /// <summary>
    /// Degrees between neighbouring prizes: 8 prizes give 45. StartSpin multiplies it by the index
    /// to find the resting angle.
    /// </summary>
    public float anglePerItem;
    public int randomTime;
    public int itemNumber;
    public AudioSource? soundWheel;
    public bool useRandom;
    public Curve animationCurveSound = new(CurveMode.Linear, new Keyframe(0f, 1.4f), new Keyframe(1f, 0.6f));
    /// <summary>
    /// Maps the share of time elapsed to the share of the turn made. It has to run from 0 to 1, or
    /// the wheel jumps when the routine sets the final angle.
    /// </summary>
    public Curve animationCurve = new(new Keyframe(0f, 0f, 0f, 2.5f), new Keyframe(1f, 1f, 0f, 0f));
    public List<Curve> animationCurves = [];
    public UiRect? transform;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => SetUp();

    bool setUp;

    // Once, when the wheel first runs (or is spun before its first frame).
    void SetUp()
    {
        if (setUp) return;
        setUp = true;
        instance = this;
        spinning = false;
        // Read only once, so the prize list must be filled before this runs; changing its length
        // later leaves the angle per prize as it was.
        int n = RewardSpinScript.Instance?.spinWheelSetup.rewardsList.Length ?? 0;
        anglePerItem = n > 0 ? 360 / n : 0f;
    }

    // A spin cut short pays nothing, and the wheel keeps counting itself busy.
    protected override void OnDisable() => StopAllRoutines();

    public void StartSpin()
    {
        SetUp();
        if (spinning) return;
        transform = Object.GetComponent<UiRect>();
        randomTime = Rand.Range(1, 3);
        var setup = RewardSpinScript.Instance?.spinWheelSetup ?? new SpinWheelSetup();
        itemNumber = setup.GetRandItem();
        // Whole turns plus the prize's offset, so the remainder modulo 360 marks the prize. With
        // randomTime 2, speed 3 and index 2 of 8 prizes: 2 * 3 * 360 + 2 * 45 = 2250 degrees, over
        // 10 seconds.
        float maxAngle = (float)(randomTime * setup.speed * 360) + itemNumber * anglePerItem;
        StartRoutine(SpinTheWheel(randomTime * 5f, maxAngle), nameof(SpinTheWheel));
    }

    public IEnumerator SpinTheWheel(float time, float maxAngle)
    {
        spinning = true;
        float timer = 0f;
        float startAngle = transform?.Rotation ?? 0f;
        // Subtracting the current rotation makes the wheel end on the absolute target wherever the
        // last spin left it. From 90 degrees to 2250 it turns 2160.
        float toMake = maxAngle - startAngle;
        int pick = Rand.Range(0, animationCurves.Count);
        var curve = useRandom && animationCurves.Count > 0 ? animationCurves[pick] : animationCurve;
        if (soundWheel != null)
        {
            soundWheel.Loop = true;
            soundWheel.Play();
        }
        while (timer < time)
        {
            if (transform != null) transform.Rotation = startAngle + toMake * curve.Evaluate(timer / time);
            // Unscaled time keeps the wheel turning whatever the game's time scale. Frames longer
            // than MaxStep count only as MaxStep, so on a slow machine the spin lasts longer than
            // the requested time.
            timer += Math.Clamp(Time.UnscaledDeltaTime, 0f, MaxStep);
            if (soundWheel != null) soundWheel.Pitch = animationCurveSound.Evaluate(timer / time);
            yield return null;
        }
        // The loop sets the rotation before advancing the timer, so its last frame falls short of
        // the end; this puts the wheel exactly on the prize.
        if (transform != null) transform.Rotation = maxAngle;
        Angle = maxAngle;
        spinning = false;
        soundWheel?.Stop();
        RewardPlayer();
    }

    /// <summary>The absolute angle the last spin ended on (the rectangle itself only keeps it modulo 360).</summary>
    [NotCopied] public float Angle;

    public void RewardPlayer()
    {
        var script = RewardSpinScript.Instance;
        if (script == null) return;
        // Must come before the calls below: SpinCompleted and rewardCount both look the prize up
        // through the script's itemNumber.
        script.itemNumber = itemNumber;
        var ui = RewardSpinUIHandler.Instance;
        ui?.SpinCompleted();
        ui?.AddMoney(script.rewardCount);
    }
}

/// <summary>Holds the prize list and the prize won; pays the gold.</summary>
public class RewardSpinScript : Component
{
    static RewardSpinScript? instance { get => GameSession.Current.One<RewardSpinScript>(); set => GameSession.Current.SetOne(value); }
    public static RewardSpinScript? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = Runtime.Current.ActiveScene.FindFirst<RewardSpinScript>(true);
            return instance;
        }
    }

    public RewardSpinUIHandler? rewardSpinUIHandler;
    public SpinWheelSetup spinWheelSetup = new();
    public float delayCheck = 1f;
    public int itemNumber;

    /// <summary>
    /// Worked out on each read from the current itemNumber, so it changes as soon as that index
    /// does.
    /// </summary>
    public int rewardCount => spinWheelSetup.GetReward(itemNumber);

    protected override void OnCreate() => instance = this;

    protected override void OnEnable() => rewardSpinUIHandler?.Init();

    protected override void OnDisable() => StopAllRoutines();

    public void AddMoney(int count)
    {
        // A losing spin changes no gold, so it skips the save as well.
        if (count == 0) return;
        StaticData.AddGold(count);
        StaticData.Save();
    }

    public void ApplyReward() { }
}

/// <summary>The wheel panel's buttons, popups and texts.</summary>
public class RewardSpinUIHandler : Component
{
    static RewardSpinUIHandler? instance { get => GameSession.Current.One<RewardSpinUIHandler>(); set => GameSession.Current.SetOne(value); }
    public static RewardSpinUIHandler? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = Runtime.Current.ActiveScene.FindFirst<RewardSpinUIHandler>(true);
            return instance;
        }
    }

    public UiButton? spinWheelBtn;
    public UiText? moneyText;
    public UiButton? spinBtn;
    public SceneObject? panel;
    public SceneObject? popupWin;
    public UiText? textTitle, textCount;
    public string[] formatTitle = ["You won {0} gold!", "You won {0} gold!"];
    public SceneObject? popupLose;
    public AudioSource? soundCoins;
    public UiButton? closeButton;
    /// <summary>
    /// True from ActivateSpin until SpinCompleted; OnCloseClick does nothing meanwhile.
    /// </summary>
    [NotCopied] public bool spined;

    bool listening;

    RewardSpinScript? Script => RewardSpinScript.Instance;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        spined = false;
        Init();
    }

    protected override void OnDisable() => StopAllRoutines();

    public void Init()
    {
        // Stays ahead of the listener check so the gold text is refreshed on later calls too.
        ShowGold();
        // Runs on every enable of the script and of the handler: add the listeners only once.
        if (listening) return;
        listening = true;
        spinWheelBtn?.OnClick.AddListener(InitSpin);
        spinBtn?.OnClick.AddListener(OnClickSpin);
    }

    public void InitSpin()
    {
        panel?.SetActive(true);
        if (Script != null) Script.itemNumber = 0;
        ShowGold();
    }

    public void OnClickSpin()
    {
        if (spinBtn != null) spinBtn.Interactable = false;
    }

    public void ActivateSpin()
    {
        if (closeButton != null) closeButton.Interactable = false;
        SpinWheel.Instance?.StartSpin();
        spined = true;
    }

    public void SpinCompleted()
    {
        spined = false;
        if (closeButton != null) closeButton.Interactable = true;
        var s = Script;
        if (s != null) SetReward(s.itemNumber, s.rewardCount);
    }

    /// <summary>
    /// A count of 0 is the only sign of a loss. The popups exclude each other, so either branch
    /// hides the other one.
    /// </summary>
    public void SetReward(int idItem, int count)
    {
        if (count == 0)
        {
            popupWin?.SetActive(false);
            popupLose?.SetActive(true);
            return;
        }
        int n = Script?.spinWheelSetup.rewardsList.Length ?? 0;
        // Index 0 uses the first title format and any other valid index the second: index 3 of 8
        // gives k = 1. An index outside the list falls back to the first.
        int k = idItem > 0 && idItem < n ? 1 : 0;
        string amount = count.ToString(CultureInfo.InvariantCulture);
        if (textTitle != null && formatTitle.Length > k) textTitle.Text = formatTitle[k].Replace("{0}", amount, StringComparison.Ordinal);
        if (textCount != null) textCount.Text = amount;
        popupWin?.SetActive(true);
        popupLose?.SetActive(false);
        soundCoins?.Play();
    }

    public void AddMoney(int count)
    {
        Script?.AddMoney(count);
        // Has to follow the payment, since it reads the stored total.
        ShowGold();
        MenuController.instance?.RefreshGold();
    }

    void ShowGold()
    {
        if (moneyText != null) moneyText.Text = StaticData.GoldCurrent.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Closing takes two steps when a popup is open: the first call hides only the popups, the next
    /// one hides the panel.
    /// </summary>
    public void SetActive(bool active)
    {
        if (active)
        {
            panel?.SetActive(true);
            return;
        }
        bool popup = (popupWin?.ActiveSelf ?? false) || (popupLose?.ActiveSelf ?? false);
        if (popup)
        {
            popupWin?.SetActive(false);
            popupLose?.SetActive(false);
            return;
        }
        panel?.SetActive(false);
    }

    public void OnCloseClick()
    {
        // Closing mid-spin would stop the wheel without paying: the close button is off then, keys too.
        if (spined) return;
        SetActive(false);
    }
}
