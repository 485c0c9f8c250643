using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine.Input;
using EColor = Tallgrass.Engine.Color;

namespace Tallgrass.Desktop;

/// <summary>
/// The PlayStation face buttons' marks, drawn as shapes where a text has their characters (<see cref="KeyNames.Cross"/>
/// and the others): no font has them in the pad's colours. Each takes <see cref="Advance"/> of the text's size.
/// </summary>
static class PadGlyphs
{
    /// <summary>The width of a mark, as a share of the text size.</summary>
    public const float Advance = 0.95f;

    static readonly EColor[] colours =
    [
        new(0.49f, 0.66f, 0.95f), // cross
        new(0.95f, 0.38f, 0.37f), // circle
        new(0.88f, 0.56f, 0.88f), // square
        new(0.25f, 0.82f, 0.66f), // triangle
    ];

    public static bool Any(string s)
    {
        foreach (char c in s) if (KeyNames.IsPadGlyph(c)) return true;
        return false;
    }

    /// <summary>Draws one mark with its box's top-left at <paramref name="at"/>; a dark colour (a shadow, an outline) draws it in that colour.</summary>
    public static void Draw(char c, Vector2 at, float size, EColor colour)
    {
        if (!KeyNames.IsPadGlyph(c)) return;
        bool shade = colour.R + colour.G + colour.B < 0.45f;
        var own = colours[c - KeyNames.Cross];
        var col = SceneRenderer.ToRl(shade ? colour : new EColor(own.R, own.G, own.B, colour.A));
        float box = size * 0.78f, th = MathF.Max(1.5f, size * 0.12f);
        var min = at + new Vector2((size * Advance - box) * 0.5f, (size - box) * 0.5f);
        var centre = min + new Vector2(box * 0.5f);
        switch (c)
        {
            case KeyNames.Cross:
                float q = box * 0.14f;
                Raylib.DrawLineEx(min + new Vector2(q), min + new Vector2(box - q), th, col);
                Raylib.DrawLineEx(min + new Vector2(box - q, q), min + new Vector2(q, box - q), th, col);
                break;
            case KeyNames.Circle:
                Raylib.DrawRing(centre, box * 0.5f - th, box * 0.5f, 0f, 360f, 32, col);
                break;
            case KeyNames.Square:
                Raylib.DrawRectangleLinesEx(new Rectangle(min.X + box * 0.08f, min.Y + box * 0.08f, box * 0.84f, box * 0.84f), th, col);
                break;
            default:
                var top = new Vector2(centre.X, min.Y + box * 0.06f);
                var left = new Vector2(min.X, min.Y + box * 0.9f);
                var right = new Vector2(min.X + box, min.Y + box * 0.9f);
                Raylib.DrawLineEx(top, left, th, col);
                Raylib.DrawLineEx(left, right, th, col);
                Raylib.DrawLineEx(right, top, th, col);
                break;
        }
    }
}
