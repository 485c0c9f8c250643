using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tallgrass.Engine.Physics;

// Walkers held on the ground by their rays, and bodies kept above the terrain.
partial class PhysicsWorld
{
    /// <summary>
    /// Vertical speed that keeps a walking body on static ground: pulled down onto it within
    /// <see cref="SnapDistance"/> (down slopes, over crests). Jumps are left to gravity until they land.
    /// A walker on the terrain is held by this ray alone, lifted and lowered (see <see cref="BodyLink.GroundHeld"/>).
    /// </summary>
    float FollowGround(BodyLink link, Vector3 flat, float vy, float dt, out bool grounded, out float groundFriction)
    {
        grounded = false;
        groundFriction = 0f;
        bool wasGrounded = link.Grounded;
        link.Grounded = false;
        if (link.Launched && vy > 0f) { link.Hold(false); return vy; } // rising from a jump
        var p = JitterConvert.V(link.Body.Position) + flat;
        float bottom = p.Y + link.BottomOffset;
        float up = StepHeight;
        var origin = new JVector(p.X, bottom + up, p.Z);
        // Only rocks, trunks and the like stand on the ground besides the terrain: their shapes are cast one by
        // one from the cell's list, the terrain on its own grid below.
        bool hit = ground.RayDown(origin, up + SnapDistance, out var gc, out JVector n, out float lambda);
        if (hit && gc!.link is { } gl) groundFriction = gl.Body.Friction;
        if (!hit) lambda = float.MaxValue;
        bool onTerrain = false;
        var under = terrainGrid.At(terrains, p.X, p.Z);
        for (int i = 0; i < under.Count; i++)
            if (under[i].Ray(JitterConvert.V(origin), -Vector3.UnitY, up + SnapDistance, out float tl, out var tn) && tl < lambda)
            {
                hit = true; lambda = tl; n = JitterConvert.V(tn);
                groundFriction = under[i].Friction;
                onTerrain = true;
            }
        float ny = hit ? MathF.Abs(n.Y) / MathF.Max(1e-6f, MathF.Sqrt(n.X * n.X + n.Y * n.Y + n.Z * n.Z)) : 0f;
        // Nothing under it, already sunk past the step height, or a wall: gravity and contacts take over.
        if (!hit || lambda <= 1e-4f || ny < 0.5f) { link.Hold(false); return vy; }
        float rest = link.BottomRadius * (1f / ny - 1f); // a round foot rests this high above the point below its centre
        float gap = lambda - up - rest;
        if (gap < 0.1f && (!link.Launched || vy <= 0.5f))
        {
            grounded = link.Grounded = true;
            link.Launched = false;
            link.CarryH = Vector3.Zero; // landed: a jump's sideways speed is spent
        }
        if (onTerrain && !link.Launched && (grounded || wasGrounded) && gap < SnapDistance && link.CanBeHeld)
        {
            // Carried by the ray: it sits on the terrain next step, up slopes as well as down.
            if (link.Hold(true)) DropTerrainContacts(link);
            link.Grounded = true;
            return Math.Clamp(-gap / dt, -MaxHoldSpeed, MaxHoldSpeed);
        }
        link.Hold(false);
        // Up slopes the contacts lift it; lifting here as well overshoots at crests.
        if (!link.Launched && gap > 0.005f && gap < SnapDistance)
        {
            // Back onto the ground, at once if it was on it a step ago, else no faster than a brisk drop.
            float pull = wasGrounded ? gap / dt : MathF.Min(gap / dt, 4f);
            link.Grounded = wasGrounded;
            return MathF.Min(vy, -pull);
        }
        return vy;
    }

    /// <summary>What a walker's ground ray from <paramref name="origin"/> meets first among the static colliders (the terrain aside).</summary>
    internal bool StaticGroundRay(Vector3 origin, float maxDistance, out Collider? collider, out float distance) =>
        ground.RayDown(JitterConvert.V(origin), maxDistance, out collider, out _, out distance);

    /// <summary>Fastest a held walker is lifted or lowered (m/s): a steep step is climbed over a few steps, not flung.</summary>
    const float MaxHoldSpeed = 12f;

    readonly List<Arbiter> dropScratch = new();

    /// <summary>A walker the ray now carries lets go of the contacts it had with the terrain.</summary>
    void DropTerrainContacts(BodyLink link)
    {
        var drop = dropScratch;
        foreach (var arb in link.Body.Contacts)
            if ((arb.Body1.Tag as BodyLink)?.IsTerrain == true || (arb.Body2.Tag as BodyLink)?.IsTerrain == true) drop.Add(arb);
        for (int i = 0; i < drop.Count; i++) world.Remove(drop[i]);
        drop.Clear();
    }

    /// <summary>
    /// A body that got below the ground (a hard landing right on a vertex can slip between faces) is put back on
    /// top, its fall stopped. Nothing in this world lives under the height grid.
    /// </summary>
    void IndexGround(Collider c)
    {
        if (c.shape == null || c.trig || c.link is not { IsStatic: true, IsTerrain: false }) return;
        var b = c.shape.WorldBoundingBox;
        ground.Add(c, b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
    }

    bool KeepAboveGround(BodyLink link, ref Vector3 pos)
    {
        float bottom = float.MaxValue;
        var list = link.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var sh = list[i].shape;
            if (sh == null || list[i].trig) continue;
            bottom = MathF.Min(bottom, sh.WorldBoundingBox.Min.Y);
        }
        if (bottom == float.MaxValue) return false;
        var under = terrainGrid.At(terrains, pos.X, pos.Z);
        for (int i = 0; i < under.Count; i++)
        {
            var t = under[i];
            if (!t.Covers(pos.X, pos.Z)) continue;
            float ground = t.SampleHeight(pos.X, pos.Z);
            if (bottom >= ground - 0.15f) return false;
            pos.Y += ground - bottom;
            link.Body.Position = JitterConvert.V(pos);
            var v = link.Body.Velocity;
            if (v.Y < 0f) link.Body.Velocity = new JVector(v.X, 0f, v.Z);
            return true;
        }
        return false;
    }
}
