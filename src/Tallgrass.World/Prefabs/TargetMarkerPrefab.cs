/*
 * Builds the marker object that TargetMarker drives: a root holding the component, plus a ring and
 * a text label as children that both start inactive. The component receives the player, the ring's
 * transform and the label, and the ring mesh is made on the first build and reused afterwards.
 */
using Tallgrass.Game;

namespace Tallgrass.World.Prefabs;

/// <summary>The ring and the name-and-health line that mark the animal the next bite hits.</summary>
public static class TargetMarkerPrefab
{
    static Mesh? ringMesh;

    // A flat ring of unit outer radius, lying on the ground.
    static Mesh RingMesh()
    {
        var b = new MeshBuilder();
        var gold = new Color(1f, 0.82f, 0.2f);
        const int n = 28;
        for (int i = 0; i < n; i++)
        {
            // One segment spans Tau / 28, about 12.9 degrees. Segment 0 starts at +Z and segment
            // 27 ends at a full turn, closing the ring; its band runs from 0.78 to 1.
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            b.AddQuad(P(a0, 0.78f), P(a0, 1f), P(a1, 1f), P(a1, 0.78f), Vector3.UnitY, gold);
        }
        return b.ToMesh("Target ring");
    }

    public static TargetMarker Build(PlayerController player)
    {
        var root = new SceneObject("Target marker");
        var marker = root.AddComponent<TargetMarker>();
        marker.player = player;
        var ring = new SceneObject("Ring", root.Transform, active: false);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = ringMesh ??= RingMesh();
        r.Lit = 0f;
        r.DoubleSided = true;
        marker.ring = ring.Transform;
        var label = new SceneObject("Name and health", root.Transform, active: false);
        var text = label.AddComponent<WorldText>();
        text.Size = 0.32f;
        text.Color = new Color(1f, 0.92f, 0.6f);
        text.DepthTest = false;
        marker.label = text;
        return marker;
    }
}
