using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tallgrass.Desktop;

/// <summary>
/// Presses that began since the last frame, even when released again before it (a quick tap during a slow frame).
/// raylib keeps only the state at each poll: keys have its queue of pressed keys; mouse buttons get a callback of
/// our own in front of raylib's inside the window library (see <see cref="WindowLibrarySymbols"/>).
/// Read once a frame by <see cref="Refresh"/>; the window keys and the game's input both look here.
/// </summary>
public static unsafe class FrameInput
{
    const int Buttons = 8, GlfwPress = 1;
    static readonly bool[] clicked = new bool[Buttons], clickedNow = new bool[Buttons];
    static readonly HashSet<int> keys = [];
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibButtons;

    /// <summary>Whether mouse presses shorter than a frame are caught on this system (the window library's own symbols were found).</summary>
    public static bool CatchesQuickClicks => raylibButtons != null;

    /// <summary>Puts the mouse button callback in place; call each time a window has opened.</summary>
    public static void Hook()
    {
        raylibButtons = null;
        Array.Clear(clicked);
        var lib = WindowLibrarySymbols.Loaded;
        if (lib == null) return;
        nint current = lib.Address("glfwGetCurrentContext"), set = lib.Address("glfwSetMouseButtonCallback");
        if (current == 0 || set == 0) return;
        nint window = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (window == 0) return;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)set;
        nint before = setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (before == 0)
        {
            // raylib had none: leave its window as it was rather than guess.
            setCallback(window, 0);
            return;
        }
        raylibButtons = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)before;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < Buttons) clicked[button] = true;
        if (raylibButtons != null) raylibButtons(window, button, action, mods);
    }

    /// <summary>Takes the presses the window saw since the last call (once a frame, after raylib polled).</summary>
    public static void Refresh()
    {
        keys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) keys.Add(k);
        for (int b = 0; b < Buttons; b++)
        {
            clickedNow[b] = clicked[b];
            clicked[b] = false;
        }
    }

    /// <summary>Down now, or pressed and let go since the last frame.</summary>
    public static bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key) || keys.Contains((int)key);

    /// <summary>Pressed since the last frame (held or already let go).</summary>
    public static bool KeyPressed(KeyboardKey key) => keys.Contains((int)key) || Raylib.IsKeyPressed(key);

    public static IEnumerable<int> KeysPressed => keys;

    public static bool ButtonDown(Raylib_cs.MouseButton button) =>
        Raylib.IsMouseButtonDown(button) || ((uint)button < Buttons && clickedNow[(int)button]);
}
