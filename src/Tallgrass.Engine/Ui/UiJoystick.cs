using System.Numerics;
using Tallgrass.Engine.Input;

namespace Tallgrass.Engine.Ui;

/// <summary>
/// The on-screen joystick: a round pad dragged with the mouse or a finger that moves the "Horizontal" and
/// "Vertical" axes (−1..1, length at most 1). Keys and the pad's stick move the same axes, and the knob
/// shows whichever is pushed furthest. Hidden (object inactive or component disabled) it reads 0, and while
/// a scene has joysticks but none is shown, the movement axes read 0 from every device, so hiding
/// the stick stops the animal as it does on a phone.
/// </summary>
public sealed class UiJoystick : UiSelectable, IAxisFeed
{
    Vector2 drag;
    bool dragging;
    int pointerId;

    /// <summary>The knob, moved inside the pad to show the deflection.</summary>
    [field: Configured] public UiRect? Handle { get; set; }
    /// <summary>Travel of the knob in canvas units for full deflection; 0 = half the pad's smaller side.</summary>
    [field: Configured] public float Radius { get; set; }
    /// <summary>Deflection below this (0..1) reads as 0.</summary>
    [field: Configured] public float DeadZone { get; set; } = 0.05f;

    /// <summary>Shown: active in the hierarchy and enabled.</summary>
    public bool Shown => IsAlive && IsActiveAndEnabled;

    /// <summary>This joystick's own reading: the drag, or zero when hidden, idle or not interactable.</summary>
    public Vector2 Axes => Shown && IsInteractable && dragging ? drag : Vector2.Zero;

    public bool IsDragging => Shown && dragging;

    public void Show() => Object.SetActive(true);
    public void Hide() => Object.SetActive(false);

    public float EffectiveRadius => Radius > 0f ? Radius : MathF.Max(1f, MathF.Min(Rect.Width, Rect.Height) * 0.5f);

    // Registered from the moment it exists, so a stick that starts hidden already holds the animal still.
    internal override void OnAttached()
    {
        base.OnAttached();
        Input.Input.AddAxisFeed(this);
    }

    protected override void OnDestroy() => Input.Input.RemoveAxisFeed(this);

    public bool Present
    {
        get
        {
            if (!IsAlive || !Runtime.HasCurrent || !Scene.IsLoaded) return false;
            var rt = Runtime.Current;
            return Scene == rt.ActiveScene || Scene == rt.PersistentScene;
        }
    }

    public bool Dead => !IsAlive;

    protected override void OnDisable()
    {
        base.OnDisable();
        dragging = false;
        drag = Vector2.Zero;
    }


    #region Pointer
    internal override void PointerDown(UiPointer p)
    {
        if (dragging && p.Id != pointerId) return;
        dragging = true;
        pointerId = p.Id;
        SetFromPointer(p.Position);
    }

    internal override void PointerDrag(UiPointer p)
    {
        if (dragging && p.Id == pointerId) SetFromPointer(p.Position);
    }

    internal override void PointerUp(UiPointer p)
    {
        if (p.Id != pointerId) return;
        dragging = false;
        drag = Vector2.Zero;
    }

    void SetFromPointer(Vector2 screen)
    {
        if (!Rect.ScreenToLocal(screen, out var local)) return;
        drag = Deflection(local - Rect.LocalRect.Center);
    }

    /// <summary>An offset from the pad's centre in canvas units as a deflection: length at most 1, dead zone applied.</summary>
    public Vector2 Deflection(Vector2 offset)
    {
        var v = offset / EffectiveRadius;
        float len = v.Length();
        if (!float.IsFinite(len) || len <= DeadZone) return Vector2.Zero;
        if (len > 1f) v /= len;
        return Vector2.Clamp(v, new Vector2(-1f), Vector2.One);
    }
    #endregion

    internal override void UpdateVisuals(float realDt)
    {
        base.UpdateVisuals(realDt);
        if (Handle == null || !Handle.IsAlive) return;
        var shown = dragging ? drag : Input.Input.MoveAxes();
        Handle.AnchorMin = Handle.AnchorMax = new Vector2(0.5f);
        Handle.AnchoredPosition = shown * EffectiveRadius;
    }
}
