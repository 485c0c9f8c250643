using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The loading overlay of a scene: a dark screen with the word and a bar, above every other canvas.</summary>
public static class LoadingScreen
{
    public static Loading Build(Scene scene)
    {
        var root = new SceneObject("Loading canvas", scene);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        root.GetComponent<UiRect>()!.Stretch();
        var loading = root.AddComponent<Loading>();
        var back = Layer("Back", root, new Color(0.04f, 0.05f, 0.04f, 0.92f));
        var word = Title(back, Texts.T("loading.title"), 56f, ScreenParts.TitleColor, new Vector2(0f, 30f), 600f);
        word.Bold = true;
        loading.Progress = ScreenParts.Bar(back, "Progress", ButtonColor, new Vector2(0.5f, 0.5f), new Vector2(420f, 16f), new Vector2(0f, -40f));
        // The switch is one step with nothing to report: the bar shows it is under way.
        loading.Progress.SetValueWithoutNotify(0.85f);
        loading.Back = back;
        back.SetActive(false);
        return loading;
    }
}
