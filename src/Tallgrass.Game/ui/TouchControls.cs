using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// Draws the on-screen joystick and action buttons only while they are the way the player plays: a finger
/// on the screen, or the mouse on one of them (or always, by the setting). With keys or a pad they fade out
/// and the corner prompts take over. Only their drawing changes: they still take presses, and whether the
/// game shows or hides them (asleep, dead, paused) is theirs alone.
/// </summary>
public sealed class TouchControls : Component
{
    /// <summary>The joystick and the round buttons.</summary>
    [NotCopied] public readonly List<UiSelectable> controls = new();
    /// <summary>Seconds of a full fade.</summary>
    public float fade_time = 0.15f;

    readonly List<UiGroup> groups = new();
    bool pointerOnThem;

    /// <summary>Whether the controls are meant to be seen right now (they fade towards it).</summary>
    public bool Drawn { get; private set; }

    public void Add(UiSelectable control)
    {
        controls.Add(control);
        var g = control.GetComponent<UiGroup>() ?? control.Object.AddComponent<UiGroup>();
        g.Alpha = 0f;
        groups.Add(g);
    }

    protected override void OnLateUpdate()
    {
        var device = Input.LastDevice;
        if (device is InputDevice.Keyboard or InputDevice.Gamepad) pointerOnThem = false;
        else if (device == InputDevice.Touch) pointerOnThem = true;
        else if (!pointerOnThem)
        {
            var m = Input.MousePosition;
            foreach (var c in controls)
                if (c.IsAlive && c.IsActiveAndEnabled && c.Rect.IsLaidOut && (c.IsHovered || c.IsPressed || c.Rect.ContainsScreenPoint(m)))
                {
                    pointerOnThem = true;
                    break;
                }
        }
        Drawn = GameSettings.AlwaysShowTouchControls.Value || pointerOnThem;
        float step = fade_time > 0f ? MathF.Min(Time.UnscaledDeltaTime, 0.1f) / fade_time : 1f;
        foreach (var g in groups)
            if (g.IsAlive) g.Alpha = MathX.MoveTowards(g.Alpha, Drawn ? 1f : 0f, step);
    }
}
