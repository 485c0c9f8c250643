using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The tutorial over the game: a full-screen clicker with the step's card, and the HUD's help button under the
/// pause button (the "Help" key presses it). Built hidden; the steps are <see cref="TutorialController"/>'s.
/// </summary>
public static class TutorialScreen
{
    public sealed record Parts(TutorialController Controller, UiButton Help, UiButton Clicker, FirstTimeHints Hints);

    public static Parts Build(GameHud hud)
    {
        var layer = Layer("Tutorial", hud.Screens, new Color(0f, 0f, 0f, 0.5f));
        var tc = layer.AddComponent<TutorialController>();
        // The whole screen goes on: a click anywhere (the press key is the controller's own).
        var clicker = layer.AddComponent<UiButton>();
        clicker.ShowKeyHint = false;
        clicker.TargetGraphic = layer.GetComponent<UiImage>();
        clicker.HighlightedColor = Color.White;
        clicker.PressedColor = Color.White;
        clicker.OnClick.AddListener(tc.OnClick);
        tc.clicker = clicker;

        var card = Card(layer, "Card", new Vector2(760f, 250f), Texts.T("tutorial.title"));
        // A click on the card goes on too.
        foreach (var face in card.Transform.Parent!.Object.GetComponentsInChildren<UiImage>(includeInactive: true)) face.RaycastTarget = false;
        tc.popup = card;
        tc.message = Line(card, "Message", "", 27f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(700f, 120f), new Vector2(0f, -10f), UiAlignment.MiddleCenter);
        tc.counter = Line(card, "Step", "1 / 1", 20f, Muted, new Vector2(0.5f, 0f), new Vector2(600f, 30f), new Vector2(0f, 14f), UiAlignment.MiddleCenter, new Vector2(0.5f, 0f));
        layer.SetActive(false);

        // Under the pause button: the help button, the tutorial again whenever it is wanted.
        var root = hud.Canvas.Object;
        var help = HudScreen.CornerButton(root, "Help", "?", 34f, "Help", -152f);
        help.OnClick.AddListener(() => { if (!tc.Showing && Time.TimeScale > 0f) tc.Show(); });

        // Above the action prompts, bottom centre: the first-time hints.
        var hintObj = Widget("Hint", root, new Vector2(0.5f, 0f), new Vector2(760f, 54f), new Vector2(0f, 150f), new Vector2(0.5f, 0f));
        Panel(hintObj, new Color(0.05f, 0.04f, 0.02f, 0.72f), 14f);
        hintObj.AddComponent<HudKeepOut>();
        var hints = new SceneObject("First-time hints", root.Transform).AddComponent<FirstTimeHints>();
        hints.panel = hintObj;
        hints.line = Text(hintObj, "", 23f, new Color(1f, 0.92f, 0.7f));
        hintObj.SetActive(false);

        // The bottom line: captions of the sounds that matter.
        var captionObj = Widget("Caption", root, new Vector2(0.5f, 0f), new Vector2(640f, 44f), new Vector2(0f, 96f), new Vector2(0.5f, 0f));
        Panel(captionObj, new Color(0f, 0f, 0f, 0.7f), 12f);
        captionObj.AddComponent<HudKeepOut>();
        var captions = new SceneObject("Captions", root.Transform).AddComponent<Captions>();
        captions.panel = captionObj;
        captions.line = Text(captionObj, "", 22f, Color.White);
        captionObj.SetActive(false);
        return new Parts(tc, help, clicker, hints);
    }
}
