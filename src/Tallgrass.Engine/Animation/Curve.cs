namespace Tallgrass.Engine.Animation;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes going in and out of it.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

public enum CurveMode
{
    /// <summary>Straight lines between keys; tangents are ignored.</summary>
    Linear,
    /// <summary>Cubic Hermite segments shaped by each key's tangents.</summary>
    Smooth,
}

/// <summary>
/// A float over time given by keys. Before the first key and after the last the end values hold.
/// Immutable once built, so clips and wheels can share one instance.
/// </summary>
public sealed class Curve
{
    readonly Keyframe[] keys;

    public Curve(CurveMode mode, params Keyframe[] keys)
    {
        Mode = mode;
        // Stable sort: keys given out of order still make a sensible curve.
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>Smooth curve through the keys (tangents taken from each key).</summary>
    public Curve(params Keyframe[] keys) : this(CurveMode.Smooth, keys) { }

    public CurveMode Mode { get; }
    public IReadOnlyList<Keyframe> Keys => keys;
    public int Length => keys.Length;

    /// <summary>Time of the first and last key (0 for an empty curve).</summary>
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    public float Evaluate(float t)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (!(t > k[0].Time)) return k[0].Value; // also catches NaN
        if (t >= k[n - 1].Time) return k[n - 1].Value;

        // Largest i with k[i].Time <= t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float u = (t - a.Time) / dt;
        if (Mode == CurveMode.Linear) return a.Value + (b.Value - a.Value) * u;

        // An infinite tangent makes a step, as hand-authored "hold" keys expect.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    #region Helpers
    /// <summary>A straight line from (t0, v0) to (t1, v1), held beyond.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1) => new(CurveMode.Linear, new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Straight lines through (time, value) points.</summary>
    public static Curve Linear(params (float Time, float Value)[] points) =>
        new(CurveMode.Linear, points.Select(p => new Keyframe(p.Time, p.Value)).ToArray());

    /// <summary>From v0 to v1 starting and ending at rest (flat tangents).</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(CurveMode.Smooth, new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value at every time.</summary>
    public static Curve Constant(float value) => new(CurveMode.Linear, new Keyframe(0f, value));

    /// <summary>A smooth curve through (time, value) points with Catmull-Rom tangents; the ends are flat.</summary>
    public static Curve Smooth(params (float Time, float Value)[] points)
    {
        var p = points.OrderBy(x => x.Time).ToArray();
        var keys = new Keyframe[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            float tan = 0f;
            if (i > 0 && i < p.Length - 1)
            {
                float span = p[i + 1].Time - p[i - 1].Time;
                tan = span > 0f ? (p[i + 1].Value - p[i - 1].Value) / span : 0f;
            }
            keys[i] = new Keyframe(p[i].Time, p[i].Value, tan, tan);
        }
        return new Curve(CurveMode.Smooth, keys);
    }

    /// <summary>A looping wave: value = offset + amplitude × sin(2π(t / period + phase)), sampled into smooth keys over one period.</summary>
    public static Curve Sine(float period, float amplitude, float offset = 0f, float phase = 0f, int keysPerPeriod = 8)
    {
        keysPerPeriod = Math.Max(4, keysPerPeriod);
        var keys = new Keyframe[keysPerPeriod + 1];
        float w = 2f * MathF.PI / period;
        for (int i = 0; i <= keysPerPeriod; i++)
        {
            float t = period * i / keysPerPeriod;
            float a = w * t + 2f * MathF.PI * phase;
            keys[i] = new Keyframe(t, offset + amplitude * MathF.Sin(a), amplitude * w * MathF.Cos(a), amplitude * w * MathF.Cos(a));
        }
        return new Curve(CurveMode.Smooth, keys);
    }
    #endregion

    public override string ToString() => $"Curve({Mode}, {keys.Length} keys, {StartTime}..{EndTime})";
}
