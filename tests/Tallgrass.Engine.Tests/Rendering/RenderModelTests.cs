/*
 * Checks the data that drawing rests on: which renderers a camera collects, the arrays and bounds
 * of meshes, and the state of fog, sun, particles, bars and texts. The tests that need scene
 * objects open a Runtime first, build cameras, cubes or emitters inside it, then advance it by
 * frames or seconds and read the results back. For culling, the list from CollectVisible is
 * compared either with hand-placed cubes or with a slower reference that tests one renderer at a
 * time. The mesh and fog tests need no Runtime, since they work on plain values.
 */
using System.Numerics;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Yaw and pitch are in degrees, and at zero the camera looks along +Z. The main tag is what
    /// lets Camera.Main prefer this camera over an untagged one. The aspect is fixed so that the
    /// width of the view does not depend on a window. Call it only while a Runtime is open.
    /// </summary>
    static Camera MakeCamera(Vector3 pos, float yaw = 0f, float pitch = 0f)
    {
        var o = new SceneObject("Cam") { Tag = Camera.MainTag };
        o.Transform.LocalPosition = pos;
        o.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
        var c = o.AddComponent<Camera>();
        c.Aspect = 16f / 9f;
        return c;
    }

    /// <summary>
    /// The cube has an edge of 1 around its position, so one at z = 10 spans 9.5 to 10.5. Tests
    /// that work with distances count on that size.
    /// </summary>
    static MeshRenderer Cube(Vector3 pos, int layer = 0)
    {
        var o = new SceneObject("Cube") { Layer = layer };
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube();
        return r;
    }

    // The picture must not be mirrored: +X is on the right, up is up, and turning right brings +X ahead.
    [Theory]
    [InlineData(0f, 3f, 0f, 10f, true, false)]    // looking along +Z: +X is right of centre
    [InlineData(0f, -3f, 0f, 10f, false, false)]
    [InlineData(30f, 0f, 0f, 10f, false, false)]  // turned right (towards +X): what was ahead is now on the left
    [InlineData(-30f, 0f, 0f, 10f, true, false)]
    [InlineData(0f, 0f, 3f, 10f, false, true)]    // above the axis: upper half
    public void WorldToViewportIsNotMirrored(float yaw, float x, float y, float z, bool rightHalf, bool upperHalf)
    {
        using var rt = new Runtime();
        var cam = MakeCamera(Vector3.Zero, yaw);
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
        // A point on the vertical centre line has no left or right half to compare, so the row
        // with x = 0 and yaw = 0 skips this check. The next line does the same for height.
        if (x != 0f || yaw != 0f) Assert.Equal(rightHalf, v.X > 0.5f);
        if (y != 0f) Assert.Equal(upperHalf, v.Y > 0.5f);
        // Z is the depth along the view direction, not the straight distance: at yaw 30 a point 10
        // m along +Z has depth 10 * cos 30 = 8.66.
        Assert.Equal(z * MathF.Cos(yaw * MathX.Deg2Rad), v.Z, 3);
    }

    /// <summary>
    /// Each cube that must be missing has one reason of its own: behind the eye, about 76 degrees
    /// off the axis, renderer disabled, or object inactive. Keep it so when adding one, or a broken
    /// rule could hide behind another.
    /// </summary>
    [Fact]
    public void CullsByFrustumLayerDistanceMaskAndState()
    {
        using var rt = new Runtime();
        var cam = MakeCamera(Vector3.Zero);
        var ahead = Cube(new Vector3(0, 0, 10));
        var behind = Cube(new Vector3(0, 0, -10));
        var farSmall = Cube(new Vector3(0, 0, 50), layer: 8);
        var offSide = Cube(new Vector3(40, 0, 10));
        var disabled = Cube(new Vector3(1, 0, 10));
        disabled.Enabled = false;
        var inactive = Cube(new Vector3(-1, 0, 10));
        inactive.Object.SetActive(false);

        var list = new List<MeshRenderer>();
        cam.CollectVisible(list);
        // Both sides are sorted by id because the order in which the camera collects is not part
        // of what is tested.
        Assert.Equal(new[] { ahead, farSmall }.OrderBy(r => r.Object.Id), list.OrderBy(r => r.Object.Id));

        // The far cube is 49.5 m away at its nearest face, so a limit of 30 m on its layer drops
        // it and leaves the one on layer 0.
        cam.LayerCullDistances[8] = 30f;
        list.Clear();
        cam.CollectVisible(list);
        Assert.Equal(new[] { ahead }, list);

        // A distance of 0 means no limit of its own for the layer: the cube at 50 m is collected
        // again, and the mask now leaves out layer 0.
        cam.LayerCullDistances[8] = 0f;
        cam.CullingMask = LayerMask.Of(8);
        list.Clear();
        cam.CollectVisible(list);
        Assert.Equal(new[] { farSmall }, list);
        Assert.DoesNotContain(behind, list);
        Assert.DoesNotContain(offSide, list);
    }

    // What the camera draws, one renderer at a time: the culling grid must give the same set.
    static HashSet<MeshRenderer> DrawnOneByOne(Camera cam)
    {
        var frustum = Frustum.From(cam.ViewProjection);
        var eye = cam.Transform.Position;
        var set = new HashSet<MeshRenderer>();
        foreach (var w in RenderWorld.Running())
            foreach (var r in w.Renderers)
            {
                // These are the reasons not to draw that have nothing to do with place. Disabled
                // renderers need no test here, since they leave the world's list of renderers.
                if (r.Mesh == null || r.Color.A <= 0f || !cam.CullingMask.Contains(r.Object.Layer)) continue;
                var b = r.WorldBounds;
                float d = cam.CullDistanceOf(r.Object.Layer);
                // The distance runs from the eye to the nearest point of the box and is compared
                // squared, which saves a root. A new culling rule in the camera has to be added to
                // this method too, or the comparison with the grid fails.
                if (b.SqrDistance(eye) <= d * d && frustum.Intersects(b)) set.Add(r);
            }
        return set;
    }

    /// <summary>
    /// Runs the camera's culling against DrawnOneByOne through a full turn and then through the
    /// kinds of change that can make a filed place stale: a move, a parent's move, a new mesh, and
    /// changes of state, colour and layer. The steps build on each other, so their order matters.
    /// </summary>
    [Fact]
    public void StillRenderersFiledByPlaceAreCulledAsOneByOne_AndLeaveTheGridWhenTheyChange()
    {
        using var rt = new Runtime();
        // The camera stands in the middle of a 300 by 300 field. The farthest corner is about 212
        // m away, inside the far plane of 400, so at first only layer 4 with its 60 m is cut by
        // distance.
        var cam = MakeCamera(new Vector3(150f, 5f, 150f));
        cam.FarClip = 400f;
        cam.LayerCullDistances[4] = 60f;
        // The fixed seed gives the same field on each run, which the later picks by First depend
        // on.
        var rng = new Random(5);
        var field = new List<MeshRenderer>();
        var holder = new SceneObject("Fence");
        for (int i = 0; i < 400; i++)
        {
            var r = Cube(new Vector3(rng.NextSingle() * 300f, rng.NextSingle() * 4f, rng.NextSingle() * 300f), layer: i % 3 == 0 ? 4 : 0);
            if (i % 10 == 0) r.Transform.SetParent(holder.Transform); // children of one node
            field.Add(r);
        }
        var list = new List<MeshRenderer>();
        void Check(string when)
        {
            rt.Frame(1f / 60f);
            list.Clear();
            cam.CollectVisible(list);
            // A renderer held both in the grid and outside it would come twice. The set comparison
            // below cannot see that, so the count is checked first.
            Assert.True(list.Count == list.Distinct().Count(), when);
            Assert.True(DrawnOneByOne(cam).SetEquals(list), when);
        }
        // 40 frames of 9 degrees make one full turn, and they also give the still cubes time to be
        // filed.
        for (int f = 0; f < 40; f++)
        {
            cam.Transform.LocalEulerAngles = new Vector3(0f, f * 9f, 0f);
            Check($"turning, frame {f}");
        }
        var grid = RenderWorld.Of(rt.ActiveScene).Culling;
        // Without this the test could pass with an almost empty grid, as renderers outside it are
        // collected correctly as well.
        Assert.True(grid.FiledCount >= 390, $"{grid.FiledCount} filed");

        // Behind the camera, then moved in front of it.
        cam.Transform.LocalEulerAngles = Vector3.Zero;
        // The camera is at z = 150 and looks along +Z again, so a cube below z = 140 is behind it.
        // The new place is 20 m ahead, within the 60 m of layer 4, so either layer will do.
        var moved = field.First(r => r.Transform.Parent == null && r.Transform.Position.Z < 140f);
        Check("before the move");
        Assert.DoesNotContain(moved, list);
        moved.Transform.Position = new Vector3(150f, 5f, 170f);
        Check("moved into view");
        Assert.Contains(moved, list);
        // A filed child whose parent moves.
        holder.Transform.Position = new Vector3(0f, 0f, 400f);
        Check("parent moved");
        // A filed renderer out of view given a mesh big enough to reach into it.
        var grown = field.First(r => r.Transform.Parent == null && r != moved && r.Object.Layer == 0 && r.Transform.Position.Z < 100f);
        grown.Mesh = Mesh.Cube(400f);
        Check("mesh swapped");
        Assert.Contains(grown, list);
        // Switched off, see-through, another layer, then back.
        var off = list.First(r => r != grown && r != moved);
        off.Enabled = false;
        list[0].Color = new Color(1f, 1f, 1f, 0f);
        // The filter runs lazily, but it tests a renderer before that one's layer changes, so
        // exactly 50 change over.
        foreach (var r in field.Where(r => r.Object.Layer == 0).Take(50)) r.Object.Layer = 4;
        Check("switched off, clear, layers changed");
        Assert.DoesNotContain(off, list);
        off.Enabled = true;
        for (int f = 0; f < 40; f++) Check($"settled again, frame {f}");
        Assert.Contains(off, list);
    }

    [Fact]
    public void ShortOrMissingDistanceArraysFallBackToTheFarPlane()
    {
        using var rt = new Runtime();
        var cam = MakeCamera(Vector3.Zero);
        cam.FarClip = 500f;
        // Covers three ways to have no usable limit: NaN at index 1, index 20 past the end of the
        // array, and further down no array at all. Each gives the far plane's 500.
        cam.LayerCullDistances = new[] { 10f, float.NaN };
        Assert.Equal(10f, cam.CullDistanceOf(0));
        Assert.Equal(500f, cam.CullDistanceOf(1));
        Assert.Equal(500f, cam.CullDistanceOf(20));
        cam.LayerCullDistances = null!;
        Assert.Equal(500f, cam.CullDistanceOf(3));
        cam.SetLayerCullDistances(new[] { 0f, 0f, 0f, 40f });
        Assert.Equal(40f, cam.CullDistanceOf(3));
        // Four values were passed in, yet the array kept has one place for each of the 32 layers.
        Assert.Equal(32, cam.LayerCullDistances.Length);
    }

    [Fact]
    public void CullDistanceIsMeasuredToTheNearestPointOfTheBounds()
    {
        using var rt = new Runtime();
        var cam = MakeCamera(Vector3.Zero);
        cam.LayerCullDistances[3] = 20f;
        // The centre at 25 m is past the limit of 20, but the near face at 25 - 6 = 19 is within
        // it. Measured to the centre, the cube would vanish while part of it is in range.
        var big = Cube(new Vector3(0, 0, 25), layer: 3);
        big.Transform.LocalScale = new Vector3(12f);  // its near face is at z = 19
        var list = new List<MeshRenderer>();
        cam.CollectVisible(list);
        Assert.Contains(big, list);
        Assert.True(cam.Sees(new Vector3(0, 0, 19f), 3));
        Assert.False(cam.Sees(new Vector3(0, 0, 21f), 3));
    }

    [Fact]
    public void MainPrefersTheTaggedCameraAndFollowsEnable()
    {
        using var rt = new Runtime();
        var other = new SceneObject("Other").AddComponent<Camera>();
        // The depth is set so that the tag is seen to win over it once the tagged camera exists.
        other.Depth = 5;
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
        // The tagged camera is still disabled here, so with this one gone no candidate is left and
        // Main is null.
        SceneObject.DestroyNow(other.Object);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void RenderersFollowTheirObjectIntoTheKeptScene()
    {
        using var rt = new Runtime();
        var r = Cube(Vector3.Zero);
        r.Object.KeepAcrossScenes();
        rt.Scenes.Register("next", _ => { });
        rt.Scenes.LoadNow("next");
        // The object has moved to the persistent scene, so its renderer must be listed in that
        // scene's world and no longer in the active one. Disabling it then takes it off the list
        // at once, without a frame.
        Assert.Equal(0, RenderWorld.Of(rt.ActiveScene).Renderers.Count);
        Assert.Equal(1, RenderWorld.Of(rt.PersistentScene).Renderers.Count);
        r.Enabled = false;
        Assert.Equal(0, RenderWorld.Of(rt.PersistentScene).Renderers.Count);
    }
}

public class MeshTests
{
    /// <summary>
    /// Must stay public and static for MemberData to find it. The cone is a cylinder with one
    /// radius of 0, which brings in triangles that shrink to nothing.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { Mesh.Box(new Vector3(1, 2, 3)) },
        new object[] { Mesh.Sphere(0.5f, 10, 6) },
        new object[] { Mesh.Cylinder(0.5f, 2f, 8) },
        new object[] { new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 0f, 1f, 8, Color.White).ToMesh("Cone") },
        new object[] { Mesh.Plane(4, 4) },
        new object[] { Mesh.Quad(2, 1, new Vector2(0f, 0.5f)) },
    };

    // Front faces must wind so that Cross(b-a, c-a) points the way the normals do (the renderer culls by it).
    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesFaceTheirNormals(Mesh mesh)
    {
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            if (cross.LengthSquared() < 1e-10f) continue;  // the poles of a sphere
            // The three normals are summed because those of a round shape differ from corner to
            // corner. Only the sign of the dot product counts, so the sum need not be normalised.
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(cross, n) > 0f, $"triangle {t / 3} of {mesh.Name} faces inwards");
        }
    }

    [Fact]
    public void QuadFacesACameraLookingAlongZAndSitsOnItsPivot()
    {
        var q = Mesh.Quad(2f, 1f, new Vector2(0f, 0.5f));
        Assert.All(q.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // The pivot is a share of the size: 0 of the width 2 puts the left edge at x = 0, and 0.5
        // of the height 1 puts the lower edge at y = -0.5.
        Assert.Equal(new Vector3(0f, -0.5f, 0f), q.Bounds.Min);
        Assert.Equal(new Vector3(2f, 0.5f, 0f), q.Bounds.Max);
    }

    [Fact]
    public void BoundsAndLimits()
    {
        var box = Mesh.Box(new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(-1, -2, -3), box.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Max);
        int v = box.Version;
        box.Positions[0] = new Vector3(10, 0, 0);
        // The mesh cannot notice a write into its array, so it has to be told. After that the
        // bounds take in the moved corner and the version differs.
        box.MarkChanged();
        Assert.Equal(10f, box.Bounds.Max.X);
        Assert.NotEqual(v, box.Version);

        // The normals match the positions in length, so the vertex count is the only thing wrong.
        // In the next mesh it is index 5, with just three vertices.
        var tooMany = new Vector3[Mesh.MaxVertices + 1];
        Assert.Throws<ArgumentException>(() => new Mesh("big", tooMany, new Vector3[tooMany.Length], Array.Empty<ushort>()));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[3], new ushort[] { 0, 1, 5 }));
    }

    // A mesh with a source gives its arrays up and gets the same ones back on the next read; one without keeps them.
    [Fact]
    public void ReleasedArraysComeBackFromTheSource()
    {
        int made = 0;
        Mesh Make() { made++; return Mesh.Sphere(0.5f, 10, 6, Color.Red); }
        var m = Make();
        m.Source = Make;
        // Copies, so that the rebuilt arrays are compared by their values with what was there
        // before the release.
        var positions = m.Positions.ToArray();
        var colors = m.Colors!.ToArray();
        var bounds = m.Bounds;
        Assert.True(m.ReleaseArrays());
        Assert.False(m.HasArrays);
        Assert.Equal(positions.Length, m.VertexCount);
        Assert.Equal(bounds, m.Bounds);
        // Vertex count and bounds were answered without calling the source. The read of Positions
        // below calls it once and brings the colours back too, hence 2 at the end.
        Assert.Equal(1, made);
        Assert.Equal(positions, m.Positions);
        Assert.Equal(colors, m.Colors);
        Assert.True(m.HasArrays);
        Assert.Equal(2, made);

        var plain = Mesh.Cube();
        Assert.False(plain.ReleaseArrays());
        Assert.True(plain.HasArrays);

        var changed = Mesh.Cube();
        // The source gives a sphere for what was a cube. The release itself does not throw; the
        // mismatch comes out on the next read, when the arrays are made again.
        changed.Source = () => Mesh.Sphere();
        changed.ReleaseArrays();
        Assert.Throws<InvalidOperationException>(() => changed.Positions);
    }

    // The first part of a mesh: its own counts and bounds, copies of the whole's first arrays when read, and
    // no triangle of the part may reach a vertex past it.
    [Fact]
    public void APrefixIsTheFirstVerticesAndTrianglesOfItsWhole()
    {
        var whole = new MeshBuilder()
            .AddQuad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Vector3.UnitY, Color.Red)
            .AddQuad(new(5, 0, 0), new(5, 0, 1), new(6, 2, 1), new(6, 2, 0), Vector3.UnitY, Color.Blue)
            .ToMesh("Two quads");
        var part = Mesh.PrefixOf(whole, 4, 2, "First quad");
        Assert.Same(whole, part.Whole);
        Assert.Equal((4, 2), (part.VertexCount, part.TriangleCount));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(1, 0, 1)), part.Bounds);
        // Has to come before the reads below, as those are what fill the part's arrays.
        Assert.False(part.HasArrays);
        Assert.Equal(whole.Positions[..4], part.Positions);
        Assert.Equal(whole.Indices[..6], part.Indices);
        Assert.Equal(whole.Colors![..4], part.Colors);
        // Two triangles of the quad use four vertices, so a part with three would leave an index
        // pointing past its end. Assert.Throws wants the exact exception type, so the out-of-range
        // case below is told apart from this one.
        Assert.Throws<ArgumentException>(() => Mesh.PrefixOf(whole, 3, 2, "Short"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.PrefixOf(whole, 4, 5, "Long"));
        Assert.Throws<ArgumentException>(() => Mesh.PrefixOf(part, 4, 2, "Part of a part"));
    }

    [Fact]
    public void TransformedBoundsHoldEveryCorner()
    {
        var b = new Bounds(new Vector3(-1, -2, -0.5f), new Vector3(3, 1, 2));
        // With row vectors the product applies from left to right: scale, then turn, then move.
        var m = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.2f) * Matrix4x4.CreateTranslation(5, -3, 8);
        var t = b.Transformed(m);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose min or max per axis, so 0 to 7 covers the eight corners:
            // i = 5 takes Max.X, Min.Y and Max.Z.
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // The bounds must fit tightly, not merely contain the corners; the small tolerance is for
        // float rounding.
        Assert.True(Vector3.Distance(min, t.Min) < 1e-4f && Vector3.Distance(max, t.Max) < 1e-4f, $"{t} vs {min}..{max}");
    }
}

public class SceneLookTests
{
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)]
    public void FogAmount(FogMode mode, float distance, float expected)
    {
        // Linear fog is (distance - 20) / 80 held to 0..1, so 60 m gives 0.5. At 100 m density
        // times distance is 1, and squaring 1 changes nothing, so both exponential modes give 1 -
        // 1/e = 0.6321.
        var s = new RenderSettings { FogMode = mode, FogStart = 20f, FogEnd = 100f, FogDensity = 0.01f };
        Assert.Equal(expected, s.FogAmount(distance), 3);
        s.Fog = false;
        Assert.Equal(0f, s.FogAmount(distance));
    }

    [Fact]
    public void SunIsTheChosenLightOrTheFirstDirectionalOne()
    {
        using var rt = new Runtime();
        var s = RenderSettings.Current;
        Assert.Null(s.FindSun());
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        // Made first but a point light, so FindSun must pass over it. The other two keep the
        // default type, which is directional.
        lamp.Type = LightType.Point;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var moon = new SceneObject("Moon").AddComponent<Light>();
        Assert.Same(sun, s.FindSun());
        s.Sun = moon;
        Assert.Same(moon, s.FindSun());
        moon.Enabled = false;
        Assert.Same(sun, s.FindSun());
    }

    [Fact]
    public void ParticlesAreBornAgeAndStopWithTheirChildren()
    {
        using var rt = new Runtime();
        var o = new SceneObject("Clouds");
        var e = o.AddComponent<ParticleEmitter>();
        e.Rate = 10f;
        e.Lifetime = 2f;
        var child = new SceneObject("More", o.Transform).AddComponent<ParticleEmitter>();
        rt.RunSeconds(1f);
        // 10 per second for 1 s makes about 10, with one either way for how the frames fall.
        Assert.InRange(e.ParticleCount, 9, 11);
        Assert.True(child.IsPlaying);

        e.Stop();
        Assert.False(child.IsPlaying);
        int before = e.ParticleCount;
        rt.RunSeconds(0.5f);
        // The oldest is about 1.5 s old here, short of its 2 s. After the next 2.5 s even the
        // youngest is past them.
        Assert.Equal(before, e.ParticleCount);   // nothing new, nothing old enough to go yet
        rt.RunSeconds(2.5f);
        Assert.Equal(0, e.ParticleCount);        // every puff lived its life out

        Time.TimeScale = 0f;
        e.Play();
        rt.RunSeconds(1f);
        Assert.Equal(0, e.ParticleCount);        // paused game, frozen clouds
        Time.TimeScale = 1f;
        rt.RunSeconds(0.5f);
        Assert.True(e.ParticleCount > 0);
        foreach (var p in e.Particles) Assert.True(p.Age < p.Lifetime);
    }

    [Fact]
    public void BurstsComeOnPlayAndNonLoopingEmittersEnd()
    {
        using var rt = new Runtime();
        var e = new SceneObject("Dust").AddComponent<ParticleEmitter>();
        // Stopped and emptied before the settings change, so that Play starts afresh with them and
        // the 12 counted are the burst alone, the rate being 0.
        e.Stop(clear: true);
        e.Rate = 0f;
        e.Burst = 12;
        e.Looping = false;
        e.Duration = 0.5f;
        e.Play();
        Assert.Equal(12, e.ParticleCount);
        rt.RunSeconds(0.6f);
        Assert.False(e.IsPlaying);
        e.MaxParticles = 5;
        // Emptied first, so the five that are left come from Emit, which is held to MaxParticles
        // and works although the emitter has ended.
        e.Clear();
        e.Emit(20);
        Assert.Equal(5, e.ParticleCount);
    }

    [Fact]
    public void BarsAndTextsKeepSaneValues()
    {
        using var rt = new Runtime();
        var bar = new SceneObject("Bar").AddComponent<WorldBar>();
        bar.Fill = 1.7f;
        Assert.Equal(1f, bar.Fill);
        // NaN fails every comparison and would slip through a plain clamp, so it needs a case of
        // its own.
        bar.Fill = float.NaN;
        Assert.Equal(0f, bar.Fill);
        var text = new SceneObject("Text").AddComponent<WorldText>();
        Assert.Equal(1, RenderWorld.Of(rt.ActiveScene).Texts.Count);
        Assert.Equal(1, RenderWorld.Of(rt.ActiveScene).Bars.Count);
        SceneObject.DestroyNow(text.Object);
        Assert.Equal(0, RenderWorld.Of(rt.ActiveScene).Texts.Count);
    }
}
