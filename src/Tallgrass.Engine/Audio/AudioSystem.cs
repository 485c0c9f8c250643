namespace Tallgrass.Engine.Audio;

/// <summary>
/// Steps every playing <see cref="AudioSource"/> once a frame on real time (sound goes on while the
/// game is paused) and hands them to the device. One per runtime; made on first use with a silent device.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    readonly List<AudioSource> playing = new();
    IAudioDevice device = new NullAudioDevice();

    public IAudioDevice Device
    {
        get => device;
        set
        {
            foreach (var s in playing) s.DropVoices(device);
            device = value ?? new NullAudioDevice();
        }
    }

    /// <summary>0..1 over every source.</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Volume of one-off effects (bites, steps, coins), under the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>Volume of sources marked <see cref="AudioSource.Ambience"/>, under the master volume.</summary>
    public float AmbienceVolume { get; set; } = 1f;

    /// <summary>Volume of sources marked <see cref="AudioSource.Music"/>, under the master volume.</summary>
    public float MusicVolume { get; set; } = 1f;

    internal float VolumeFor(AudioSource s) => MasterVolume * (s.Music ? MusicVolume : s.Ambience ? AmbienceVolume : EffectsVolume);

    public int PlayingCount => playing.Count;

    public static AudioSystem Of(Runtime runtime)
    {
        var s = runtime.GetSystem<AudioSystem>();
        if (s == null) { s = new AudioSystem(); runtime.AddSystem(s); }
        return s;
    }

    public static AudioSystem Current => Of(Runtime.Current);

    internal void Track(AudioSource s) { if (!playing.Contains(s)) playing.Add(s); }
    internal void Untrack(AudioSource s) => playing.Remove(s);

    public void EndFrame(float realDt)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (!s.Advance(realDt, device, VolumeFor(s))) playing.RemoveAt(i);
        }
        try { device.Update(); }
        catch (Exception e) { Log.Exception(e, "in the sound device"); }
    }

    public void Shutdown()
    {
        foreach (var s in playing) s.DropVoices(device);
        playing.Clear();
        try { device.Dispose(); }
        catch (Exception e) { Log.Exception(e, "closing the sound device"); }
        device = new NullAudioDevice();
    }
}
