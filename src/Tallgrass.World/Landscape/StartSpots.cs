namespace Tallgrass.World.Landscape;

/// <summary>What stands by a start point, so every level can eat and drink at once.</summary>
public enum StartSpotKind { Berries, Carcass, Trough }

/// <summary>One food prop by a start point: where it stands and which way it faces.</summary>
public readonly record struct StartSpot(StartSpotKind Kind, Vector3 Position, float Yaw);

/// <summary>
/// Lays out the food props by each start point: a berry bush or two, a carcass, and a trough where no pond or
/// river is near, each in a direction of its own seeded by the level, on dry, gentle ground clear of every
/// trunk, rock and den (a spot that would stand inside one is moved round the start until it is clear).
/// </summary>
public static class StartSpots
{
    /// <summary>How far a prop stands from solid scenery, over its own size and the scenery's trunk or body.</summary>
    public const float Clearance = 1.2f;
    /// <summary>Beyond this distance a pond counts as not near: the start gets a trough.</summary>
    public const float WaterNear = 30f;
    /// <summary>Space between two props: more than the player's reach, so one press of eat means one of them.</summary>
    public const float Apart = 6f;

    /// <summary>The footprint radius of a kind of prop.</summary>
    public static float Footprint(StartSpotKind kind) => kind switch
    {
        StartSpotKind.Berries => 1.3f,
        StartSpotKind.Carcass => 1.2f,
        _ => 1.0f,
    };

    /// <summary>The props of every start point, one set where several starts share a spot.</summary>
    public static IEnumerable<StartSpot> AllSets(WorldMap map)
    {
        var starts = map.StartPoints;
        for (int i = 0; i < starts.Count; i++)
        {
            var s = starts[i];
            if (i > 0 && starts.Take(i).Any(o => Vector3.DistanceSquared(o.Position, s.Position) < 400f)) continue;
            foreach (var spot in For(map, i)) yield return spot;
        }
    }

    /// <summary>The props by one start point (seeded by its index, so a level always looks the same).</summary>
    public static List<StartSpot> For(WorldMap map, int index)
    {
        var s = map.StartPoints[index];
        var rnd = new SeededRandom(9157 + index * 31);
        var spots = new List<StartSpot>();
        var kinds = new List<StartSpotKind> { StartSpotKind.Berries, StartSpotKind.Carcass };
        if (rnd.NextFloat() < 0.45f) kinds.Add(StartSpotKind.Berries);
        if (map.WaterDistance(s.Position.X, s.Position.Z) > WaterNear) kinds.Add(StartSpotKind.Trough);
        // Ahead of the start, fanned out so none hides another from the camera behind the animal.
        float baseAngle = s.Yaw + rnd.Range(-25f, 25f);
        float fan = 300f / kinds.Count;
        for (int k = 0; k < kinds.Count; k++)
        {
            float angle = baseAngle + (k - (kinds.Count - 1) / 2f) * fan * 0.35f + rnd.Range(-12f, 12f);
            float dist = rnd.Range(6f, 11f);
            if (Place(map, s.Position, kinds[k], angle, dist, spots, out var spot)) spots.Add(spot with { Yaw = rnd.Range(0f, 360f) });
        }
        return spots;
    }

    // Tries the wanted spot, then walks round the start and outwards until one is clear.
    static bool Place(WorldMap map, Vector3 start, StartSpotKind kind, float angle, float dist, List<StartSpot> taken, out StartSpot spot)
    {
        for (int ring = 0; ring < 6; ring++)
            for (int step = 0; step < 12; step++)
            {
                float a = (angle + (step % 2 == 0 ? 1 : -1) * (step + 1) / 2 * 24f) * MathX.Deg2Rad;
                float d = dist + ring * 2.5f;
                var p = start + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * d;
                if (!Clear(map, p, kind, taken)) continue;
                spot = new StartSpot(kind, map.GroundPoint(p.X, p.Z), 0f);
                return true;
            }
        spot = default;
        return false;
    }

    /// <summary>Whether a prop of a kind may stand at a point: dry gentle ground, clear of scenery, dens, the base and the others.</summary>
    public static bool Clear(WorldMap map, Vector3 p, StartSpotKind kind, IReadOnlyList<StartSpot>? others = null)
    {
        float r = Footprint(kind);
        if (!map.InPlayableArea(p.X, p.Z) || map.IsWater(p.X, p.Z) || map.WaterDistance(p.X, p.Z) < r + 1f) return false;
        if (map.NormalAt(p.X, p.Z).Y < 0.9f) return false;
        return Obstacle(map, p, r, others) == null;
    }

    /// <summary>What a footprint at a point stands inside (a trunk, rock, den, the base's fence or another prop), or null.</summary>
    public static string? Obstacle(WorldMap map, Vector3 p, float radius, IReadOnlyList<StartSpot>? others = null)
    {
        var c = new Vector2(p.X, p.Z);
        foreach (var prop in map.Props)
        {
            if (prop.Radius <= 0f) continue;
            float reach = prop.Radius + radius + Clearance;
            if (Vector2.DistanceSquared(c, new(prop.Position.X, prop.Position.Z)) < reach * reach) return $"{prop.Kind} at {prop.Position}";
        }
        foreach (var d in map.Dens)
            if (Vector2.Distance(c, new(d.Center.X, d.Center.Z)) < d.Radius + radius + 1f) return d.Name;
        var b = map.Base;
        float fromBase = Vector2.Distance(c, new(b.Center.X, b.Center.Z));
        if (MathF.Abs(fromBase - b.Radius) < radius + 1f) return "the base's fence";
        if (others != null)
            foreach (var o in others)
                if (Vector2.Distance(c, new(o.Position.X, o.Position.Z)) < radius + Footprint(o.Kind) + Apart) return $"the {o.Kind} beside it";
        return null;
    }
}
