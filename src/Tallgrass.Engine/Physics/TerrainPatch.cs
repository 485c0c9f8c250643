using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// A terrain grid's one entry in the physics package's tree: a box over the whole grid. A body whose box
/// meets it is tested against the few triangles under that box (<see cref="PhysicsWorld"/>'s terrain
/// contacts), so the tree holds one proxy a grid instead of two a cell.
/// </summary>
internal sealed class TerrainPatch : IDynamicTreeProxy
{
    public readonly TerrainCollider Terrain;
    public readonly JBody Body;
    /// <summary>The id of the grid's first triangle (two a cell, row by row): contact keys, one a triangle, as shapes have.</summary>
    public readonly ulong FirstId;
    readonly JBoundingBox box;

    public TerrainPatch(TerrainCollider terrain, JBody body, ulong firstId)
    {
        Terrain = terrain;
        Body = body;
        FirstId = firstId;
        var o = body.Position;
        terrain.HeightRange(out float lo, out float hi);
        var e = terrain.Extent;
        // The same small margin the package gives a triangle's box.
        const float margin = 0.01f;
        box = new JBoundingBox(new JVector(o.X - margin, o.Y + lo - margin, o.Z - margin),
            new JVector(o.X + e.X + margin, o.Y + hi + margin, o.Z + e.Y + margin));
    }

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => box;
}

/// <summary>One ground triangle as the narrow phase sees it, in the terrain body's frame.</summary>
internal readonly struct GroundTriangle : ISupportMappable
{
    readonly JVector a, b, c;

    public GroundTriangle(in JVector a, in JVector b, in JVector c)
    {
        this.a = a; this.b = b; this.c = c;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float best = JVector.Dot(a, direction);
        result = a;
        float d = JVector.Dot(b, direction);
        if (d > best) { best = d; result = b; }
        d = JVector.Dot(c, direction);
        if (d > best) result = c;
    }

    public void GetCenter(out JVector point) => point = 1f / 3f * (a + b + c);
}
