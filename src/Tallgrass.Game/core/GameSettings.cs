using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// The player's control settings, kept in the preference store beside the progress (the settings screen
/// changes them; the camera, the steering and the HUD read them every frame).
/// </summary>
public static class GameSettings
{
    public const string MouseLookKey = "settings.mouseLook";
    public const string DirectSteeringKey = "settings.directSteering";
    public const string TouchControlsKey = "settings.touchControls";

    /// <summary>The mouse always turns the camera (cursor captured while playing); off: only with the right button held.</summary>
    public static bool MouseLook
    {
        get => Prefs.GetInt(MouseLookKey, 0) == 1;
        set => Prefs.SetInt(MouseLookKey, value ? 1 : 0);
    }

    /// <summary>
    /// Left and right turn the animal and forward walks where it faces; off (the default): the animal runs
    /// where the keys point, seen from the camera.
    /// </summary>
    public static bool DirectSteering
    {
        get => Prefs.GetInt(DirectSteeringKey, 0) == 1;
        set => Prefs.SetInt(DirectSteeringKey, value ? 1 : 0);
    }

    /// <summary>The on-screen joystick and buttons are always drawn; off: only while the mouse or a finger uses them.</summary>
    public static bool AlwaysShowTouchControls
    {
        get => Prefs.GetInt(TouchControlsKey, 0) == 1;
        set => Prefs.SetInt(TouchControlsKey, value ? 1 : 0);
    }
}
