using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// A line at the bottom of the screen for the sounds that matter, with where they came from ("Wolf growls, behind
/// you"), with the Captions setting on. Every sound the <see cref="Sounder"/> plays is looked up by its name in
/// <see cref="SoundCaptions"/>; a sound without a caption there shows nothing.
/// </summary>
public sealed class Captions : Component
{
    public static Captions? Instance { get => GameSession.Current.One<Captions>(); private set => GameSession.Current.SetOne(value); }

    public UiText? line;
    public SceneObject? panel;
    public float show_seconds = 3f;
    float left;

    /// <summary>The caption up now (empty when none), for tests.</summary>
    public string Showing => panel != null && panel.ActiveSelf ? line?.Text ?? "" : "";

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        if (left <= 0f) return;
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) panel?.SetActive(false);
    }

    /// <summary>A sound was played by name, from a place in the world or (null) from the player.</summary>
    public static void Heard(string sound, Vector3? from)
    {
        var c = Instance;
        if (c == null || c.line == null || !GameSettings.Current.Get(GameSettings.Captions)) return;
        string? text = SoundCaptions.For(sound);
        if (text == null) return;
        var cam = Camera.Main?.Transform;
        var listener = PlayerController.Instance?.Transform.Position ?? cam?.Position;
        if (from is { } at && cam != null && listener is { } me) text = SoundCaptions.WithDirection(text, SoundCaptions.Direction(at - me, cam.Forward, cam.Right));
        c.line.Text = text;
        c.panel?.SetActive(true);
        c.left = c.show_seconds;
    }
}

/// <summary>
/// The captions of the game's sounds, by the sound's name (the names the sound folder's files have): "caption.NAME"
/// in the string table, or for an animal's "KIND_attack", "_hit" and "_death" "caption.attack" with "animal.KIND".
/// </summary>
public static class SoundCaptions
{
    static readonly string[] kinds = ["attack", "hit", "death"];

    static bool Has(string key) => Texts.Table(Texts.English).Find(key) != null;

    public static string? For(string sound)
    {
        if (Has("caption." + sound) && !Array.Exists(kinds, k => k == sound)) return Texts.T("caption." + sound);
        int cut = sound.LastIndexOf('_');
        if (cut <= 0 || Array.IndexOf(kinds, sound[(cut + 1)..]) < 0 || !Has("animal." + sound[..cut])) return null;
        return Texts.F("caption." + sound[(cut + 1)..], Texts.T("animal." + sound[..cut]));
    }

    /// <summary>A caption with the way its sound came from.</summary>
    public static string WithDirection(string caption, string direction) => Texts.F("caption.where", caption, direction);

    /// <summary>Where a sound at <paramref name="offset"/> from the player is, as seen along the camera.</summary>
    public static string Direction(Vector3 offset, Vector3 forward, Vector3 right)
    {
        float ahead = Vector3.Dot(new Vector3(offset.X, 0f, offset.Z), Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(1e-6f, 0f, 0f)));
        float side = Vector3.Dot(new Vector3(offset.X, 0f, offset.Z), Vector3.Normalize(new Vector3(right.X, 0f, right.Z) + new Vector3(1e-6f, 0f, 0f)));
        if (MathF.Abs(ahead) >= MathF.Abs(side)) return Texts.T(ahead >= 0f ? "caption.ahead" : "caption.behind");
        return Texts.T(side > 0f ? "caption.right" : "caption.left");
    }
}
