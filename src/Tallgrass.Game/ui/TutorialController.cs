/*
 * Runs a message overlay as a list of steps and completes the tutorial mission when the list is
 * used up. Show builds the list and opens the overlay, ShowStep puts the current step on screen,
 * and OnClick undoes that step with CloseStep before moving on. The borrowed control's old parent
 * and place, and the linked button, carry over from ShowStep to the matching CloseStep, so the two
 * must stay paired.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>The one-step tutorial overlay; dismissing it completes the tutorial level's mission.</summary>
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
    public string[] messages =
    {
        "Steer with the stick or W A S D. Hunt, eat and drink to keep your bars up, sleep to rest. Tap to begin!",
    };

    UiButton? linkedButton;

    public void Show()
    {
        steps = new List<TutorialStep> { new() { message = messages.Length > 0 ? messages[0] : "", show_arrow = false } };
        Object.SetActive(true);
        ShowStep();
    }

    public void OnClick()
    {
        // The guard covers a click that comes when step is already past the end. With one step,
        // the first click closes step 0, raises step to 1, finds no step 1 and goes on to the
        // ending below.
        if (step < steps.Count) CloseStep(steps[step]);
        step++;
        if (step < steps.Count)
        {
            ShowStep();
            return;
        }
        MainConroller.Instance?.task_controller?.CompleteMission();
        Object.SetActive(false);
        window?.SetActive(false);
        MainConroller.Instance?.Play(true);
    }

    void ShowStep()
    {
        if (step >= steps.Count) return;
        var s = steps[step];
        if (message != null) message.Text = s.message;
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
            // Parent and index must be read before the move below changes them; CloseStep needs
            // both to put the control back.
            previous_parent = t.Parent;
            previous_sibling_index = t.SiblingIndex;
            // Widgets keep their place on screen while they sit under the overlay.
            var rect = s.refered_object.GetComponent<UiRect>();
            if (rect != null) rect.SetParentKeepScreen(Transform);
            else t.SetParent(Transform);
            linkedButton = s.refered_object.GetComponent<UiButton>();
            // Pressing the borrowed control itself now advances the tutorial, so the overlay's own
            // clicker is off until CloseStep.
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
