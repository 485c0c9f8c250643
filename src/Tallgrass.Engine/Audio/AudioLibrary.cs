namespace Tallgrass.Engine.Audio;

/// <summary>
/// The clips of a resource folder (<c>assets/sound</c> beside the game), loaded once per process,
/// in file-name order so every run sees the same list.
/// </summary>
public static class AudioLibrary
{
    static readonly Dictionary<string, AudioClip[]> cache = new(StringComparer.Ordinal);

    /// <summary>The folder that holds the game's assets (overridable for tests).</summary>
    public static string AssetsRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Every readable WAV clip of <c>AssetsRoot/folder</c>, sorted by file name; empty when the folder is missing.</summary>
    public static IReadOnlyList<AudioClip> LoadAll(string folder = "sound")
    {
        string dir = Path.IsPathRooted(folder) ? folder : Path.Combine(AssetsRoot, folder);
        lock (cache)
        {
            if (cache.TryGetValue(dir, out var hit)) return hit;
            var clips = new List<AudioClip>();
            if (Directory.Exists(dir))
            {
                var files = Directory.GetFiles(dir, "*.wav");
                Array.Sort(files, StringComparer.Ordinal);
                foreach (var f in files)
                {
                    var clip = AudioClip.FromWavFile(f);
                    if (clip != null) clips.Add(clip);
                    else Log.Warn($"skipped the sound {Path.GetFileName(f)}: not a WAV file we can play");
                }
            }
            else Log.Warn($"no sound folder at {dir}");
            var arr = clips.ToArray();
            cache[dir] = arr;
            return arr;
        }
    }

    /// <summary>The clip of that name in the folder, or null.</summary>
    public static AudioClip? Find(string name, string folder = "sound")
    {
        foreach (var c in LoadAll(folder)) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Forgets loaded folders (tests that write their own).</summary>
    public static void ClearCache()
    {
        lock (cache) cache.Clear();
    }
}
