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
public static partial class UiInput
{
    public const int MousePointerId = -1;

    sealed class PointerState
    {
        public readonly UiPointer Pointer = new();
        public UiSelectable? Target;
        public bool Seen;
    }

    // Each runtime's Pointers, hover and focus are its own.
    sealed class PerRun
    {
        public readonly Dictionary<int, PointerState> Pointers = new();
        public readonly List<int> Released = new();
        public readonly HashSet<string> BindingsUsed = new();
        public readonly List<Canvas> Canvases = new();
        public UiSelectable? Hovered, Focused;
        public bool PointerOverUi, PressConsumed, MousePressStartedOnUi;
        public Vector2 NavHeld;
        public double NavRepeatAt;
        public int FocusFrame = -1;
    }
    static readonly RunLocal<PerRun> perRun = new(() => new PerRun());
    static PerRun S => perRun.Value;
    static Dictionary<int, PointerState> Pointers => S.Pointers;
    static List<int> Released => S.Released;
    static HashSet<string> BindingsUsed => S.BindingsUsed;
    static List<Canvas> Canvases => S.Canvases;
    static UiSelectable? HoverTarget { get => S.Hovered; set => S.Hovered = value; }

    /// <summary>The mouse (or any finger) is over a widget or panel, or is dragging one.</summary>
    public static bool PointerOverUi { get => S.PointerOverUi; private set => S.PointerOverUi = value; }
    /// <summary>A press that began this frame landed on the UI.</summary>
    public static bool PressConsumed { get => S.PressConsumed; private set => S.PressConsumed = value; }
    /// <summary>The widget under the mouse this frame.</summary>
    public static UiSelectable? Hovered => HoverTarget != null && HoverTarget.IsAlive ? HoverTarget : null;

    /// <summary>
    /// The one widget that shows the highlight: the keys' (or pad's) choice while they are in use, else the one
    /// under the mouse. Moving or pressing the mouse hands the highlight back to it; an arrow takes it again.
    /// </summary>
    public static UiSelectable? Highlighted => Focused ?? Hovered;

    internal static bool MousePressStartedOnUi { get => S.MousePressStartedOnUi; private set => S.MousePressStartedOnUi = value; }

    /// <summary>Forgets every pointer (a new runtime, a lost window focus).</summary>
    public static void Reset()
    {
        foreach (var p in Pointers.Values) Release(p, click: false);
        Pointers.Clear();
        if (HoverTarget != null) HoverTarget.hovered = false;
        HoverTarget = null;
        Focus(null);
        NavHeld = Vector2.Zero;
        PointerOverUi = PressConsumed = MousePressStartedOnUi = false;
    }

    internal static void Process(Input.Input input)
    {
        PressConsumed = false;
        MousePressStartedOnUi = false;
        UiSystem.CollectCanvases(Canvases);
        bool over = false;
        foreach (var p in Pointers.Values) p.Seen = false;

        var mouse = input.MousePositionRaw;
        if (input.MouseDownRaw(MouseButton.Left))
        {
            bool wasDown = Pointers.ContainsKey(MousePointerId);
            over |= Track(MousePointerId, mouse);
            if (!wasDown && PressConsumed) MousePressStartedOnUi = true;
        }
        foreach (var t in input.TouchesRaw) over |= Track(t.Id, t.Position);

        Released.Clear();
        foreach (var (id, p) in Pointers) if (!p.Seen) Released.Add(id);
        foreach (var id in Released)
        {
            Release(Pointers[id], click: true);
            Pointers.Remove(id);
        }

        // Hover follows the mouse; a widget held down keeps its own look.
        var hit = UiSystem.HitTest(Canvases, mouse);
        over |= hit.OverUi;
        SetHovered(hit.Widget);
        float wheel = Input.Input.MouseWheel;
        if (wheel != 0f && hit.Rect != null && ScrollViewAbove(hit.Rect.Transform) is { } scroll) scroll.Wheel(wheel);
        foreach (var p in Pointers.Values) if (p.Target != null && p.Target.IsAlive) over = true;
        PointerOverUi = over;

        ClickBoundButtons(input);
        Navigate(input);
    }

    // Returns whether the pointer is on the UI.
    static bool Track(int id, Vector2 pos)
    {
        if (Pointers.TryGetValue(id, out var p))
        {
            p.Seen = true;
            p.Pointer.Delta = pos - p.Pointer.Position;
            p.Pointer.Position = pos;
            if (p.Target != null && p.Target.IsAlive) p.Target.PointerDrag(p.Pointer);
            return p.Target != null || UiSystem.HitTest(Canvases, pos).OverUi;
        }
        p = new PointerState { Seen = true };
        p.Pointer.Id = id;
        p.Pointer.Position = p.Pointer.PressPosition = pos;
        Pointers[id] = p;
        var hit = UiSystem.HitTest(Canvases, pos);
        if (hit.OverUi) PressConsumed = true;
        if (hit.Widget != null)
        {
            // A press of the mouse or a finger: the keys' highlight elsewhere would point at the wrong thing.
            if (FocusTarget != null && FocusTarget != hit.Widget) Focus(null);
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
        if (click && t.IsInteractable && UiSystem.HitTest(Canvases, p.Pointer.Position).Widget == t) t.PointerClick(p.Pointer);
    }

    static UiScrollView? ScrollViewAbove(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.Object.GetComponent<UiScrollView>() is { } s && s.IsInteractable) return s;
        return null;
    }

    /// <summary>The wheel went to a list under the mouse: world code should not also zoom with it.</summary>
    public static bool WheelOverUi => Input.Input.MouseWheel != 0f && UiSystem.HitTest(Canvases, Input.Input.MousePosition).OverUi;

    static void SetHovered(UiSelectable? w)
    {
        if (HoverTarget == w) return;
        if (HoverTarget != null) HoverTarget.hovered = false;
        HoverTarget = w;
        if (w != null) w.hovered = true;
    }

    /// <summary>The top-most reachable interactable widget carrying a binding gets its key press.</summary>
    static void ClickBoundButtons(Input.Input input)
    {
        BindingsUsed.Clear();
        for (int ci = Canvases.Count - 1; ci >= 0; ci--)
        {
            var sel = Canvases[ci].selectables;
            for (int i = sel.Count - 1; i >= 0; i--)
            {
                if (i >= sel.Count) continue; // a listener laid the screen out again
                var s = sel[i];
                if (!s.IsAlive || !s.HasBinding(out var b)) continue;
                s.keyHeld = s.IsInteractable && input.ActionHeldByKeyOrPad(b);
                if (BindingsUsed.Contains(b) || !input.ActionPressedByKeyOrPad(b)) continue;
                if (!s.IsInteractable || !Reachable(s)) continue;
                // Enter on a chosen button presses that button, not another one that happens to carry the press action.
                if (b == input.Bindings.PressAction && Focused is { } f && f != s && IsCandidate(f)) continue;
                BindingsUsed.Add(b);
                s.KeyPress();
            }
        }
        // Esc goes back too: a pause press that no button took presses the screen's way back (a dialog's No, a
        // panel's Back), so Esc and Backspace both leave any panel.
        if (input.Bindings.BackAction is { } backAction && !BindingsUsed.Contains(backAction) && input.ActionPressedByKeyOrPad(backAction) && TopWayBack() is { } back)
        {
            BindingsUsed.Add(backAction);
            back.KeyPress();
        }
    }

    static UiButton? TopWayBack()
    {
        for (int ci = Canvases.Count - 1; ci >= 0; ci--)
        {
            var sel = Canvases[ci].selectables;
            for (int i = sel.Count - 1; i >= 0; i--)
                if (sel[i] is UiButton { IsWayBack: true } b && b.IsAlive && b.IsInteractable && Reachable(b)) return b;
        }
        return null;
    }

    // A key clicks a button only if nothing (another widget, a panel over it) covers its middle.
    static bool Reachable(UiSelectable s)
    {
        if (!s.Rect.IsLaidOut) return false;
        var hit = UiSystem.HitTest(Canvases, s.Rect.ScreenCenter, ignoreClip: true);
        return hit.Widget == s || !hit.OverUi;
    }
}
