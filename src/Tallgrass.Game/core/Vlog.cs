using Tallgrass.Engine;

namespace HL.Utils;

/// <summary>Moves its UI element to the front or back of its siblings' drawing order (bound to buttons).</summary>
public sealed class Vlog : Component
{
    public void UpElement() => Transform.SetSiblingIndex(0);

    public void DownElement() => Transform.SetSiblingIndex(5);
}
