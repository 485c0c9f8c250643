using System.Numerics;

namespace Tallgrass.Engine.Rendering;

/// <summary>How a world-space quad turns toward the camera.</summary>
public enum Billboard
{
    /// <summary>Follows its object's rotation; the readable side faces the object's back (-Z), seen by a camera looking along +Z.</summary>
    None,
    /// <summary>Turns about the vertical axis only, so it stays upright.</summary>
    Upright,
    /// <summary>Always square to the view.</summary>
    Full,
}

/// <summary>
/// Text floating in the world ("+10" above the animal). Drawn after the opaque scene, lowest
/// <see cref="SortingOrder"/> first, then far to near; <see cref="Size"/> is the line height in world units.
/// </summary>
public sealed class WorldText : RenderComponent<WorldText>
{
    public string Text = "";
    public Color Color = Color.White;
    public float Size = 1f;
    public int SortingOrder;
    public Billboard Billboard = Billboard.Upright;
    /// <summary>Where the anchor sits on the text block: (0.5, 0.5) is its centre, (0, 1) its top-left.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>A dark rim around the letters so they read over sky and grass.</summary>
    public bool Outline = true;
    /// <summary>Hidden behind hills and trees when true; on top of everything when false.</summary>
    public bool DepthTest = true;

    private protected override Registry<WorldText> ListIn(RenderWorld w) => w.Texts;
}

/// <summary>
/// A fill bar over an object (health): a back quad with a fill quad over it, growing from the left,
/// <see cref="Offset"/> above the object's origin.
/// </summary>
public sealed class WorldBar : RenderComponent<WorldBar>
{
    float fill = 1f;

    /// <summary>0..1.</summary>
    public float Fill { get => fill; set => fill = MathX.Clamp01(float.IsFinite(value) ? value : 0f); }
    public float Width = 1.2f;
    public float Height = 0.14f;
    public Vector3 Offset = Vector3.Zero;
    public Color FillColor = new(0.35f, 0.85f, 0.3f);
    public Color BackColor = new(0.08f, 0.08f, 0.08f, 0.8f);
    /// <summary>Multiplies both colours' alpha (fading in and out).</summary>
    public float Alpha = 1f;
    public Billboard Billboard = Billboard.Upright;

    private protected override Registry<WorldBar> ListIn(RenderWorld w) => w.Bars;
}
