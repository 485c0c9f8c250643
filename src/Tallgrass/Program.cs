using System.Diagnostics;
using Tallgrass;
using Tallgrass.Engine;
using Tallgrass.Game;
using Tallgrass.World;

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
return GameApp.Run(options);

namespace Tallgrass
{
    /// <summary>Brings the engine up, picks the backend, runs, and writes the report.</summary>
    public static class GameApp
    {
        public static int Run(Options o)
        {
            var wall = Stopwatch.StartNew();
            int exit = 0;
            using (var runtime = new Runtime())
            {
                // Everything that can reject the command line happens before the profile is touched.
                WorldScenes.Register(runtime.Scenes);
                DesktopHost.RegisterScenes(runtime.Scenes);
                string scene = o.Scene ?? (o.Level.HasValue ? WorldScenes.Game : WorldScenes.Menu);
                if (!runtime.Scenes.Has(scene))
                {
                    Console.Error.WriteLine($"Tallgrass: --scene: unknown scene '{scene}' (known: {string.Join(", ", runtime.Scenes.Names)})");
                    return 2;
                }
                string profile = Path.GetFullPath(o.Profile ?? Options.DefaultProfile());
                try { Directory.CreateDirectory(profile); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Tallgrass: --profile: cannot use '{profile}': {e.Message}");
                    return 2;
                }
                Log.Configure(profile, o.Console, o.Verbose);
                Log.Info($"Tallgrass starting (profile {profile})");
                AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                {
                    if (e.ExceptionObject is Exception ex) Log.Exception(ex, "unhandled");
                    Log.Close();
                };

                Rand.Reseed(o.Seed ?? 12345);
                Launch.Level = o.Level;
                Launch.Bot = o.Bot;
                Launch.Host = o.Host;
                Launch.Headless = o.Headless;
                Launch.Gallery = o.Gallery;

                // The player's settings live in a file of their own: a bad one costs settings, never progress.
                GameSettings.FilePath = Path.Combine(profile, GameSettings.FileName);
                GameSettings.Current = GameSettings.Load(GameSettings.FilePath);
                Action<GameSettings> applySettings = s => s.ApplyToEngine(runtime);
                GameSettings.Changed += applySettings;
                GameSettings.Current.ApplyToEngine(runtime);

                var prefs = new PreferenceStore(Path.Combine(profile, PreferenceStore.FileName));
                Prefs.Store = prefs;
                runtime.AddSystem(prefs);
                runtime.Scenes.Unloading += _ => prefs.Flush();

                var stats = new FrameStats();
                if (o.Headless || o.Screenshot == null && !DesktopAvailable())
                {
                    if (!o.Headless) Log.Warn("no display found; running headless");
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
                    exit = DesktopHost.Run(runtime, o, scene, stats);
                }

                GameSettings.Changed -= applySettings;
                if (o.Report != null)
                {
                    var report = RunReport.Build(stats.Frames, Time.GameTimeExact, wall.Elapsed.TotalSeconds, stats.AllocPerFrame);
                    try { RunReport.Write(o.Report, report); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"could not write the report {o.Report}: {e.Message}");
                        exit = exit == 0 ? 1 : exit;
                    }
                }
            }
            Log.Info($"Tallgrass exiting ({exit}) after {wall.Elapsed.TotalSeconds:F1} s");
            Log.Close();
            return exit;
        }

        static bool DesktopAvailable() => !OperatingSystem.IsLinux() ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Counts frames and the managed bytes allocated per frame over the second half of a run.</summary>
    public sealed class FrameStats
    {
        long allocStart;
        int measuredFrom = -1;
        public long Frames;
        public double AllocPerFrame;

        public void BeforeFrame(int index, int total)
        {
            if (index == total / 2)
            {
                measuredFrom = index;
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
        }

        public void AfterFrame(int index, int total)
        {
            if (index == total - 1 && measuredFrom >= 0)
                AllocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)(index - measuredFrom + 1);
        }
    }
}
