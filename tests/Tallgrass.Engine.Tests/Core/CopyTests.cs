/*
 * Checks what a copy of an object tree carries over, which references it redirects into itself,
 * and when its hooks run. Copies are made either in one call with Component.Instantiate or in two
 * steps, where Copier.Prepare builds the tree outside the scene and Copier.Commit puts it in.
 * Brain has one field for each copying rule, and its OnCreate records the speed it saw, which
 * shows whether the fields were filled before the hook ran. Templates that must not run their own
 * hooks are created inactive.
 */
using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Engine.Tests.Core;

public class CopyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own runtime and
    /// scene, and Dispose ends it before object counts or ids can carry over.
    /// </summary>
    readonly Runtime rt = new();
    public void Dispose() => rt.Dispose();

    /// <summary>
    /// An instance held by a component is copied by value: the copy gets its own Stats, and a
    /// Target inside the tree is redirected to the copied node.
    /// </summary>
    [Configured]
    public sealed class Stats
    {
        public int Health = 10;
        public SceneObject? Target;
    }

    public sealed class Brain : Component
    {
        public float Speed = 1;
        public Transform? Head;            // inside the tree: remapped
        public SceneObject? World;         // outside: shared
        public Brain? Buddy;               // another component in the tree
        public List<Transform> Legs = new();
        public Stats Stats = new();
        /// <summary>
        /// Private, yet carried over because of the attribute; the test reads it back through
        /// Secret.
        /// </summary>
        [Configured] int secret;
        [NotCopied] public int Runtime;
        public Action? Callback;
        /// <summary>
        /// Stays at -1 until OnCreate runs, so -1 on an object means its create hook has not
        /// happened.
        /// </summary>
        public int CreatedWithSpeed = -1;

        public int Secret { get => secret; set => secret = value; }
        protected override void OnCreate() => CreatedWithSpeed = (int)Speed;
    }

    [Fact]
    public void Copy_carries_configuration_and_points_internal_references_into_the_copy()
    {
        var world = new SceneObject("world");
        // Inactive, so adding Brain does not run OnCreate on the template. The copy starts
        // inactive too, and its hook waits for SetActive(true) below.
        var template = new SceneObject("Zebra", active: false);
        var body = new SceneObject("Body", template.Transform);
        var head = new SceneObject("Head", body.Transform);
        var leg = new SceneObject("Leg", body.Transform) { Tag = "Leg", Layer = 7 };
        head.Transform.LocalPosition = new Vector3(0, 1, 2);
        var brain = template.AddComponent<Brain>();
        var other = body.AddComponent<Brain>();
        brain.Speed = 7;
        brain.Head = head.Transform;
        brain.World = world;
        brain.Buddy = other;
        brain.Legs.Add(leg.Transform);
        brain.Stats.Health = 42;
        brain.Stats.Target = head;
        brain.Secret = 5;
        brain.Runtime = 99;
        brain.Callback = () => { };

        var pool = new SceneObject("pool");
        var copy = Component.Instantiate(template, pool.Transform);
        copy.SetActive(true);

        var cb = copy.GetComponent<Brain>()!;
        Assert.NotSame(brain, cb);
        Assert.Equal(7, cb.Speed);
        Assert.Equal(7, cb.CreatedWithSpeed); // hooks ran after the fields were in place
        Assert.Same(copy.Transform.Find("Body/Head"), cb.Head);
        Assert.Equal(new Vector3(0, 1, 2), cb.Head!.LocalPosition);
        Assert.Same(world, cb.World);
        Assert.Same(copy.Transform.Find("Body")!.Object.GetComponent<Brain>(), cb.Buddy);
        Assert.Same(copy.Transform.Find("Body/Leg"), Assert.Single(cb.Legs));
        Assert.NotSame(brain.Legs, cb.Legs);
        Assert.Equal(42, cb.Stats.Health);
        Assert.NotSame(brain.Stats, cb.Stats);
        Assert.Same(copy.Transform.Find("Body/Head")!.Object, cb.Stats.Target);
        Assert.Equal(5, cb.Secret);
        // The marked field falls back to its initial 0 instead of the template's 99, and the
        // delegate is left null although the template has one.
        Assert.Equal(0, cb.Runtime);
        Assert.Null(cb.Callback);
        var copiedLeg = copy.Transform.Find("Body/Leg")!.Object;
        Assert.Equal(("Leg", 7), (copiedLeg.Tag, copiedLeg.Layer));
        Assert.Same(pool.Transform, copy.Transform.Parent);
        Assert.Equal(-1, brain.CreatedWithSpeed); // the inactive template itself was never created
    }

    [Fact]
    public void Copy_of_a_component_returns_its_counterpart()
    {
        var t = new SceneObject("t");
        var inner = new SceneObject("inner", t.Transform);
        var b = inner.AddComponent<Brain>();
        // Copies the object that holds the component, so the "(Clone)" suffix lands on "inner" and
        // not on its parent "t".
        var cb = Component.Instantiate(b);
        Assert.NotSame(b, cb);
        Assert.Equal("inner(Clone)", cb.Object.Name);
        Assert.NotSame(inner, cb.Object);
    }

    [Fact]
    public void A_copy_made_ahead_stays_out_of_the_scene_until_taken_and_is_then_numbered_as_a_copy_made_then()
    {
        var template = new SceneObject("Zebra", active: false);
        new SceneObject("Body", template.Transform);
        var brain = template.AddComponent<Brain>();
        brain.Speed = 3;
        var pool = new SceneObject("pool");
        var scene = rt.ActiveScene;
        int objects = scene.ObjectCount;

        var ahead = Copier.Prepare(template, scene, pool.Transform);
        // Id 0 means not numbered yet. Ids are handed out by Commit, which is why the copy's id
        // ends up above that of the object made in between.
        Assert.Equal(0, ahead.Root.Id);
        Assert.Equal(objects, scene.ObjectCount);
        Assert.Equal(0, pool.Transform.ChildCount);
        Assert.Single(scene.FindAll<Brain>(includeInactive: true)); // the template's own

        // Something made in between takes the next id; the copy numbers its nodes when it is taken.
        var between = new SceneObject("between");
        var copy = Copier.Commit(ahead);
        // Taking one of several made ahead allocates nothing.
        var spares = new[] { Copier.Prepare(template, scene, pool.Transform), Copier.Prepare(template, scene, pool.Transform) };
        // The first of the two spares is taken unmeasured, so one-time allocations are out of the
        // way before the second is counted.
        Copier.Commit(spares[0]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Copier.Commit(spares[1]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.True(copy.Id > between.Id);
        // The nodes of one copy get consecutive ids, the root first and then its child.
        Assert.Equal(copy.Id + 1, copy.Transform.Find("Body")!.Object.Id);
        Assert.Same(pool.Transform, copy.Transform.Parent);
        Assert.Equal(objects + 7, scene.ObjectCount); // three copies of two nodes and the one made in between
        var cb = copy.GetComponent<Brain>()!;
        Assert.Contains(cb, scene.FindAll<Brain>(includeInactive: true));
        // Commit alone runs no create hook, since the copy is as inactive as its template;
        // activating it does, and by then Speed is already 3.
        Assert.Equal(-1, cb.CreatedWithSpeed);
        copy.SetActive(true);
        Assert.Equal(3, cb.CreatedWithSpeed);
        // A prepared copy can be taken only once; a second Commit must throw instead of adding the
        // same nodes again.
        Assert.Throws<InvalidOperationException>(() => Copier.Commit(ahead));
    }
}
