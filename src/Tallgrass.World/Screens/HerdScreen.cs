using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The herd's health under the player's own bars: a name, a small bar and the ally's order per herd member, rows
/// shown as they fill; and the pad's order wheel in the middle of the screen, built hidden.
/// </summary>
public static class HerdScreen
{
    public const float RowHeight = 20f, Width = 262f, OrderWidth = 66f;

    public static HerdPanel Build(SceneObject root, int rows)
    {
        var o = Widget("Herd", root, new Vector2(0f, 1f), new Vector2(Width, rows * RowHeight + 8f), new Vector2(16f, -180f), new Vector2(0f, 1f));
        var panel = o.AddComponent<HerdPanel>();
        panel.baby_name = Texts.T("herd.cub");
        for (int i = 0; i < rows; i++)
        {
            var row = Widget("Member " + i, o, new Vector2(0f, 1f), new Vector2(Width, RowHeight - 2f), new Vector2(0f, -4f - i * RowHeight), new Vector2(0f, 1f));
            Panel(row, PanelColor, corner: 6f);
            var name = Text(Widget("Name", row, new Vector2(0f, 0.5f), new Vector2(80f, RowHeight - 2f), new Vector2(8f, 0f), new Vector2(0f, 0.5f)), "", 14f, Color.White);
            name.Alignment = UiAlignment.MiddleLeft;
            var back = Widget("Bar", row, new Vector2(0f, 0.5f), new Vector2(Width - 96f - OrderWidth, 10f), new Vector2(88f, 0f), new Vector2(0f, 0.5f));
            Panel(back, new Color(0.1f, 0.1f, 0.1f, 0.85f), corner: 4f);
            var fill = Fill("Fill", back);
            fill.GetComponent<UiRect>()!.Stretch(1f, 1f, 1f, 1f);
            var fillImg = Panel(fill, panel.health_color, corner: 3f);
            fillImg.FillMethod = FillMethod.Horizontal;
            fillImg.FillAmount = 1f;
            var order = Text(Widget("Order", row, new Vector2(1f, 0.5f), new Vector2(OrderWidth - 4f, RowHeight - 2f), new Vector2(-4f, 0f), new Vector2(1f, 0.5f)), "", 12f, panel.order_color);
            order.Alignment = UiAlignment.MiddleRight;
            row.SetActive(false);
            panel.rows.Add(new HerdPanel.Row { root = row, fill = fillImg, label = name, order = order });
        }
        var commands = o.AddComponent<HerdCommands>();
        commands.wheel = Wheel(root, commands);
        return panel;
    }

    // Four orders round a disc, each where the right stick points at it: follow up, attack right, stay down, regroup left.
    static SceneObject Wheel(SceneObject root, HerdCommands commands)
    {
        // Below the popup line, which says the order given.
        var wheel = Widget("HerdWheel", root, new Vector2(0.5f, 0.5f), new Vector2(440f, 270f), new Vector2(0f, -40f));
        var hub = Widget("Hub", wheel, new Vector2(0.5f, 0.5f), new Vector2(96f, 96f));
        Disc(hub, new Color(0f, 0f, 0f, 0.55f), raycast: false);
        Label(hub, Texts.T("herd.radial"), 20f, Color.White).Bold = true;
        foreach (var (order, at) in new[] { (HerdOrder.Follow, new Vector2(0f, 100f)), (HerdOrder.Attack, new Vector2(140f, 0f)),
                     (HerdOrder.Stay, new Vector2(0f, -100f)), (HerdOrder.Regroup, new Vector2(-140f, 0f)) })
        {
            var slice = Widget(order.ToString(), wheel, new Vector2(0.5f, 0.5f), new Vector2(150f, 56f), at);
            commands.slices[(int)order] = Panel(slice, commands.slice_color, 14f);
            var caption = Label(slice, HerdCommands.Word(order), 22f, Color.White);
            caption.Bold = true;
            commands.captions[(int)order] = caption;
        }
        wheel.SetActive(false);
        return wheel;
    }
}
