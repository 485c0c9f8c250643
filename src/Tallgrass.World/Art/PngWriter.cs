/*
 * Packs RGBA bytes, top row first, into a PNG held in memory. Encode writes the signature and then
 * the IHDR, IDAT and IEND chunks, whose order the format fixes. Chunk frames their data with a
 * length and a CRC taken from the shared table, and Save puts the same bytes in a file.
 */
using System.IO.Compression;

namespace Tallgrass.World.Art;

/// <summary>Writes RGBA pictures as PNG: no timestamps or text chunks, only the pixels (and what the compressor makes of them).</summary>
public static class PngWriter
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        // 8 bits a channel, colour type 6 (RGBA), standard compression and filtering, no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter type, 0 for none, so a 2 by 2 picture gives 2 * (1 +
            // 8) = 18 raw bytes.
            raw.WriteByte(0);
            raw.Write(rgba.Slice(y * width * 4, width * 4));
        }
        using var z = new MemoryStream();
        // The inner using closes the compressor before z is read, which flushes its last bytes.
        // GetBuffer may be longer than the data, hence the explicit length.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
            zs.Write(raw.GetBuffer(), 0, (int)raw.Length);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static void Save(string path, int width, int height, ReadOnlySpan<byte> rgba) =>
        File.WriteAllBytes(path, Encode(width, height, rgba));

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data. The type must be four
    /// ASCII letters.
    /// </summary>
    static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head[4..], 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        WriteBE(tail, 0, crc);
        s.Write(tail);
    }

    static readonly uint[] table = MakeTable();
    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps of the reflected CRC-32 polynomial: n = 128 shifts down to 1 in seven
            // steps, and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Takes and returns the running state without the final inversion, so Chunk can carry it from
    /// type to data.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data, uint c)
    {
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }

    static void WriteBE(Span<byte> s, int at, uint v)
    {
        s[at] = (byte)(v >> 24); s[at + 1] = (byte)(v >> 16); s[at + 2] = (byte)(v >> 8); s[at + 3] = (byte)v;
    }
}
