using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>One achievement's entry in the list: name, text, progress, the claim button and the mark of a reward taken.</summary>
public class AchievementAttribute : Component
{
    /// <summary>Where a claimed entry goes: the end of any list shorter than this.</summary>
    public const int ClaimedPlace = 20;

    public int CountMoney;
    public UiButton? getButton;
    public UiText? NameAchievement, TextAchievement, Progress;
    public SceneObject? ImageReward;
    /// <summary>The gold the entry pays.</summary>
    public UiText? RewardLabel;
    /// <summary>Shown while the reward waits to be claimed.</summary>
    public SceneObject? ReadyMark;
    [NotCopied] public AchievementController? controller;

    public void Init()
    {
        if (getButton == null) return;
        getButton.OnClick.RemoveAllListeners();
        getButton.OnClick.AddListener(Claim);
    }

    void WhiteWhenDisabled()
    {
        if (getButton != null) getButton.DisabledColor = Color.White;
    }

    public void NoActive()
    {
        WhiteWhenDisabled();
        ImageReward?.SetActive(false);
        ReadyMark?.SetActive(false);
        if (getButton != null) { getButton.Interactable = false; getButton.Object.SetActive(false); }
    }

    public void Active()
    {
        WhiteWhenDisabled();
        ImageReward?.SetActive(false);
        ReadyMark?.SetActive(true);
        if (getButton != null) { getButton.Object.SetActive(true); getButton.Interactable = true; }
        Transform.SetSiblingIndex(0);
    }

    public void GetReward()
    {
        WhiteWhenDisabled();
        ImageReward?.SetActive(true);
        ReadyMark?.SetActive(false);
        if (getButton != null) { getButton.Interactable = false; getButton.Object.SetActive(false); }
        Transform.SetSiblingIndex(ClaimedPlace);
    }

    public void SetProgress(string text)
    {
        if (Progress != null) Progress.Text = text;
    }

    public void HideProgress() => Progress?.Object.SetActive(false);

    /// <summary>The claim button.</summary>
    public void Claim()
    {
        WhiteWhenDisabled();
        if (controller == null || !controller.Claim(this)) return;
        GetReward();
    }
}
