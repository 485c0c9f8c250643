/*
 * Runs the Radar component against animals placed by hand and reads back the colour, name, sprite
 * and position of its blips after a frame. Animals reach it through a spawner's list, a spawn
 * zone's list, by merely standing in the scene, or by registration as friends. World x and z
 * become blip x and y, one unit to one pixel, and the player's turn is shown by rotating the whole
 * radar. RadarTests builds its radar on a canvas through BuildRadar, which has to run before a
 * blip is read; RadarHerdTests builds a smaller one and registers friends through RadarFriends as
 * well.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Game.Tests.Npc;

namespace Tallgrass.Game.Tests.Ui;

/// <summary>A player at the origin facing +z, a radar of a few blips on a canvas, and a bare spawner whose list the test fills.</summary>
public class RadarTests : NpcTest
{
    readonly BotController spawner;
    /// <summary>
    /// Null until BuildRadar has run, as is centre, so each test calls it before using Blip, Shown
    /// or OnScreen.
    /// </summary>
    Radar radar = null!;
    UiRect centre = null!;

    public RadarTests()
    {
        spawner = new SceneObject("BotController").AddComponent<BotController>();
    }

    /// <summary>
    /// The number of blip objects made here is the number of animals the radar can show: with
    /// three, Capacity is 3.
    /// </summary>
    void BuildRadar(int blips = 6)
    {
        var canvas = new SceneObject("HUD").AddComponent<Canvas>();
        canvas.GetComponent<UiRect>()!.Stretch();
        var o = new SceneObject("Radar", canvas.Transform);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(150f, 150f));
        o.AddComponent<UiImage>().Sprite = "circle";
        new SceneObject("Ring", o.Transform).AddComponent<UiImage>();
        for (int i = 0; i < blips; i++)
            new SceneObject("Blip " + i, o.Transform).AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(6f, 6f));
        // The blips were made with only a rect; this gives them the images that carry their colour
        // and sprite.
        foreach (var r in o.GetComponentsInChildren<UiRect>()) if (r.Object.GetComponent<UiImage>() == null) r.Object.AddComponent<UiImage>();
        // Added last, when the ring and the blips with their images are already in place beneath
        // it.
        radar = o.AddComponent<Radar>();
        centre = o.GetComponent<UiRect>()!;
    }

    /// <summary>
    /// Puts the animal in the spawner's list as the spawner itself would hold it. The object's name
    /// matters, since the radar names the blip after it: "Wolf 1" becomes "Enemy Wolf 1".
    /// </summary>
    NPCBehaviour Spawned(Vector3 at, string name, Action<NPCBehaviour>? configure = null)
    {
        var n = Npc(at, configure, init: false);
        n.Object.Name = name;
        spawner.objects_spawned.Add(new BotController.NPCNode { name = name, obj = n.Object, npc = n });
        return n;
    }

    /// <summary>
    /// The offset skips the two images that BuildRadar makes ahead of the blips, the radar's own
    /// and the ring's.
    /// </summary>
    UiImage Blip(int k) => radar.botColor[k + 2]!;
    /// <summary>
    /// An unused blip is told by its colour's zero alpha; its object is not asked whether it is
    /// active.
    /// </summary>
    bool Shown(int k) => Blip(k).Color.A > 0f;
    // Where the blip is drawn, from the radar's centre, in screen pixels with y up.
    Vector2 OnScreen(int k)
    {
        // Screen y grows downwards, hence the flip, and dividing by the scale takes the canvas
        // size out. At a scale of 2, a blip 50 above the centre is (0, -100) away on screen and
        // comes out as (0, 50).
        var d = Blip(k).Rect.ScreenCenter - centre.ScreenCenter;
        return new Vector2(d.X, -d.Y) / centre.ScreenScale;
    }

    [Fact]
    public void An_aggressive_animal_fifty_ahead_is_a_red_blip_fifty_above_the_centre_and_goes_left_when_the_player_turns_right()
    {
        BuildRadar();
        Spawned(new Vector3(0, 0, 50), "Wolf 1", n => n.agressive = true);
        Step();
        Assert.True(Shown(0));
        Assert.Equal(Radar.EnemyColor, Blip(0).Color);
        Assert.Equal("Enemy Wolf 1", Blip(0).Object.Name);
        // The distance ahead, world z, has become the blip's local y, unscaled.
        Assert.Equal(new Vector3(0, 50, 0), Blip(0).Transform.LocalPosition);
        var p = OnScreen(0);
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(50f, p.Y, 2);

        // A quarter turn about y takes the player's facing from +z to +x, so the animal is now on
        // the left. The radar object turns by 90 degrees and carries the blip from (0, 50) to
        // (-50, 0) on screen.
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Step();
        Assert.Equal(90f, radar.Transform.LocalEulerAngles.Z, 1);
        p = OnScreen(0);
        Assert.Equal(-50f, p.X, 1);
        Assert.Equal(0f, p.Y, 1);
    }

    /// <summary>
    /// The two distances pin the edge: 70 is still shown, 71 is not.
    /// </summary>
    [Theory]
    [InlineData(70f, true)]
    [InlineData(71f, false)]
    public void Only_animals_inside_the_radius_are_shown(float distance, bool shown)
    {
        BuildRadar();
        Spawned(new Vector3(0, 0, distance), "Wolf 1");
        Step();
        Assert.Equal(shown, Shown(0));
    }

    /// <summary>
    /// With no damage the animal is a friend. With damage 5 the aggressive flag decides between
    /// enemy and neutral.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Friend Zebra", "circle")]
    [InlineData(5, true, "Enemy Zebra", "triangle")]
    [InlineData(5, false, "Neutral Zebra", "square")]
    public void Kinds_are_told_by_colour_name_and_shape(int damage, bool agressive, string name, string sprite)
    {
        BuildRadar();
        Spawned(new Vector3(10, 0, 0), "Zebra", n => { n.damage = damage; n.agressive = agressive; });
        Step();
        Assert.Equal(name, Blip(0).Object.Name);
        Assert.Equal(sprite, Blip(0).Sprite);
        // The same radar is kept, so the setting has to take effect on the next frame without a
        // rebuild.
        GameSettings.RadarShapes.Value = false;   // the settings' toggle for the purist
        Step();
        Assert.Equal("circle", Blip(0).Sprite);
    }

    [Fact]
    public void Animals_beyond_the_number_of_blips_are_not_shown()
    {
        BuildRadar(blips: 3);
        // Five boars are well within range for three blips. The first three take them in order, so
        // blip 2 is Boar 2 and the last two go without.
        for (int i = 0; i < 5; i++) Spawned(new Vector3(i, 0, 5), "Boar " + i);
        Step();
        Assert.Equal(3, radar.Capacity);
        Assert.All(Enumerable.Range(0, 3), k => Assert.True(Shown(k)));
        Assert.Equal("Neutral Boar 2", Blip(2).Object.Name);
    }

    [Fact]
    public void Far_animals_never_use_up_the_blips_of_near_ones()
    {
        BuildRadar(blips: 3);
        // The far ones are listed first and outnumber the blips. If range were checked only after
        // blips were handed out, they would use up all three and the near ones would be lost.
        for (int i = 0; i < 5; i++) Spawned(new Vector3(0, 0, 200 + i), "Far " + i);
        Spawned(new Vector3(5, 0, 5), "Near 0");
        Spawned(new Vector3(-5, 0, 5), "Near 1");
        Step();
        Assert.Equal(new[] { "Neutral Near 0", "Neutral Near 1" }, new[] { Blip(0).Object.Name, Blip(1).Object.Name });
        Assert.True(Shown(0) && Shown(1));
        Assert.False(Shown(2));
    }

    [Fact]
    public void The_herd_registered_through_AddToRadar_follows_the_animals_and_is_cleared_out_of_range()
    {
        BuildRadar();
        Spawned(new Vector3(0, 0, 10), "Wolf 1", n => n.agressive = true);
        // The spawner's wolf takes blip 0, so the registered friends follow on blips 1 and 2.
        var near = new SceneObject("Calf");
        near.Transform.Position = new Vector3(3, 0, -4);
        var far = new SceneObject("Stray");
        far.Transform.Position = new Vector3(0, 0, -90);
        MainConroller.Instance?.radar?.AddToRadar(near.Transform); // no controller here: reached directly
        radar.AddToRadar(near.Transform);
        radar.AddToRadar(far.Transform);
        Step();
        Assert.Equal("Friend Calf", Blip(1).Object.Name);
        Assert.Equal(Radar.FriendColor, Blip(1).Color);
        // At (3, -4) the calf is exactly 5 from the centre, far enough not to be pushed outwards.
        Assert.Equal(new Vector3(3, -4, 0), Blip(1).Transform.LocalPosition);
        Assert.False(Shown(2));
        // The stray, 90 away, is out of range: its blip is transparent and renamed "Clear", so no
        // earlier name lingers.
        Assert.Equal("Clear", Blip(2).Object.Name);
    }

    /// <summary>
    /// A friend nearer than 5 is moved out to 5 along its own direction, so (1, 0) becomes (5, 0).
    /// At (0, 0) there is no direction to follow, and it goes to (0, -5).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 5f, 0f)]     // at the player's side: pushed out clear of the player's arrow
    [InlineData(0f, 0f, 0f, -5f)]    // right on the spot: behind the arrow
    [InlineData(0f, 12f, 0f, 12f)]   // farther out: where it is
    public void A_friend_at_the_players_side_is_drawn_beside_the_players_arrow(float x, float z, float bx, float by)
    {
        BuildRadar();
        var calf = new SceneObject("Calf");
        calf.Transform.Position = new Vector3(x, 0, z);
        radar.AddToRadar(calf.Transform);
        Step();
        Assert.True(Shown(0));
        var at = Blip(0).Transform.LocalPosition;
        Assert.Equal(bx, at.X, 3);
        Assert.Equal(by, at.Y, 3);
    }

    [Fact]
    public void Animals_a_spawn_zone_places_after_the_radar_first_ran_are_shown()
    {
        var zone = new SceneObject("Lion zone").AddComponent<SpawnZone>();
        zone.max_objects = 0;
        BuildRadar();
        // This frame runs the radar while the zone's list is still empty, so the lion shows up
        // only if the list is read again later.
        Step();
        var lion = Npc(new Vector3(-10, 0, 0), n => n.agressive = true, init: false);
        lion.Object.Name = "Lion";
        zone.objects_spawned.Add(lion.Object);
        Step();
        Assert.Equal("Enemy Lion", Blip(0).Object.Name);
        Assert.True(Shown(0));
    }

    [Fact]
    public void A_hand_placed_animal_that_is_destroyed_leaves_the_radar_the_next_frame()
    {
        // In no spawner's list, so the radar has to find it in the scene; it ends up in
        // questNPCes, and its blip comes after the spawner's animals.
        var placed = Npc(new Vector3(0, 0, 20), init: false);
        placed.Object.Name = "Quest lion";
        var spawnedAtStart = Spawned(new Vector3(5, 0, 0), "Wolf 1");
        BuildRadar();
        Step();
        Assert.Equal(new[] { placed }, radar.questNPCes);  // the spawner's animal is not counted twice
        Assert.Equal("Neutral Wolf 1", Blip(0).Object.Name);
        Assert.Equal("Neutral Quest lion", Blip(1).Object.Name);
        // Destroyed without telling the radar, which must drop it from its list and clear the blip
        // by itself on the next frame.
        SceneObject.DestroyNow(placed.Object);
        Step();
        Assert.Empty(radar.questNPCes);
        Assert.False(Shown(1));
        Assert.Same(spawnedAtStart, radar.npces.Single());
    }
}

public class RadarHerdTests : NpcTest
{
    /// <summary>
    /// Friends registered with RadarFriends are held apart from any one radar, so they are cleared
    /// here to keep them out of the next test.
    /// </summary>
    public override void Dispose()
    {
        RadarFriends.Clear();
        base.Dispose();
    }

    [Fact]
    public void Herd_members_registered_before_and_after_the_radar_runs_are_friends_once_each()
    {
        var spawner = new SceneObject("BotController").AddComponent<BotController>();
        var tamed = Npc(new System.Numerics.Vector3(0, 0, 8), n => n.agressive = true, init: false);
        tamed.Object.Name = "Wolf";
        spawner.objects_spawned.Add(new BotController.NPCNode { obj = tamed.Object, npc = tamed });
        // Registered while no radar exists yet; the one built below has to pick the wolf up from
        // RadarFriends.
        RadarFriends.AddToRadar(tamed.Transform);
        var o = new SceneObject("Radar");
        o.AddComponent<Tallgrass.Engine.Ui.UiImage>();
        new SceneObject("Ring", o.Transform).AddComponent<Tallgrass.Engine.Ui.UiImage>();
        for (int i = 0; i < 4; i++) new SceneObject("Blip", o.Transform).AddComponent<Tallgrass.Engine.Ui.UiImage>();
        var radar = o.AddComponent<Radar>();
        Step();
        var calf = new SceneObject("Calf").Transform;
        // The calf is registered both ways on purpose: AddedNpc must still hold it once.
        RadarFriends.AddToRadar(calf);
        radar.AddToRadar(calf);
        Step();
        Assert.Equal(new[] { tamed.Transform, calf }, radar.AddedNpc);
        // The wolf is aggressive, but being registered as a friend outweighs that. It fills two
        // blips, one from the spawner's list and one from the friends, so "once each" applies to
        // AddedNpc and not to the blips.
        Assert.Equal("Friend Wolf", radar.botColor[2]!.Object.Name);   // the spawner's wolf, tamed: green
        Assert.Equal("Friend Wolf", radar.botColor[3]!.Object.Name);
        Assert.Equal("Friend Calf", radar.botColor[4]!.Object.Name);
    }
}
