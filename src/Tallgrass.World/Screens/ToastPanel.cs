using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// A short message at the top edge of the screen that hides itself after two seconds; built hidden. Up there it
/// covers no card's buttons or rows (the unlock card, the upgrade list), which sit below it.
/// </summary>
public static class ToastPanel
{
    public static SceneObject Build(SceneObject root, string message)
    {
        var toast = Widget("Toast", root, new Vector2(0.5f, 1f), new Vector2(640f, 40f), new Vector2(0f, -4f), new Vector2(0.5f, 1f));
        Panel(toast, new Color(0f, 0f, 0f, 0.75f));
        Text(toast, message, 24f, new Color(1f, 0.85f, 0.4f));
        toast.AddComponent<HideAfter>().seconds = 2f;
        toast.SetActive(false);
        return toast;
    }
}
