/*
 * Runs short rounds of the save, settings, profile and crash probes and checks the totals they
 * report. The probes do the damage and the judging; a test asserts that no problem was found and,
 * where outcomes are counted by path, that enough cases reached each one, since a run that reached
 * nothing would also look clean.
 */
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
    public void Every_single_bit_flip_of_a_real_save_costs_at_most_one_key_or_brings_the_backup_back_with_a_line()
    {
        // All of them: a flipped bit in a section name ("intc") once reset everything without a word.
        var r = BitFlips.Run();
        Assert.True(r.Clean, string.Join("\n", r.Problems.Take(5)));
        // Eight flips for each byte: a save of 500 bytes must give 4000 cases, so none was
        // skipped.
        Assert.Equal(r.Bytes * 8, r.Cases);
        Assert.True(r.OneKey > 1000 && r.FromBackup > 1000, $"{r.OneKey} one key, {r.FromBackup} from the backup: the flips no longer reach both paths");
    }

    [Fact]
    public void A_fifo_a_link_a_folder_or_a_device_at_any_name_of_the_profile_never_hangs_is_never_followed_and_is_named()
    {
        var r = ProfileKit.Run();
        Assert.True(r.Clean, string.Join("\n", r.Problems.Take(5)));
        // Each kind is tried at each name, so 4 names and 3 kinds would have to add up to 12. With
        // Unused then held at 0, each pair must have been told.
        Assert.Equal(ProfileKit.Names.Length * ProfileKit.Kinds.Length, r.Told + r.Unused);
        Assert.Equal(0, r.Unused);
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
