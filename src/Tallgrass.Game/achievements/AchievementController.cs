using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Long-term goals advanced by game events.</summary>
public class AchievementController : Component
{
    public virtual void Init() { }
    public virtual void CheckUpLevel() { }
}
