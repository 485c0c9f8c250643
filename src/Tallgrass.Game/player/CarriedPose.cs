using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>
/// How carried prey looks. The body is held by the neck at the mouth. Small prey hangs below the mouth in
/// front of the chest; a body too long to hang clear is dragged: it lies as it fell, on its side with its legs
/// away from the carrier, trailing back and out beside it with its hindquarters low over the ground. Its neck
/// droops from the mouth as far as the ground lets it. No part goes into the ground or into the carrier.
/// Only the carried animal's figure (and its neck) moves; the animal itself stays where the grab put it.
/// </summary>
public sealed class CarriedPose : Component
{
    public PlayerController? player;
    /// <summary>Least clearance of the hanging body above the ground.</summary>
    public float ground_clearance = 0.12f;
    /// <summary>World ground height at (x, z).</summary>
    [NotCopied] public Func<float, float, float>? GroundHeight;

    /// <summary>How the prey is held now.</summary>
    public enum Hold { None, Hang, Drag, Best }

    [NotCopied] public Hold hold;
    const int ResearchFrames = 12;

    NPCBehaviour? held;
    Transform? figure, grip, neck;
    Vector3 restPosition;
    Quaternion restRotation, restNeck;
    // The figure's joints as offsets from the grip, in the figure's own frame and scale (its pose as it fell),
    // each with the height it had over the ground then: dragged, no part goes lower than it lay.
    readonly List<(Vector3 Offset, float LayHeight)> joints = new();
    // The neck's own joints (head, ears...) as offsets from the grip in the neck's frame.
    readonly List<Vector3> neckJoints = new();
    // Which side of the carrier it is dragged on (+1: the right), the side its legs lay to when it fell.
    float legSide = 1f;
    // Turns the figure's own frame so that its legs point along its -Y (as it fell: sideways; standing: no turn).
    Quaternion legsDown = Quaternion.Identity;
    // The last hold chosen, kept while it still fits (no flicker between two that both do).
    float lastA, lastTheta;
    bool lastUpBack;

    /// <summary>The figure of the animal carried now (null when nothing is).</summary>
    public Transform? Figure => held != null ? figure : null;

    protected override void OnLateUpdate()
    {
        var p = player;
        var prey = p != null && p.grabing && p.Grab != null && p.Grab.IsAlive && p.Grab.isGrap ? p.Grab : null;
        // The figures' joints are read, turned and put back: first as their machines' last steps left them.
        if (held != null && held.IsAlive) held.anim?.PoseKept();
        prey?.anim?.PoseKept();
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
            if (neck != null && !neck.Object.IsDestroyed) neck.LocalRotation = restNeck;
        }
        held = prey;
        hold = Hold.None;
        figure = prey == null ? null : prey.Transform.Find("Model") ?? (prey.Transform.ChildCount > 0 ? prey.Transform.GetChild(0) : null);
        if (figure == null) return;
        restPosition = figure.LocalPosition;
        restRotation = figure.LocalRotation;
        neck = figure.FindDeep("Neck");
        grip = neck ?? figure.FindDeep("Head") ?? figure;
        if (neck != null) restNeck = neck.LocalRotation;
        joints.Clear();
        neckJoints.Clear();
        var inv = Quaternion.Inverse(figure.Rotation);
        var legs = Vector3.Zero;
        var body = figure.FindDeep("Body") ?? figure;
        foreach (var t in Descendants(figure))
        {
            if (IsUnder(t, grip)) continue;
            var local = Vector3.Transform(t.Position - grip.Position, inv);
            joints.Add((local, Vector3.Transform(t.Position - figure.Position, inv).Y));
            if (t.Object.Name.StartsWith("Shin", StringComparison.Ordinal)) legs += Vector3.Transform(t.Position - body.Position, inv);
        }
        legSide = legs.X < -0.05f ? -1f : 1f;
        // The legs' way across the body (its length taken out); none (a snake): straight down.
        var across = legs - Vector3.UnitZ * legs.Z;
        across = across.LengthSquared() > 1e-4f ? Vector3.Normalize(across) : -Vector3.UnitY;
        legsDown = MathX.LookRotation(Vector3.UnitZ, -across);
        if (neck != null)
        {
            var neckInv = Quaternion.Inverse(neck.Rotation);
            foreach (var t in Descendants(neck)) neckJoints.Add(Vector3.Transform(t.Position - neck.Position, neckInv));
        }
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
        var carrier = Carrier(p);

        Quaternion rot = default;
        // Now and then it looks again from the start: down a slope a lower hold may fit once more.
        if (Time.FrameCount % ResearchFrames == 0) hold = Hold.None;
        bool found = hold switch
        {
            Hold.Hang => Fits(mouth, rot = HangRotation(fwd, right, lastA, lastUpBack), carrier),
            Hold.Drag => Fits(mouth, rot = DragRotation(fwd, right, lastA, lastTheta), carrier),
            _ => false,
        };
        if (!found) found = FindHang(mouth, fwd, right, carrier, out rot) || FindDrag(mouth, fwd, right, carrier, out rot);
        if (!found) { rot = Best(mouth, fwd, right); hold = Hold.Best; }
        figure!.Rotation = rot;
        figure.Position += mouth - grip!.Position;
        if (neck != null) Droop(mouth, fwd);
    }

    // Straight down and a little forward, in front of the chest; back to the carrier first (legs away from it).
    bool FindHang(Vector3 mouth, Vector3 fwd, Vector3 right, in (Vector3 A, Vector3 B, float R) carrier, out Quaternion rot)
    {
        for (float a = 10f; a <= 40f; a += 5f)
            foreach (bool upBack in (ReadOnlySpan<bool>)[true, false])
            {
                rot = HangRotation(fwd, right, a, upBack);
                if (!Fits(mouth, rot, carrier)) continue;
                (hold, lastA, lastUpBack) = (Hold.Hang, a, upBack);
                return true;
            }
        rot = default;
        return false;
    }

    static Quaternion HangRotation(Vector3 fwd, Vector3 right, float a, bool upBack)
    {
        float r = a * MathX.Deg2Rad;
        var look = Vector3.UnitY * MathF.Cos(r) - fwd * MathF.Sin(r);
        var back = Vector3.Cross(right, look);
        return MathX.LookRotation(look, upBack ? -back : back);
    }

    // Trailing back and out on the side its legs lie to, as steep as the ground allows (the lowest hold that
    // fits), as close along the carrier as its flank allows.
    bool FindDrag(Vector3 mouth, Vector3 fwd, Vector3 right, in (Vector3 A, Vector3 B, float R) carrier, out Quaternion rot)
    {
        for (float theta = 40f; theta <= 90f; theta += 10f)
            for (float a = 45f; a <= 95f; a += 5f)
            {
                rot = DragRotation(fwd, right, a, theta);
                if (!Fits(mouth, rot, carrier)) continue;
                (hold, lastA, lastTheta) = (Hold.Drag, a, theta);
                return true;
            }
        rot = default;
        return false;
    }

    Quaternion DragRotation(Vector3 fwd, Vector3 right, float a, float theta)
    {
        float ra = a * MathX.Deg2Rad, rt = theta * MathX.Deg2Rad;
        var trail = -fwd * MathF.Cos(rt) + right * (legSide * MathF.Sin(rt));
        var toRump = -Vector3.UnitY * MathF.Cos(ra) + trail * MathF.Sin(ra);
        // On its side, legs out away from the carrier, back to it.
        var outward = right * legSide;
        return MathX.LookRotation(-toRump, -outward) * Quaternion.Inverse(legsDown);
    }

    // Nothing fits (a steep bank, a huge body): the hold that keeps it highest over the ground.
    Quaternion Best(Vector3 mouth, Vector3 fwd, Vector3 right)
    {
        Quaternion best = Quaternion.Identity;
        float bestLow = float.NegativeInfinity;
        for (float a = 15f; a <= 90f; a += 5f)
            foreach (bool upBack in (ReadOnlySpan<bool>)[true, false])
            {
                var rot = HangRotation(fwd, right, a, upBack);
                float low = Lowest(mouth, rot);
                if (low > bestLow + 0.01f) { bestLow = low; best = rot; }
            }
        return best;
    }

    // Every joint at least as high over the ground as it lay (or the hanging clearance, if less), and clear of the carrier.
    bool Fits(Vector3 mouth, Quaternion rot, in (Vector3 A, Vector3 B, float R) carrier)
    {
        foreach (var (offset, rest) in joints)
        {
            var q = mouth + Vector3.Transform(offset, rot);
            float need = MathF.Min(MathF.Max(rest, 0.03f), ground_clearance);
            if (GroundHeight != null && q.Y - GroundHeight(q.X, q.Z) < need) return false;
            if (carrier.R > 0f && Distance(q, carrier.A, carrier.B) < carrier.R) return false;
        }
        return true;
    }

    // The least height of any joint over the ground under it, posed by a rotation with the grip at the mouth.
    float Lowest(Vector3 mouth, Quaternion rot)
    {
        float low = float.PositiveInfinity;
        foreach (var (offset, _) in joints)
        {
            var q = mouth + Vector3.Transform(offset, rot);
            float g = GroundHeight?.Invoke(q.X, q.Z) ?? float.NegativeInfinity;
            low = MathF.Min(low, float.IsFinite(g) ? q.Y - g : float.PositiveInfinity);
        }
        return low;
    }

    // The neck hangs forward and down from the mouth, as steeply as the head stays off the ground.
    void Droop(Vector3 mouth, Vector3 fwd)
    {
        for (float b = 75f; b >= -5f; b -= 10f)
        {
            float r = b * MathX.Deg2Rad;
            var dir = fwd * MathF.Cos(r) - Vector3.UnitY * MathF.Sin(r);
            var up = fwd * MathF.Sin(r) + Vector3.UnitY * MathF.Cos(r);
            var rot = MathX.LookRotation(dir, up);
            bool clear = true;
            foreach (var j in neckJoints)
            {
                var q = mouth + Vector3.Transform(j, rot);
                if (GroundHeight != null && q.Y - GroundHeight(q.X, q.Z) < 0.08f) { clear = false; break; }
            }
            neck!.Rotation = rot;
            if (clear) return;
        }
    }

    // The carrier's capsule as a segment and the clearance kept from it.
    static (Vector3 A, Vector3 B, float R) Carrier(PlayerController p)
    {
        var c = p.GetComponent<CapsuleCollider>();
        if (c == null) return (p.position, p.position, 0f);
        var axis = c.Direction switch { 0 => p.Transform.Right, 1 => p.Transform.Up, _ => p.Transform.Forward };
        float half = MathF.Max(0f, c.Height / 2f - c.Radius);
        var center = p.Transform.Position + Vector3.Transform(c.Center, p.Transform.Rotation);
        return (center - axis * half, center + axis * half, c.Radius * 0.9f + 0.05f);
    }

    static float Distance(Vector3 q, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(q - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector3.Distance(q, a + ab * t);
    }
}
