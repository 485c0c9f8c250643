using Tallgrass.Engine.Input;

namespace Tallgrass.Game;

/// <summary>
/// The game's actions: their names (what the rules ask <c>Input.GetButtonDown</c> for), what the settings screen
/// and the controls page call them, and their default keys and pad buttons. Listed in the order the screens show them.
/// </summary>
public static class GameActions
{
    public const string Submit = "Submit", Pause = "Pause";
    public const string HerdFollow = "HerdFollow", HerdStay = "HerdStay", HerdAttack = "HerdAttack", HerdRegroup = "HerdRegroup", HerdOrders = "HerdOrders";

    readonly record struct Action(string Name, string Label, Key[] Keys, GamepadButton[] Pad, MouseButton? Mouse = null, BindingContext Context = BindingContext.Play);

    static readonly Action[] actions =
    [
        // Steering, also the menus' highlight (WASD and the arrows); the left stick moves on the pad, so no pad button.
        Move(InputBindings.MoveForward, "Move forward"),
        Move(InputBindings.MoveBack,    "Move back"),
        Move(InputBindings.MoveLeft,    "Move left"),
        Move(InputBindings.MoveRight,   "Move right"),
        new("Jump",         "Jump",          [Key.Space],                   [GamepadButton.A]),
        new("Attack",       "Attack",        [Key.J],                       [GamepadButton.X], MouseButton.Left),
        new("Eat",          "Eat / drink",   [Key.E],                       [GamepadButton.Y]),
        new("Grab",         "Grab / drop",   [Key.G],                       [GamepadButton.B]),
        new("Ally",         "Tame / breed",  [Key.T],                       [GamepadButton.DPadRight]),
        new("Target",       "Next target",   [Key.Tab],                     [GamepadButton.RightBumper]),
        new("Sprint",       "Sprint",        [Key.LeftShift],               [GamepadButton.LeftStick]),
        new("Crouch",       "Crouch",        [Key.LeftControl],             [GamepadButton.DPadLeft]),
        new("Sleep",        "Sleep",         [Key.Z],                       [GamepadButton.LeftBumper]),
        new("Quest",        "Next quest",    [Key.Q],                       [GamepadButton.Back]),
        // The D-pad moves the menus' highlight only: in play it is free.
        new("Sense",        "Sense",         [Key.F],                       [GamepadButton.DPadDown]),
        new("Recenter",     "Camera behind", [Key.C],                       [GamepadButton.RightStick]),
        // Orders to the herd; on a pad, hold the left trigger and point the right stick at one.
        new(HerdFollow,     "Herd: follow",  [Key.D1],                      []),
        new(HerdStay,       "Herd: stay",    [Key.D2],                      []),
        new(HerdAttack,     "Herd: attack",  [Key.D3],                      []),
        new(HerdRegroup,    "Herd: regroup", [Key.D4],                      []),
        new(HerdOrders,     "Herd orders (hold)", [],                       [GamepadButton.LeftTrigger]),
        new("Help",         "How to play",   [Key.H, Key.F1],               [GamepadButton.DPadUp]),
        new(Pause,          "Pause / back",  [Key.Escape, Key.P],           [GamepadButton.Start], Context: BindingContext.Both),
        new(Submit,         "Menus: press",  [Key.Enter, Key.KeypadEnter],  [GamepadButton.A], Context: BindingContext.Menu),
        new("Cancel",       "Menus: back",   [Key.Backspace],               [GamepadButton.Back], Context: BindingContext.Menu),
        // The bumpers turn pages: the D-pad moves the highlight, also sideways across a page.
        new("PageNext",     "Next page",     [Key.PageDown, Key.RightBracket], [GamepadButton.RightBumper], Context: BindingContext.Menu),
        new("PagePrevious", "Previous page", [Key.PageUp, Key.LeftBracket],    [GamepadButton.LeftBumper], Context: BindingContext.Menu),
        // The window reads it, in play and in menus alike.
        new(InputBindings.Screenshot, "Screenshot", [Key.F12],              [], Context: BindingContext.Both),
    ];

    static Action Move(string name, string label) =>
        new(name, label, InputBindings.MoveDefaults.First(m => m.Action == name).Keys, [], Context: BindingContext.Both);

    /// <summary>A fresh table of every action at its default keys; Submit presses the chosen widget, Pause goes back.</summary>
    public static InputBindings Defaults()
    {
        var b = new InputBindings { PressAction = Submit, BackAction = Pause };
        foreach (var a in actions) b.Set(a.Name, [.. a.Keys], [.. a.Pad], a.Mouse, a.Context);
        return b;
    }

    /// <summary>What the action rows read as.</summary>
    public static string LabelOf(string action)
    {
        foreach (var a in actions) if (a.Name == action) return Texts.Or("action." + a.Name, a.Label);
        return action;
    }
}
