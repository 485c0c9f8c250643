using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;

namespace Tallgrass.Game;

/// <summary>
/// Camera-relative steering: forward on the keys or stick means "run where the camera looks", left and
/// right "run to that side of it". The push becomes the turn and walk axes the player's own motion reads
/// (turn towards the wanted heading, walking once it is roughly faced), so the motion itself is unchanged.
/// Sits on the camera; off with the direct-steering setting and for the bot.
/// </summary>
public sealed class CameraSteering : Component, IMoveLayer
{
    public PlayerController? player;
    /// <summary>Past this angle off the wanted heading the animal turns on the spot before walking.</summary>
    public float walk_cone = 100f;

    Input? installedOn;
    Vector2 lastPushed;

    /// <summary>Whether the push is being rewritten right now.</summary>
    public bool Active => IsActiveAndEnabled && !GameSettings.DirectSteering.Value && !Launch.Bot && player != null && player.IsAlive;

    /// <summary>The last push was mostly forward (the camera may swing in behind the run).</summary>
    public bool PushedAhead => lastPushed.Y > 0.1f && MathF.Abs(lastPushed.X) < lastPushed.Y * 0.5f;

    protected override void OnEnable() => Install();

    protected override void OnUpdate()
    {
        // A new input system (a reloaded scene, a test's) needs the layer again.
        if (installedOn != Input.Current) Install();
    }

    protected override void OnDisable()
    {
        if (installedOn != null && installedOn.MoveLayer == this) installedOn.MoveLayer = null;
        installedOn = null;
    }

    void Install()
    {
        installedOn = Input.Current;
        if (installedOn != null) installedOn.MoveLayer = this;
    }

    public Vector2 Apply(Vector2 pushed)
    {
        lastPushed = pushed;
        if (!Active) return pushed;
        var cam = GetComponent<FollowCamera>();
        float camYaw = cam != null ? cam.yaw : MathX.YawOf(Transform.Forward);
        return Axes(pushed, camYaw, MathX.YawOf(player!.Transform.Forward), player.rotation_speed, Time.DeltaTime, walk_cone);
    }

    /// <summary>
    /// The turn and walk axes for a push seen from a camera at <paramref name="cameraYaw"/>, for an animal
    /// facing <paramref name="heading"/> that turns <paramref name="rotationSpeed"/> degrees a second at most.
    /// The turn is sized so one frame of <paramref name="dt"/> does not swing past the wanted heading.
    /// </summary>
    public static Vector2 Axes(Vector2 pushed, float cameraYaw, float heading, float rotationSpeed, float dt, float walkCone = 100f)
    {
        float push = MathF.Min(1f, pushed.Length());
        if (push < 1e-3f) return Vector2.Zero;
        float wanted = cameraYaw + MathF.Atan2(pushed.X, pushed.Y) * MathX.Rad2Deg;
        float error = MathX.DeltaAngle(heading, wanted);
        float turn = 0f;
        float a = MathF.Abs(error);
        if (rotationSpeed > 0f && dt > 0f)
        {
            // The motion turns (|x| - offset) of its rate past half the travel: the least turn is 0.2 of it.
            float need = a / (rotationSpeed * dt);
            float least = PlayerController.TurnDeadZone - PlayerController.TurnOffset;
            if (need >= least * 0.5f)
                turn = MathF.Sign(error) * Math.Clamp(need + PlayerController.TurnOffset, PlayerController.TurnDeadZone + 1e-3f, 1f);
        }
        float coneCos = MathF.Cos(walkCone * MathX.Deg2Rad);
        float walk = push * Math.Clamp((MathF.Cos(a * MathX.Deg2Rad) - coneCos) / (1f - coneCos), 0f, 1f);
        return new Vector2(turn, walk);
    }
}
