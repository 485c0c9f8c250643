using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>A stat bar of the HUD, with an alarm look driven by the animator bool "LOW".</summary>
public sealed class Indicator : Component
{
    public UiImage? fill;
    public Animator? anim;
    [NotCopied] public float value;
    [NotCopied] public bool panic;

    public float Value
    {
        get => value;
        set
        {
            this.value = value;
            if (fill != null) fill.FillAmount = value;
        }
    }

    public bool Panic
    {
        get => panic;
        set
        {
            if (value == panic) return;
            anim?.SetBool("LOW", value);
            panic = value;
        }
    }
}
