using System.Runtime.CompilerServices;
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Desktop.Tests;

/// <summary>Restarting the level in the window keeps nothing of the scenes before, on the heap or on the GPU.</summary>
public class SceneReloadWindowTests
{
    [WindowFact]
    public void Restarts_in_the_window_free_the_old_scenes_and_their_buffers()
    {
        using var dir = new TempDir();
        using var rt = new Runtime();
        GameBoot.Start(rt, new LaunchSettings { Level = 1, Seed = 7 }, new PreferenceStore());
        using var win = DesktopWindow.Open(new DesktopSettings { Width = 640, Height = 360, Frames = 10, ProfileDir = dir.Path, NoSound = true });
        Assert.NotNull(win);
        rt.Scenes.LoadNow(WorldScenes.Game);
        Settle(win, rt);
        long heapOne = GC.GetTotalMemory(true);
        int meshesOne = win.Renderer.UploadedMeshes;
        var old = new List<WeakReference>();
        for (int i = 0; i < 4; i++)
        {
            old.Add(Weak(rt.ActiveScene));
            MainConroller.Instance!.Restart();
            Settle(win, rt);
        }
        Assert.All(old, w => Assert.False(w.IsAlive, "an earlier scene is still reachable"));
        Assert.Equal(meshesOne, win.Renderer.UploadedMeshes);
        long heapFive = GC.GetTotalMemory(true);
        Assert.True(heapFive - heapOne <= 10_000_000, $"heap after five loads {heapFive / 1e6:0.0} MB, after one {heapOne / 1e6:0.0} MB");
    }

    // Frames until the new scene is up and all its meshes are on the GPU, a full collection, and frames to free what it found.
    static void Settle(DesktopWindow win, Runtime rt)
    {
        for (int i = 0; i < 60 && (i == 0 || win.Renderer.MeshesNotUploaded > 0); i++) Assert.Equal(0, win.Run(rt));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(0, win.Run(rt));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference Weak(Scene s) => new(s);
}
