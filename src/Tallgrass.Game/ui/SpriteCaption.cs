using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>Draws a button's picture as a word and a colour, following the picture the game gives the image.</summary>
public sealed class SpriteCaption : Component
{
    public UiImage? image;
    public UiText? caption;
    /// <summary>Picture name to (word, colour).</summary>
    [NotCopied] public Dictionary<string, (string text, Color color)> looks = new(StringComparer.Ordinal);
    string? shown;

    protected override void OnLateUpdate()
    {
        if (image == null || image.Sprite == shown) return;
        shown = image.Sprite;
        if (shown == null || !looks.TryGetValue(shown, out var look)) return;
        if (caption != null) caption.Text = look.text;
        image.Color = look.color;
    }
}
