using System.Diagnostics;
using System.Runtime.InteropServices;
using Tallgrass;
using Tallgrass.Engine;
using Tallgrass.Game;
using Tallgrass.World;
using Tallgrass.World.Content;

// The Windows build is a GUI program (no console window of its own); started from a console it still prints there.
if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
// First of all, so a Ctrl+C during start-up ends the run as it would in play (nothing written yet, exit 0).
QuitSignals.Install();
// Broken content is named (file, row, field) before anything else runs.
try { ContentFiles.LoadAll(); }
catch (ContentException e)
{
    Console.Error.WriteLine($"Tallgrass: {e.Message}");
    return 1;
}
var options = Options.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Tallgrass: {error}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(GameVersion.Line);
    return 0;
}
return GameApp.Run(options);

namespace Tallgrass
{
    /// <summary>Brings the engine up, picks the backend, runs, and writes the report.</summary>
    public static class GameApp
    {
        /// <summary>Exit code of a run whose progress could not always be saved.</summary>
        public const int SaveFailedExit = 3;
        /// <summary>Exit code of a run the engine stopped after an internal error it could not step past.</summary>
        public const int InternalErrorExit = 4;

        public static int Run(Options o)
        {
            var wall = Stopwatch.StartNew();
            int exit = 0;
            string? stopped = null, stoppedIn = null;
            Dictionary<string, object?>? report = null;
            PreferenceStore prefs;
            ProfileLock? profileLock = null;
            string logPath = "tallgrass.log";
            // Stopped before anything was read: nothing to save.
            if (QuitSignals.Requested) return 0;
            using (var runtime = new Runtime())
            {
                // Everything that can reject the command line happens before the profile is touched.
                WorldScenes.Register(runtime.Scenes);
                DesktopHost.RegisterScenes(runtime.Scenes);
                string scene = o.Scene ?? (o.Level.HasValue ? WorldScenes.Game : WorldScenes.Menu);
                if (!runtime.Scenes.Has(scene))
                    return Refuse($"--scene: unknown scene '{scene}' (known: {string.Join(", ", runtime.Scenes.Names)})");
                // A run that could not write its report or picture is found out now, not after it has played.
                if ((OutputProblem("--report", o.Report) ?? OutputProblem("--screenshot", o.Screenshot)) is { } bad) return Refuse(bad);
                string profile = Path.GetFullPath(o.Profile ?? Options.DefaultProfile());
                string? moved = null;
                if (o.Profile == null && ProfileFolders.Old() is { } old)
                {
                    // A profile an older build kept elsewhere comes along once; one that cannot move is played where it is.
                    try { moved = ProfileFolders.MoveOld(old, profile); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        moved = $"the profile stays at {old}: it could not be moved to {profile} ({AtomicFile.Reason(e)})";
                        profile = old;
                    }
                }
                try { Directory.CreateDirectory(profile); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return Refuse($"--profile: cannot use '{profile}': {AtomicFile.Reason(e)}");
                }
                if (FolderProblem(profile) is { } why) return Refuse($"--profile: cannot write to '{profile}': {why}");
                profileLock = ProfileLock.TryTake(profile, out var lockProblem);
                if (profileLock == null)
                    return Refuse(lockProblem == ProfileLock.InUse ? $"the profile '{profile}' is {lockProblem}" : $"the profile '{profile}' cannot be locked: {lockProblem}");
                // Nothing refuses the run from here on: the display and OpenGL are checked while the game loads.
                if (!o.Headless && (o.Screenshot != null || DesktopAvailable())) DesktopHost.Prepare();
                // Every scene but the renderer's own test scenes stands on the landscape: its making overlaps the window's opening.
                if (scene is not (Tallgrass.Desktop.DesktopTestScene.Name or Tallgrass.Desktop.DesktopTestScene.NightName)) Tallgrass.World.Landscape.LandscapeBuilder.WarmUp();

                Log.Configure(profile, o.Console, o.Verbose);
                // Something planted at the lock's or the log's name was set aside: one line each, here and in the log.
                if (profileLock.Found != null) Log.Warn(profileLock.Found);
                foreach (var found in new[] { profileLock.Found, Log.Found }) if (found != null) Say(found);
                logPath = Log.FilePath ?? Path.Combine(profile, "tallgrass.log");
                // The first lines say what runs where, so a player's log answers the first questions about a fault.
                Log.Info($"{GameVersion.Line} starting (profile {profile})");
                if (moved != null) Log.Info(moved);
                Log.Info($"on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}, {Environment.ProcessorCount} cores");
                AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                {
                    if (e.ExceptionObject is Exception ex) Log.Exception(ex, "unhandled");
                    Log.Close();
                };
                // A polite kill, Ctrl+C or a closed terminal ends the run after this frame, so progress is written.
                QuitSignals.Attach(runtime);

                // The player's settings live in a file of their own: a bad one costs settings, never progress.
                GameSettings.FilePath = Path.Combine(profile, GameSettings.FileName);
                GameSettings.Current = GameSettings.Load(GameSettings.FilePath);
                // The first start speaks the system's language; after that the player's choice is kept.
                if (!Texts.Known(GameSettings.Language.Value)) GameSettings.Language.Value = Texts.FromLocale(Environment.GetEnvironmentVariable);
                Action<Settings> applySettings = s => GameSettings.ApplyToEngine(s, runtime);
                GameSettings.Changed += applySettings;
                GameSettings.ApplyToEngine(GameSettings.Current, runtime);

                // A run of fixed frames repeats exactly; play in a window runs on the wall clock and never does.
                bool headless = o.Headless || o.Screenshot == null && !DesktopAvailable();
                Tallgrass.Engine.Physics.PhysicsWorld.SolveInFixedOrder = headless || o.Screenshot != null;
                // The store watches the lock: a write is refused once another game has taken the profile.
                prefs = new PreferenceStore(Path.Combine(profile, PreferenceStore.FileName)) { Guard = profileLock };
                GameBoot.Start(runtime, new LaunchSettings
                {
                    Level = o.Level, Bot = o.Bot == Tallgrass.Bots.BotStandIn.Scripted, Host = o.Host, Headless = o.Headless, Gallery = o.Gallery,
                    Dev = o.Dev, Night = o.Night, // The player model reads the screen's English, so a bot plays the same in every language.
                    Language = o.Bot != null ? Texts.English : o.Language ?? GameSettings.Language.Value,
                    Seed = o.Seed ?? LaunchSettings.DefaultSeed,
                }, prefs);
                if (o.Bot != null) runtime.AddSystem(new Tallgrass.Bots.BotStandIn(o.Bot, o.NoviceStyle == "charge", o.NoviceGoal));

                var stats = new FrameStats();
                // The first scene's load and the drawing run outside the engine's frame guard: an error there ends
                // the run the same way (progress saved by the runtime's disposal, one line, exit 4).
                Exception? escaped = null;
                string escapedIn = headless ? "the game loop" : "the window loop";
                try
                {
                    if (headless)
                    {
                        if (!o.Headless)
                        {
                            // Never run unseen without saying so: the player would wait for a window that never comes.
                            Log.Warn("no display found; running headless");
                            System.Console.Error.WriteLine($"Tallgrass: no display found (DISPLAY and WAYLAND_DISPLAY are empty); running without a window for {o.Frames ?? 600} frames");
                        }
                        runtime.Scenes.LoadNow(scene);
                        int frames = o.Frames ?? 600;
                        for (int i = 0; i < frames && !runtime.QuitRequested; i++)
                        {
                            stats.BeforeFrame(i, frames);
                            runtime.Frame(1f / 60f);
                            stats.AfterFrame(i, frames);
                        }
                        stats.Frames = Time.FrameCount;
                    }
                    else
                    {
                        // Music only where someone listens: a window, not a screenshot's few frames.
                        if (o.Screenshot == null) Tallgrass.World.Ambience.MusicWiring.Play(runtime);
                        exit = DesktopHost.Run(runtime, o, scene, stats);
                    }
                }
                catch (Exception e)
                {
                    escaped = e;
                    Log.Exception(e, $"in {escapedIn}: the run stops here (progress is saved on the way out)");
                }

                if ((runtime.Fault ?? escaped) is { } fault)
                {
                    stoppedIn = $"{(runtime.Fault != null ? runtime.FaultPhase : escapedIn)} ({fault.GetType().Name}: {fault.Message})";
                    stopped = $"the game stopped after an internal error in {stoppedIn}";
                    if (exit == 0) exit = InternalErrorExit;
                }
                GameSettings.Changed -= applySettings;
                // Built while the scene is still there; the save figures are added once the last save is done.
                if (o.Report != null) report = RunReport.Build(stats.Frames, Time.GameTimeExact, wall.Elapsed.TotalSeconds, stats.AllocPerFrame, stats.SteadyCollections);
            }
            QuitSignals.Detach();

            if (prefs.FailureCount > 0)
            {
                Log.Error($"progress could not be saved {prefs.FailureCount} times (last: {prefs.LastFailure ?? "saved again since"})");
                if (exit == 0) exit = SaveFailedExit;
            }
            if (report != null)
            {
                report["saveFailures"] = prefs.FailureCount;
                report["saveWrites"] = prefs.WriteCount;
                if (stoppedIn != null) report["stopped"] = stoppedIn;
                try { RunReport.Write(o.Report!, report); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"could not write the report {o.Report}: {e.Message}");
                    Say($"could not write the report {o.Report}: {AtomicFile.Reason(e)}");
                    exit = exit == 0 ? 1 : exit;
                }
            }
            if (stopped != null)
                Say(prefs.FailureCount == 0 && !prefs.IsDirty ? $"{stopped}; progress was saved; the log {logPath} has the details"
                    : $"{stopped}; progress could not be saved ({prefs.LastFailure ?? "see the log"})");
            if (exit == SaveFailedExit) Say($"progress could not be saved ({prefs.LastFailure ?? "saved again later"}); see the log");
            Log.Info($"Tallgrass exiting ({exit}) after {wall.Elapsed.TotalSeconds:F1} s");
            Log.Close();
            profileLock?.Dispose();
            return exit;
        }

        static int Refuse(string line)
        {
            Say(line);
            return 2;
        }

        // stderr may be gone (a closed terminal sent SIGHUP); the exit code still tells.
        static void Say(string line)
        {
            try { Console.Error.WriteLine($"Tallgrass: {line}"); }
            catch (IOException) { }
        }

        /// <summary>Why a file the run will write at its end could not be written, or null.</summary>
        static string? OutputProblem(string option, string? path)
        {
            if (path == null) return null;
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{option}: '{path}' is a folder";
            // The nearest folder that exists is where the missing ones will be made: it must be a folder we can write.
            string? dir = Path.GetDirectoryName(full);
            while (dir != null && !Directory.Exists(dir))
            {
                if (File.Exists(dir)) return $"{option}: '{path}' is under a file ('{dir}')";
                dir = Path.GetDirectoryName(dir);
            }
            if (dir == null) return $"{option}: '{path}' has no folder to go in";
            if (NameTooLong(dir, full) is { } longName) return $"{option}: {longName}";
            return FolderProblem(dir) is { } why ? $"{option}: cannot write to '{dir}': {why}" : null;
        }

        /// <summary>
        /// Whether a name on the way from <paramref name="existing"/> down to <paramref name="full"/> (the file's own
        /// with its temporary suffix) is longer than the file system there takes; the run would only find out at its end.
        /// </summary>
        static string? NameTooLong(string existing, string full)
        {
            long max = NameMax(existing);
            string rest = Path.GetRelativePath(existing, full);
            var parts = rest.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < parts.Length; i++)
            {
                string name = i == parts.Length - 1 ? parts[i] + AtomicFile.TempSuffix : parts[i];
                int bytes = System.Text.Encoding.UTF8.GetByteCount(name);
                if (bytes > max)
                    return $"the name '{(parts[i].Length > 40 ? parts[i][..40] + "..." : parts[i])}' is longer than the file system allows " +
                        $"({bytes} bytes with the {AtomicFile.TempSuffix} it is written under; at most {max})";
            }
            return full.Length >= 4096 ? "the path is longer than the file system allows" : null;
        }

        static long NameMax(string dir)
        {
            if (!OperatingSystem.IsLinux()) return 255;
            long n = PathConf(dir, PcNameMax);
            return n > 0 ? n : 255;
        }

        const int PcNameMax = 3;

        [DllImport("libc", EntryPoint = "pathconf", SetLastError = true)]
        static extern long PathConf([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int name);

        static string? FolderProblem(string dir)
        {
            // Made fresh (a link or anything else already at the name is refused, never followed) and gone at once.
            // One name per thread: two runs in one process (tests) may check one folder at once.
            string probe = Path.Combine(dir, $".tallgrass-write-test-{Environment.ProcessId}-{Environment.CurrentManagedThreadId}");
            for (int round = 0; ; round++)
            {
                try
                {
                    using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
                    return null;
                }
                catch (IOException) when (round == 0 && DiskFileSystem.Instance.Exists(probe))
                {
                    // A leftover of a killed run, or something planted: only the name is removed.
                    try { AtomicFile.ClearTemp(probe); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return AtomicFile.Reason(e); }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return AtomicFile.Reason(e); }
            }
        }

        static bool DesktopAvailable() => !OperatingSystem.IsLinux() ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    static class WindowsConsole
    {
        [DllImport("kernel32.dll")]
        static extern bool AttachConsole(int processId);

        public static void AttachToParent() => AttachConsole(-1);
    }

    /// <summary>
    /// Managed bytes allocated per frame over the second half of the run. A run of unknown length (a window
    /// played until closed) is measured from the first mark at or after its middle (marks at 1, 2, 3, 4, 6, 8,
    /// 12, ... frames), so over the last quarter to half of it.
    /// </summary>
    public sealed class FrameStats
    {
        readonly long[] markAlloc = new long[66];
        readonly int[] markFrame = new int[66];
        readonly int[] markGen1 = new int[66], markGen2 = new int[66];
        int marks, lastIndex = -1;
        long lastAlloc;
        public long Frames;

        static bool IsMark(int i) => i > 0 && ((i & (i - 1)) == 0 || (i % 3 == 0 && ((i / 3) & (i / 3 - 1)) == 0));

        public void BeforeFrame(int index, int total)
        {
            bool half = total != int.MaxValue && index == total / 2;
            if ((half || index == 0 || IsMark(index)) && marks < markAlloc.Length)
            {
                markFrame[marks] = index;
                markGen1[marks] = GC.CollectionCount(1);
                markGen2[marks] = GC.CollectionCount(2);
                markAlloc[marks++] = GC.GetAllocatedBytesForCurrentThread();
            }
        }

        public void AfterFrame(int index, int total)
        {
            lastIndex = index;
            lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        }

        public double AllocPerFrame
        {
            get
            {
                int pick = Pick();
                return pick < 0 ? 0 : (lastAlloc - markAlloc[pick]) / (double)(lastIndex - markFrame[pick] + 1);
            }
        }

        /// <summary>Gen1 and gen2 collections over the same frames as <see cref="AllocPerFrame"/>.</summary>
        public (int Gen1, int Gen2) SteadyCollections
        {
            get
            {
                int pick = Pick();
                return pick < 0 ? (0, 0) : (GC.CollectionCount(1) - markGen1[pick], GC.CollectionCount(2) - markGen2[pick]);
            }
        }

        int Pick()
        {
            if (lastIndex < 0 || marks == 0) return -1;
            int middle = (lastIndex + 1) / 2, pick = -1;
            for (int i = 0; i < marks && pick < 0; i++) if (markFrame[i] >= middle && markFrame[i] <= lastIndex) pick = i;
            for (int i = 0; i < marks && pick < 0; i++) if (markFrame[i] <= lastIndex) pick = i;
            return pick;
        }
    }
}
