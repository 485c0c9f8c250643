using Tallgrass.Engine.Audio;
using Tallgrass.Game;

namespace Tallgrass.World.Ambience;

/// <summary>The music loop, started once for a run with a window: it plays on through the menu and every level.</summary>
public static class MusicWiring
{
    public const string Clip = "music_calm";

    /// <summary>Starts the loop in the kept scene; null when the clip is missing (the game goes on without music).</summary>
    public static MusicLoop? Play(Runtime runtime)
    {
        var clip = AudioLibrary.Find(Clip);
        if (clip == null)
        {
            Log.Warn($"music: {Clip}.wav not found; playing without music");
            return null;
        }
        var o = new SceneObject("Music", runtime.PersistentScene);
        var source = o.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        var music = o.AddComponent<MusicLoop>();
        music.source = source;
        return music;
    }
}
