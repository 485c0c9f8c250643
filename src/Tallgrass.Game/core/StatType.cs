namespace Tallgrass.Game;

/// <summary>The six upgradable stats of the player animal; the numbers are stored, keep them.</summary>
public enum StatType
{
    health = 0,
    hunger = 1,
    energy = 2,
    damage = 3,
    armor = 4,
    regenHp = 5,
}
