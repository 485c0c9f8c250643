using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// A HUD line telling the player that progress could not be saved, and why ("disk full"), at most once a minute of
/// real time (the store keeps the changes and tries again at the next one); and, once a run, that the save was
/// found damaged and its backup loaded.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string Prefix = "Progress could not be saved: ";
    public UiText? label;
    public float repeat_seconds = 60f;
    public float show_seconds = 5f;
    public float notice_seconds = 10f;

    PreferenceStore? store;
    string? pending, notice;
    double shownAt = double.NegativeInfinity, shownFor, failureShownAt = double.NegativeInfinity;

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
        notice ??= store.TakeNotice();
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
        if (notice != null)
        {
            Show(notice, notice_seconds, now);
            notice = null;
        }
        else if (pending != null && now - failureShownAt >= repeat_seconds && now - shownAt >= shownFor)
        {
            Show(Prefix + pending, show_seconds, now);
            failureShownAt = now;
            pending = null;
        }
        if (label != null && label.Text.Length > 0 && now - shownAt >= shownFor) label.Text = "";
    }

    void Show(string line, double seconds, double now)
    {
        if (label != null) label.Text = line;
        shownAt = now;
        shownFor = seconds;
    }
}
