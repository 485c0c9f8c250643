using Tallgrass.Engine.Animation;
using Tallgrass.World.Animals;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;
using Tallgrass.World.Scenes;

namespace Tallgrass.World;

public static partial class WorldScenes
{
    /// <summary>Every kind of animal side by side on a lawn, with its name, for a close look.</summary>
    public static void BuildGallery(Scene scene)
    {
        var sunGo = new SceneObject("Sun", scene);
        var sun = sunGo.AddComponent<Light>();
        DayNight.Apply(scene, sun, night: false);
        // Light from over the viewer's shoulder, so the faces are lit.
        sunGo.Transform.Rotation = MathX.Euler(45f, 25f, 0f);
        var rs = RenderSettings.Of(scene);
        rs.FogStart = 60f;
        rs.FogEnd = 160f;

        var ground = new SceneObject("Lawn", scene);
        var mb = new MeshBuilder();
        for (int z = -6; z < 6; z++)
            for (int x = -20; x < 20; x++)
            {
                var c = Palette.Grass.Shade(0.94f + 0.12f * LowPoly.Hash01(x, z)).ToColor();
                mb.AddQuad(new(x * 2, 0, z * 2), new(x * 2, 0, z * 2 + 2), new(x * 2 + 2, 0, z * 2 + 2), new(x * 2 + 2, 0, z * 2), Vector3.UnitY, c);
            }
        ground.AddComponent<MeshRenderer>().Mesh = mb.ToMesh("Lawn");

        // Small kinds in front, big ones behind, so none hides another.
        List<string> front = ["Mouse", "Rat", "Snake", "Bird", "Wolf", "Boar", "Human"];
        List<string> back = ["Cat", "Lion", "Zebra", "Crocodile", "Rhinoceros", "Hippo", "Elephant"];
        // A kind the table gains later joins the row its height suits, so a new species is on show with no edit here.
        foreach (var row in AnimalTable.All)
            if (!front.Contains(row.Key) && !back.Contains(row.Key))
                (row.Shape.LegLength + row.Shape.BodyHeight < 1.1f ? front : back).Add(row.Key);
        var cycler = new SceneObject("Gallery", scene).AddComponent<GalleryCycler>();
        Row(scene, front, 0f, 11.4f, cycler);
        Row(scene, back, 4.2f, 18.6f, cycler);

        var canvasGo = new SceneObject("Gallery canvas", scene);
        canvasGo.AddComponent<Canvas>();
        canvasGo.GetComponent<UiRect>()!.Stretch();
        var cap = new SceneObject("Motion", canvasGo.Transform);
        var text = cap.AddComponent<UiText>();
        text.FontSize = 40f;
        text.Outline = true;
        text.Bold = true;
        cap.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(600f, 60f), new Vector2(0f, -30f), new Vector2(0.5f, 1f));
        cycler.Caption = text;

        var cam = new SceneObject("Main Camera", scene) { Tag = Camera.MainTag };
        cam.Transform.Position = new Vector3(0.3f, 3.1f, -7.8f);
        cam.Transform.LookAt(new Vector3(0.3f, 0.9f, 2.2f));
        var c2 = cam.AddComponent<Camera>();
        c2.FieldOfView = 58f;
        c2.FarClip = 400f;
    }

    /// <summary>Lines the kinds up across <paramref name="span"/> metres, the width the camera shows.</summary>
    static void Row(Scene scene, List<string> kinds, float z, float span, GalleryCycler cycler)
    {
        float gap = span / Math.Max(1, kinds.Count - 1), x0 = -span / 2f;
        for (int i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];
            var a = AnimalModels.Build(k);
            cycler.Animals.Add(a.GetComponent<Animator>()!);
            float x = x0 + i * gap;
            var plan = AnimalTable.Get(k).Shape.Plan;
            // The bird hovers low over its own place: seen from the camera, higher up it stood in front of the crocodile.
            a.Transform.Position = new Vector3(x, plan == BodyPlan.Bird ? 0.75f : 0f, z);
            // Three-quarter view, facing the camera and to the left.
            a.Transform.Rotation = MathX.Euler(0, plan == BodyPlan.Serpent ? 230f : 215f, 0);
            var label = new SceneObject($"{k} label", scene);
            // Lifted by more than half the text height so the ground does not cut the name in half.
            label.Transform.Position = new Vector3(x, 0.22f, z - (z > 1 ? 1.8f : 1.0f));
            var t = label.AddComponent<WorldText>();
            t.Text = k.ToString();
            t.Size = 0.32f;
            // The back row's names stand between the rows: drawn over the front row's animals, never hidden by them.
            t.DepthTest = false;
        }
    }
}
