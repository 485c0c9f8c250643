using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The win screen of a mission or a quest; shows and pays the reward.</summary>
public class WinScreen : Component
{
    public virtual void Show(int reward)
    {
        Object.SetActive(true);
        StaticData.AddGold(reward);
    }
}
