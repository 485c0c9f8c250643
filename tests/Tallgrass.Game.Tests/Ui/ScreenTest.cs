using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Game.Tests;

/// <summary>The real screens without animals, driven through a scripted keyboard and pad (the widgets' focus tests).</summary>
public abstract class ScreenTest : GameTest
{
    protected readonly ScriptedInput keys = new();

    protected ScreenTest()
    {
        Input.Install(rt, keys);
        Input.RemoveAxisFeed(stick);
        GameComposer.WithAnimals = false;
    }

    public override void Dispose()
    {
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    protected static string Name(UiSelectable? s) => s == null ? "(stays)" : s.Transform.Parent is { } p ? p.Object.Name + "/" + s.Object.Name : s.Object.Name;

    protected static UiButton Named(Scene scene, string name) =>
        scene.FindAll<UiButton>().Single(b => b.Object.Name == name && b.Object.ActiveInHierarchy);

    /// <summary>The menu with 3500 gold, levels up to <paramref name="highest"/> open and the menu's opening card closed.</summary>
    protected MenuController Menu(int highest, string host = "")
    {
        Launch.Host = host;
        Prefs.SetInt("GoldCurrent", 3500);
        Prefs.SetInt("HigestLevel", highest);
        Prefs.SetInt("LevelUnLock9", 1);
        Prefs.SetInt("LevelUnLock26", 1);
        StaticData.Reset();
        StaticData.Init();
        rt.Scenes.LoadNow(WorldScenes.Menu);
        rt.PersistentScene.FindFirst<DemoAdCard>()?.Object.SetActive(false);
        Step(3);
        return MenuController.instance!;
    }
}
