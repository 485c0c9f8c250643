namespace Tallgrass.World.Scenes;

/// <summary>Circles a point slowly, looking at it: the menu's backdrop and the gallery's view.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Center;
    public float Radius = 60f;
    public float Height = 25f;
    /// <summary>Degrees per second (real time, so it keeps turning while the game is paused).</summary>
    public float Speed = 4f;
    public float Angle;
    /// <summary>Keep the camera this far above the ground under it.</summary>
    public Func<float, float, float>? GroundHeight;

    protected override void OnStart() => Place();
    protected override void OnLateUpdate()
    {
        Angle = MathX.WrapAngle(Angle + Speed * Time.UnscaledDeltaTime);
        Place();
    }

    public void Place()
    {
        float a = Angle * MathX.Deg2Rad;
        var p = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        if (GroundHeight != null) p.Y = MathF.Max(p.Y, GroundHeight(p.X, p.Z) + 4f);
        Transform.Position = p;
        Transform.LookAt(Center);
    }
}
