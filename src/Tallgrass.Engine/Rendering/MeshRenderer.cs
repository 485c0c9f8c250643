using System.Numerics;

namespace Tallgrass.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, vertex colours times <see cref="Color"/>. The object's layer picks its cull distance.</summary>
public sealed class MeshRenderer : RenderComponent<MeshRenderer>
{
    [Configured] Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            cullGrid?.Evict(this, unlink: true); // another mesh, another box
        }
    }
    /// <summary>Tint multiplied with the vertex colours; alpha below 1 draws it see-through after the opaque ones.</summary>
    public Color Color = Color.White;
    /// <summary>Light on the surface: 1 is fully lit, 0 is flat colour (glowing eyes, the sky dome).</summary>
    public float Lit = 1f;
    /// <summary>Among see-through renderers, lower orders draw first (a bar's fill over its back at the same spot).</summary>
    public int SortingOrder;
    /// <summary>Draws the back side of the faces too (flat cards seen from either side).</summary>
    public bool DoubleSided;
    /// <summary>The scene's <see cref="RenderSettings.CutOuts"/> are left out of it (scenery whose foliage may hide the animal).</summary>
    public bool CutAway;

    private protected override Registry<MeshRenderer> ListIn(RenderWorld w) => w.Renderers;

    // The culling grid's bookkeeping (see CullGrid); never copied.
    internal CullGrid? cullGrid;
    internal CullGrid.Cell? cullCell;
    internal int cullSlot = -1, cullMoves = -1, cullSince, cullVersion;
    internal Mesh? cullMesh;
    internal Bounds cullBounds;
    internal MeshRenderer? nextCulled;
    /// <summary>Its <see cref="LodGroup"/> draws another form of the figure now.</summary>
    internal bool lodHidden;

    protected override void OnEnable()
    {
        base.OnEnable();
        RenderWorld.Of(Scene).Culling.Add(this);
    }

    protected override void OnDisable()
    {
        cullGrid?.Remove(this);
        base.OnDisable();
    }

    internal override void ReattachToScene()
    {
        base.ReattachToScene();
        if (cullGrid == null) return;
        cullGrid.Remove(this);
        RenderWorld.Of(Scene).Culling.Add(this);
    }

    public int Layer => Object.Layer;

    /// <summary>The mesh's bounds in world space (empty at the origin without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Transform.Position);
            var m = Transform.WorldMatrix;
            return Mesh.Bounds.Transformed(m);
        }
    }

    public Matrix4x4 WorldMatrix => Transform.WorldMatrix;
}
