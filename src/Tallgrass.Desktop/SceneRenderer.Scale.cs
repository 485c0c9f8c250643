using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using RColor = Raylib_cs.Color;

namespace Tallgrass.Desktop;

// The 3D picture drawn at a share of the window and scaled up.
unsafe partial class SceneRenderer
{
    /// <summary>
    /// Share of the window's width and height the 3D picture is drawn at (0.5 to 1), then scaled up to the
    /// window; the UI is always drawn at full size after it. 0 (the default) chooses: full size on a graphics
    /// card, and on a software renderer as many pixels as a 1280×720 frame (so 0.5 at 2560×1440).
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) && value > 0f ? Math.Clamp(value, MinScale, 1f) : 0f;
    }

    /// <summary>The scale the last frame was drawn at.</summary>
    public float AppliedScale { get; private set; } = 1f;

    /// <summary>Mesa's rasteriser on the CPU (llvmpipe or softpipe), not a graphics card.</summary>
    public bool SoftwareRenderer => glFlush != null;

    public const float MinScale = 0.5f;
    const float SoftwarePixelBudget = 1280f * 720f;
    float renderScale;
    RenderTexture2D target;
    bool hasTarget;

    /// <summary>The scaled picture goes to the window by a framebuffer copy (off: drawn as a textured quad, for side-by-side measurements).</summary>
    public bool BlitScaled { get; set; } = true;

    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000, GlLinear = 0x2601;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> glBlit = GlBlit();

    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> GlBlit()
    {
        nint f = GlProc("glBlitFramebuffer");
        return (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)f;
    }

    /// <summary>The scale <see cref="RenderScale"/> 0 picks for a window of this size.</summary>
    public static float AutoScale(int width, int height, bool software)
    {
        if (!software || width <= 0 || height <= 0) return 1f;
        float s = MathF.Sqrt(SoftwarePixelBudget / (width * (float)height));
        // Whole hundredths, so a window resized by a pixel does not rebuild the target.
        return Math.Clamp(MathF.Floor(s * 100f) / 100f, MinScale, 1f);
    }

    /// <summary>
    /// Draws the main camera's view over the whole current target of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, at <see cref="RenderScale"/> of that size.
    /// </summary>
    public void Draw(int width, int height)
    {
        float scale = renderScale > 0f ? renderScale : AutoScale(width, height, SoftwareRenderer);
        int tw = Math.Max(1, (int)MathF.Round(width * scale)), th = Math.Max(1, (int)MathF.Round(height * scale));
        if (scale >= 0.999f || width <= 0 || height <= 0 || (tw == width && th == height))
        {
            AppliedScale = 1f;
            DrawView(width, height);
            return;
        }
        AppliedScale = scale;
        if (!hasTarget || target.Texture.Width != tw || target.Texture.Height != th)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(tw, th);
            hasTarget = Raylib.IsRenderTextureValid(target);
            if (!hasTarget) { Log.Warn($"no {tw}x{th} render target; drawing at full size"); renderScale = 1f; DrawView(width, height); return; }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(target);
        try { DrawView(tw, th); }
        finally { Raylib.EndTextureMode(); }
        // Up to the window, opaque: what the transparent pass left in the alpha channel must not show through.
        Rlgl.DrawRenderBatchActive();
        if (BlitScaled && glBlit != null)
        {
            // A framebuffer copy: no shader, no blending, every window pixel written once.
            Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            glBlit(0, 0, tw, th, 0, 0, width, height, GlColorBufferBit, GlLinear);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            return;
        }
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
