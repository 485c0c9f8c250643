namespace Tallgrass.Game;

/// <summary>What the player can do with a thing in reach.</summary>
public enum InterractableType
{
    Food = 0,
    Enemy = 1,
    Ally = 2,
    Material = 3,
}
