using Tallgrass.Engine;

namespace Tallgrass.World;

/// <summary>Registers the game's scenes with the engine.</summary>
public static class WorldScenes
{
    public const string Menu = "menu";
    public const string Game = "game";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Menu, BuildMenu);
        scenes.Register(Game, BuildGame);
    }

    static void BuildMenu(Scene scene)
    {
        _ = new SceneObject("Menu");
    }

    static void BuildGame(Scene scene)
    {
        _ = new SceneObject("Game");
    }
}
