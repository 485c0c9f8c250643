using System.Diagnostics;
using System.Text;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.PrefsProbe;

/// <summary>
/// A FIFO, a symbolic link (to a file outside the profile), a folder and a device planted at every name the game
/// uses in the profile folder, one at a time, beside a real save, its backups, settings and a log. Then a session
/// as the game runs one: in this process through the same pieces the game uses (lock, log, settings, progress
/// store with its backups, a screenshot and a report written), or with <c>--game</c> as the game itself. None may
/// hang, write through the link, or crash, and where the name was used a line must say what was found there.
/// </summary>
public static class ProfileKit
{
    public sealed record Result(int Cases, int Hangs, int Followed, int Crashes, int Told, int Untold, int Unused, string Device, List<string> Problems)
    {
        public bool Clean => Hangs + Followed + Crashes + Untold == 0;

        public int Print()
        {
            Console.WriteLine($"profile kit: {Names.Length} names x {Kinds.Length} kinds = {Cases} cases ({Device}): {Hangs} hangs, {Followed} followed links, {Crashes} crashes; " +
                $"{Told} told what was found, {Untold} not told, {Unused} names the session never used");
            foreach (var p in Problems.Take(20)) Console.WriteLine("  " + p);
            return Clean ? 0 : 1;
        }
    }

    /// <summary>Every name the game uses in the profile folder; the session below uses each.</summary>
    public static readonly string[] Names =
    [
        "progress.json", "progress.json.1", "progress.json.2", "progress.json.3", "progress.json.tmp", "progress.json.1.tmp",
        "progress.json.damaged-00000000-000000-000", "settings.json", "settings.json.tmp", "tallgrass.lock", "tallgrass.log",
        "screenshot-kit.png", "screenshot-kit.png.tmp", "report.json",
    ];

    public static readonly string[] Kinds = ["fifo", "link", "folder", "device"];
    const int HangMs = 10_000;
    const string Canary = "the link's target: never written";

    public static Result Run(string? gameDll = null)
    {
        var problems = new List<string>();
        int cases = 0, hangs = 0, followed = 0, crashes = 0, told = 0, untold = 0, unused = 0;
        bool root = Environment.UserName == "root";
        string outside = Directory.CreateTempSubdirectory("tallgrass-kit-outside-").FullName;
        try
        {
            foreach (var name in Names)
            {
                foreach (var kind in Kinds)
                {
                    cases++;
                    string dir = Directory.CreateTempSubdirectory("tallgrass-kit-").FullName;
                    string target = Path.Combine(outside, $"{name}-{kind}");
                    File.WriteAllText(target, Canary);
                    try
                    {
                        Seed(dir);
                        string said = Plant(Path.Combine(dir, name), kind, target, root);
                        var (finished, lines, error) = gameDll == null ? InProcess(dir) : AsGame(gameDll, dir);
                        string where = $"{name} as {kind}";
                        if (!finished) { hangs++; problems.Add($"{where}: the session hung"); continue; }
                        if (error != null) { crashes++; problems.Add($"{where}: {error}"); }
                        if (File.ReadAllText(target) != Canary || DiskFileSystem.Instance.Kind(target) != FileKind.Regular)
                        {
                            followed++;
                            problems.Add($"{where}: the link was followed");
                        }
                        if (lines.Any(l => l.Contains(name, StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal))) told++;
                        else if (StillThere(dir, name, kind)) unused++;
                        else { untold++; problems.Add($"{where}: no line says '{said}'"); }
                    }
                    finally
                    {
                        try { Directory.Delete(dir, true); } catch (IOException) { }
                    }
                }
            }
        }
        finally { Directory.Delete(outside, true); }
        string device = root ? "devices made with mknod" : "not root: FIFOs stand in for devices";
        return new Result(cases, hangs, followed, crashes, told, untold, unused, device, problems);
    }

    /// <summary>A profile as a player has it after a few sessions.</summary>
    static void Seed(string dir)
    {
        byte[] save = BitFlips.RealSave();
        File.WriteAllBytes(Path.Combine(dir, "progress.json"), save);
        // An older save in the backups, so the session has a reason to rotate them.
        string older = Encoding.UTF8.GetString(save).Replace("\"GoldCurrent\": ", "\"GoldCurrent\": 1", StringComparison.Ordinal);
        for (int n = 1; n <= 3; n++) File.WriteAllText(Path.Combine(dir, $"progress.json.{n}"), older);
        File.WriteAllBytes(Path.Combine(dir, "settings.json"), GameSettings.Table.Defaults().ToJson());
        File.WriteAllText(Path.Combine(dir, "tallgrass.log"), "an old line\n");
        // Damaged copies older than the planted one's name sorts after: a new one makes the oldest go.
        for (int n = 1; n <= 3; n++) File.WriteAllText(Path.Combine(dir, $"progress.json.damaged-0000000{n}-000000-000"), "damaged");
    }

    static string Plant(string path, string kind, string target, bool root)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case "fifo": Tool("mkfifo", path); return FileKind.Fifo.Describe();
            case "link": File.CreateSymbolicLink(path, target); return FileKind.Link.Describe();
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); return FileKind.Folder.Describe();
            default:
                if (!root) { Tool("mkfifo", path); return FileKind.Fifo.Describe(); }
                Tool("mknod", path, "c", "1", "3"); // a /dev/null of our own
                return FileKind.Device.Describe();
        }
    }

    static void Tool(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    // The planted thing still at its name, untouched: the session had no reason to open it.
    static bool StillThere(string dir, string name, string kind)
    {
        var k = DiskFileSystem.Instance.Kind(Path.Combine(dir, name));
        return kind switch { "fifo" => k == FileKind.Fifo, "link" => k == FileKind.Link, "folder" => k == FileKind.Folder, _ => k is FileKind.Device or FileKind.Fifo };
    }

    /// <summary>The game's session through its own pieces, in this process; the log's lines and the first error.</summary>
    static (bool, List<string>, string?) InProcess(string dir)
    {
        var lines = new List<string>();
        var listener = Log.Listener;
        var store = Prefs.Store;
        var session = System.Threading.Tasks.Task.Run(() =>
        {
            Log.Listener = l => { lock (lines) lines.Add(l); };
            using var profileLock = ProfileLock.TryTake(dir, out var problem) ?? throw new IOException("no lock: " + problem);
            if (profileLock.Found != null) lines.Add(profileLock.Found);
            Log.Configure(dir, console: false);
            try
            {
                var settings = GameSettings.Load(Path.Combine(dir, GameSettings.FileName));
                if (!settings.Save(Path.Combine(dir, GameSettings.FileName))) throw new IOException("the settings could not be saved");
                var prefs = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName)) { Guard = profileLock };
                prefs.Checkpoint();
                prefs.SetInt("GoldCurrent", prefs.GetInt("GoldCurrent") + 10);
                if (!prefs.Checkpoint()) throw new IOException("progress could not be saved: " + prefs.LastFailure);
                // A save found damaged makes a damaged copy, and the oldest copies go.
                File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{ torn");
                _ = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName));
                AtomicFile.Write(Path.Combine(dir, "screenshot-kit.png"), "not really a picture"u8);
                RunReport.Write(Path.Combine(dir, "report.json"), new Dictionary<string, object?> { ["frames"] = 1 });
            }
            finally { Log.Close(); }
        });
        bool finished = session.Wait(TimeSpan.FromMilliseconds(HangMs)) || session.IsCompleted;
        Log.Listener = listener;
        Prefs.Store = store;
        string? error = session.IsFaulted ? session.Exception!.GetBaseException().Message : null;
        lock (lines) return (finished, [.. lines], error);
    }

    /// <summary>The game itself on the profile: a short headless run with a report, then the log and stderr.</summary>
    static (bool, List<string>, string?) AsGame(string dll, string dir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--headless", "--level", "1", "--frames", "120", "--profile", dir, "--report", Path.Combine(dir, "report.json") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(HangMs * 6))
        {
            p.Kill(true);
            return (false, [], null);
        }
        var lines = err.Result.Split('\n').ToList();
        string log = Path.Combine(dir, "tallgrass.log");
        if (DiskFileSystem.Instance.Kind(log) == FileKind.Regular) lines.AddRange(File.ReadAllLines(log));
        // 0 is a good run; 3 says a save failed, which a name in the way must not cause either. A report name
        // that is a folder is refused before the run (exit 2, the line names it): the player's own option.
        bool refused = p.ExitCode == 2 && err.Result.Trim().Split('\n') is [var line] && line.Contains("--report", StringComparison.Ordinal);
        return (true, lines, p.ExitCode == 0 || refused ? null : $"exit {p.ExitCode}: {err.Result.Trim()}");
    }
}
