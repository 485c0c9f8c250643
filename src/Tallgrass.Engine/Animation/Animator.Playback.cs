using System.Numerics;

namespace Tallgrass.Engine.Animation;

public sealed partial class Animator
{
    const int MaxLoopsPerStep = 4;

    #region Stepping
    /// <summary>
    /// Advances the machine by <paramref name="dt"/> seconds (before <see cref="Speed"/>) and samples it.
    /// The animation system calls this every frame; it does nothing while the animator is not running.
    /// </summary>
    public void Step(float dt) => Step(dt, Posing.All);

    /// <summary>Advances the machine and poses as much as <paramref name="posing"/> asks.</summary>
    internal void Step(float dt, Posing posing)
    {
        if (!IsActiveAndEnabled || !Ready()) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        if (!bound) BindForStep();
        var def = built!;
        for (int l = 0; l < layers.Length; l++)
        {
            if (def.Layers[l].States.Count == 0) continue;
            StepLayer(l, dt);
            if (!IsActiveAndEnabled || built != def) return; // an event or hook switched us off
        }
        if (posing == Posing.All) Sample(false);
        else if (posing == Posing.Kept && anyKept) Sample(true);
        else if (posing == Posing.Later && anyKept) Remember();
    }

    void StepLayer(int l, float dt)
    {
        var run = layers[l];
        var states = built!.Layers[l].States;

        // Hooks first, so an update hook that sets the speed affects this very step.
        if (!run.Entered)
        {
            run.Entered = true;
            RunEnter(l, run.State, run.Time);
        }
        else RunUpdate(l, run.State, run.Time);
        if (!IsActiveAndEnabled) return;

        int version = run.Version;
        var cur = states[run.State];
        double from = run.Time;
        run.StepFrom = from;
        run.Time += dt * (double)EffectiveSpeed(cur);
        if (run.Time < 0) run.Time = 0;
        bool fresh = run.Fresh;
        run.Fresh = false;
        FireEvents(l, version, cur, from, run.Time, fresh);
        if (run.Version != version || !IsActiveAndEnabled) return;

        if (run.Prev >= 0)
        {
            var prev = states[run.Prev];
            double pf = run.PrevTime;
            run.PrevTime += dt * (double)EffectiveSpeed(prev);
            if (run.PrevTime < 0) run.PrevTime = 0;
            FireEvents(l, version, prev, pf, run.PrevTime, false);
            if (run.Version != version || !IsActiveAndEnabled) return;
            run.Blend += dt;
            if (run.Blend >= run.BlendDuration) run.Prev = -1;
        }

        // One transition per layer per frame; none while a blend is still running.
        if (run.Prev < 0) TryTransitions(l, run, states[run.State]);
    }

    void TryTransitions(int l, LayerRun run, StateDef cur)
    {
        var layer = built!.Layers[l];
        foreach (var t in layer.AnyTransitions)
        {
            if (t.ToIndex == run.State && !t.CanTransitionToSelf) continue;
            if (Take(l, run, cur, t)) return;
        }
        foreach (var t in cur.Transitions)
            if (Take(l, run, cur, t)) return;
    }

    bool Take(int l, LayerRun run, StateDef cur, TransitionDef t)
    {
        if (t.HasExitTime && !PastExitTime(run, cur, t.ExitTime)) return false;
        var conds = t.Compiled;
        for (int i = 0; i < conds.Length; i++)
            if (!Holds(conds[i])) return false;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].Type == ParamType.Trigger) values[conds[i].Param] = 0f;
        SwitchTo(l, t.ToIndex, t.Offset, t.Duration);
        return true;
    }

    /// <summary>
    /// One-shot states, and exit times of a pass or more, wait until that much has played. A looping state
    /// with an exit time below 1 leaves at that point of any pass: from there to the end of the pass.
    /// </summary>
    static bool PastExitTime(LayerRun run, StateDef s, float exit)
    {
        const double eps = 1e-5;
        double len = s.Length;
        double now = run.Time / len;
        if (!s.IsLooping || exit >= 1f) return now >= exit - eps;
        if (now - Math.Floor(now) >= exit - eps) return true;
        // The step may have wrapped past the point into the next pass.
        double from = Math.Min(run.StepFrom, run.Time) / len;
        return Math.Floor(now) - 1 + exit > from;
    }

    bool Holds(in CompiledCondition c)
    {
        float v = values[c.Param];
        return c.Mode switch
        {
            ConditionMode.True => v != 0f,
            ConditionMode.False => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equal => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    /// <summary>Fires the events whose times lie in (from, to] (from included at a state's start), once per pass.</summary>
    void FireEvents(int l, int version, StateDef s, double from, double to, bool inclusiveStart)
    {
        var clip = s.Clip;
        if (clip == null) return;
        var events = clip.EventArray;
        if (events.Length == 0 || to < from || (to == from && !inclusiveStart)) return;
        double len = clip.Length;
        if (!s.IsLooping)
        {
            if (from > len) return;
            for (int i = 0; i < events.Length; i++)
            {
                double t = events[i].Time;
                if ((t > from || (inclusiveStart && t >= from)) && t <= to)
                    if (!Fire(l, version, events[i])) return;
            }
            return;
        }
        long k0 = (long)Math.Floor(from / len), k1 = (long)Math.Floor(to / len);
        if (k1 - k0 > MaxLoopsPerStep) k0 = k1 - MaxLoopsPerStep;
        for (long k = k0; k <= k1; k++)
        {
            double b = k * len;
            for (int i = 0; i < events.Length; i++)
            {
                double t = b + events[i].Time;
                if ((t > from || (inclusiveStart && t >= from)) && t <= to)
                    if (!Fire(l, version, events[i])) return;
            }
        }
    }

    bool Fire(int l, int version, in ClipEvent e)
    {
        Object.SendMessage(e.Operation, e.Argument);
        return IsActiveAndEnabled && layers.Length > l && layers[l].Version == version;
    }
    #endregion
}
