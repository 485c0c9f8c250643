/*
 * Reads the prize wheel's table, checks it and turns it into the types the wheel uses. Table loads
 * the built-in text once and caches it; Load throws at the first fault, so later checks can rely
 * on earlier ones. Setup carries over the slices and spin numbers, while a curve's raw keys go
 * through ToCurve separately.
 */
using HL.Plugins.RewardSpin;
using Tallgrass.Engine.Animation;

namespace Tallgrass.World.Content;

/// <summary>content/prizes.json: the prize wheel's slices and how it spins.</summary>
public sealed class PrizesFile
{
    public List<PrizeRow> Prizes { get; set; } = [];
    public bool UseChances { get; set; } = true;
    public int Speed { get; set; }
    public int SpinDurationMin { get; set; }
    public int SpinDurationMax { get; set; }
    public List<string> FormatTitle { get; set; } = [];
    /// <summary>Keys as [time, value] or [time, value, in slope, out slope].</summary>
    public List<float[]> SpinCurve { get; set; } = [];
    public List<float[]> PitchCurve { get; set; } = [];
}

public sealed class PrizeRow
{
    public int Count { get; set; }
    public int Chance { get; set; }
}

/// <summary>The prize table, read and checked once.</summary>
public static class PrizesTable
{
    public const int MaxPrizes = 24;
    public const int MaxPrize = 1_000_000;

    static PrizesFile? table;

    public static PrizesFile Table => table ??= Load(ContentFiles.Read(ContentFiles.Prizes));

    public static PrizesFile Load(string text)
    {
        var t = ContentFiles.Parse(ContentFiles.Prizes, text, ContentJson.Default.PrizesFile);
        void Check(bool ok, string? row, string field, string problem)
        {
            if (!ok) throw new ContentException(ContentFiles.Prizes, row, field, problem);
        }
        Check(t.Prizes.Count is >= 2 and <= MaxPrizes, null, "prizes", $"needs 2 to {MaxPrizes} slices");
        long total = 0;
        for (int i = 0; i < t.Prizes.Count; i++)
        {
            var p = t.Prizes[i];
            Check(p.Count is >= 0 and <= MaxPrize, "#" + i, "count", $"must be 0 to {MaxPrize} gold");
            Check(p.Chance is >= 0 and <= 1_000_000, "#" + i, "chance", "must be 0 to 1000000");
            // Added only after its range check, so a negative chance can't cancel a positive one.
            total += p.Chance;
        }
        // Chances need no fixed sum: 1, 1 and 2 pass as well as 25, 25 and 50. With useChances
        // off, all may be 0.
        Check(!t.UseChances || total > 0, null, "prizes", "every chance is 0: the wheel would always stop on the first slice");
        Check(t.Speed is >= 1 and <= 20, null, "speed", "must be 1 to 20 turns");
        // A minimum of 0 is reported under spinDurationMax too, since one check covers both
        // fields.
        Check(t.SpinDurationMin > 0 && t.SpinDurationMax >= t.SpinDurationMin, null, "spinDurationMax", "must be at least spinDurationMin (> 0)");
        Check(t.FormatTitle.Count == 2 && t.FormatTitle.TrueForAll(f => f.Contains("{0}", StringComparison.Ordinal)),
            null, "formatTitle", "needs two titles, each with {0} for the amount");
        CheckCurve(t.SpinCurve, "spinCurve", 0f, 1f);
        CheckCurve(t.PitchCurve, "pitchCurve", 0.1f, 3f);
        return t;

        // lo and hi bound the values only; times run from 0 to 1 for both curves, and slopes need
        // only be finite.
        void CheckCurve(List<float[]> keys, string field, float lo, float hi)
        {
            Check(keys.Count >= 2, null, field, "needs at least two keys");
            for (int i = 0; i < keys.Count; i++)
            {
                var k = keys[i];
                // Must come before the reads of k[0] and k[1] below, which a shorter key would put
                // out of range.
                Check(k.Length is 2 or 4 && Array.TrueForAll(k, float.IsFinite), "#" + i, field, "a key is [time, value] or [time, value, in, out]");
                // The rise is strict: times 0, 0.5, 0.5, 1 fail at row #2.
                Check(k[0] is >= 0f and <= 1f && (i == 0 || k[0] > keys[i - 1][0]), "#" + i, field, "times must rise from 0 to 1");
                Check(k[1] >= lo && k[1] <= hi, "#" + i, field, $"values must be {lo} to {hi}");
            }
            Check(keys[0][0] == 0f && keys[^1][0] == 1f, null, field, "must start at time 0 and end at time 1");
        }
    }

    /// <summary>
    /// Relies on Load's length check: a key not four numbers long is read as time and value,
    /// leaving its slopes to the Keyframe constructor.
    /// </summary>
    public static Curve ToCurve(List<float[]> keys) =>
        new(keys.Select(k => k.Length == 4 ? new Keyframe(k[0], k[1], k[2], k[3]) : new Keyframe(k[0], k[1])).ToArray());

    /// <summary>The game's setup object for the wheel.</summary>
    public static SpinWheelSetup Setup(PrizesFile t) => new()
    {
        rewardsList = t.Prizes.Select(p => new RewardItem(p.Count, p.Chance)).ToArray(),
        useChances = t.UseChances,
        speed = t.Speed,
        spinDurationMin = t.SpinDurationMin,
        spinDurationMax = t.SpinDurationMax,
    };
}
