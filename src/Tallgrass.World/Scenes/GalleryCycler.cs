/*
 * Drives a list of animators through a looping list of motions on one clock, so they all change
 * together. OnUpdate turns the elapsed time into a phase index and calls Enter only when it
 * changes, while the attack is triggered again and again as long as its phase lasts.
 */
using Tallgrass.Engine.Animation;
using Tallgrass.World.Animals;

namespace Tallgrass.World.Scenes;

/// <summary>Walks the gallery's animals through their motions in turn, a few seconds each, naming the motion on screen.</summary>
public sealed class GalleryCycler : Component
{
    public static readonly string[] Phases = ["Idle", "Walk", "Run", "Attack", "Eat", "Death"];
    public float PhaseSeconds = 3f;
    public readonly List<Animator> Animals = new();
    public UiText? Caption;

    /// <summary>
    /// No valid phase, so the first update always calls Enter before Phases is indexed with it.
    /// </summary>
    int phase = -1;
    float clock;
    float attackClock;

    protected override void OnUpdate()
    {
        clock += Time.DeltaTime;
        // At 3 seconds a phase, 7 s gives 2, Run, and 18 s wraps to 0, Idle.
        int p = (int)(clock / PhaseSeconds) % Phases.Length;
        if (p != phase) Enter(p);
        if (Phases[phase] == "Attack")
        {
            attackClock += Time.DeltaTime;
            if (attackClock > 1.1f)
            {
                attackClock = 0f;
                foreach (var a in Animals) a.SetTrigger("AttackEnable");
            }
        }
    }

    void Enter(int p)
    {
        phase = p;
        string name = Phases[p];
        if (Caption != null) Caption.Text = name;
        foreach (var a in Animals)
        {
            // All three flags are written on each change, which clears what the last phase set.
            a.SetBool("Idle", name is "Idle" or "Eat" or "Death");
            a.SetBool("Agrro", name is "Run" or "Attack");
            a.SetBool("AttackRange", name == "Attack");
            // Idle follows Death when the list wraps, so the state is asked for directly.
            if (name == "Idle") a.CrossFade("Idle", 0.3f);
            if (name == "Eat") a.SetTrigger("Event");
            if (name == "Death") a.Play(AnimalAnimators.DeathState);
        }
    }
}
