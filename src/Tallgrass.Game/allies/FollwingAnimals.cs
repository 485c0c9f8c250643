/*
 * Moves a young animal by splitting decisions from motion. OnFixedUpdate turns it toward target
 * and advances it at move_speed, while cr_CheckRange picks that speed once per CheckPeriod.
 * Entering the mother's trigger swaps target and sets TofindMother, which stops cr_CheckRange from
 * changing the speed. cr_Check then watches the distance and schedules inv_Complete.
 */
using System.Collections;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>
/// A lost young animal: it trails the player at the player's own speed, stands when close, shows on the radar
/// as a friend, and once it comes upon its mother (a trigger tagged "Mother") walks to her and completes the
/// level's mission.
/// </summary>
public class FollwingAnimals : Component
{
    public const string MotherTag = "Mother";
    public const float CheckPeriod = 1f;
    public const float CompleteDelay = 3f;

    /// <summary>
    /// Squared, to be compared without a square root: 16 means 4 units.
    /// </summary>
    public float Sqr_Range = 16f;
    public float rotation_speed = 2f;
    [NotCopied] public float move_speed;
    [NotCopied] bool out_of_range_;
    /// <summary>
    /// Holds the squared distance from the last range check, so it can be up to CheckPeriod old.
    /// </summary>
    [NotCopied] public float distance;
    [NotCopied] Transform? myTransform;
    public Animator? anim;
    [NotCopied] public Transform? target;
    [NotCopied] public Quaternion target_rotation = Quaternion.Identity;
    [NotCopied] public bool TofindMother;

    public bool out_of_range
    {
        get => out_of_range_;
        set
        {
            out_of_range_ = value;
            anim?.SetBool("Walk", value);
        }
    }

    public Transform MyTransform => myTransform ??= Transform;

    PlayerController? Player => MainConroller.Instance?.player ?? PlayerController.Instance;

    protected override void OnStart()
    {
        var p = Player;
        target = p?.Transform;
        StartRoutine(cr_CheckRange(), nameof(cr_CheckRange));
        move_speed = p?.base_speed ?? 0f;
        RadarFriends.AddToRadar(MyTransform);
    }

    IEnumerator cr_CheckRange()
    {
        while (true)
        {
            // Waiting first leaves the speed from OnStart in force for the first second, whatever
            // the distance.
            yield return Wait.Seconds(CheckPeriod);
            if (TofindMother || target == null) continue;
            distance = Vector3.DistanceSquared(target.Position, MyTransform.Position);
            anim?.SetBool("Idle", Sqr_Range >= distance);
            // At 5 units, 25 exceeds 16 and it moves at the player's base speed; at 3 units, 9
            // does not and it stands.
            move_speed = distance > Sqr_Range ? Player?.base_speed ?? 0f : 0f;
        }
    }

    protected override void OnFixedUpdate()
    {
        var t = MyTransform;
        if (target != null)
            target_rotation = MathX.YawOnly(MathX.LookRotation(target.Position - t.Position, Vector3.UnitY));
        t.Rotation = MathX.YawOnly(Quaternion.Slerp(t.Rotation, target_rotation, MathX.Clamp01(Time.FixedDeltaTime * rotation_speed)));
        // Forward is read after the turn above, so the path curves toward the target; without a
        // target it keeps its last heading.
        t.Position += t.Forward * (move_speed * Time.FixedDeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive || other.Object.Tag != MotherTag) return;
        TofindMother = true;
        target = other.Transform;
        StartRoutine(cr_Check(), nameof(cr_Check));
    }

    IEnumerator cr_Check()
    {
        Log.Info($"lost young: {Name} sets off to its mother: Check");
        anim?.SetBool("Walk", true);
        while (true)
        {
            // The arrival distance grows with speed and shrinks with faster turning: speed 7 and
            // rotation 2 give 3.5, squared plus 1 is 13.25, about 3.6 units. With zero rotation
            // the square overflows to infinity, so the wait ends at once.
            float limit = rotation_speed == 0f ? float.MaxValue : move_speed / rotation_speed;
            limit = limit * limit + 1f;
            if (target == null || Vector3.DistanceSquared(target.Position, MyTransform.Position) <= limit) break;
            // Every frame until it arrives: kept out of the everyday log.
            if (Log.DebugEnabled) Log.Debug($"lost young: {Name} is not there yet: Checking");
            yield return null;
        }
        yield return null;
        Invoke(nameof(inv_Complete), CompleteDelay);
    }

    void inv_Complete()
    {
        Log.Info($"lost young: {Name} is home: inv_Complete");
        MainConroller.Instance?.task_controller?.CompleteMission();
    }
}
