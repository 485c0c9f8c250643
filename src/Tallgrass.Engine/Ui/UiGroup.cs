using Tallgrass.Engine.Animation;

namespace Tallgrass.Engine.Ui;

/// <summary>Fades a whole panel and switches its widgets off or makes it let presses through.</summary>
public sealed class UiGroup : Component, IAnimatable
{
    [Configured] float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? MathX.Clamp01(value) : 1f;
    }

    [field: Configured] public bool Interactable { get; set; } = true;
    /// <summary>False lets presses pass through the whole panel.</summary>
    [field: Configured] public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Clips fade a panel through "alpha".</summary>
    public IAnimatableProperty? FindAnimatableProperty(string name) =>
        name == "alpha" ? AnimatableProperty.Scalar(() => Alpha, a => Alpha = a) : null;
}
