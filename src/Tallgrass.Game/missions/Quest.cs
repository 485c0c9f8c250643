using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>A side quest's record.</summary>
[Configured]
public class Quest
{
    public int reward;
}
