/*
 * Draws a WorldMap as a square PNG seen from above, with +X to the right and +Z up. Render colours
 * the pixels from height, ground and slope, then stamps props, dens, start points and the base in
 * that order, so later marks cover earlier ones. Dot turns world positions into pixels and clips
 * them, Put stores the bytes, and PngWriter encodes the buffer.
 */
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Art;

/// <summary>A top-down picture of the world map (ground colours, water, props, places), for checking layouts.</summary>
public static class MapPreview
{
    public static byte[] Render(WorldMap map, int size = 512)
    {
        var px = new byte[size * size * 4];
        float scale = WorldMap.Size / size;
        for (int py = 0; py < size; py++)
            for (int pxx = 0; pxx < size; pxx++)
            {
                // The half pixel samples the middle of the pixel's patch of ground, not its
                // corner.
                float x = -WorldMap.Half + (pxx + 0.5f) * scale;
                // Z is flipped because row 0 is the top of the picture.
                float z = WorldMap.Half - (py + 0.5f) * scale;
                float h = map.HeightAt(x, z);
                Rgb c = h < WorldMap.WaterLevel ? Palette.Water : Palette.OfGround(map.GroundAt(x, z));
                var n = map.NormalAt(x, z);
                // Brightness runs from 0.75 to 1.10, lit from +X and above. Flat ground (n.Y = 1)
                // gets 0.75 + 0.35 * 0.8 = 1.03.
                c = c.Shade(0.75f + 0.35f * Math.Clamp(n.X * 0.6f + n.Y * 0.8f, 0f, 1f));
                Put(px, size, pxx, py, c);
            }
        foreach (var p in map.Props)
        {
            if (p.IsDetail) continue;
            Rgb c = p.Kind switch
            {
                PropKind.Rock or PropKind.Boulder => Palette.RockDark,
                PropKind.Bush or PropKind.DryBush => Palette.Bush.Shade(0.8f),
                _ => Palette.LeavesDark.Shade(0.7f),
            };
            Dot(px, size, p.Position.X, p.Position.Z, scale, c, 0);
        }
        foreach (var d in map.Dens) Dot(px, size, d.Center.X, d.Center.Z, scale, Rgb.Hex(0x803020), 3);
        foreach (var s in map.StartPoints) Dot(px, size, s.Position.X, s.Position.Z, scale, Rgb.Hex(0xFFFFFF), 1);
        Dot(px, size, map.Base.Center.X, map.Base.Center.Z, scale, Rgb.Hex(0xE03030), 5);
        return PngWriter.Encode(size, size, px);
    }

    /// <summary>
    /// Stamps a square of 2r + 1 pixels a side (r = 3 gives 7 by 7), using the reverse of Render's
    /// pixel-to-world mapping. Pixels outside the picture are dropped one by one, so a mark at the
    /// edge is cut, not lost.
    /// </summary>
    static void Dot(byte[] px, int size, float x, float z, float scale, Rgb c, int r)
    {
        int cx = (int)((x + WorldMap.Half) / scale), cy = (int)((WorldMap.Half - z) / scale);
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int xx = cx + dx, yy = cy + dy;
                if (xx >= 0 && yy >= 0 && xx < size && yy < size) Put(px, size, xx, yy, c);
            }
    }

    /// <summary>
    /// Expects x and y inside the picture: an x equal to size would land in the next row.
    /// </summary>
    static void Put(byte[] px, int size, int x, int y, Rgb c)
    {
        int i = (y * size + x) * 4;
        px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
    }
}
