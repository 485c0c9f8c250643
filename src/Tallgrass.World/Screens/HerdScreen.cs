/*
 * Builds the herd's health list as a fixed pool of hidden rows. Each row's root, fill image and
 * name label go into HerdPanel.rows, through which the panel can reach them later. The caller sets
 * the number of rows up front, as none are added after Build.
 */
using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The herd's health under the player's own bars: a name and a small bar per herd member, rows shown as they fill.</summary>
public static class HerdScreen
{
    public const float RowHeight = 20f, Width = 232f;

    public static HerdPanel Build(SceneObject root, int rows)
    {
        var o = Widget("Herd", root, new Vector2(0f, 1f), new Vector2(Width, rows * RowHeight + 8f), new Vector2(16f, -180f), new Vector2(0f, 1f));
        var panel = o.AddComponent<HerdPanel>();
        for (int i = 0; i < rows; i++)
        {
            // Rows step down by RowHeight after a margin of 4, so row 2 starts at -44. Each is 2
            // units shorter than its step, which leaves a gap.
            var row = Widget("Member " + i, o, new Vector2(0f, 1f), new Vector2(Width, RowHeight - 2f), new Vector2(0f, -4f - i * RowHeight), new Vector2(0f, 1f));
            Panel(row, PanelColor, corner: 6f);
            var name = Text(Widget("Name", row, new Vector2(0f, 0.5f), new Vector2(80f, RowHeight - 2f), new Vector2(8f, 0f), new Vector2(0f, 0.5f)), "", 14f, Color.White);
            name.Alignment = UiAlignment.MiddleLeft;
            // The bar starts where the 80-unit name ends (8 + 80 = 88) and is 136 wide, which
            // leaves 8 at the right.
            var back = Widget("Bar", row, new Vector2(0f, 0.5f), new Vector2(Width - 96f, 10f), new Vector2(88f, 0f), new Vector2(0f, 0.5f));
            Panel(back, new Color(0.1f, 0.1f, 0.1f, 0.85f), corner: 4f);
            var fill = Fill("Fill", back);
            fill.GetComponent<UiRect>()!.Stretch(1f, 1f, 1f, 1f);
            // The colour is read from the panel once, here, so changing health_color later does
            // not by itself recolour existing bars.
            var fillImg = Panel(fill, panel.health_color, corner: 3f);
            fillImg.FillMethod = FillMethod.Horizontal;
            fillImg.FillAmount = 1f;
            row.SetActive(false);
            panel.rows.Add(new HerdPanel.Row { root = row, fill = fillImg, label = name });
        }
        return panel;
    }
}
