namespace Tallgrass.Engine.Audio;

/// <summary>
/// Where sound goes. Voices are started per play and addressed by a number; 0 means nothing plays.
/// The engine keeps the clock (how long a clip lasts at its pitch), so a device only makes noise.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when there is no sound card: everything still runs, silently.</summary>
    bool IsReady { get; }
    int Start(AudioClip clip, float volume, float pitch);
    void Stop(int voice);
    void Set(int voice, float volume, float pitch);
    /// <summary>Once a frame.</summary>
    void Update() { }
}

/// <summary>No sound card (headless runs, tests, machines without audio).</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    int next;
    public bool IsReady => false;
    public int Start(AudioClip clip, float volume, float pitch) => ++next;
    public void Stop(int voice) { }
    public void Set(int voice, float volume, float pitch) { }
    public void Dispose() { }
}
