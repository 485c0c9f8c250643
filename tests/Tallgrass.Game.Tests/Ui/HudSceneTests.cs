/*
 * Loads the real game scene through the composer and checks what the HUD and its surroundings show
 * for a given level, hour and launch setting. Each test calls Load, which sets the launch options,
 * registers the scene's builder, loads it and hands back the composed parts; the test then
 * inspects those parts or drives them with scripted keys, quests or the pause panel. The launch
 * options and the animals switch are static, so they must be set before the scene loads, and
 * Dispose turns the animals back on.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;
using Tallgrass.World;
using Tallgrass.World.Landscape;

namespace Tallgrass.Game.Tests.Ui;

/// <summary>The real game scene's radar, hour, view distances and developer panel.</summary>
public class HudSceneTests : GameTest
{
    readonly ScriptedInput keys = new();

    public override void Dispose()
    {
        // The switch is static and outlives this test object; left off, it would carry into
        // whatever test composes a scene next.
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    /// <summary>
    /// Null for night leaves the hour to the level, while true or false forces it.
    /// </summary>
    GameParts Load(int level, bool? night = null, bool dev = false)
    {
        GameComposer.WithAnimals = false;
        Input.Install(rt, keys);
        Launch.Level = level;
        Launch.Night = night;
        Launch.Dev = dev;
        GameParts parts = null!;
        // The builder only runs inside LoadNow, so parts stays null until then and is filled
        // through the closure.
        rt.Scenes.Register(WorldScenes.Game, s =>
        {
            int l = GameComposer.MissionLevel();
            var world = WorldScenes.BuildLandscape(s);
            parts = GameComposer.Compose(s, world, l);
        });
        rt.Scenes.LoadNow(WorldScenes.Game);
        Step(2);
        return parts;
    }

    /// <summary>
    /// Level 1 is a day level: unasked it stays day, and asking for night overrides it. Day expects
    /// fog and light 1.03, night no fog and 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, null, false)]
    [InlineData(1, true, true)]
    [InlineData(6, false, false)]
    public void The_hour_follows_the_levels_table_unless_the_command_line_asks(int level, bool? asked, bool night)
    {
        if (asked == null) Assert.False(DayNight.IsNight(level));
        var parts = Load(level, asked);
        var rs = RenderSettings.Of(rt.ActiveScene);
        Assert.Equal(night, parts.Ambience.DayTime.IsNight);
        Assert.Equal(!night, rs.Fog);
        Assert.Equal(night ? 0.25f : 1.03f, parts.Ambience.DayTime.light!.Intensity);
        var cam = parts.Camera.GetComponent<Camera>()!;
        var expected = night ? DayNight.NightCullDistances() : LandscapeBuilder.CullDistances();
        Assert.Equal(expected[WorldLayers.Detail], cam.LayerCullDistances[WorldLayers.Detail]);
        Assert.Equal(expected[WorldLayers.Props], cam.LayerCullDistances[WorldLayers.Props]);
        Assert.All(parts.Ambience.Fireflies, f => Assert.Equal(night, f.Object.ActiveSelf));
    }

    [Fact]
    public void The_radar_is_handed_to_the_controller_and_its_places_point_home()
    {
        var parts = Load(3);
        var radar = parts.Radar!;
        Assert.Same(radar, parts.Controller.radar);
        Assert.True(radar.Capacity >= 40);
        var home = radar.markers!.Find("Base")!;
        Assert.True(home.rect!.Object.ActiveSelf);
        Assert.False(radar.markers.Find("Mission")!.rect!.Object.ActiveSelf);
    }

    /// <summary>
    /// Level 1 expects the marker active and aimed at the task object's own transform; level 3
    /// expects it inactive.
    /// </summary>
    [Theory]
    [InlineData(1, true)]    // reach a place
    [InlineData(3, false)]   // eat anywhere
    public void The_mission_marker_shows_where_the_mission_asks_for_a_place(int level, bool shown)
    {
        var parts = Load(level);
        var marker = parts.Radar!.markers!.Find("Mission")!;
        Assert.Equal(shown, marker.rect!.Object.ActiveSelf);
        if (shown) Assert.Same(parts.Tasks!.Transform, marker.target);
    }

    [Fact]
    public void Each_running_quest_with_a_zone_has_a_marker_until_it_is_done()
    {
        var parts = Load(7);
        var quests = parts.Quests!;
        // Matches the whole description exactly; a reworded quest gives -1, which is no valid
        // index for SetQuest.
        int Index(string text) => quests.QuestsList.FindIndex(q => q.description == text);
        quests.SetQuest(Index("Hunt 2 zebras"));            // anywhere: no place to show
        quests.SetQuest(Index("Climb to the hilltop"));
        quests.SetQuest(Index("Find the river ford"));
        Seconds(0.6f);
        var shown = parts.Radar!.markers!.markers.Where(m => m.group == RadarMarkers.QuestGroup && m.rect!.Object.ActiveSelf).ToList();
        // A quest's marker shows its point (the zone's place; no zebra is out to show for the hunt).
        var zones = quests.ActiveQuestsList.Where(q => q.CurrentQuest.ZoneReq).Select(q => q.CurrentQuest.point!).ToList();
        Assert.Equal(2, zones.Count);
        // Order counts here: the hilltop was accepted before the ford, so the markers must follow
        // the active list, and the selected flags below read false, then true.
        Assert.Equal(zones, shown.Select(m => m.target));
        Assert.Equal(new[] { false, true }, shown.Select(m => m.selected));   // the last accepted takes the arrow

        // Sets the done flag directly instead of playing the quest; Single throws unless exactly
        // one active quest has that point. Only the ford's marker may remain.
        quests.ActiveQuestsList.Single(q => q.CurrentQuest.point == zones[0]).isComleted = true;
        Seconds(0.6f);
        shown = parts.Radar.markers.markers.Where(m => m.group == RadarMarkers.QuestGroup && m.rect!.Object.ActiveSelf).ToList();
        Assert.Equal(new[] { zones[1] }, shown.Select(m => m.target));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_panel_is_there_only_with_dev_and_F9_hides_it(bool dev)
    {
        var parts = Load(1, dev: dev);
        Assert.Equal(dev, parts.Hud.DevPanel != null);
        Assert.Equal(dev, rt.ActiveScene.FindFirst<TestUI>() != null);
        if (!dev) return;
        var panel = parts.Hud.DevPanel!.Object;
        Assert.True(panel.ActiveInHierarchy);
        keys.SetKey(Key.F9);
        Step();
        // Releasing the key gets its own step, so the check also shows that letting go does not
        // bring the panel back.
        keys.SetKey(Key.F9, false);
        Step();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Passing_messages_wait_unseen_under_a_screen_and_come_back_when_it_goes()
    {
        var parts = Load(1);
        var mc = parts.Controller;
        mc.popup!.Show("Find water");
        Step(1);
        // The message is hidden through its group's alpha, not by deactivating the object, so
        // alpha and ActiveSelf are checked separately.
        var line = mc.popup.GetComponent<UiGroup>()!;
        Assert.Equal(1f, line.Alpha);
        var pause = rt.ActiveScene.FindFirst<PausePanel>()!;
        pause.Pause();
        Step(1);
        Assert.Equal(0f, line.Alpha);
        Assert.True(mc.popup.Object.ActiveSelf);  // still there, held by the stopped clock
        pause.Resume();
        Step(1);
        Assert.Equal(1f, line.Alpha);
    }
}
