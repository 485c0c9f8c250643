using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>What one use of a food or water source adds to one stat.</summary>
[Configured]
public sealed class StatValuePair
{
    public StatType type;
    public int value;

    public StatValuePair() { }

    public StatValuePair(StatType type, int value)
    {
        this.type = type;
        this.value = value;
    }

    public override string ToString() => $"{type} +{value}";
}
