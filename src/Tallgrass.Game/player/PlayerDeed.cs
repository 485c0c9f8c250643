namespace Tallgrass.Game;

/// <summary>What <see cref="PlayerController.OnDeed"/> tells: the player attacked, was hurt, died, was revived, slept, ate or drank.</summary>
public enum PlayerDeed { Attack, Hurt, Death, Revival, Sleep, Eat, Drink }
