using Tallgrass.Engine;
using Tallgrass.Engine.Audio;

namespace Tallgrass.Game;

/// <summary>
/// The music under the menu and the land: one quiet loop that goes on across scene changes (it lives in the kept
/// scene), faded in at the start so the game never opens with a jolt. Its volume is the player's music volume;
/// the window's mute in the background silences it with every other sound.
/// </summary>
public sealed class MusicLoop : Component
{
    public AudioSource? source;
    /// <summary>The loop's own level under the music volume: music sits well below the sounds of play.</summary>
    public float volume = 0.3f;
    public float fadeInSeconds = 4f;
    [NotCopied] float faded;

    protected override void OnStart()
    {
        if (source == null || source.Clip == null) return;
        source.Music = true;
        source.Loop = true;
        source.Volume = 0f;
        source.Play();
    }

    protected override void OnUpdate()
    {
        if (source == null || faded >= fadeInSeconds) return;
        // Real time: the fade goes on while the game is paused.
        faded = MathF.Min(fadeInSeconds, faded + Time.UnscaledDeltaTime);
        source.Volume = volume * faded / fadeInSeconds;
    }
}
