/*
 * Gives each level its start point and scatters the scenery, the last two stages of building the
 * map. Both read finished heights, water, base and dens, so they run after the layout and height
 * stages; start points come first because KeepClear reads them to hold large props away.
 * PlaceProps walks a coarse grid for trees, bushes and rocks, then a finer one for ground cover.
 * Each grid point draws its numbers from the map's noise by cell index, and the ground kind there
 * decides what grows, if anything.
 */
using Tallgrass.World.Content;

namespace Tallgrass.World.Landscape;

public sealed partial class WorldMap
{
    /// <summary>Props are placed out to here: a little past the walls so the edge is not bare.</summary>
    const float PropHalf = PlayableHalf + 24f;

    /// <summary>Levels that start at the water, facing a pond.</summary>
    public static int[] WaterLevels => LevelsTable.WaterLevels;

    /// <summary>Each level's start from the levels table, on the ground, facing the base (or the nearest pond).</summary>
    void PlaceStartPoints()
    {
        foreach (var level in LevelsTable.All)
        {
            var spot = level.Start!;
            var p = GroundPoint(spot.X, spot.Z);
            // Needs at least one pond on the map. Pond centres all lie at water level, so the
            // height of p shifts every distance alike and cannot change which is nearest.
            var target = spot.Face == Facing.Pond
                ? waters.Where(w => !w.IsRiver).MinBy(w => Vector3.Distance(w.Center, p)).Center
                : Base.Center;
            // Appended in table order, which is what lets StartPoints be indexed by level.
            starts.Add(new StartPoint(level.Number, p, YawTowards(p, target)));
        }
    }

    /// <summary>Whether a level could start here: dry, gentle, not rock, clear of the base and the dens.</summary>
    public bool GoodStandingPlace(float x, float z)
    {
        if (WaterDistance(x, z) < 8f) return false;
        var k = GroundAt(x, z);
        if (k == GroundKind.Rock) return false;
        // A normal's Y of 0.9 is a slope of about 26 degrees.
        if (NormalAt(x, z).Y < 0.9f) return false;
        if (Vector2.Distance(new(x, z), new(Base.Center.X, Base.Center.Z)) < Base.Radius + 8f) return false;
        foreach (var d in dens)
            if (Vector2.Distance(new(x, z), new(d.Center.X, d.Center.Z)) < d.Radius + 4f) return false;
        return true;
    }

    /// <summary>
    /// Degrees about the vertical, height ignored: 0 looks along +Z, and a target due +X gives
    /// Atan2(1, 0), so 90.
    /// </summary>
    static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    /// <summary>
    /// True when the spot is too close to the base, a den or a start point. A tree of radius 0.45
    /// arrives with margin 1.95, so round a base of radius 22 it stays 26.95 m from the centre.
    /// </summary>
    bool KeepClear(float x, float z, float margin)
    {
        var c = new Vector2(x, z);
        if (Vector2.Distance(c, new(Base.Center.X, Base.Center.Z)) < Base.Radius + margin + 3f) return true;
        foreach (var d in dens)
            if (Vector2.Distance(c, new(d.Center.X, d.Center.Z)) < d.Radius + margin + 2f) return true;
        foreach (var s in starts)
            if (Vector2.Distance(c, new(s.Position.X, s.Position.Z)) < 5f + margin) return true;
        return false;
    }

    void PlaceProps()
    {
        // 984 m over 6 m gives 164 cells a side. Draws from 0 to 1 land in the middle 70% of a
        // cell, so props in neighbouring cells stay at least 1.8 m apart.
        const float step = 6f;
        int n = (int)(2 * PropHalf / step);
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                var j = noise.Jitter(ix, iz);
                float x = -PropHalf + (ix + 0.15f + 0.7f * j.X) * step;
                float z = -PropHalf + (iz + 0.15f + 0.7f * j.Y) * step;
                float u = noise.Unit(ix, iz, 3), v = noise.Unit(ix, iz, 4), w = noise.Unit(ix, iz, 5);
                PlaceBig(x, z, u, v, w);
            }
        const float dstep = 3f;
        int dn = (int)(2 * PropHalf / dstep);
        for (int iz = 0; iz < dn; iz++)
            for (int ix = 0; ix < dn; ix++)
            {
                float x = -PropHalf + (ix + 0.1f + 0.8f * noise.Unit(ix, iz, 11)) * dstep;
                float z = -PropHalf + (iz + 0.1f + 0.8f * noise.Unit(ix, iz, 12)) * dstep;
                PlaceDetail(x, z, noise.Unit(ix, iz, 13), noise.Unit(ix, iz, 14));
            }
    }

    void PlaceBig(float x, float z, float u, float v, float w)
    {
        float wd = WaterDistance(x, z);
        if (wd < 1.5f || HeightAt(x, z) < WaterLevel + 0.3f) return;
        var kind = GroundAt(x, z);
        // Clumps: a low-frequency field thins or thickens every rule.
        float clump = 0.55f + 0.9f * MathF.Max(0f, noise.Value(x / 45f + 7f, z / 45f - 3f));
        // Dividing the draw scales all thresholds together: at clump 0.55 a forest tree needs u
        // below 0.176, at 1.0 below 0.32. The thresholds are cumulative, so forest bushes take the
        // band from 0.32 to 0.44.
        float uu = u / clump;
        PropKind? pick = null;
        // v also picks the species in forest and on rock, so size follows kind: forest broadleaves
        // stay below 1.075, pines start there. Bushes keep radius 0.
        float scale = 0.8f + 0.5f * v, radius = 0f;
        switch (kind)
        {
            case GroundKind.Forest:
                if (uu < 0.32f) { pick = v < 0.55f ? PropKind.TreeBroadleaf : PropKind.TreePine; radius = 0.45f; }
                else if (uu < 0.44f) pick = PropKind.Bush;
                else if (uu < 0.46f) { pick = PropKind.Rock; radius = 0.6f; }
                break;
            case GroundKind.Grassland:
                if (uu < 0.022f) { pick = w < 0.6f ? PropKind.TreeBroadleaf : PropKind.TreeAcacia; radius = 0.45f; }
                else if (uu < 0.07f) pick = PropKind.Bush;
                else if (uu < 0.08f) { pick = PropKind.Rock; radius = 0.6f; }
                break;
            case GroundKind.Savanna:
                if (uu < 0.022f) { pick = PropKind.TreeAcacia; radius = 0.35f; }
                else if (uu < 0.026f) { pick = PropKind.TreeBaobab; radius = 1.3f; scale = 0.9f + 0.3f * v; }
                else if (uu < 0.06f) pick = PropKind.DryBush;
                else if (uu < 0.075f) { pick = PropKind.Rock; radius = 0.6f; }
                break;
            case GroundKind.Swamp:
                // Swamp reaches to the water's edge, so palms and bushes start 3 m back from it.
                if (wd < 3f) break;
                if (uu < 0.06f) { pick = PropKind.TreePalm; radius = 0.3f; }
                else if (uu < 0.13f) pick = PropKind.Bush;
                break;
            case GroundKind.Rock:
                if (uu < 0.10f) { pick = v < 0.4f ? PropKind.Boulder : PropKind.Rock; radius = v < 0.4f ? 1.4f : 0.6f; }
                else if (uu < 0.13f) { pick = PropKind.TreePine; radius = 0.45f; }
                break;
        }
        if (pick == null) return;
        // Tested with the unscaled radius, while the stored one is multiplied by scale.
        if (KeepClear(x, z, radius + 1.5f)) return;
        props.Add(new PropInstance(pick.Value, GroundPoint(x, z), w * 360f, scale, radius * scale));
    }

    /// <summary>
    /// Ground cover has radius 0 and skips KeepClear, so it may grow round dens and start points;
    /// only the base yard is left bare.
    /// </summary>
    void PlaceDetail(float x, float z, float u, float v)
    {
        float wd = WaterDistance(x, z);
        var kind = GroundAt(x, z);
        PropKind? pick = null;
        switch (kind)
        {
            case GroundKind.Grassland:
                if (wd < 0.5f) break;
                if (u < 0.42f) pick = PropKind.GrassTuft;
                else if (u < 0.47f) pick = PropKind.Flowers;
                break;
            case GroundKind.Savanna:
                if (u < 0.38f) pick = PropKind.DryTuft;
                break;
            case GroundKind.Forest:
                if (u < 0.16f) pick = PropKind.GrassTuft;
                break;
            case GroundKind.Swamp:
                // Reeds stand from 2.5 m inside the water to 5 m outside it, tufts beyond.
                if (wd > -2.5f && wd < 5f) { if (u < 0.5f) pick = PropKind.Reed; }
                else if (wd >= 5f && u < 0.3f) pick = PropKind.GrassTuft;
                break;
            case GroundKind.Rock:
                if (u < 0.04f) pick = PropKind.DryTuft;
                break;
        }
        if (pick == null) return;
        // The yard is trodden bare.
        if (Vector2.Distance(new(x, z), new(Base.Center.X, Base.Center.Z)) < Base.Radius - 2f) return;
        // u chose the kind and now sets the size, so grassland tufts (u below 0.42) stay under
        // 0.96.
        props.Add(new PropInstance(pick.Value, GroundPoint(x, z), v * 360f, 0.75f + 0.5f * u, 0f));
    }
}
