using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// How carried prey looks: the body the player carries is held by the neck at the mouth and hangs below it,
/// in front of the chest, tilted forward only as far as the ground needs, so it is never drawn inside the
/// carrier or the ground. Only the carried animal's figure moves; the animal itself stays where the grab put it.
/// </summary>
public sealed class CarriedPose : Component
{
    public PlayerController? player;
    /// <summary>Least clearance of the hanging body above the ground.</summary>
    public float ground_clearance = 0.12f;
    /// <summary>World ground height at (x, z).</summary>
    [NotCopied] public Func<float, float, float>? GroundHeight;

    NPCBehaviour? held;
    Transform? figure, grip;
    Vector3 restPosition;
    Quaternion restRotation;
    // The figure's joints as offsets from the grip, in the figure's own frame and scale (its rest pose).
    readonly List<Vector3> joints = new();

    /// <summary>The figure of the animal carried now (null when nothing is).</summary>
    public Transform? Figure => held != null ? figure : null;

    protected override void OnLateUpdate()
    {
        var p = player;
        var prey = p != null && p.grabing && p.Grab != null && p.Grab.IsAlive && p.Grab.isGrap ? p.Grab : null;
        if (prey != held) Switch(prey);
        if (held == null || figure == null || p!.GrapTarget == null) return;
        Pose(p, p.GrapTarget.Position);
    }

    void Switch(NPCBehaviour? prey)
    {
        if (held != null && held.IsAlive && figure != null && !figure.Object.IsDestroyed)
        {
            figure.LocalPosition = restPosition;
            figure.LocalRotation = restRotation;
        }
        held = prey;
        figure = prey == null ? null : prey.Transform.Find("Model") ?? (prey.Transform.ChildCount > 0 ? prey.Transform.GetChild(0) : null);
        if (figure == null) return;
        restPosition = figure.LocalPosition;
        restRotation = figure.LocalRotation;
        grip = figure.FindDeep("Neck") ?? figure.FindDeep("Head") ?? figure;
        joints.Clear();
        var inv = Quaternion.Inverse(figure.Rotation);
        foreach (var t in Descendants(figure))
            if (!IsUnder(t, grip)) joints.Add(Vector3.Transform(t.Position - grip.Position, inv));
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var c = t; c != null; c = c.Parent) if (c == root) return true;
        return false;
    }

    static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    void Pose(PlayerController p, Vector3 mouth)
    {
        var fwd = MathX.NormalizeOrZero(MathX.Flat(p.Transform.Forward));
        if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        // Straight down and a little forward, swung further forward only while some part would be in the
        // ground; back to the carrier first (legs away from it), else the other way round.
        Quaternion best = Quaternion.Identity;
        float bestLow = float.NegativeInfinity;
        for (float a = 15f; a <= 90f && bestLow < ground_clearance; a += 5f)
        {
            float r = a * MathX.Deg2Rad;
            var hang = -Vector3.UnitY * MathF.Cos(r) + fwd * MathF.Sin(r);
            var look = -hang;
            var back = Vector3.Cross(right, look);
            foreach (var up in (ReadOnlySpan<Vector3>)[-back, back])
            {
                var rot = MathX.LookRotation(look, up);
                float low = Lowest(mouth, rot);
                if (low > bestLow + 0.01f) { bestLow = low; best = rot; }
                if (low >= ground_clearance) break;
            }
        }
        figure!.Rotation = best;
        figure.Position += mouth - grip!.Position;
    }

    // The least height of any joint over the ground under it, posed by a rotation with the grip at the mouth.
    float Lowest(Vector3 mouth, Quaternion rot)
    {
        float low = float.PositiveInfinity;
        foreach (var j in joints)
        {
            var q = mouth + Vector3.Transform(j, rot);
            float g = GroundHeight?.Invoke(q.X, q.Z) ?? float.NegativeInfinity;
            low = MathF.Min(low, float.IsFinite(g) ? q.Y - g : float.PositiveInfinity);
        }
        return low;
    }
}
