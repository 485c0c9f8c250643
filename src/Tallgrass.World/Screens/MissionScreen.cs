/*
 * Builds the mission part of the HUD under one root: the task box, the countdown of a held prey
 * and the level clock. Build makes them in that order and returns Parts, which carries the
 * components whose text and values change, so a caller need not look for objects by name. The
 * clock's panic look is not coded in steps: an animator definition, shared by the clocks built
 * here, writes colour and scale to objects found by path.
 */
using Tallgrass.Engine.Animation;
using Tallgrass.Game;
using static Tallgrass.World.Screens.UiKit;
using Clock = Tallgrass.Game.Timer;

namespace Tallgrass.World.Screens;

/// <summary>
/// The mission's panels of the game screen: the mission box (text, count, bar) at the top, right of the
/// level badge; under it the countdown of a held prey, and the clock of a timed level with its panic look.
/// </summary>
public static class MissionScreen
{
    public sealed record Parts(MissionBox Box, UiText HoldClock, Clock Clock);

    /// <summary>The box sits right of the centre, clear of the bars and the level badge.</summary>
    const float BoxX = 100f;
    static readonly Color SliderColor = new(0.98f, 0.78f, 0.25f);
    static readonly Color ClockColor = new(1f, 1f, 1f);
    static readonly Color PanicColor = new(1f, 0.3f, 0.22f);

    public static Parts Build(SceneObject root) => new(BuildBox(root), BuildHoldClock(root), BuildClock(root));

    static MissionBox BuildBox(SceneObject root)
    {
        var panel = Widget("Mission box", root, new Vector2(0.5f, 1f), new Vector2(500f, 92f), new Vector2(BoxX, -14f), new Vector2(0.5f, 1f));
        Panel(panel, PanelColor);
        var box = panel.AddComponent<MissionBox>();
        var text = Widget("Task", panel, Vector2.Zero, Vector2.Zero);
        text.GetComponent<UiRect>()!.Stretch(16f, 34f, 16f, 6f);
        box.task = Text(text, "", 24f, Color.White);
        box.task.Outline = true;

        // Centred 50 left of the middle, the bar covers -215 to 115 of a panel that reaches from
        // -250 to 250. The count starts at 250 - 12 - 110 = 128, so the two stay apart.
        var slider = Widget("Slider", panel, new Vector2(0.5f, 0f), new Vector2(330f, 16f), new Vector2(-50f, 12f), new Vector2(0.5f, 0f));
        Panel(slider, new Color(0.1f, 0.1f, 0.1f, 0.85f), corner: 6f);
        var fill = Fill("Fill", slider);
        Panel(fill, SliderColor, corner: 6f);
        box.sliderComplete = slider.AddComponent<UiSlider>();
        box.sliderComplete.FillRect = fill.GetComponent<UiRect>();
        box.sliderComplete.Value = 0f;

        var count = Widget("Progress", panel, new Vector2(1f, 0f), new Vector2(110f, 30f), new Vector2(-12f, 5f), new Vector2(1f, 0f));
        box.progress = Text(count, "", 26f, new Color(1f, 0.9f, 0.5f));
        box.progress.Alignment = UiAlignment.MiddleRight;
        return box;
    }

    static UiText BuildHoldClock(SceneObject root)
    {
        // The box ends 14 + 92 = 106 below the top, so 112 leaves a gap of 6. It reaches from 0 to
        // 200 across and stops where the clock's panel starts.
        var o = Widget("Hold clock", root, new Vector2(0.5f, 1f), new Vector2(200f, 44f), new Vector2(BoxX, -112f), new Vector2(0.5f, 1f));
        var t = Text(o, "", 34f, new Color(0.7f, 1f, 0.7f));
        t.Outline = true;
        o.SetActive(false);
        return t;
    }

    /// <summary>
    /// Static fields are set in the order they stand, so this must stay below ClockColor and
    /// PanicColor, whose parts it reads. "Time" is the path of the label made in BuildClock and
    /// must match its name; the empty path is the animated panel itself. Normal writes colour and
    /// scale too, which undoes what Panic left behind.
    /// </summary>
    static readonly AnimatorDefinition ClockDefinition = new AnimatorDefinition("MissionClock")
        .Bool("Panic")
        .State("Normal", new Clip("Normal", 1f)
            .Property("Time", "color", Curve.Constant(ClockColor.R), Curve.Constant(ClockColor.G), Curve.Constant(ClockColor.B), Curve.Constant(1f))
            .Scale("", Curve.Constant(1f)))
        .State("Panic", new Clip("Panic", 0.8f)
            .Property("Time", "color", Curve.Constant(PanicColor.R), Curve.Constant(PanicColor.G), Curve.Constant(PanicColor.B), Curve.Constant(1f))
            .Scale("", Curve.Linear((0f, 1f), (0.4f, 1.12f), (0.8f, 1f))))
        .DefaultState("Normal")
        .Transition("Normal", "Panic", t => t.IsTrue("Panic").Blend(0.15f))
        .Transition("Panic", "Normal", t => t.IsFalse("Panic").Blend(0.15f));

    /// <summary>Under the box's right end: the time left. The campaign gives it its timed levels.</summary>
    static Clock BuildClock(SceneObject root)
    {
        // Centred at 100 + 175 = 275 and 150 wide, it reaches from 200 to 350, so its right edge
        // meets the box's at 100 + 250 = 350.
        var panel = Widget("Clock", root, new Vector2(0.5f, 1f), new Vector2(150f, 58f), new Vector2(BoxX + 175f, -112f), new Vector2(0.5f, 1f));
        Panel(panel, PanelColor);
        var label = Fill("Time", panel);
        var text = Text(label, "00:00", 38f, ClockColor);
        text.Outline = true;
        var clock = panel.AddComponent<Clock>();
        clock.timerObj = panel;
        clock.timerText = text;
        var anim = panel.AddComponent<Animator>();
        anim.Definition = ClockDefinition;
        clock.anim = anim;
        return clock;
    }
}
