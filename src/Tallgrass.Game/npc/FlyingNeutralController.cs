/*
 * Moves a bird along a ring around its own node, one step per physics tick. OnStart looks up the
 * radii and picks a random angle and distance; OnFixedUpdate then advances both and places the
 * bird. The state is polar (CurrentAngle in degrees, CurrentDistanceFromCenter), and the positions
 * are derived from it. The radii come from children of the node held in the session's instance
 * slot, while the centre stays this component's own Transform.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>Which way a bird's angle runs around its centre.</summary>
public enum Direction
{
    CounterClockwise = 0,
    Clockwise = 1,
}

/// <summary>
/// Scenery bird: circles this node at a fixed angular step while its distance from the centre swings
/// between the inner and outer radius. Pure geometry, no physics. Every controller reads its radii from
/// the range children of the first one to start.
/// </summary>
public class FlyingNeutralController : Component
{
    public static FlyingNeutralController? instance { get => GameSession.Current.One<FlyingNeutralController>(); set => GameSession.Current.SetOne(value); }

    public Direction FlyingDirection = Direction.CounterClockwise;
    public SceneObject? Bird;
    public float FlySpeed = 0.01f;
    /// <summary>
    /// Degrees per physics step, not scaled by time: at 1 a lap takes 360 steps.
    /// </summary>
    public float RotationSpeed = 1f;
    [NotCopied] public Vector3 TargetPoint;
    /// <summary>
    /// True while the distance shrinks towards Inner, false while it grows towards Outer.
    /// </summary>
    public bool isLeft = true;
    [NotCopied] public SphereCollider? RangeMin;
    [NotCopied] public SphereCollider? RangeMax;
    [NotCopied] public BoxCollider? HeightLimits;
    [NotCopied] public float CurrentAngle;
    [NotCopied] public float CurrentDistanceFromCenter;
    [NotCopied] public Vector3 CurrentPosition;
    [NotCopied] public Vector2 CurrentPositionXY;
    [NotCopied] public Vector3 LastPosition;

    /// <summary>
    /// A missing collider counts as radius 0; with both missing the bird stays on the centre.
    /// </summary>
    float Inner => RangeMin?.Radius ?? 0f;
    float Outer => RangeMax?.Radius ?? 0f;

    protected override void OnStart() => Init();

    protected override void OnFixedUpdate() => Flying();

    void Init()
    {
        // Claimed when the slot is empty or its holder is gone, and before root is read from it.
        if (instance == null || !instance.IsAlive || instance.Object.IsDestroyed) instance = this;
        var root = instance.Transform;
        var tp = Child(root, "TargetPoint");
        if (tp != null) TargetPoint = tp.Position;
        RangeMin = Child(root, "RangeMin")?.Object.GetComponent<SphereCollider>();
        RangeMax = Child(root, "RangeMax")?.Object.GetComponent<SphereCollider>();
        HeightLimits = Child(root, "HeightLimits")?.Object.GetComponent<BoxCollider>();

        CurrentAngle = Rand.Range(0, 359);
        CurrentDistanceFromCenter = Inner + Rand.Range(0f, Outer - Inner);
        MoveAndRotateBird(CurrentAngle, CurrentDistanceFromCenter);
        LastPosition = CurrentPosition;
    }

    static Transform? Child(Transform root, string name)
    {
        foreach (var c in root.Children) if (c.Object.Name == name) return c;
        return null;
    }

    void Flying()
    {
        if (isLeft)
        {
            if (CurrentDistanceFromCenter > Inner) CurrentDistanceFromCenter -= FlySpeed;
            else isLeft = false;
        }
        else
        {
            if (CurrentDistanceFromCenter < Outer) CurrentDistanceFromCenter += FlySpeed;
            else isLeft = true;
        }

        CurrentAngle += FlyingDirection == Direction.Clockwise ? RotationSpeed : -RotationSpeed;
        // Wraps the angle: 0 - 1 becomes 359, while 359 + 1 goes back to 0.
        if (CurrentAngle < 0f) CurrentAngle += 360f;
        else if (CurrentAngle >= 360f) CurrentAngle = 0f;

        MoveAndRotateBird(CurrentAngle, CurrentDistanceFromCenter);
    }

    void MoveAndRotateBird(float angle, float distance)
    {
        LastPosition = CurrentPosition;
        CurrentPositionXY = GetPointByAngleAndDistance(angle, distance);
        CurrentPosition = new Vector3(CurrentPositionXY.X, 0f, CurrentPositionXY.Y);
        if (Bird == null || Bird.IsDestroyed) return;
        var next = Transform.Position + CurrentPosition;
        // Turned before it is moved: once at next, the bird would have no direction left to look
        // in.
        Bird.Transform.LookAt(next);
        Bird.Transform.Position = next;
    }

    internal static Vector2 GetPointByAngleAndDistance(float angle, float distance)
    {
        float rad = angle * (MathF.PI / 180f);
        // At 90 degrees and distance 10 this gives about (0, 10); the caller uses Y as world Z.
        return new Vector2(MathF.Cos(rad) * distance, MathF.Sin(rad) * distance);
    }
}
