/*
 * Builds a fixed scene, by day or by night, that puts the renderer's features in one view: lights,
 * fog, meshes, particles, world text, canvases and sound. Register hands the scene manager one
 * builder per variant, and both end in the same Build, which lays out the day version and
 * overrides parts of it for night. Box makes the plain solids, BuildSign and BuildHud the
 * interface parts, and Chime the sound. Positions and texts that a check needs are public, so
 * moving an object means changing its constant.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;
using EColor = Tallgrass.Engine.Color;

namespace Tallgrass.Desktop;

/// <summary>
/// A small lit, fogged scene for checking the renderer: coloured boxes on a ground, a row fading into
/// the fog, a cloud, a health bar and captions in Latin and Chinese.
/// </summary>
public static class DesktopTestScene
{
    public const string Name = "test";
    /// <summary>The same at night: night sky, weak moonlight, no fog.</summary>
    public const string NightName = "test-night";
    public const string Caption = "Tallgrass 测试 生命值 +10";
    public const string SubCaption = "等级: 3 经验: 40/300";

    /// <summary>Where things are, so tests can look at the right pixels.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 5f, -12f);
    /// <summary>
    /// From the camera this is 3.8 down over 16 forward, a view tilted about 13 degrees downward.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(0f, 1.2f, 4f);
    /// <summary>
    /// The centre lies at half the box's height, so the box stands on the ground at y = 0.
    /// </summary>
    public static readonly Vector3 LitBoxPosition = new(-3.2f, 1f, 2f);
    public static readonly Vector3 LitBoxSize = new(2.4f, 2f, 2.4f);
    public static readonly Vector3 CaptionPosition = new(0f, 5.2f, 6f);
    /// <summary>The sun travels down and towards +X and +Z, so faces looking at -X, -Z and up are lit and +X faces are in shade.</summary>
    public static readonly Vector3 SunEuler = new(50f, 35f, 0f);

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, s => Build(s, night: false));
        scenes.Register(NightName, s => Build(s, night: true));
    }

    public static void Build(Scene scene) => Build(scene, night: false);

    /// <summary>
    /// The scene argument serves only to reach the render settings; the objects are created without
    /// naming a scene.
    /// </summary>
    public static void Build(Scene scene, bool night)
    {
        var settings = RenderSettings.Of(scene);
        settings.Sky = Sky.Day();
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        // Linear fog grows evenly between these distances: none at 12, half at 41, full at 70.
        settings.FogStart = 12f;
        settings.FogEnd = 70f;
        // Matching the sky's horizon lets distant things melt into it instead of standing out as
        // silhouettes. The sky must be set before this line.
        settings.FogColor = settings.Sky.Horizon;
        settings.AmbientIntensity = 0.85f;

        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = SunEuler;
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.03f;
        settings.Sun = light;
        // Night overrides the day values set above, so this block has to come after them. The same
        // light object becomes the moon.
        if (night)
        {
            settings.Sky = Sky.Night();
            settings.Fog = false;
            settings.AmbientIntensity = 0.5f;
            light.Intensity = 0.25f;
            light.Color = new EColor(0.7f, 0.78f, 1f);
            // A camp light so night still shows something warm.
            var lamp = new SceneObject("Lamp");
            lamp.Transform.LocalPosition = new Vector3(0.5f, 2f, 0f);
            var pl = lamp.AddComponent<Light>();
            pl.Type = LightType.Point;
            pl.Color = new EColor(1f, 0.7f, 0.4f);
            pl.Intensity = 1.5f;
            // Reaches the lit, red and blue boxes, at most about 6.2 away from centre to centre,
            // but not the first pillars, nearly 14 away.
            pl.Range = 9f;
        }

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cam.Transform.LocalPosition = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        var camera = cam.AddComponent<Camera>();
        // Well past the ground's far edge, which is 122 ahead of the camera along z, so the fog
        // hides the distance and not the clip plane.
        camera.FarClip = 400f;
        camera.FieldOfView = 55f;

        // Half a unit thick and centred at -0.25, so its top is y = 0, the level the other solids
        // stand on. It runs from z = -30, behind the camera, to z = 110.
        Box("Ground", new Vector3(0f, -0.25f, 40f), new Vector3(120f, 0.5f, 140f), new EColor(0.36f, 0.58f, 0.25f));
        var lit = Box("Lit box", LitBoxPosition, LitBoxSize, new EColor(0.8f, 0.78f, 0.74f));
        Box("Red box", new Vector3(3.2f, 0.75f, 1f), new Vector3(1.5f, 1.5f, 1.5f), new EColor(0.85f, 0.25f, 0.2f));
        var blue = Box("Blue box", new Vector3(0.4f, 0.6f, 6f), new Vector3(1.2f, 1.2f, 1.2f), new EColor(0.25f, 0.45f, 0.9f));
        blue.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var ball = new SceneObject("Ball");
        // The height equals the radius, so the ball just touches the ground.
        ball.Transform.LocalPosition = new Vector3(1.8f, 0.7f, -2f);
        ball.AddComponent<MeshRenderer>().Mesh = Mesh.Sphere(0.7f, 16, 10, new EColor(0.95f, 0.8f, 0.25f));

        // A row into the distance shows the fog.
        for (int i = 0; i < 8; i++)
        {
            // The pillars stand at z = 12, 21 and so on to 75, which is 24 to 87 ahead of the
            // camera. The first is about a fifth fogged, and the last two lie beyond the fog's end
            // at 70.
            float z = 12f + i * 9f;
            Box($"Pillar {i}", new Vector3(i % 2 == 0 ? -6f : 6f, 2f, z), new Vector3(1.6f, 4f, 1.6f), new EColor(0.75f, 0.55f, 0.35f));
        }

        var bar = new SceneObject("Health", lit.Transform);
        // Measured from the box's centre: 1 up to its top plus 0.6 of clearance, so y = 2.6 in the
        // world.
        bar.Transform.LocalPosition = new Vector3(0f, LitBoxSize.Y / 2f + 0.6f, 0f);
        var wb = bar.AddComponent<WorldBar>();
        // A part-filled bar shows both the filled and the empty portion.
        wb.Fill = 0.65f;
        wb.Width = 2f;
        wb.Height = 0.25f;

        var text = new SceneObject("Caption");
        text.Transform.LocalPosition = CaptionPosition;
        var wt = text.AddComponent<WorldText>();
        wt.Text = Caption;
        wt.Size = 1.1f;
        wt.SortingOrder = 10;
        wt.Color = EColor.White;

        var sub = new SceneObject("Sub caption");
        sub.Transform.LocalPosition = CaptionPosition + new Vector3(0f, -1.2f, 0f);
        var st = sub.AddComponent<WorldText>();
        st.Text = SubCaption;
        st.Size = 0.7f;
        st.Color = new EColor(1f, 0.9f, 0.4f);

        var cloud = new SceneObject("Cloud");
        cloud.Transform.LocalPosition = new Vector3(5f, 4.5f, 10f);
        var em = cloud.AddComponent<ParticleEmitter>();
        em.Rate = 6f;
        em.Radius = 2.5f;
        // At 6 a second the cloud would need over three seconds to gather 20 particles; this burst
        // fills it at once, so early frames show it too.
        em.Emit(20);

        BuildHud();
        BuildSign();

        // A short quiet chime when the scene opens, so runs with a sound card exercise the device.
        var speaker = new SceneObject("Speaker");
        var src = speaker.AddComponent<AudioSource>();
        src.Clip = Chime();
        src.Volume = 0.25f;
        src.PlayOnAwake = true;
        // And one clip from the sound folder, when the game has one, to exercise loading from files.
        var lib = AudioLibrary.LoadAll();
        // The fallback below takes the first clip, so an empty library must skip this block.
        if (lib.Count > 0)
        {
            var click = new SceneObject("Click").AddComponent<AudioSource>();
            click.Clip = AudioLibrary.Find("BtnDown") ?? lib[0];
            click.Volume = 0.2f;
        }
    }

    static AudioClip Chime()
    {
        const int rate = 22050;
        // A third of a second: 7350 samples.
        var samples = new float[rate / 3];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // The level climbs from 0 to 1 over 5 ms, because an abrupt start would be heard as a
            // click, while the decay brings it down to about 5 percent by the end.
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 9f);
            // The two tones, a fifth apart, add up to at most 1.5, and half of that is 0.75, so
            // the samples stay within -1 to 1 without clipping.
            samples[i] = env * 0.5f * (MathF.Sin(2f * MathF.PI * 660f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 990f * t));
        }
        return AudioClip.FromSamples("chime", samples, rate);
    }

    public const string HudText = "生命值 +10  食物 +30";
    public const string SignText = "最大值";
    public static readonly Vector3 SignPosition = new(3.2f, 2.6f, 1f);

    /// <summary>A canvas in the world over the red box: a dark plate with a word on it.</summary>
    static void BuildSign()
    {
        var o = new SceneObject("Sign");
        o.Transform.LocalPosition = SignPosition;
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        // Canvas units to world units: the 180 by 64 canvas below becomes 1.8 by 0.64 in the
        // world.
        canvas.WorldScale = 0.01f;
        // No UiRect is added by hand in this class; the lookups count on the UI component added
        // just before to have brought one, so they must come after AddComponent.
        o.GetComponent<UiRect>()!.SizeDelta = new Vector2(180f, 64f);
        var plate = new SceneObject("Plate", o.Transform);
        plate.AddComponent<UiImage>().Color = new EColor(0.1f, 0.1f, 0.15f, 0.85f);
        plate.GetComponent<UiRect>()!.Stretch();
        var word = new SceneObject("Word", o.Transform);
        var t = word.AddComponent<UiText>();
        t.Text = SignText;
        t.FontSize = 40f;
        t.Color = new EColor(1f, 0.85f, 0.3f);
        word.GetComponent<UiRect>()!.Stretch();
    }

    /// <summary>A screen caption, a bar with a horizontal fill, a radial cooldown and a button with its key.</summary>
    static void BuildHud()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.GetComponent<UiRect>()!.Stretch();

        var panel = new SceneObject("Panel", canvasObj.Transform);
        var panelImg = panel.AddComponent<UiImage>();
        panelImg.Color = new EColor(0f, 0f, 0f, 0.45f);
        panelImg.CornerRadius = 10f;
        panel.GetComponent<UiRect>()!.Place(new Vector2(0f, 1f), new Vector2(420f, 110f), new Vector2(20f, -20f), new Vector2(0f, 1f));

        var caption = new SceneObject("Caption", panel.Transform);
        var text = caption.AddComponent<UiText>();
        text.Text = HudText;
        text.FontSize = 30f;
        text.Outline = true;
        text.Alignment = UiAlignment.UpperLeft;
        // The inset of 50 keeps the text above the bar, whose top edge is at 16 + 22 = 38 from the
        // panel's bottom.
        caption.GetComponent<UiRect>()!.Stretch(16f, 50f, 16f, 10f);

        var back = new SceneObject("Bar back", panel.Transform);
        back.AddComponent<UiImage>().Color = new EColor(0.15f, 0.15f, 0.15f, 0.9f);
        // The width is the panel's 420 less 16 on both sides.
        back.GetComponent<UiRect>()!.Place(new Vector2(0f, 0f), new Vector2(388f, 22f), new Vector2(16f, 16f), new Vector2(0f, 0f));
        var fill = new SceneObject("Bar fill", back.Transform);
        var fillImg = fill.AddComponent<UiImage>();
        fillImg.Color = new EColor(0.9f, 0.25f, 0.2f);
        fillImg.FillMethod = FillMethod.Horizontal;
        fillImg.FillAmount = 0.7f;
        // The fill covers the whole back, so FillAmount alone sets the visible length: 0.7 of 388
        // is about 272.
        fill.GetComponent<UiRect>()!.Stretch();

        var btn = new SceneObject("Jump", canvasObj.Transform);
        var btnImg = btn.AddComponent<UiImage>();
        btnImg.Color = new EColor(0.95f, 0.75f, 0.2f);
        btnImg.CornerRadius = 12f;
        var button = btn.AddComponent<UiButton>();
        button.Binding = "Jump";
        btn.GetComponent<UiRect>()!.Place(new Vector2(1f, 0f), new Vector2(140f, 140f), new Vector2(-40f, 40f), new Vector2(1f, 0f));
        var cd = new SceneObject("Cooldown", btn.Transform);
        var cdImg = cd.AddComponent<UiImage>();
        cdImg.Color = new EColor(0f, 0f, 0f, 0.45f);
        cdImg.FillMethod = FillMethod.Radial360;
        // Darkens 126 of the 360 degrees, so the edge of the sweep is in view.
        cdImg.FillAmount = 0.35f;
        cd.GetComponent<UiRect>()!.Stretch();
        var icon = new SceneObject("Icon", btn.Transform);
        icon.AddComponent<UiImage>().Sprite = "jump";
        icon.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(64f, 64f), new Vector2(0f, -10f), new Vector2(0.5f, 1f));
        var label = new SceneObject("Label", btn.Transform);
        var lt = label.AddComponent<UiText>();
        lt.Text = "Jump";
        lt.FontSize = 28f;
        lt.Color = new EColor(0.2f, 0.12f, 0.05f);
        label.GetComponent<UiRect>()!.Stretch(0f, 8f, 0f, 70f);
    }

    /// <summary>
    /// The size goes into the mesh and not into the transform's scale, so a child such as the
    /// health bar keeps its offset in world units. The object is returned for callers that turn it
    /// or attach children.
    /// </summary>
    static SceneObject Box(string name, Vector3 pos, Vector3 size, EColor color)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.Color = color;
        return o;
    }
}
