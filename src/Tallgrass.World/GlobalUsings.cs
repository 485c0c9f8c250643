// The engine's core, drawing and widgets are used across the whole world layer.
global using System.Numerics;
global using Tallgrass.Engine;
global using Tallgrass.Engine.Rendering;
global using Tallgrass.Engine.Ui;
