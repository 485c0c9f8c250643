namespace Tallgrass.World.Landscape;

/// <summary>Seeded value noise. Pure integer hashing, so the same seed gives the same world on every machine.</summary>
public readonly struct Noise
{
    readonly uint seed;

    public Noise(int seed) => this.seed = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;

    static uint Hash(uint x, uint y, uint s)
    {
        uint h = x * 0x8DA6B343u ^ y * 0xD8163841u ^ s * 0xCB1AB31Fu;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>A hashed value in [-1, 1] for a lattice point.</summary>
    public float Lattice(int x, int y) => Hash((uint)x, (uint)y, seed) * (2f / uint.MaxValue) - 1f;

    /// <summary>A hashed value in [0, 1) for a lattice point and a channel (placement rules use it).</summary>
    public float Unit(int x, int y, int channel) => (Hash((uint)x, (uint)y, seed + (uint)channel * 0x632BE5ABu) >> 8) * (1f / (1 << 24));

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Smooth value noise in [-1, 1].</summary>
    public float Value(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Fade(x - x0), fy = Fade(y - y0);
        float a = Lattice(x0, y0), b = Lattice(x0 + 1, y0);
        float c = Lattice(x0, y0 + 1), d = Lattice(x0 + 1, y0 + 1);
        float ab = a + (b - a) * fx, cd = c + (d - c) * fx;
        return ab + (cd - ab) * fy;
    }

    /// <summary>Fractal sum of octaves, normalised to about [-1, 1].</summary>
    public float Fbm(float x, float y, int octaves, float lacunarity = 2.03f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Value(x + i * 17.31f, y - i * 9.77f);
            norm += amp;
            amp *= gain;
            x *= lacunarity;
            y *= lacunarity;
        }
        return sum / norm;
    }

    /// <summary>Ridged octaves in [0, 1]: sharp crests, for rocky ground.</summary>
    public float Ridged(float x, float y, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            float v = 1f - MathF.Abs(Value(x + i * 31.7f, y + i * 11.3f));
            sum += amp * v * v;
            norm += amp;
            amp *= 0.5f;
            x *= 2.1f;
            y *= 2.1f;
        }
        return sum / norm;
    }

    public Vector2 Jitter(int x, int y) => new(Unit(x, y, 1), Unit(x, y, 2));
}
