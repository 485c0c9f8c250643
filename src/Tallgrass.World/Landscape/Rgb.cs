/*
 * Stores colours as four bytes, does the arithmetic on them in floats, and names the fixed set
 * that the world's ground and scenery draw on. Shade and Lerp pass their results through Clamp, so
 * they return a new value with channels in 0 to 255 and leave their inputs unchanged. Alpha is 255
 * only when a constructor call omits it; default(Rgb) has alpha 0.
 */
namespace Tallgrass.World.Landscape;

/// <summary>An 8-bit colour of the world's palette.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(Content.RgbJsonConverter))]
public readonly record struct Rgb(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Each cast keeps the low 8 bits of its shift, so 0x74A848 gives 116, 168, 72; alpha stays
    /// 255.
    /// </summary>
    public static Rgb Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Brightness scaled by f (1 = unchanged), clamped.</summary>
    public Rgb Shade(float f) => new(Clamp(R * f), Clamp(G * f), Clamp(B * f), A);

    /// <summary>
    /// Blends alpha too. t is not limited: going from 100 to 200, t = 1.5 gives 250, while t = 2
    /// reaches 300 and is clamped to 255.
    /// </summary>
    public static Rgb Lerp(Rgb a, Rgb b, float t) =>
        new(Clamp(a.R + (b.R - a.R) * t), Clamp(a.G + (b.G - a.G) * t), Clamp(a.B + (b.B - a.B) * t), Clamp(a.A + (b.A - a.A) * t));

    /// <summary>
    /// The cast truncates, so adding 0.5 first rounds to nearest: 127.5 becomes 128.
    /// </summary>
    static byte Clamp(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)(v + 0.5f);

    public System.Numerics.Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}

/// <summary>The world's colours, kept together so the style stays one.</summary>
public static class Palette
{
    public static readonly Rgb Grass = Rgb.Hex(0x74A848);
    public static readonly Rgb Savanna = Rgb.Hex(0xCCB26A);
    public static readonly Rgb ForestFloor = Rgb.Hex(0x50703A);
    public static readonly Rgb Swamp = Rgb.Hex(0x6C8A4A);
    public static readonly Rgb Mud = Rgb.Hex(0x8A7A56);
    public static readonly Rgb Rock = Rgb.Hex(0x9A948C);
    public static readonly Rgb RockDark = Rgb.Hex(0x7A746E);
    public static readonly Rgb Sand = Rgb.Hex(0xD8C89A);
    public static readonly Rgb Water = Rgb.Hex(0x3C8CB4);
    public static readonly Rgb WaterDeep = Rgb.Hex(0x2A6A92);

    public static readonly Rgb Bark = Rgb.Hex(0x6A4A32);
    public static readonly Rgb BarkLight = Rgb.Hex(0x8A6A48);
    public static readonly Rgb Leaves = Rgb.Hex(0x4F9A3C);
    public static readonly Rgb LeavesDark = Rgb.Hex(0x3A7A34);
    public static readonly Rgb AcaciaLeaves = Rgb.Hex(0x7EA244);
    public static readonly Rgb PalmLeaves = Rgb.Hex(0x5FA848);
    public static readonly Rgb Bush = Rgb.Hex(0x5A8E3E);
    public static readonly Rgb DryBush = Rgb.Hex(0xA49A4E);
    public static readonly Rgb GrassTuft = Rgb.Hex(0x8CC056);
    public static readonly Rgb DryTuft = Rgb.Hex(0xE0C878);
    public static readonly Rgb Reed = Rgb.Hex(0x7A9A4A);
    public static readonly Rgb Wood = Rgb.Hex(0x8C6440);
    public static readonly Rgb WoodDark = Rgb.Hex(0x5E4028);
    public static readonly Rgb Straw = Rgb.Hex(0xE2C47A);
    public static readonly Rgb Flower = Rgb.Hex(0xF2E65A);

    /// <summary>
    /// Rock is the fallback, so a ground kind added without its own case here is coloured as rock.
    /// </summary>
    public static Rgb OfGround(GroundKind kind) => kind switch
    {
        GroundKind.Grassland => Grass,
        GroundKind.Savanna => Savanna,
        GroundKind.Forest => ForestFloor,
        GroundKind.Swamp => Swamp,
        _ => Rock,
    };
}

public static class RgbExtensions
{
    public static Tallgrass.Engine.Color ToColor(this Rgb c) => Tallgrass.Engine.Color.FromBytes(c.R, c.G, c.B, c.A);
}
