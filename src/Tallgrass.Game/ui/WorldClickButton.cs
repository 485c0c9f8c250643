using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>A left click on the landscape (not on a widget) presses this button, as a tap would on a phone.</summary>
public sealed class WorldClickButton : Component
{
    public UiButton? button;

    protected override void OnUpdate()
    {
        if (button == null || !button.IsAlive || Time.TimeScale == 0f) return;
        if (!Input.GetMouseButtonDown(MouseButton.Left) || UiInput.PressConsumed || UiInput.PointerOverUi) return;
        button.Click();
    }
}
