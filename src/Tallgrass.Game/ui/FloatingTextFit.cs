using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// Where a floating number is drawn and how big: sized by its distance (bigger near, smaller far, within
/// readable bounds), kept inside the view and moved off the HUD's panels. Works in window pixels and hands
/// back a world point at the same depth, so the number still sits in the world.
/// </summary>
public static class FloatingTextFit
{
    /// <summary>Letter height in pixels of a 720-pixel-high window: at most near the eye, at least far off.</summary>
    public const float MaxHeight = 40f, MinHeight = 18f;
    /// <summary>Pixel height × distance: 40 px up to 7.5 m away, then smaller.</summary>
    public const float HeightAtOneMetre = 300f;
    const float Margin = 8f;
    const float CharWidth = 0.6f;

    /// <summary>The letter height (pixels) for a text this far from the eye in a window this tall.</summary>
    public static float PixelHeight(float depth, float windowHeight) =>
        Math.Clamp(HeightAtOneMetre / MathF.Max(depth, 0.01f), MinHeight, MaxHeight) * windowHeight / 720f;

    /// <summary>
    /// Fits a text of <paramref name="chars"/> letters anchored at <paramref name="anchor"/>: the world point to draw it
    /// at and its world line height. False when the point is behind the camera.
    /// </summary>
    public static bool Fit(Camera cam, Vector2 window, Vector3 anchor, int chars, IReadOnlyList<UiRect> keepOut, out Vector3 at, out float size)
    {
        at = anchor;
        size = 0f;
        var vp = cam.WorldToViewportPoint(anchor);
        float depth = vp.Z;
        if (depth <= cam.NearClip || window.X <= 0f || window.Y <= 0f) return false;
        float h = PixelHeight(depth, window.Y);
        float w = MathF.Max(1, chars) * h * CharWidth;
        float m = Margin * window.Y / 720f;
        // Window pixels, y down.
        float x = vp.X * window.X, y = (1f - vp.Y) * window.Y;
        x = Math.Clamp(x, w / 2f + m, MathF.Max(w / 2f + m, window.X - w / 2f - m));
        y = Math.Clamp(y, h / 2f + m, MathF.Max(h / 2f + m, window.Y - h / 2f - m));
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < keepOut.Count; i++)
            {
                var r = keepOut[i];
                if (!r.IsLaidOut) continue;
                var b = r.ScreenBounds;
                if (x + w / 2f <= b.X || x - w / 2f >= b.XMax || y + h / 2f <= b.Y || y - h / 2f >= b.YMax) continue;
                // Out the nearer way into the open: below a panel of the top half, above one of the bottom half.
                y = b.Center.Y < window.Y / 2f ? b.YMax + h / 2f + m : b.Y - h / 2f - m;
            }
        float halfHeight = depth * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2f);
        float halfWidth = halfHeight * cam.Aspect;
        var t = cam.Transform;
        at = t.Position + t.Forward * depth
            + t.Right * ((x / window.X - 0.5f) * 2f * halfWidth)
            + t.Up * ((0.5f - y / window.Y) * 2f * halfHeight);
        size = h / window.Y * 2f * halfHeight;
        return true;
    }
}
