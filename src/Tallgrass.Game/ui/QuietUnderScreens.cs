using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// Keeps the HUD's passing messages (the popup line, an achievement's name) out of sight while a screen (pause,
/// death, a win, a panel) is over the game: they run on game time, so a paused game would hold them under the
/// screen, reading through it. They come back as they were when the screen goes.
/// </summary>
public sealed class QuietUnderScreens : Component
{
    /// <summary>The screens' canvas: any of its layers shown counts, except <see cref="ignore"/>.</summary>
    public SceneObject? screens;
    /// <summary>Small notes over the game that are not screens (the "not enough gold" toast).</summary>
    public SceneObject? ignore;
    [NotCopied] readonly List<UiGroup> groups = new();

    protected override void OnStart()
    {
        foreach (var popup in GetComponentsInChildren<PopupInfo>(includeInactive: true))
            groups.Add(popup.GetComponent<UiGroup>() ?? popup.Object.AddComponent<UiGroup>());
    }

    protected override void OnLateUpdate()
    {
        bool covered = false;
        if (screens != null && screens.ActiveInHierarchy)
            for (int i = 0; i < screens.Transform.ChildCount && !covered; i++)
            {
                var child = screens.Transform.GetChild(i).Object;
                covered = child != ignore && child.ActiveSelf;
            }
        foreach (var g in groups) g.Alpha = covered ? 0f : 1f;
    }
}
