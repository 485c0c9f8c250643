namespace Tallgrass.World.Landscape;

/// <summary>The kinds of ground. Each is also a spawn layer: the ground objects of a kind sit on its layer.</summary>
public enum GroundKind
{
    Grassland = 0,
    Savanna = 1,
    Forest = 2,
    Swamp = 3,
    Rock = 4,
}

/// <summary>Scene layers of the world (0–31). Ground layers are the spawn layers.</summary>
public static class WorldLayers
{
    public const int Default = 0;
    public const int Water = 4;
    public const int Grassland = 8;
    public const int Savanna = 9;
    public const int Forest = 10;
    public const int Swamp = 11;
    public const int Rock = 12;
    /// <summary>Trees, rocks, fences: solid scenery.</summary>
    public const int Props = 13;
    /// <summary>Grass tufts and reeds: drawn only near the camera.</summary>
    public const int Detail = 14;
    /// <summary>The invisible walls at the edge of the world.</summary>
    public const int Bounds = 15;

    public static readonly GroundKind[] AllKinds = [GroundKind.Grassland, GroundKind.Savanna, GroundKind.Forest, GroundKind.Swamp, GroundKind.Rock];

    public static int LayerOf(GroundKind kind) => Grassland + (int)kind;

    public static bool IsGround(int layer) => layer is >= Grassland and <= Rock;

    public static GroundKind KindOfLayer(int layer) =>
        IsGround(layer) ? (GroundKind)(layer - Grassland) : throw new ArgumentOutOfRangeException(nameof(layer), layer, "not a ground layer");

    /// <summary>Mask of every ground layer, for rays that look for the ground.</summary>
    public static int GroundMask => 0b11111 << Grassland;

    /// <summary>The layer a spawner falls back to: open grassland is everywhere.</summary>
    public const int DefaultSpawnLayer = Grassland;
}
