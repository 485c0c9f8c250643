using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// The picture of a guiding arrow (on its "Art" under the node the mission turns): a flat arrow seen from
/// behind and just above reads as a line, so the picture lies on a plane tipped up towards the camera,
/// pointing the way the node points as seen from behind the player (ahead is up the screen, behind is
/// down it), with its face to the camera. It nudges along its point now and then, so it catches the eye.
/// </summary>
public sealed class ArrowFacing : Component
{
    /// <summary>How far the plane tips towards the camera beyond the camera's own pitch, in all (degrees).</summary>
    public float faceAngle = 72f;
    public float minTilt = 25f, maxTilt = 65f;
    /// <summary>
    /// The animal it floats over: it then floats <see cref="height"/> over it and <see cref="ahead"/> beyond it as
    /// the camera looks, so it never comes between an orbiting camera and the animal. Without: at its node.
    /// </summary>
    public Transform? anchor;
    public float height = 2.6f, ahead = 2.4f;
    /// <summary>The nudge: metres along the point, and nudges a second.</summary>
    public float bobDistance = 0.18f, bobRate = 1.4f;

    Quaternion rest;
    Camera? cam;

    /// <summary>Where the picture points now (world), for tests and the bot's eyes.</summary>
    [NotCopied] public Vector3 Pointing;

    protected override void OnCreate() => rest = Transform.LocalRotation;

    protected override void OnLateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        if (cam == null || !cam.IsAlive) cam = Camera.Main;
        if (cam == null) return;
        // The way the node points (the mission turns its +Y at the zone).
        var aim = Vector3.Transform(Vector3.UnitY, parent.Rotation * rest);
        var view = cam.Transform.Forward;
        Pointing = Face(aim, view, faceAngle, minTilt, maxTilt, out var rotation);
        float nudge = MathF.Max(0f, MathF.Sin(Time.GameTime * bobRate * 2f * MathF.PI));
        var at = parent.Position;
        if (anchor != null && !anchor.Object.IsDestroyed)
        {
            var beyond = MathX.NormalizeOrZero(MathX.Flat(view));
            at = anchor.Position + Vector3.UnitY * height + beyond * ahead;
        }
        Transform.SetPositionAndRotation(at + Pointing * (bobDistance * nudge * nudge), rotation);
    }

    /// <summary>
    /// The picture's direction for a node pointing along <paramref name="aim"/> seen along <paramref name="view"/>,
    /// and the rotation that puts the picture's +Y along it with its flat side (local Z) facing the viewer.
    /// </summary>
    public static Vector3 Face(Vector3 aim, Vector3 view, float faceAngle, float minTilt, float maxTilt, out Quaternion rotation)
    {
        var ahead = MathX.NormalizeOrZero(MathX.Flat(view));
        if (ahead == Vector3.Zero) ahead = Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, ahead);
        float pitch = MathF.Asin(Math.Clamp(-view.Y, -1f, 1f)) * MathX.Rad2Deg;
        float tilt = Math.Clamp(faceAngle - pitch, minTilt, maxTilt) * MathX.Deg2Rad;
        var tipped = ahead * MathF.Cos(tilt) + Vector3.UnitY * MathF.Sin(tilt);
        var flat = MathX.NormalizeOrZero(MathX.Flat(aim));
        if (flat == Vector3.Zero) flat = ahead;
        var dir = Vector3.Normalize(right * Vector3.Dot(flat, right) + tipped * Vector3.Dot(flat, ahead));
        // The plane holds right and tipped: its normal away from the viewer is the picture's forward.
        var away = Vector3.Cross(right, tipped);
        if (Vector3.Dot(away, view) < 0f) away = -away;
        rotation = MathX.LookRotation(away, dir);
        return dir;
    }
}
