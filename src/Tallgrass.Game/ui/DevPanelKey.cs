using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Input = Tallgrass.Engine.Input.Input;

namespace Tallgrass.Game;

/// <summary>F9 shows and hides the developer panel (there only when the game was started with --dev).</summary>
public sealed class DevPanelKey : Component
{
    public const Key Toggle = Key.F9;
    public SceneObject? panel;

    protected override void OnUpdate()
    {
        if (panel != null && Input.GetKeyDown(Toggle)) panel.SetActive(!panel.ActiveSelf);
    }
}
