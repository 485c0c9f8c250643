using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The herd's health on the HUD: one small bar per herd member, in the order they joined, made once with
/// the scene, and the order it is under; rows without a member are hidden. A beaten ally's bar greys out until it gets up.
/// </summary>
public class HerdPanel : Component
{
    /// <summary>One row: its object, the bar's fill and the name.</summary>
    [Configured]
    public sealed class Row
    {
        public SceneObject? root;
        public UiImage? fill;
        public UiText? label;
        /// <summary>The order the member is under, as a short word.</summary>
        public UiText? order;
    }

    public List<Row> rows = new();
    public Color health_color = new(0.45f, 0.85f, 0.4f);
    public Color down_color = new(0.45f, 0.45f, 0.45f);
    public Color order_color = new(1f, 0.85f, 0.35f);
    /// <summary>What a baby is called on its row.</summary>
    public string baby_name = "Cub";

    [NotCopied] Ally?[] shown = Array.Empty<Ally?>();
    [NotCopied] HerdOrder?[] shownOrder = Array.Empty<HerdOrder?>();

    protected override void OnLateUpdate()
    {
        if (shown.Length != rows.Count) shown = new Ally?[rows.Count];
        if (shownOrder.Length != rows.Count) shownOrder = new HerdOrder?[rows.Count];
        var herd = Ally.Herd;
        int n = 0;
        for (int i = 0; i < herd.Count && n < rows.Count; i++)
        {
            var a = herd[i];
            if (!a.IsAlive || !a.ally) continue;
            var row = rows[n];
            if (!ReferenceEquals(shown[n], a))
            {
                shown[n] = a;
                if (row.label != null) row.label.Text = a.child_flag && a.Name == "Child" ? baby_name : a.Name;
            }
            if (shownOrder[n] != a.order)
            {
                shownOrder[n] = a.order;
                if (row.order != null) row.order.Text = HerdCommands.Word(a.order);
            }
            if (row.root is { ActiveSelf: false }) row.root.SetActive(true);
            if (row.fill != null)
            {
                row.fill.FillAmount = a.HealthShare;
                row.fill.Color = a.Down ? down_color : health_color;
            }
            n++;
        }
        for (; n < rows.Count; n++)
        {
            shown[n] = null;
            shownOrder[n] = null;
            if (rows[n].root is { ActiveSelf: true } r) r.SetActive(false);
        }
    }
}
