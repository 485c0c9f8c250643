using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The quest givers of the level; raises <see cref="OnCompleteQuest"/> when a side quest is done.</summary>
public class TaskGiverController : Component
{
    public event Action<QuestControll>? OnCompleteQuest;

    public virtual void Init() { }

    protected void RaiseCompleteQuest(QuestControll quest) => OnCompleteQuest?.Invoke(quest);
}
