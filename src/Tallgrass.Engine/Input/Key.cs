namespace Tallgrass.Engine.Input;

/// <summary>Keyboard keys the game knows. The desktop backend maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadAdd, KeypadSubtract,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons by position (A is the bottom face button, as on most pads).</summary>
public enum GamepadButton
{
    A = 0, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    // The triggers, read as buttons when pulled past half way (their travel is also an axis).
    LeftTrigger, RightTrigger,
}

/// <summary>Whose button names and marks a pad has: the letters of an Xbox pad, the shapes of a PlayStation one, Nintendo's swapped letters.</summary>
public enum PadFamily { Xbox, PlayStation, Nintendo }

/// <summary>Gamepad axes. Sticks read −1..1 with +Y meaning pushed up (away from the player); triggers 0..1.</summary>
public enum GamepadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>One finger on a touch screen (or a scripted stand-in), in window pixels.</summary>
public readonly record struct TouchPoint(int Id, System.Numerics.Vector2 Position);

internal static class InputCounts
{
    public static readonly int Keys = Enum.GetValues<Key>().Length;
    public static readonly int MouseButtons = Enum.GetValues<MouseButton>().Length;
    public static readonly int PadButtons = Enum.GetValues<GamepadButton>().Length;
    public static readonly int PadAxes = Enum.GetValues<GamepadAxis>().Length;
}
