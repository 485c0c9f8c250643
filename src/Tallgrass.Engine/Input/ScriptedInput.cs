using System.Numerics;

namespace Tallgrass.Engine.Input;

/// <summary>
/// An input source driven by code: tests and the bot set keys, buttons, the mouse, stick axes and touches,
/// and the next frame's <see cref="Input"/> poll sees them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>
    /// Indexed by enum value, which works as long as the enums count up from 0 without gaps or
    /// shared values.
    /// </summary>
    readonly bool[] keys = new bool[InputCounts.Keys];
    readonly bool[] mouse = new bool[InputCounts.MouseButtons];
    readonly bool[] pad = new bool[InputCounts.PadButtons];
    readonly float[] axes = new float[InputCounts.PadAxes];
    readonly List<TouchPoint> touches = new();
    float wheel, pendingWheel;

    public ScriptedInput(int windowWidth = 1280, int windowHeight = 720)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
    }

    public Vector2 MousePosition { get; set; }
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public bool GamepadPresent { get; set; }
    public float MouseWheel => wheel;
    public int TouchCount => touches.Count;

    /// <summary>The name the stand-in pad reports (its family picks the buttons' names).</summary>
    public string GamepadName { get; set; } = "";

    /// <summary>A stand-in for the keyboard layout's key names (null: the source cannot tell).</summary>
    public Func<Key, string?>? Layout { get; set; }

    public string? KeyLabel(Key key) => Layout?.Invoke(key);

    public void Poll()
    {
        // A scroll set between frames counts for exactly one frame.
        wheel = pendingWheel;
        // Scroll(1) then Scroll(2) reads as 3 after the next Poll and, with no more scrolling, 0
        // after the one after.
        pendingWheel = 0f;
    }

    /// <summary>
    /// The uint cast turns a negative value into a huge one, so a single comparison rejects both
    /// ends; unknown keys read as up.
    /// </summary>
    public bool IsKeyDown(Key key) => (uint)key < (uint)keys.Length && keys[(int)key];
    public bool IsMouseButtonDown(MouseButton button) => (uint)button < (uint)mouse.Length && mouse[(int)button];
    public bool IsGamepadButtonDown(GamepadButton button) => GamepadPresent && (uint)button < (uint)pad.Length && pad[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => GamepadPresent && (uint)axis < (uint)axes.Length ? axes[(int)axis] : 0f;
    /// <summary>
    /// Takes a position from 0 to TouchCount - 1, not a finger id; releasing a finger shifts those
    /// after it.
    /// </summary>
    public TouchPoint GetTouch(int index) => touches[index];

    public ScriptedInput SetKey(Key key, bool down = true)
    {
        if ((uint)key < (uint)keys.Length) keys[(int)key] = down;
        return this;
    }

    public ScriptedInput SetMouseButton(MouseButton button, bool down = true)
    {
        if ((uint)button < (uint)mouse.Length) mouse[(int)button] = down;
        return this;
    }

    public ScriptedInput MoveMouse(float x, float y)
    {
        MousePosition = new Vector2(x, y);
        return this;
    }

    public ScriptedInput Scroll(float notches)
    {
        pendingWheel += notches;
        return this;
    }

    public ScriptedInput SetPadButton(GamepadButton button, bool down = true)
    {
        GamepadPresent = true;
        if ((uint)button < (uint)pad.Length) pad[(int)button] = down;
        return this;
    }

    public ScriptedInput SetPadAxis(GamepadAxis axis, float value)
    {
        GamepadPresent = true;
        // NaN and infinities become 0, but finite values are not clamped: 2 stays 2.
        if ((uint)axis < (uint)axes.Length) axes[(int)axis] = float.IsFinite(value) ? value : 0f;
        return this;
    }

    public ScriptedInput SetLeftStick(float x, float y) => SetPadAxis(GamepadAxis.LeftX, x).SetPadAxis(GamepadAxis.LeftY, y);

    /// <summary>Puts a finger down, or moves it if it is already down.</summary>
    public ScriptedInput Touch(int id, float x, float y)
    {
        var p = new TouchPoint(id, new Vector2(x, y));
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) { touches[i] = p; return this; }
        touches.Add(p);
        return this;
    }

    public ScriptedInput Release(int id)
    {
        // Runs backwards so that a removal does not shift entries still to be checked; an unknown
        // id changes nothing.
        for (int i = touches.Count - 1; i >= 0; i--)
            if (touches[i].Id == id) touches.RemoveAt(i);
        return this;
    }

    /// <summary>Lets go of everything: keys, buttons, sticks, fingers.</summary>
    public void ReleaseAll()
    {
        // The mouse position, GamepadPresent and both wheel amounts keep their values.
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        Array.Clear(axes);
        touches.Clear();
    }
}
