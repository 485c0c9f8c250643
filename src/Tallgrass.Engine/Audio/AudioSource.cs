namespace Tallgrass.Engine.Audio;

/// <summary>
/// Plays clips. <see cref="IsPlaying"/> follows the clip's length at the current pitch even without a
/// sound card. Muted sources keep playing silently; disabling a source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake = true;
    /// <summary>Background sound (wind, birds, footsteps' bed): follows the ambience volume instead of the effects volume.</summary>
    public bool Ambience;
    /// <summary>Music: follows the music volume (over <see cref="Ambience"/>).</summary>
    public bool Music;

    struct Shot { public int Voice; public float Left; public float Volume; public AudioClip Clip; }

    [NotCopied] public float PlaybackTime;
    AudioClip? current;
    int voice;
    bool playing;
    readonly List<Shot> shots = new();
    AudioSystem? system;

    /// <summary>True while the clip (or a one-shot) is sounding.</summary>
    public bool IsPlaying => playing || shots.Count > 0;

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    float DevicePitch => Math.Clamp(MathF.Abs(float.IsFinite(Pitch) ? Pitch : 1f), 0.05f, 4f);
    float Audible(float master, float scale = 1f) => Mute ? 0f : Unit(Volume) * Unit(master) * Unit(scale);

    static float Unit(float v) => float.IsFinite(v) ? MathX.Clamp01(v) : 0f;

    /// <summary>Starts <see cref="Clip"/> from the beginning (a playing clip is cut off).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        var sys = Sys();
        StopMain(sys.Device);
        current = Clip;
        PlaybackTime = 0f;
        playing = true;
        voice = SafeStart(sys.Device, current, Audible(sys.VolumeFor(this)), DevicePitch);
        sys.Track(this);
    }

    /// <summary>Plays a clip over whatever plays, without changing <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip == null) return;
        var sys = Sys();
        shots.Add(new Shot
        {
            Clip = clip,
            Volume = volumeScale,
            Left = clip.Length,
            Voice = SafeStart(sys.Device, clip, Audible(sys.VolumeFor(this), volumeScale), DevicePitch),
        });
        sys.Track(this);
    }

    public void Stop()
    {
        if (system == null) { playing = false; shots.Clear(); return; }
        DropVoices(system.Device);
        system.Untrack(this);
    }

    AudioSystem Sys() => system ??= AudioSystem.Current;

    void StopMain(IAudioDevice device)
    {
        if (voice != 0) SafeStop(device, voice);
        voice = 0;
        playing = false;
    }

    internal void DropVoices(IAudioDevice device)
    {
        StopMain(device);
        foreach (var s in shots) if (s.Voice != 0) SafeStop(device, s.Voice);
        shots.Clear();
    }

    /// <summary>Moves the playhead on; false when nothing of this source plays any more.</summary>
    internal bool Advance(float dt, IAudioDevice device, float master)
    {
        if (!IsAlive) { DropVoices(device); return false; }
        float pitch = float.IsFinite(Pitch) ? MathF.Abs(Pitch) : 1f;
        if (playing && current != null)
        {
            PlaybackTime += dt * pitch;
            if (PlaybackTime >= current.Length)
            {
                if (Loop && current.Length > 0f)
                {
                    PlaybackTime %= current.Length;
                    SafeStop(device, voice);
                    voice = SafeStart(device, current, Audible(master), DevicePitch);
                }
                else StopMain(device);
            }
            else SafeSet(device, voice, Audible(master), DevicePitch);
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var s = shots[i];
            s.Left -= dt * pitch;
            if (s.Left <= 0f) { SafeStop(device, s.Voice); shots.RemoveAt(i); continue; }
            SafeSet(device, s.Voice, Audible(master, s.Volume), DevicePitch);
            shots[i] = s;
        }
        return IsPlaying;
    }

    // The device must never take the game down: a failing call is logged and the source goes on silently.
    static int SafeStart(IAudioDevice d, AudioClip c, float v, float p)
    {
        try { return d.Start(c, v, p); }
        catch (Exception e) { Log.Exception(e, $"starting the sound {c.Name}"); return 0; }
    }

    static void SafeStop(IAudioDevice d, int voice)
    {
        if (voice == 0) return;
        try { d.Stop(voice); }
        catch (Exception e) { Log.Exception(e, "stopping a sound"); }
    }

    static void SafeSet(IAudioDevice d, int voice, float v, float p)
    {
        if (voice == 0) return;
        try { d.Set(voice, v, p); }
        catch (Exception e) { Log.Exception(e, "changing a sound"); }
    }
}
