using System.Numerics;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Rendering;
using static Tallgrass.Engine.Tests.Animation.AnimatorFixture;

namespace Tallgrass.Engine.Tests.Rendering;

[Collection(Tallgrass.Engine.Tests.Core.ProcessWideTests.Name)]
public class LodGroupTests
{
    // A figure of two parts with a still form and a coarser one, standing at the object's place.
    static LodGroup Figure(SceneObject root)
    {
        MeshRenderer Part(string name, Vector3 at)
        {
            var o = new SceneObject(name, root.Transform);
            o.Transform.LocalPosition = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cube();
            return r;
        }
        var lod = root.AddComponent<LodGroup>();
        lod.Near = [Part("Body", new Vector3(0f, 0.5f, 0f)), Part("Head", new Vector3(0f, 0.8f, 0.6f))];
        lod.Far = [Part("Far form", Vector3.Zero), Part("Tiny form", Vector3.Zero)];
        lod.Below = [0.045f, 0.018f];
        return lod;
    }

    [Fact]
    public void Levels_step_with_the_share_of_the_view_and_hold_within_the_margin()
    {
        using var rt = new Runtime();
        var lod = Figure(new SceneObject("Animal"));
        rt.Frame(Dt);
        // (share of the view's height, metres away, level after it): each step starts from the one before.
        (float Share, float Metres, int Level)[] steps =
        [
            (0.060f, 30f, 0),
            (0.044f, 30f, 1),   // under the first threshold
            (0.050f, 30f, 1),   // back over it, but within the margin (0.054)
            (0.055f, 30f, 0),   // past the margin: the parts again
            (0.010f, 30f, 2),   // straight to the coarsest
            (0.020f, 30f, 2),   // within the coarsest's margin (0.0216)
            (0.030f, 30f, 1),
            (0.030f, 11f, 1),   // nearer than the nearest far distance, but within its margin (10 m)
            (0.030f, 9f, 0),
            (0.001f, 11f, 0),   // however small, not this near
        ];
        foreach (var (share, metres, level) in steps)
        {
            lod.Choose(share, metres);
            Assert.True(level == lod.Level, $"share {share} at {metres} m: level {lod.Level}, expected {level}");
        }
        lod.Forced = 2;
        lod.Choose(1f, 1f);
        Assert.Equal(2, lod.Level);
    }

    [Fact]
    public void The_camera_collects_only_the_form_of_the_level_and_a_pooled_figure_comes_back_whole()
    {
        using var rt = new Runtime();
        var root = new SceneObject("Animal");
        root.Transform.Position = new Vector3(0f, 0f, 20f);
        var lod = Figure(root);
        var cam = new SceneObject("Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        rt.Frame(Dt);
        var list = new List<MeshRenderer>();
        string[] Drawn()
        {
            list.Clear();
            cam.CollectVisible(list);
            return list.Select(r => r.Object.Name).Order().ToArray();
        }
        Assert.Equal(["Body", "Head"], Drawn());
        lod.Choose(0.03f, 20f);
        Assert.Equal(["Far form"], Drawn());
        lod.Choose(0.01f, 20f);
        Assert.Equal(["Tiny form"], Drawn());
        // Put away and taken out again (a pool's animal): its parts, whatever it was before.
        root.SetActive(false);
        root.SetActive(true);
        rt.Frame(Dt);
        Assert.Equal(0, lod.Level);
        Assert.Equal(["Body", "Head"], Drawn());
    }

    [Fact]
    public void A_figure_drawn_still_poses_only_its_kept_nodes_and_is_posed_whole_the_frame_it_comes_near()
    {
        var def = new AnimatorDefinition().State("Idle", Pose("idle").Position("Leg", Curve.Sine(1f, 0.2f), null, null)
            .Position("Head", null, Curve.Sine(1f, 0.1f), null));
        using var rt = new Runtime();
        var a = Make(def);
        var head = new SceneObject("Head", a.Transform).Transform;
        a.SampleWhenSeen = true;
        a.KeepSampled(head);
        a.Transform.Position = new Vector3(0f, 0f, 40f);
        var lod = a.Object.AddComponent<LodGroup>();
        lod.Below = [0.045f];
        lod.Far = [new SceneObject("Far form", a.Transform).AddComponent<MeshRenderer>()];
        lod.Height = 1f;
        new SceneObject("Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        var leg = a.Transform.Find("Leg")!;
        try
        {
            RenderWorld.Drawn = true;
            for (int f = 0; f < 10; f++) rt.Frame(Dt);
            // 40 m off, a metre tall: about 2 % of the view, drawn still; the head still follows its clip.
            Assert.Equal(1, lod.Level);
            var frozen = leg.LocalPosition;
            var headBefore = head.LocalPosition;
            for (int f = 0; f < 7; f++) rt.Frame(Dt);
            Assert.Equal(frozen, leg.LocalPosition);
            Assert.NotEqual(headBefore, head.LocalPosition);

            // Walked up to the camera: the parts are drawn and posed in that same frame.
            a.Transform.Position = new Vector3(0f, 0f, 13f);
            rt.Frame(Dt);
            Assert.Equal(0, lod.Level);
            Assert.NotEqual(frozen, leg.LocalPosition);
        }
        finally { RenderWorld.Drawn = false; }
    }
}
