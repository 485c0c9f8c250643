namespace Tallgrass.Engine.Audio;

/// <summary>
/// A sound: a WAV file on disk or samples made in code. The length is known without a sound device,
/// so sources can tell when they have finished even when nothing is heard.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, int frequency = 44100, int channels = 1, string? filePath = null, float[]? samples = null)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Frequency = frequency;
        Channels = channels;
        FilePath = filePath;
        Samples = samples;
    }

    /// <summary>The file name without its extension ("BtnDown").</summary>
    public string Name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    public int Frequency { get; }
    public int Channels { get; }
    public string? FilePath { get; }
    /// <summary>Interleaved samples in -1..1 for clips made in code (null for files).</summary>
    public float[]? Samples { get; }

    /// <summary>Owned by the sound device (its loaded copy).</summary>
    public object? BackendHandle { get; set; }

    public static AudioClip FromSamples(string name, float[] samples, int frequency = 44100, int channels = 1) =>
        new(name, samples.Length / (float)(frequency * Math.Max(1, channels)), frequency, channels, null, samples);

    /// <summary>Reads a WAV file's header; null when it is not a PCM or float WAV we understand.</summary>
    public static AudioClip? FromWavFile(string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            using var br = new BinaryReader(fs);
            if (fs.Length < 12 || new string(br.ReadChars(4)) != "RIFF") return null;
            br.ReadInt32();
            if (new string(br.ReadChars(4)) != "WAVE") return null;
            int channels = 0, rate = 0, bits = 0;
            long dataBytes = -1;
            while (fs.Position + 8 <= fs.Length)
            {
                string id = new(br.ReadChars(4));
                long size = br.ReadUInt32();
                long next = fs.Position + size + (size & 1);
                if (id == "fmt ")
                {
                    int format = br.ReadUInt16();
                    channels = br.ReadUInt16();
                    rate = br.ReadInt32();
                    br.ReadInt32();
                    br.ReadUInt16();
                    bits = br.ReadUInt16();
                    if (format is not (1 or 3 or 0xFFFE)) return null;
                }
                else if (id == "data")
                {
                    dataBytes = Math.Min(size, fs.Length - fs.Position);
                    break;
                }
                fs.Position = next;
            }
            if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0) return null;
            float length = dataBytes / (float)(rate * channels * (bits / 8));
            return new AudioClip(Path.GetFileNameWithoutExtension(path), length, rate, channels, Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.Warn($"could not read the sound {path}: {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
