namespace Tallgrass.Game;

/// <summary>The species vocabulary of the game. No component stores it: kinds are told apart by pool keys.</summary>
public enum NPCType
{
    Zebra = 0,
    Elephant = 1,
    Lion = 2,
    Crocodile = 3,
    Wolf = 4,
    Snake = 5,
    Mouse = 6,
    Boar = 7,
    Rhinoceros = 8,
    Hippo = 9,
    Human = 10,
}
