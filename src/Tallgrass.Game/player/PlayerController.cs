using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// The player animal. This file: motion (stick, walking, turning, footsteps, jump). Vitals (stats, hunger,
/// energy, damage, death, sleep, growth) and interactions (finder, eat, attack, grab, allies) are the other
/// two parts of this one component.
/// </summary>
public sealed partial class PlayerController : Component
{
    #region Tuning
    /// <summary>Half the stick's travel turns nothing.</summary>
    public const float TurnDeadZone = 0.5f;
    /// <summary>Past the dead zone the turn rate starts at 0.2 and reaches 0.7 of <see cref="rotation_speed"/>.</summary>
    public const float TurnOffset = 0.3f;
    #endregion

    static PlayerController? instance { get => GameSession.Current.One<PlayerController>(); set => GameSession.Current.SetOne(value); }

    #region Motion fields
    public float base_speed = 6f;
    public float back_speed = 3f;
    public float speed_multipler = 1f;
    public float rotation_speed = 200f;
    public float jump_speed = 2f;
    public Transform? jump_target;
    public Animator? anim;
    public AudioSource? step_snd;
    public AudioSource? playerMotionAudioSource;
    public AudioSource? playerAirMotionAudioSource;
    public AudioClip? jump_snd;
    public Transform? head;
    public Camera? camera;
    public Transform? cameraTarget, cameraTargetInBase;
    [NotCopied] public Vector2 joystic_value;
    [NotCopied] public float motion_speed;
    #endregion

    RigidBody? rbCache;

    /// <summary>The scene's player, looked up on first use.</summary>
    public static PlayerController? Instance
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            instance = Runtime.HasCurrent ? Runtime.Current.ActiveScene.FindFirst<PlayerController>(includeInactive: true) : null;
            return instance;
        }
    }

    public Transform trans => Transform;
    public RigidBody? rb => rbCache != null && rbCache.IsAlive ? rbCache : rbCache = GetComponent<RigidBody>();
    public Vector3 position => Transform.Position;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        joystic_value = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (Time.TimeScale > 0f && Input.GetButtonDown("Ally")) BreedAttempt();
        if (Time.TimeScale > 0f && Input.GetButtonDown("Target")) CycleTarget();
        float dt = Time.DeltaTime;
        LandPounce(dt);
        float v = joystic_value.Y;
        crouching = dt > 0f && Input.GetButton("Crouch");
        motion_speed = MotionSpeed(v) * (crouching ? crouch_factor : Sprint(v, dt));

        if (playerMotionAudioSource != null) playerMotionAudioSource.Enabled = v != 0f;

        if (step_snd != null)
        {
            step_snd.Mute = motion_speed == 0f;
            step_snd.Pitch = StepPitch(motion_speed);
        }
        if (motion_speed != 0f && dt > 0f) Transform.Position += Transform.Forward * (motion_speed * dt);
        if (anim != null)
        {
            anim.SetBool("Moving", joystic_value.X != 0f || v != 0f);
            anim.SetFloat("Speed", AnimSpeed(motion_speed));
            if (anim.IsInState(0, "Attack1")) anim.SetFloat("Speed", 1f);
        }

        float turn = TurnRate(joystic_value.X);
        if (turn != 0f && dt > 0f) Transform.Rotate(Vector3.UnitY, turn * rotation_speed * dt);
    }

    #region Crouch
    /// <summary>A crouch-walk's speed over a run's.</summary>
    public float crouch_factor = 0.45f;
    /// <summary>How near, over the usual distance, prey lets a crouching cat come before it notices.</summary>
    public const float CrouchNotice = 0.5f;
    /// <summary>Crouching this frame: slower, and noticed later; it holds off a sprint.</summary>
    [NotCopied] public bool crouching;

    /// <summary>The squared distance at which an animal whose usual one is <paramref name="sqrDistance"/> notices the player now.</summary>
    public float NoticeSqr(float sqrDistance) => crouching ? sqrDistance * (CrouchNotice * CrouchNotice) : sqrDistance;
    #endregion

    #region Sprint
    /// <summary>A sprint's speed over a run's: for a few seconds faster than small prey's dash.</summary>
    public float sprint_factor = 1.3f;
    /// <summary>Energy a second of sprinting costs.</summary>
    public float sprint_energy = 6f;
    /// <summary>The longest burst, and the rest after it before the next.</summary>
    public float sprint_seconds = 4f, sprint_rest = 3f;
    [NotCopied] float burstLeft = -1f, restLeft, energyOwed;
    /// <summary>Sprinting this frame.</summary>
    [NotCopied] public bool sprinting;

    // The speed factor this frame: held sprint key, running forward, energy above the floor it never comes back from.
    float Sprint(float v, float dt)
    {
        if (burstLeft < 0f) burstLeft = sprint_seconds;
        bool want = v > 0.5f && dt > 0f && Input.GetButton("Sprint") && stats != null
            && stats[StatType.energy] > EnergyRecoveryFloor;
        if (restLeft > 0f)
        {
            restLeft -= dt;
            if (restLeft <= 0f) burstLeft = sprint_seconds;
            want = false;
        }
        sprinting = want;
        if (!want)
        {
            burstLeft = MathF.Min(sprint_seconds, burstLeft + dt);
            return 1f;
        }
        burstLeft -= dt;
        if (burstLeft <= 0f) { burstLeft = 0f; restLeft = sprint_rest; }
        energyOwed += sprint_energy * GameSettings.NeedsScale * dt;
        if (energyOwed >= 1f)
        {
            int whole = (int)energyOwed;
            stats!.AddValue(StatType.energy, -whole);
            energyOwed -= whole;
        }
        return sprint_factor;
    }
    #endregion

    /// <summary>Signed forward speed for a vertical stick value.</summary>
    public float MotionSpeed(float v) => v > 0f ? v * base_speed * speed_multipler : v < 0f ? v * back_speed : 0f;

    public float StepPitch(float speed) => Math.Clamp(speed / base_speed * 1.5f, 0.1f, 2f);

    public float AnimSpeed(float speed) => Math.Clamp(speed / base_speed * 1.2f, 0.3f, 2f);

    /// <summary>Fraction of <see cref="rotation_speed"/> turned for a horizontal stick value (dead zone of half the travel).</summary>
    public static float TurnRate(float x)
    {
        if (MathF.Abs(x) <= TurnDeadZone) return 0f;
        return x > 0f ? x - TurnOffset : x + TurnOffset;
    }

    /// <summary>Bound to the jump button; there is no ground test, the button's cooldown is the only limit. From a crouch
    /// with a marked animal within <see cref="pounce_range"/> it is a pounce.</summary>
    public void Jump()
    {
        anim?.SetTrigger("Jump");
        if (jump_snd != null) Sounder.Instance?.Play(jump_snd.Name);
        var body = rb;
        if (body != null && Pounce(body)) return;
        if (body != null && jump_target != null) body.Velocity = (jump_target.Position - position) * jump_speed;
    }

    #region Pounce
    /// <summary>The farthest a pounce reaches (as far as the bite's mark goes ahead, past where small prey notices a
    /// crouch), and its time in the air.</summary>
    public float pounce_range = 4.5f, pounce_seconds = 0.45f;
    const float PounceGravity = 9.81f;
    [NotCopied] NPCBehaviour? pounceAt;
    [NotCopied] float pounceLeft;
    /// <summary>In the air in a pounce.</summary>
    public bool Pouncing => pounceAt != null;

    // Only from a crouch, so a plain jump stays what it always was: a leap toward the marked animal, timed to land on it.
    bool Pounce(RigidBody body)
    {
        if (!crouching || BiteTarget is not { } at) return false;
        var to = MathX.Flat(at.position - position);
        if (to.LengthSquared() > pounce_range * pounce_range) return false;
        if (to.LengthSquared() > 1e-4f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to));
        body.Velocity = to / pounce_seconds + Vector3.UnitY * (PounceGravity * pounce_seconds * 0.5f);
        pounceAt = at;
        pounceLeft = pounce_seconds;
        return true;
    }

    // On landing the bite goes through the attack button's own path (energy, damage), if the animal is still in reach.
    void LandPounce(float dt)
    {
        if (pounceAt == null || (pounceLeft -= dt) > 0f) return;
        var at = pounceAt;
        pounceAt = null;
        if (!MarkIfInReach(at)) return;
        Attack();
    }
    #endregion
}
