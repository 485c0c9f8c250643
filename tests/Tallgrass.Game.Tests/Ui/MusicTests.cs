using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.World.Ambience;

namespace Tallgrass.Game.Tests.Ui;

public class MusicTests : GameTest
{
    // The volume each voice was last given, and how often the clip was started.
    sealed class Speaker : IAudioDevice
    {
        public readonly Dictionary<int, float> Volume = new();
        public int Starts;
        int next;
        public bool IsReady => true;
        public int Start(AudioClip clip, float volume, float pitch) { Starts++; Volume[++next] = volume; return next; }
        public void Stop(int voice) => Volume.Remove(voice);
        public void Set(int voice, float volume, float pitch) => Volume[voice] = volume;
        public void Dispose() { }
    }

    [Fact]
    public void The_music_fades_in_follows_its_own_volume_loops_and_plays_on_through_a_scene_change()
    {
        var speaker = new Speaker();
        var audio = AudioSystem.Of(rt);
        audio.Device = speaker;
        var music = MusicWiring.Play(rt)!;
        Assert.NotNull(music);
        var source = music.source!;
        float Heard() => speaker.Volume.Values.Single();

        Step(2);
        float early = Heard();
        Seconds(music.fadeInSeconds + 0.5f);
        Assert.InRange(early, 0f, music.volume * 0.2f);
        Assert.Equal(music.volume, Heard(), 3);

        // Its own volume, not the effects' or the ambience's.
        audio.EffectsVolume = 0f;
        audio.AmbienceVolume = 0f;
        audio.MusicVolume = 0.5f;
        Step();
        Assert.Equal(music.volume * 0.5f, Heard(), 3);
        audio.MusicVolume = 0f;
        Step();
        Assert.Equal(0f, Heard());

        // Past its end it starts again, and a new scene does not stop it.
        int starts = speaker.Starts;
        rt.Scenes.Register("next", _ => { });
        rt.Scenes.LoadNow("next");
        Seconds(source.Clip!.Length + 1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(starts + 1, speaker.Starts);
    }
}
