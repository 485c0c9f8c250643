namespace Tallgrass.Engine.Input;

/// <summary>Where an action is used: two actions clash over a key only when both are live on the same screen.</summary>
[Flags]
public enum BindingContext { Play = 1, Menu = 2, Both = Play | Menu }

/// <summary>A named action and the keys, mouse button and pad buttons that trigger it.</summary>
public sealed class InputBinding
{
    public InputBinding(string name, Key[] keys, GamepadButton[] padButtons, MouseButton? mouseButton = null, BindingContext context = BindingContext.Play)
    {
        Name = name;
        Keys = keys;
        PadButtons = padButtons;
        MouseButton = mouseButton;
        Context = context;
    }

    public string Name { get; }
    public BindingContext Context { get; }
    public Key[] Keys { get; set; }
    public GamepadButton[] PadButtons { get; set; }
    /// <summary>Only for world actions: a mouse press over a widget never triggers it.</summary>
    public MouseButton? MouseButton { get; set; }

    /// <summary>Short label for the on-screen hint: the first key's name ("Space", "J", "Esc").</summary>
    public string KeyHint => Keys.Length == 0 ? "" : KeyName(Keys[0]);

    /// <summary>Label for the first pad button ("A", "RB", "Start").</summary>
    public string PadHint => PadButtons.Length == 0 ? "" : PadName(PadButtons[0]);

    /// <summary>A key as the player's keyboard layout labels it (see <see cref="Input.KeyName"/>).</summary>
    public static string KeyName(Key k) => Input.KeyName(k);

    /// <summary>A pad button as the pad in use labels it (see <see cref="Input.PadName"/>).</summary>
    public static string PadName(GamepadButton b) => Input.PadName(b);
}

/// <summary>
/// The table of named actions and their keys. The game fills it (its defaults and the player's choices); it names
/// the actions the widgets answer to (<see cref="PressAction"/>, <see cref="BackAction"/>).
/// </summary>
public sealed class InputBindings
{
    readonly Dictionary<string, InputBinding> byName = new(StringComparer.Ordinal);

    /// <summary>The action that presses the chosen widget (Enter, pad A); null: none does.</summary>
    public string? PressAction { get; set; }
    /// <summary>The action that, when no button takes it, presses the top panel's way back (Esc); null: none does.</summary>
    public string? BackAction { get; set; }

    public IEnumerable<InputBinding> All => byName.Values;

    public InputBinding? Get(string name) => byName.TryGetValue(name, out var b) ? b : null;

    public InputBinding Set(string name, Key[] keys, GamepadButton[] padButtons, MouseButton? mouseButton = null, BindingContext context = BindingContext.Play)
    {
        var b = new InputBinding(name, keys, padButtons, mouseButton, context);
        byName[name] = b;
        Changed?.Invoke();
        return b;
    }

    public bool Remove(string name)
    {
        if (!byName.Remove(name)) return false;
        Changed?.Invoke();
        return true;
    }

    #region Rebinding
    /// <summary>Raised after any binding changed, or the names they go by (another pad): hints that cache a name redraw on it.</summary>
    public event Action? Changed;

    internal void NotifyChanged() => Changed?.Invoke();

    /// <summary>The pseudo-action that owns the pad's menu-navigation buttons (the D-pad; not rebindable).</summary>
    public const string Move = "Move";

    /// <summary>The actions that steer the animal and move the menu highlight.</summary>
    public const string MoveForward = "MoveForward", MoveBack = "MoveBack", MoveLeft = "MoveLeft", MoveRight = "MoveRight";

    /// <summary>The movement actions in the order their keys are named ("W A S D"), each with its default keys.</summary>
    public static readonly (string Action, Key[] Keys)[] MoveDefaults =
    [
        (MoveForward, [Key.W, Key.Up]),
        (MoveLeft, [Key.A, Key.Left]),
        (MoveBack, [Key.S, Key.Down]),
        (MoveRight, [Key.D, Key.Right]),
    ];

    public static bool IsMove(string action) => action is MoveForward or MoveBack or MoveLeft or MoveRight;

    /// <summary>The keys of a movement action: its binding's, or the defaults in a table that lacks it.</summary>
    public Key[] MoveKeysOf(string action)
    {
        if (Get(action) is { } b) return b.Keys;
        foreach (var (a, keys) in MoveDefaults) if (a == action) return keys;
        return [];
    }
    /// <summary>The window's own keys (frame times, overlay, fullscreen): never given to an action.</summary>
    public static readonly Key[] WindowKeys = [Key.F3, Key.F4, Key.F11];

    /// <summary>The action the window takes a screenshot on (F12 by default); rebindable like the game's own.</summary>
    public const string Screenshot = "Screenshot";
    /// <summary>Pad buttons that move the menu highlight.</summary>
    public static readonly GamepadButton[] MovePad = [GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight];

    /// <summary>
    /// Gives <paramref name="action"/> this one key instead of its keys; a movement action keeps its later keys
    /// (the arrows), so only its first changes. False (nothing changed) for an unknown action or a window key.
    /// </summary>
    public bool Rebind(string action, Key key)
    {
        var b = Get(action);
        if (b == null || key == Key.None || !Enum.IsDefined(key) || Array.IndexOf(WindowKeys, key) >= 0) return false;
        b.Keys = IsMove(action) ? [key, .. b.Keys.Skip(1).Where(k => k != key)] : [key];
        Changed?.Invoke();
        return true;
    }

    /// <summary>Gives <paramref name="action"/> this one pad button instead of its buttons.</summary>
    public bool Rebind(string action, GamepadButton button)
    {
        var b = Get(action);
        if (b == null || !Enum.IsDefined(button)) return false;
        b.PadButtons = [button];
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every action back to the keys and buttons of <paramref name="defaults"/> (actions it has not keep theirs).</summary>
    public void ResetTo(InputBindings defaults) => CopyFrom(defaults);

    /// <summary>Takes the keys and buttons of every action <paramref name="other"/> has.</summary>
    public void CopyFrom(InputBindings other)
    {
        PressAction = other.PressAction;
        BackAction = other.BackAction;
        foreach (var o in other.All)
        {
            var b = Get(o.Name);
            if (b == null) byName[o.Name] = b = new InputBinding(o.Name, o.Keys, o.PadButtons, o.MouseButton, o.Context);
            b.Keys = (Key[])o.Keys.Clone();
            b.PadButtons = (GamepadButton[])o.PadButtons.Clone();
            b.MouseButton = o.MouseButton;
        }
        Changed?.Invoke();
    }

    /// <summary>The actions (and <see cref="Move"/>) that share a key or pad button with <paramref name="action"/> on a screen where both are live.</summary>
    public List<string> ConflictsOf(string action)
    {
        var list = new List<string>();
        var b = Get(action);
        if (b == null) return list;
        if ((b.Context & BindingContext.Menu) != 0)
            foreach (var p in b.PadButtons)
                if (Array.IndexOf(MovePad, p) >= 0) { list.Add(Move); break; }
        foreach (var o in byName.Values)
        {
            if (o == b || (o.Context & b.Context) == 0) continue;
            if (b.Keys.Any(k => Array.IndexOf(o.Keys, k) >= 0) || b.PadButtons.Any(p => Array.IndexOf(o.PadButtons, p) >= 0))
                list.Add(o.Name);
        }
        return list;
    }

    public bool HasConflicts => byName.Keys.Any(a => ConflictsOf(a).Count > 0);
    #endregion
}
