/*
 * Copies the player's progress and current stats into the panel's labels, icons and slider.
 * Enabling the component calls Show, which reads StaticData and the live player once, so later
 * changes appear only after another call. Widgets left null are skipped.
 */
using System.Globalization;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The statistics panel: player level and experience, the six current stats, the herd and the young.</summary>
public sealed class StatisticBox : Component
{
    public UiText? level, health, hunger, energy, attack, armor, regenHp;
    public SceneObject?[] herd = Array.Empty<SceneObject?>();
    public SceneObject?[] breed = Array.Empty<SceneObject?>();
    public UiRect? herd_parent;
    public float herd_width_base = 100f;
    public SceneObject? message_herd, message_breed;
    public UiText? InfoLevlText;
    public UiSlider? ExpSlider;

    // Refreshed whenever it comes up, so a panel opened after a fight shows the fight's outcome.
    protected override void OnEnable() => Show();

    public void Show()
    {
        Set(level, StaticData.PlayerLevel);
        // With no player from either source, the six stat labels keep their earlier text while the
        // rest still updates.
        var stats = MainConroller.Instance?.player?.stats ?? PlayerController.Instance?.stats;
        if (stats != null)
        {
            Set(health, stats[StatType.health]);
            Set(hunger, stats[StatType.hunger]);
            Set(attack, stats[StatType.damage]);
            Set(armor, stats[StatType.armor]);
            Set(regenHp, stats[StatType.regenHp]);
            Set(energy, stats[StatType.energy]);
        }
        int allies = StaticData.ally_info.ally_count, young = StaticData.ally_info.child_count;
        message_herd?.SetActive(allies == 0);
        message_breed?.SetActive(young == 0);
        // Width follows the herd, 3 allies at a base of 100 giving 300; the height stays.
        if (herd_parent != null) herd_parent.SizeDelta = new Vector2(herd_width_base * allies, herd_parent.SizeDelta.Y);
        // Stops at the shorter of icons and count, so animals beyond the last icon get none.
        for (int i = 0; i < herd.Length && i < allies; i++) herd[i]?.SetActive(true);
        for (int i = 0; i < breed.Length && i < young; i++) breed[i]?.SetActive(true);

        int needed = StaticData.ExpToLeave(StaticData.PlayerLevel);
        if (InfoLevlText != null)
            InfoLevlText.Text = Texts.F("stats.levelLine", StaticData.PlayerLevel, StaticData.ExpCurrent, needed);
        // The cast keeps the fraction, 30 of 120 giving 0.25; a need of zero or less empties the
        // bar instead of dividing.
        if (ExpSlider != null) ExpSlider.Value = needed > 0 ? (float)StaticData.ExpCurrent / needed : 0f;
    }

    static void Set(UiText? t, int value)
    {
        if (t != null) t.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
