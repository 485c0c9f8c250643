using System.Collections;
using Tallgrass.Engine;

namespace HL.Utils;

public enum RunType
{
    None = 0,
    OnAwake = 1,
    OnEnabled = 2,
    OnStart = 3,
    OnUpdate = 4,
    OnFixedUpdate = 5,
    Periodically = 100,
}

/// <summary>Runs one piece of work at a chosen moment of the component's life, or every few seconds.</summary>
public abstract class RunOnState : Component
{
    public RunType Run = RunType.None;
    public float RunFrequency = 1f;

    protected override void OnCreate()
    {
        if (Run == RunType.OnAwake) RunMethod();
    }

    protected override void OnEnable()
    {
        if (Run == RunType.OnEnabled) RunMethod();
    }

    protected override void OnStart()
    {
        if (Run == RunType.OnStart) RunMethod();
        else if (Run == RunType.Periodically) StartRoutine(cr_Periodically(), nameof(cr_Periodically));
    }

    protected override void OnUpdate()
    {
        if (Run == RunType.OnUpdate) RunMethod();
    }

    protected override void OnFixedUpdate()
    {
        if (Run == RunType.OnFixedUpdate) RunMethod();
    }

    IEnumerator cr_Periodically()
    {
        RunMethod();
        while (true)
        {
            // A period of 0 or less would spin; wait a frame at least.
            if (RunFrequency > 0f) yield return Wait.Seconds(RunFrequency);
            else yield return null;
            RunMethod();
        }
    }

    public abstract void RunMethod();
}
