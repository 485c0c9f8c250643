using System.Numerics;
using Tallgrass.Engine.Input;

namespace Tallgrass.Engine.Ui;

public static partial class UiInput
{
    #region Keyboard and pad navigation
    // Menus work without a mouse: arrows, the D-pad or the stick move a focus between widgets and
    // Submit (Enter, pad A) clicks it. Off while an on-screen joystick is shown: then those keys steer.
    static UiSelectable? focused;
    static Vector2 navHeld;
    static double navRepeatAt;
    const float NavFirstRepeat = 0.4f, NavRepeat = 0.12f;

    /// <summary>The widget the keyboard or pad points at (null until the player navigates).</summary>
    public static UiSelectable? Focused => focused != null && focused.IsAlive ? focused : null;

    static int focusFrame = -1;

    public static void Focus(UiSelectable? s)
    {
        focusFrame = Time.FrameCount;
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
        // A window reads the pointer as (0, 0) until it is first reported: that jump is not the player's hand.
        var delta = Input.Input.MouseDelta;
        bool pointerMoved = delta != Vector2.Zero && Input.Input.MousePosition - delta != Vector2.Zero;
        // Focus given this very frame (a key opened or closed a panel) is judged after the frame's layout, not on the
        // last one; a widget just shown is judged once it has been laid out.
        bool fresh = focused != null && focusFrame == Time.FrameCount;
        bool awaitingLayout = focused != null && focused.IsAlive && focused.IsInteractable && !focused.Rect.IsLaidOut;
        if (focused != null && (!fresh && !awaitingLayout && !IsCandidate(focused) || pointerMoved)) Focus(null);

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
            else if (Neighbour(focused, dir) is { } next)
            {
                Focus(next);
                ScrollViewAbove(next.Transform.Parent)?.ScrollIntoView(next.Rect);
            }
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
        s.IsAlive && s is not UiJoystick && s is not UiScrollView && s.IsInteractable && s.Rect.IsLaidOut && s.Rect.Canvas!.Mode == CanvasMode.Screen && Reachable(s);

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
}
