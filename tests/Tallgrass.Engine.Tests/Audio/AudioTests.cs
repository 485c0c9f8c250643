/*
 * Checks that WAV files load into clips and that audio sources track playback with or without a
 * device. SoundFolder writes zero-filled files that AudioLibraryTests reads back through
 * AudioLibrary, and RecordingDevice turns start and stop requests into strings for
 * AudioSourceTests to compare. Source tests create a Runtime first, build sources with the Source
 * helper, then step forward with RunSeconds until a clip should have ended. A test that needs a
 * device plugs it into AudioSystem.Current once the Runtime exists.
 */
using Tallgrass.Engine.Audio;

namespace Tallgrass.Engine.Tests.Audio;

/// <summary>Writes small WAV files into a fresh folder.</summary>
sealed class SoundFolder : IDisposable
{
    /// <summary>
    /// A new GUID gives a folder that was not loaded before, which matters because LoadAll hands
    /// back the same list when asked for the same folder again.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tg-sound-" + Guid.NewGuid().ToString("N"));

    public SoundFolder() => Directory.CreateDirectory(Dir);

    public string Wav(string name, float seconds, int rate = 22050, int channels = 1, int bits = 16)
    {
        string path = Path.Combine(Dir, name);
        int frames = (int)(seconds * rate);
        // A frame holds one sample per channel, so BtnDown.wav (0.25 s, 44100 Hz, 2 channels, 16
        // bits) has 11025 frames and 11025 * 2 * 16 / 8 = 44100 data bytes.
        int dataBytes = frames * channels * bits / 8;
        using var bw = new BinaryWriter(File.Create(path));
        // The RIFF size counts what follows it: 36 is the WAVE tag (4), the whole fmt chunk (24)
        // and the data header (8); 26 is the LIST chunk, 8 bytes of header plus 18. If a chunk
        // changes size, this sum must change with it. The u8 literals write bare bytes, where a
        // string would get a length prefix.
        bw.Write("RIFF"u8); bw.Write(36 + 26 + dataBytes); bw.Write("WAVE"u8);
        // An unknown chunk before "fmt " must be skipped.
        bw.Write("LIST"u8); bw.Write(18); bw.Write(new byte[18]);
        bw.Write("fmt "u8); bw.Write(16); bw.Write((short)1); bw.Write((short)channels); bw.Write(rate);
        bw.Write(rate * channels * bits / 8); bw.Write((short)(channels * bits / 8)); bw.Write((short)bits);
        bw.Write("data"u8); bw.Write(dataBytes); bw.Write(new byte[dataBytes]);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Records what the sources ask of the device; can be made to fail.</summary>
sealed class RecordingDevice : IAudioDevice
{
    public readonly List<string> Calls = new();
    public bool Throw;
    /// <summary>
    /// Incremented before it is returned, so the first voice is 1; the expected "stop 1" relies on
    /// that.
    /// </summary>
    int next;
    public bool IsReady => true;

    public int Start(AudioClip clip, float volume, float pitch)
    {
        if (Throw) throw new InvalidOperationException("device gone");
        Calls.Add($"start {clip.Name} {volume:0.##} {pitch:0.##}");
        return ++next;
    }

    public void Stop(int voice)
    {
        if (Throw) throw new InvalidOperationException("device gone");
        Calls.Add($"stop {voice}");
    }

    /// <summary>
    /// Adds nothing to Calls, so volume updates between a start and a stop don't shift the entries
    /// that tests look up by index.
    /// </summary>
    public void Set(int voice, float volume, float pitch)
    {
        if (Throw) throw new InvalidOperationException("device gone");
    }

    public void Dispose() { }
}

public class AudioLibraryTests
{
    [Fact]
    public void LoadsEveryWavInNameOrderWithLengthsAndSkipsTheRest()
    {
        using var folder = new SoundFolder();
        folder.Wav("event.wav", 0.5f);
        folder.Wav("BtnDown.wav", 0.25f, rate: 44100, channels: 2);
        folder.Wav("Step.wav", 1f, bits: 8);
        File.WriteAllText(Path.Combine(folder.Dir, "broken.wav"), "not a sound");
        File.WriteAllText(Path.Combine(folder.Dir, "notes.txt"), "hi");

        var clips = AudioLibrary.LoadAll(folder.Dir);
        // The order is ordinal, capitals before lower case, so event comes last though it was
        // written first. broken.wav has the right extension but no valid header, and is left out
        // without failing the load.
        Assert.Equal(new[] { "BtnDown", "Step", "event" }, clips.Select(c => c.Name));
        Assert.Equal(0.25f, clips[0].Length, 3);
        Assert.Equal(2, clips[0].Channels);
        Assert.Equal(1f, clips[1].Length, 3);
        Assert.Equal(0.5f, clips[2].Length, 3);
        Assert.Same(clips, AudioLibrary.LoadAll(folder.Dir));
        Assert.Same(clips[2], AudioLibrary.Find("event", folder.Dir));
        Assert.Null(AudioLibrary.Find("missing", folder.Dir));
        Assert.Empty(AudioLibrary.LoadAll(Path.Combine(folder.Dir, "nope")));
    }
}

public class AudioSourceTests
{
    static AudioSource Source(AudioClip? clip, bool playOnAwake = false)
    {
        var s = new SceneObject("Voice").AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        return s;
    }

    // Sources must know when they finish without a sound card: the sound player picks free voices by it.
    [Theory]
    [InlineData(1f, 1f, 0.9f, 1.1f)]
    [InlineData(1f, 2f, 0.4f, 0.6f)]
    [InlineData(0.5f, 0.5f, 0.9f, 1.1f)]
    public void IsPlayingFollowsLengthAndPitchWithoutADevice(float length, float pitch, float stillPlayingAt, float doneBy)
    {
        // Playing time is length divided by pitch: 1 s at pitch 2 ends at 0.5 s, and 0.5 s at
        // pitch 0.5 lasts 1 s. The limits sit 0.1 s to either side to leave room for whole frames.
        using var rt = new Runtime();
        var s = Source(new AudioClip("clip", length));
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        rt.RunSeconds(stillPlayingAt);
        Assert.True(s.IsPlaying);
        rt.RunSeconds(doneBy - stillPlayingAt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void LoopMuteDisableAndPause()
    {
        using var rt = new Runtime();
        var loop = Source(new AudioClip("wind", 0.3f));
        loop.Loop = true;
        loop.Mute = true;
        loop.Play();
        Time.TimeScale = 0f;          // sound goes on while the game is paused
        // One second is more than three lengths of the 0.3 s clip, so only looping explains that
        // it still plays.
        rt.RunSeconds(1f);
        Time.TimeScale = 1f;
        Assert.True(loop.IsPlaying);
        loop.Enabled = false;
        Assert.False(loop.IsPlaying);
        loop.Enabled = true;
        Assert.False(loop.IsPlaying);  // not set to play when enabled
        loop.Play();
        SceneObject.DestroyNow(loop.Object);
        rt.Run(2);
        Assert.Equal(0, AudioSystem.Current.PlayingCount);
    }

    [Fact]
    public void PlayOnAwakeOneShotsAndNoClip()
    {
        using var rt = new Runtime();
        var none = Source(null);
        none.Play();
        Assert.False(none.IsPlaying);

        // Play-on-awake starts a source when its scene loads with the clip set.
        AudioSource awake = null!;
        // Source sets the flag and the clip after AddComponent; that is early enough here because
        // hooks wait until the scene has been built.
        rt.Scenes.Register("level", _ => awake = Source(new AudioClip("hum", 1f), playOnAwake: true));
        rt.Scenes.LoadNow("level");
        Assert.True(awake.IsPlaying);
        awake.Stop();
        Assert.False(awake.IsPlaying);

        awake.PlayOneShot(new AudioClip("pop", 0.2f));
        Assert.True(awake.IsPlaying);
        rt.RunSeconds(0.3f);
        Assert.False(awake.IsPlaying);
    }

    [Fact]
    public void Effects_and_ambience_follow_their_own_volume_under_the_master_volume()
    {
        using var rt = new Runtime();
        var device = new RecordingDevice();
        var audio = AudioSystem.Current;
        audio.Device = device;
        audio.MasterVolume = 0.5f;
        audio.EffectsVolume = 0.8f;
        audio.AmbienceVolume = 0.2f;
        var bite = Source(new AudioClip("bite", 1f));
        var wind = Source(new AudioClip("wind", 1f));
        wind.Ambience = true;
        bite.Play();
        wind.Play();
        // The group volume is multiplied by the master volume: 0.5 * 0.8 = 0.4 for the effect, 0.5
        // * 0.2 = 0.1 for the ambience.
        Assert.Equal(new[] { "start bite 0.4 1", "start wind 0.1 1" }, device.Calls);
    }

    [Fact]
    public void DeviceGetsVolumesAndPitchesAndItsFailuresStayContained()
    {
        using var rt = new Runtime();
        var device = new RecordingDevice();
        AudioSystem.Current.Device = device;
        AudioSystem.Current.MasterVolume = 0.5f;
        var s = Source(new AudioClip("roar", 0.1f));
        s.Volume = 0.8f;
        s.Pitch = 1.5f;
        s.Play();
        Assert.Equal("start roar 0.4 1.5", device.Calls[0]);
        // At pitch 1.5 the 0.1 s clip ends after about 0.07 s, so the stop has been sent by now.
        rt.RunSeconds(0.2f);
        Assert.Contains("stop 1", device.Calls);

        device.Calls.Clear();
        // A NaN volume must reach the device as 0, not as NaN.
        s.Volume = float.NaN;
        s.Play();
        Assert.StartsWith("start roar 0 ", device.Calls[0]);

        device.Throw = true;
        int errors = Log.ExceptionCount;
        s.Play();
        // The exception must not escape from Play or from the frames that follow. The source still
        // ends by its own clock, and the failure shows only in the log's count.
        rt.RunSeconds(0.2f);
        Assert.False(s.IsPlaying);
        Assert.True(Log.ExceptionCount > errors);
    }
}
