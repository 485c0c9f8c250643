using System.Runtime.CompilerServices;

namespace Tallgrass.World.Landscape;

/// <summary>
/// The shapes of the scenery that stand between an animal and the camera, kept in a grid: trunks, rocks and
/// den roofs, which the camera pulls in past, and the foliage (crowns, bushes, and the thin trunks too), which
/// it looks through while the renderer cuts it away (<see cref="FoliageAlong"/>).
/// </summary>
public sealed class ViewBlockers
{
    enum Shape { Cylinder, Cone, Sphere }

    readonly record struct Volume(Vector3 Base, float Radius, float Bottom, float Top, Shape Shape, bool Thin = false)
    {
        // A thin trunk is seen through when it is beside the line too: it still hides a flank of the animal.
        public float SightMargin => Thin ? 0.75f : 0.3f;

        // Inside, with a margin so the near plane never cuts into it.
        public bool Contains(Vector3 p, float margin)
        {
            float dx = p.X - Base.X, dz = p.Z - Base.Z, y = p.Y - Base.Y;
            float d2 = dx * dx + dz * dz;
            switch (Shape)
            {
                case Shape.Sphere:
                {
                    float c = (Bottom + Top) * 0.5f, r = Radius + margin, dy = y - c;
                    return d2 + dy * dy < r * r;
                }
                case Shape.Cone:
                {
                    if (y < Bottom - margin || y > Top + margin) return false;
                    float r = Radius * Math.Clamp(1f - (y - Bottom) / (Top - Bottom), 0f, 1f) + margin;
                    return d2 < r * r;
                }
                default:
                {
                    if (y < Bottom - margin || y > Top + margin) return false;
                    float r = Radius + margin;
                    return d2 < r * r;
                }
            }
        }

        public float Reach => Radius + SightMargin + 0.2f;

        // An upright cylinder around it, a little larger, for the renderer to leave out.
        public CutOut Cut(float fade)
        {
            float y0 = Bottom, y1 = Top;
            if (Shape == Shape.Sphere) { float c = (Bottom + Top) * 0.5f; y0 = c - Radius; y1 = c + Radius; }
            return new CutOut(Base + Vector3.UnitY * (y0 - 0.2f), Radius + 0.3f, y1 - y0 + 0.4f, fade);
        }
    }

    const float Cell = 16f;
    const float ThinTrunk = 0.8f;
    // Foliage nearer the camera than this fades whether or not it hides the animal.
    const float NearEye = 1.2f;
    readonly Dictionary<(int, int), List<Volume>> cells = new();
    readonly Dictionary<(int, int), List<int>> foliageCells = new();
    readonly List<Volume> foliage = new();
    // One map's blockers serve every run in the process (tests side by side): each thread has its own scratch list.
    [ThreadStatic] static List<Volume>? nearScratch;

    static readonly ConditionalWeakTable<WorldMap, ViewBlockers> cache = new();

    /// <summary>The map's blockers, built once per map.</summary>
    public static ViewBlockers For(WorldMap map) => cache.GetValue(map, m => new ViewBlockers(m));

    ViewBlockers(WorldMap map)
    {
        foreach (var p in map.Props)
        {
            foreach (var v in VolumesOf(p))
            {
                Add(v);
                // A thin trunk hides the animal's body where the camera, kept clear of it from the head, looks past
                // it at the legs: it is seen through as well.
                if (v.Shape == Shape.Cylinder && v.Radius <= ThinTrunk) AddFoliage(v with { Thin = true });
            }
            if (FoliageOf(p) is { } f) AddFoliage(f);
        }
        // The start points' berry bushes and the shelter's roof hide the animal as a crown does, and are seen through.
        foreach (var spot in StartSpots.AllSets(map))
            if (spot.Kind == StartSpotKind.Berries) AddFoliage(new Volume(spot.Position, 1.35f, 0f, 2.1f, Shape.Cylinder));
        var yard = map.Base;
        AddFoliage(new Volume(yard.Center + LandscapeBuilder.ShelterOffset(yard), 4.5f, 2.3f, 3.8f, Shape.Cylinder));
        foreach (var d in map.Dens)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.Yaw * MathX.Deg2Rad);
            var roof = d.Center + Vector3.Transform(new Vector3(0, 0, -d.Radius * 0.35f), rot);
            Add(new Volume(roof, d.Radius * 0.8f, 1.9f, 3.3f, Shape.Cylinder));
        }
    }

    static IEnumerable<Volume> VolumesOf(PropInstance p)
    {
        float s = p.Scale;
        var b = p.Position;
        switch (p.Kind)
        {
            case PropKind.TreePine:
                yield return new Volume(b, 0.35f * s, 0f, 1.6f * s, Shape.Cylinder);
                break;
            case PropKind.TreeBroadleaf:
                yield return new Volume(b, 0.35f * s, 0f, 3f * s, Shape.Cylinder);
                break;
            case PropKind.TreeAcacia:
                yield return new Volume(b, 0.3f * s, 0f, 3.8f * s, Shape.Cylinder);
                break;
            case PropKind.TreePalm:
                yield return new Volume(b, 0.3f * s, 0f, 5f * s, Shape.Cylinder);
                break;
            case PropKind.TreeBaobab:
                yield return new Volume(b, 1.3f * s, 0f, 5f * s, Shape.Cylinder);
                break;
            case PropKind.Rock or PropKind.Boulder when p.Radius > 0f:
                yield return new Volume(b, p.Radius * 1.05f, -p.Radius * 0.6f, p.Radius * 1.4f, Shape.Sphere);
                break;
        }
    }

    // The leafy part, which hides the animal but is seen through.
    static Volume? FoliageOf(PropInstance p)
    {
        float s = p.Scale;
        var b = p.Position;
        return p.Kind switch
        {
            PropKind.TreePine => new Volume(b, 2.3f * s, 1.2f * s, 7.2f * s, Shape.Cone),
            PropKind.TreeBroadleaf => new Volume(b, 2.3f * s, 2.4f * s, 7f * s, Shape.Sphere),
            PropKind.TreeAcacia => new Volume(b, 3.4f * s, 3.6f * s, 4.8f * s, Shape.Cylinder),
            PropKind.TreePalm => new Volume(b + new Vector3(0.8f * s, 0, 0), 2.4f * s, 4.4f * s, 5.6f * s, Shape.Cylinder),
            PropKind.TreeBaobab => new Volume(b, 2.7f * s, 5f * s, 7f * s, Shape.Sphere),
            PropKind.Bush or PropKind.DryBush => new Volume(b, 1.5f * s, 0f, 1.4f * s, Shape.Cylinder),
            _ => null,
        };
    }

    void Add(Volume v) => AddTo(cells, v, v);

    void AddFoliage(Volume v)
    {
        AddTo(foliageCells, v, foliage.Count);
        foliage.Add(v);
    }

    static void AddTo<T>(Dictionary<(int, int), List<T>> grid, Volume v, T item)
    {
        int x0 = (int)MathF.Floor((v.Base.X - v.Reach) / Cell), x1 = (int)MathF.Floor((v.Base.X + v.Reach) / Cell);
        int z0 = (int)MathF.Floor((v.Base.Z - v.Reach) / Cell), z1 = (int)MathF.Floor((v.Base.Z + v.Reach) / Cell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new List<T>();
                list.Add(item);
            }
    }

    /// <summary>
    /// The clear share (0..1) of the line from <paramref name="from"/> (the animal) to <paramref name="to"/>
    /// (the camera): where it first enters a trunk, rock or roof; foliage is seen through. A shape the line starts in (the animal
    /// under a crown) is skipped: it cannot be pulled in past.
    /// </summary>
    public float Clearance(Vector3 from, Vector3 to, float margin = 0.3f)
    {
        var near = nearScratch ??= new List<Volume>();
        near.Clear();
        float minX = MathF.Min(from.X, to.X), maxX = MathF.Max(from.X, to.X);
        float minZ = MathF.Min(from.Z, to.Z), maxZ = MathF.Max(from.Z, to.Z);
        int x0 = (int)MathF.Floor(minX / Cell), x1 = (int)MathF.Floor(maxX / Cell);
        int z0 = (int)MathF.Floor(minZ / Cell), z1 = (int)MathF.Floor(maxZ / Cell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var list)) continue;
                foreach (var v in list)
                {
                    if (v.Base.X + v.Reach < minX || v.Base.X - v.Reach > maxX || v.Base.Z + v.Reach < minZ || v.Base.Z - v.Reach > maxZ) continue;
                    if (v.Contains(from, 0f) || near.Contains(v)) continue;
                    near.Add(v);
                }
            }
        if (near.Count == 0) return 1f;
        float len = Vector3.Distance(from, to);
        int steps = Math.Max(4, (int)MathF.Ceiling(len / 0.25f));
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            var q = Vector3.Lerp(from, to, t);
            foreach (var v in near)
                if (v.Contains(q, margin)) return (i - 1) / (float)steps;
        }
        return 1f;
    }

    /// <summary>
    /// The foliage (by index, with its shape to cut away) that the line from the camera <paramref name="eye"/>
    /// to <paramref name="look"/> passes through, or that the camera stands in or close beside (where it would
    /// fill a side of the picture).
    /// </summary>
    public void FoliageAlong(Vector3 eye, Vector3 look, List<(int Id, CutOut Shape)> into)
    {
        into.Clear();
        float minX = MathF.Min(eye.X - NearEye, look.X), maxX = MathF.Max(eye.X + NearEye, look.X);
        float minZ = MathF.Min(eye.Z - NearEye, look.Z), maxZ = MathF.Max(eye.Z + NearEye, look.Z);
        int x0 = (int)MathF.Floor(minX / Cell), x1 = (int)MathF.Floor(maxX / Cell);
        int z0 = (int)MathF.Floor(minZ / Cell), z1 = (int)MathF.Floor(maxZ / Cell);
        float len = Vector3.Distance(eye, look);
        int steps = Math.Max(4, (int)MathF.Ceiling(len / 0.25f));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!foliageCells.TryGetValue((x, z), out var list)) continue;
                foreach (int id in list)
                {
                    var v = foliage[id];
                    if (v.Base.X + v.Reach < minX || v.Base.X - v.Reach > maxX || v.Base.Z + v.Reach < minZ || v.Base.Z - v.Reach > maxZ) continue;
                    bool seen = false;
                    foreach (var hit in into) if (hit.Id == id) { seen = true; break; }
                    if (seen) continue;
                    if (v.Contains(eye, NearEye)) { into.Add((id, v.Cut(1f))); continue; }
                    for (int i = 0; i <= steps; i++)
                        if (v.Contains(Vector3.Lerp(eye, look, i / (float)steps), v.SightMargin)) { into.Add((id, v.Cut(1f))); break; }
                }
            }
    }
}
