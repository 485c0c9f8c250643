using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>One outline segment of a range drawing, in world space, with an colour.</summary>
public readonly record struct RangeLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// Tuning aid: outlines an NPC's attack, calm-down and battle-search radii as diamonds one unit above it.
/// Nothing draws these in normal play; the debug overlay (F4) collects them.
/// </summary>
public class EditorNPC_ranges : Component
{
    public static readonly Color Red = Color.Red;
    public static readonly Color Green = Color.Green;
    public static readonly Color Yellow = Color.Yellow;

    public NPCBehaviour? npc_behaviour;
    public NPCAutoBattleRange? battle_range;

    /// <summary>Where the drawing operations put their lines (the overlay sets it while it collects).</summary>
    [NotCopied] public List<RangeLine>? sink;

    public void DrawAttack()
    {
        if (npc_behaviour != null) Diamond(npc_behaviour.attack_range, Red);
    }

    public void DrawCalmDown()
    {
        if (npc_behaviour != null) Diamond(npc_behaviour.calm_down_distance, Green);
    }

    public void DrawBattleSerch()
    {
        if (battle_range != null) Diamond(MathF.Sqrt(MathF.Max(0f, battle_range.agrro_range_sqr)), Yellow);
    }

    void Diamond(float r, Color color)
    {
        if (sink == null) return;
        var c = Transform.Position + new Vector3(0f, 1f, 0f);
        var left = c - Vector3.UnitX * r;
        var right = c + Vector3.UnitX * r;
        var forward = c + Vector3.UnitZ * r;
        var back = c - Vector3.UnitZ * r;
        sink.Add(new RangeLine(left, forward, color));
        sink.Add(new RangeLine(right, back, color));
        sink.Add(new RangeLine(forward, right, color));
        sink.Add(new RangeLine(back, left, color));
    }
}
