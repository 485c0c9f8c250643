using Tallgrass.Engine;

namespace Tallgrass;

/// <summary>Runs the game in a desktop window. (Filled in with the Raylib backend.)</summary>
internal static class DesktopHost
{
    public static int Run(Runtime runtime, Options o, string scene, FrameStats stats)
    {
        runtime.Scenes.LoadNow(scene);
        int frames = o.Frames ?? 600;
        for (int i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            stats.BeforeFrame(i, frames);
            runtime.Frame(1f / 60f);
            stats.AfterFrame(i, frames);
        }
        stats.Frames = Time.FrameCount;
        Log.Warn("the desktop window is not built yet; ran headless");
        return 0;
    }
}
