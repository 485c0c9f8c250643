using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The HUD panel with the running mission's text and how much of it is done.</summary>
public class MissionBox : Component
{
    public UiText? task;
    public UiText? progress;
    public UiSlider? sliderComplete;

    /// <summary>How long a note stands in place of the mission's text.</summary>
    public const float NoteSeconds = 4f;
    static readonly Color NoteColor = new(1f, 0.72f, 0.35f);

    string mission = "";
    Color? missionColor;
    float noteLeft;

    /// <summary>The note shown now, or null.</summary>
    public string? Showing => noteLeft > 0f ? task?.Text : null;

    public virtual void SetText(string text)
    {
        mission = text ?? "";
        if (noteLeft > 0f) EndNote();
        if (task != null) task.Text = mission;
    }

    /// <summary>Says for a few seconds, in the mission text's place, why a deed did not count.</summary>
    public virtual void Note(string text)
    {
        if (task == null) return;
        missionColor ??= task.Color;
        task.Text = text;
        task.Color = NoteColor;
        noteLeft = NoteSeconds;
        Log.Info($"mission box: {text}");
    }

    protected override void OnUpdate()
    {
        if (noteLeft <= 0f) return;
        noteLeft -= Time.DeltaTime;
        if (noteLeft <= 0f) EndNote();
    }

    void EndNote()
    {
        noteLeft = 0f;
        if (task == null) return;
        task.Text = mission;
        if (missionColor is { } c) task.Color = c;
    }

    public virtual void SetProgress(int now, int req)
    {
        if (sliderComplete != null)
        {
            sliderComplete.Object.SetActive(true);
            // A mission that asks for nothing is simply full.
            sliderComplete.Value = req != 0 ? now / (float)req : 1f;
        }
        if (progress != null) progress.Text = NumberTexts.Format(StatNumbers.Format, now, req);
    }

    public virtual void HideProgress()
    {
        if (progress != null) progress.Text = "";
        sliderComplete?.Object.SetActive(false);
        Log.Info("mission box: progress hidden: HIDE PROGH");
    }
}
