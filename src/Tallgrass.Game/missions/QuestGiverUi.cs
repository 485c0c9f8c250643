using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>A given quest's row in the quest list on screen.</summary>
public class QuestGiverUi : Component { }
