/*
 * Checks how calls to the host platform behave with no host set and with the demo host named in
 * Launch.Host. The tests go through AndroidTool.single, then read the effect from the log, the
 * quit request, the saved preferences or the game's own state. Demo answers arrive only after a
 * delay, so the clock has to be run forward before they can be checked.
 */
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class HostBridgeTests : GameTest
{
    [Fact]
    public void Without_a_host_calls_are_logged_and_skipped()
    {
        AndroidTool.single.Ad2Func();
        AndroidTool.single.Call("MoreGame");
        Assert.Contains(log, l => l.Contains("\"ChaPing\"") && l.Contains("skipped"));
        Assert.Contains(log, l => l.Contains("\"MoreGame\"") && l.Contains("skipped"));
        Assert.False(rt.QuitRequested);
    }

    [Fact]
    public void Leaving_saves_first_then_closes_the_game()
    {
        StaticData.Init();
        StaticData.GoldCurrent = 777;
        AndroidTool.single.Call("U3DToAndroidExit");
        Assert.True(rt.QuitRequested);
        // Read through Prefs rather than StaticData, so the 777 must have reached the preferences
        // by the time of the quit request.
        Assert.Equal(777, Prefs.GetInt("GoldCurrent"));
    }

    [Fact]
    public void One_bridge_serves_every_scene()
    {
        rt.Scenes.Register("a", s => { new SceneObject("A", s); });
        var first = AndroidTool.single;
        rt.Scenes.LoadNow("a");
        // Loading the same scene twice would leave a second AndroidObj root if the bridge were
        // made anew for each load.
        rt.Scenes.LoadNow("a");
        Assert.Same(first, AndroidTool.single);
        Assert.Single(rt.PersistentScene.Roots, r => r.Name == "AndroidObj");
    }

    [Fact]
    public void The_demo_host_answers_the_channel_query_and_videos_after_a_short_delay()
    {
        Launch.Host = "demo-channel";
        StaticData.Init();
        var more = new SceneObject("More");
        var ads = new SceneObject("Ads");
        ads.AddComponent<AdManager>().MoreGameButton = more;
        Assert.Equal(0, AdManager.adnum);
        rt.RunSeconds(DemoHostActivity.Delay + 0.1f);
        Assert.Equal(1, AdManager.adnum);
        Assert.False(more.ActiveSelf);

        Time.TimeScale = 0f; // answers come on real time, so they arrive while paused too
        AndroidTool.single.Call(AndroidTool.VideoPrefix + "0");
        rt.RunSeconds(DemoAdCard.VideoSeconds + 0.2f);
        AndroidTool.single.Call(AndroidTool.VideoPrefix + "12");
        rt.RunSeconds(DemoAdCard.VideoSeconds + 0.2f);
        Assert.Equal(1200, StaticData.GoldCurrent);
        Assert.Equal(1, Prefs.GetInt("LevelUnLock12"));
    }
}
