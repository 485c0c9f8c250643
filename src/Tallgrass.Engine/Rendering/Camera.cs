using System.Numerics;

namespace Tallgrass.Engine.Rendering;

public enum CameraClear { Sky, SolidColor }

/// <summary>
/// A perspective camera looking along its object's forward axis. Per-layer cull distances hide small
/// things early (0 for a layer means the far plane). The matrices map our left-handed world into
/// OpenGL's right-handed clip space by mirroring Z, so the picture is not mirrored.
/// </summary>
public sealed class Camera : RenderComponent<Camera>
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public CameraClear Clear = CameraClear.Sky;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);
    public LayerMask CullingMask = LayerMask.All;
    /// <summary>How far objects of each layer are drawn; 0 uses <see cref="FarClip"/>.</summary>
    public float[] LayerCullDistances = new float[32];
    /// <summary>Cameras draw in increasing depth; the highest is <see cref="Main"/> when none is tagged.</summary>
    public float Depth;

    /// <summary>Width over height of what it draws into; the backend sets it from the window.</summary>
    public float Aspect = 16f / 9f;

    private protected override Registry<Camera> ListIn(RenderWorld w) => w.Cameras;

    /// <summary>The camera tagged <see cref="MainTag"/>, else the running camera with the highest depth.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var w in RenderWorld.Running())
                foreach (var c in w.Cameras)
                {
                    if (c.Tag == MainTag) return c;
                    if (best == null || c.Depth > best.Depth) best = c;
                }
            return best;
        }
    }

    /// <summary>Sets every layer's cull distance at once (shorter arrays leave the rest alone).</summary>
    public void SetLayerCullDistances(float[]? distances)
    {
        if (LayerCullDistances == null || LayerCullDistances.Length < 32) LayerCullDistances = new float[32];
        if (distances == null) return;
        for (int i = 0; i < 32 && i < distances.Length; i++) LayerCullDistances[i] = distances[i];
    }

    /// <summary>The player's view distance (a setting): scales every layer's own cull distance, never past the far plane.</summary>
    public static float DistanceScale { get => distanceScale.Value; set => distanceScale.Value = value; }
    static readonly RunValue<float> distanceScale = new(1f);

    public float CullDistanceOf(int layer)
    {
        // Game code may hand over a shorter array (or none): missing layers use the far plane.
        var arr = LayerCullDistances;
        float d = arr != null && layer >= 0 && layer < arr.Length ? arr[layer] : 0f;
        float scale = float.IsFinite(DistanceScale) && DistanceScale > 0f ? DistanceScale : 1f;
        return d > 0f && float.IsFinite(d) ? MathF.Min(d * scale, FarClip) : FarClip;
    }

    #region Matrices (System.Numerics row-vector convention)
    /// <summary>World to view: OpenGL's right-handed view of the Z-mirrored world.</summary>
    public Matrix4x4 ViewMatrix => ViewFor(Transform.Position, Transform.Forward, Transform.Up);

    public static Matrix4x4 ViewFor(Vector3 position, Vector3 forward, Vector3 up)
    {
        var mirror = new Vector3(1, 1, -1);
        var eye = position * mirror;
        var look = Matrix4x4.CreateLookAt(eye, eye + forward * mirror, up * mirror);
        return Matrix4x4.CreateScale(1, 1, -1) * look;
    }

    /// <summary>OpenGL-style perspective (depth -1..1).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathX.Deg2Rad / 2f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near + 1e-3f);
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-4f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>Viewport position of a world point: x 0..1 left to right, y 0..1 bottom to top, z the distance in front (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }
    #endregion

    #region Culling
    /// <summary>
    /// The running renderers this camera would draw: enabled with a mesh, in its culling mask, within
    /// their layer's cull distance (measured to the nearest point of their bounds) and inside the view.
    /// </summary>
    public void CollectVisible(List<MeshRenderer> into)
    {
        var frustum = Frustum.From(ViewProjection);
        var eye = Transform.Position;
        Span<float> sqrDist = stackalloc float[32];
        for (int i = 0; i < 32; i++) { float d = CullDistanceOf(i); sqrDist[i] = d * d; }
        foreach (var w in RenderWorld.Running()) w.Culling.Collect(into, frustum, eye, sqrDist, CullingMask);
    }

    Frustum frameFrustum;
    int frustumFrame = -1;

    /// <summary>The view volume as it was first asked for this frame (for many cheap tests; a camera moved later in the frame is seen a frame late).</summary>
    public Frustum FrameFrustum
    {
        get
        {
            if (frustumFrame != Time.FrameCount) { frameFrustum = Frustum.From(ViewProjection); frustumFrame = Time.FrameCount; }
            return frameFrustum;
        }
    }

    /// <summary>Whether any of a sphere lies in this frame's view (see <see cref="FrameFrustum"/>), within <paramref name="maxDistance"/>.</summary>
    public bool SeesSphere(Vector3 center, float radius, float maxDistance = float.PositiveInfinity)
    {
        float reach = MathF.Min(maxDistance, FarClip) + radius;
        if (Vector3.DistanceSquared(center, Transform.Position) > reach * reach) return false;
        return FrameFrustum.Intersects(Bounds.FromCenterSize(center, new Vector3(2f * radius)));
    }

    /// <summary>Whether a point is within this camera's cull distance for a layer and inside its view.</summary>
    public bool Sees(Vector3 point, int layer = 0)
    {
        float d = CullDistanceOf(layer);
        if (Vector3.DistanceSquared(point, Transform.Position) > d * d) return false;
        return Frustum.From(ViewProjection).Intersects(new Bounds(point, point));
    }
    #endregion
}

/// <summary>The six planes of a view volume (pointing inwards).</summary>
public readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    Frustum(Vector4 a, Vector4 b, Vector4 c, Vector4 d, Vector4 e, Vector4 f) { p0 = a; p1 = b; p2 = c; p3 = d; p4 = e; p5 = f; }

    public static Frustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    public bool Intersects(in Bounds b) =>
        InnerSide(p0, b) && InnerSide(p1, b) && InnerSide(p2, b) && InnerSide(p3, b) && InnerSide(p4, b) && InnerSide(p5, b);

    // True when the box's most inward corner is on the inner side of the plane.
    static bool InnerSide(Vector4 p, in Bounds b)
    {
        var v = new Vector3(p.X >= 0 ? b.Max.X : b.Min.X, p.Y >= 0 ? b.Max.Y : b.Min.Y, p.Z >= 0 ? b.Max.Z : b.Min.Z);
        return p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W >= 0f;
    }
}
