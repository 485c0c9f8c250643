namespace Tallgrass.World.Landscape;

/// <summary>A drinkable stretch of water: a pond, or one piece of the river.</summary>
public readonly record struct WaterArea(string Name, Vector3 Center, float Radius, bool IsRiver)
{
    public bool Contains(Vector3 p) => Vector2.DistanceSquared(new(p.X, p.Z), new(Center.X, Center.Z)) <= Radius * Radius;
}

/// <summary>The player's base: a fenced yard where prey is delivered.</summary>
public readonly record struct BaseArea(Vector3 Center, float Radius, float GateYaw)
{
    /// <summary>The yard inside the fence: an animal pressed against the rails from outside stays past it.</summary>
    public float InnerRadius => Radius - 1f;
    /// <summary>Just outside the gate, facing in.</summary>
    public Vector3 GatePoint => Center + Dir(GateYaw) * (Radius + 6f);
    /// <summary>Where the camera stands while the player is inside the yard.</summary>
    public Vector3 CameraPoint => Center + Dir(GateYaw + 180f) * (Radius * 0.2f) + new Vector3(0, Radius * 0.9f, 0) + Dir(GateYaw) * Radius * 1.1f;
    static Vector3 Dir(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
}

/// <summary>A sleeping place: a den where the sleep button is offered.</summary>
public readonly record struct Den(string Name, Vector3 Center, float Radius, float Yaw);

/// <summary>Where the player starts on one mission level.</summary>
public readonly record struct StartPoint(int Level, Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);
}

public enum PropKind
{
    TreeBroadleaf,
    TreeAcacia,
    TreePalm,
    TreePine,
    TreeBaobab,
    Bush,
    DryBush,
    Rock,
    Boulder,
    GrassTuft,
    DryTuft,
    Reed,
    Flowers,
}

/// <summary>One placed piece of scenery. Radius is its solid trunk or body (0: walk-through).</summary>
public readonly record struct PropInstance(PropKind Kind, Vector3 Position, float Yaw, float Scale, float Radius)
{
    public bool IsDetail => Kind is PropKind.GrassTuft or PropKind.DryTuft or PropKind.Reed or PropKind.Flowers;
}

/// <summary>A tiny seeded generator of our own, so placement never depends on the runtime's.</summary>
public struct SeededRandom
{
    ulong s;
    public SeededRandom(int seed) { s = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; if (s == 0) s = 1; }

    public uint NextUInt()
    {
        s ^= s << 13; s ^= s >> 7; s ^= s << 17;
        return (uint)(s >> 16);
    }

    /// <summary>[0, 1)</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));
    public float Range(float a, float b) => a + (b - a) * NextFloat();
}
