using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>A given quest's row in the quest list on screen: its text, its progress, and the button that makes the arrow guide to it.</summary>
public class QuestGiverUi : Component
{
    public event Action<QuestControll>? OnActivate;

    public UiButton? SetActiveQuest;
    [NotCopied] public QuestControll? questControll;
    public UiText? task;
    public UiText? progress;
    public UiSlider? sliderComplete;
    /// <summary>Shown while this row's quest is the one the arrow guides to.</summary>
    public SceneObject? selected;

    public void Init(QuestControll questControll) => this.questControll = questControll;

    protected override void OnEnable()
    {
        if (SetActiveQuest == null) return;
        SetActiveQuest.OnClick.RemoveAllListeners();
        SetActiveQuest.OnClick.AddListener(Activate);
    }

    /// <summary>The row's button: this quest becomes the selected one.</summary>
    public void Activate()
    {
        if (questControll != null) OnActivate?.Invoke(questControll);
    }

    public void SetText(string text)
    {
        if (task != null) task.Text = text;
    }

    public void SetProgress(int now, int req)
    {
        if (progress != null) progress.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", now, req);
        if (sliderComplete != null) sliderComplete.Value = req != 0 ? (float)now / req : 0f;
    }

    public void HideProgress()
    {
        progress?.Object.SetActive(false);
        sliderComplete?.Object.SetActive(false);
    }

    protected override void OnUpdate()
    {
        bool on = questControll != null && questControll.IsAlive && questControll.isCurrentQuest;
        if (selected != null && selected.ActiveSelf != on) selected.SetActive(on);
    }
}
