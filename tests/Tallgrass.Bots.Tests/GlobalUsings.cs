global using System.Numerics;
global using Tallgrass.Engine;
global using Tallgrass.Engine.Input;
global using Tallgrass.Game;
global using Task = Tallgrass.Game.Task;
