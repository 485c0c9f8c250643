using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The level's mission: counts the player's deeds and raises <see cref="OnComplete"/> when it is done.</summary>
public class TaskController : Component
{
    public event Action? OnComplete;

    /// <summary>The running mission's reward, paid by the win screen.</summary>
    public virtual int CurrentReward => 0;

    public virtual void Init() { }
    public virtual void SetTask(int ID) { }

    /// <summary>Ends the mission at once and grants 70 experience.</summary>
    public virtual void CompleteMission()
    {
        RaiseComplete();
        StaticData.AddExp(70);
    }

    /// <summary>The player slept.</summary>
    public virtual void Sleep() { }

    /// <summary>The player let go of what it carried.</summary>
    public virtual void StopCr() { }

    protected void RaiseComplete() => OnComplete?.Invoke();
}
