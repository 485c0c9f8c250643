/*
 * Packs a buffer of doubles into a complete in-memory WAV file: a 44-byte header written field by
 * field in little-endian order, then two bytes per sample.
 */
namespace Tallgrass.SoundGen;

/// <summary>Mono 16-bit PCM WAV. The header holds only format and length, so equal samples give equal files.</summary>
public static class Wav
{
    /// <summary>
    /// Synth takes its own rate from this, so a change here also alters buffer lengths and filter
    /// tuning.
    /// </summary>
    public const int Rate = 22050;

    public static byte[] Encode(double[] samples, int rate = Rate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void Str(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        void U32(int at, uint v) { b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); b[at + 2] = (byte)(v >> 16); b[at + 3] = (byte)(v >> 24); }
        void U16(int at, ushort v) { b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); }
        // The RIFF size excludes the first 8 bytes, hence 44 - 8 = 36 plus the data.
        Str(0, "RIFF"); U32(4, (uint)(36 + dataBytes)); Str(8, "WAVE");
        Str(12, "fmt "); U32(16, 16); U16(20, 1); U16(22, 1); U32(24, (uint)rate); U32(28, (uint)rate * 2); U16(32, 2); U16(34, 16);
        Str(36, "data"); U32(40, (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            double v = samples[i];
            // Limiting to ±1 keeps the scaled value within a short: 1 becomes 32767, -1 becomes
            // -32767.
            if (v > 1) v = 1; else if (v < -1) v = -1;
            short s = (short)Math.Round(v * 32767.0, MidpointRounding.AwayFromZero);
            b[44 + i * 2] = (byte)s;
            b[45 + i * 2] = (byte)(s >> 8);
        }
        return b;
    }
}
