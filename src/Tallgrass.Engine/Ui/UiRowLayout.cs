using System.Numerics;

namespace Tallgrass.Engine.Ui;

/// <summary>
/// A row of equal buttons centred in the rectangle: each active child gets <see cref="ItemWidth"/> (keeping its
/// own height), <see cref="Spacing"/> apart. When they would not fit they narrow together, so a row with one
/// button more still stays inside its rectangle. Inactive children take no room.
/// </summary>
public sealed class UiRowLayout : Component
{
    [field: Configured] public float ItemWidth { get; set; } = 200f;
    [field: Configured] public float Spacing { get; set; } = 20f;

    /// <summary>The width each child got in the last layout.</summary>
    public float ArrangedWidth { get; private set; }

    internal override void OnAttached() => UiRect.Ensure(Object);

    internal void Arrange(Vector2 size)
    {
        var children = Transform.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
            if (Placed(children[i].Object) != null) n++;
        if (n == 0) return;
        float w = MathF.Max(0f, MathF.Min(ItemWidth, (size.X - (n - 1) * Spacing) / n));
        ArrangedWidth = w;
        float x = (size.X - (n * w + (n - 1) * Spacing)) * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            var r = Placed(children[i].Object);
            if (r == null) continue;
            float h = r.SizeDelta.Y;
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
            r.SizeDelta = new Vector2(w, h);
            r.AnchoredPosition = new Vector2(x + r.Pivot.X * w, (r.Pivot.Y - 0.5f) * h);
            x += w + Spacing;
        }
    }

    static UiRect? Placed(SceneObject o) =>
        o.ActiveSelf && o.GetComponent<UiRect>() is { IsAlive: true, IgnoreLayout: false } r ? r : null;
}
