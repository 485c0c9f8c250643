/*
 * Checks the order in which components get their hooks as scenes load and objects are activated,
 * disabled and destroyed, along with lookups, sibling order and layers. Recorder components write
 * "label:Hook" entries into one static journal, read here as J, and tests compare it with the
 * exact sequence they expect. The constructor clears the journal because it outlives a test
 * instance, and tests clear it again to drop the entries of their setup. Hooks such as Enable and
 * Disable are logged during the call that causes them, while Start waits for a frame.
 */
using Tallgrass.Engine;

namespace Tallgrass.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly Runtime rt = new();
    static List<string> J => Recorder.Journal;

    public LifecycleTests() => J.Clear();
    public void Dispose() => rt.Dispose();

    [Fact]
    public void Scene_load_creates_and_enables_parents_first_then_starts_before_the_first_steps()
    {
        var scene = new Scene("t");
        scene.Build(_ =>
        {
            var a = new SceneObject("a");
            Recorder.On(a, "a", frames: true);
            var b = new SceneObject("b", a.Transform);
            Recorder.On(b, "b");
        });
        Assert.Empty(J); // building runs no hooks
        scene.Load();
        // Each object is created and enabled before the next one is reached; it is not a pass of
        // creates followed by a pass of enables.
        Assert.Equal(new[] { "a:Create", "a:Enable", "b:Create", "b:Enable" }, J);
        J.Clear();

        // Loaded outside the runtime's active scene: drive it by hand through the runtime's order.
        rt.ActiveScene = scene;
        rt.Frame(0.02f);
        // Both starts come before any step. b logs no steps because it was recorded without
        // frames: true.
        Assert.Equal(new[] { "a:Start", "b:Start", "a:Fixed", "a:Update", "a:Late" }, J);
    }

    [Fact]
    public void Object_created_inactive_is_not_created_until_first_activated()
    {
        // Being inactive from the start is what delays the hooks: on an active object, Create and
        // Enable would already have run.
        var o = new SceneObject("sleeper", active: false);
        Recorder.On(o, "s");
        rt.Run(3);
        Assert.Empty(J);

        o.SetActive(true);
        Assert.Equal(new[] { "s:Create", "s:Enable" }, J);
        rt.Frame(1 / 60f);
        Assert.Equal("s:Start", J[2]);

        J.Clear();
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new[] { "s:Disable", "s:Enable" }, J); // created and started only once
    }

    [Fact]
    public void Child_of_inactive_parent_waits_and_deactivation_reaches_the_subtree()
    {
        var parent = new SceneObject("p", active: false);
        var child = new SceneObject("c", parent.Transform);
        Recorder.On(child, "c");
        // ActiveSelf is the object's own switch; ActiveInHierarchy also needs its parents to be
        // active. The child keeps its own true throughout, so switching the parent is enough to
        // wake it or put it to sleep.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:Create", "c:Enable" }, J);
        J.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:Disable" }, J);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Component_enabled_later_starts_then_updates_and_disabled_one_does_not_update()
    {
        var o = new SceneObject("o");
        var r = Recorder.On(o, "r", frames: true);
        r.Enabled = false;
        // Drops the entries from creating and disabling the component, so the Enable expected
        // below can only come from the later switch.
        J.Clear();
        rt.Run(2);
        Assert.Empty(J); // nothing runs while disabled, not even the start

        r.Enabled = true;
        Assert.Equal(new[] { "r:Enable" }, J);
        rt.Frame(1 / 60f); // 3/60 s in all: the second physics step falls in this frame
        Assert.Equal(new[] { "r:Enable", "r:Start", "r:Fixed", "r:Update", "r:Late" }, J);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_now_is_immediate()
    {
        var a = new SceneObject("a");
        var child = new SceneObject("child", a.Transform);
        Recorder.On(a, "a");
        Recorder.On(child, "child");
        rt.Frame(1 / 60f);
        J.Clear();

        SceneObject.Destroy(a);
        Assert.Empty(J);
        Assert.False(a.IsDestroyed);
        rt.Frame(1 / 60f);
        // Disabling goes from parent to child but destroying from child to parent, so a parent's
        // Destroy hook runs after those of its children.
        Assert.Equal(new[] { "a:Disable", "child:Disable", "child:Destroy", "a:Destroy" }, J);
        Assert.True(a.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(a, rt.ActiveScene.Roots);

        var b = new SceneObject("b");
        Recorder.On(b, "b");
        J.Clear();
        SceneObject.DestroyNow(b);
        Assert.Equal(new[] { "b:Disable", "b:Destroy" }, J);
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        int before = Log.ExceptionCount;
        var o = new SceneObject("o");
        o.AddComponent<Thrower>();
        // Added after Thrower on the same object, so its Update entry shows that the exception did
        // not cut the frame short.
        Recorder.On(o, "after", frames: true);
        rt.Frame(1 / 60f);
        Assert.Contains("after:Update", J);
        Assert.True(Log.ExceptionCount > before);
    }

    sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Lookups_by_name_type_and_children_respect_activity()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden", root.Transform, active: false);
        var deep = new SceneObject("deep", hidden.Transform);
        deep.AddComponent<Recorder>();
        root.AddComponent<Recorder>();

        Assert.Same(root, rt.ActiveScene.Find("root"));
        // The scene search passes over deep because its parent is inactive, though deep itself is
        // switched on. Transform.Find further down goes by path and does find it under the
        // inactive parent.
        Assert.Null(rt.ActiveScene.Find("deep"));
        Assert.Single(rt.ActiveScene.FindAll<Recorder>());
        Assert.Equal(2, rt.ActiveScene.FindAll<Recorder>(includeInactive: true).Count);
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
        Assert.Same(deep.Transform, root.Transform.Find("hidden/deep"));
        // hidden has no Recorder of its own, so the search climbs to root.
        Assert.Same(root.GetComponent<Recorder>(), hidden.GetComponentInParent<Recorder>());
        Assert.Contains("#", root.ToString());
    }

    [Fact]
    public void Sibling_order_can_be_set_first_and_at_an_index()
    {
        var p = new SceneObject("p");
        var kids = Enumerable.Range(0, 4).Select(i => new SceneObject($"k{i}", p.Transform)).ToArray();
        kids[3].Transform.SetAsFirstSibling();
        kids[0].Transform.SetSiblingIndex(2);
        // From k0 k1 k2 k3, moving k3 first gives k3 k0 k1 k2. k0 is then taken out and put in at
        // index 2 of what remains, k3 k1 k2, which gives k3 k1 k0 k2.
        Assert.Equal(new[] { "k3", "k1", "k0", "k2" }, p.Transform.Children.Select(c => c.Object.Name));
        // An index past the end is clamped to the last place, 3 among four siblings.
        kids[1].Transform.SetSiblingIndex(99);
        Assert.Equal(3, kids[1].Transform.SiblingIndex);
    }

    [Fact]
    public void Layers_are_bounded_and_masks_test_membership()
    {
        var o = new SceneObject("o");
        // Layers run from 0 to 31, one bit each in a 32-bit mask, so 32 is the first value
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        o.Layer = 9;
        var mask = LayerMask.Of(3, 9);
        Assert.True(mask.Contains(o.Layer));
        Assert.False(mask.Contains(4));
        Assert.True(LayerMask.All.Contains(31));
    }
}
