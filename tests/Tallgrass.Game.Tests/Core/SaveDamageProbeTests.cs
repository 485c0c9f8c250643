using Tallgrass.PrefsProbe;

namespace Tallgrass.Game.Tests.Core;

/// <summary>Short runs of the probes in tests/Tallgrass.PrefsProbe (the long ones are in the README).</summary>
public class SaveDamageProbeTests : GameTest
{
    [Fact]
    public void Damaged_copies_of_a_real_save_never_crash_hang_or_lose_a_valid_key()
    {
        var r = SaveFuzz.Run(count: 300, seed: 20261225);
        Assert.True(r.Clean, string.Join("\n", r.Problems.Take(5)));
        Assert.True(r.Parsed > 30 && r.FromBackup > 30, $"{r.Parsed} parsed, {r.FromBackup} from the backup: the mutations no longer reach both paths");
    }

    [Fact]
    public void Damaged_copies_of_a_real_settings_file_never_crash_hang_or_lose_a_valid_key()
    {
        var r = SettingsFuzz.Run(count: 1000, seed: 20270104);
        Assert.True(r.Clean, string.Join("\n", r.Problems.Take(5)));
        Assert.True(r.Parsed > 200 && r.Unparseable > 200, $"{r.Parsed} parsed, {r.Unparseable} unparseable: the mutations no longer reach both paths");
    }

    [Fact]
    public void A_game_killed_while_earning_loses_no_gold_it_has_shown()
    {
        var r = CrashProbe.Run(kills: 6, seed: 3, coalesceOnly: false);
        Assert.Equal(0, r.Torn);
        Assert.Equal(0, r.Worst);
    }
}
