using Tallgrass.Engine;
using Tallgrass.PrefsProbe;

// Probes of the progress store, run as their own processes:
//   FILE                                  write saves in a tight loop until killed (the store's own crash test)
//   earn FILE [--coalesce-only]           a game loop earning gold at 60 frames a second until killed
//   crash-probe [--kills N] [--seed S] [--coalesce-only]   kill -9 an earning child N times, report torn files and losses
//   fuzz [--count N] [--seed S]           load N damaged copies of a real save, report crashes, hangs and lost keys
//   settings-fuzz [--count N] [--seed S]  the same for N damaged copies of a real settings.json
//   write-cost [--count N]                time one save of a real progress file
//   bit-flips [--step N]                  flip every bit of a real save (of every N-th byte), load each beside a backup
//   profile-kit [--game DLL]              a FIFO, a link, a folder and a device at every name the game uses
return args switch
{
    ["earn", var file, .. var rest] => Earner.Run(file, rest.Contains("--coalesce-only")),
    ["crash-probe", .. var rest] => CrashProbe.Run(Int(rest, "--kills", 100), Int(rest, "--seed", 1), rest.Contains("--coalesce-only")).Print(),
    ["fuzz", .. var rest] => SaveFuzz.Run(Int(rest, "--count", 10000), Int(rest, "--seed", 1)).Print(),
    ["settings-fuzz", .. var rest] => SettingsFuzz.Run(Int(rest, "--count", 10000), Int(rest, "--seed", 1)).Print(),
    ["write-cost", .. var rest] => Earner.WriteCost(Int(rest, "--count", 300)),
    ["rotate-cost", .. var rest] => Earner.RotateCost(Int(rest, "--count", 100)),
    ["bit-flips", .. var rest] => BitFlips.Run(Int(rest, "--step", 1)).Print(),
    ["profile-kit", .. var rest] => ProfileKit.Run(Text(rest, "--game")).Print(),
    [var file] when !file.StartsWith('-') => TightLoop(file),
    _ => Usage(),
};

static int Int(string[] args, string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
}

static string? Text(string[] args, string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static int Usage()
{
    Console.Error.WriteLine("usage: Tallgrass.PrefsProbe FILE | earn FILE | crash-probe [--kills N] [--seed S] [--coalesce-only] | fuzz [--count N] [--seed S] | settings-fuzz [--count N] [--seed S] | write-cost | rotate-cost | bit-flips [--step N] | profile-kit [--game DLL]");
    return 2;
}

// Each save holds a counter and a payload derived from it, so a reader can tell a completed save from a torn one.
static int TightLoop(string file)
{
    var store = new PreferenceStore(file);
    int start = store.GetInt("counter");
    for (int i = start + 1; ; i++)
    {
        store.SetInt("counter", i);
        store.SetString("payload", Payload(i));
        store.SetFloat("half", i / 2f);
        store.Flush();
        // Tell the test only after one save has completed, so a kill always has something to keep.
        if (i == start + 1)
        {
            Console.WriteLine("ready");
            Console.Out.Flush();
        }
    }
}

static string Payload(int i) => string.Concat(Enumerable.Repeat($"{i:D8}-", 200));
