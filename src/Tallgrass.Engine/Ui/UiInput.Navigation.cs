using System.Numerics;
using Tallgrass.Engine.Input;

namespace Tallgrass.Engine.Ui;

public static partial class UiInput
{
    #region Keyboard and pad navigation
    // Menus work without a mouse: arrows, the D-pad or the stick move a focus between widgets and
    // the press action (Enter, pad A) clicks it. Off while an on-screen joystick is shown: then those keys steer.
    static UiSelectable? FocusTarget { get => S.Focused; set => S.Focused = value; }
    static Vector2 NavHeld { get => S.NavHeld; set => S.NavHeld = value; }
    static double NavRepeatAt { get => S.NavRepeatAt; set => S.NavRepeatAt = value; }
    const float NavFirstRepeat = 0.4f, NavRepeat = 0.12f;

    /// <summary>The widget the keyboard or pad points at (null until the player navigates).</summary>
    public static UiSelectable? Focused => FocusTarget != null && FocusTarget.IsAlive ? FocusTarget : null;

    static int FocusFrame { get => S.FocusFrame; set => S.FocusFrame = value; }

    public static void Focus(UiSelectable? s)
    {
        FocusFrame = Time.FrameCount;
        if (FocusTarget != null) FocusTarget.focused = false;
        FocusTarget = s;
        if (s != null) s.focused = true;
    }

    static void Navigate(Input.Input input)
    {
        if (Input.Input.AnyAxisFeedShown)
        {
            if (FocusTarget != null) Focus(null);
            NavHeld = Vector2.Zero;
            return;
        }
        // A window reads the pointer as (0, 0) until it is first reported: that jump is not the player's hand.
        var delta = Input.Input.MouseDelta;
        bool pointerMoved = delta != Vector2.Zero && Input.Input.MousePosition - delta != Vector2.Zero;
        // Focus given this very frame (a key opened or closed a panel) is judged after the frame's layout, not on the
        // last one; a widget just shown is judged once it has been laid out.
        bool fresh = FocusTarget != null && FocusFrame == Time.FrameCount;
        bool awaitingLayout = FocusTarget != null && FocusTarget.IsAlive && FocusTarget.IsInteractable && !FocusTarget.Rect.IsLaidOut;
        if (FocusTarget != null && (!fresh && !awaitingLayout && !IsCandidate(FocusTarget) || pointerMoved)) Focus(null);

        var dir = NavDirection();
        bool fire = false;
        double now = Time.RealTimeExact;
        if (dir != NavHeld)
        {
            NavHeld = dir;
            fire = dir != Vector2.Zero;
            NavRepeatAt = now + NavFirstRepeat;
        }
        else if (dir != Vector2.Zero && now >= NavRepeatAt)
        {
            fire = true;
            NavRepeatAt = now + NavRepeat;
        }

        if (fire)
        {
            // The keys take over where the mouse left off, else at the top left.
            if (FocusTarget == null) Focus(Hovered is { } h && IsCandidate(h) ? h : FirstCandidate());
            else if (FocusTarget is UiSlider slider && dir.Y == 0f && IsHorizontalSlider(slider))
                slider.NormalizedValue += (slider.Direction == SliderDirection.LeftToRight ? dir.X : -dir.X) * 0.1f;
            else if (Neighbour(FocusTarget, dir) is { } next)
            {
                Focus(next);
                ScrollViewAbove(next.Transform.Parent)?.ScrollIntoView(next.Rect);
            }
        }

        if (FocusTarget != null && BindingsUsed.Count == 0 && input.Bindings.PressAction is { } press && input.ActionPressedByKeyOrPad(press)) FocusTarget.KeyPress();
    }

    static Vector2 NavDirection()
    {
        float x = 0f, y = 0f;
        if (Held(InputBindings.MoveLeft) || Input.Input.GetPadButton(GamepadButton.DPadLeft)) x -= 1f;
        if (Held(InputBindings.MoveRight) || Input.Input.GetPadButton(GamepadButton.DPadRight)) x += 1f;
        if (Held(InputBindings.MoveForward) || Input.Input.GetPadButton(GamepadButton.DPadUp)) y -= 1f;
        if (Held(InputBindings.MoveBack) || Input.Input.GetPadButton(GamepadButton.DPadDown)) y += 1f;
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

    static bool Held(string moveAction) => Input.Input.MoveKeyHeld(moveAction);

    static bool IsCandidate(UiSelectable s) =>
        s.IsAlive && s is not UiJoystick && s is not UiScrollView && s.IsInteractable && s.Rect.IsLaidOut && s.Rect.Canvas!.Mode == CanvasMode.Screen && Reachable(s);

    static UiSelectable? FirstCandidate()
    {
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        for (int ci = Canvases.Count - 1; ci >= 0; ci--)
        {
            foreach (var s in Canvases[ci].selectables)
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

    /// <summary>Where a move of the keys or the pad from <paramref name="from"/> would put the focus (null: it stays).</summary>
    /// <remarks>Directions are window pixels, y down: (0, 1) is the Down arrow.</remarks>
    public static UiSelectable? NextFocus(UiSelectable from, Vector2 dir)
    {
        UiSystem.CollectCanvases(Canvases);
        return Neighbour(from, dir);
    }

    /// <summary>Could the keys or the pad put the focus on it now (shown, interactable, laid out, not covered)?</summary>
    public static bool CanFocus(UiSelectable s)
    {
        UiSystem.CollectCanvases(Canvases);
        return IsCandidate(s);
    }

    // A move goes to the neighbour a player would point at, never across the screen:
    // - in a grid, first among its cells: up and down go to the grid's nearest row, however far along it the
    //   next open cell sits; left and right stay in the row;
    // - then anywhere: up and down to the nearest row within 45° of straight ahead, left and right to what
    //   shares the row, else to what lies close to its line;
    // - else nothing moves: a jump to the other end of the screen is worse than a stop at the edge.
    static UiSelectable? Neighbour(UiSelectable from, Vector2 dir)
    {
        if (IsHorizontalSlider(from) && dir.Y == 0f) return null;
        var parent = from.Transform.Parent;
        bool inGrid = parent != null && parent.Object.GetComponent<UiGridLayout>() != null;
        return inGrid ? Pick(from, dir, parent, grid: true) ?? Pick(from, dir, parent, grid: false) : Pick(from, dir, null, grid: false);
    }

    static bool IsHorizontalSlider(UiSelectable s) => s is UiSlider slider && slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    // With a grid: among its cells (grid) or among everything else (not grid: the grid's own rows were judged).
    static UiSelectable? Pick(UiSelectable from, Vector2 dir, Transform? gridParent, bool grid)
    {
        var f = from.Rect.ScreenBounds;
        var c = f.Center;
        bool vertical = dir.Y != 0f;
        UiSelectable? best = null;
        float bestGap = float.MaxValue, bestAcross = float.MaxValue, rowDepth = 0f;
        bool bestInBeam = false;
        foreach (var canvas in Canvases)
            foreach (var s in canvas.selectables)
            {
                if (s == from || !IsCandidate(s)) continue;
                if (gridParent != null && (s.Transform.Parent == gridParent) != grid) continue;
                var r = s.Rect.ScreenBounds;
                var d = r.Center - c;
                float along = Vector2.Dot(d, dir);
                if (along <= 1f) continue;
                float across = MathF.Abs(vertical ? d.X : d.Y);
                bool inBeam = vertical ? Overlap(f.X, f.XMax, r.X, r.XMax) : Overlap(f.Y, f.YMax, r.Y, r.YMax);
                if (grid ? !vertical && !inBeam : !inBeam && across > (vertical ? along : along * 0.5f)) continue;
                // The gap between the facing edges: what lies in the nearest row (or column) ahead comes first.
                float gap = MathF.Max(0f, dir.X > 0f ? r.X - f.XMax : dir.X < 0f ? f.X - r.XMax : dir.Y > 0f ? r.Y - f.YMax : f.Y - r.YMax);
                float depth = vertical ? r.Height : r.Width;
                if (vertical)
                {
                    // Same row as the best so far (within half a widget): the one nearest across wins.
                    bool sameRow = best != null && MathF.Abs(gap - bestGap) <= MathF.Min(depth, rowDepth) * 0.5f;
                    if (sameRow ? across >= bestAcross : gap >= bestGap) continue;
                }
                // Sideways, what shares the row comes before what only lies close to its line.
                else if (best != null && (bestInBeam && !inBeam || bestInBeam == inBeam && gap + across * 2f >= bestGap + bestAcross * 2f)) continue;
                best = s;
                bestInBeam = inBeam;
                bestGap = gap;
                bestAcross = across;
                rowDepth = depth;
            }
        return best;
    }

    static bool Overlap(float a0, float a1, float b0, float b1) => MathF.Min(a1, b1) - MathF.Max(a0, b0) > 1f;
    #endregion
}
