using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Game.Tests;

/// <summary>The real menu and game scenes played with the keyboard only, from a fresh profile.</summary>
public class MenuFlowTests : GameTest
{
    readonly ScriptedInput keys = new();

    void Press(Key key)
    {
        keys.SetKey(key);
        Step(1);
        keys.SetKey(key, false);
        Step(1);
    }

    [Fact]
    public void The_menu_opens_with_the_first_level_chosen()
    {
        Input.Install(rt, keys);
        Input.RemoveAxisFeed(stick);
        WorldScenes.Register(rt.Scenes);
        rt.Scenes.LoadNow(WorldScenes.Menu);
        Step(3);
        var mc = MenuController.instance!;
        Assert.Same(mc.lvl_buttons[0].btn, UiInput.Focused);
    }
}
