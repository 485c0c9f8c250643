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
    public UiText? label;
    public float repeat_seconds = 60f;
    public float show_seconds = 5f;
    public float notice_seconds = 10f;

    PreferenceStore? store;
    string? pending, notice;
    double shownAt = double.NegativeInfinity, shownFor, failureShownAt = double.NegativeInfinity;

    /// <summary>A dark band behind the line, shown only with it, so it reads over the landscape and the buttons.</summary>
    public UiImage? band;

    /// <summary>
    /// The line as a small panel of its own in <paramref name="parent"/>: under the HUD's popup line, or where
    /// <paramref name="anchor"/> and <paramref name="offset"/> say (the menu keeps it clear of its grid).
    /// </summary>
    public static SaveWarning AddTo(SceneObject parent, Vector2? anchor = null, Vector2? offset = null, float height = 40f)
    {
        var at = anchor ?? new Vector2(0.5f, 1f);
        var o = new SceneObject("SaveWarning", parent.Transform);
        o.AddComponent<UiRect>().Place(at, new Vector2(1000f, height), offset ?? new Vector2(0f, -256f), at);
        var w = o.AddComponent<SaveWarning>();
        w.band = o.AddComponent<UiImage>();
        w.band.Color = new Color(0.08f, 0.05f, 0.04f, 0.72f);
        w.band.CornerRadius = 10f;
        w.band.RaycastTarget = false;
        w.band.Enabled = false;
        var text = new SceneObject("Line", o.Transform);
        text.AddComponent<UiRect>().Stretch();
        w.label = text.AddComponent<UiText>();
        w.label.FontSize = height * 0.7f;
        w.label.Color = new Color(1f, 0.62f, 0.5f, 1f);
        w.label.Outline = true;
        w.label.Text = "";
        return w;
    }

    protected override void OnEnable()
    {
        store = Prefs.Store;
        store.WriteFailed += Failed;
        notice ??= Shown(store.TakeNotice());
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
            Show(Texts.F("save.failed", pending), show_seconds, now);
            failureShownAt = now;
            pending = null;
        }
        if (label != null && label.Text.Length > 0 && now - shownAt >= shownFor) label.Text = "";
        if (band != null) band.Enabled = label != null && label.Text.Length > 0;
    }

    // The store tells in English (its log's words); the player reads the line in the game's language.
    static string? Shown(string? notice) => notice switch
    {
        PreferenceStore.BackupNotice => Texts.T("save.damaged"),
        PreferenceStore.MissingNotice => Texts.T("save.missing"),
        PreferenceStore.AfreshNotice => Texts.T("save.afresh"),
        _ => notice,
    };

    void Show(string line, double seconds, double now)
    {
        if (label != null) label.Text = line;
        shownAt = now;
        shownFor = seconds;
    }
}
