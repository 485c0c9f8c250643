using System.Numerics;

namespace Tallgrass.Engine.Ui;

public enum StackDirection { Vertical, Horizontal }

/// <summary>
/// Stacks the active children one after another (a list of rows: quests, achievements), top to bottom or
/// left to right, with spacing and padding. Each child keeps its own size along the stack; with
/// <see cref="StretchAcross"/> it fills the list's width (or height). Inactive children take no room.
/// </summary>
public sealed class UiStackLayout : Component
{
    [field: Configured] public StackDirection Direction { get; set; } = StackDirection.Vertical;
    [field: Configured] public float Spacing { get; set; }
    public UiPadding Padding = new();
    [field: Configured] public bool StretchAcross { get; set; } = true;
    /// <summary>Where a child sits across the stack when not stretched (0 left/top .. 1 right/bottom).</summary>
    [field: Configured] public float AlignAcross { get; set; }
    /// <summary>Resize this rectangle along the stack to fit its children (a growing list).</summary>
    [field: Configured] public bool FitContent { get; set; }

    /// <summary>Length of the children with spacing and padding, from the last layout.</summary>
    public float ContentLength { get; private set; }

    internal override void OnAttached() => UiRect.Ensure(Object);

    internal void Arrange(UiRect self)
    {
        var pad = Padding ?? new UiPadding();
        bool vertical = Direction == StackDirection.Vertical;
        var size = self.Size;
        float along = vertical ? pad.Top : pad.Left;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveSelf) continue;
            var r = o.GetComponent<UiRect>();
            if (r == null || !r.IsAlive || r.IgnoreLayout) continue;
            if (placed++ > 0) along += Spacing;
            if (vertical)
            {
                float h = r.SizeDelta.Y;
                if (StretchAcross)
                {
                    r.AnchorMin = new Vector2(0f, 1f);
                    r.AnchorMax = new Vector2(1f, 1f);
                    r.SizeDelta = new Vector2(-pad.Horizontal, h);
                    r.AnchoredPosition = new Vector2((pad.Left - pad.Right) * 0.5f, -(along + (1f - r.Pivot.Y) * h));
                }
                else
                {
                    r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
                    float free = size.X - pad.Horizontal - r.SizeDelta.X;
                    r.AnchoredPosition = new Vector2(pad.Left + free * AlignAcross + r.Pivot.X * r.SizeDelta.X, -(along + (1f - r.Pivot.Y) * h));
                }
                along += h;
            }
            else
            {
                float w = r.SizeDelta.X;
                if (StretchAcross)
                {
                    r.AnchorMin = new Vector2(0f, 0f);
                    r.AnchorMax = new Vector2(0f, 1f);
                    r.SizeDelta = new Vector2(w, -pad.Vertical);
                    r.AnchoredPosition = new Vector2(along + r.Pivot.X * w, (pad.Bottom - pad.Top) * 0.5f);
                }
                else
                {
                    r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
                    float free = size.Y - pad.Vertical - r.SizeDelta.Y;
                    r.AnchoredPosition = new Vector2(along + r.Pivot.X * w, -(pad.Top + free * AlignAcross + (1f - r.Pivot.Y) * r.SizeDelta.Y));
                }
                along += w;
            }
        }
        along += vertical ? pad.Bottom : pad.Right;
        ContentLength = along;
        if (FitContent)
        {
            if (vertical) self.SetHeight(along);
            else self.SetWidth(along);
        }
    }
}
