namespace Tallgrass.World.Landscape;

/// <summary>
/// The one landscape of the game: a seeded heightfield with kinds of ground, water, the base, dens,
/// start points and placed scenery. Pure data; meshes and colliders are built from it elsewhere.
/// The same seed gives the same world on every start.
/// </summary>
public sealed partial class WorldMap
{
    public const int DefaultSeed = 7311;
    /// <summary>Samples per side of the heightfield.</summary>
    public const int Samples = 257;
    /// <summary>Metres between samples.</summary>
    public const float Spacing = 4f;
    public const float Size = (Samples - 1) * Spacing;
    public const float Half = Size / 2f;
    public const float WaterLevel = 0f;
    /// <summary>The invisible walls stand this far from the centre on each axis.</summary>
    public const float PlayableHalf = 468f;
    /// <summary>Mission levels, one start point each (the rows of the levels table).</summary>
    public static int LevelCount => Content.LevelsTable.Count;

    static WorldMap? shared;
    static readonly object sharedLock = new();

    /// <summary>The world of the default seed, generated once per process.</summary>
    public static WorldMap Shared
    {
        get
        {
            lock (sharedLock) return shared ??= Generate(DefaultSeed);
        }
    }

    public int Seed { get; }
    /// <summary>Heights by sample, row by row along +X, rows along +Z: index = iz * Samples + ix.</summary>
    public float[] Heights { get; }
    /// <summary>World position of sample (0, 0).</summary>
    public Vector3 Origin => new(-Half, 0, -Half);

    readonly Noise noise;
    readonly List<WaterArea> waters = new();
    readonly List<Den> dens = new();
    readonly List<StartPoint> starts = new();
    readonly List<PropInstance> props = new();
    readonly Dictionary<string, Vector3> landmarks = new();
    readonly List<Pond> ponds = new();
    readonly List<Flat> flats = new();

    public IReadOnlyList<WaterArea> Waters => waters;
    public IReadOnlyList<Den> Dens => dens;
    /// <summary>Start points by level: StartPoints[level].Level == level.</summary>
    public IReadOnlyList<StartPoint> StartPoints => starts;
    public IReadOnlyList<PropInstance> Props => props;
    /// <summary>Named places missions can point at ("Base", "Den1", "Pond1", "Hilltop", ...).</summary>
    public IReadOnlyDictionary<string, Vector3> Landmarks => landmarks;
    public BaseArea Base { get; private set; }

    readonly record struct Pond(Vector2 Center, float Radius);
    readonly record struct Flat(Vector2 Center, float Radius, float Height, float Blend);

    WorldMap(int seed)
    {
        Seed = seed;
        noise = new Noise(seed);
        Heights = new float[Samples * Samples];
    }

    public static WorldMap Generate(int seed = DefaultSeed)
    {
        var m = new WorldMap(seed);
        m.LayOutPlaces();
        m.FillHeights();
        m.PlaceStartPoints();
        m.PlaceProps();
        return m;
    }

    #region Layout
    // River: x as a function of z, so distance to it is cheap.
    float RiverX(float z) => -150f + 110f * MathF.Sin(z / 170f + 0.6f) + 35f * MathF.Sin(z / 61f + 1.9f);
    float RiverSlope(float z) => 110f / 170f * MathF.Cos(z / 170f + 0.6f) + 35f / 61f * MathF.Cos(z / 61f + 1.9f);
    public const float RiverHalfWidth = 9f;

    /// <summary>Horizontal distance from the river's centre line.</summary>
    public float RiverDistance(float x, float z)
    {
        float s = RiverSlope(z);
        return MathF.Abs(x - RiverX(z)) / MathF.Sqrt(1f + s * s);
    }

    /// <summary>Distance from (x, z) to the nearest open water's edge (negative inside the water).</summary>
    public float WaterDistance(float x, float z)
    {
        float d = RiverDistance(x, z) - RiverHalfWidth;
        foreach (var p in ponds)
            d = MathF.Min(d, Vector2.Distance(new(x, z), p.Center) - p.Radius);
        return d;
    }

    void LayOutPlaces()
    {
        var rng = new SeededRandom(Seed);
        // The base sits on open grassland east of the river, near the middle.
        var baseCenter = new Vector2(56f, -36f);
        const float baseRadius = 22f;
        Base = new BaseArea(new Vector3(baseCenter.X, 0, baseCenter.Y), baseRadius, 180f);

        Vector2[] pondSpots = [new(190, -210), new(-310, -280), new(30, 215), new(330, 40), new(-340, 170), new(130, 330), new(-30, -330), new(-190, 40)];
        int pi = 1;
        foreach (var s in pondSpots)
        {
            var c = s + new Vector2(rng.Range(-20, 20), rng.Range(-20, 20));
            float r = rng.Range(12f, 20f);
            if (RiverDistance(c.X, c.Y) < r + 40f) continue;
            if (Vector2.Distance(c, baseCenter) < r + 60f) continue;
            ponds.Add(new Pond(c, r));
            waters.Add(new WaterArea($"Pond{pi}", new Vector3(c.X, WaterLevel, c.Y), r, false));
            landmarks[$"Pond{pi}"] = new Vector3(c.X, WaterLevel, c.Y);
            pi++;
        }
        // The river as a chain of drinkable discs, inside the playable square.
        int ri = 1;
        for (float z = -PlayableHalf + 10f; z <= PlayableHalf - 10f; z += 14f)
        {
            waters.Add(new WaterArea($"River{ri}", new Vector3(RiverX(z), WaterLevel, z), RiverHalfWidth + 1f, true));
            ri++;
        }
        landmarks["RiverFord"] = new Vector3(RiverX(0), WaterLevel, 0);

        flats.Add(new Flat(baseCenter, baseRadius + 6f, 0f, 20f));
        Vector2[] denSpots = [new(-250, 320), new(300, -265), new(-385, -120), new(215, 165), new(-60, 60)];
        float[] denYaw = [140, -40, 80, -130, 200];
        for (int i = 0; i < denSpots.Length; i++)
        {
            var c = denSpots[i];
            if (WaterDistance(c.X, c.Y) < 16f)
                c += Vector2.Normalize(c - new Vector2(RiverX(c.Y), c.Y)) * 24f;
            flats.Add(new Flat(c, 7f, 0f, 10f));
            dens.Add(new Den($"Den{i + 1}", new Vector3(c.X, 0, c.Y), 6f, denYaw[i]));
        }
    }
    #endregion

    #region Heights
    /// <summary>The height before water, flats and the river are cut in.</summary>
    float RawHeight(float x, float z)
    {
        float n = noise.Fbm(x / 230f, z / 230f, 5);
        float h = 6f + 7f * n;
        // Rolling detail, gentle enough to run over.
        h += 1.2f * noise.Value(x / 37f + 40f, z / 37f - 13f);
        // Rocky highlands in the north-east.
        float hd = Vector2.Distance(new(x, z), new(270f, 270f));
        float hl = 1f - SmoothStep(90f, 260f, hd);
        if (hl > 0f)
            h += hl * (8f + 26f * noise.Ridged(x / 150f, z / 150f, 4));
        // The rim: mountains all round the edge.
        float e = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        if (e > 400f)
        {
            float t = (e - 400f) / (Half - 400f);
            h += t * t * 60f + t * 14f * noise.Ridged(x / 60f, z / 60f, 3);
        }
        return h;
    }

    float ShapedHeight(float x, float z)
    {
        float h = RawHeight(x, z);
        // Flats first (base, dens): they take the raw height at their centre so they sit in the land.
        foreach (var f in flats)
        {
            float d = Vector2.Distance(new(x, z), f.Center);
            if (d >= f.Radius + f.Blend) continue;
            float target = f.Height != 0 ? f.Height : MathF.Max(RawHeight(f.Center.X, f.Center.Y), 2.5f);
            float t = SmoothStep(f.Radius, f.Radius + f.Blend, d);
            h = target + (h - target) * t;
        }
        // Water cut in with a fixed profile so its edge lies where WaterDistance says, whatever the land around.
        float rd = RiverDistance(x, z);
        const float riverBank = 15.8f;
        if (rd < riverBank + 36f)
        {
            float land = MathF.Max(h, 1.2f);
            h = rd < riverBank
                ? -1.6f + 2.8f * SmoothStep(2f, riverBank, rd)
                : 1.2f + (land - 1.2f) * SmoothStep(riverBank, riverBank + 36f, rd);
        }
        foreach (var p in ponds)
        {
            float d = Vector2.Distance(new(x, z), p.Center);
            float bank = 1.584f * p.Radius;
            if (d >= bank + 34f) continue;
            float land = MathF.Max(h, 1.0f);
            float ph = d < bank
                ? -1.3f + 2.3f * SmoothStep(0.3f * p.Radius, bank, d)
                : 1.0f + (land - 1.0f) * SmoothStep(bank, bank + 34f, d);
            h = MathF.Min(h, ph);
        }
        return h;
    }

    void FillHeights()
    {
        Parallel.For(0, Samples, iz =>
        {
            float z = -Half + iz * Spacing;
            int row = iz * Samples;
            for (int ix = 0; ix < Samples; ix++)
                Heights[row + ix] = ShapedHeight(-Half + ix * Spacing, z);
        });
        // Flats store their actual height for the scene (dens, base).
        float bh = HeightAt(Base.Center.X, Base.Center.Z);
        Base = Base with { Center = new Vector3(Base.Center.X, bh, Base.Center.Z) };
        landmarks["Base"] = Base.Center;
        for (int i = 0; i < dens.Count; i++)
        {
            var d = dens[i];
            dens[i] = d with { Center = new Vector3(d.Center.X, HeightAt(d.Center.X, d.Center.Z), d.Center.Z) };
            landmarks[d.Name] = dens[i].Center;
        }
        landmarks["Hilltop"] = Highest(new Vector2(270, 270), 150f);
        landmarks["Forest"] = Ground(-250, 240);
        landmarks["Savanna"] = Ground(250, -200);
        landmarks["Swamp"] = Ground(RiverX(-200) + 20f, -200);
        landmarks["Rocks"] = Ground(300, 300);
    }

    Vector3 Ground(float x, float z) => new(x, HeightAt(x, z), z);

    Vector3 Highest(Vector2 around, float radius)
    {
        var best = Ground(around.X, around.Y);
        for (float dz = -radius; dz <= radius; dz += 8f)
            for (float dx = -radius; dx <= radius; dx += 8f)
            {
                var p = Ground(around.X + dx, around.Y + dz);
                if (MathF.Abs(p.X) < PlayableHalf - 30 && MathF.Abs(p.Z) < PlayableHalf - 30 && p.Y > best.Y) best = p;
            }
        return best;
    }

    static float SmoothStep(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    float Sample(int ix, int iz) => Heights[Math.Clamp(iz, 0, Samples - 1) * Samples + Math.Clamp(ix, 0, Samples - 1)];

    /// <summary>Ground height at (x, z), exactly on the triangles the terrain is drawn and collided with.</summary>
    public float HeightAt(float x, float z)
    {
        float gx = (x + Half) / Spacing, gz = (z + Half) / Spacing;
        gx = Math.Clamp(gx, 0f, Samples - 1.0001f);
        gz = Math.Clamp(gz, 0f, Samples - 1.0001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = Sample(ix, iz), h10 = Sample(ix + 1, iz), h01 = Sample(ix, iz + 1), h11 = Sample(ix + 1, iz + 1);
        // Cells split along the (1,0)-(0,1) diagonal, as in the mesh and the collider.
        return fx + fz <= 1f
            ? h00 + (h10 - h00) * fx + (h01 - h00) * fz
            : h11 + (h01 - h11) * (1f - fx) + (h10 - h11) * (1f - fz);
    }

    /// <summary>Unit normal of the ground triangle under (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        float gx = Math.Clamp((x + Half) / Spacing, 0f, Samples - 1.0001f);
        float gz = Math.Clamp((z + Half) / Spacing, 0f, Samples - 1.0001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = Sample(ix, iz), h10 = Sample(ix + 1, iz), h01 = Sample(ix, iz + 1), h11 = Sample(ix + 1, iz + 1);
        float dhdx, dhdz;
        if (fx + fz <= 1f) { dhdx = h10 - h00; dhdz = h01 - h00; }
        else { dhdx = h11 - h01; dhdz = h11 - h10; }
        return Vector3.Normalize(new Vector3(-dhdx, Spacing, -dhdz));
    }

    /// <summary>Ground point under (x, z).</summary>
    public Vector3 GroundPoint(float x, float z) => new(x, HeightAt(x, z), z);

    public bool IsWater(float x, float z) => HeightAt(x, z) < WaterLevel;

    /// <summary>The water area containing (x, z), if any.</summary>
    public WaterArea? WaterAt(Vector3 p)
    {
        foreach (var w in waters) if (w.Contains(p)) return w;
        return null;
    }

    public bool InPlayableArea(float x, float z) => MathF.Abs(x) <= PlayableHalf && MathF.Abs(z) <= PlayableHalf;

    /// <summary>A point moved back inside the walls.</summary>
    public static Vector3 ClampToPlayable(Vector3 p) =>
        new(Math.Clamp(p.X, -PlayableHalf + 1f, PlayableHalf - 1f), p.Y, Math.Clamp(p.Z, -PlayableHalf + 1f, PlayableHalf - 1f));
    #endregion

    #region Ground kinds
    /// <summary>How wet the land is by region: forest north-west, savanna south-east.</summary>
    float Moisture(float x, float z) => 0.8f * noise.Fbm(x / 200f + 50f, z / 200f - 30f, 4) + 0.32f * ((z - x) / 640f);

    /// <summary>The kind of ground at (x, z); also its spawn layer (<see cref="WorldLayers.LayerOf"/>).</summary>
    public GroundKind GroundAt(float x, float z)
    {
        float wd = WaterDistance(x, z);
        float wob = noise.Value(x / 23f, z / 23f);
        if (wd < 9f + 6f * wob) return GroundKind.Swamp;
        float h = HeightAt(x, z);
        var n = NormalAt(x, z);
        if (n.Y < 0.82f || h > 24f + 5f * wob) return GroundKind.Rock;
        if (Vector2.Distance(new(x, z), new(Base.Center.X, Base.Center.Z)) < Base.Radius + 10f) return GroundKind.Grassland;
        float m = Moisture(x, z) + 0.08f * wob;
        if (m > 0.17f) return GroundKind.Forest;
        if (m < -0.12f) return GroundKind.Savanna;
        return GroundKind.Grassland;
    }

    /// <summary>The kind that covers most of a square (for one ground patch's layer).</summary>
    public GroundKind DominantGround(float minX, float minZ, float size)
    {
        Span<int> counts = stackalloc int[5];
        const int n = 6;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                counts[(int)GroundAt(minX + (i + 0.5f) * size / n, minZ + (j + 0.5f) * size / n)]++;
        int best = 0;
        for (int k = 1; k < 5; k++) if (counts[k] > counts[best]) best = k;
        return (GroundKind)best;
    }
    #endregion
}
