using System.Numerics;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Engine.Input;

/// <summary>
/// The input system: polls an <see cref="IInputSource"/> at the start of every frame, keeps this frame's and
/// last frame's state for edges, runs the widget pointer pass, and answers the game's questions through
/// static calls (<c>Input.GetKeyDown(Key.Space)</c>, <c>Input.GetAxis("Horizontal")</c>,
/// <c>Input.GetButtonDown(action)</c>). With no input system installed every query reads as idle.
/// </summary>
public sealed class Input : IRuntimeSystem
{
    /// <summary>Stick travel below this reads as 0; the rest is rescaled to 0..1.</summary>
    public const float StickDeadZone = 0.2f;
    /// <summary>A trigger pulled past this much of its travel counts as its button held.</summary>
    public const float TriggerPress = 0.5f;

    // Each runtime has its own input system and Feeds.
    sealed class PerRun { public Input? Current; public readonly List<IAxisFeed> Feeds = new(); }
    static readonly RunLocal<PerRun> perRun = new(() => new PerRun());
    static Input? Live { get => perRun.Value.Current; set => perRun.Value.Current = value; }
    static List<IAxisFeed> Feeds => perRun.Value.Feeds;

    readonly bool[] keys = new bool[InputCounts.Keys], prevKeys = new bool[InputCounts.Keys];
    readonly bool[] mouse = new bool[InputCounts.MouseButtons], prevMouse = new bool[InputCounts.MouseButtons];
    readonly bool[] pad = new bool[InputCounts.PadButtons], prevPad = new bool[InputCounts.PadButtons];
    readonly float[] padAxes = new float[InputCounts.PadAxes];
    readonly List<TouchPoint> touches = new();
    Vector2 mousePos, prevMousePos, rawMouse, prevRawMouse;
    float wheel;
    bool captured, captureChanged;
    bool padPresent;
    int width, height;
    // Mouse presses that began over a widget do not count as world actions until released.
    bool mousePressOnUi, prevMousePressOnUi;

    public Input(IInputSource source, InputBindings? bindings = null)
    {
        Source = source;
        Bindings = bindings ?? FromSettings();
        Live = this;
        UiInput.Reset();
    }

    // A table of its own, so a settings draft never drives play.
    static InputBindings FromSettings()
    {
        var b = new InputBindings();
        b.CopyFrom(DefaultBindings);
        return b;
    }

    /// <summary>The keys a new input system starts with: the game puts the player's in here as its settings come into force.</summary>
    public static InputBindings DefaultBindings { get => defaults.Value; set => defaults.Value = value; }
    static readonly RunLocal<InputBindings> defaults = new(() => new InputBindings());

    /// <summary>Creates the input system on a source (with a copy of <paramref name="bindings"/>, or of <see cref="DefaultBindings"/>) and adds it to the runtime.</summary>
    public static Input Install(Runtime runtime, IInputSource source, InputBindings? bindings = null)
    {
        var input = new Input(source, bindings);
        runtime.AddSystem(input);
        return input;
    }

    public static Input? Current => Live;
    public IInputSource Source { get; }
    public InputBindings Bindings { get; }

    #region Frame
    void IRuntimeSystem.BeginFrame(float realDt) => Poll();

    /// <summary>Reads the source (normally called by the runtime at the start of a frame).</summary>
    public void Poll()
    {
        Live = this;
        try { Source.Poll(); }
        catch (Exception e) { Log.Exception(e, "while polling input"); }
        Array.Copy(keys, prevKeys, keys.Length);
        Array.Copy(mouse, prevMouse, mouse.Length);
        Array.Copy(pad, prevPad, pad.Length);
        prevMousePos = mousePos;
        prevRawMouse = rawMouse;

        for (int i = 1; i < keys.Length; i++) keys[i] = Source.IsKeyDown((Key)i);
        for (int i = 0; i < mouse.Length; i++) mouse[i] = Source.IsMouseButtonDown((MouseButton)i);
        var mp = Source.MousePosition;
        rawMouse = float.IsFinite(mp.X) && float.IsFinite(mp.Y) ? mp : rawMouse;
        // The jump the window makes when it takes or gives back the cursor is not a move.
        if (captureChanged) { prevRawMouse = rawMouse; captureChanged = false; }
        // A captured cursor points nowhere on the widgets.
        mousePos = captured ? new Vector2(-1e5f) : rawMouse;
        wheel = Finite(Source.MouseWheel);
        width = Source.WindowWidth;
        height = Source.WindowHeight;
        padPresent = Source.GamepadPresent;
        for (int i = 0; i < padAxes.Length; i++)
        {
            float v = padPresent ? Finite(Source.GetGamepadAxis((GamepadAxis)i)) : 0f;
            padAxes[i] = i >= (int)GamepadAxis.LeftTrigger ? Math.Clamp(v, 0f, 1f) : Math.Clamp(v, -1f, 1f);
        }
        for (int i = 0; i < pad.Length; i++) pad[i] = padPresent && Source.IsGamepadButtonDown((GamepadButton)i);
        // A pad that reports its triggers only as travel presses them at half way.
        pad[(int)GamepadButton.LeftTrigger] |= padAxes[(int)GamepadAxis.LeftTrigger] > TriggerPress;
        pad[(int)GamepadButton.RightTrigger] |= padAxes[(int)GamepadAxis.RightTrigger] > TriggerPress;
        touches.Clear();
        int n = Source.TouchCount;
        for (int i = 0; i < n; i++) touches.Add(Source.GetTouch(i));

        NoteDevice();
        NotePad();
        AgeNames();

        prevMousePressOnUi = mousePressOnUi;
        try { UiInput.Process(this); }
        catch (Exception e) { Log.Exception(e, "in the widget pointer pass"); }
        if (!mouse[(int)MouseButton.Left] && !mouse[(int)MouseButton.Right] && !mouse[(int)MouseButton.Middle]) mousePressOnUi = false;
        else if (UiInput.MousePressStartedOnUi) mousePressOnUi = true;
    }

    void IRuntimeSystem.Shutdown()
    {
        if (Live != this) return;
        if (captured) { try { Source.SetCursorCaptured(false); } catch (Exception e) { Log.Exception(e, "while releasing the cursor"); } }
        Live = null;
        UiInput.Reset();
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    #endregion

    #region Names
    readonly Dictionary<Key, string> keyNames = new();
    int namesAge;
    Func<Key, string?>? layout;

    /// <summary>
    /// A key's name as the player's keyboard layout labels it ("Z" for the key at W's place on AZERTY), else its
    /// US name (<see cref="KeyNames"/>). Asked of the source once and kept for a while: a layout switched while
    /// playing shows within a few seconds.
    /// </summary>
    public static string KeyName(Key k) => Live is { } c ? c.NameOf(k) : KeyNames.Physical(k);

    /// <summary>A pad button's name as the pad in use prints it (<see cref="PadFamily"/>).</summary>
    public static string PadName(GamepadButton b) => KeyNames.Pad(b, PadFamily);

    /// <summary>The family of the pad in use, from its name; Xbox without a pad.</summary>
    public static PadFamily PadFamily => Live?.padFamily ?? PadFamily.Xbox;

    PadFamily padFamily;
    string padName = "";

    void NotePad()
    {
        string name = padPresent ? Source.GamepadName ?? "" : "";
        if (ReferenceEquals(name, padName) || name == padName) return;
        padName = name;
        var family = KeyNames.FamilyOf(name);
        if (family == padFamily) return;
        padFamily = family;
        // Hints that keep a button's name redraw with the new pad's.
        Bindings.NotifyChanged();
    }

    string NameOf(Key k)
    {
        if (keyNames.TryGetValue(k, out var n)) return n;
        layout ??= Source.KeyLabel;
        return keyNames[k] = KeyNames.Of(k, layout);
    }

    void AgeNames()
    {
        if (++namesAge < 180) return;
        namesAge = 0;
        keyNames.Clear();
    }
    #endregion

    #region Last device
    /// <summary>What the player touched last: the HUD shows that device's prompts.</summary>
    public static InputDevice LastDevice => Live?.lastDevice ?? InputDevice.Keyboard;

    /// <summary>Frames since <see cref="LastDevice"/> changed (0 on the frame it did).</summary>
    public static int FramesOnDevice => Live?.framesOnDevice ?? 0;

    InputDevice lastDevice = InputDevice.Keyboard;
    int framesOnDevice;

    // Presses and real pushes count; a resting stick's drift or a mouse nudged by a pixel does not.
    void NoteDevice()
    {
        var seen = lastDevice;
        bool changed = false;
        void Saw(InputDevice d) { if (!changed) { seen = d; changed = true; } }
        if (touches.Count > 0) Saw(InputDevice.Touch);
        for (int i = 0; i < pad.Length && !changed; i++) if (pad[i] && !prevPad[i]) Saw(InputDevice.Gamepad);
        if (!changed && padPresent)
            for (int i = 0; i < padAxes.Length; i++)
                if (MathF.Abs(padAxes[i]) > 0.5f) { Saw(InputDevice.Gamepad); break; }
        for (int i = 1; i < keys.Length && !changed; i++) if (keys[i] && !prevKeys[i]) Saw(InputDevice.Keyboard);
        for (int i = 0; i < mouse.Length && !changed; i++) if (mouse[i] && !prevMouse[i]) Saw(InputDevice.Mouse);
        if (!changed && (wheel != 0f || Vector2.DistanceSquared(rawMouse, prevRawMouse) > 9f)) Saw(InputDevice.Mouse);
        framesOnDevice = seen == lastDevice ? framesOnDevice + 1 : 0;
        lastDevice = seen;
    }
    #endregion

    #region Cursor
    /// <summary>
    /// Mouse look: the window hides the cursor and keeps it from leaving, so the mouse only turns the view.
    /// While captured the mouse points at no widget; <see cref="MouseDelta"/> still reports its motion.
    /// </summary>
    public static bool CursorCaptured
    {
        get => Live?.captured ?? false;
        set
        {
            var c = Live;
            if (c == null || c.captured == value) return;
            c.captured = value;
            c.captureChanged = true;
            try { c.Source.SetCursorCaptured(value); }
            catch (Exception e) { Log.Exception(e, "while capturing the cursor"); }
        }
    }
    #endregion

    #region Keyboard
    public static bool GetKey(Key key) => Live != null && Live.keys[Index(key)];
    public static bool GetKeyDown(Key key) { var c = Live; int i = Index(key); return c != null && c.keys[i] && !c.prevKeys[i]; }
    public static bool GetKeyUp(Key key) { var c = Live; int i = Index(key); return c != null && !c.keys[i] && c.prevKeys[i]; }

    /// <summary>The first key that went down this frame (rebinding: "press a key").</summary>
    public static bool TryGetKeyDown(out Key key)
    {
        key = Key.None;
        var c = Live;
        if (c == null) return false;
        for (int i = 1; i < c.keys.Length; i++)
            if (c.keys[i] && !c.prevKeys[i]) { key = (Key)i; return true; }
        return false;
    }

    /// <summary>The first pad button that went down this frame.</summary>
    public static bool TryGetPadButtonDown(out GamepadButton button)
    {
        button = default;
        var c = Live;
        if (c == null) return false;
        for (int i = 0; i < c.pad.Length; i++)
            if (c.pad[i] && !c.prevPad[i]) { button = (GamepadButton)i; return true; }
        return false;
    }

    public static bool AnyKeyDown
    {
        get
        {
            var c = Live;
            if (c == null) return false;
            for (int i = 1; i < c.keys.Length; i++) if (c.keys[i] && !c.prevKeys[i]) return true;
            for (int i = 0; i < c.pad.Length; i++) if (c.pad[i] && !c.prevPad[i]) return true;
            return false;
        }
    }

    static int Index(Key key) => (uint)key < (uint)InputCounts.Keys ? (int)key : 0;
    #endregion

    #region Mouse and touch
    /// <summary>Mouse position in window pixels (top-left origin, y down).</summary>
    public static Vector2 MousePosition => Live?.mousePos ?? Vector2.Zero;
    /// <summary>Whether the game's window has the focus (true without a window or input).</summary>
    public static bool WindowFocused => Live?.Source.WindowFocused ?? true;
    public static Vector2 MouseDelta => Live == null ? Vector2.Zero : Live.rawMouse - Live.prevRawMouse;
    public static float MouseWheel => Live?.wheel ?? 0f;
    public static bool GetMouseButton(MouseButton b) => Live != null && Live.mouse[MouseIndex(b)];
    public static bool GetMouseButtonDown(MouseButton b) { var c = Live; int i = MouseIndex(b); return c != null && c.mouse[i] && !c.prevMouse[i]; }
    public static bool GetMouseButtonUp(MouseButton b) { var c = Live; int i = MouseIndex(b); return c != null && !c.mouse[i] && c.prevMouse[i]; }
    public static IReadOnlyList<TouchPoint> Touches => Live?.touches ?? (IReadOnlyList<TouchPoint>)Array.Empty<TouchPoint>();

    static int MouseIndex(MouseButton b) => (uint)b < (uint)InputCounts.MouseButtons ? (int)b : 0;

    internal bool MouseDownRaw(MouseButton b) => mouse[(int)b];
    internal bool MousePressedRaw(MouseButton b) => mouse[(int)b] && !prevMouse[(int)b];
    internal Vector2 MousePositionRaw => mousePos;
    internal List<TouchPoint> TouchesRaw => touches;
    #endregion

    #region Window
    /// <summary>Window size in pixels; 1280×720 when the source has no window.</summary>
    public static Vector2 WindowSize => Live != null && Live.width > 0 && Live.height > 0
        ? new Vector2(Live.width, Live.height)
        : new Vector2(Canvas.DefaultWidth, Canvas.DefaultHeight);
    #endregion

    #region Gamepad
    public static bool GamepadPresent => Live?.padPresent ?? false;
    public static bool GetPadButton(GamepadButton b) => Live != null && Live.pad[PadIndex(b)];
    public static bool GetPadButtonDown(GamepadButton b) { var c = Live; int i = PadIndex(b); return c != null && c.pad[i] && !c.prevPad[i]; }
    public static bool GetPadButtonUp(GamepadButton b) { var c = Live; int i = PadIndex(b); return c != null && !c.pad[i] && c.prevPad[i]; }
    /// <summary>Raw pad axis (sticks −1..1 with +Y up, triggers 0..1), no dead zone.</summary>
    public static float GetPadAxis(GamepadAxis a) => Live != null && (uint)a < (uint)InputCounts.PadAxes ? Live.padAxes[(int)a] : 0f;

    static int PadIndex(GamepadButton b) => (uint)b < (uint)InputCounts.PadButtons ? (int)b : 0;

    /// <summary>
    /// A stick with the dead zone taken off radially (the rest rescaled to reach 1 again), each axis −1..1;
    /// a full diagonal stays (±1, ±1) like the keys, so the stick turns and walks as fast as they do.
    /// </summary>
    public static Vector2 Stick(GamepadAxis xAxis, GamepadAxis yAxis)
    {
        var v = new Vector2(GetPadAxis(xAxis), GetPadAxis(yAxis));
        float len = v.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        float scaled = (len - StickDeadZone) / (1f - StickDeadZone);
        return Vector2.Clamp(v / len * scaled, new Vector2(-1f), Vector2.One);
    }
    #endregion

    #region Named axes
    /// <summary>
    /// "Horizontal" and "Vertical" (keyboard WASD/arrows, the pad's left stick and every visible on-screen
    /// joystick; on each axis the largest deflection wins), "Look X"/"Look Y" (right stick),
    /// "Mouse X"/"Mouse Y" (pixels moved this frame), "Mouse ScrollWheel". Unknown names read 0.
    /// </summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => MoveAxes().X,
        "Vertical" => MoveAxes().Y,
        "Look X" => Stick(GamepadAxis.RightX, GamepadAxis.RightY).X,
        "Look Y" => Stick(GamepadAxis.RightX, GamepadAxis.RightY).Y,
        "Mouse X" => MouseDelta.X,
        "Mouse Y" => -MouseDelta.Y,
        "Mouse ScrollWheel" => MouseWheel,
        _ => 0f,
    };

    /// <summary>Same as <see cref="GetAxis"/>: our axes are not smoothed.</summary>
    public static float GetAxisRaw(string name) => GetAxis(name);

    /// <summary>The movement axes as one vector, each component −1..1, after the <see cref="MoveLayer"/>.</summary>
    public static Vector2 MoveAxes()
    {
        var pushed = PushedAxes();
        var layer = Live?.MoveLayer;
        if (layer == null || pushed == Vector2.Zero) return pushed;
        try { return Vector2.Clamp(layer.Apply(pushed), new Vector2(-1f), Vector2.One); }
        catch (Exception e)
        {
            Live!.MoveLayer = null;
            Log.Exception(e, "in the steering layer; steering directly from now on");
            return pushed;
        }
    }

    /// <summary>
    /// Turns what the player pushes into the movement axes the game reads (camera-relative steering);
    /// null passes the push through. One per input system, so a new runtime starts without one.
    /// </summary>
    public IMoveLayer? MoveLayer { get; set; }

    /// <summary>The movement axes as pushed (keys, stick, on-screen joysticks), before any <see cref="MoveLayer"/>.</summary>
    public static Vector2 PushedAxes()
    {
        var best = Vector2.Zero;
        bool anyPresent = false, anyShown = false;
        for (int i = Feeds.Count - 1; i >= 0; i--)
        {
            var f = Feeds[i];
            if (f.Dead) { Feeds.RemoveAt(i); continue; }
            if (!f.Present) continue;
            anyPresent = true;
            if (!f.Shown) continue;
            anyShown = true;
            best = Largest(best, f.Axes);
        }
        anyShown |= !anyPresent;
        // The stick on screen is the way to move: hidden (asleep, dead, paused), nothing moves the animal.
        if (!anyShown) return Vector2.Zero;
        best = Largest(best, KeyboardAxes());
        best = Largest(best, Stick(GamepadAxis.LeftX, GamepadAxis.LeftY));
        return Vector2.Clamp(best, new Vector2(-1f), Vector2.One);
    }

    /// <summary>The movement actions' keys (WASD and the arrows unless rebound): each axis −1, 0 or 1 (diagonals read (±1, ±1)).</summary>
    public static Vector2 KeyboardAxes()
    {
        float x = 0f, y = 0f;
        if (MoveKeyHeld(InputBindings.MoveRight)) x += 1f;
        if (MoveKeyHeld(InputBindings.MoveLeft)) x -= 1f;
        if (MoveKeyHeld(InputBindings.MoveForward)) y += 1f;
        if (MoveKeyHeld(InputBindings.MoveBack)) y -= 1f;
        return new Vector2(x, y);
    }

    /// <summary>Whether a key (or a pad button the player gave it) of a movement action is held: steering and the menus' highlight read these.</summary>
    public static bool MoveKeyHeld(string action)
    {
        var c = Live;
        if (c == null) return false;
        foreach (var k in c.Bindings.MoveKeysOf(action)) if (c.keys[Index(k)]) return true;
        if (c.Bindings.Get(action) is { } b) foreach (var p in b.PadButtons) if (c.pad[PadIndex(p)]) return true;
        return false;
    }

    static Vector2 Largest(Vector2 a, Vector2 b) => new(
        MathF.Abs(b.X) > MathF.Abs(a.X) ? b.X : a.X,
        MathF.Abs(b.Y) > MathF.Abs(a.Y) ? b.Y : a.Y);

    /// <summary>Whether any on-screen joystick is shown right now (widget navigation is off while one is).</summary>
    public static bool AnyAxisFeedShown
    {
        get
        {
            for (int i = 0; i < Feeds.Count; i++) if (Feeds[i].Present && Feeds[i].Shown) return true;
            return false;
        }
    }

    /// <summary>Whether the animal may be steered: a joystick is shown, or the scene has none.</summary>
    public static bool AnyAxisFeedShownOrNone
    {
        get
        {
            bool any = false;
            for (int i = 0; i < Feeds.Count; i++)
            {
                if (!Feeds[i].Present) continue;
                if (Feeds[i].Shown) return true;
                any = true;
            }
            return !any;
        }
    }

    /// <summary>On-screen joysticks register here when attached; dead ones drop out by themselves.</summary>
    public static void AddAxisFeed(IAxisFeed feed) { if (!Feeds.Contains(feed)) Feeds.Add(feed); }
    public static void RemoveAxisFeed(IAxisFeed feed) => Feeds.Remove(feed);
    #endregion

    #region Named actions
    /// <summary>True while any key, pad button (or, for world actions, a mouse button pressed off the widgets) of the action is held.</summary>
    public static bool GetButton(string action)
    {
        var c = Live;
        var b = c?.Bindings.Get(action);
        if (c == null || b == null) return false;
        foreach (var k in b.Keys) if (c.keys[Index(k)]) return true;
        foreach (var p in b.PadButtons) if (c.pad[PadIndex(p)]) return true;
        return b.MouseButton is { } m && c.mouse[MouseIndex(m)] && !c.mousePressOnUi;
    }

    /// <summary>True on the frame the action was pressed.</summary>
    public static bool GetButtonDown(string action)
    {
        var c = Live;
        var b = c?.Bindings.Get(action);
        if (c == null || b == null) return false;
        foreach (var k in b.Keys) if (GetKeyDown(k)) return true;
        foreach (var p in b.PadButtons) if (GetPadButtonDown(p)) return true;
        return b.MouseButton is { } m && GetMouseButtonDown(m) && !c.mousePressOnUi;
    }

    public static bool GetButtonUp(string action)
    {
        var c = Live;
        var b = c?.Bindings.Get(action);
        if (c == null || b == null) return false;
        foreach (var k in b.Keys) if (GetKeyUp(k)) return true;
        foreach (var p in b.PadButtons) if (GetPadButtonUp(p)) return true;
        return b.MouseButton is { } m && GetMouseButtonUp(m) && !c.prevMousePressOnUi;
    }

    /// <summary>Key hint of an action for a small label on its button ("Space", "J"); empty when unknown.</summary>
    public static string KeyHint(string action) => (Live?.Bindings ?? DefaultBindings).Get(action)?.KeyHint ?? "";

    // Keys and pad buttons only: a binding that clicks a widget must not fire from the mouse button that clicked it.
    internal bool ActionPressedByKeyOrPad(string action)
    {
        var b = Bindings.Get(action);
        if (b == null) return false;
        foreach (var k in b.Keys) { int i = Index(k); if (keys[i] && !prevKeys[i]) return true; }
        foreach (var p in b.PadButtons) { int i = PadIndex(p); if (pad[i] && !prevPad[i]) return true; }
        return false;
    }

    internal bool ActionHeldByKeyOrPad(string action)
    {
        var b = Bindings.Get(action);
        if (b == null) return false;
        foreach (var k in b.Keys) if (keys[Index(k)]) return true;
        foreach (var p in b.PadButtons) if (pad[PadIndex(p)]) return true;
        return false;
    }
    #endregion
}
