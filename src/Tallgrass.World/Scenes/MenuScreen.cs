/*
 * Builds the title menu's canvas in one pass and returns it. Build stacks the band, title and
 * subtitle from the top edge, then adds two buttons through the Button helper, which fixes their
 * shared look. Control leaves through the click listeners: Play stores the level in StaticData and
 * asks the runtime for the game scene, and Quit asks the runtime to stop.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using Tallgrass.World.Screens;

namespace Tallgrass.World.Scenes;

/// <summary>The menu's screen over the orbiting landscape: the title, Play (mission level 1) and Quit.</summary>
public static class MenuScreen
{
    public const int PlayLevel = 1;

    public static Canvas Build(Scene scene)
    {
        var root = new SceneObject("Menu canvas", scene);
        var canvas = root.AddComponent<Canvas>();
        root.GetComponent<UiRect>()!.Stretch();

        // A soft band behind the title so it reads over bright sky.
        var band = new SceneObject("Title band", root.Transform);
        band.AddComponent<UiImage>().Color = new Color(0.05f, 0.1f, 0.05f, 0.28f);
        // Anchored to the top centre, the band runs from 70 to 240 units below the edge, behind
        // both the title (80 to 210) and the subtitle (200 to 240). Moving either text means
        // resizing this too. It is built before them because later children draw on top.
        band.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(1280f, 170f), new Vector2(0f, -70f), new Vector2(0.5f, 1f));

        var title = new SceneObject("Title", root.Transform);
        var t = title.AddComponent<UiText>();
        t.Text = "Tallgrass";
        t.FontSize = 104f;
        t.Bold = true;
        t.Outline = true;
        t.Shadow = true;
        t.Color = new Color(1f, 0.93f, 0.7f);
        t.OutlineColor = new Color(0.22f, 0.14f, 0.05f, 0.9f);
        title.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(900f, 130f), new Vector2(0f, -80f), new Vector2(0.5f, 1f));

        var sub = new SceneObject("Subtitle", root.Transform);
        var st = sub.AddComponent<UiText>();
        st.Text = "hunt · drink · sleep · grow";
        st.FontSize = 28f;
        st.Outline = true;
        st.Color = new Color(0.95f, 0.95f, 0.88f);
        sub.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(700f, 40f), new Vector2(0f, -200f), new Vector2(0.5f, 1f));

        var play = Button(root, "Play", "Play", new Vector2(0f, -40f), new Color(0.96f, 0.72f, 0.22f), "Submit");
        play.OnClick.AddListener(() =>
        {
            // Written before the load is requested, so the level is already set whenever the game
            // scene starts to build.
            StaticData.MissionLevel = PlayLevel;
            Runtime.Current.Scenes.Load(WorldScenes.Game);
        });
        var quit = Button(root, "Quit", "Quit", new Vector2(0f, -150f), new Color(0.78f, 0.82f, 0.74f), "Pause");
        quit.OnClick.AddListener(() => Runtime.Current.RequestQuit());
        // Gives keyboard and pad users a starting point. With tint off in the Button helper, this
        // focus does not change Play's colour.
        UiInput.Focus(play);
        return canvas;
    }

    // The menu's buttons keep their colour when focused: the title screen has no hover tint.
    static UiButton Button(SceneObject root, string name, string label, Vector2 pos, Color color, string binding) =>
        UiKit.TextButton(root, name, label, binding, pos, color, corner: 18f, fontSize: 40f, bold: true, ink: new Color(0.22f, 0.14f, 0.06f), tint: false);
}
