// Benchmarks of the game's speed: see README "Benchmarks". Each section runs in a child process of this
// program so that one crashing or hanging subject cannot take the others down, and so that no section
// inherits another's warmed-up JIT, heap or engine statics.
using System.Diagnostics;
using Tallgrass.Bench;

// The exit code is 2 for bad arguments or an unknown child section. A section that throws still
// gives 0, because its error travels in its SectionResult.
return BenchMain.Run(args);

namespace Tallgrass.Bench
{
    public static class BenchMain
    {
        /// <summary>Every section in the order it runs, with the longest it may take.</summary>
        static readonly (string Name, int TimeoutSeconds, Func<BenchOptions, SectionResult> Run)[] Sections =
        {
            ("game", 900, GameBench.Run),
            // Not in a full run (the game section has these rows): --only alloc, for a quick look at play's garbage.
            ("alloc", 600, GameBench.RunAlloc),
            ("physics", 60, o => ExternalBench.Run("physics", "PhysicsBench", o.Quick)),
            ("world", 60, o => ExternalBench.Run("world", "WorldBench", o.Quick)),
            ("animation", 60, o => ExternalBench.Run("animation", "AnimationBench", o.Quick)),
            ("draw", 900, DrawBench.Run),
            // Not in a full run (the draw section has these rows): --only crowd, the rows the crowd and the big window cost.
            ("crowd", 600, DrawBench.RunCrowd),
            ("memory", 300, MemoryBench.Run),
            ("startup", 90, StartupBench.Run),
            ("profile", 300, ProfileBench.Run),
        };

        public static int Run(string[] args)
        {
            var o = BenchOptions.Parse(args, out var error);
            if (o == null)
            {
                Console.Error.WriteLine($"bench: {error}");
                Console.Error.WriteLine(BenchOptions.Usage);
                return 2;
            }
            if (o.Help) { Console.WriteLine(BenchOptions.Usage); return 0; }
            if (o.ChildSection != null) return RunChild(o);
            if (o.Markdown)
            {
                string path = o.Out ?? Path.Combine(Repo.Root, "bench", "results", "latest.json");
                Report.PrintMarkdown(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject(), Console.Out);
                return 0;
            }

            var wall = Stopwatch.StartNew();
            var results = new List<SectionResult>();
            foreach (var (name, timeout, run) in Sections)
            {
                if (name == "profile")
                {
                    // Profiles only for the figures that missed their goal in this run (or all, when asked).
                    if (o.NoProfile || (o.Only != null && !o.Only.Contains(name) && !o.Profile)) continue;
                    if (!o.Profile && o.Only?.Contains(name) != true) o.ProfileTargets = Missed(results);
                    if (o.ProfileTargets is { Count: 0 }) continue;
                }
                else if (o.Only != null ? !o.Only.Contains(name) : name is "alloc" or "crowd") continue;
                Console.Error.WriteLine($"bench: {name}...");
                var r = o.InProcess ? RunHere(name, run, o) : ChildRunner.Run(name, timeout, o);
                Console.Error.WriteLine($"bench: {name} took {r.Seconds:F1} s{(r.Error != null ? $" ({r.Error})" : "")}");
                results.Add(r);
            }
            var report = Report.Build(results, wall.Elapsed.TotalSeconds, o);
            Report.PrintTable(report, Console.Out);
            string outPath = o.Out ?? Path.Combine(Repo.Root, "bench", "results", "latest.json");
            Report.Write(report, outPath);
            Console.WriteLine($"wrote {Path.GetRelativePath(Environment.CurrentDirectory, outPath)} ({wall.Elapsed.TotalSeconds:F0} s)");
            return 0;
        }

        static HashSet<string> Missed(List<SectionResult> results)
        {
            var missed = new HashSet<string>();
            foreach (var row in results.SelectMany(r => r.Rows))
            {
                if (row.Pass != false) continue;
                if (row.Id.StartsWith("frame.", StringComparison.Ordinal)) missed.Add("growth");
                else if (row.Id.StartsWith("alloc.", StringComparison.Ordinal)) missed.Add("alloc");
                else if (row.Id.StartsWith("mem.", StringComparison.Ordinal)) continue;
                else if (row.Id.StartsWith("draw.", StringComparison.Ordinal)) missed.Add("draw");
            }
            return missed;
        }

        /// <summary>
        /// Runs a section in the current process, both for --inproc and inside a child, and turns
        /// an exception into a result so that the caller still gets one.
        /// </summary>
        static SectionResult RunHere(string name, Func<BenchOptions, SectionResult> run, BenchOptions o)
        {
            var sw = Stopwatch.StartNew();
            SectionResult r;
            try { r = run(o); }
            catch (Exception e)
            {
                // This result replaces whatever the section had gathered, so rows added before the
                // exception are lost.
                r = new SectionResult { Error = $"{e.GetType().Name}: {e.Message}" };
                r.Detail("exception", e.ToString());
            }
            r.Section = name;
            r.Seconds = sw.Elapsed.TotalSeconds;
            return r;
        }

        static int RunChild(BenchOptions o)
        {
            // For an unknown name the lookup yields a default tuple, whose Run is null; that is
            // what the next check tests.
            var entry = Sections.FirstOrDefault(s => s.Name == o.ChildSection);
            if (entry.Run == null) { Console.Error.WriteLine($"bench: no section '{o.ChildSection}'"); return 2; }
            var r = RunHere(entry.Name, entry.Run, o);
            // Parse refuses --section without --result, so ResultFile is set here. The parent and
            // child share no memory, so this file carries the result.
            File.WriteAllText(o.ResultFile!, System.Text.Json.JsonSerializer.Serialize(r, Json.Options));
            return 0;
        }
    }

    public sealed class BenchOptions
    {
        public bool Help;
        public bool Quick;
        public bool InProcess;
        public HashSet<string>? Only;
        public string? Out;
        /// <summary>A folder for a picture of each drawing row's first view (before/after comparisons).</summary>
        public string? Shots;
        public string? ChildSection;
        public string? ResultFile;
        public bool Profile, NoProfile, Markdown;
        /// <summary>
        /// Null stands for all targets, whereas an empty set stands for none.
        /// </summary>
        public HashSet<string>? ProfileTargets;

        public const string Usage = """
            Tallgrass.Bench [--quick] [--only game,alloc,physics,world,animation,draw,memory,startup] [--profile | --no-profile] [--markdown] [--out FILE] [--shots DIR] [--inproc]

              --quick       fewer frames: a smoke run of the bench itself, figures too noisy to quote
              --only        run these sections only (alloc: only the game section's allocation rows of play;
                            crowd: only the drawing rows at 1440p and with 1000 animals, no frozen-scene comparisons)
              --profile     profile every figure (CPU samples and allocation sites), not only those that missed
              --no-profile  skip the profiles of missed figures
              --markdown    print the goal rows of the last results (or --out FILE) as a Markdown table, run nothing
              --out FILE    where the JSON goes (default bench/results/latest.json)
              --shots DIR   save a PNG of each drawing row's first view into DIR
              --inproc      run the sections in this process (debugging the bench)
            """;

        public static BenchOptions? Parse(string[] args, out string? error)
        {
            var o = new BenchOptions();
            error = null;
            for (int i = 0; i < args.Length; i++)
            {
                string? Next() => i + 1 < args.Length ? args[++i] : null;
                switch (args[i])
                {
                    case "--help" or "-h": o.Help = true; break;
                    case "--quick": o.Quick = true; break;
                    case "--inproc": o.InProcess = true; break;
                    case "--profile": o.Profile = true; break;
                    case "--markdown": o.Markdown = true; break;
                    case "--no-profile": o.NoProfile = true; break;
                    case "--profile-targets":
                        o.ProfileTargets = new HashSet<string>((Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries));
                        break;
                    case "--only":
                        var v = Next();
                        if (v == null) { error = "--only needs a list"; return null; }
                        o.Only = new HashSet<string>(v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                        break;
                    case "--out": o.Out = Next(); if (o.Out == null) { error = "--out needs a file"; return null; } break;
                    case "--shots": o.Shots = Next(); if (o.Shots == null) { error = "--shots needs a folder"; return null; } break;
                    case "--section": o.ChildSection = Next(); break;
                    case "--result": o.ResultFile = Next(); break;
                    default: error = $"unknown option '{args[i]}'"; return null;
                }
            }
            if (o.ChildSection != null && o.ResultFile == null) { error = "--section needs --result"; return null; }
            return o;
        }

        /// <summary>The arguments a child section gets from its parent.</summary>
        public List<string> ChildArgs(string section, string resultFile)
        {
            var a = new List<string> { "--section", section, "--result", resultFile };
            if (Quick) a.Add("--quick");
            if (Shots != null) { a.Add("--shots"); a.Add(Path.GetFullPath(Shots)); }
            if (ProfileTargets != null) { a.Add("--profile-targets"); a.Add(string.Join(',', ProfileTargets)); }
            return a;
        }
    }

    /// <summary>Where the repository is (the folder holding Tallgrass.sln), from the bench's own location.</summary>
    public static class Repo
    {
        public static string Root { get; } = Find();

        static string Find()
        {
            // Climbs from the program's folder to the drive root first, and tries the current
            // directory only if no parent held the solution file.
            foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            {
                var d = new DirectoryInfo(start);
                while (d != null)
                {
                    if (File.Exists(Path.Combine(d.FullName, "Tallgrass.sln"))) return d.FullName;
                    d = d.Parent;
                }
            }
            // With no solution file found, paths such as bench/results are taken relative to the
            // current directory.
            return Environment.CurrentDirectory;
        }

        /// <summary>
        /// Gives the short hash of HEAD, or an empty string if git cannot be started or reports
        /// failure, so a missing git does not stop the bench.
        /// </summary>
        public static string Commit()
        {
            try
            {
                var psi = new ProcessStartInfo("git", "rev-parse --short HEAD") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
                using var p = Process.Start(psi)!;
                // Reading to the end comes before waiting, because a process blocked on a full
                // output pipe would never exit.
                string s = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit();
                return p.ExitCode == 0 ? s : "";
            }
            catch (Exception) { return ""; }
        }
    }
}
