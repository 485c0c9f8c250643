using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The floating health bar above an NPC.</summary>
public class HealthIndicator : Component
{
    public virtual void Show() => Object.SetActive(true);
    public virtual void Hide() => Object.SetActive(false);
}
