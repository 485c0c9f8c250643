using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// The tutorial overlay: a few steps shown over the paused game (the help key and button show it, the full-screen
/// clicker and Enter go on). When it ends it completes the mission only of its own level, <see cref="mission_level"/>;
/// no level of the campaign is that (-1), so dismissing it never wins a real mission. A fresh profile's first
/// level opens it once (<see cref="StaticData.TutorialCompleted"/>).
/// </summary>
public sealed class TutorialController : Component
{
    /// <summary>One step of the tutorial: a message, an optional arrow, an optional highlighted control.</summary>
    [Configured]
    public sealed class TutorialStep
    {
        public string message = "";
        /// <summary>x, y: arrow position on the overlay; z: its rotation in degrees about the screen axis.</summary>
        public Vector3 arrow_value;
        public SceneObject? refered_object;
        public SceneObject? icons_parent;
        public bool show_arrow = true;
        public Vector2 popup_position;

        /// <summary>
        /// An arrow_value of (120, -40, 90) gives the position (120, -40) here and a turn of 90
        /// degrees in ArrowRotation.
        /// </summary>
        public Vector2 ArrowPosition => new(arrow_value.X, arrow_value.Y);
        public Vector3 ArrowRotation => new(0f, 0f, arrow_value.Z);
    }

    public UiText? message;
    public SceneObject? arrow;
    public SceneObject? whale_menu, upgrages;
    public SceneObject? window;
    public UiButton? clicker;
    public SceneObject? popup;
    public Vector3[] arrow_values = Array.Empty<Vector3>();
    public Vector2[] popup_positions = Array.Empty<Vector2>();
    public SceneObject[] icons = Array.Empty<SceneObject>();
    [NotCopied] public List<TutorialStep> steps = new();
    [NotCopied] public int step;
    [NotCopied] public Transform? previous_parent;
    [NotCopied] public int previous_sibling_index;
    /// <summary>The steps' text keys; {Move}, {Attack}, {Eat}, {Grab}, {Sleep}, {Help}, {Sense} in the texts become the live keys.</summary>
    public string[] messages = ["tutorial.step1", "tutorial.step2", "tutorial.step3", "tutorial.step4", "tutorial.step5"];
    /// <summary>The level whose mission the tutorial's end completes: none of the campaign's.</summary>
    public int mission_level = -1;
    /// <summary>Shows the step number ("2 / 5").</summary>
    public UiText? counter;

    UiButton? linkedButton;

    public bool Showing => Object.ActiveSelf;

    /// <summary>From the first step; the game waits while it is up.</summary>
    public void Show()
    {
        steps = new List<TutorialStep>();
        foreach (var m in messages) steps.Add(new TutorialStep { message = WithKeys(Texts.T(m)), show_arrow = false });
        step = 0;
        Object.SetActive(true);
        window?.SetActive(true);
        MainConroller.Instance?.ShowStick(false);
        Time.TimeScale = 0f;
        ShowStep();
    }

    // Enter (or the pad's A) goes on, as a click on the overlay does.
    protected override void OnUpdate()
    {
        if (Engine.Input.Input.GetButtonDown(GameActions.Submit)) OnClick();
    }

    public void OnClick()
    {
        if (step < steps.Count) CloseStep(steps[step]);
        step++;
        if (step < steps.Count)
        {
            ShowStep();
            return;
        }
        if (mission_level >= 0 && StaticData.MissionLevel == mission_level) MainConroller.Instance?.task_controller?.CompleteMission();
        if (!StaticData.TutorialCompleted)
        {
            StaticData.TutorialCompleted = true;
            StaticData.Save();
        }
        Object.SetActive(false);
        window?.SetActive(false);
        MainConroller.Instance?.Play(true);
    }

    /// <summary>A fresh profile's first level, played by a person (no bot, a window), opens the tutorial once.</summary>
    public static bool OpensAtStart => !StaticData.TutorialCompleted && !Launch.Bot && !Launch.Headless
        && StaticData.ExpCurrent == 0 && StaticData.HigestLevel <= 1 && StaticData.MissionLevel <= 1;

    static string WithKeys(string text)
    {
        text = SettingsScreen.WithMoveKeys(text);
        foreach (var action in new[] { "Attack", "Eat", "Grab", "Sleep", "Help", "Sense" })
        {
            string token = "{" + action + "}";
            if (!text.Contains(token, StringComparison.Ordinal)) continue;
            string key = ActionPrompts.HintFor(action, Engine.Input.InputDevice.Keyboard);
            text = text.Replace(token, key.Length > 0 ? key : action, StringComparison.Ordinal);
        }
        return text;
    }

    void ShowStep()
    {
        if (step >= steps.Count) return;
        var s = steps[step];
        if (message != null) message.Text = s.message;
        if (counter != null) counter.Text = NumberTexts.Format(Texts.T("tutorial.counter"), step + 1, steps.Count);
        if (popup != null) popup.Transform.LocalPosition = new Vector3(s.popup_position, 0f);
        if (arrow != null)
        {
            arrow.SetActive(s.show_arrow);
            if (s.show_arrow)
            {
                arrow.Transform.LocalPosition = new Vector3(s.ArrowPosition, 0f);
                arrow.Transform.LocalEulerAngles = s.ArrowRotation;
            }
        }
        s.icons_parent?.SetActive(true);
        if (s.refered_object != null)
        {
            var t = s.refered_object.Transform;
            previous_parent = t.Parent;
            previous_sibling_index = t.SiblingIndex;
            // Widgets keep their place on screen while they sit under the overlay.
            var rect = s.refered_object.GetComponent<UiRect>();
            if (rect != null) rect.SetParentKeepScreen(Transform);
            else t.SetParent(Transform);
            linkedButton = s.refered_object.GetComponent<UiButton>();
            if (linkedButton != null) linkedButton.OnClick.AddListener(OnClick);
            if (clicker != null) clicker.Enabled = false;
        }
    }

    void CloseStep(TutorialStep s)
    {
        s.icons_parent?.SetActive(false);
        if (s.refered_object == null) return;
        var t = s.refered_object.Transform;
        var rect = s.refered_object.GetComponent<UiRect>();
        // A control without a UiRect, or one that had no parent, takes the plain path: parent
        // first, because the sibling index counts within that parent.
        if (rect != null && previous_parent != null) rect.SetParentKeepScreen(previous_parent, previous_sibling_index);
        else
        {
            t.SetParent(previous_parent);
            t.SetSiblingIndex(previous_sibling_index);
        }
        // Without this the control would go on calling OnClick after its step, back in its usual
        // place.
        if (linkedButton != null) linkedButton.OnClick.RemoveListener(OnClick);
        linkedButton = null;
        if (clicker != null) clicker.Enabled = true;
    }
}
