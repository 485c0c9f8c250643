/*
 * Runs the game once for each bot, level and seed, and turns the JSON reports into Markdown
 * tables. The arguments settle the list of runs, a parallel loop starts one process for each, and
 * Read turns its report into a Run stored in that run's own slot of results. The tables are built
 * only after the loop has ended, from results in list order, so they do not depend on which
 * process finished first. Progress and errors go to standard error and the tables to standard
 * output, and to a file with --md. The exit code is 2 for bad usage or a missing game.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tallgrass.Game;

// The campaign's difficulty curve as the headless bot plays it: every level (and seed) is one game process
// on a fresh profile, and its run report gives won or not, when, deaths, kills and the gold earned.
// With --bot novice the player model plays each level and seed too, and its table (won, time, deaths, seconds
// stuck, what it did most) stands beside the scripted bot's.
//   curve [--levels 1-LAST] [--seeds 1,2,3] [--minutes 12] [--jobs 3] [--bot novice] [--game PATH] [--out DIR] [--md FILE]
var inv = CultureInfo.InvariantCulture;
string root = FindRoot();
// Starts at 1, so level 0 is played only when --levels asks for it.
var levels = Range($"1-{LastLevel(Path.Combine(root, "content/levels.json"))}"); // every mission level the table has
var seeds = new List<int> { 1 };
double minutes = 12;
int jobs = 3;
string game = Path.Combine(root, "src/Tallgrass/bin/Release/net10.0/Tallgrass");
string outDir = Path.Combine(Path.GetTempPath(), "tallgrass-curve");
string? md = null;
bool novice = false;
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own i forward, so the value is not read as an option on the next turn. When
    // no value follows, i has not moved and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw Usage($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--levels": levels = Range(Next()); break;
        case "--seeds": seeds = Range(Next()); break;
        case "--minutes": minutes = double.Parse(Next(), inv); break;
        // At least one, since the parallel loop rejects a limit of 0 and takes -1 as no limit.
        case "--jobs": jobs = Math.Max(1, int.Parse(Next(), inv)); break;
        case "--game": game = Path.GetFullPath(Next()); break;
        case "--out": outDir = Path.GetFullPath(Next()); break;
        case "--md": md = Path.GetFullPath(Next()); break;
        case "--bot": novice = Next() == "novice" ? true : throw Usage("--bot takes \"novice\" (the scripted bot always plays)"); break;
        case "-h" or "--help": Console.WriteLine("curve [--levels 1-LAST|3,5,9] [--seeds 1,2] [--minutes 12] [--jobs 3] [--bot novice] [--game PATH] [--out DIR] [--md FILE]"); return 0;
        default: throw Usage($"unknown argument {args[i]}");
    }
}
if (!File.Exists(game)) { Console.Error.WriteLine($"curve: no game at {game} (dotnet build src/Tallgrass -c Release)"); return 2; }
Directory.CreateDirectory(outDir);
var missions = Missions(Path.Combine(root, "content/levels.json"));
// Counted at 60 frames to the second of game time: 12 minutes are 43200 frames.
int frames = (int)Math.Round(minutes * 60 * 60);

string[] bots = novice ? ["scripted", "novice"] : ["scripted"];
// Bot first, then level, then seed. The tables keep this order, so the values in a cell stand in
// the order of the seeds in the heading.
var runs = bots.SelectMany(b => levels.SelectMany(l => seeds.Select(s => (bot: b, level: l, seed: s)))).ToList();
// Each worker writes only index k, so the array needs no lock.
var results = new Run?[runs.Count];
var clock = Stopwatch.StartNew();
Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
{
    var (bot, level, seed) = runs[k];
    // Names the report and the profile, as in L03-s1, or NL03-s1 for the novice. The prefix keeps
    // the two bots' files apart when they play the same level and seed.
    string name = $"{(bot == "novice" ? "N" : "")}L{level:00}-s{seed}";
    string report = Path.Combine(outDir, name + ".json"), profile = Path.Combine(outDir, "profile-" + name);
    // A profile left from an earlier run would carry its progress into this one. The old report
    // goes too, because its presence after the run is what tells that the game wrote one.
    if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
    File.Delete(report);
    var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { "--headless", "--bot", "--level", level.ToString(inv), "--frames", frames.ToString(inv),
                 "--seed", seed.ToString(inv), "--report", report, "--profile", profile })
    {
        psi.ArgumentList.Add(a);
        // The kind of bot has to follow --bot directly, as its value; the scripted bot is started
        // with the bare option.
        if (a == "--bot" && bot == "novice") psi.ArgumentList.Add("novice");
    }
    using var p = Process.Start(psi)!;
    // Standard output is drained in the background while standard error is read to its end. Left
    // unread, a full pipe would stall the game, and this thread would wait for it forever.
    p.StandardOutput.ReadToEndAsync();
    string err = p.StandardError.ReadToEnd();
    p.WaitForExit();
    // The report decides, not the exit code. Without one the run counts as not won, and the exit
    // code and error text land in the column for what the bot was doing.
    results[k] = File.Exists(report) ? Read(bot, level, seed, report) : new Run(bot, level, seed, false, -1, 0, 0, 0, 0, $"exit {p.ExitCode} {err.Trim()}", 0, "");
    var r = results[k]!;
    Console.Error.WriteLine($"{name}: {(r.Won ? $"won at {r.WonAt:0} s" : "not won")} ({clock.Elapsed.TotalSeconds:0} s)");
});

var table = new StringBuilder();
table.AppendLine($"bot, fresh profile, up to {minutes.ToString(inv)} min of game time, seeds {string.Join(",", seeds)}");
table.AppendLine();
table.AppendLine("| L | mission | won | time to win | deaths | kills | gold | bot at the end |");
table.AppendLine("|---|---|---|---|---|---|---|---|");
foreach (int level in levels)
{
    // results holds both bots' runs when the novice plays, so each table filters by bot as well as
    // by level.
    var rs = results.Where(r => r!.Level == level && r.Bot == "scripted").Select(r => r!).ToList();
    var won = rs.Where(r => r.Won).ToList();
    // One entry for each seed, with a dash for a loss: wins at 95 s and 130 s around a loss give
    // "1:35 / — / 2:10". When no seed won, a single dash stands for all.
    string times = won.Count == 0 ? "—" : string.Join(" / ", rs.Select(r => r.Won ? Clock(r.WonAt) : "—"));
    // A level missing from the file leaves m null, which prints as an empty cell.
    missions.TryGetValue(level, out var m);
    string Join(Func<Run, string> f) => string.Join(" / ", rs.Select(f));
    table.AppendLine($"| {level} | {m} | {won.Count}/{rs.Count} | {times} | {Join(r => r.Deaths.ToString(inv))} | {Join(r => r.Kills.ToString(inv))} | {Join(r => r.Gold.ToString(inv))} | {Join(r => r.Won ? "" : r.Doing)} |");
}
if (novice)
{
    // The player model beside the scripted bot: what a person would meet.
    table.AppendLine();
    table.AppendLine($"player model (--bot novice), fresh profile, up to {minutes.ToString(inv)} min of game time, seeds {string.Join(",", seeds)}; beside it the scripted bot");
    table.AppendLine();
    table.AppendLine("| L | mission | novice won | median time to win | deaths (median, per seed) | stuck s (median) | doing most | scripted won | scripted median time |");
    table.AppendLine("|---|---|---|---|---|---|---|---|---|");
    foreach (int level in levels)
    {
        var ns = results.Where(r => r!.Level == level && r.Bot == "novice").Select(r => r!).ToList();
        var ss = results.Where(r => r!.Level == level && r.Bot == "scripted").Select(r => r!).ToList();
        missions.TryGetValue(level, out var m);
        // Lost runs are left out, as their WonAt of -1 would pull the median down. Read it beside
        // the number won: one win in three gives the time of that one win.
        string MedianTime(List<Run> rs) => rs.Any(r => r.Won) ? Clock(Median(rs.Where(r => r.Won).Select(r => r.WonAt))) : "—";
        // The two commonest answers among the seeds, each with its count; on a tie the one met
        // first stays ahead.
        string most = string.Join(", ", ns.GroupBy(r => r.Most).OrderByDescending(g => g.Count()).Take(2).Select(g => $"{g.Key} ({g.Count()})"));
        table.AppendLine($"| {level} | {m} | {ns.Count(r => r.Won)}/{ns.Count} | {MedianTime(ns)} | {Median(ns.Select(r => (double)r.Deaths)).ToString("0", inv)} ({string.Join(" ", ns.Select(r => r.Deaths.ToString(inv)))}) | "
            + $"{Median(ns.Select(r => r.Stuck)).ToString("0", inv)} | {most} | {ss.Count(r => r.Won)}/{ss.Count} | {MedianTime(ss)} |");
    }
}
Console.Write(table);
if (md != null) File.WriteAllText(md, table.ToString());
return 0;

// An even count takes the mean of the middle two, so 2, 4, 10, 20 gives 7. An empty list gives 0.
static double Median(IEnumerable<double> values)
{
    var v = values.OrderBy(x => x).ToList();
    if (v.Count == 0) return 0;
    return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
}

// Drops the fraction before splitting, so 125.9 becomes 2:05. Minutes are not carried into hours.
static string Clock(double s) => $"{(int)s / 60}:{(int)s % 60:00}";

// Reads leniently: a missing field or one of another kind becomes 0, an empty text or not won.
// Text that is not JSON still throws.
Run Read(string bot, int level, int seed, string path)
{
    using var doc = JsonDocument.Parse(File.ReadAllText(path));
    var r = doc.RootElement;
    JsonElement Get(params string[] keys)
    {
        var e = r;
        // Each step replaces e with the child found. A missing key or a parent that is no object
        // ends the walk with a default element, whose ValueKind is Undefined, so the callers' kind
        // checks turn it down.
        foreach (var k in keys) if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(k, out e)) return default;
        return e;
    }
    double Num(params string[] keys) => Get(keys) is { ValueKind: JsonValueKind.Number } e ? e.GetDouble() : 0;
    bool won = Get("mission", "completed").ValueKind == JsonValueKind.True;
    // A fresh profile starts with the default gold, so that is taken off to leave the change over
    // the run.
    int gold = (int)Num("progress", "gold") - StaticData.GoldKey.Default;
    string doing = Get("bot", "doing").ValueKind == JsonValueKind.String ? Get("bot", "doing").GetString()! : "";
    var left = Num("mission", "remaining");
    string most = Get("bot", "doingMost").ValueKind == JsonValueKind.String ? Get("bot", "doingMost").GetString()! : "";
    // The novice's own clock runs over the whole run, restarts of the level included (a person's time to win).
    double wonAt = bot == "novice" && Get("bot", "wonAt").ValueKind == JsonValueKind.Number ? Num("bot", "wonAt") : Num("mission", "completedAt");
    // Its deaths too: the events start again with each try, the model's tally does not.
    int deaths = bot == "novice" ? (int)Num("bot", "deaths") : (int)Num("events", "deaths");
    // WonAt is -1 unless won, whatever time the report holds. The text on what was left is kept
    // only for a loss.
    return new Run(bot, level, seed, won, won ? wonAt : -1, deaths, (int)Num("events", "kills"),
        gold, (int)left, won ? "" : $"{doing}, {left} left", Num("bot", "stuckSeconds"), most);
}

// Levels count from 0, so the last number is one less than the length.
static int LastLevel(string file)
{
    using var doc = JsonDocument.Parse(File.ReadAllText(file));
    return doc.RootElement.GetProperty("levels").GetArrayLength() - 1;
}

// Builds the short label for each level. Action is required, the rest is added where present:
// Kill, Boar, 3 and a limit of 120 give "Kill Boar ×3 (2:00)".
static Dictionary<int, string> Missions(string file)
{
    var d = new Dictionary<int, string>();
    using var doc = JsonDocument.Parse(File.ReadAllText(file));
    foreach (var l in doc.RootElement.GetProperty("levels").EnumerateArray())
    {
        var m = l.GetProperty("mission");
        string action = m.GetProperty("action").GetString()!;
        string key = m.TryGetProperty("key", out var k) ? " " + k.GetString() : "";
        string count = m.TryGetProperty("count", out var c) ? $" ×{c.GetInt32()}" : "";
        string clock = m.TryGetProperty("timeLimit", out var t) ? $" ({Clock(t.GetDouble())})" : "";
        d[l.GetProperty("level").GetInt32()] = action + key + count + clock;
    }
    return d;
}

// Takes single numbers and inclusive spans in the order given: "1-3,7" gives 1, 2, 3, 7. A span
// that runs backwards adds nothing. Used for seeds as well as levels.
static List<int> Range(string text)
{
    var list = new List<int>();
    foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
    {
        var ends = part.Split('-');
        int a = int.Parse(ends[0], CultureInfo.InvariantCulture), b = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : a;
        for (int n = a; n <= b; n++) list.Add(n);
    }
    return list;
}

static string FindRoot()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Tallgrass.sln"))) return d.FullName;
    // Outside the repository the working directory stands in, and the paths to the content and the
    // game are built from there.
    return Directory.GetCurrentDirectory();
}

// Environment.Exit ends the process here with code 2. The exception is returned so that callers
// can write throw inside an expression, where the compiler needs a value or a throw.
static Exception Usage(string why)
{
    Console.Error.WriteLine("curve: " + why);
    Environment.Exit(2);
    return new InvalidOperationException(why);
}

/// <summary>
/// One finished run. WonAt is in seconds, or -1 when not won; Doing is empty after a win that was
/// read from a report.
/// </summary>
record Run(string Bot, int Level, int Seed, bool Won, double WonAt, int Deaths, int Kills, int Gold, int Left, string Doing, double Stuck, string Most);
