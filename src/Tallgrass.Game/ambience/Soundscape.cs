using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;

namespace Tallgrass.Game;

/// <summary>
/// The sounds of the place and the hour around the player: wind and birdsong by day, crickets and an owl
/// at night, running water near the river and ponds, the campfire's crackle at the base. Kept well under
/// the action's own sounds; every source is under the settings' ambience volume.
/// </summary>
public sealed class Soundscape : Component
{
    public AudioSource? wind, crickets, water, fire, calls;
    public AudioClip[] dayCalls = Array.Empty<AudioClip>();
    public AudioClip[] nightCalls = Array.Empty<AudioClip>();
    public float windVolume = 0.2f;
    public float cricketsVolume = 0.22f;
    public float waterVolume = 0.35f;
    public float fireVolume = 0.4f;
    public float callVolume = 0.25f;
    /// <summary>Water is heard from this far (world units) and grows louder closer in.</summary>
    public float waterReach = 40f;
    public float fireReach = 28f;
    public Vector2 dayCallGap = new(4f, 10f);
    public Vector2 nightCallGap = new(10f, 22f);
    /// <summary>Distance from a point (x, z) to the nearest water's edge; none means no water.</summary>
    public Func<float, float, float>? waterDistance;
    public Transform? fire_place;
    public SetDayTime? dayTime;
    public bool night;
    [NotCopied] public Transform? listener;
    [NotCopied] float nextCall = -1f;
    // Its own draws: when a bird sings must not change what the game's seeded random source gives next.
    readonly Random rng = new(2417);

    float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    protected override void OnStart()
    {
        if (dayTime != null)
        {
            night = dayTime.IsNight;
            dayTime.OnApplied += n => night = n;
        }
        listener ??= Scene.Find("Player")?.Transform;
        foreach (var s in (ReadOnlySpan<AudioSource?>)[wind, crickets, water, fire])
            if (s != null) { s.Ambience = true; s.Loop = true; s.Volume = 0f; if (!s.IsPlaying) s.Play(); }
        if (calls != null) calls.Ambience = true;
    }

    protected override void OnUpdate()
    {
        if (listener == null || listener.Object.IsDestroyed) listener = Scene.Find("Player")?.Transform;
        var at = listener?.Position ?? Transform.Position;
        Set(wind, windVolume * (night ? 0.4f : 1f));
        Set(crickets, night ? cricketsVolume : 0f);
        float toWater = waterDistance != null ? waterDistance(at.X, at.Z) : float.MaxValue;
        Set(water, waterVolume * Near(toWater, waterReach));
        float toFire = fire_place != null ? Vector3.Distance(fire_place.Position, at) : float.MaxValue;
        Set(fire, fireVolume * Near(toFire, fireReach));
        Calls();
    }

    void Calls()
    {
        var list = night ? nightCalls : dayCalls;
        var gap = night ? nightCallGap : dayCallGap;
        if (calls == null || list.Length == 0) return;
        float now = Time.GameTime;
        if (nextCall < 0f) nextCall = now + Range(gap.X * 0.3f, gap.X);
        if (now < nextCall) return;
        nextCall = now + Range(gap.X, gap.Y);
        calls.Pitch = Range(0.92f, 1.1f);
        calls.PlayOneShot(list[rng.Next(list.Length)], callVolume);
    }

    /// <summary>1 at the place, falling off smoothly to 0 at <paramref name="reach"/>.</summary>
    public static float Near(float distance, float reach)
    {
        if (!(distance < reach)) return 0f;
        float u = 1f - MathF.Max(0f, distance) / reach;
        return u * u;
    }

    static void Set(AudioSource? s, float v)
    {
        if (s != null) s.Volume = v;
    }
}
