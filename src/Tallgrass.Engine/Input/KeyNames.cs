using System.Globalization;

namespace Tallgrass.Engine.Input;

/// <summary>
/// The names keys and pad buttons go by on screen. A key is a place on the board (the US layout's name); the
/// player's layout may print another letter there (AZERTY has Z where W is), so the letter and punctuation keys
/// take the layout's name when the window can tell it, and fall back to the place's name when it cannot.
/// </summary>
public static class KeyNames
{
    // Hints are drawn every frame: name each key and button once.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Key, string> physical = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<GamepadButton, string> pad = new();

    /// <summary>Whether the layout decides what the key is called (letters and punctuation; digits keep their number, as on the cap).</summary>
    public static bool ByLayout(Key k) => k is >= Key.A and <= Key.Z or >= Key.Minus and <= Key.Grave;

    /// <summary>
    /// The key's name from <paramref name="layout"/> (the window's lookup) when it is a short printable name,
    /// upper-cased as on the cap; otherwise, and for every key the layout does not decide, <see cref="Physical"/>.
    /// </summary>
    public static string Of(Key k, Func<Key, string?>? layout)
    {
        if (layout == null || !ByLayout(k)) return Physical(k);
        string? name;
        try { name = layout(k); }
        catch (Exception e) when (e is not OutOfMemoryException) { name = null; }
        return Clean(name) ?? Physical(k);
    }

    // One or two characters a player can read: a dead key, a control code or a whole word is no label.
    static string? Clean(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 8) return null;
        name = name.Trim();
        if (name.Length == 0 || new StringInfo(name).LengthInTextElements > 2) return null;
        foreach (char c in name)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.PrivateUse or UnicodeCategory.Format)
                return null;
        return name.ToUpperInvariant();
    }

    /// <summary>A pad button's name on the common (Xbox) layout.</summary>
    public static string Pad(GamepadButton b) => pad.GetOrAdd(b, NamePad);

    /// <summary>
    /// The PlayStation face buttons' shapes: characters of our own (private use) that the drawer paints as the
    /// cross, circle, square and triangle, each a character wide.
    /// </summary>
    public const char Cross = '\uE000', Circle = '\uE001', Square = '\uE002', Triangle = '\uE003';

    /// <summary>Whether a character is one of the pad's shapes.</summary>
    public static bool IsPadGlyph(int c) => c is >= Cross and <= Triangle;

    /// <summary>A pad button's name as a pad of that family prints it (buttons are places: A is the bottom face button).</summary>
    public static string Pad(GamepadButton b, PadFamily family) => family switch
    {
        PadFamily.PlayStation => b switch
        {
            GamepadButton.A => "\uE000",
            GamepadButton.B => "\uE001",
            GamepadButton.X => "\uE002",
            GamepadButton.Y => "\uE003",
            GamepadButton.LeftBumper => "L1",
            GamepadButton.RightBumper => "R1",
            GamepadButton.LeftTrigger => "L2",
            GamepadButton.RightTrigger => "R2",
            GamepadButton.Back => "Share",
            GamepadButton.Start => "Options",
            _ => Pad(b),
        },
        // Nintendo prints A on the right and B at the bottom: the places stay, the letters swap.
        PadFamily.Nintendo => b switch
        {
            GamepadButton.A => "B",
            GamepadButton.B => "A",
            GamepadButton.X => "Y",
            GamepadButton.Y => "X",
            GamepadButton.LeftBumper => "L",
            GamepadButton.RightBumper => "R",
            GamepadButton.LeftTrigger => "ZL",
            GamepadButton.RightTrigger => "ZR",
            GamepadButton.Back => "-",
            GamepadButton.Start => "+",
            _ => Pad(b),
        },
        _ => Pad(b),
    };

    /// <summary>The family of a pad by the name it reports (the window library's or the mapping's); Xbox when the name says nothing.</summary>
    public static PadFamily FamilyOf(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return PadFamily.Xbox;
        foreach (var w in playStationWords) if (name.Contains(w, StringComparison.OrdinalIgnoreCase)) return PadFamily.PlayStation;
        foreach (var w in nintendoWords) if (name.Contains(w, StringComparison.OrdinalIgnoreCase)) return PadFamily.Nintendo;
        return PadFamily.Xbox;
    }

    static readonly string[] playStationWords = ["PlayStation", "PS3", "PS4", "PS5", "DualShock", "DualSense", "Sony"];
    static readonly string[] nintendoWords = ["Nintendo", "Switch", "Joy-Con", "JoyCon", "Pro Controller", "Wii", "GameCube"];

    /// <summary>The name of the key at that place on a US board ("Esc", "W", "↑"): what a layout without a name for it shows.</summary>
    public static string Physical(Key k) => physical.GetOrAdd(k, NameKey);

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
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.KeypadEnter => "Num Enter",
        Key.KeypadAdd => "Num +",
        Key.KeypadSubtract => "Num -",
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
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        _ => b.ToString(),
    };
}
