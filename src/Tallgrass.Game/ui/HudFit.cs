using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Input = Tallgrass.Engine.Input.Input;

namespace Tallgrass.Game;

/// <summary>
/// On windows narrower than 16:9 (4:3, 5:4) the HUD is scaled to the window's width, so its top row keeps
/// the layout it has at 1280×720 instead of crowding together; wider windows keep the usual blend. A larger
/// interface size grows the HUD only as far as its top row still fits the window.
/// </summary>
public sealed class HudFit : Component
{
    public Canvas? canvas;
    public float wideMatch = 0.5f;

    protected override void OnLateUpdate()
    {
        if (canvas == null) return;
        var w = Input.WindowSize;
        var reference = canvas.ReferenceResolution;
        bool narrow = w.Y > 0f && w.X / w.Y < reference.X / reference.Y - 0.01f;
        canvas.MatchWidthOrHeight = narrow ? 0f : wideMatch;
        canvas.MinWidth = reference.X;
    }
}
