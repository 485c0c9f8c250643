using System.Numerics;

namespace Tallgrass.Engine.Rendering;

/// <summary>One puff of an emitter, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Seed;

    public readonly float Progress => Lifetime <= 0f ? 1f : MathX.Clamp01(Age / Lifetime);
}

/// <summary>
/// Soft round puffs (clouds, dust, smoke): born at <see cref="Rate"/> per second inside a sphere of
/// <see cref="Radius"/> around the object, drifting with <see cref="Velocity"/>, growing from
/// <see cref="StartSize"/> to <see cref="EndSize"/> and fading from <see cref="StartColor"/> to
/// <see cref="EndColor"/> over <see cref="Lifetime"/> seconds of game time. Simulated here, drawn by the backend.
/// </summary>
public sealed class ParticleEmitter : RenderComponent<ParticleEmitter>
{
    public float Rate = 8f;
    public float Lifetime = 3f;
    public float StartSize = 1.5f;
    public float EndSize = 3f;
    public Color StartColor = new(1f, 1f, 1f, 0.7f);
    public Color EndColor = new(1f, 1f, 1f, 0f);
    public float Radius = 2f;
    public Vector3 Velocity = new(0f, 0.3f, 0f);
    /// <summary>Random extra speed in any direction.</summary>
    public float Jitter = 0.3f;
    public int MaxParticles = 200;
    public bool PlayOnAwake = true;
    public bool Looping = true;
    /// <summary>Seconds a non-looping emitter keeps emitting after <see cref="Play"/>.</summary>
    public float Duration = 1f;
    /// <summary>Puffs born at once whenever it starts playing (a dust cloud on landing).</summary>
    public int Burst;
    /// <summary>Drawn at full brightness whatever the scene's light (embers, fireflies).</summary>
    public bool Glow;

    [NotCopied] public Particle[] Buffer = Array.Empty<Particle>();
    [NotCopied] public int ParticleCount;
    bool playing, awakeDone;
    float emitCarry, playedFor;
    Random? random;

    private protected override Registry<ParticleEmitter> ListIn(RenderWorld w) => w.Emitters;

    /// <summary>True while emitting (live puffs may still be fading after <see cref="Stop"/>).</summary>
    public bool IsPlaying => playing;
    public bool HasLiveParticles => playing || ParticleCount > 0;
    public ReadOnlySpan<Particle> Particles => Buffer.AsSpan(0, ParticleCount);

    protected override void OnCreate()
    {
        random = new Random(Object.Id);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!awakeDone) { awakeDone = true; if (PlayOnAwake) { playing = true; if (Burst > 0) Emit(Burst); } }
    }

    public void Play(bool withChildren = true)
    {
        playing = true;
        playedFor = 0f;
        if (Burst > 0) Emit(Burst);
        if (withChildren) ForChildren(e => e.Play(false));
    }

    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = false;
        awakeDone = true;
        if (clear) ParticleCount = 0;
        if (withChildren) ForChildren(e => e.Stop(false, clear));
    }

    public void Clear() => ParticleCount = 0;

    void ForChildren(Action<ParticleEmitter> act)
    {
        if (owner == null) return;
        foreach (var e in Object.GetComponentsInChildren<ParticleEmitter>(true))
            if (e != this) act(e);
    }

    /// <summary>Births <paramref name="count"/> puffs now.</summary>
    public void Emit(int count)
    {
        random ??= new Random(owner?.Id ?? 1);
        if (Buffer.Length < MaxParticles) Array.Resize(ref Buffer, Math.Max(MaxParticles, 1));
        var origin = owner != null ? Transform.Position : Vector3.Zero;
        for (int i = 0; i < count && ParticleCount < MaxParticles; i++)
        {
            var dir = RandomInSphere();
            Buffer[ParticleCount++] = new Particle
            {
                Position = origin + dir * Radius,
                Velocity = Velocity + RandomInSphere() * Jitter,
                Age = 0f,
                Lifetime = Lifetime * (0.8f + 0.4f * (float)random.NextDouble()),
                Seed = (float)random.NextDouble(),
            };
        }
    }

    Vector3 RandomInSphere()
    {
        var r = random!;
        while (true)
        {
            var v = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    protected override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Ages, moves and births puffs by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        int n = 0;
        for (int i = 0; i < ParticleCount; i++)
        {
            var p = Buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Position += p.Velocity * dt;
            Buffer[n++] = p;
        }
        ParticleCount = n;
        if (!playing) return;
        playedFor += dt;
        if (!Looping && playedFor > Duration) { playing = false; return; }
        emitCarry += Rate * dt;
        int births = (int)emitCarry;
        emitCarry -= births;
        if (births > 0) Emit(births);
    }

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);
}
