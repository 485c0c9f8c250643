using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The quest offer dialog.</summary>
public class TaskGiverWindows : Component { }
