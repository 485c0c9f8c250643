using Tallgrass.Engine;

namespace Tallgrass.World.Scenes;

/// <summary>The menu's screen over the orbiting landscape: the title, Play (mission level 1) and Quit.</summary>
public static class MenuScreen
{
    public static void Build(Scene scene)
    {
        _ = scene;
    }
}
