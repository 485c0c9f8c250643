using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Runs at constant speed with a limited turning rate towards its target, so it circles it for ever.</summary>
public class NPCDance : Component
{
    public float speed;
    public float rotation_speed;
    [NotCopied] public Quaternion target_rotation = Quaternion.Identity;
    public string Key = "";
    public Transform? target;
    [NotCopied] Transform? myTransform;

    public Transform MyTransform => myTransform ??= Transform;

    protected override void OnFixedUpdate()
    {
        if (target == null) return;
        var t = MyTransform;
        target_rotation = MathX.YawOnly(MathX.LookRotation(target.Position - t.Position, Vector3.UnitY));
        t.Rotation = MathX.YawOnly(Quaternion.Slerp(t.Rotation, target_rotation, MathX.Clamp01(Time.FixedDeltaTime * rotation_speed)));
        t.Position += t.Forward * (speed * Time.FixedDeltaTime);
    }
}
