/*
 * Turns content text into typed objects: ContentFiles.Parse takes a table's metadata from the
 * generated context, and a JsonException raised while reading, the colour converter's included,
 * leaves there as a ContentException naming the field.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Content;

/// <summary>The one serializer setup of the content files: camel-case names, enums by name, unknown fields refused.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    IncludeFields = true,
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AnimalFile))]
[JsonSerializable(typeof(LevelsFile))]
[JsonSerializable(typeof(AllyRosterFile))]
[JsonSerializable(typeof(OpeningFile))]
[JsonSerializable(typeof(QuestsFile))]
[JsonSerializable(typeof(AchievementsFile))]
[JsonSerializable(typeof(PrizesFile))]
[JsonSerializable(typeof(LinksFile))]
public sealed partial class ContentJson : JsonSerializerContext;

/// <summary>Colours as "#RRGGBB" (or "#RRGGBBAA").</summary>
public sealed class RgbJsonConverter : JsonConverter<Rgb>
{
    public override Rgb Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var s = reader.GetString();
        // Length is tested first, so a null or empty string never reaches s[0].
        if (s is not { Length: 7 or 9 } || s[0] != '#' || !uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v))
            throw new JsonException($"\"{s}\" is not a colour like \"#A0B1C2\"");
        // Eight digits are split by shifts, red in the top byte and alpha in the lowest:
        // "#11223380" gives 0x11, 0x22, 0x33 and 0x80.
        return s.Length == 7 ? Rgb.Hex(v) : new Rgb((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// An alpha of 255 is left out, so a colour read from "#112233FF" is written as "#112233".
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Rgb value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.A == 255 ? $"#{value.R:X2}{value.G:X2}{value.B:X2}" : $"#{value.R:X2}{value.G:X2}{value.B:X2}{value.A:X2}");
}
