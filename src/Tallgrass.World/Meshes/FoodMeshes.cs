using Tallgrass.World.Landscape;

namespace Tallgrass.World.Meshes;

/// <summary>The low-poly food props by the start points: a fallen antelope half eaten, a wooden water trough.</summary>
public static class FoodMeshes
{
    static Mesh? carcass, trough, troughWater;
    static readonly object gate = new();

    static readonly Color Hide = Rgb.Hex(0xB4875A).ToColor();
    static readonly Color HideDark = Rgb.Hex(0x7E5A3A).ToColor();
    static readonly Color Meat = Rgb.Hex(0x9E2A24).ToColor();
    static readonly Color Bone = Rgb.Hex(0xEDE6D6).ToColor();
    static readonly Color Hoof = Rgb.Hex(0x3A2E26).ToColor();

    /// <summary>An antelope lying on its side along +Z (head forward), its flank opened to the ribs.</summary>
    public static Mesh Carcass()
    {
        lock (gate) return carcass ??= BuildCarcass();
    }

    /// <summary>A plank trough along +X on four short legs, empty (its water is <see cref="TroughWater"/>).</summary>
    public static Mesh Trough()
    {
        lock (gate) return trough ??= BuildTrough();
    }

    /// <summary>The water in the trough, a hand below the brim: drunk, it is gone until the trough fills again.</summary>
    public static Mesh TroughWater()
    {
        lock (gate) return troughWater ??= BuildTroughWater();
    }

    const float Len = 1.8f, Wid = 0.75f, Height = 0.55f, Lift = 0.18f;

    static Mesh BuildCarcass()
    {
        var b = new MeshBuilder();
        // A dark patch of blood-soaked ground under it.
        LowPoly.Prism(b, new Vector3(0.1f, 0.005f, 0.1f), 0.95f, 0.9f, 0.02f, 9, LowPoly.Shade(Meat, 0.55f), phase: 0.3f);
        // Body on its side: belly to +X, back to -X.
        LowPoly.Blob(b, new Vector3(0f, 0.3f, 0f), new Vector3(0.34f, 0.3f, 0.72f), Hide, 11, 0.08f, -0.85f);
        LowPoly.Blob(b, new Vector3(-0.12f, 0.36f, -0.05f), new Vector3(0.22f, 0.2f, 0.6f), HideDark, 12, 0.06f, -0.5f);
        // The opened flank: meat with the ribs standing over it.
        LowPoly.Blob(b, new Vector3(0.2f, 0.4f, 0.08f), new Vector3(0.2f, 0.16f, 0.36f), Meat, 13, 0.15f, -0.4f);
        for (int i = 0; i < 5; i++)
        {
            float z = -0.18f + i * 0.1f;
            var root = new Vector3(0.05f, 0.6f, z);
            var bend = new Vector3(0.34f, 0.5f, z + 0.02f);
            var tip = new Vector3(0.38f, 0.25f, z + 0.04f);
            LandscapeBuilder.Beam(b, root, bend, 0.022f, Bone);
            LandscapeBuilder.Beam(b, bend, tip, 0.02f, Bone);
        }
        // Neck and head stretched out in front, lying flat.
        LowPoly.Blob(b, new Vector3(-0.02f, 0.24f, 0.82f), new Vector3(0.13f, 0.13f, 0.28f), Hide, 14, 0.05f, -0.8f);
        LowPoly.Blob(b, new Vector3(0.02f, 0.16f, 1.16f), new Vector3(0.12f, 0.12f, 0.2f), HideDark, 15, 0.05f, -0.8f);
        LowPoly.Blob(b, new Vector3(0.04f, 0.12f, 1.33f), new Vector3(0.07f, 0.07f, 0.08f), Hoof, 16);
        // An ear and a short horn flat on the ground.
        LowPoly.Card(b, new Vector3(-0.06f, 0.2f, 1.06f), new Vector3(-0.12f, 0.2f, 1.0f), new Vector3(-0.32f, 0.1f, 0.98f), new Vector3(-0.28f, 0.08f, 1.08f), HideDark);
        LandscapeBuilder.Beam(b, new Vector3(-0.02f, 0.26f, 1.08f), new Vector3(-0.1f, 0.3f, 0.8f), 0.025f, Hoof);
        // Legs: the upper pair stretched out over the ground, the lower pair folded.
        Leg(b, new Vector3(0.12f, 0.3f, 0.45f), new Vector3(0.55f, 0.16f, 0.62f), new Vector3(0.95f, 0.08f, 0.58f));
        Leg(b, new Vector3(0.12f, 0.28f, -0.48f), new Vector3(0.58f, 0.15f, -0.62f), new Vector3(0.98f, 0.07f, -0.74f));
        Leg(b, new Vector3(0.05f, 0.12f, 0.38f), new Vector3(0.4f, 0.06f, 0.3f), new Vector3(0.55f, 0.05f, 0.5f));
        Leg(b, new Vector3(0.05f, 0.12f, -0.42f), new Vector3(0.42f, 0.06f, -0.36f), new Vector3(0.62f, 0.05f, -0.52f));
        // The tail.
        LandscapeBuilder.Beam(b, new Vector3(-0.05f, 0.32f, -0.72f), new Vector3(-0.08f, 0.1f, -1.0f), 0.03f, HideDark);
        return b.ToMesh("Carcass");
    }

    static void Leg(MeshBuilder b, Vector3 hip, Vector3 knee, Vector3 hoof)
    {
        LandscapeBuilder.Beam(b, hip, knee, 0.06f, Hide);
        LandscapeBuilder.Beam(b, knee, hoof, 0.04f, HideDark);
        LowPoly.Blob(b, hoof, new Vector3(0.05f, 0.05f, 0.05f), Hoof);
    }

    static Mesh BuildTrough()
    {
        var b = new MeshBuilder();
        var wood = Palette.Wood.ToColor();
        var dark = Palette.WoodDark.ToColor();
        const float len = Len, wid = Wid, h = Height, lift = Lift, t = 0.06f;
        // Legs.
        foreach (float x in (ReadOnlySpan<float>)[-len / 2f + 0.15f, len / 2f - 0.15f])
            foreach (float z in (ReadOnlySpan<float>)[-wid / 2f + 0.08f, wid / 2f - 0.08f])
                LowPoly.Prism(b, new Vector3(x, 0f, z), 0.06f, 0.055f, lift + 0.05f, 4, dark, phase: 0.785f);
        // Floor, long sides slanting out, and the two ends, as planks.
        b.AddBox(new Vector3(0f, lift + t / 2f, 0f), new Vector3(len - 0.1f, t, wid - 0.2f), dark);
        for (int side = -1; side <= 1; side += 2)
        {
            var bottom = new Vector3(0f, lift, side * (wid / 2f - 0.12f));
            LowPoly.TaperedBox(b, bottom, new Vector2(len, t), new Vector2(len + 0.06f, t), h, wood, topShift: new Vector3(0f, 0f, side * 0.1f));
            // A rim plank along the top.
            b.AddBox(new Vector3(0f, lift + h + 0.02f, side * (wid / 2f - 0.02f)), new Vector3(len + 0.12f, 0.05f, 0.11f), dark);
        }
        for (int end = -1; end <= 1; end += 2)
            LowPoly.TaperedBox(b, new Vector3(end * (len / 2f - 0.02f), lift, 0f), new Vector2(t * 1.4f, wid - 0.2f), new Vector2(t * 1.4f, wid), h + 0.04f, dark);
        return b.ToMesh("Water trough");
    }

    static Mesh BuildTroughWater()
    {
        float wy = Lift + Height - 0.09f, x = Len / 2f - 0.05f, z = Wid / 2f - 0.02f;
        return new MeshBuilder()
            .AddQuad(new Vector3(-x, wy, -z), new Vector3(-x, wy, z), new Vector3(x, wy, z), new Vector3(x, wy, -z), Vector3.UnitY, Palette.Water.ToColor())
            .ToMesh("Trough water");
    }
}
