// The bots play the game's own rules on the engine's scene, input and widgets.
global using System.Numerics;
global using Tallgrass.Engine;
global using Tallgrass.Engine.Input;
global using Tallgrass.Engine.Ui;
global using Tallgrass.Game;
// The game's mission step, not the library's: the bots never wait on threads.
global using Task = Tallgrass.Game.Task;
