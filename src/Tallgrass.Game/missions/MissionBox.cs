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

    public virtual void SetText(string text)
    {
        if (task != null) task.Text = text ?? "";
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
