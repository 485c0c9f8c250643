using System.Collections;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

// Vitals: stats from the progression, hunger, energy and health over time, damage after armour,
// death, revival, sleep and growth with the player level.
public sealed partial class PlayerController
{
    #region Vitals fields
    /// <summary>
    /// Null until Init assigns it, so damage, sleep or revival before Init would throw.
    /// </summary>
    [NotCopied] public PlayerStats stats = null!;
    public float hunger_consume_time = 2f;
    /// <summary>
    /// Seconds between recovery ticks: cr_Energy adds energy on this interval and takes none.
    /// </summary>
    public float energy_consume_time = 2f;
    public int out_of_food_damage = 1;
    public Indicator? hp_indicator, hunger_indicator, energy_indicator;
    [NotCopied] public Dictionary<StatType, Indicator?> indicators = new();
    public DamagePopup? damage_popup;
    public UiText? UiLevelText;
    public CD_Button? attack_button, jump_button;
    public float attack_cd = 1f, jump_cd = 1.5f;
    public InterractableSercher? inter_serch;
    [NotCopied] public List<IInterractable> linked_ojects = new();
    #endregion

    /// <summary>Energy below this stops recovering on its own.</summary>
    public const int EnergyRecoveryFloor = 16;
    public const int EnergyRecovery = 5;
    public const float SleepSeconds = 5f;

    public PlayerStats Stats => stats;

    public void Init()
    {
        linked_ojects = new List<IInterractable>();
        indicators = new Dictionary<StatType, Indicator?>
        {
            [StatType.health] = hp_indicator,
            [StatType.hunger] = hunger_indicator,
            [StatType.energy] = energy_indicator,
        };
        stats = new PlayerStats(
            StaticData.GetStatValue(StatType.health), StaticData.GetStatValue(StatType.hunger),
            StaticData.GetStatValue(StatType.energy), StaticData.GetStatValue(StatType.damage),
            StaticData.GetStatValue(StatType.armor), StaticData.GetStatValue(StatType.regenHp));
        stats.OnValueChanged += UpdateIndicator;
        inter_serch?.Init(Interractable_Enter, Interractable_Exit);
        if (inter_serch != null) inter_serch.OnObjectStay += ContactCheck;

        StopRoutine("cr_Hunger");
        StopRoutine("cr_Energy");
        StopRoutine("cr_Regen");
        StartRoutine(cr_Hunger(), "cr_Hunger");
        StartRoutine(cr_Energy(), "cr_Energy");
        StartRoutine(cr_Regen(), "cr_Regen");

        attack_button?.Init(attack_cd);
        jump_button?.Init(jump_cd);

        var spawner = MainConroller.Instance?.spawn_controller;
        if (spawner != null) spawner.OnDeath += OnSpawnedDeath;
        // Small game too: a mouse killed in reach never comes into reach again, so without this its body could
        // not be eaten until the player stepped away and back.
        var small = MainConroller.Instance?.spawnAnt;
        if (small != null) small.OnDeath += OnSpawnedDeath;
        Gain();
    }

    void OnSpawnedDeath(NPCBehaviour npc)
    {
        if (npc.eatable_corpse) EatableFound(npc);
    }

    void UpdateIndicator(StatType type, int value)
    {
        // Stats without a bar, such as damage and armour, end here.
        if (!indicators.TryGetValue(type, out var bar) || bar == null) return;
        int max = stats.GetMaxValue(type);
        // The cast forces float division: 30 of 120 gives 0.25, where integer division would give
        // 0 until the bar was full. A maximum of zero shows an empty bar.
        bar.Value = max > 0 ? (float)value / max : 0f;
    }

    IEnumerator cr_Hunger()
    {
        while (true)
        {
            yield return Wait.Seconds(hunger_consume_time / GameSettings.NeedsScale);
            if (stats.GetCurrentValue(StatType.hunger) > 0)
            {
                stats.Decriment(StatType.hunger);
                // The alarm goes the moment the bar is empty, not a tick later.
                if (hunger_indicator != null) hunger_indicator.Panic = stats.GetCurrentValue(StatType.hunger) <= 0;
            }
            else
            {
                // Starving wears health down but never kills by itself: the next hit does.
                stats.AddValue(StatType.health, -out_of_food_damage);
                if (hunger_indicator != null) hunger_indicator.Panic = true;
            }
        }
    }

    IEnumerator cr_Energy()
    {
        while (true)
        {
            yield return Wait.Seconds(energy_consume_time);
            // At 16 a tick adds 5, giving 21; at 15 nothing is added, and energy stays there until
            // something else raises it, such as cr_Sleep.
            if (stats.GetCurrentValue(StatType.energy) >= EnergyRecoveryFloor) stats.AddValue(StatType.energy, EnergyRecovery);
        }
    }

    IEnumerator cr_Regen()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            // Integer division: a health stat of 250 regains 2 a second, and one below 100 regains
            // nothing.
            stats.AddValue(StatType.health, StaticData.GetStatValue(StatType.health) / 100);
        }
    }

    /// <summary>After an upgrade: the stat's new maximum, refilled.</summary>
    public void StatIncreased(StatType type)
    {
        int v = StaticData.GetStatValue(type);
        // The maximum goes first because UpdateIndicator divides by it; refilling to 120 against
        // an old maximum of 100 would give the bar 1.2.
        stats.SetMaxValue(type, v);
        stats[type] = v;
    }

    /// <summary>Armour percentage for an armour level: A·0.06 / (A·0.06 + 1) · 100, rounded half to even.</summary>
    public static int ArmorPercent(int armorLevel)
    {
        // Each level adds less than the one before: level 50 gives a = 3 and 75 %, level 100 gives
        // a = 6 and 86 %.
        float a = armorLevel * 0.06f;
        float p = a / (a + 1f) * 100f;
        return (int)MathF.Round(p, MidpointRounding.ToEven);
    }

    /// <summary>Damage left after armour of <paramref name="percent"/> %, rounded half to even.</summary>
    public static short DamageAfterArmor(int dmg, int percent)
    {
        // 50 damage at 75 % leaves 12.5, which rounds to the even 12.
        float d = dmg + dmg / -100f * percent;
        // Clamping before the cast keeps a huge hit at 32767 instead of letting it overflow short.
        return (short)Math.Clamp(MathF.Round(d, MidpointRounding.ToEven), short.MinValue, short.MaxValue);
    }

    #region Death and revival
    /// <summary>Seconds after a revival in which nothing hurts the animal and hostile animals near it back off.</summary>
    public float revive_grace = 5f;
    [NotCopied] float graceUntil = float.NegativeInfinity;
    /// <summary>What the death screen says killed the animal.</summary>
    [NotCopied] public string deathCause = "";
    [NotCopied] public UiText? death_cause_text;

    /// <summary>The grace after a revival still runs.</summary>
    public bool Graced => Time.GameTime < graceUntil;

    public void TakeDamege(int dmg, NPCBehaviour? sender)
    {
        if (Graced) return;
        int p = ArmorPercent(StaticData.StatLevels[StatType.armor]);
        short d = DamageAfterArmor(dmg, p);
        if (GameSettings.AssistHalfDamage.Value) d = (short)((d + 1) / 2);
        OnDeed?.Invoke(PlayerDeed.Hurt);
        stats[StatType.health] = stats[StatType.health] - d;
        if (stats[StatType.health] <= 0) Death(sender != null ? Texts.F("death.by", TargetMarker.Called(sender)) : Texts.T("death.wounds"));
        if (sender != null) OnAttackEnemy?.Invoke(sender);
        damage_popup?.Show();
    }

    /// <summary>Dies; <paramref name="cause"/> is what the death screen says (left out: as the last death said).</summary>
    public void Death(string? cause = null)
    {
        if (cause != null) deathCause = cause;
        if (death_cause_text != null) death_cause_text.Text = deathCause;
        OnDeed?.Invoke(PlayerDeed.Death);
        if (playerMotionAudioSource != null) playerMotionAudioSource.Mute = true;
        if (step_snd != null) step_snd.Mute = true;
        var mc = MainConroller.Instance;
        mc?.dead_screen?.SetActive(true);
        Log.Info("player died, adverts so far: AdManager.adnum:" + AdManager.adnum);
        mc?.Pause();
    }

    public void Revival()
    {
        OnDeed?.Invoke(PlayerDeed.Revival);
        stats[StatType.health] = stats.GetMaxValue(StatType.health);
        // Back among what killed it: a few seconds to get away (the animals near it keep off meanwhile).
        graceUntil = Time.GameTime + revive_grace;
        if (playerMotionAudioSource != null) playerMotionAudioSource.Mute = false;
        if (step_snd != null) step_snd.Mute = false;
        var mc = MainConroller.Instance;
        mc?.dead_screen?.SetActive(false);
        mc?.Play(true);
    }

    #endregion

    /// <summary>Bound to the sleep button that a sleeping place shows.</summary>
    public void Sleep()
    {
        // A second press restarts the wait, so energy and task credit come once, when a sleep runs
        // to its end.
        StopRoutine("cr_Sleep");
        StartRoutine(cr_Sleep(), "cr_Sleep");
    }

    IEnumerator cr_Sleep()
    {
        var mc = MainConroller.Instance;
        mc?.sleepImage?.SetActive(true);
        mc?.ShowStick(false);
        SetSleepLook(true);
        yield return Wait.Seconds(SleepSeconds);
        SetSleepLook(false);
        OnDeed?.Invoke(PlayerDeed.Sleep);
        mc?.task_controller?.Sleep();
        stats.AddValue(StatType.energy, stats.GetMaxValue(StatType.energy));
        mc?.sleepImage?.SetActive(false);
        mc?.sleepButton?.Object.SetActive(false);
        mc?.ShowStick(true);
    }

    // Animals that have a sleeping pose lie down for it.
    void SetSleepLook(bool asleep)
    {
        if (anim != null && anim.HasParameter("Sleep")) anim.SetBool("Sleep", asleep);
    }

    /// <summary>The level feedback: on the growing level the animal's size follows the player level.</summary>
    public void Gain()
    {
        int level = StaticData.PlayerLevel;
        // Outside these levels the scale is left as it is, not reset.
        if (StaticData.MissionLevel == 0 && level is >= 1 and <= 21)
        {
            float s = GrowthScale(level);
            Transform.LocalScale = new Vector3(s, s, s);
        }
        if (UiLevelText != null) UiLevelText.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Integer division makes growth go in steps of seven levels: 1 to 6 give 0.5, 7 to 13 give
    /// 0.75, 14 to 20 give 1, and 21 gives 1.25.
    /// </summary>
    public static float GrowthScale(int playerLevel) => 0.5f + 0.25f * (playerLevel / 7);
}
