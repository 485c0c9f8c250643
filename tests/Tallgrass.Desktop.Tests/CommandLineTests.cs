/*
 * Checks the game's command line at two levels: some tests call Options.Parse, GameVersion.Split
 * or the usage text in process, others start the built game as a child process and judge its exit
 * code, output and the files it leaves. The child runs go through StartGame, which RunGame wraps
 * to wait for the end and collect both streams. In these tests exit 0 is a clean run, 2 a refusal
 * before the run, and 3 progress that could not be saved. State lives in a temporary profile
 * folder per test, so a second run on the same folder sees what the first one left there.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tallgrass.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row is one command line and a text its error must contain. A rejected line gives null
    /// options and a message without a line break, which is what lets the process tests below
    /// expect a single line on stderr.
    /// </summary>
    [Theory]
    [InlineData("--level 31", "--level")]
    [InlineData("--level -1", "--level")]
    [InlineData("--level", "--level")]
    [InlineData("--frames zero", "--frames")]
    [InlineData("--host android", "--host")]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--render-scale 0.3", "--render-scale")]
    [InlineData("--render-scale half", "--render-scale")]
    [InlineData("--flying", "--flying")]
    [InlineData("--language xx", "--language: 'xx' is not one of en, zh-CN")]
    [InlineData("--profile --headless", "--profile needs a folder")]
    [InlineData("--profile", "--profile needs a folder")]
    [InlineData("--report --bot", "--report needs a file name")]
    [InlineData("--screenshot -x.png", "--screenshot needs a file name")]
    [InlineData("--level 3 --level 4", "--level")]
    [InlineData("--level 1 --level", "--level needs a value")]
    [InlineData("--profile /tmp --frames 5 --profile", "--profile needs a folder")]
    [InlineData("--version 2", "2")]
    [InlineData("@args.txt", "@args.txt")]
    public void Bad_argument_names_itself(string args, string named)
    {
        // The row is cut at each space, so no argument in these rows can itself hold one: "--level
        // 1 --level" becomes three arguments, the last an option left without its value.
        var o = Options.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Good_arguments_parse()
    {
        // The values sit at the edges the parser must keep apart: level 0 is valid where -1 is
        // not, and "-5" is taken as the seed although it starts with a dash, which the screenshot
        // name "-x.png" may not.
        var o = Options.Parse(["--headless", "--frames", "120", "--level", "0", "--seed", "-5", "--host", "demo", "--size", "1600x900", "--render-scale", "0.75"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal((120, 0, -5, "demo", 1600, 900, 0.75f), (o.Frames, o.Level, o.Seed, o.Host, o.Width, o.Height, o.RenderScale));
        // "auto" comes back as 0, so code reading RenderScale must treat 0 as the automatic choice
        // and not as a scale.
        Assert.Equal(0f, Options.Parse(["--render-scale", "auto"], out _)!.RenderScale);
        Assert.Equal("pt-BR", Options.Parse(["--language", "pt-BR"], out _)!.Language);
    }

    /// <summary>
    /// Runs the game to its end and returns the exit code with both streams. It suits only runs
    /// that stop by themselves within two minutes; a test that needs the game alive meanwhile uses
    /// StartGame.
    /// </summary>
    static (int code, string stdout, string stderr) RunGame(params string[] args)
    {
        using var p = StartGame(args);
        // Both reads start before the wait. A child that fills a pipe nobody empties blocks on its
        // next write, and the wait would then run into its timeout.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        return (p.ExitCode, so.Result, se.Result);
    }

    /// <summary>
    /// Starts the Tallgrass.dll that lies beside the test assembly, so the game has to be built
    /// into the same output folder. Arguments go as a list, which spares paths with spaces any
    /// quoting. The caller owns the returned process and has to see to its end.
    /// </summary>
    static Process StartGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tallgrass.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }

    static string NewFolder() => Directory.CreateTempSubdirectory("tallgrass-cli-").FullName;

    /// <summary>
    /// "{dir}" is replaced by the test's own folder, where "a-file" is a plain file, so nothing can
    /// be created beneath it. The long report name is 250 + 5 = 255 characters, the usual limit for
    /// one name on Linux, and must still be refused; the 300-character folder name is past that
    /// limit.
    /// </summary>
    public static TheoryData<string, string> BadOutputs => new()
    {
        { "--report", "{dir}" },
        { "--report", "{dir}/a-file/r.json" },
        { "--screenshot", "{dir}/a-file/shot.png" },
        { "--screenshot", "{dir}" },
        { "--profile", "{dir}/a-file" },
        { "--profile", "{dir}/a-file/profile" },
        // Caught before the run, not when the report is written at its end.
        { "--report", "{dir}/" + new string('r', 250) + ".json" },
        { "--screenshot", "{dir}/" + new string('s', 300) + "/shot.png" },
    };

    [Theory]
    [MemberData(nameof(BadOutputs))]
    public void An_unusable_output_or_profile_exits_2_before_the_run_with_one_line(string option, string path)
    {
        string dir = NewFolder();
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        string profile = Path.Combine(dir, "profile");
        path = path.Replace("{dir}", dir);
        // When the profile is the thing under test the bad path takes its place; otherwise a good
        // profile path that does not exist yet goes along, and its absence afterwards shows the
        // refusal came before the profile was created.
        string[] args = option == "--profile" ? ["--headless", "--frames", "5", option, path] : ["--headless", "--frames", "5", "--profile", profile, option, path];
        var (code, _, err) = RunGame(args);
        Assert.Equal(2, code);
        // Trim removes the final line break, which would otherwise split off an empty second
        // element. Assert.Single also returns the one line, so the option is looked for in that
        // line.
        Assert.Contains(option, Assert.Single(err.Trim().Split('\n')));
        Assert.False(Directory.Exists(profile));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_second_game_on_one_profile_says_it_is_in_use_and_exits_2()
    {
        string profile = NewFolder();
        // The frame count is far more than the test can last, so the first game holds the profile
        // until it is killed below.
        using var first = StartGame("--headless", "--level", "1", "--frames", "100000000", "--profile", profile);
        string save = Path.Combine(profile, "progress.json");
        // The save file is the sign that the first game is up and has the profile. Starting the
        // second one earlier could let it win the lock instead.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(save) && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.True(File.Exists(save), "the first game never saved");
        var (code, _, err) = RunGame("--headless", "--level", "1", "--frames", "10", "--profile", profile);
        Assert.Equal(2, code);
        Assert.Contains(profile, Assert.Single(err.Trim().Split('\n')));
        Assert.Contains("in use", err);
        // The lock file deleted under the running game: it takes it again, so a second game is still refused.
        File.Delete(Path.Combine(profile, "tallgrass.lock"));
        // Waits for the lock file to reappear before trying again, since a game started in the gap
        // would find no lock file.
        until = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(Path.Combine(profile, "tallgrass.lock")) && DateTime.UtcNow < until) Thread.Sleep(20);
        (code, _, err) = RunGame("--headless", "--level", "1", "--frames", "10", "--profile", profile);
        Assert.Equal(2, code);
        Assert.Contains("in use", err);
        Assert.Contains("took the profile lock again", ReadShared(Path.Combine(profile, "tallgrass.log")));
        // Disposing a Process only releases the handle, so the game has to be killed explicitly.
        // The wait matters too: the next run may take the profile only once the holder is really
        // gone.
        first.Kill();
        first.WaitForExit();
        // The lock dies with its holder, even a killed one.
        Assert.Equal(0, RunGame("--headless", "--frames", "5", "--profile", profile).code);
        Directory.Delete(profile, true);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_saves_the_latest_progress_and_exits_cleanly(string signal)
    {
        // A job started in the background of a shell ignores SIGINT, and the game inherits that: it is the
        // convention for background jobs, not something the game should undo. Nothing to check then.
        if (signal == "INT" && IgnoresSigint()) return;
        string profile = NewFolder();
        string save = Path.Combine(profile, "progress.json"), reportPath = Path.Combine(profile, "r.json");
        // The bot hunts, so gold changes while the signal comes.
        using var game = StartGame("--headless", "--bot", "--level", "1", "--frames", "100000000", "--profile", profile, "--report", reportPath);
        string log = Path.Combine(profile, "tallgrass.log");
        // The log line, not a fixed delay, tells when play has begun, as loading time differs
        // between machines. The log is being written meanwhile, hence ReadShared.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && ReadShared(log).Contains("scene 'game' loaded")) && DateTime.UtcNow < until) Thread.Sleep(50);
        // Gives the bot some seconds of play after loading, so that there is progress newer than
        // the start for the signal to save.
        Thread.Sleep(2500);
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])!) kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000), "the game did not stop");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"SIG{signal}: saving and stopping", ReadShared(log));
        // What the run ended with is what was saved.
        using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
        // The report and the save name the same numbers differently: "gold" is compared with
        // GoldCurrent and "exp" with GoldTotal. Renaming a key on either side breaks this check.
        var progress = report.RootElement.GetProperty("progress");
        Assert.Equal(0, report.RootElement.GetProperty("saveFailures").GetInt32());
        using var doc = JsonDocument.Parse(File.ReadAllText(save));
        var ints = doc.RootElement.GetProperty("ints");
        Assert.Equal(progress.GetProperty("gold").GetInt32(), ints.GetProperty("GoldCurrent").GetInt32());
        Assert.Equal(progress.GetProperty("exp").GetInt32(), ints.GetProperty("GoldTotal").GetInt32());
        Directory.Delete(profile, true);
    }

    [Fact]
    public void A_folder_in_the_way_of_the_saves_temporary_file_is_set_aside_and_saving_goes_on()
    {
        // It once failed every save of the session and stayed there for the next.
        string profile = NewFolder();
        // The inner folder makes the obstacle non-empty, so a plain non-recursive delete could not
        // clear it away.
        Directory.CreateDirectory(Path.Combine(profile, "progress.json.tmp", "inside"));
        var (code, _, err) = RunGame("--headless", "--level", "1", "--frames", "30", "--profile", profile);
        Assert.Equal(0, code);
        // The run counts as normal: stderr stays empty and the incident is told only in the log.
        Assert.Equal("", err.Trim());
        Assert.True(File.Exists(Path.Combine(profile, "progress.json")));
        Assert.False(Directory.Exists(Path.Combine(profile, "progress.json.tmp")));
        Assert.Single(Directory.GetDirectories(profile, "progress.json.tmp.damaged-*"));
        Assert.Contains("progress.json.tmp was a folder, not a file; set it aside", ReadShared(Path.Combine(profile, "tallgrass.log")));
        Directory.Delete(profile, true);
    }

    /// <summary>A small tmpfs of our own (root only; null where mounting is not allowed, and the test then has nothing to check).</summary>
    static string? Mount(string options)
    {
        // Null also covers systems other than Linux. A caller that gets a folder must hand it to
        // Unmount, in a finally, or the mount outlives the test.
        if (!OperatingSystem.IsLinux()) return null;
        string dir = NewFolder();
        using var p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", options, "tmpfs", dir]) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode == 0) return dir;
        Directory.Delete(dir);
        return null;
    }

    static void Unmount(string dir)
    {
        // The unmount has to come first, because a folder cannot be removed while something is
        // mounted on it.
        using (var p = Process.Start("umount", [dir])!) p.WaitForExit();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_read_only_profile_is_refused_before_the_run()
    {
        // Without the right to mount, the test returns here and counts as passed, so a green
        // result alone does not show that the refusal was exercised.
        if (Mount("ro,size=1m") is not { } ro) return;
        try
        {
            var (code, _, err) = RunGame("--headless", "--frames", "5", "--profile", Path.Combine(ro, "p"));
            Assert.Equal(2, code);
            Assert.Contains("read-only", Assert.Single(err.Trim().Split('\n')));
            // A report that would go to a read-only place is refused as early.
            string profile = NewFolder();
            (code, _, err) = RunGame("--headless", "--frames", "5", "--profile", profile, "--report", Path.Combine(ro, "r.json"));
            Assert.Equal(2, code);
            Assert.Contains("--report", Assert.Single(err.Trim().Split('\n')));
            Directory.Delete(profile, true);
        }
        finally { Unmount(ro); }
    }

    [Fact]
    public void A_real_full_disk_keeps_the_old_save_and_the_run_exits_3()
    {
        if (Mount("size=64k") is not { } disk) return;
        try
        {
            // The profile lies on the small disk, and the first run must succeed there so that a
            // good save exists to compare with later.
            string profile = Path.Combine(disk, "p"), save = Path.Combine(profile, "progress.json");
            Assert.Equal(0, RunGame("--headless", "--level", "1", "--frames", "10", "--profile", profile).code);
            string before = File.ReadAllText(save);
            // Fill what is left.
            try { File.WriteAllBytes(Path.Combine(disk, "fill"), new byte[256 * 1024]); } catch (IOException) { }
            // The report goes to a folder off the full disk, so it can still be written and tell
            // of the failed saves.
            string reportPath = Path.Combine(NewFolder(), "r.json");
            // The bot plays for 3000 frames to change progress and bring on save attempts. They
            // must fail without harming the old file, which is compared whole with the earlier
            // text.
            var (code, _, err) = RunGame("--headless", "--bot", "--level", "1", "--frames", "3000", "--profile", profile, "--report", reportPath);
            Assert.Equal(3, code);
            Assert.Contains("progress could not be saved (disk full)", err);
            Assert.Equal(before, File.ReadAllText(save));
            using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
            Assert.True(report.RootElement.GetProperty("saveFailures").GetInt32() >= 1);
            // Not a byte free for a new profile's lock, log or save: the same exit (it once aborted writing the lock).
            (code, _, err) = RunGame("--headless", "--level", "1", "--frames", "30", "--profile", Path.Combine(disk, "new"));
            Assert.Equal(3, code);
            Assert.Contains("disk full", err);
        }
        finally { Unmount(disk); }
    }

    // SigIgn in /proc/self/status is a hex mask of ignored signals; SIGINT (2) is bit 1.
    static bool IgnoresSigint()
    {
        // A mask ending in 6 (binary 110) gives 6 & 2 = 2, so SIGINT is ignored; one ending in 4
        // gives 0. A missing line, or no such file, which raises a kind of IOException, counts as
        // not ignored.
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 2UL) != 0;
        }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Reads a file another process may hold open for writing. File.ReadAllText shares only reading
    /// and can be refused in that case.
    /// </summary>
    static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }

    [Theory]
    [InlineData("--level", "31")]
    [InlineData("--language", "xx")]
    public void Bad_level_or_language_exits_2_with_one_line_and_writes_nothing(string option, string value)
    {
        // Only a name is made up here, unlike NewFolder, which creates the folder: the last
        // assertion needs a path that exists only if the game made it.
        string profile = Path.Combine(Path.GetTempPath(), "tallgrass-cli-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = RunGame(option, value, "--profile", profile);
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.False(Directory.Exists(profile));
    }

    [Fact]
    public void Headless_run_leaves_a_log_and_writes_the_report()
    {
        string profile = Directory.CreateTempSubdirectory("tallgrass-cli-").FullName;
        string report = Path.Combine(profile, "r.json");
        var (code, _, err) = RunGame("--headless", "--frames", "120", "--profile", profile, "--report", report);
        // Passes stderr as the message, so a failed run shows its own error and not just a wrong
        // number.
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(profile, "tallgrass.log")));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(120, r.GetProperty("frames").GetInt32());
        // 120 frames must make 2.0 seconds of game time, that is 60 steps a second, whatever time
        // the run really takes.
        Assert.Equal(2.0, r.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.True(r.TryGetProperty("allocBytesPerFrame", out _));
        Directory.Delete(profile, true);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output, _) = RunGame("--help");
        Assert.Equal(0, code);
        foreach (var opt in new[] { "--profile", "--headless", "--frames", "--seed", "--scene", "--level", "--report", "--screenshot" })
            Assert.Contains(opt, output);
    }

    [Fact]
    public void Version_prints_the_number_and_commit_and_touches_nothing()
    {
        // An empty folder serves as the home, so anything the game writes there shows up in the
        // listing below.
        string home = NewFolder();
        var r = GameProcess.Run(["--version"], new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = "" });
        Assert.Equal(0, r.Exit);
        Assert.Matches(@"^Tallgrass 0\.3\.0 \(commit ([0-9a-f]{7}|unknown)\)$", r.Out.Trim());
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
        Directory.Delete(home, true);
    }

    /// <summary>
    /// The part after the plus is cut to seven characters, a shorter one stays whole ("abc"), and
    /// an empty or absent one becomes "unknown".
    /// </summary>
    [Theory]
    [InlineData("0.3.0+e241ce1c2a318b6a99d9023fdc0de3b747d5313a", "0.3.0", "e241ce1")]
    [InlineData("0.3.0+abc", "0.3.0", "abc")]
    [InlineData("0.3.0+", "0.3.0", "unknown")]
    [InlineData("0.3.0", "0.3.0", "unknown")]
    public void Version_splits_number_and_commit(string informational, string number, string commit) =>
        Assert.Equal((number, commit), Tallgrass.Engine.GameVersion.Split(informational));

    [Fact]
    public void Help_names_every_scene_the_game_accepts()
    {
        // The names come from the scene registry itself, so a scene registered later fails this
        // test until the usage text mentions it.
        using var rt = new Tallgrass.Engine.Runtime();
        Tallgrass.World.WorldScenes.Register(rt.Scenes);
        DesktopTestScene.Register(rt.Scenes);
        string help = Options.Usage;
        foreach (var name in rt.Scenes.Names) Assert.Contains(name, help);
    }
}
