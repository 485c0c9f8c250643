/*
 * Checks how PlayerStats clamps, stores and announces its numbers, with no scene or engine behind
 * it. Every test starts from a new object, writes to it, then compares the stored value and, where
 * it matters, the events raised on the way. Two write paths differ: SetCurrentValue, AddValue and
 * Decriment announce even damage or an unchanged value, while the indexer stays silent for damage,
 * armor and regenHp. Maximums are a separate matter, since changing one neither raises an event
 * nor touches the current value.
 */
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class PlayerStatsTests
{
    static (PlayerStats stats, List<(StatType, int)> events) Make()
    {
        var s = new PlayerStats(100, 100, 100, 15, 1, 5);
        var ev = new List<(StatType, int)>();
        // Handlers run inside the write itself, so the list is complete as soon as the call
        // returns and needs no waiting.
        s.OnValueChanged += (t, v) => ev.Add((t, v));
        return (s, ev);
    }

    [Fact]
    public void Every_stat_starts_full()
    {
        var (s, _) = Make();
        Assert.Equal(100, s[StatType.health]);
        Assert.Equal(100, s.GetMaxValue(StatType.health));
        Assert.Equal(15, s.GetCurrentValue(StatType.damage));
        Assert.Equal(5, s.GetMaxValue(StatType.regenHp));
    }

    /// <summary>
    /// 90 + 50 stops at the maximum of 100, and 0 - 1 stays at 0. The last row guards the sum
    /// itself: 100 + int.MaxValue does not fit an int, and a wrapped, negative result would clamp
    /// to 0 instead of 100.
    /// </summary>
    [Theory]
    [InlineData(100, -150, 0)]
    [InlineData(90, 50, 100)]
    [InlineData(50, -10, 40)]
    [InlineData(0, -1, 0)]
    [InlineData(100, int.MinValue, 0)]
    [InlineData(100, int.MaxValue, 100)]
    public void AddValue_clamps_and_announces_the_stored_value(int start, int delta, int expected)
    {
        var (s, ev) = Make();
        s.SetCurrentValue(StatType.health, start);
        // Setting the start value raises an event of its own, which must not be counted with the
        // one from AddValue.
        ev.Clear();
        s.AddValue(StatType.health, delta);
        Assert.Equal(expected, s[StatType.health]);
        Assert.Equal(new[] { (StatType.health, expected) }, ev);
    }

    [Fact]
    public void The_indexer_announces_only_the_live_stats()
    {
        var (s, ev) = Make();
        // Silent writes are still clamped: 99 is cut to the damage maximum of 15, and -3 armor
        // becomes 0.
        s[StatType.damage] = 99;
        s[StatType.armor] = -3;
        s[StatType.regenHp] = 2;
        Assert.Equal(15, s[StatType.damage]);
        Assert.Equal(0, s[StatType.armor]);
        Assert.Equal(2, s[StatType.regenHp]);
        Assert.Empty(ev);
        s.SetCurrentValue(StatType.damage, 3);
        s[StatType.hunger] = 300;
        Assert.Equal(new[] { (StatType.damage, 3), (StatType.hunger, 100) }, ev);
    }

    [Fact]
    public void Raising_a_maximum_does_not_refill_until_the_value_is_set()
    {
        var (s, ev) = Make();
        s.SetMaxValue(StatType.health, 120);
        Assert.Equal(100, s[StatType.health]);
        Assert.Empty(ev);
        // 120 is accepted because the maximum was raised first, and the single event comes from
        // this write.
        s[StatType.health] = 120;
        Assert.Equal(120, s[StatType.health]);
        Assert.Single(ev);
    }

    [Fact]
    public void Lowering_a_maximum_does_not_reclamp()
    {
        var (s, _) = Make();
        s.SetMaxValue(StatType.energy, 50);
        Assert.Equal(100, s[StatType.energy]);
        // Adding 0 still runs the clamp, so the 100 left above the new maximum drops to 50 here.
        s.AddValue(StatType.energy, 0);
        Assert.Equal(50, s[StatType.energy]);
    }

    [Fact]
    public void Decriment_at_zero_stays_zero_and_still_announces()
    {
        var (s, ev) = Make();
        s.SetCurrentValue(StatType.hunger, 0);
        ev.Clear();
        s.Decriment(StatType.hunger);
        Assert.Equal(0, s[StatType.hunger]);
        Assert.Equal(new[] { (StatType.hunger, 0) }, ev);
    }

    [Fact]
    public void Listeners_are_called_in_the_order_they_were_attached()
    {
        var s = new PlayerStats(10, 10, 10, 1, 1, 1);
        var order = new List<int>();
        s.OnValueChanged += (_, _) => order.Add(1);
        s.OnValueChanged += (_, _) => order.Add(2);
        s.Decriment(StatType.health);
        Assert.Equal(new[] { 1, 2 }, order);
    }
}
