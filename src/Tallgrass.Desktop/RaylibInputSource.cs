using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using RKey = Raylib_cs.KeyboardKey;
using RPad = Raylib_cs.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;
using GamepadAxis = Tallgrass.Engine.Input.GamepadAxis;
using GamepadButton = Tallgrass.Engine.Input.GamepadButton;
using MouseButton = Tallgrass.Engine.Input.MouseButton;

namespace Tallgrass.Desktop;

/// <summary>Keyboard, mouse and the first connected gamepad, read from the raylib window once a frame.</summary>
public sealed unsafe class RaylibInputSource : IInputSource
{
    static readonly RKey[] keyMap = BuildKeyMap();
    static readonly int[] fromRaylib = Reverse(keyMap);
    static readonly RPad[] padMap =
    {
        RPad.RightFaceDown, RPad.RightFaceRight, RPad.RightFaceLeft, RPad.RightFaceUp,
        RPad.LeftTrigger1, RPad.RightTrigger1,
        RPad.MiddleLeft, RPad.MiddleRight,
        RPad.LeftThumb, RPad.RightThumb,
        RPad.LeftFaceUp, RPad.LeftFaceDown, RPad.LeftFaceLeft, RPad.LeftFaceRight,
        RPad.LeftTrigger2, RPad.RightTrigger2,
    };

    readonly bool[] keys = new bool[keyMap.Length];
    readonly bool[] buttons = new bool[3];
    Vector2 mouse;
    float wheel;
    int width, height, pad = -1;
    bool focused = true;

    readonly Func<int, bool>? canDraw;
    readonly delegate* unmanaged[Cdecl]<int, int, nint> keyName;

    /// <param name="canDraw">Whether the font has a character (a layout's name the font lacks is not shown).</param>
    public RaylibInputSource(Func<int, bool>? canDraw = null)
    {
        this.canDraw = canDraw;
        // The window library names a key by the layout in force; raylib does not pass that on.
        keyName = (delegate* unmanaged[Cdecl]<int, int, nint>)(WindowLibrarySymbols.Loaded?.Address("glfwGetKeyName") ?? 0);
        Log.Info(keyName != null ? "keys named by the keyboard's layout" : "keys named by their place (the window library's key names were not found)");
    }

    public string? KeyLabel(Key key)
    {
        var rk = ToRaylib(key);
        if (keyName == null || rk == RKey.Null) return null;
        nint p = keyName((int)rk, 0);
        string? name = p == 0 ? null : Marshal.PtrToStringUTF8(p);
        if (name == null || canDraw == null) return name;
        foreach (var r in name.EnumerateRunes())
            if (!canDraw(Rune.ToUpperInvariant(r).Value)) return null;
        return name;
    }

    /// <summary>raylib's name of one of our keys (Null for one it lacks).</summary>
    internal static RKey ToRaylib(Key key) => (uint)key < (uint)keyMap.Length ? keyMap[(int)key] : RKey.Null;

    public void Poll()
    {
        for (int i = 1; i < keyMap.Length; i++) keys[i] = keyMap[i] != RKey.Null && Raylib.IsKeyDown(keyMap[i]);
        // A tap shorter than a frame (a slow frame, a quick finger) is down and up again before we look; the
        // frame's presses still have it, so it reads as held for this one frame. Mouse buttons alike.
        foreach (int rk in FrameInput.KeysPressed)
            if ((uint)rk < (uint)fromRaylib.Length && fromRaylib[rk] != 0) keys[fromRaylib[rk]] = true;
        buttons[0] = FrameInput.ButtonDown(Raylib_cs.MouseButton.Left);
        buttons[1] = FrameInput.ButtonDown(Raylib_cs.MouseButton.Right);
        buttons[2] = FrameInput.ButtonDown(Raylib_cs.MouseButton.Middle);
        mouse = Raylib.GetMousePosition();
        focused = Raylib.IsWindowFocused();
        wheel = Raylib.GetMouseWheelMove();
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        int was = pad;
        pad = -1;
        for (int i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i)) { pad = i; break; }
        // The name says whose buttons these are; asked again now and then, as another pad may take the slot.
        if (pad != was || ++padNameAge >= 120)
        {
            padNameAge = 0;
            string name = pad >= 0 ? Raylib.GetGamepadName_(pad) ?? "" : "";
            if (name != padName) padName = name;
        }
    }

    /// <summary>
    /// Written on capture and read on release, so a capture has to come first; until then it holds
    /// 0, 0.
    /// </summary>
    Vector2 beforeCapture;

    public void SetCursorCaptured(bool captured)
    {
        if (captured)
        {
            // Read while the cursor is still free; once it is captured, its position no longer
            // tells where the player left it.
            beforeCapture = Raylib.GetMousePosition();
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
            // raylib puts the cursor back in the middle; the player expects it where it was.
            Raylib.SetMousePosition((int)beforeCapture.X, (int)beforeCapture.Y);
        }
    }

    public bool WindowFocused => focused;

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so a single comparison guards both
    /// ends of the array.
    /// </summary>
    public bool IsKeyDown(Key key) => (uint)key < (uint)keys.Length && keys[(int)key];
    public Vector2 MousePosition => mouse;
    public float MouseWheel => wheel;
    public int WindowWidth => width;
    public int WindowHeight => height;

    public bool IsMouseButtonDown(MouseButton button) => button switch
    {
        MouseButton.Left => buttons[0],
        MouseButton.Right => buttons[1],
        MouseButton.Middle => buttons[2],
        _ => false,
    };

    public bool GamepadPresent => pad >= 0;

    string padName = "";
    int padNameAge;

    public string GamepadName => padName;

    public bool IsGamepadButtonDown(GamepadButton button) =>
        pad >= 0 && (uint)button < (uint)padMap.Length && Raylib.IsGamepadButtonDown(pad, padMap[(int)button]);

    public float GetGamepadAxis(GamepadAxis axis)
    {
        // Leaving early matters for the triggers: a raw 0 would come out of the formula below as
        // 0.5, half pulled, whereas a raw -1 gives 0 and a raw 1 gives 1.
        if (pad < 0) return 0f;
        return axis switch
        {
            GamepadAxis.LeftX => Raylib.GetGamepadAxisMovement(pad, RAxis.LeftX),
            // The pad reports down as positive; the engine wants up.
            GamepadAxis.LeftY => -Raylib.GetGamepadAxisMovement(pad, RAxis.LeftY),
            GamepadAxis.RightX => Raylib.GetGamepadAxisMovement(pad, RAxis.RightX),
            GamepadAxis.RightY => -Raylib.GetGamepadAxisMovement(pad, RAxis.RightY),
            // Triggers rest at -1 and go to 1.
            GamepadAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(pad, RAxis.LeftTrigger) + 1f) * 0.5f,
            GamepadAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(pad, RAxis.RightTrigger) + 1f) * 0.5f,
            _ => 0f,
        };
    }

    static int[] Reverse(RKey[] map)
    {
        // Indexed by raylib's key code; codes of 512 and above are left out here, and Poll ignores
        // them. A slot left at 0 means no engine key.
        var back = new int[512];
        // Runs downwards so that, if two engine keys map to the same raylib key, the one with the
        // lower value is written last and wins.
        for (int i = map.Length - 1; i >= 1; i--)
            if (map[i] != RKey.Null && (uint)map[i] < (uint)back.Length) back[(int)map[i]] = i;
        return back;
    }

    static RKey[] BuildKeyMap()
    {
        // Sized by the number of Key values, so these must run from 0 without gaps; a value beyond
        // the count would throw while the type initialises.
        var map = new RKey[Enum.GetValues<Key>().Length];
        // These loops need both enums to list each group in the same consecutive order: with i =
        // 2, the third key after and including Key.A is paired with RKey.C.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = RKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.D0 + i] = RKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = RKey.F1 + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Keypad0 + i] = RKey.Kp0 + i;
        void M(Key k, RKey r) => map[(int)k] = r;
        M(Key.Space, RKey.Space); M(Key.Enter, RKey.Enter); M(Key.Escape, RKey.Escape); M(Key.Tab, RKey.Tab);
        M(Key.Backspace, RKey.Backspace); M(Key.Delete, RKey.Delete); M(Key.Insert, RKey.Insert);
        M(Key.Home, RKey.Home); M(Key.End, RKey.End); M(Key.PageUp, RKey.PageUp); M(Key.PageDown, RKey.PageDown);
        M(Key.Up, RKey.Up); M(Key.Down, RKey.Down); M(Key.Left, RKey.Left); M(Key.Right, RKey.Right);
        M(Key.LeftShift, RKey.LeftShift); M(Key.RightShift, RKey.RightShift);
        M(Key.LeftControl, RKey.LeftControl); M(Key.RightControl, RKey.RightControl);
        M(Key.LeftAlt, RKey.LeftAlt); M(Key.RightAlt, RKey.RightAlt);
        M(Key.Minus, RKey.Minus); M(Key.Equal, RKey.Equal); M(Key.Comma, RKey.Comma); M(Key.Period, RKey.Period);
        M(Key.Slash, RKey.Slash); M(Key.Semicolon, RKey.Semicolon); M(Key.Apostrophe, RKey.Apostrophe);
        M(Key.LeftBracket, RKey.LeftBracket); M(Key.RightBracket, RKey.RightBracket); M(Key.Backslash, RKey.Backslash);
        M(Key.Grave, RKey.Grave);
        M(Key.KeypadEnter, RKey.KpEnter); M(Key.KeypadAdd, RKey.KpAdd); M(Key.KeypadSubtract, RKey.KpSubtract);
        return map;
    }
}
