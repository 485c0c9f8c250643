using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.Game.Tests;

/// <summary>Carried prey on the real landscape: held at the mouth, hanging below it, never inside the carrier.</summary>
public class CarryTests : GameTest
{
    public override void Dispose()
    {
        Tallgrass.World.GameComposer.WithAnimals = true;
        base.Dispose();
    }

    [Theory]
    // Small prey hangs straight below the mouth; a body bigger than the cat is dragged beside it, lying on its
    // side, its legs then standing out a little above the mouth at most.
    [InlineData("Mouse", 0.05f, CarriedPose.Hold.Hang)]
    [InlineData("Boar", 0.6f, CarriedPose.Hold.Drag)]
    [InlineData("Snake", 0.05f, CarriedPose.Hold.Drag)]   // longer than the cat stands tall
    [InlineData("Zebra", 0.6f, CarriedPose.Hold.Drag)]
    public void Carried_prey_hangs_from_the_mouth_clear_of_the_carrier_and_the_ground(string kind, float aboveMouth, CarriedPose.Hold hold)
    {
        var mc = LoadGame(1, animals: true);
        Seconds(0.5f);
        var p = mc.player!;
        var prey = MonoPull.Instance.Pop(kind).GetComponent<NPCBehaviour>()!;
        prey.Transform.Position = p.position + p.Transform.Forward * 1.8f;
        prey.GetComponent<RigidBody>()?.Teleport(prey.Transform.Position);
        Seconds(0.2f);
        prey.TakeDamage(100000);
        Seconds(1.5f);
        if (!p.linked_ojects.Contains(prey)) p.linked_ojects.Add(prey);
        p.Grap();
        Assert.True(p.grabing, "the body was picked up");
        Step(2);

        var pose = p.GetComponent<CarriedPose>()!;
        var figure = pose.Figure!;
        Assert.Equal(hold, pose.hold);
        var grip = figure.FindDeep("Neck") ?? figure.FindDeep("Head")!;
        Assert.True(Vector3.Distance(grip.Position, p.GrapTarget!.Position) < 0.05f, "held at the mouth");
        var map = WorldMap.Shared;
        var capsule = p.GetComponent<CapsuleCollider>()!;
        var (a, b) = Segment(p, capsule);
        // The figure's own joints (its root is only a pivot at its feet); the head and neck are in the mouth.
        foreach (var node in Nodes(figure).Skip(1))
        {
            var q = node.Position;
            if (IsUnder(node, grip) || node == grip.Parent) continue;
            Assert.True(Distance(q, a, b) > capsule.Radius * 0.8f, $"{node.Object.Name} of the {kind} is inside the cat: {q}");
            Assert.True(q.Y > map.HeightAt(q.X, q.Z) - 0.05f, $"{node.Object.Name} of the {kind} is under the ground");
            Assert.True(q.Y <= p.GrapTarget.Position.Y + aboveMouth, $"{node.Object.Name} of the {kind} is above the mouth: it should hang");
        }
    }

    static (Vector3, Vector3) Segment(PlayerController p, CapsuleCollider c)
    {
        float half = MathF.Max(0f, c.Height / 2f - c.Radius);
        var center = p.Transform.Position + Vector3.Transform(c.Center, p.Transform.Rotation);
        var axis = p.Transform.Forward; // the capsule lies along the body
        return (center - axis * half, center + axis * half);
    }

    static float Distance(Vector3 q, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(q - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector3.Distance(q, a + ab * t);
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var c = t; c != null; c = c.Parent) if (c == root) return true;
        return false;
    }

    static IEnumerable<Transform> Nodes(Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in Nodes(c)) yield return d;
    }
}
