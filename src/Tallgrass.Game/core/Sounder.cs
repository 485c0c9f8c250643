using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>Plays short effects by name on a few voices; when all are busy a random one is cut off.</summary>
public sealed class Sounder : Component
{
    public static Sounder? Instance { get => GameSession.Current.One<Sounder>(); private set => GameSession.Current.SetOne(value); }

    public int SourcesCount = 5;
    [NotCopied] public AudioSource[] sources = Array.Empty<AudioSource>();

    protected override void OnCreate()
    {
        Instance = this;
        Refresh();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so a newer Sounder that took over
        // stays reachable.
        if (Instance == this) Instance = null;
    }

    public void Play(string name) => Play(name, 1f, null);

    /// <summary>Plays a sound made at a place in the world (its caption says which way).</summary>
    public void Play(string name, System.Numerics.Vector3 from) => Play(name, 1f, from);

    public void Play(string name, float volume, System.Numerics.Vector3? from = null)
    {
        if (string.IsNullOrEmpty(name) || !StaticData.Audio.TryGetValue(name, out var clip)) return;
        Captions.Heard(name, from);
        AudioSource? voice = null;
        foreach (var s in sources)
            if (!s.IsPlaying) { voice = s; break; }
        if (voice == null)
        {
            if (sources.Length == 0) return;
            voice = sources[Rand.Range(0, Math.Min(SourcesCount, sources.Length))];
        }
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Play();
    }

    public void PlayButtonSound() => Play("BtnDown", 1f);

    /// <summary>Plays on a free voice, or not at all: a notice never cuts off the game's own sounds (nor draws from its random source).</summary>
    public void PlayIfFree(string name)
    {
        if (!StaticData.Audio.TryGetValue(name, out var clip)) return;
        foreach (var s in sources)
            if (!s.IsPlaying)
            {
                s.Clip = clip;
                s.Volume = 1f;
                s.Play();
                return;
            }
    }

    public void Refresh()
    {
        if (Transform.ChildCount == SourcesCount)
        {
            sources = Object.GetComponentsInChildren<AudioSource>(includeInactive: true).ToArray();
            return;
        }
        // Goes backwards because removing a child shifts the indices of those after it.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyNow(Transform.GetChild(i).Object);
        sources = new AudioSource[SourcesCount];
        for (int i = 0; i < SourcesCount; i++)
        {
            var child = new SceneObject("Source" + (i + 1), Transform);
            var src = child.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.Loop = false;
            sources[i] = src;
        }
    }
}
