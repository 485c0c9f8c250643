using System.Numerics;

namespace Tallgrass.Engine.Input;

/// <summary>
/// Where raw input comes from: the desktop backend's window, or <see cref="ScriptedInput"/> in tests and
/// the bot. <see cref="Input"/> polls it once at the start of every frame and works out the edges itself.
/// </summary>
public interface IInputSource
{
    /// <summary>Called once a frame before any state is read (refresh cached state here).</summary>
    void Poll() { }

    bool IsKeyDown(Key key);

    /// <summary>Mouse position in window pixels, origin top-left, y down.</summary>
    Vector2 MousePosition { get; }
    bool IsMouseButtonDown(MouseButton button);
    /// <summary>Wheel notches moved since the last poll (positive away from the user).</summary>
    float MouseWheel { get; }

    /// <summary>Window client size in pixels (0 when there is no window).</summary>
    int WindowWidth { get; }
    int WindowHeight { get; }

    bool GamepadPresent { get; }
    bool IsGamepadButtonDown(GamepadButton button);
    /// <summary>Sticks −1..1 (+Y up), triggers 0..1.</summary>
    float GetGamepadAxis(GamepadAxis axis);

    /// <summary>Whether the window has the keyboard focus (a source without a window always has).</summary>
    bool WindowFocused => true;

    /// <summary>Hide the cursor and keep it in the window (mouse look), or give it back.</summary>
    void SetCursorCaptured(bool captured) { }

    /// <summary>The name the pad in use reports ("Xbox 360 Controller", "PS4 Controller"); empty without one.</summary>
    string GamepadName => "";

    /// <summary>What the keyboard's layout prints on this key (AZERTY: "z" for <see cref="Key.W"/>); null when the source cannot tell.</summary>
    string? KeyLabel(Key key) => null;

    /// <summary>Fingers down right now (a desktop without a touch screen has none).</summary>
    int TouchCount => 0;
    TouchPoint GetTouch(int index) => default;
}

/// <summary>The kind of input the player used last.</summary>
public enum InputDevice { Keyboard, Mouse, Gamepad, Touch }
