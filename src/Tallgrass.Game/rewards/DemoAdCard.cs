using System.Globalization;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

public enum VideoOutcome { Watched, Failed, Cancelled }

/// <summary>
/// The demo host's stand-in for an advert: a card over everything with a countdown on real time (the game
/// is often paused under it). A video can be skipped (cancelled) or made to fail; only a watched one pays.
/// </summary>
public sealed class DemoAdCard : Component
{
    public const float VideoSeconds = 3f;
    public const float InterstitialSeconds = 2f;
    const float NoticeSeconds = 1.5f;

    /// <summary>When set, the next video ends this way at its countdown's end (tests and demo runs).</summary>
    public static VideoOutcome? Scripted { get => GameSession.Current.Host.ScriptedVideo; set => GameSession.Current.Host.ScriptedVideo = value; }

    public UiText title = null!, countdown = null!;
    public UiButton skip = null!, fail = null!, close = null!;

    float left, notice;
    bool video;
    Action<VideoOutcome>? done;

    public bool Showing => Object.ActiveSelf;

    public static DemoAdCard Build(SceneObject parent)
    {
        var root = new SceneObject("DemoAdCard", parent.Transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 5000;
        root.AddComponent<UiRect>().Stretch();
        var layer = Rect("Shade", root, Vector2.Zero, Vector2.Zero);
        layer.GetComponent<UiRect>()!.Stretch();
        layer.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.78f);
        var card = Rect("Card", layer, new Vector2(0.5f, 0.5f), new Vector2(640f, 320f));
        var bg = card.AddComponent<UiImage>();
        bg.Color = new Color(0.12f, 0.14f, 0.2f, 0.97f);
        bg.CornerRadius = 18f;
        var c = root.AddComponent<DemoAdCard>();
        c.title = Label(card, "Title", new Vector2(0f, 90f), 36f);
        c.countdown = Label(card, "Countdown", new Vector2(0f, 20f), 30f);
        c.skip = Button(card, "Skip", Texts.T("host.skip"), new Vector2(-150f, -100f), "Cancel");
        c.fail = Button(card, "Fail", Texts.T("host.fail"), new Vector2(150f, -100f), null);
        c.close = Button(card, "Close", Texts.T("host.close"), new Vector2(0f, -100f), "Cancel");
        c.skip.OnClick.AddListener(() => c.Finish(VideoOutcome.Cancelled));
        c.fail.OnClick.AddListener(() => c.Finish(VideoOutcome.Failed));
        c.close.OnClick.AddListener(c.Hide);
        // The keys go back where they were when the card goes, as after a real host's advert.
        var focus = root.AddComponent<FocusOnShow>();
        focus.targets = [c.skip, c.close];
        focus.restore = true;
        root.SetActive(false);
        return c;
    }

    static SceneObject Rect(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 pos = default)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(anchor, size, pos);
        return o;
    }

    static UiText Label(SceneObject parent, string name, Vector2 pos, float size)
    {
        var t = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(600f, 60f), pos).AddComponent<UiText>();
        t.FontSize = size;
        t.Color = Color.White;
        return t;
    }

    static UiButton Button(SceneObject parent, string name, string caption, Vector2 pos, string? binding)
    {
        var o = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(240f, 60f), pos);
        var img = o.AddComponent<UiImage>();
        img.Color = new Color(0.96f, 0.78f, 0.25f);
        img.CornerRadius = 12f;
        var b = o.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.Binding = binding;
        // Skip and Close are the card's way back: Esc does them as well as Backspace.
        b.IsWayBack = binding == "Cancel";
        var t = Rect("Label", o, Vector2.Zero, Vector2.Zero);
        t.GetComponent<UiRect>()!.Stretch();
        var text = t.AddComponent<UiText>();
        text.Text = caption;
        text.FontSize = 26f;
        text.Color = new Color(0.12f, 0.08f, 0.04f);
        return b;
    }

    /// <summary>A rewarded video: <paramref name="onDone"/> hears how it ended (once).</summary>
    public void ShowVideo(Action<VideoOutcome> onDone)
    {
        // A second request while one plays is turned down rather than stacked.
        if (Showing && done != null) { onDone(VideoOutcome.Failed); return; }
        video = true;
        done = onDone;
        Open(Texts.T("host.video"), VideoSeconds);
    }

    public void ShowInterstitial()
    {
        if (Showing) return;
        video = false;
        done = null;
        Open(Texts.T("host.advert"), InterstitialSeconds);
    }

    /// <summary>One of the host's own pages (more games, customer service, privacy): named, closed by the player.</summary>
    public void ShowPage(string page)
    {
        // A video under way keeps the card: its end must still be heard.
        if (Showing && done != null) return;
        video = false;
        done = null;
        Open(Texts.F("host.page", page), 0f);
        countdown.Text = Texts.T("host.pageHere");
        close.Interactable = true;
    }

    void Open(string heading, float seconds)
    {
        title.Text = heading;
        left = seconds;
        notice = 0f;
        skip.Object.SetActive(video);
        fail.Object.SetActive(video);
        close.Object.SetActive(!video);
        close.Interactable = false;
        Object.SetActive(true);
        ShowCount();
        UiInput.Focus(video ? skip : close);
    }

    // The text changes once a second; the same few are kept, not made again every frame.
    void ShowCount() => countdown.Text = NumberTexts.Format(Texts.T(video ? "host.rewardIn" : "host.closeIn"), (int)MathF.Ceiling(left), 0);

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (notice > 0f)
        {
            notice -= dt;
            if (notice <= 0f) Hide();
            return;
        }
        if (left <= 0f) return;
        left -= dt;
        if (left > 0f) { ShowCount(); return; }
        if (!video)
        {
            countdown.Text = "";
            close.Interactable = true;
            return;
        }
        var end = Scripted ?? VideoOutcome.Watched;
        Scripted = null;
        Finish(end);
    }

    void Finish(VideoOutcome outcome)
    {
        var d = done;
        done = null;
        if (d == null) return;
        left = 0f;
        skip.Object.SetActive(false);
        fail.Object.SetActive(false);
        if (outcome == VideoOutcome.Watched) Hide();
        else
        {
            countdown.Text = Texts.T(outcome == VideoOutcome.Failed ? "host.failed" : "host.skipped");
            notice = NoticeSeconds;
        }
        d(outcome);
    }

    void Hide() => Object.SetActive(false);
}
