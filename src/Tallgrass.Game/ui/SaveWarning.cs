using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// A HUD line telling the player that progress could not be saved, and why ("disk full"). Shown at most once a
/// minute of real time; the store keeps the changes and tries again at the next one.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string Prefix = "Progress could not be saved: ";
    public UiText? label;
    public float repeat_seconds = 60f;
    public float show_seconds = 5f;

    PreferenceStore? store;
    string? pending;
    double shownAt = double.NegativeInfinity;

    /// <summary>The line as a small panel of its own at the top of <paramref name="hud"/>.</summary>
    public static SaveWarning AddTo(SceneObject hud)
    {
        var o = new SceneObject("SaveWarning", hud.Transform);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(900f, 44f), new Vector2(0f, -176f), new Vector2(0.5f, 1f));
        var w = o.AddComponent<SaveWarning>();
        w.label = o.AddComponent<UiText>();
        w.label.FontSize = 28f;
        w.label.Color = new Color(1f, 0.55f, 0.45f, 1f);
        w.label.Outline = true;
        w.label.Text = "";
        return w;
    }

    protected override void OnEnable()
    {
        store = Prefs.Store;
        store.WriteFailed += Failed;
    }

    protected override void OnDisable()
    {
        if (store != null) store.WriteFailed -= Failed;
        store = null;
    }

    void Failed(string reason) => pending = reason;

    protected override void OnUpdate()
    {
        double now = Time.RealTimeExact;
        if (pending != null && store?.LastFailure == null) pending = null; // saved again since
        if (pending != null && now - shownAt >= repeat_seconds)
        {
            if (label != null) label.Text = Prefix + pending;
            shownAt = now;
            pending = null;
        }
        if (label != null && label.Text.Length > 0 && now - shownAt >= show_seconds) label.Text = "";
    }
}
