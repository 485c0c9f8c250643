using Tallgrass.Engine.Physics;

namespace Tallgrass.World.Landscape;

/// <summary>
/// Switches far colliders on over the first frames, nearest to the camera first, so the scene opens
/// quickly; everything near the start is solid from the first physics step.
/// </summary>
public sealed class StagedColliders : Component
{
    /// <summary>Colliders closer than this to the focus are on at once.</summary>
    public float ImmediateRadius = 160f;
    /// <summary>Work per frame: a terrain patch counts <see cref="TerrainCost"/>, anything else 1. Counted, so runs repeat exactly.</summary>
    public int PerFrame = 24;
    public int TerrainCost = 8;
    /// <summary>
    /// In play that never repeats (a window on the wall clock) a frame also stops switching colliders on once
    /// this much time went on it: the same colliders in the same order, only over more frames when a frame is slow.
    /// </summary>
    public double BudgetMs = 3.0;
    /// <summary>Where play starts; the main camera's position is used when unset.</summary>
    public Vector3? Focus;

    readonly List<Collider> pending = new();
    bool sorted;

    /// <summary>Takes a collider that was added disabled.</summary>
    public void Add(Collider c)
    {
        c.Enabled = false;
        pending.Add(c);
    }

    public int Pending => pending.Count;

    protected override void OnStart()
    {
        // Every one of them an entry in the physics package's tree (a terrain grid one box): room for all now.
        Scene.Service<PhysicsWorld>().ReserveEntries(pending.Count);
        Sort();
        // This frame pays for the load anyway; the first frames of play would pay for compiling the step.
        PhysicsWorld.WarmUp();
        if (CompactHeapWhenDone) CompactHeap();
    }

    protected override void OnUpdate()
    {
        if (!sorted) Sort();
        int budget = PerFrame;
        bool timed = !PhysicsWorld.SolveInFixedOrder;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (pending.Count > 0 && budget > 0)
        {
            var c = pending[^1];
            budget -= c is TerrainCollider ? TerrainCost : 1;
            pending.RemoveAt(pending.Count - 1);
            if (c.IsAlive) c.Enabled = true;
            // At least one a frame, so a slow machine still gets there.
            if (timed && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= BudgetMs) break;
        }
        if (pending.Count == 0) Enabled = false;
    }

    /// <summary>
    /// On the first frame, squeeze out what building the world left behind: one pause in the frame that pays
    /// for the load anyway, none later (switching colliders on leaves next to no garbage once the package's
    /// tree has its room).
    /// </summary>
    public bool CompactHeapWhenDone = true;

    static void CompactHeap()
    {
        // The build's temporary lists and merge buffers leave the large-object heap full of holes that steady
        // play never fills; compacting it once gives the memory back.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Log.Info($"world build: heap compacted in {System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds:0} ms, {GC.GetTotalMemory(false) / 1e6:0} MB in use");
    }

    void Sort()
    {
        sorted = true;
        var f = Focus ?? Camera.Main?.Transform.Position ?? Vector3.Zero;
        // Farthest first in the list, since we take from the end.
        pending.Sort((a, b) => Dist(b, f).CompareTo(Dist(a, f)));
        float r2 = ImmediateRadius * ImmediateRadius;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (Dist(pending[i], f) > r2) break;
            if (pending[i].IsAlive) pending[i].Enabled = true;
            pending.RemoveAt(i);
        }
    }

    static float Dist(Collider c, Vector3 f)
    {
        var b = c.Bounds;
        var p = Vector3.Clamp(f, b.Min, b.Max);
        return (p.X - f.X) * (p.X - f.X) + (p.Z - f.Z) * (p.Z - f.Z);
    }
}
