/*
 * Checks the generated sounds in three ways: against the clips committed in assets/sound, by the
 * properties of the samples and their encoded headers, and by the names that must exist. SoundBank
 * supplies the short clips and MusicSounds the one music loop, and both go through Wav.Encode
 * before their header bytes are read. The last test compares DMath with System.Math. The tests
 * share no state; only the first one touches the disk, through RepoRoot and a temporary folder.
 */
using Tallgrass.SoundGen;

namespace Tallgrass.World.Tests;

public class SoundTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds Tallgrass.sln, so the
    /// result does not depend on the working directory. Past the drive's root dir becomes null and
    /// the method throws.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tallgrass.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Regenerating_the_clips_reproduces_the_committed_files_byte_for_byte()
    {
        string committed = Path.Combine(RepoRoot(), "assets", "sound");
        // The Guid gives each run its own folder, so runs side by side cannot mix their clips.
        string temp = Path.Combine(Path.GetTempPath(), "tallgrass-soundgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SoundBank.WriteAll(temp);
            var made = files.Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
            // Directory order is not guaranteed, so both lists are sorted ordinally. Comparing
            // names first makes a missing or extra clip fail as a name, before any bytes are read.
            var kept = Directory.GetFiles(committed, "*.wav").Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
            Assert.Equal(kept, made);
            foreach (var f in files)
                Assert.True(File.ReadAllBytes(f).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, Path.GetFileName(f)))),
                    $"{Path.GetFileName(f)} differs from the committed clip; rerun tools/soundgen");
        }
        finally
        {
            // WriteAll may fail before the folder exists, and a throw here would hide that first
            // failure.
            if (Directory.Exists(temp)) Directory.Delete(temp, true);
        }
    }

    [Fact]
    public void Clips_are_short_mono_16_bit_22050_hz_and_not_silent()
    {
        foreach (var (name, make) in SoundBank.All())
        {
            var samples = make();
            // The cast avoids integer division. At 22050 samples a second, 0.05 s is about 1103
            // samples and 2 s is 44100.
            Assert.InRange(samples.Length / (double)Wav.Rate, 0.05, 2.0);
            Assert.DoesNotContain(samples, double.IsNaN);
            double peak = samples.Max(Math.Abs);
            Assert.True(peak is > 0.2 and <= 1.0, $"{name} peaks at {peak}");
            var wav = Wav.Encode(samples);
            // Byte offsets in the standard 44-byte WAV header: 22 channels, 24 sample rate, 34
            // bits per sample, 40 length of the data in bytes, two for each sample.
            Assert.Equal(1, BitConverter.ToInt16(wav, 22));
            Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
            Assert.Equal(16, BitConverter.ToInt16(wav, 34));
            Assert.Equal(samples.Length * 2, BitConverter.ToInt32(wav, 40));
        }
    }

    [Fact]
    public void The_music_is_a_quiet_small_loop_whose_end_runs_into_its_start()
    {
        var music = Assert.Single(MusicSounds.All());
        var samples = music.Make();
        double seconds = samples.Length / (double)MusicSounds.Rate;
        Assert.InRange(seconds, 20, 60);
        Assert.DoesNotContain(samples, double.IsNaN);
        Assert.InRange(samples.Max(Math.Abs), 0.2, 0.6);
        // Sample to sample it moves no more across the seam than anywhere inside: no click where it starts again.
        double steepest = 0;
        for (int i = 1; i < samples.Length; i++) steepest = Math.Max(steepest, Math.Abs(samples[i] - samples[i - 1]));
        // The step from the last sample to the first may be at most a quarter of the steepest step
        // inside.
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= steepest * 0.25, "the loop jumps at its seam");
        // Quiet at the seam: a restart a frame late is not heard.
        double Loudness(int from, int count) => Math.Sqrt(samples.Skip(from).Take(count).Sum(v => v * v) / count);
        int tenth = MusicSounds.Rate / 10;
        // Root mean square of the first tenth of a second against that of a whole second from the
        // middle.
        Assert.True(Loudness(0, tenth) < Loudness(samples.Length / 2, tenth * 10) * 0.3, "the seam is loud");
        var wav = Wav.Encode(samples, MusicSounds.Rate);
        Assert.Equal(MusicSounds.Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(MusicSounds.Rate * 2, BitConverter.ToInt32(wav, 28));
        Assert.InRange(wav.Length, 1, 1024 * 1024);
    }

    [Theory]
    [InlineData("event")]
    [InlineData("BtnDown")]
    [InlineData("jump")]
    [InlineData("attack")]
    [InlineData("eat")]
    [InlineData("drink")]
    [InlineData("steps")]
    [InlineData("zebra_death")]
    [InlineData("rat_attack")]
    [InlineData("human_hit")]
    public void The_names_the_game_plays_are_there(string name) =>
        Assert.Contains(SoundBank.All(), c => c.Name == name);

    [Fact]
    public void Own_sine_and_exp_match_the_library_closely()
    {
        for (double x = -20; x < 20; x += 0.137)
        {
            // Sine stays within 1, so a fixed tolerance does. Exp runs here from e^-10 to about
            // e^10, so its tolerance grows with the value.
            Assert.Equal(Math.Sin(x), DMath.Sin(x), 1e-10);
            Assert.Equal(Math.Exp(x / 2), DMath.Exp(x / 2), Math.Exp(x / 2) * 1e-12);
        }
    }
}
