using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using EMesh = Tallgrass.Engine.Rendering.Mesh;

namespace Tallgrass.Desktop;

// The scene's meshes sent to the GPU a few a frame from its start.
unsafe partial class SceneRenderer
{
    // The world's meshes go to the GPU a few each frame from the scene's start, not on first sight: walking
    // into new ground or turning round then never stalls a frame on uploads or makes garbage mid-play.
    const double AheadBudgetMs = 2.0;
    const int AheadScanPerFrame = 512;
    RenderWorld? aheadWorld, aheadKept;
    int aheadAt, aheadKeptAt, aheadBuiltAt, aheadPreloadAt;
    // Every renderer the scene was built with, switched on or not (level-of-detail stand-ins, pooled
    // animals): taken once when the scene first draws and let go once looked through.
    List<MeshRenderer>? aheadBuilt;

    static bool NeedsUpload(MeshRenderer r) => r.Mesh is { } m && NeedsUpload(m);
    static bool NeedsUpload(EMesh m) => m.BackendHandle is not GpuMesh { Version: not int.MinValue };

    /// <summary>Meshes of the scenes' renderers (running or switched off) still waiting for their first upload.</summary>
    public int MeshesNotUploaded
    {
        get
        {
            int n = 0;
            foreach (var w in RenderWorld.Running())
                foreach (var r in w.Renderers)
                    if (NeedsUpload(r)) n++;
            if (aheadBuilt != null)
                for (int i = aheadBuiltAt; i < aheadBuilt.Count; i++)
                    if (NeedsUpload(aheadBuilt[i])) n++;
            foreach (var w in RenderWorld.Running())
                foreach (var m in w.Preload)
                    if (NeedsUpload(m)) n++;
            return n;
        }
    }

    void UploadAhead()
    {
        if (!Runtime.HasCurrent) return;
        var rt = Runtime.Current;
        var w = rt.ActiveScene.TryService<RenderWorld>();
        var kept = rt.PersistentScene.TryService<RenderWorld>();
        if (!ReferenceEquals(w, aheadWorld))
        {
            aheadWorld = w;
            aheadAt = 0;
            aheadBuilt = w != null ? rt.ActiveScene.FindAll<MeshRenderer>(includeInactive: true) : null;
            aheadBuiltAt = 0;
            aheadPreloadAt = 0;
        }
        if (!ReferenceEquals(kept, aheadKept)) { aheadKept = kept; aheadKeptAt = 0; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (w != null && !UploadAheadIn(w.Renderers, ref aheadAt, start)) return;
        if (kept != null && !UploadAheadIn(kept.Renderers, ref aheadKeptAt, start)) return;
        if (aheadBuilt != null)
        {
            while (aheadBuiltAt < aheadBuilt.Count)
            {
                var r = aheadBuilt[aheadBuiltAt++];
                if (!NeedsUpload(r)) continue;
                Upload(r.Mesh!);
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= AheadBudgetMs) return;
            }
            aheadBuilt = null;
        }
        if (w != null)
            while (aheadPreloadAt < w.Preload.Count)
            {
                var m = w.Preload[aheadPreloadAt++];
                if (!NeedsUpload(m)) continue;
                Upload(m);
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= AheadBudgetMs) return;
            }
        // Everything is up and the arrays let go are most of the heap, in holes all through its large objects:
        // one compacting collection that also decommits what is free hands that memory back now (a pause like
        // the first frame's, once a scene) instead of the run keeping the build's peak; play allocates next to
        // nothing after it, so no later collection would.
        if (releasedVertices >= ReleasedCollectAt)
        {
            releasedVertices = 0;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            TrimNativeHeap();
            var gc = GC.GetGCMemoryInfo();
            Log.Info($"uploads done: heap compacted in {System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds:0} ms, {GC.GetTotalMemory(false) / 1e6:0} MB in use, {gc.TotalCommittedBytes / 1e6:0} MB committed");
        }
    }

    // The uploads' staging copies leave holes all through the C heap (the driver's buffers sit between
    // them): glibc hands such free pages back only when asked.
    static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    long releasedVertices;
    const long ReleasedCollectAt = 200_000;

    // Looks at a fixed number of renderers from the cursor on; false when the time is up.
    bool UploadAheadIn(Registry<MeshRenderer> list, ref int at, long start)
    {
        int n = list.Count;
        int scan = Math.Min(n, AheadScanPerFrame);
        for (int k = 0; k < scan; k++)
        {
            if (at >= n) at = 0;
            var r = list[at++];
            // Only never-uploaded meshes: a changed one is refreshed when it is next drawn.
            if (!NeedsUpload(r)) continue;
            Upload(r.Mesh!);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= AheadBudgetMs) return false;
        }
        return true;
    }
}
