using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// Compiles the physics step during the load instead of in the first frame that steps it. A build that is compiled
/// as it runs paid for the package's whole step, contacts and tree, and our own step, in the frame after the load:
/// a visible hitch just as play starts. Once a process, in the frame that finishes a load (see
/// <see cref="PhysicsWorld.WarmUp"/>): a throwaway package world with a capsule resting on a static box steps a few
/// times, and our own step and registration code is compiled ahead.
/// </summary>
internal static class PhysicsWarmUp
{
    static int done;

    // The package hands out body and shape ids from one counter for the whole process; ids decide the order of
    // contact pairs, so the throwaway world gives back the ids it took and the game's worlds see the same ones.
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    static extern ref ulong IdCounter(World? any);

    public static void Once()
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        try
        {
            StepThrowaway();
            PrepareOwn();
        }
        catch (Exception e)
        {
            // Only a first frame a little slower: never a reason to fail a load.
            Log.Info($"physics warm-up skipped: {e.GetType().Name}: {e.Message}");
        }
    }

    const int CrowdSize = 1200, CrowdSteps = 12;

    internal static void StepThrowaway()
    {
        ulong before;
        // Another version of the package without that counter: no throwaway world, since it could shift the game's ids.
        try { before = Volatile.Read(ref IdCounter(null)); }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException) { return; }

        ulong after;
        using (var w = new World())
        {
            w.Gravity = new JVector(0f, -9.81f, 0f);
            w.NarrowPhaseFilter = null;
            JitterRepeat.Apply(w, PhysicsWorld.SolveInFixedOrder);
            var ground = w.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            var slab = new BoxShape(4f, 1f, 4f);
            ground.AddShape(slab, MassInertiaUpdateMode.Preserve);
            w.DynamicTree.DeactivateProxy(slab);
            var ball = w.CreateRigidBody();
            ball.AddShape(new CapsuleShape(0.3f, 0.6f));
            ball.Position = new JVector(0f, 1.05f, 0f);
            for (int i = 0; i < 4; i++) w.Step(1f / 60f, false);
            // Then a crowd kept apart, for steps whose loops run long enough that the runtime swaps in optimised
            // code for the loops in the middle of a call: compiled here, not some frames into play.
            for (int i = 0; i < CrowdSize; i++)
            {
                var b = w.CreateRigidBody();
                b.AddShape(new SphereShape(0.5f));
                b.AffectedByGravity = false;
                b.Position = new JVector(i % 40 * 3f, 50f, i / 40 * 3f);
            }
            for (int i = 0; i < CrowdSteps; i++) w.Step(1f / 60f, false);
            w.DynamicTree.RayCast(new JVector(0f, 3f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
            after = Volatile.Read(ref IdCounter(null));
        }
        // Given back only when nothing else took ids meanwhile (a world made on another thread keeps its own).
        Interlocked.CompareExchange(ref IdCounter(null), before, after);
    }

    /// <summary>Our own physics code the first steps run, compiled ahead (no state touched).</summary>
    static void PrepareOwn()
    {
        foreach (var type in (Type[])[typeof(PhysicsWorld), typeof(BodyLink), typeof(Collider), typeof(TerrainCollider),
                     typeof(RigidBody), typeof(GroundIndex), typeof(TerrainGrid), typeof(TerrainPatch)])
        {
            Prepare(type);
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Prepare(nested);
        }
    }

    static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(all))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
    }
}
