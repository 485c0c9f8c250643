using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The player's camera: orbits the animal at a yaw, pitch and distance. The right mouse button held (or
/// mouse look switched on in the settings, with the cursor captured) and the pad's right stick turn it, the
/// wheel zooms between <see cref="min_distance"/> and <see cref="max_distance"/>. Once the player stops
/// turning it, it swings back behind a running animal. It pulls in past whatever stands between it and the
/// animal and never dips under the ground. Whoever moves the camera onto one of the player's camera
/// anchors switches it to that anchor's view (the base zone does).
/// </summary>
public sealed class FollowCamera : Component
{
    #region Tuning
    public float distance = 7.5f;
    public float min_distance = 2.5f;
    public float max_distance = 14f;
    /// <summary>Degrees above the horizon, seen from the animal; a little high so its back and head read.</summary>
    public float pitch = 22f;
    public float min_pitch = -10f;
    public float max_pitch = 70f;
    /// <summary>Degrees turned per pixel of mouse travel.</summary>
    public float mouse_sensitivity = 0.2f;
    /// <summary>Degrees per second at full right stick.</summary>
    public float stick_speed = 160f;
    /// <summary>Distance factor per wheel notch.</summary>
    public float zoom_step = 1.18f;
    /// <summary>Seconds after the last orbit input before the camera swings back behind a running animal.</summary>
    public float recenter_delay = 1.2f;
    /// <summary>How quickly it swings back at a full run (per second; higher is quicker).</summary>
    public float recenter_rate = 1.6f;
    /// <summary>How quickly the recentre key brings it behind the animal (per second).</summary>
    public float recenter_key_rate = 8f;
    /// <summary>How quickly it rises to the base's view and comes down from it (per second): a glide, not a cut.</summary>
    public float base_view_rate = 2f;
    /// <summary>Seconds to ease back out after something that blocked the view is passed (pulling in is at once).</summary>
    public float smooth_time = 0.35f;
    /// <summary>Lowest clearance above the ground.</summary>
    public float ground_clearance = 0.7f;
    /// <summary>Where on the animal the camera looks, above its feet.</summary>
    public float look_height = 1.5f;
    /// <summary>Layers whose solid colliders block the view (fences, trunks, rocks); foliage is looked through.</summary>
    public LayerMask block_mask = LayerMask.None;
    #endregion

    /// <summary>World ground height at (x, z); without it the camera asks the physics world.</summary>
    [NotCopied] public Func<float, float, float>? GroundHeight;
    /// <summary>The fraction of the sight line from the animal to the camera that is clear of solid things (1: nothing in the way).</summary>
    [NotCopied] public Func<Vector3, Vector3, float>? ViewBlock;
    [NotCopied] public Transform? anchor;

    /// <summary>World yaw the camera looks along (0 = +Z).</summary>
    [NotCopied] public float yaw;
    [NotCopied] public float targetDistance;
    /// <summary>The distance it is drawn at this frame, after pulling in.</summary>
    [NotCopied] public float shownDistance;
    /// <summary>Whether the mouse turns the camera this frame.</summary>
    [NotCopied] public bool mouseLooking;

    Vector3 look, placed;
    bool hasPlaced, inBaseView;
    float sinceOrbit = 999f, defaultPitch;
    bool rmbLook, recentering;
    Camera? lens;

    public void FollowTo(Transform? node)
    {
        anchor = node;
        bool wasInBase = inBaseView;
        inBaseView = node != null && player != null && node == player.cameraTargetInBase;
        // Out of the base the player's own angle comes back, eased in from the high view.
        if (inBaseView && !wasInBase) { if (!pitchReturning) pitchBeforeBase = pitch; pitchReturning = false; }
        else if (!inBaseView && wasInBase) pitchReturning = true;
    }

    /// <summary>The point on the animal it looks at.</summary>
    public Vector3 LookPoint => look;

    /// <summary>Whether it shows the base's high view.</summary>
    public bool InBaseView => inBaseView;

    float pitchBeforeBase;
    bool pitchReturning;

    public PlayerController? player;

    protected override void OnCreate()
    {
        defaultPitch = pitch;
        targetDistance = shownDistance = distance;
        lens = GetComponent<Camera>();
    }

    protected override void OnStart() => Snap();

    protected override void OnDisable() => Input.CursorCaptured = false;

    /// <summary>Jumps straight behind the animal (level start, revival).</summary>
    public void Snap()
    {
        if (player == null || !player.IsAlive) return;
        anchor ??= player.cameraTarget;
        yaw = MathX.YawOf(player.Transform.Forward);
        look = LookTarget();
        shownDistance = targetDistance;
        Place(1f, snap: true);
    }

    protected override void OnLateUpdate()
    {
        if (player == null || !player.IsAlive) { Input.CursorCaptured = false; return; }
        if (hasPlaced && Vector3.DistanceSquared(Transform.Position, placed) > 1e-6f) AdoptMovedAnchor();
        anchor ??= player.cameraTarget;
        // Real time: the view settles the same however the game's clock runs, and not at all when frames stall.
        float dt = MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        if (lens != null) lens.FieldOfView = GameSettings.FieldOfView.Value;
        bool playing = Time.TimeScale > 0f;
        if (playing) Steer(dt); else { mouseLooking = false; Input.CursorCaptured = false; }
        if (playing) Recenter(dt);
        Follow(dt);
        Place(dt, snap: false);
    }

    #region Orbit input
    void Steer(float dt)
    {
        bool orbited = false;
        // The right button orbits when it went down off the widgets.
        if (Input.GetMouseButtonDown(MouseButton.Right) && !UiInput.PointerOverUi) rmbLook = true;
        if (!Input.GetMouseButton(MouseButton.Right)) rmbLook = false;
        // Always-on mouse look only while the animal is steerable (not asleep, dead, paused or in a panel).
        bool always = GameSettings.MouseLook.Value && Input.AnyAxisFeedShownOrNone;
        mouseLooking = rmbLook || always;
        Input.CursorCaptured = mouseLooking;
        float sens = GameSettings.CameraSensitivity.Value, flip = GameSettings.InvertY.Value ? -1f : 1f;
        if (mouseLooking)
        {
            var d = Input.MouseDelta * sens;
            if (d != Vector2.Zero)
            {
                yaw += d.X * mouse_sensitivity;
                pitch += d.Y * flip * mouse_sensitivity;
                orbited = true;
            }
        }
        var stick = Input.Stick(GamepadAxis.RightX, GamepadAxis.RightY);
        // While the herd's order wheel is up the stick points at orders.
        if (HerdCommands.Current is { Choosing: true }) stick = Vector2.Zero;
        if (stick != Vector2.Zero)
        {
            yaw += stick.X * stick_speed * sens * dt;
            pitch -= stick.Y * flip * stick_speed * sens * 0.6f * dt;
            orbited = true;
        }
        if (Input.GetButtonDown("Recenter")) recentering = true;
        float wheel = Input.MouseWheel;
        if (wheel != 0f && !UiInput.WheelOverUi)
            targetDistance = Math.Clamp(targetDistance / MathF.Pow(zoom_step, wheel), min_distance, max_distance);
        yaw = MathX.WrapAngle(yaw);
        pitch = Math.Clamp(pitch, min_pitch, max_pitch);
        sinceOrbit = orbited ? 0f : sinceOrbit + dt;
        if (orbited) { pitchReturning = false; recentering = false; } // the player's new angle wins
    }

    // Behind a running animal again once the player leaves the camera alone. With camera-relative steering
    // only while the run is roughly where the camera looks: swinging after a sideways run would curl it.
    void Recenter(float dt)
    {
        if (recentering)
        {
            // Asked for: straight behind the animal, whatever it is doing.
            float off = MathX.DeltaAngle(yaw, MathX.YawOf(player!.Transform.Forward));
            float kr = 1f - MathF.Exp(-dt * recenter_key_rate);
            yaw = MathX.WrapAngle(yaw + off * kr);
            pitch += (defaultPitch - pitch) * kr;
            if (MathF.Abs(off) < 0.5f && MathF.Abs(defaultPitch - pitch) < 0.5f) recentering = false;
            return;
        }
        if (!GameSettings.CameraSwingBack.Value) return;
        if (sinceOrbit < recenter_delay || player!.base_speed <= 0f) return;
        float run = player.motion_speed / player.base_speed;
        if (run <= 0.2f) return;
        var steer = GetComponent<CameraSteering>();
        if (steer != null && steer.Active && !steer.PushedAhead) return;
        float heading = MathX.YawOf(player.Transform.Forward);
        float delta = MathX.DeltaAngle(yaw, heading);
        if (MathF.Abs(delta) > 150f) return; // running at the camera: no side to swing to
        float k = 1f - MathF.Exp(-dt * recenter_rate * MathF.Min(run, 1.2f));
        yaw = MathX.WrapAngle(yaw + delta * k);
        pitch += (defaultPitch - pitch) * k * 0.5f;
    }
    #endregion

    #region Placing
    Vector3 LookTarget() =>
        player!.position + Vector3.UnitY * look_height * MathF.Max(0.5f, player.Transform.LocalScale.Y);

    void Follow(float dt)
    {
        var target = LookTarget();
        // Walking is drawn where the game put it; only a bump or a step of the ground is eased, and vertically.
        if (Vector3.DistanceSquared(target, look) > 25f) look = target;
        else
        {
            float kv = 1f - MathF.Exp(-dt / 0.12f);
            look = new Vector3(target.X, look.Y + (target.Y - look.Y) * kv, target.Z);
        }
    }

    void Place(float dt, bool snap)
    {
        float wantPitch = pitch, want = targetDistance, wantYaw = yaw;
        if (inBaseView && anchor != null)
        {
            // The base's view: as high and as far as the anchor stands from the animal, round the way the player
            // looks. The anchor turns with the animal: following its yaw, steering by the camera ran in circles.
            var off = anchor.Position - look;
            float len = off.Length();
            if (len > 0.1f)
            {
                want = len;
                wantPitch = MathF.Asin(Math.Clamp(off.Y / len, -1f, 1f)) * MathX.Rad2Deg;
            }
        }
        float kb = snap ? 1f : 1f - MathF.Exp(-dt * base_view_rate);
        if (inBaseView && !snap)
        {
            pitch += (wantPitch - pitch) * kb;
            wantPitch = pitch;
        }
        else if (pitchReturning)
        {
            pitch += (pitchBeforeBase - pitch) * kb;
            if (MathF.Abs(pitchBeforeBase - pitch) < 0.05f) { pitch = pitchBeforeBase; pitchReturning = false; }
            wantPitch = pitch;
        }
        // Something in the way: first look for a clear line a little above or below, then pull in what is left.
        if (!inBaseView)
        {
            float target = Dodge(wantYaw, wantPitch, want);
            float kd = snap ? 1f : 1f - MathF.Exp(-dt * 2.5f);
            pitchDodge += (target - pitchDodge) * kd;
            wantPitch = Math.Clamp(wantPitch + pitchDodge, min_pitch, max_pitch);
        }
        // Looked at as far out as it stands now: something in the way pulls it in at once (never show the animal
        // hidden); otherwise it eases to the wanted distance, in (down from the base's view, a zoom) or back out.
        float reach = Allowed(wantYaw, wantPitch, MathF.Max(want, shownDistance), out var eye);
        if (snap || reach < shownDistance - 0.01f) shownDistance = reach;
        else shownDistance += (MathF.Min(reach, want) - shownDistance) * (1f - MathF.Exp(-dt * 3f / MathF.Max(0.01f, smooth_time)));
        var p = Lift(look + Vector3.Normalize(eye - look) * shownDistance);
        Transform.Position = p;
        if (Vector3.DistanceSquared(look, p) > 1e-4f) Transform.LookAt(look);
        placed = Transform.Position;
        hasPlaced = true;
    }

    static readonly float[] DodgeSteps = [0f, 8f, -8f, 14f, -14f];
    // Metres of view a degree away from the player's own angle is worth: a small tilt beats a big swing.
    const float DodgeCost = 0.06f;
    float pitchDodge, dodgeTarget;

    // How far out the camera may stand along a yaw and pitch before something hides the animal.
    float Allowed(float yawDeg, float pitchDeg, float want, out Vector3 eye)
    {
        eye = Lift(look - Direction(yawDeg, pitchDeg) * want);
        float clear = Clearance(look, eye);
        return MathF.Max(0.6f, Vector3.Distance(look, eye) * clear - (clear < 1f ? 0.35f : 0f));
    }

    // The pitch change (degrees) that gives the longest clear view, kept unless another is clearly better,
    // so the camera does not hop between two nearly equal views.
    float Dodge(float yawDeg, float pitchDeg, float want)
    {
        float kept = Allowed(yawDeg, Math.Clamp(pitchDeg + dodgeTarget, min_pitch, max_pitch), want, out _);
        if (dodgeTarget != 0f && Allowed(yawDeg, pitchDeg, want, out _) >= want - 0.05f) return dodgeTarget = 0f;
        if (kept >= want - 0.05f) return dodgeTarget;
        float best = kept - MathF.Abs(dodgeTarget) * DodgeCost, bestStep = dodgeTarget;
        foreach (float step in DodgeSteps)
        {
            float p = pitchDeg + step;
            if (step == dodgeTarget || p < min_pitch || p > max_pitch) continue;
            float a = Allowed(yawDeg, p, want, out _) - MathF.Abs(step) * DodgeCost;
            if (a > best + 0.5f) { best = a; bestStep = step; }
        }
        return dodgeTarget = bestStep;
    }

    /// <summary>The way the camera looks for a yaw and a pitch above the horizon.</summary>
    public static Vector3 Direction(float yawDeg, float pitchDeg)
    {
        float y = yawDeg * MathX.Deg2Rad, p = pitchDeg * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    // The clear share of the line from the animal to the eye: the ground, solid colliders and what the world reports.
    float Clearance(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-3f) return 1f;
        float clear = 1f;
        const int samples = 24;
        for (int i = 1; i <= samples; i++)
        {
            float t = i / (float)samples;
            var q = from + d * t;
            float g = Ground(q.X, q.Z);
            if (float.IsFinite(g) && q.Y < g + ground_clearance * 0.5f) { clear = (i - 1) / (float)samples; break; }
        }
        if (block_mask.Value != 0 && Physics.Raycast(from, d / len, len * clear, block_mask, out var hit))
            clear = MathF.Min(clear, hit.Distance / len);
        if (ViewBlock != null) clear = MathF.Min(clear, Math.Clamp(ViewBlock(from, from + d * clear), 0f, 1f) * clear);
        return clear;
    }

    Vector3 Lift(Vector3 p)
    {
        float ground = Ground(p.X, p.Z);
        if (float.IsFinite(ground) && p.Y < ground + ground_clearance) p.Y = ground + ground_clearance;
        return p;
    }

    float Ground(float x, float z)
    {
        if (GroundHeight != null) return GroundHeight(x, z);
        return Physics.Raycast(new Vector3(x, 1000f, z), -Vector3.UnitY, out var hit, 2000f) ? hit.Point.Y : float.NegativeInfinity;
    }

    // The base zone (or anything else) moved the camera onto an anchor: follow that one from now on.
    void AdoptMovedAnchor()
    {
        var p = Transform.Position;
        Transform? best = null;
        float bestD = 0.25f;
        // The two anchors one by one, not through an array made each call: this runs every frame.
        Closer(player!.cameraTarget);
        Closer(player.cameraTargetInBase);
        if (best != null) FollowTo(best);

        void Closer(Transform? a)
        {
            if (a == null) return;
            float d = Vector3.DistanceSquared(a.Position, p);
            if (d < bestD) { bestD = d; best = a; }
        }
    }
    #endregion
}
