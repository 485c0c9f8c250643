using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.World;
using Tallgrass.World.Landscape;

namespace Tallgrass.Game.Tests;

/// <summary>The base's high view on the real yard of level 1: on inside the fence only, off again as soon as the animal is out.</summary>
public class BaseViewTests : GameTest
{
    readonly ScriptedInput keys = new();
    PlayerController p = null!;
    FollowCamera cam = null!;
    BaseArea yard;

    public override void Dispose()
    {
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    float FromCentre() => Vector2.Distance(new(p.position.X, p.position.Z), new(yard.Center.X, yard.Center.Z));

    float CameraDistance() => Vector3.Distance(cam.Transform.Position, p.position);

    // Some metres from the yard's centre at an angle from its gate, facing in or out.
    void PlaceAt(float metres, float fromGate, bool facingIn)
    {
        float yaw = (yard.GateYaw + fromGate) * MathX.Deg2Rad;
        var outward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var at = WorldMap.Shared.GroundPoint(yard.Center.X + outward.X * metres, yard.Center.Z + outward.Z * metres) + Vector3.UnitY * 0.1f;
        p.Transform.Position = at;
        p.Transform.Rotation = MathX.LookRotation(facingIn ? -outward : outward);
        p.rb!.Teleport(at);
        cam.Snap();
    }

    // Runs the frames with the keys given by the animal's distance from the yard's centre, checking each one.
    void Run(int hz, float seconds, Func<float, Key[]> held, Action<float> check)
    {
        for (int i = 0; i < seconds * hz; i++)
        {
            var down = held(FromCentre());
            foreach (var k in new[] { Key.W, Key.A, Key.D }) keys.SetKey(k, down.Contains(k));
            rt.Run(1, 1f / hz);
            check(FromCentre());
        }
        foreach (var k in new[] { Key.W, Key.A, Key.D }) keys.SetKey(k, false);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void The_high_view_is_on_inside_the_fence_and_off_the_moment_the_animal_is_out_even_turning(int hz)
    {
        p = LoadGame(1, keys: keys).player!;
        cam = p.camera!.GetComponent<FollowCamera>()!;
        yard = WorldMap.Shared.Base;
        Seconds(1f);

        // Outside, across the yard from the gate: pushed into the rails, then running round along them.
        PlaceAt(yard.Radius + 2.5f, 90f, facingIn: true);
        Run(hz, 2f, _ => [Key.W], r => Assert.False(cam.InBaseView, $"high view against the fence, {r:F2} m out"));
        Assert.InRange(FromCentre(), yard.Radius, yard.Radius + 1.2f); // it did reach the rails
        Run(hz, 3f, _ => [Key.W, Key.D], r => Assert.False(cam.InBaseView, $"high view along the fence, {r:F2} m out"));
        Assert.InRange(CameraDistance(), cam.distance - 1f, cam.distance + 2f);

        // In through the gate: the view rises once inside and eases up, not in a jump.
        PlaceAt(yard.Radius + 5f, 0f, facingIn: true);
        float wasShown = CameraDistance();
        bool rose = false;
        Run(hz, 3f, r => r > 12f ? [Key.W] : [], r =>
        {
            if (r > yard.Radius + 0.5f) Assert.False(cam.InBaseView, $"high view outside the gate, {r:F2} m out");
            if (cam.InBaseView && !rose)
            {
                rose = true;
                Assert.True(r < yard.Radius, $"it rose {r:F2} m from the centre, outside the fence");
                Assert.True(CameraDistance() < wasShown + 6f, "it eases up");
            }
        });
        Assert.True(cam.InBaseView);
        Assert.True(CameraDistance() > 18f, $"the high view: {CameraDistance():F1} m");

        // Out again through the gate, turning as it goes (the animal is drawn a step behind its body then).
        PlaceAt(15f, 0f, facingIn: false);
        Run(hz, 0.5f, _ => [], _ => { });
        Assert.True(cam.InBaseView);
        float leftAt = float.NaN, shownWhenLeft = 0f;
        Run(hz, 4f, r => r > yard.Radius - 0.2f ? [Key.W, Key.D] : [Key.W], r =>
        {
            if (float.IsNaN(leftAt) && !cam.InBaseView) { leftAt = r; shownWhenLeft = CameraDistance(); }
            if (r > yard.Radius + 1f) Assert.False(cam.InBaseView, $"still the high view {r:F2} m from the centre");
        });
        Assert.InRange(leftAt, yard.InnerRadius, yard.Radius + 1f);
        Assert.True(shownWhenLeft > 14f, $"it eases down, not in a jump: {shownWhenLeft:F1} m the frame it left");
        Assert.InRange(CameraDistance(), cam.distance - 1f, cam.distance + 2f);
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(60, false)]
    [InlineData(30, true)]
    [InlineData(60, true)]
    public void Holding_A_turns_the_cat_along_the_view_without_the_camera_chasing_it_round(int hz, bool inYard)
    {
        p = LoadGame(1, keys: keys).player!;
        cam = p.camera!.GetComponent<FollowCamera>()!;
        yard = WorldMap.Shared.Base;
        Seconds(1f);
        if (inYard) PlaceAt(4f, 0f, facingIn: true);
        Run(hz, 1.5f, _ => [], _ => { });
        Assert.Equal(inYard, cam.InBaseView);

        float heading = MathX.YawOf(p.Transform.Forward), turned = 0f, held = 0f;
        Run(hz, 3f, _ => [Key.A], _ =>
        {
            float now = MathX.YawOf(p.Transform.Forward);
            turned += MathX.DeltaAngle(heading, now);
            heading = now;
            held += 1f / hz;
            // Once turned to the left of the view, the camera stays put: it does not swing in behind.
            if (held > 1f) Assert.True(MathF.Abs(MathX.DeltaAngle(cam.yaw, now)) > 45f, $"the camera swung behind the cat after {held:F2} s");
        });
        Assert.True(MathF.Abs(turned) < 360f, $"the cat turned {turned:F0}° in 3 s");
    }
}
