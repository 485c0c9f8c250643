using System.Collections;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The loading overlay, one in each scene. Every scene change goes through <see cref="LoadLevel"/>: the overlay
/// goes up, is drawn for a frame, and only then is the scene swapped, so the player sees why the world froze.
/// </summary>
public sealed class Loading : Component
{
    // Kept by the run's session: one overlay and one pending change per run.
    static Loading? instance { get => GameSession.Current.One<Loading>(); set => GameSession.Current.SetOne(value); }
    static string? pendingScene { get => GameSession.Current.PendingScene; set => GameSession.Current.PendingScene = value; }
    static WeakReference<Scene?> requestedIn => GameSession.Current.SceneRequestedIn;
    static int pendingFrame { get => GameSession.Current.PendingFrame; set => GameSession.Current.PendingFrame = value; }

    /// <summary>The overlay object (a child, so this component keeps running while it is hidden).</summary>
    public SceneObject? Back;
    /// <summary>Held by the overlay; nothing drives it (the load takes one step).</summary>
    public UiSlider? Progress;

    public static Loading? Instance
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            instance = Runtime.HasCurrent ? Runtime.Current.ActiveScene.FindFirst<Loading>(includeInactive: true) : null;
            return instance;
        }
    }

    /// <summary>A scene change has been asked for and not yet made; further requests are ignored until it is.</summary>
    public static bool IsLoading
    {
        get
        {
            if (pendingScene == null) return false;
            // Done once the scene that asked is gone; a load that never came (a builder that threw) frees it after a few frames.
            if (!Runtime.HasCurrent || !requestedIn.TryGetTarget(out var asker) || Runtime.Current.ActiveScene != asker || Time.FrameCount > pendingFrame + 10)
            {
                pendingScene = null;
                requestedIn.SetTarget(null);
            }
            return pendingScene != null;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        Back?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the overlay and switches to the named scene once it has been on screen; false when a change is already under way or the scene is unknown.</summary>
    public static bool LoadLevel(string LevelName)
    {
        if (IsLoading || !Runtime.HasCurrent) return false;
        var scenes = Runtime.Current.Scenes;
        if (!scenes.Has(LevelName))
        {
            Log.Warn($"no scene named '{LevelName}'");
            return false;
        }
        pendingScene = LevelName;
        requestedIn.SetTarget(Runtime.Current.ActiveScene);
        pendingFrame = Time.FrameCount;
        var overlay = Instance;
        if (overlay == null || !overlay.IsActiveAndEnabled)
        {
            scenes.Load(LevelName);
            return true;
        }
        overlay.Back?.SetActive(true);
        overlay.StartRoutine(overlay.cr_Load(LevelName), "cr_Load");
        return true;
    }

    IEnumerator cr_Load(string name)
    {
        // One frame (not game time: the game may be paused) so the overlay is drawn before the swap.
        yield return null;
        Runtime.Current.Scenes.Load(name);
    }
}
