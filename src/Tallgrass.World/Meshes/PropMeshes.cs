/*
 * Supplies the scenery shapes that TerrainMeshes copies, scales, turns and tints into its chunk
 * meshes. Get serves the detailed shapes and GetFar the simple ones; the first call to either
 * builds its whole table under one shared lock, and later calls only look up. BuildAll runs Build
 * for each kind and variant, while BuildFar makes one shape per kind it knows. Shapes stand around
 * the origin with the ground at y = 0, and their irregularities come from hashes, not a random
 * generator, so a rebuild gives the same geometry.
 */
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Meshes;

/// <summary>The shared low-poly scenery meshes, one per kind (a few variants for trees and rocks), built once per process.</summary>
public static class PropMeshes
{
    /// <summary>
    /// TerrainMeshes multiplies a hash in [0, 1) by this to choose a variant, and Build works its
    /// sizes and colours from the same number, so changing it alters which shape stands where.
    /// </summary>
    public const int Variants = 3;
    /// <summary>
    /// Indexed by the kind's number, then by variant; null until the first Get.
    /// </summary>
    static Mesh[][]? meshes;
    /// <summary>
    /// Entries stay null for the kinds that BuildFar skips.
    /// </summary>
    static Mesh[]? farMeshes;
    /// <summary>
    /// Guards both tables, since TerrainMeshes builds its chunks in parallel and several threads
    /// may ask for the first mesh at once.
    /// </summary>
    static readonly object gate = new();

    /// <summary>The mesh of a kind; <paramref name="variant"/> picks among a few shapes.</summary>
    public static Mesh Get(PropKind kind, int variant = 0)
    {
        // The table is assigned only after BuildAll has filled it and is not replaced afterwards,
        // so the lookup below can run outside the lock.
        lock (gate) meshes ??= BuildAll();
        var set = meshes[(int)kind];
        // In C# the remainder keeps the sign, so the length is added and the remainder taken
        // again: with three variants, -1 gives -1, then 2, and 4 gives 1.
        return set[(variant % set.Length + set.Length) % set.Length];
    }

    /// <summary>A much simpler stand-in of a kind for scenery seen from afar (null: not drawn far away).</summary>
    public static Mesh? GetFar(PropKind kind)
    {
        lock (gate) farMeshes ??= BuildFar();
        // A null here makes MergeFar leave the prop out of the distant mesh.
        return farMeshes[(int)kind];
    }

    /// <summary>
    /// One shape covers all variants of a kind, so its size should stay close to theirs or trees
    /// will visibly jump where the detail changes. The far broadleaf trunk, 2.8 high, matches
    /// variant 1.
    /// </summary>
    static Mesh[] BuildFar()
    {
        // Sized by the count of kinds but indexed by their numbers, so the enum has to run from 0
        // without gaps.
        var all = new Mesh[Enum.GetValues<PropKind>().Length];
        foreach (var k in Enum.GetValues<PropKind>())
        {
            var b = new MeshBuilder();
            switch (k)
            {
                case PropKind.TreeBroadleaf:
                    LowPoly.Prism(b, Vector3.Zero, 0.3f, 0.2f, 2.8f, 3, C(Palette.Bark), capTop: false);
                    LowPoly.Blob(b, new(0, 4.4f, 0), new(2.3f, 2.0f, 2.3f), C(Palette.Leaves), 3, 0.15f, -0.5f);
                    break;
                case PropKind.TreePine:
                    LowPoly.Prism(b, Vector3.Zero, 0.28f, 0.18f, 1.4f, 3, C(Palette.Bark), capTop: false);
                    // A single cone from 1.2 to 6.8 stands in for the three tiers of the near
                    // pine, which reach 6.4.
                    LowPoly.Prism(b, new(0, 1.2f, 0), 2.1f, 0f, 5.6f, 6, C(Palette.LeavesDark));
                    break;
                case PropKind.TreeAcacia:
                    LowPoly.Prism(b, Vector3.Zero, 0.24f, 0.14f, 3.7f, 3, C(Palette.BarkLight), capTop: false);
                    LowPoly.Prism(b, new(0, 3.75f, 0), 3.4f, 2.4f, 0.7f, 6, C(Palette.AcaciaLeaves), capBottom: true);
                    break;
                case PropKind.TreePalm:
                    LowPoly.Prism(b, Vector3.Zero, 0.22f, 0.16f, 5f, 3, C(Palette.BarkLight), capTop: false, topShift: new(0.8f, 0, 0));
                    LowPoly.Prism(b, new(0.8f, 4.6f, 0), 2.4f, 0f, 0.8f, 5, C(Palette.PalmLeaves), capBottom: true);
                    break;
                case PropKind.TreeBaobab:
                    LowPoly.Prism(b, Vector3.Zero, 1.2f, 0.85f, 4.8f, 5, C(Rgb.Hex(0x9A8070)));
                    LowPoly.Blob(b, new(0, 6.0f, 0), new(2.6f, 0.9f, 2.6f), C(Palette.AcaciaLeaves), 5, 0.2f, -0.4f);
                    break;
                case PropKind.Boulder:
                    LowPoly.Blob(b, new(0, 0.8f, 0), new(2.0f, 1.5f, 1.7f), C(Palette.Rock), 9, 0.25f, -0.55f);
                    break;
                default:
                    // Goes on to the next kind, past the ToMesh call below, so the entry stays
                    // null instead of holding an empty mesh.
                    continue;
            }
            all[(int)k] = b.ToMesh($"{k} far");
        }
        return all;
    }

    static Mesh[][] BuildAll()
    {
        var all = new Mesh[Enum.GetValues<PropKind>().Length][];
        foreach (var k in Enum.GetValues<PropKind>())
        {
            var set = new Mesh[Variants];
            for (int v = 0; v < Variants; v++)
            {
                var b = new MeshBuilder();
                Build(b, k, v);
                set[v] = b.ToMesh($"{k}{v}");
            }
            all[(int)k] = set;
        }
        return all;
    }

    static Color C(Rgb c) => c.ToColor();

    static void Build(MeshBuilder b, PropKind kind, int v)
    {
        // Variants add 0, 17 or 34, less than the 101 between kinds, so no two pairs share a seed.
        // Renumbering the kinds changes their shapes.
        int seed = (int)kind * 101 + v * 17;
        // Gives a number in [0, 1) that depends only on the seed and the index; the same index
        // gives the same number again.
        float Hash(int i) => LowPoly.Hash01(seed, i);
        switch (kind)
        {
            case PropKind.TreeBroadleaf:
            {
                float th = 2.4f + v * 0.4f;
                LowPoly.Prism(b, Vector3.Zero, 0.32f, 0.2f, th, 5, C(Palette.Bark), capTop: false);
                var leaves = C(v == 1 ? Palette.LeavesDark : Palette.Leaves);
                LowPoly.Blob(b, new(0, th + 1.3f, 0), new(2.0f, 1.6f, 2.0f), leaves, seed, 0.18f, -0.55f);
                LowPoly.Blob(b, new(0.9f - Hash(1), th + 2.4f, -0.4f), new(1.3f, 1.1f, 1.3f), LowPoly.Shade(leaves, 1.1f), seed + 1, 0.2f, -0.5f);
                if (v != 2) LowPoly.Blob(b, new(-1.0f, th + 0.8f, 0.6f), new(1.1f, 0.9f, 1.1f), LowPoly.Shade(leaves, 0.95f), seed + 2, 0.2f, -0.5f);
                break;
            }
            case PropKind.TreePine:
            {
                LowPoly.Prism(b, Vector3.Zero, 0.3f, 0.18f, 1.6f, 5, C(Palette.Bark), capTop: false);
                var g = C(Palette.LeavesDark);
                float y = 1.2f, r = 2.1f + 0.2f * v;
                // Each tier starts 1.6 above the last, below its tip: in all variants the tips are
                // at 3.8, 5.1 and 6.4 over bases at 1.2, 2.8 and 4.4, so the cones overlap without
                // a gap.
                for (int i = 0; i < 3; i++)
                {
                    LowPoly.Prism(b, new(0, y, 0), r, 0f, 2.6f - i * 0.3f, 7, LowPoly.Shade(g, 0.95f + 0.08f * i), phase: i * 0.4f, capBottom: true);
                    y += 1.6f; r *= 0.74f;
                }
                break;
            }
            case PropKind.TreeAcacia:
            {
                var bark = C(Palette.BarkLight);
                float lean = (Hash(3) - 0.5f) * 0.8f;
                LowPoly.Prism(b, Vector3.Zero, 0.26f, 0.16f, 2.6f, 5, bark, capTop: false, topShift: new(lean, 0, 0.2f));
                // Must equal the trunk's height and top shift above, or the branches come away
                // from it. They end at 3.9, inside the crown slab that starts at 3.75, so their
                // tops need no cap.
                var fork = new Vector3(lean, 2.6f, 0.2f);
                LowPoly.Prism(b, fork, 0.16f, 0.1f, 1.3f, 4, bark, capTop: false, topShift: new(1.0f, 0, 0.3f));
                LowPoly.Prism(b, fork, 0.16f, 0.1f, 1.3f, 4, bark, capTop: false, topShift: new(-0.9f, 0, -0.4f));
                var crown = C(Palette.AcaciaLeaves);
                float cy = 3.75f;
                LowPoly.Prism(b, new(lean, cy, 0.1f), 3.4f + 0.3f * v, 2.6f, 0.55f, 8, crown, phase: Hash(4), capBottom: true);
                LowPoly.Prism(b, new(lean + 0.5f, cy + 0.5f, -0.2f), 2.3f, 1.4f, 0.45f, 7, LowPoly.Shade(crown, 1.08f), phase: Hash(5), capBottom: false);
                break;
            }
            case PropKind.TreePalm:
            {
                var bark = C(Palette.BarkLight);
                var p = Vector3.Zero;
                float bend = 0.35f + 0.15f * v;
                // Each segment starts at the last one's shifted top with the same radius (0.24 to
                // 0.2, 0.2 to 0.16, 0.16 to 0.12), so the joints close. The shift grows with i,
                // which curves the trunk: variant 0 moves 0.21, 0.42 and 0.63, ending 1.26 out at
                // height 5.1.
                for (int i = 0; i < 3; i++)
                {
                    var shift = new Vector3(bend * (i + 1) * 0.6f, 0, 0);
                    LowPoly.Prism(b, p, 0.24f - i * 0.04f, 0.2f - i * 0.04f, 1.7f, 5, LowPoly.Shade(bark, 1f - i * 0.06f), capTop: false, topShift: shift);
                    p += new Vector3(0, 1.7f, 0) + shift;
                }
                var leaf = C(Palette.PalmLeaves);
                for (int i = 0; i < 7; i++)
                {
                    float a = MathF.Tau * i / 7 + Hash(i);
                    var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    // Level and at right angles to the frond; d has length 1, so the frond is 0.9
                    // across at its middle.
                    var side = Vector3.Cross(Vector3.UnitY, d) * 0.45f;
                    var mid = p + d * 1.5f + new Vector3(0, 0.35f, 0);
                    var tip = p + d * 2.9f + new Vector3(0, -0.7f, 0);
                    // The corners run round a kite from root to side, tip and other side; the
                    // middle rises 0.35 and the tip drops 0.7 below the root, so the frond arches.
                    LowPoly.Card(b, p, mid + side, tip, mid - side, LowPoly.Shade(leaf, 0.9f + 0.2f * Hash(i + 10)));
                }
                break;
            }
            case PropKind.TreeBaobab:
            {
                var bark = C(Rgb.Hex(0x9A8070));
                LowPoly.Prism(b, Vector3.Zero, 1.25f, 0.85f, 4.6f, 7, bark, capTop: true);
                for (int i = 0; i < 5; i++)
                {
                    float a = MathF.Tau * i / 5 + Hash(i);
                    var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    // Starts 0.2 below the trunk's top and ends at height 5.9, 1.7 out, just
                    // within the leaf blob whose flat underside is at 5.88, so neither end is
                    // capped.
                    LowPoly.Prism(b, new Vector3(0, 4.4f, 0) + d * 0.4f, 0.28f, 0.12f, 1.5f, 4, bark, capTop: false, topShift: d * 1.3f);
                    LowPoly.Blob(b, new Vector3(0, 6.1f, 0) + d * 1.8f, new(0.9f, 0.55f, 0.9f), C(Palette.AcaciaLeaves), seed + i, 0.2f, -0.4f);
                }
                break;
            }
            case PropKind.Bush:
            case PropKind.DryBush:
            {
                var c = C(kind == PropKind.Bush ? Palette.Bush : Palette.DryBush);
                LowPoly.Blob(b, new(0, 0.55f, 0), new(1.0f, 0.75f, 1.0f), c, seed, 0.22f, -0.6f);
                LowPoly.Blob(b, new(0.7f, 0.4f, 0.3f - 0.3f * v), new(0.65f, 0.55f, 0.65f), LowPoly.Shade(c, 1.08f), seed + 3, 0.2f, -0.6f);
                // Only the middle variant bears berries. With no lumpiness, their seed changes
                // just the shading of the faces.
                if (kind == PropKind.Bush && v == 1)
                    for (int i = 0; i < 4; i++)
                        LowPoly.Blob(b, new(-0.6f + 0.4f * i, 0.9f + 0.2f * Hash(i), 0.65f - 0.3f * i), new(0.09f), C(Rgb.Hex(0xD84A4A)), seed + i, 0f);
                break;
            }
            case PropKind.Rock:
                // The underside is cut at half the radius, 0.25 - 0.3 = -0.05, which sinks the
                // flat base slightly into the ground. The last argument widens the facet shades to
                // 0.84 to 1.16.
                LowPoly.Blob(b, new(0, 0.25f, 0), new(0.9f, 0.6f, 0.75f), C(Palette.Rock), seed, 0.3f, -0.5f, 0.16f);
                if (v == 2) LowPoly.Blob(b, new(0.8f, 0.15f, 0.4f), new(0.45f, 0.35f, 0.4f), C(Palette.RockDark), seed + 5, 0.3f, -0.4f);
                break;
            case PropKind.Boulder:
                LowPoly.Blob(b, new(0, 0.8f, 0), new(2.0f, 1.5f, 1.7f), C(Palette.Rock), seed, 0.28f, -0.55f, 0.16f);
                LowPoly.Blob(b, new(1.5f, 0.4f, 0.8f), new(0.9f, 0.7f, 0.8f), C(Palette.RockDark), seed + 9, 0.3f, -0.5f);
                break;
            case PropKind.GrassTuft:
            case PropKind.DryTuft:
            {
                var c = C(kind == PropKind.GrassTuft ? Palette.GrassTuft : Palette.DryTuft);
                int blades = 4 + v;
                for (int i = 0; i < blades; i++)
                {
                    // The jitter stays under 0.8 radians, less than the 1.05 between blades in the
                    // fullest tuft of six, so neighbours never swap places or coincide.
                    float a = MathF.Tau * i / blades + Hash(i) * 0.8f;
                    var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    var side = Vector3.Cross(Vector3.UnitY, d) * 0.07f;
                    var root = d * 0.08f;
                    var tip = d * (0.25f + 0.2f * Hash(i + 5)) + new Vector3(0, 0.45f + 0.3f * Hash(i + 9), 0);
                    // Going from root - side to root + side makes the blade's normal point away
                    // from the tuft's middle before Blade leans it up; swapping them would turn it
                    // inwards.
                    LowPoly.Blade(b, root - side, root + side, tip, LowPoly.Shade(c, 0.9f + 0.2f * Hash(i + 20)));
                }
                break;
            }
            case PropKind.Reed:
            {
                var c = C(Palette.Reed);
                for (int i = 0; i < 5; i++)
                {
                    float a = MathF.Tau * i / 5 + Hash(i);
                    var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    var side = Vector3.Cross(Vector3.UnitY, d) * 0.05f;
                    var root = d * 0.15f;
                    float tall = 1.2f + 0.6f * Hash(i + 3);
                    var tip = root + d * 0.2f + new Vector3(0, tall, 0);
                    LowPoly.Blade(b, root - side, root + side, tip, c);
                    // Stems 0, 2 and 4 get a seed head, from 0.35 to 0.1 below the tip, so the
                    // point of the blade shows above it.
                    if (i % 2 == 0)
                        LowPoly.Prism(b, tip - new Vector3(0, 0.35f, 0), 0.05f, 0.05f, 0.25f, 4, C(Palette.WoodDark));
                }
                break;
            }
            case PropKind.Flowers:
            {
                var stem = C(Palette.GrassTuft);
                // One colour per variant, indexed by v: a larger Variants needs more entries here,
                // or the lookup throws.
                Rgb[] petals = [Palette.Flower, Rgb.Hex(0xF4F0E8), Rgb.Hex(0xE87AA8)];
                for (int i = 0; i < 4; i++)
                {
                    float a = MathF.Tau * i / 4 + Hash(i);
                    var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (0.15f + 0.15f * Hash(i + 4));
                    // The level perpendicular of d, which is not unit length here, so stems
                    // farther out are also wider: half-widths run from 0.045 to 0.09.
                    var side = new Vector3(d.Z, 0, -d.X) * 0.3f;
                    var top = d + new Vector3(0, 0.35f + 0.15f * Hash(i + 8), 0);
                    LowPoly.Blade(b, d - side, d + side, top, stem);
                    // The zero lumpiness and the -2 cut, which no corner reaches, leave the blob
                    // regular; they are passed to get to the last argument, which keeps petal
                    // shades within 5% of the colour.
                    LowPoly.Blob(b, top, new(0.08f, 0.05f, 0.08f), C(petals[v]), seed + i, 0f, -2f, 0.05f);
                }
                break;
            }
        }
    }
}
