using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The quest offer window: pauses the game, shows one quest drawn from the list, and starts it on accept.</summary>
public class TaskGiverWindows : Component
{
    public UiButton? AcceptQuest;
    public UiButton[] Cancels = [];
    public UiText? Description;
    /// <summary>The offered quest's reward, shown beside its text.</summary>
    public UiText? Reward;
    public TaskGiverController? controller;
    [NotCopied] public int _idQuest = -1;
    [NotCopied] public bool isAccept;

    TaskGiverController? Controller => controller ?? MainConroller.Instance?.quest_controller;

    /// <summary>A giver was walked into: offer a quest unless one was just taken, or there is none to offer.</summary>
    public void Offer()
    {
        var c = Controller;
        if (isAccept || c == null || Object.ActiveSelf) return;
        if (c.QuestsList.Count == 0)
        {
            Log.Warn("quest giver: no quests to offer");
            return;
        }
        Object.SetActive(true);
    }

    protected override void OnEnable()
    {
        var c = Controller;
        if (c == null || c.QuestsList.Count == 0)
        {
            Object.SetActive(false);
            return;
        }
        MainConroller.Instance?.Pause();
        if (AcceptQuest != null)
        {
            AcceptQuest.OnClick.RemoveAllListeners();
            AcceptQuest.OnClick.AddListener(Accept);
        }
        foreach (var b in Cancels)
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(Close);
        }
        _idQuest = c.RandomQuest();
        var q = c.QuestsList[_idQuest];
        if (Description != null) Description.Text = q.description;
        if (Reward != null) Reward.Text = q.reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        c.offered++;
    }

    public void Close()
    {
        if (!Object.ActiveSelf) return;
        MainConroller.Instance?.Play(true);
        Object.SetActive(false);
    }

    public void Accept()
    {
        if (!Object.ActiveSelf) return;
        isAccept = true;
        Controller?.SetQuest(_idQuest);
        Object.SetActive(false);
        MainConroller.Instance?.Play(true);
    }
}
