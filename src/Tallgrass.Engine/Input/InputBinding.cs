namespace Tallgrass.Engine.Input;

/// <summary>A named action ("Jump", "Attack"...) and the keys, mouse button and pad buttons that trigger it.</summary>
public sealed class InputBinding
{
    public InputBinding(string name, Key[] keys, GamepadButton[] padButtons, MouseButton? mouseButton = null)
    {
        Name = name;
        Keys = keys;
        PadButtons = padButtons;
        MouseButton = mouseButton;
    }

    public string Name { get; }
    public Key[] Keys { get; set; }
    public GamepadButton[] PadButtons { get; set; }
    /// <summary>Only for world actions: a mouse press over a widget never triggers it.</summary>
    public MouseButton? MouseButton { get; set; }

    /// <summary>Short label for the on-screen hint: the first key's name ("Space", "J", "Esc").</summary>
    public string KeyHint => Keys.Length == 0 ? "" : KeyName(Keys[0]);

    /// <summary>Label for the first pad button ("A", "RB", "Start").</summary>
    public string PadHint => PadButtons.Length == 0 ? "" : PadName(PadButtons[0]);

    // Hints are drawn every frame: name each key and button once.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Key, string> keyNames = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<GamepadButton, string> padNames = new();

    public static string KeyName(Key k) => keyNames.GetOrAdd(k, NameKey);

    public static string PadName(GamepadButton b) => padNames.GetOrAdd(b, NamePad);

    static string NameKey(Key k) => k switch
    {
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.Backspace => "Bksp",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num" + (char)('0' + (k - Key.Keypad0)),
        _ => k.ToString(),
    };

    static string NamePad(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => "D-Up",
        GamepadButton.DPadDown => "D-Down",
        GamepadButton.DPadLeft => "D-Left",
        GamepadButton.DPadRight => "D-Right",
        _ => b.ToString(),
    };
}

/// <summary>The table of named actions. Starts with the game's default controls; change entries freely.</summary>
public sealed class InputBindings
{
    readonly Dictionary<string, InputBinding> byName = new(StringComparer.Ordinal);

    public InputBindings(bool withDefaults = true)
    {
        if (withDefaults) AddDefaults();
    }

    public IEnumerable<InputBinding> All => byName.Values;

    public InputBinding? Get(string name) => byName.TryGetValue(name, out var b) ? b : null;

    public InputBinding Set(string name, Key[] keys, GamepadButton[] padButtons, MouseButton? mouseButton = null)
    {
        var b = new InputBinding(name, keys, padButtons, mouseButton);
        byName[name] = b;
        return b;
    }

    public bool Remove(string name) => byName.Remove(name);

    void AddDefaults()
    {
        Set("Jump", [Key.Space], [GamepadButton.A]);
        Set("Attack", [Key.J], [GamepadButton.X], MouseButton.Left);
        Set("Eat", [Key.E], [GamepadButton.Y]);
        Set("Grab", [Key.G], [GamepadButton.B]);
        Set("Ally", [Key.T], [GamepadButton.RightBumper]);
        Set("Sleep", [Key.Z], [GamepadButton.LeftBumper]);
        Set("Pause", [Key.Escape, Key.P], [GamepadButton.Start]);
        Set("Submit", [Key.Enter, Key.KeypadEnter], [GamepadButton.A]);
        Set("Cancel", [Key.Backspace], [GamepadButton.Back]);
        Set("PageNext", [Key.PageDown, Key.RightBracket], [GamepadButton.DPadRight]);
        Set("PagePrevious", [Key.PageUp, Key.LeftBracket], [GamepadButton.DPadLeft]);
    }
}
