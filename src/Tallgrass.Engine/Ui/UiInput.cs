using System.Numerics;
using Tallgrass.Engine.Input;

namespace Tallgrass.Engine.Ui;

/// <summary>
/// The pointer pass, run by the input system at the start of every frame on the last drawn layout: presses
/// of the mouse and of fingers go to the top-most interactable widget under them (a click is a press and
/// release on the same widget), the mouse hovers, and the keys and pad buttons of widget bindings click
/// their buttons. A press that lands on the UI does not reach the game world: check
/// <see cref="PointerOverUi"/> / <see cref="PressConsumed"/> before acting on a click.
/// </summary>
public static class UiInput
{
    public const int MousePointerId = -1;

    sealed class PointerState
    {
        public readonly UiPointer Pointer = new();
        public UiSelectable? Target;
        public bool Seen;
    }

    static readonly Dictionary<int, PointerState> pointers = new();
    static readonly List<int> released = new();
    static readonly HashSet<string> bindingsUsed = new();
    static readonly List<Canvas> canvases = new();
    static UiSelectable? hovered;

    /// <summary>The mouse (or any finger) is over a widget or panel, or is dragging one.</summary>
    public static bool PointerOverUi { get; private set; }
    /// <summary>A press that began this frame landed on the UI.</summary>
    public static bool PressConsumed { get; private set; }
    /// <summary>The widget under the mouse this frame.</summary>
    public static UiSelectable? Hovered => hovered != null && hovered.IsAlive ? hovered : null;

    internal static bool MousePressStartedOnUi { get; private set; }

    /// <summary>Forgets every pointer (a new runtime, a lost window focus).</summary>
    public static void Reset()
    {
        foreach (var p in pointers.Values) Release(p, click: false);
        pointers.Clear();
        if (hovered != null) hovered.hovered = false;
        hovered = null;
        Focus(null);
        navHeld = Vector2.Zero;
        PointerOverUi = PressConsumed = MousePressStartedOnUi = false;
    }

    internal static void Process(Input.Input input)
    {
        PressConsumed = false;
        MousePressStartedOnUi = false;
        UiSystem.CollectCanvases(canvases);
        bool over = false;
        foreach (var p in pointers.Values) p.Seen = false;

        var mouse = input.MousePositionRaw;
        if (input.MouseDownRaw(MouseButton.Left))
        {
            bool wasDown = pointers.ContainsKey(MousePointerId);
            over |= Track(MousePointerId, mouse);
            if (!wasDown && PressConsumed) MousePressStartedOnUi = true;
        }
        foreach (var t in input.TouchesRaw) over |= Track(t.Id, t.Position);

        released.Clear();
        foreach (var (id, p) in pointers) if (!p.Seen) released.Add(id);
        foreach (var id in released)
        {
            Release(pointers[id], click: true);
            pointers.Remove(id);
        }

        // Hover follows the mouse; a widget held down keeps its own look.
        var hit = UiSystem.HitTest(canvases, mouse);
        over |= hit.OverUi;
        SetHovered(hit.Widget);
        foreach (var p in pointers.Values) if (p.Target != null && p.Target.IsAlive) over = true;
        PointerOverUi = over;

        ClickBoundButtons(input);
        Navigate(input);
    }

    // Returns whether the pointer is on the UI.
    static bool Track(int id, Vector2 pos)
    {
        if (pointers.TryGetValue(id, out var p))
        {
            p.Seen = true;
            p.Pointer.Delta = pos - p.Pointer.Position;
            p.Pointer.Position = pos;
            if (p.Target != null && p.Target.IsAlive) p.Target.PointerDrag(p.Pointer);
            return p.Target != null || UiSystem.HitTest(canvases, pos).OverUi;
        }
        p = new PointerState { Seen = true };
        p.Pointer.Id = id;
        p.Pointer.Position = p.Pointer.PressPosition = pos;
        pointers[id] = p;
        var hit = UiSystem.HitTest(canvases, pos);
        if (hit.OverUi) PressConsumed = true;
        if (hit.Widget != null)
        {
            p.Target = hit.Widget;
            hit.Widget.pointersDown++;
            hit.Widget.PointerDown(p.Pointer);
        }
        return hit.OverUi;
    }

    static void Release(PointerState p, bool click)
    {
        var t = p.Target;
        p.Target = null;
        if (t == null || !t.IsAlive) return;
        t.pointersDown = Math.Max(0, t.pointersDown - 1);
        t.PointerUp(p.Pointer);
        if (click && t.IsInteractable && UiSystem.HitTest(canvases, p.Pointer.Position).Widget == t) t.PointerClick(p.Pointer);
    }

    static void SetHovered(UiSelectable? w)
    {
        if (hovered == w) return;
        if (hovered != null) hovered.hovered = false;
        hovered = w;
        if (w != null) w.hovered = true;
    }

    /// <summary>The top-most reachable interactable widget carrying a binding gets its key press.</summary>
    static void ClickBoundButtons(Input.Input input)
    {
        bindingsUsed.Clear();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var sel = canvases[ci].selectables;
            for (int i = sel.Count - 1; i >= 0; i--)
            {
                if (i >= sel.Count) continue; // a listener laid the screen out again
                var s = sel[i];
                if (!s.IsAlive || !s.HasBinding(out var b)) continue;
                s.keyHeld = s.IsInteractable && input.ActionHeldByKeyOrPad(b);
                if (bindingsUsed.Contains(b) || !input.ActionPressedByKeyOrPad(b)) continue;
                if (!s.IsInteractable || !Reachable(s)) continue;
                bindingsUsed.Add(b);
                s.KeyPress();
            }
        }
    }

    #region Keyboard and pad navigation
    // Menus work without a mouse: arrows, the D-pad or the stick move a focus between widgets and
    // Submit (Enter, pad A) clicks it. Off while an on-screen joystick is shown: then those keys steer.
    static UiSelectable? focused;
    static Vector2 navHeld;
    static double navRepeatAt;
    const float NavFirstRepeat = 0.4f, NavRepeat = 0.12f;

    /// <summary>The widget the keyboard or pad points at (null until the player navigates).</summary>
    public static UiSelectable? Focused => focused != null && focused.IsAlive ? focused : null;

    public static void Focus(UiSelectable? s)
    {
        if (focused != null) focused.focused = false;
        focused = s;
        if (s != null) s.focused = true;
    }

    static void Navigate(Input.Input input)
    {
        if (Input.Input.AnyAxisFeedShown)
        {
            if (focused != null) Focus(null);
            navHeld = Vector2.Zero;
            return;
        }
        if (focused != null && (!IsCandidate(focused) || Input.Input.MouseDelta != Vector2.Zero)) Focus(null);

        var dir = NavDirection();
        bool fire = false;
        double now = Time.RealTimeExact;
        if (dir != navHeld)
        {
            navHeld = dir;
            fire = dir != Vector2.Zero;
            navRepeatAt = now + NavFirstRepeat;
        }
        else if (dir != Vector2.Zero && now >= navRepeatAt)
        {
            fire = true;
            navRepeatAt = now + NavRepeat;
        }

        if (fire)
        {
            if (focused == null) Focus(FirstCandidate());
            else if (focused is UiSlider slider && dir.Y == 0f && slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft)
                slider.NormalizedValue += (slider.Direction == SliderDirection.LeftToRight ? dir.X : -dir.X) * 0.1f;
            else if (Neighbour(focused, dir) is { } next) Focus(next);
        }

        if (focused != null && bindingsUsed.Count == 0 && input.ActionPressedByKeyOrPad("Submit")) focused.KeyPress();
    }

    static Vector2 NavDirection()
    {
        float x = 0f, y = 0f;
        if (Held(Key.Left, Key.A) || Input.Input.GetPadButton(GamepadButton.DPadLeft)) x -= 1f;
        if (Held(Key.Right, Key.D) || Input.Input.GetPadButton(GamepadButton.DPadRight)) x += 1f;
        if (Held(Key.Up, Key.W) || Input.Input.GetPadButton(GamepadButton.DPadUp)) y -= 1f;
        if (Held(Key.Down, Key.S) || Input.Input.GetPadButton(GamepadButton.DPadDown)) y += 1f;
        if (x == 0f && y == 0f)
        {
            var s = Input.Input.Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
            if (MathF.Abs(s.X) >= 0.5f || MathF.Abs(s.Y) >= 0.5f)
            {
                if (MathF.Abs(s.X) > MathF.Abs(s.Y)) x = MathF.Sign(s.X); else y = -MathF.Sign(s.Y);
            }
        }
        // One axis at a time: a diagonal picks the vertical move.
        if (y != 0f) x = 0f;
        return new Vector2(x, y);
    }

    static bool Held(Key a, Key b) => Input.Input.GetKey(a) || Input.Input.GetKey(b);

    static bool IsCandidate(UiSelectable s) =>
        s.IsAlive && s is not UiJoystick && s.IsInteractable && s.Rect.IsLaidOut && s.Rect.Canvas!.Mode == CanvasMode.Screen && Reachable(s);

    static UiSelectable? FirstCandidate()
    {
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            foreach (var s in canvases[ci].selectables)
            {
                if (!IsCandidate(s)) continue;
                var p = s.Rect.ScreenCenter;
                float score = p.Y * 4f + p.X;
                if (score < bestScore) { bestScore = score; best = s; }
            }
            if (best != null) return best; // the top-most canvas with something to press
        }
        return best;
    }

    static UiSelectable? Neighbour(UiSelectable from, Vector2 dir)
    {
        var c = from.Rect.ScreenCenter;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var canvas in canvases)
            foreach (var s in canvas.selectables)
            {
                if (s == from || !IsCandidate(s)) continue;
                var d = s.Rect.ScreenCenter - c;
                float along = Vector2.Dot(d, dir);
                if (along <= 1f) continue;
                float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
                // Stay in the row (or column) first; widgets outside a 45° cone only as a last resort.
                float score = along + across * 3f + (across > along ? 100000f : 0f);
                if (score < bestScore) { bestScore = score; best = s; }
            }
        return best;
    }
    #endregion

    // A key clicks a button only if nothing (another widget, a panel over it) covers its middle.
    static bool Reachable(UiSelectable s)
    {
        if (!s.Rect.IsLaidOut) return false;
        var hit = UiSystem.HitTest(canvases, s.Rect.ScreenCenter);
        return hit.Widget == s || !hit.OverUi;
    }
}
