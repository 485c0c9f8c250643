using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>One accepted side quest.</summary>
public class QuestControll : Component
{
    /// <summary>The running copy of the quest's record.</summary>
    public Quest CurrentQuest = new();
}
