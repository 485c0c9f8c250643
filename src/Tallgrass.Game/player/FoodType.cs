namespace Tallgrass.Game;

/// <summary>Kind of food or water source; single ones leave the player's reach after one meal.</summary>
public enum FoodType
{
    WaterSingle = 0,
    WaterEndless = 1,
    FoodSingle = 2,
    FoodEndless = 3,
}
