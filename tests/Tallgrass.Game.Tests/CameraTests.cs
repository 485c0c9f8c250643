/*
 * Runs the follow camera and the camera-relative steering frame by frame in a small scene and
 * checks where the camera stands, how it is turned and who holds the cursor. Most tests call Build
 * first, change an input, a setting or a transform, and then advance the frames, because the
 * camera only answers on a step. Scripted keys and mouse exist only when Build was asked for
 * input; otherwise the stick moves the animal. The two tests on the steering axes call that
 * function directly and need no scene.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class CameraTests : GameTest
{
    /// <summary>
    /// Null until Build is called with withInput, so only tests that asked for input may use it.
    /// </summary>
    ScriptedInput? keys;

    (MiniGame g, FollowCamera cam) Build(Func<float, float, float> ground, bool withInput = false, bool steering = false)
    {
        if (withInput)
        {
            // The scripted device is installed before the scene is built, and the test keeps hold
            // of it to move the mouse and press keys between steps.
            keys = new ScriptedInput();
            Input.Install(rt, keys);
        }
        // Filled in by the setup callback, which has run by the time MiniGame.Build returns; that
        // is why the result is given back as non-null.
        FollowCamera? follow = null;
        var g = MiniGame.Build(rt, m =>
        {
            // Both anchors are children of the player, so their world positions move and turn with
            // it: this one 4 up and 8 behind, the base one 15 up and 20 behind.
            m.player.cameraTarget = new SceneObject("CameraTarget", m.player.Transform).Transform;
            m.player.cameraTarget.LocalPosition = new Vector3(0, 4, -8);
            m.player.cameraTargetInBase = new SceneObject("InBase", m.player.Transform).Transform;
            m.player.cameraTargetInBase.LocalPosition = new Vector3(0, 15, -20);
            var c = new SceneObject("Main Camera");
            m.player.camera = c.AddComponent<Camera>();
            follow = c.AddComponent<FollowCamera>();
            follow.player = m.player;
            follow.GroundHeight = ground;
            if (steering) c.AddComponent<CameraSteering>().player = m.player;
        });
        return (g, follow!);
    }

    /// <summary>
    /// The point the camera aims at and measures its distance from: look_height above the player's
    /// position, not the position itself.
    /// </summary>
    static Vector3 Look(MiniGame g, FollowCamera cam) => g.player.position + Vector3.UnitY * cam.look_height;

    [Fact]
    public void It_starts_behind_and_above_looking_at_the_animal_and_keeps_its_distance()
    {
        var (g, cam) = Build((_, _) => 0f);
        Step(1);
        var p = cam.Transform.Position;
        Assert.True(p.Z < -5f && p.Y > Look(g, cam).Y + 2f, $"behind and above: {p}");
        Assert.Equal(cam.distance, Vector3.Distance(p, Look(g, cam)), 2);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(Look(g, cam) - p)) > 0.999f, "it looks at the animal");
        // A jump of 30 m in one frame: the distance must hold after a single step, so the follow
        // may not lag behind the animal.
        g.player.Transform.Position = new Vector3(0, 0, 30);
        Step(1);
        Assert.Equal(cam.distance, Vector3.Distance(cam.Transform.Position, Look(g, cam)), 1);
    }

    public static TheoryData<string> Grounds => new() { "flat", "ridge behind", "slope up behind", "bumps" };

    /// <summary>
    /// Height by x and z. "flat" has no arm of its own and takes the default, as would a misspelt
    /// name. The ridge is a sheer 10 m step at z = -4, the slope reaches 9 m at z = -10, and the
    /// bumps stay between 0 and 6 m.
    /// </summary>
    static Func<float, float, float> GroundNamed(string name) => name switch
    {
        "ridge behind" => (x, z) => z < -4f ? 10f : 0f,
        "slope up behind" => (x, z) => MathF.Max(0f, -z) * 0.9f,
        "bumps" => (x, z) => MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f) * 3f + 3f,
        _ => (_, _) => 0f,
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void It_never_goes_under_the_ground_wherever_it_is_turned(string groundName)
    {
        var ground = GroundNamed(groundName);
        var (g, cam) = Build(ground, withInput: true);
        g.player.Transform.Position = new Vector3(0, ground(0, 0), 0);
        // Held for the whole loop, since without mouse look the mouse turns the camera only while
        // this button is down.
        keys!.SetMouseButton(MouseButton.Right);
        for (int i = 0; i < 240; i++)
        {
            // Swing round and down into the ground, a little more each frame.
            keys.MoveMouse(640 + i * 9f, 360 - i * 2f);
            Step(1);
            var p = cam.Transform.Position;
            // The ground is sampled under the camera, not under the animal, so a ridge between the
            // two counts. The 0.01 only allows for rounding.
            Assert.True(p.Y >= ground(p.X, p.Z) + cam.ground_clearance - 0.01f, $"frame {i}: {p} under {ground(p.X, p.Z)}");
        }
    }

    [Fact]
    public void The_right_button_orbits_within_the_pitch_limits_and_the_wheel_zooms_within_the_distance_limits()
    {
        // Ground 100 m down keeps the terrain clearance out of play, so pitch and distance are
        // limited by the camera's own settings alone.
        var (g, cam) = Build((_, _) => -100f, withInput: true);
        Step(1);
        float yaw0 = cam.yaw;
        keys!.MoveMouse(700, 360);
        Step(1);
        Assert.Equal(yaw0, cam.yaw); // no button: the mouse only points
        keys.SetMouseButton(MouseButton.Right);
        Step(2); // the window takes the cursor
        // Far more travel than the pitch range needs, so the pitch must end exactly on its limit
        // and can be compared without a tolerance. Moving up by even more then tests the other
        // end.
        keys.MoveMouse(760, 5000);
        Step(1);
        Assert.True(cam.yaw > yaw0, "dragging right swings it round");
        Assert.Equal(cam.max_pitch, cam.pitch);
        keys.MoveMouse(760, -50000);
        Step(1);
        Assert.Equal(cam.min_pitch, cam.pitch);
        keys.SetMouseButton(MouseButton.Right, false);
        // targetDistance is clamped at once, while the camera itself eases towards it; hence the
        // second of running before the real distance is measured.
        for (int i = 0; i < 30; i++) { keys.Scroll(1f); Step(1); }
        Assert.Equal(cam.min_distance, cam.targetDistance);
        Seconds(1f);
        Assert.Equal(cam.min_distance, Vector3.Distance(cam.Transform.Position, Look(g, cam)), 1);
        for (int i = 0; i < 30; i++) { keys.Scroll(-1f); Step(1); }
        Assert.Equal(cam.max_distance, cam.targetDistance);
    }

    [Fact]
    public void Mouse_look_turns_with_the_bare_mouse_and_captures_the_cursor_only_while_it_is_on_and_playing()
    {
        var (g, cam) = Build((_, _) => -100f, withInput: true);
        Step(1);
        keys!.MoveMouse(800, 360);
        Step(1);
        Assert.False(cam.mouseLooking);
        Assert.False(Input.CursorCaptured);
        float yaw = cam.yaw;

        // This setting and Time.TimeScale are static, not part of the scene, so the test puts both
        // back as it goes.
        GameSettings.MouseLook.Value = true;
        Step(2);
        Assert.True(Input.CursorCaptured);
        keys.MoveMouse(900, 360);
        Step(1);
        Assert.True(cam.yaw > yaw, "the bare mouse turns it");

        Time.TimeScale = 0f; // paused: the cursor is the player's again
        Step(1);
        Assert.False(Input.CursorCaptured);
        Time.TimeScale = 1f;
        Step(1);
        Assert.True(Input.CursorCaptured);
        GameSettings.MouseLook.Value = false;
        Step(1);
        Assert.False(Input.CursorCaptured);
    }

    [Fact]
    public void It_pulls_in_past_a_solid_collider_and_past_what_the_world_reports_and_eases_back_out()
    {
        var (g, cam) = Build((_, _) => -100f);
        // Only layer 13 blocks the view here, and the wall is the one object put on it.
        cam.block_mask = LayerMask.Of(13);
        var wall = new SceneObject("Wall") { Layer = 13 };
        wall.Transform.Position = new Vector3(0, 3f, -4f);
        // Half a metre thick around z = -4, so it spans -4.25 to -3.75 and stands between the
        // animal and a camera that would rest beyond z = -5. The near face gives the -3.75 checked
        // below.
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.5f);
        Step(2);
        float d = Vector3.Distance(cam.Transform.Position, Look(g, cam));
        Assert.True(d < 4f, $"in front of the wall: {d}");
        Assert.True(cam.Transform.Position.Z > -3.75f, "not inside the wall");

        SceneObject.DestroyNow(wall);
        // A crown the world knows of (no collider): everything past 3 m of the line is hidden.
        cam.ViewBlock = (from, to) => MathF.Min(1f, 3f / Vector3.Distance(from, to));
        Step(2);
        Assert.True(Vector3.Distance(cam.Transform.Position, Look(g, cam)) < 3f);
        cam.ViewBlock = null;
        Step(1);
        float eased = Vector3.Distance(cam.Transform.Position, Look(g, cam));
        // One frame after the block is gone it must still be at least half a metre short; two
        // seconds later it must be all the way back.
        Assert.True(eased < cam.distance - 0.5f, "it eases back out, no jump");
        Seconds(2f);
        Assert.Equal(cam.distance, Vector3.Distance(cam.Transform.Position, Look(g, cam)), 1);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void It_moves_the_same_amount_every_frame_after_a_steadily_walking_animal(int hz)
    {
        var (g, cam) = Build((_, _) => 0f);
        stick.Y = 1f;
        float dt = 1f / hz;
        rt.Run(hz, dt); // a second to settle
        var travel = new List<float>();
        var last = cam.Transform.Position;
        for (int i = 0; i < hz * 2; i++)
        {
            rt.Run(1, dt);
            var p = cam.Transform.Position;
            // Divided by the frame time, so the figures are speeds and the same limit serves 30,
            // 60 and 144 Hz.
            travel.Add(Vector3.Distance(p, last) / dt);
            last = p;
        }
        float mean = travel.Average();
        // The largest miss in either direction, so one stuttering frame fails the test even when
        // the average is right. At a mean of 5 m/s the limit is 0.1 m/s.
        float worst = travel.Max(t => MathF.Abs(t - mean));
        Assert.True(mean > 4f, $"it follows: {mean} m/s");
        Assert.True(worst < mean * 0.02f, $"{hz} Hz: speed {mean:F3} m/s, worst frame off by {worst:F4}");
    }

    [Fact]
    public void It_swings_back_behind_a_running_animal_after_the_player_stops_orbiting()
    {
        var (g, cam) = Build((_, _) => -100f, withInput: true);
        Step(1);
        keys!.SetMouseButton(MouseButton.Right);
        Step(2);
        // Pixels worth 60 degrees: at a sensitivity of 0.2 that is 300. It is added to the present
        // mouse position so that only the difference counts.
        keys.MoveMouse(keys.MousePosition.X + 60f / cam.mouse_sensitivity, keys.MousePosition.Y);
        Step(1);
        keys.SetMouseButton(MouseButton.Right, false);
        Assert.InRange(cam.yaw, 59f, 61f);
        stick.Y = 1f;
        Seconds(cam.recenter_delay * 0.8f);
        Assert.InRange(cam.yaw, 59f, 61f); // the player's own angle is left alone for a while
        Seconds(5f);
        float heading = MathX.YawOf(g.player.Transform.Forward);
        // DeltaAngle takes the short way round, so 359 and 1 are 2 degrees apart, not 358.
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(cam.yaw, heading)), 0f, 6f);
    }

    [Fact]
    public void The_base_zone_moving_it_to_an_anchor_gives_the_base_view_and_leaving_gives_the_players_view_back()
    {
        var (g, cam) = Build((_, _) => 0f);
        Step(1);
        float before = cam.Transform.Position.Y;
        // Writing the camera's transform is itself the signal for the base view; the zone's
        // trigger does the same in the next test.
        cam.Transform.Position = g.player.cameraTargetInBase!.Position;
        Step(1);
        g.player.Transform.Position = new Vector3(5, 0, 0);
        Seconds(3f); // a glide up, not a cut
        Assert.Equal(g.player.cameraTargetInBase.Position.Y, cam.Transform.Position.Y, 1);
        cam.Transform.Position = g.player.cameraTarget!.Position;
        Seconds(3f);
        Assert.Equal(before, cam.Transform.Position.Y, 1);
    }

    // The physics world calls this hook; here the test plays that part.
    static void TriggerEnter(Component zone, Collider other) =>
        zone.GetType().GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(zone, new object[] { other });

    [Fact]
    public void The_base_zone_trigger_moves_the_camera_for_the_player_only()
    {
        var (g, cam) = Build((_, _) => 0f);
        Step(1);
        var zone = new SceneObject("Base").AddComponent<PositionCameraInBase>();
        var stranger = new SceneObject("Deer").AddComponent<SphereCollider>();
        // The stranger goes first: were the player tried before it, the camera would already be at
        // the anchor and this check would prove nothing.
        TriggerEnter(zone, stranger);
        Assert.NotEqual(g.player.cameraTargetInBase!.Position, cam.Transform.Position);
        var playerCollider = g.player.Object.AddComponent<CapsuleCollider>();
        TriggerEnter(zone, playerCollider);
        // No step runs after the trigger, so the camera has had no chance to glide and must be
        // exactly at the anchor.
        Assert.Equal(g.player.cameraTargetInBase.Position, cam.Transform.Position);
    }

    #region Camera-relative steering
    [Theory]
    // camera yaw, heading, push → turns which way (sign), walks (at least, at most)
    [InlineData(0f, 0f, 0f, 1f, 0, 0.99f, 1f)]      // W, already facing away from the camera: straight on
    [InlineData(0f, 0f, 1f, 0f, 1, 0f, 0.2f)]       // D: turn right on the spot first
    [InlineData(0f, 0f, -1f, 0f, -1, 0f, 0.2f)]     // A: turn left
    [InlineData(0f, 0f, 0f, -1f, 1, 0f, 0f)]        // S: turn round towards the camera, no backing up
    [InlineData(90f, 0f, 0f, 1f, 1, 0f, 0.2f)]      // camera swung right: W turns the animal right
    [InlineData(90f, 80f, 0f, 1f, 1, 0.8f, 1f)]     // nearly faced: walk while finishing the turn
    [InlineData(0f, 0f, 0f, 0f, 0, 0f, 0f)]         // nothing pushed, nothing moves
    public void Steering_turns_a_push_seen_from_the_camera_into_turn_and_walk_axes(float camYaw, float heading, float x, float y, int turnSign, float walkMin, float walkMax)
    {
        var a = CameraSteering.Axes(new Vector2(x, y), camYaw, heading, 190f, 1f / 60f);
        // A positive X is a turn to the right. For S the wanted heading is exactly opposite, 180
        // degrees either way, and the expected sign settles that tie to the right.
        Assert.Equal(turnSign, MathF.Sign(a.X));
        if (turnSign != 0) Assert.True(MathF.Abs(a.X) > PlayerController.TurnDeadZone, "past the motion's dead zone, or it would not turn");
        Assert.InRange(a.Y, walkMin, walkMax);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Steering_settles_on_the_wanted_heading_without_swinging_past_it(int hz)
    {
        float heading = 0f, dt = 1f / hz;
        float wanted = 70f, maxOver = 0f;
        for (int i = 0; i < hz * 3; i++)
        {
            var a = CameraSteering.Axes(new Vector2(0f, 1f), wanted, heading, 190f, dt);
            // Closes the loop as the game would: axis to turn rate, times 190 degrees a second,
            // times the frame. A full-rate frame at 30 Hz is about 6.3 degrees, so the axis has to
            // ease off near the target to stay within the 1 degree allowed.
            heading += PlayerController.TurnRate(a.X) * 190f * dt;
            maxOver = MathF.Max(maxOver, heading - wanted);
        }
        Assert.InRange(heading, wanted - 1f, wanted + 1f);
        Assert.True(maxOver < 1f, $"swung {maxOver}° past");
    }

    [Fact]
    public void With_the_layer_the_keys_run_the_animal_where_the_camera_looks_and_direct_steering_is_a_setting()
    {
        var (g, cam) = Build((_, _) => -100f, withInput: true, steering: true);
        Step(1);
        cam.yaw = 90f;          // the camera looks along +X
        // Stops the camera swinging in behind the animal, so the yaw of 90 stays the fixed
        // direction W is measured against.
        cam.recenter_rate = 0f;
        keys!.SetKey(Key.W);
        Seconds(3f);
        Assert.InRange(MathX.YawOf(g.player.Transform.Forward), 88f, 92f);
        Assert.True(g.player.position.X > 5f, $"it ran along +X: {g.player.position}");

        GameSettings.DirectSteering.Value = true;
        // W is let go before D is pressed, so any ground covered from here on would come from D,
        // which may only turn the animal.
        keys.SetKey(Key.W, false).SetKey(Key.D);
        // Heading and place are taken after the setting changes, so the checks measure only the
        // half second of direct steering.
        float before = MathX.YawOf(g.player.Transform.Forward);
        var at = g.player.position;
        Seconds(0.5f);
        Assert.True(MathX.DeltaAngle(before, MathX.YawOf(g.player.Transform.Forward)) > 30f, "D turns it on the spot, as before");
        Assert.True(Vector3.Distance(at, g.player.position) < 0.1f);
    }
    #endregion
}
