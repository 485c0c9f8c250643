/*
 * Turns clip playback into integer voice ids that callers hold on to. Start loads the clip on
 * demand, takes an alias and files it in voices; Set and Stop look the id up there, and Stop hands
 * the alias back to its clip's Loaded entry. An alias is thus either in voices or on one Free
 * stack, which Dispose relies on to release them all.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;

namespace Tallgrass.Desktop;

/// <summary>
/// Sound through raylib. Each clip is loaded once; every voice is an alias of it, reused from a small
/// free list. Without a sound card it reports not ready and does nothing (raylib's calls would be
/// harmless, but aliases of invalid sounds crash, so nothing is ever made).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    sealed class Loaded
    {
        public Sound Base;
        public bool Valid;
        public readonly Stack<Sound> Free = new();
    }

    readonly Dictionary<AudioClip, Loaded> clips = new();
    readonly Dictionary<int, (Loaded clip, Sound alias)> voices = new();
    int next;
    bool opened;

    public bool IsReady { get; }

    public RaylibAudioDevice()
    {
        QuietTerminal.Run(Raylib.InitAudioDevice);
        opened = true;
        IsReady = Raylib.IsAudioDeviceReady();
        if (IsReady) Log.Info("sound device ready");
        else Log.Warn("no sound device; playing silently");
    }

    public int Start(AudioClip clip, float volume, float pitch)
    {
        if (!IsReady) return 0;
        var l = Load(clip);
        if (!l.Valid) return 0;
        var alias = l.Free.Count > 0 ? l.Free.Pop() : Raylib.LoadSoundAlias(l.Base);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        int id = ++next;
        // Should the counter wrap round to 0, that id is skipped, because 0 is what Start returns
        // when nothing plays.
        if (id == 0) id = ++next;
        voices[id] = (l, alias);
        return id;
    }

    public void Stop(int voice)
    {
        // Looking up and removing in one step makes a repeated Stop, or a Stop of 0, do nothing.
        // Pushing an alias twice would let two voices share it.
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.alias);
        v.clip.Free.Push(v.alias);
    }

    public void Set(int voice, float volume, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        Raylib.SetSoundVolume(v.alias, volume);
        Raylib.SetSoundPitch(v.alias, pitch);
    }

    Loaded Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var l)) return l;
        l = new Loaded();
        // Filed before loading is tried, so a clip that fails stays here as invalid: later starts
        // return 0 without reading the file or warning again.
        clips[clip] = l;
        try
        {
            if (clip.FilePath != null && File.Exists(clip.FilePath)) l.Base = Raylib.LoadSound(clip.FilePath);
            else if (clip.Samples != null) l.Base = FromSamples(clip);
            l.Valid = Raylib.IsSoundValid(l.Base);
        }
        catch (Exception e) { Log.Exception(e, $"loading the sound {clip.Name}"); }
        if (!l.Valid) Log.Warn($"the sound {clip.Name} could not be loaded");
        return l;
    }

    static Sound FromSamples(AudioClip clip)
    {
        var s = clip.Samples!;
        var pcm = (short*)NativeMemory.Alloc((nuint)(s.Length * sizeof(short)));
        try
        {
            // 1.0 becomes 32767, -1.0 becomes -32767 and 0.5 becomes 16383, the fraction being cut
            // off.
            for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(s[i], -1f, 1f) * 32767f);
            // SampleCount is per channel: 88200 samples in 2 channels give 44100.
            var wave = new Wave
            {
                SampleCount = (uint)(s.Length / Math.Max(1, clip.Channels)),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)Math.Max(1, clip.Channels),
                Data = pcm,
            };
            // raylib copies the samples into its own buffer, so pcm can be freed straight after.
            return Raylib.LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(pcm); }
    }

    public void Dispose()
    {
        // Voices still playing go back to their Free stacks first, so the loop below finds them.
        foreach (var v in voices.Values) { Raylib.StopSound(v.alias); v.clip.Free.Push(v.alias); }
        voices.Clear();
        foreach (var l in clips.Values)
        {
            if (!l.Valid) continue;
            while (l.Free.Count > 0) Raylib.UnloadSoundAlias(l.Free.Pop());
            // Aliases share the base's sample data, so the base goes last.
            Raylib.UnloadSound(l.Base);
        }
        clips.Clear();
        if (opened) QuietTerminal.Run(Raylib.CloseAudioDevice);
        opened = false;
    }
}
