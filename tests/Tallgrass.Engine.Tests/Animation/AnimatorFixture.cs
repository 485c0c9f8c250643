using Tallgrass.Engine.Animation;

namespace Tallgrass.Engine.Tests.Animation;

/// <summary>Counts the animation events that reach the object.</summary>
sealed class EventProbe : Component
{
    public int Hits;
    public readonly List<string> Calls = new();

    void OnHit() => Hits++;
    void Mark(string arg) => Calls.Add(arg);
}

/// <summary>Writes its hooks into a shared journal and counts its own updates.</summary>
sealed class JournalBehaviour : StateBehaviour
{
    public List<string> Journal = new();
    public int Updates;

    public override void OnStateEnter(Animator animator, StateInfo info, int layer) => Journal.Add("enter " + info.Name);
    public override void OnStateUpdate(Animator animator, StateInfo info, int layer)
    {
        Updates++;
        if (Journal.Count == 0 || Journal[^1] != "update " + info.Name) Journal.Add("update " + info.Name);
    }
    public override void OnStateExit(Animator animator, StateInfo info, int layer) => Journal.Add("exit " + info.Name);
}

/// <summary>Plays the state at the rate of the "Speed" parameter, and at 1 again once it is left.</summary>
sealed class SpeedFromParameter : StateBehaviour
{
    public override void OnStateUpdate(Animator animator, StateInfo info, int layer) => animator.Speed = animator.GetFloat("Speed");
    public override void OnStateExit(Animator animator, StateInfo info, int layer) => animator.Speed = 1f;
}

static class AnimatorFixture
{
    public const float Dt = 1f / 60f;

    /// <summary>An object with one child "Leg" and an animator running <paramref name="def"/>.</summary>
    public static Animator Make(AnimatorDefinition def, string name = "Animal")
    {
        var obj = new SceneObject(name);
        new SceneObject("Leg", obj.Transform);
        var a = obj.AddComponent<Animator>();
        a.Definition = def;
        return a;
    }

    public static Clip Pose(string name, float length = 1f, bool loop = true) => new(name, length, loop);
}
