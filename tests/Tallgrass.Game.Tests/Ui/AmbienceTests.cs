/*
 * Checks the components that give a scene its mood: day and night, flickering lights, turning
 * objects, cull distances, a looping button animation and layered ambient sound. In AmbienceTests
 * each test builds one component, lets time pass and reads its effect on the light, camera or
 * animator it controls. In SoundscapeTests a shared Build wires the loops, the calls and the day
 * switch, and the tests then change the hour or move the player. Times and positions are picked so
 * that the expected values can be worked out by hand.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game.Tests.Ui;

public class AmbienceTests : GameTest
{
    /// <summary>
    /// A repeated level does no harm, 7 shows that 6 and 12 are single levels and not a range, and
    /// an empty list means day on every level.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6, 6 }, 6, true)]
    [InlineData(new[] { 6, 12 }, 7, false)]
    [InlineData(new int[0], 6, false)]
    public void Night_comes_only_on_listed_levels(int[] levels, int level, bool night)
    {
        StaticData.MissionLevel = level;
        var day = Sky.Day();
        var dark = Sky.Night();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var o = new SceneObject("DayTime").AddComponent<SetDayTime>();
        o.daySky = day;
        o.nightSky = dark;
        o.light = sun;
        o.levels = levels;
        // Starts as null, so an event that never comes fails the check by day as well as by night.
        bool? told = null;
        o.OnApplied += n => told = n;
        Step();
        var rs = RenderSettings.Of(rt.ActiveScene);
        Assert.Equal(night, o.IsNight);
        Assert.Equal(night, told);
        Assert.Same(night ? dark : day, rs.Sky);
        Assert.Equal(night ? 0.25f : 1.03f, sun.Intensity);
        Assert.Equal(night ? 0.5f : 0.85f, rs.AmbientIntensity);
        Assert.Equal(!night, rs.Fog);
    }

    [Fact]
    public void Equal_bounds_give_a_fixed_intensity_at_a_fixed_rate_until_switched_off()
    {
        var lights = new[] { new SceneObject("A").AddComponent<Light>(), new SceneObject("B").AddComponent<Light>() };
        var blink = new SceneObject("Fire").AddComponent<LightsBlink>();
        // Equal bounds take the chance out of the random draws: always intensity 2, every 0.2
        // seconds.
        blink.lights = lights;
        blink.minIntensity = blink.maxIntensity = 2f;
        blink.minBlinkDelay = blink.maxBlinkDelay = 0.2f;
        Step();
        for (int round = 0; round < 3; round++)
        {
            // Darkened by hand so that the next blink can be seen. After 0.15 seconds the lights
            // must still be dark, and 0.05 later the 0.2 are full. Three rounds show that the beat
            // does not drift.
            foreach (var l in lights) l.Intensity = 0f;
            Seconds(0.15f);
            Assert.All(lights, l => Assert.Equal(0f, l.Intensity));
            Seconds(0.05f);
            Assert.All(lights, l => Assert.Equal(2f, l.Intensity));
        }
        blink.Enabled = false;
        // Longer than one blink, so a blink falls due while the component is off.
        Seconds(0.3f);
        blink.Enabled = true;
        foreach (var l in lights) l.Intensity = 0f;
        Seconds(1f);
        Assert.All(lights, l => Assert.Equal(0f, l.Intensity)); // switched off once, it stays still
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Rotate_turns_a_hundred_degrees_a_second_at_any_frame_rate(int fps)
    {
        var o = new SceneObject("Coin");
        o.Transform.LocalEulerAngles = new Vector3(20f, 10f, 0f);
        o.AddComponent<Rotate>();
        // One frame first, so the angle is measured from a component already running. The next fps
        // frames of 1 / fps make exactly one second.
        rt.Run(1);
        var after1 = o.Transform.LocalEulerAngles.Y;
        rt.Run(fps, 1f / fps);
        // Keeps the difference right across the full circle: from 350 to 90 is -260, plus 360
        // gives 100.
        float turned = (o.Transform.LocalEulerAngles.Y - after1 + 360f) % 360f;
        Assert.Equal(100f, turned, 1);
        Assert.Equal(20f, o.Transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void CullDistances_reach_the_camera_on_the_same_object()
    {
        var o = new SceneObject("Camera");
        var cam = o.AddComponent<Camera>();
        var cull = o.AddComponent<CullDistances>();
        // One distance per layer, for all 32.
        cull.distances = new float[32];
        cull.distances[13] = 300f;
        cull.distances[14] = 75f;
        Step();
        Assert.Equal(300f, cam.LayerCullDistances[13]);
        Assert.Equal(75f, cam.LayerCullDistances[14]);
        cull.distances[14] = 40f;
        // The array was changed in place, so Apply is called to hand it to the camera without
        // waiting for a frame.
        cull.Apply();
        Assert.Equal(40f, cam.LayerCullDistances[14]);
    }

    [Fact]
    public void BtnBling_loops_its_clip_while_the_object_is_shown()
    {
        var button = new SceneObject("Claim");
        var anim = button.AddComponent<Animator>();
        // The clip lasts 0.5 seconds and does not loop, so an animator still playing after 1.3
        // seconds must have been started again.
        anim.Definition = AnimatorDefinition.ForClip(new Clip("Bling", 0.5f, loop: false).Property("", "scale", Curve.Linear((0f, 1f), (0.5f, 1.2f))));
        var bling = new SceneObject("Bling").AddComponent<BtnBling>();
        bling.obj = button;
        bling.anim = anim;
        Seconds(1.3f);
        Assert.True(anim.IsPlaying());
        button.SetActive(false);
        Seconds(1f);
        button.SetActive(true);
        anim.Enabled = true;
        Step(2);
        Assert.True(anim.IsPlaying());
    }
}

public class SoundscapeTests : GameTest
{
    /// <summary>
    /// At 22050 samples a second, half a second is 11025 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(22050 * seconds)], 22050);

    (Soundscape s, SetDayTime dt, Transform player, Transform fire) Build(bool night)
    {
        StaticData.MissionLevel = 3;
        var player = new SceneObject("Player").Transform;
        var fire = new SceneObject("Campfire").Transform;
        fire.Position = new Vector3(100, 0, 0);
        var dt = new SceneObject("DayTime").AddComponent<SetDayTime>();
        // Level 3 is either on the night list or the list is empty, which makes the hour certain.
        dt.levels = night ? [3] : [];
        var o = new SceneObject("Soundscape");
        var s = o.AddComponent<Soundscape>();
        // Each loop gets a child object and a silent clip of 2 seconds.
        AudioSource Loop(string n)
        {
            var a = new SceneObject(n, o.Transform).AddComponent<AudioSource>();
            a.Clip = Clip(n, 2f);
            return a;
        }
        s.wind = Loop("wind");
        s.crickets = Loop("crickets");
        s.water = Loop("water");
        s.fire = Loop("fire");
        s.calls = new SceneObject("calls", o.Transform).AddComponent<AudioSource>();
        s.dayCalls = [Clip("bird", 0.5f)];
        s.nightCalls = [Clip("owl", 0.5f)];
        s.dayTime = dt;
        // The player starts at the origin, 100 from the fire and 50 from the river, out of earshot
        // of both.
        s.fire_place = fire;
        s.waterDistance = (x, z) => MathF.Abs(z - 50f); // a river along z = 50
        return (s, dt, player, fire);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hour_picks_wind_or_crickets_and_the_place_brings_water_and_fire(bool night)
    {
        var (s, _, player, fire) = Build(night);
        Step(2);
        Assert.Equal(night, s.night);
        // Both loops run at any hour; the hour shows in their volumes only.
        Assert.True(s.crickets!.IsPlaying && s.wind!.IsPlaying);
        Assert.Equal(night ? s.cricketsVolume : 0f, s.crickets.Volume, 3);
        if (night) Assert.InRange(s.wind.Volume, 0.01f, 0.5f * s.windVolume);   // a breath of wind under the crickets
        else Assert.Equal(s.windVolume, s.wind.Volume, 3);
        Assert.Equal(0f, s.water!.Volume);
        Assert.Equal(0f, s.fire!.Volume);

        player.Position = new Vector3(0, 0, 45);   // 5 from the river
        Step();
        Assert.InRange(s.water.Volume, 0.5f * s.waterVolume, s.waterVolume);
        // Two steps from the fire but back at z = 0, so the river is 50 away and its sound must
        // fall to nothing again.
        player.Position = fire.Position + new Vector3(2, 0, 0);
        Step();
        Assert.InRange(s.fire.Volume, 0.8f * s.fireVolume, s.fireVolume);
        Assert.Equal(0f, s.water.Volume);
    }

    [Fact]
    public void Every_sound_is_under_the_ambience_volume()
    {
        var (s, _, _, _) = Build(night: false);
        Step(2);
        Assert.All(new[] { s.wind, s.crickets, s.water, s.fire, s.calls }, a => Assert.True(a!.Ambience));
    }

    [Fact]
    public void Calls_come_now_and_then_and_never_disturb_the_games_random_draws()
    {
        var (s, _, _, _) = Build(night: true);
        Rand.Reseed(99);
        // The first draw after seed 99 is noted and the seed set again. If the calls drew from
        // Rand during the run, the next draw would be a different one.
        float expected = Rand.Value;
        Rand.Reseed(99);
        int sounded = 0;
        // 3600 frames, one minute of play at 60 a second.
        for (int i = 0; i < 60 * 60; i++)
        {
            Step();
            if (s.calls!.IsPlaying) sounded++;
        }
        // At least one call must sound, in at most 900 frames. A call of 0.5 seconds lasts about
        // 30 frames, so that allows roughly 30 calls a minute.
        Assert.InRange(sounded, 1, 60 * 60 / 4);
        Assert.Equal(expected, Rand.Value);
    }
}
