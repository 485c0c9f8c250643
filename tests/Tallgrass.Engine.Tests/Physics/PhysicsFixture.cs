/*
 * Builds the terrains, balls, capsules and trigger zones that the physics tests share, advances
 * the Runtime, and records events. The builders create scene objects without being handed a
 * Runtime, and the tests call them after creating one. Steps then drives the simulation, and
 * EventLog and ContactLog, added to an object as components, collect its callbacks in order for
 * the test to read.
 */
using System.Numerics;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Engine.Tests;

/// <summary>Small builders for physics tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Heights are stored row by row, with x running fastest. The height function gets coordinates
    /// local to the terrain, without the origin, and the ground spans (samples - 1) * cell: 33
    /// samples at 1 m cover 32 m.
    /// </summary>
    public static TerrainCollider Terrain(int samples, float cell, Func<float, float, float> height, Vector3 origin = default, string name = "Terrain")
    {
        var h = new float[samples * samples];
        for (int z = 0; z < samples; z++)
            for (int x = 0; x < samples; x++)
                h[z * samples + x] = height(x * cell, z * cell);
        var o = new SceneObject(name);
        o.Transform.Position = origin;
        var t = o.AddComponent<TerrainCollider>();
        t.SetHeights(h, samples, samples, cell);
        return t;
    }

    public static float Hills(float x, float z) => 2f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) + 1.2f * MathF.Sin((x + z) * 0.11f);

    public static SceneObject Ball(Vector3 pos, float radius, bool body = true, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        // With body false the ball is only a collider.
        if (body) o.AddComponent<RigidBody>();
        return o;
    }

    public static SceneObject Capsule(Vector3 pos, float radius = 0.4f, float height = 1.8f, string name = "Walker")
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var rb = o.AddComponent<RigidBody>();
        rb.FreezeRotation = true;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        // Raises the collider by half its height, so the node's position is at the feet and a
        // capsule at y = 0 stands on flat ground.
        c.Center = new Vector3(0, height / 2f, 0);
        return o;
    }

    public static SphereCollider TriggerSphere(Vector3 pos, float radius, string name = "Zone")
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        return c;
    }

    /// <summary>Steps the runtime for this many physics steps (0.02 s each).</summary>
    public static void Steps(this Runtime rt, int steps)
    {
        // Each frame lasts one physics step, so per-frame hooks and physics advance together.
        for (int i = 0; i < steps; i++) rt.Frame(Time.FixedStep);
    }
}

/// <summary>Writes down every trigger and contact event it gets, in order.</summary>
internal sealed class EventLog : Component
{
    public readonly List<string> Lines = new();
    public string? OnlyTag;

    /// <summary>
    /// The added space matches the whole first word, since lines read like "enter Ball".
    /// </summary>
    public int Count(string kind) => Lines.Count(l => l.StartsWith(kind + " "));

    /// <summary>
    /// A null OnlyTag lets everything through.
    /// </summary>
    bool Wanted(Collider other) => OnlyTag == null || other.Object.CompareTag(OnlyTag);

    protected internal override void OnTriggerEnter(Collider other) { if (Wanted(other)) Lines.Add("enter " + other.Name); }
    protected internal override void OnTriggerStay(Collider other) { if (Wanted(other)) Lines.Add("stay " + other.Name); }
    protected internal override void OnTriggerExit(Collider other) { if (Wanted(other)) Lines.Add("exit " + other.Name); }
}

/// <summary>
/// Unlike EventLog, keeps the Contact itself, so tests can read its normal, point, impulse and
/// other object.
/// </summary>
internal sealed class ContactLog : Component
{
    public readonly List<(string Kind, Contact C)> Events = new();
    protected internal override void OnContactEnter(Contact c) => Events.Add(("enter", c));
    protected internal override void OnContactStay(Contact c) => Events.Add(("stay", c));
    protected internal override void OnContactExit(Contact c) => Events.Add(("exit", c));
}
