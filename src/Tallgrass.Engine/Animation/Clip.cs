using System.Numerics;

namespace Tallgrass.Engine.Animation;

/// <summary>An event at a clip time: calls <see cref="SceneObject.SendMessage"/> on the animated object.</summary>
public readonly record struct ClipEvent(float Time, string Operation, string? Argument = null);

/// <summary>What a track of a clip drives.</summary>
public enum TrackTarget { Position, Rotation, Scale, Property }

/// <summary>
/// A keyframed clip: curves on named child nodes (local position, rotation, scale) and on widget
/// properties reached through <see cref="IAnimatable"/>, plus events at clip times. Build it once, then share it.
/// Node paths: "" is the animated object itself, "A/B" a path below it, a plain name any node of that name below it.
/// </summary>
public sealed class Clip
{
    readonly List<ClipTrack> tracks = new();
    readonly List<ClipEvent> events = new();
    ClipEvent[] sortedEvents = [];
    readonly float explicitLength;
    float cachedLength;

    public Clip(string name, float length = 0f, bool loop = true)
    {
        Name = name;
        explicitLength = float.IsFinite(length) && length > 0f ? length : 0f;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds of one pass: the given length, else the last key's time, else 1 s for a pose.</summary>
    public float Length
    {
        get
        {
            if (explicitLength > 0f) return explicitLength;
            if (cachedLength > 0f) return cachedLength;
            float end = 0f;
            foreach (var t in tracks) end = MathF.Max(end, t.EndTime);
            foreach (var e in events) end = MathF.Max(end, e.Time);
            return cachedLength = end > 0f ? end : 1f;
        }
    }

    public IReadOnlyList<ClipEvent> Events => sortedEvents;
    internal ClipEvent[] EventArray => sortedEvents;
    internal IReadOnlyList<ClipTrack> Tracks => tracks;
    public int TrackCount => tracks.Count;

    #region Building
    public Clip Position(string path, Curve? x, Curve? y, Curve? z) => Add(new Vector3Track(path, TrackTarget.Position, x, y, z));

    public Clip Scale(string path, Curve? x, Curve? y, Curve? z) => Add(new Vector3Track(path, TrackTarget.Scale, x, y, z));

    public Clip Scale(string path, Curve uniform) => Scale(path, uniform, uniform, uniform);

    /// <summary>Rotation from Euler angle curves in degrees (pitch X, yaw Y, roll Z); a missing curve keeps the rest angle.</summary>
    public Clip Euler(string path, Curve? x, Curve? y, Curve? z) => Add(new EulerTrack(path, x, y, z));

    /// <summary>Rotation from quaternion keys, interpolated along the shortest arc.</summary>
    public Clip Rotation(string path, params (float Time, Quaternion Rotation)[] keys) => Add(new QuaternionTrack(path, keys, smooth: false));

    /// <summary>Rotation from quaternion keys with eased (slow in, slow out) segments.</summary>
    public Clip RotationSmooth(string path, params (float Time, Quaternion Rotation)[] keys) => Add(new QuaternionTrack(path, keys, smooth: true));

    /// <summary>A property of an <see cref="IAnimatable"/> component on the node; one curve per channel, null keeps the rest value.</summary>
    public Clip Property(string path, string property, Curve? x, Curve? y = null, Curve? z = null, Curve? w = null) =>
        Add(new PropertyTrack(path, property, x, y, z, w));

    public Clip Event(float time, string operation, string? argument = null)
    {
        events.Add(new ClipEvent(MathF.Max(0f, time), operation, argument));
        sortedEvents = events.OrderBy(e => e.Time).ToArray();
        cachedLength = 0f;
        return this;
    }

    Clip Add(ClipTrack t)
    {
        tracks.Add(t);
        cachedLength = 0f;
        return this;
    }
    #endregion

    public override string ToString() => $"Clip '{Name}' ({Length:0.###} s, {tracks.Count} tracks, {events.Count} events)";
}

/// <summary>The rest value of a bound target, for channels a track leaves alone.</summary>
internal struct RestValue
{
    public Vector4 Value;
    public Vector3 Euler;
}

internal abstract class ClipTrack(string path, TrackTarget target, string? property = null)
{
    public string Path { get; } = path;
    public TrackTarget Target { get; } = target;
    public string? Property { get; } = property;
    public abstract float EndTime { get; }
    /// <summary>Rotations come back as a quaternion in XYZW.</summary>
    public abstract Vector4 Sample(float t, in RestValue rest);

    protected static float End(params Curve?[] curves)
    {
        float e = 0f;
        foreach (var c in curves) if (c != null) e = MathF.Max(e, c.EndTime);
        return e;
    }
}

internal sealed class Vector3Track(string path, TrackTarget target, Curve? x, Curve? y, Curve? z) : ClipTrack(path, target)
{
    public override float EndTime => End(x, y, z);

    public override Vector4 Sample(float t, in RestValue rest) => new(
        x?.Evaluate(t) ?? rest.Value.X,
        y?.Evaluate(t) ?? rest.Value.Y,
        z?.Evaluate(t) ?? rest.Value.Z,
        0f);
}

internal sealed class EulerTrack(string path, Curve? x, Curve? y, Curve? z) : ClipTrack(path, TrackTarget.Rotation)
{
    public override float EndTime => End(x, y, z);

    public override Vector4 Sample(float t, in RestValue rest)
    {
        var q = MathX.Euler(x?.Evaluate(t) ?? rest.Euler.X, y?.Evaluate(t) ?? rest.Euler.Y, z?.Evaluate(t) ?? rest.Euler.Z);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}

internal sealed class QuaternionTrack : ClipTrack
{
    readonly float[] times;
    readonly Quaternion[] values;
    readonly bool smooth;

    public QuaternionTrack(string path, (float Time, Quaternion Rotation)[] keys, bool smooth) : base(path, TrackTarget.Rotation)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = sorted.Select(k => k.Time).ToArray();
        values = sorted.Select(k => Quaternion.Normalize(k.Rotation)).ToArray();
        this.smooth = smooth;
    }

    public override float EndTime => times.Length == 0 ? 0f : times[^1];

    public override Vector4 Sample(float t, in RestValue rest)
    {
        int n = times.Length;
        if (n == 0) return rest.Value;
        Quaternion q;
        if (!(t > times[0])) q = values[0];
        else if (t >= times[n - 1]) q = values[n - 1];
        else
        {
            int lo = 0, hi = n - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (times[mid] <= t) lo = mid; else hi = mid;
            }
            float span = times[hi] - times[lo];
            float u = span > 0f ? (t - times[lo]) / span : 1f;
            if (smooth) u = u * u * (3f - 2f * u);
            q = Quaternion.Slerp(values[lo], values[hi], u);
        }
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}

internal sealed class PropertyTrack(string path, string property, Curve? x, Curve? y, Curve? z, Curve? w) : ClipTrack(path, TrackTarget.Property, property)
{
    public override float EndTime => End(x, y, z, w);

    public override Vector4 Sample(float t, in RestValue rest) => new(
        x?.Evaluate(t) ?? rest.Value.X,
        y?.Evaluate(t) ?? rest.Value.Y,
        z?.Evaluate(t) ?? rest.Value.Z,
        w?.Evaluate(t) ?? rest.Value.W);
}
