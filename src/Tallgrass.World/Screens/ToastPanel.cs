using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>A short message in the middle of the screen that hides itself after two seconds; built hidden.</summary>
public static class ToastPanel
{
    public static SceneObject Build(SceneObject root, string message)
    {
        var toast = Widget("Toast", root, new Vector2(0.5f, 0.5f), new Vector2(460f, 70f), new Vector2(0f, -120f));
        Panel(toast, new Color(0f, 0f, 0f, 0.75f));
        Text(toast, message, 30f, new Color(1f, 0.85f, 0.4f));
        toast.AddComponent<HideAfter>().seconds = 2f;
        toast.SetActive(false);
        return toast;
    }
}
