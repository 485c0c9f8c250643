using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>One accepted side quest: its running copy, its row, and its zone (this object's own sphere trigger).</summary>
public class QuestControll : Component
{
    public event Action<QuestControll>? OnComplete;

    /// <summary>The running copy of the quest's record.</summary>
    [NotCopied] public Quest CurrentQuest = new();
    [NotCopied] public bool Correct_zone;
    [NotCopied] public bool isCurrentQuest;
    [NotCopied] public bool isComleted;
    [NotCopied] public int total_req;
    /// <summary>Where the quest wants the player now (<see cref="Guide.ForQuest"/>); null: nowhere to show.</summary>
    [NotCopied] public Transform? guide;

    public SphereCollider? zone => GetComponent<SphereCollider>();

    public void Init(QuestGiverUi box)
    {
        CurrentQuest.QuestGiverUi = box;
        isCurrentQuest = true;
        // Taken once as the fixed total, because TotalReq shrinks during play: 5 wanted with 2
        // left shows 5 - 2 = 3 of 5.
        total_req = CurrentQuest.TotalReq;
        if (CurrentQuest.action_req is TaskAction.Reach or TaskAction.Bring) box.HideProgress();
        else Progress();
        box.SetText(CurrentQuest.description);
        if (CurrentQuest.ZoneReq)
        {
            if (zone is { } z) z.Radius = CurrentQuest.radius;
            Transform.Position = CurrentQuest.point!.Position;
        }
    }

    public void Progress()
    {
        int value = CurrentQuest.TotalReq;
        CurrentQuest.QuestGiverUi?.SetProgress(total_req - value, total_req);
        // Without a subscriber the quest is not marked complete, so a later call can still finish
        // it. A quest that starts at 0 completes during Init if someone is already subscribed.
        if (value == 0 && OnComplete != null) Complete();
    }

    void Complete()
    {
        if (isComleted) return;   // a quest pays once, whatever counts it again before it is cleaned up
        OnComplete?.Invoke(this);
        isComleted = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive || !other.Object.CompareTag("Player")) return;
        Correct_zone = true;
        CurrentQuest.correct_zone = true;
        if (CurrentQuest.action_req is TaskAction.Reach or TaskAction.Bring && OnComplete != null) Complete();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsAlive || !other.Object.CompareTag("Player")) return;
        Correct_zone = false;
        CurrentQuest.correct_zone = false;
    }
}
