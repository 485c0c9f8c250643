/*
 * Builds a level's ambience in one call to Build and hands back the pieces later code may want to
 * reach. Build makes the day-time component first, because the view distances, the soundscape and
 * the night handler all draw on it. The campfire and fireflies come next, since the handler
 * captures them and the soundscape takes the fire's transform. From then on control runs through
 * the OnApplied event: each time it is raised, the handler recolours the scene, resets the fire's
 * flicker range and switches the fireflies. The campfire and coin hang under the base's object,
 * while the fireflies and sounds hang under the "Ambience" root.
 */
using Tallgrass.Engine.Audio;
using Tallgrass.Game;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;

namespace Tallgrass.World.Ambience;

/// <summary>
/// The scene's light and life by the hour: day or night by level (<see cref="SetDayTime"/>), the camera's
/// view distances for it, a campfire at the base with a flickering light, fireflies over the ponds at
/// night, a spinning coin over the base's gate (where prey is brought), and the soundscape.
/// </summary>
public static class AmbienceWiring
{
    /// <summary>
    /// Distances is null when Build got no camera, and Fireflies is empty on a map whose waters are
    /// all rivers.
    /// </summary>
    public sealed record Parts(SetDayTime DayTime, Soundscape Sound, CullDistances? Distances, LightsBlink Fire, IReadOnlyList<ParticleEmitter> Fireflies);

    // The fire's light: a warm glow by night, barely there by day.
    static readonly Vector2 FireNight = new(1.6f, 2.6f), FireDay = new(0.2f, 0.45f);

    public static Parts Build(Scene scene, LandscapeObjects world, Camera? camera, IReadOnlyList<int> nightLevels)
    {
        var root = new SceneObject("Ambience", scene);
        var dt = root.AddComponent<SetDayTime>();
        dt.daySky = DayNight.DaySky();
        dt.nightSky = DayNight.NightSky();
        dt.light = world.Sun;
        dt.levels = nightLevels.ToArray();

        CullDistances? distances = null;
        if (camera != null)
        {
            distances = camera.Object.GetComponent<CullDistances>() ?? camera.Object.AddComponent<CullDistances>();
            // Chosen once, from the mission level at build time; the OnApplied handler below does
            // not touch it. It reads dt.levels, so the levels must be assigned before this point.
            distances.distances = DayNight.IsNight(StaticData.MissionLevel, dt.levels) ? DayNight.NightCullDistances() : LandscapeBuilder.CullDistances();
        }

        var fire = Campfire(scene, world);
        var fireflies = new List<ParticleEmitter>();
        // Rivers are skipped, so each remaining water gets one emitter sized from its own centre
        // and radius.
        foreach (var w in world.Map.Waters)
            if (!w.IsRiver) fireflies.Add(Fireflies(root, world.Map, w.Center, w.Radius));

        dt.OnApplied += night =>
        {
            // The sky, the light's strength and the fog came from the day-time component; the colours come from here.
            DayNight.Colour(scene, world.Sun, night);
            // X is the lower bound of the flicker and Y the upper, so X must stay at or below Y in
            // both constants.
            var range = night ? FireNight : FireDay;
            fire.minIntensity = range.X;
            fire.maxIntensity = range.Y;
            foreach (var f in fireflies) f.Object.SetActive(night);
        };

        var sound = Soundscape(root, world, dt, fire.Transform);
        BaseCoin(world);
        return new Parts(dt, sound, distances, fire, fireflies);
    }

    static LightsBlink Campfire(Scene scene, LandscapeObjects world)
    {
        var map = world.Map;
        var b = map.Base;
        float yaw = (b.GateYaw + 60f) * MathX.Deg2Rad;
        // Yaw 0 points along +Z and grows towards +X. With a GateYaw of 30 the sum is 90 degrees,
        // sine 1 and cosine 0, so the fire sits 0.3 of the radius from the centre along +X. The 60
        // degree offset keeps it out of the line from the centre to the gate.
        var at = b.Center + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * b.Radius * 0.3f;
        at = map.GroundPoint(at.X, at.Z);
        var o = new SceneObject("Campfire", scene, world.Base.Transform) { Layer = WorldLayers.Props };
        o.Transform.Position = at;

        var mb = new MeshBuilder();
        var stone = Palette.RockDark.ToColor();
        for (int i = 0; i < 9; i++)
        {
            // Nine stones at 40 degree steps close the ring exactly; the divisor must match the
            // loop count or a gap or overlap appears.
            float a = MathF.Tau * i / 9f;
            LowPoly.Blob(mb, new Vector3(MathF.Sin(a) * 0.85f, 0.08f, MathF.Cos(a) * 0.85f), new Vector3(0.22f, 0.16f, 0.2f), stone, i, 0.2f);
        }
        var wood = Palette.WoodDark.ToColor();
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            // Each log starts 0.55 out from the middle and its top is shifted 0.5 back inwards, so
            // the three lean together 0.05 short of the axis.
            LowPoly.Prism(mb, dir * 0.55f, 0.09f, 0.06f, 0.75f, 5, wood, topShift: -dir * 0.5f);
        }
        var embers = new Color(1f, 0.45f, 0.12f);
        LowPoly.Blob(mb, new Vector3(0f, 0.05f, 0f), new Vector3(0.4f, 0.1f, 0.4f), embers, 3, 0.2f);
        var logs = new SceneObject("Logs", o.Transform) { Layer = WorldLayers.Props };
        logs.AddComponent<MeshRenderer>().Mesh = mb.ToMesh("Campfire");

        var flames = new SceneObject("Flames", o.Transform);
        flames.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var em = flames.AddComponent<ParticleEmitter>();
        em.Glow = true;
        em.Rate = 26f;
        em.Lifetime = 0.7f;
        em.StartSize = 0.55f;
        em.EndSize = 0.15f;
        em.StartColor = new Color(1f, 0.7f, 0.25f, 0.9f);
        em.EndColor = new Color(0.9f, 0.2f, 0.05f, 0f);
        em.Radius = 0.25f;
        em.Velocity = new Vector3(0f, 1.3f, 0f);
        em.Jitter = 0.25f;
        // At 26 a second living 0.7 seconds, about 18 flames are alive at once, so the cap leaves
        // room; raising the rate or lifetime past 40 together would reach it.
        em.MaxParticles = 40;

        var lightObj = new SceneObject("Fire light", o.Transform);
        lightObj.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var light = lightObj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.62f, 0.3f);
        light.Range = 14f;
        // Only a starting value: the blink component made below holds this light, and the
        // OnApplied handler sets its range.
        light.Intensity = FireNight.X;
        var blink = o.AddComponent<LightsBlink>();
        blink.lights = [light];
        blink.minBlinkDelay = 0.08f;
        blink.maxBlinkDelay = 0.22f;
        return blink;
    }

    static ParticleEmitter Fireflies(SceneObject root, WorldMap map, Vector3 pond, float radius)
    {
        var o = new SceneObject("Fireflies", root.Transform);
        o.Transform.Position = map.GroundPoint(pond.X, pond.Z) + new Vector3(0f, 1.2f, 0f);
        var em = o.AddComponent<ParticleEmitter>();
        em.Glow = true;
        em.Rate = 6f;
        em.Lifetime = 4f;
        em.StartSize = 0.22f;
        em.EndSize = 0.12f;
        em.StartColor = new Color(0.85f, 1f, 0.35f, 0.95f);
        em.EndColor = new Color(0.6f, 1f, 0.2f, 0f);
        em.Radius = radius + 4f;
        em.Velocity = new Vector3(0f, 0.1f, 0f);
        em.Jitter = 0.35f;
        em.MaxParticles = 30;
        // Starts switched off, so no fireflies show until the handler in Build is told it is
        // night.
        o.SetActive(false);
        return em;
    }

    static Soundscape Soundscape(SceneObject root, LandscapeObjects world, SetDayTime dt, Transform fire)
    {
        var o = new SceneObject("Soundscape", root.Transform);
        var s = o.AddComponent<Soundscape>();
        s.dayTime = dt;
        var map = world.Map;
        s.waterDistance = map.WaterDistance;
        s.fire_place = fire;
        s.wind = Loop(o, "Wind", "amb_wind");
        s.crickets = Loop(o, "Crickets", "amb_crickets");
        s.water = Loop(o, "Water", "amb_water");
        s.fire = Loop(o, "Fire", "amb_fire");
        var calls = new SceneObject("Calls", o.Transform).AddComponent<AudioSource>();
        calls.PlayOnAwake = false;
        calls.Ambience = true;
        s.calls = calls;
        s.dayCalls = Clips("amb_birds", "amb_birds2", "bird");
        s.nightCalls = Clips("amb_owl");
        return s;
    }

    static AudioSource Loop(SceneObject parent, string name, string clip)
    {
        var src = new SceneObject(name, parent.Transform).AddComponent<AudioSource>();
        src.Clip = AudioLibrary.Find(clip);
        src.Loop = true;
        // Starts silent, and nothing in this class raises the volume; the source is handed to the
        // Soundscape component that way.
        src.Volume = 0f;
        // Under the player's ambience volume, not the effects'.
        src.Ambience = true;
        // A missing clip leaves the source in place but not set to play, so the caller always gets
        // a source back.
        src.PlayOnAwake = src.Clip != null;
        return src;
    }

    /// <summary>
    /// OfType drops the nulls of names that were not found, so the array may be shorter than the
    /// list of names, or empty.
    /// </summary>
    static AudioClip[] Clips(params string[] names) =>
        names.Select(n => AudioLibrary.Find(n)).OfType<AudioClip>().ToArray();

    // A gold coin turning over the gate: where prey is brought home.
    static void BaseCoin(LandscapeObjects world)
    {
        var b = world.Map.Base;
        float yaw = b.GateYaw * MathX.Deg2Rad;
        var gate = b.Center + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * b.Radius;
        var o = new SceneObject("Base coin", world.Base.Transform) { Layer = WorldLayers.Props };
        o.Transform.Position = world.Map.GroundPoint(gate.X, gate.Z) + new Vector3(0f, 4.6f, 0f);
        var standing = new SceneObject("Face", o.Transform) { Layer = WorldLayers.Props };
        // The cylinders are stacked along Y, the small disc starting at 0.16 where the large one
        // ends. Tipping them 90 degrees about X stands the coin on edge. The tilt is on this child
        // so that the Rotate component on the parent turns an untilted object.
        standing.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var face = new MeshBuilder()
            .AddCylinder(Vector3.Zero, 0.7f, 0.7f, 0.16f, 16, new Color(1f, 0.8f, 0.2f))
            .AddCylinder(new Vector3(0f, 0.16f, 0f), 0.45f, 0.45f, 0.04f, 12, new Color(1f, 0.9f, 0.45f))
            .ToMesh("Coin");
        standing.AddComponent<MeshRenderer>().Mesh = face;
        o.AddComponent<Rotate>();
    }
}
