using System.Numerics;

namespace Tallgrass.Engine;

/// <summary>The game's one random source. Seeded once per run so a run can be repeated.</summary>
public static class Rand
{
    static Random rng = new(12345);

    public static int Seed { get; private set; } = 12345;

    public static void Reseed(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    /// <summary>A whole number in [min, max); returns min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble is [0,1); scale by the largest double below 1 so that 1 is reachable.
        double t = rng.NextDouble() / 0.99999999999999989;
        if (t > 1) t = 1;
        return (float)(min + (max - min) * t);
    }

    /// <summary>A value in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vector2 InsideUnitCircle()
    {
        // Area-uniform: radius from the square root of a uniform draw.
        float a = (float)(rng.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt((float)rng.NextDouble());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public static Vector3 OnUnitSphere()
    {
        float z = (float)(rng.NextDouble() * 2 - 1);
        float a = (float)(rng.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public static Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt((float)rng.NextDouble());

    public static bool Chance(float p) => rng.NextDouble() < p;
}
