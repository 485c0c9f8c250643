using System.Numerics;

namespace Tallgrass.Engine;

/// <summary>The game's one random source. Seeded once per run so a run can be repeated.</summary>
public static class Rand
{
    // Each runtime draws from its own, so runs side by side never take each other's numbers.
    sealed class PerRun { public Random Rng = new(12345); public int Seed = 12345; }
    static readonly RunLocal<PerRun> perRun = new(() => new PerRun());
    static Random Rng => perRun.Value.Rng;

    public static int Seed => perRun.Value.Seed;

    public static void Reseed(int seed)
    {
        var r = perRun.Value;
        r.Seed = seed;
        r.Rng = new Random(seed);
    }

    /// <summary>A whole number in [min, max); returns min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble is [0,1); scale by the largest double below 1 so that 1 is reachable.
        double t = Rng.NextDouble() / 0.99999999999999989;
        if (t > 1) t = 1;
        return (float)(min + (max - min) * t);
    }

    /// <summary>A value in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vector2 InsideUnitCircle()
    {
        // Area-uniform: radius from the square root of a uniform draw.
        float a = (float)(Rng.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt((float)Rng.NextDouble());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public static Vector3 OnUnitSphere()
    {
        float z = (float)(Rng.NextDouble() * 2 - 1);
        float a = (float)(Rng.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public static Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt((float)Rng.NextDouble());

    public static bool Chance(float p) => Rng.NextDouble() < p;
}
