namespace Tallgrass.Engine.Animation;

public enum ParamType { Bool, Int, Float, Trigger }

public enum ConditionMode
{
    /// <summary>Bool parameter is true, or trigger is set.</summary>
    True,
    False,
    Greater,
    Less,
    Equal,
    NotEqual,
}

public readonly record struct ParamDef(string Name, ParamType Type, float Default);

public readonly record struct Condition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A state machine shared by many animators: parameters, layers, states and transitions, built in code.
/// It is frozen the first time an animator uses it; build it completely first.
/// <code>
/// new AnimatorDefinition()
///     .Bool("Moving").Float("Speed", 1f).Trigger("Strike")
///     .State("Idle", idle)
///     .State("Walk", walk, s => s.SpeedFrom("Speed"))
///     .State("Strike1", strike, s => s.Looping(false))
///     .Transition("Idle", "Walk", t => t.IsTrue("Moving").Blend(0.15f))
///     .Transition("Walk", "Idle", t => t.IsFalse("Moving").Blend(0.15f))
///     .AnyTransition("Strike1", t => t.Trigger("Strike").Blend(0.1f))
///     .Transition("Strike1", "Idle", t => t.ExitAt(0.9f).Blend(0.1f));
/// </code>
/// </summary>
public sealed class AnimatorDefinition
{
    readonly List<ParamDef> parameters = new();
    readonly List<LayerDef> layers = new();
    readonly Dictionary<string, int> paramIndex = new();
    readonly HashSet<string> warned = new();
    List<Clip>? clips;

    public AnimatorDefinition(string name = "Animator")
    {
        Name = name;
        layers.Add(new LayerDef("Base", 1f));
    }

    public string Name { get; }
    public IReadOnlyList<ParamDef> Parameters => parameters;
    public IReadOnlyList<LayerDef> Layers => layers;
    public bool IsFrozen => Volatile.Read(ref frozen);
    bool frozen, freezing;

    /// <summary>Distinct clips of all states, in the order they first appear (valid once frozen).</summary>
    internal IReadOnlyList<Clip> Clips => clips ?? (IReadOnlyList<Clip>)Array.Empty<Clip>();

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Clip, AnimatorDefinition> single = new();

    /// <summary>A one-state machine that plays just this clip (shared per clip), for simple clip players.</summary>
    public static AnimatorDefinition ForClip(Clip clip) =>
        single.GetValue(clip, static c => new AnimatorDefinition(c.Name).State(c.Name, c));

    #region Building
    public AnimatorDefinition Param(string name, ParamType type, float defaultValue = 0f)
    {
        CheckOpen();
        if (paramIndex.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' is defined twice", nameof(name));
        paramIndex[name] = parameters.Count;
        parameters.Add(new ParamDef(name, type, type == ParamType.Trigger ? 0f : defaultValue));
        return this;
    }

    public AnimatorDefinition Bool(string name, bool defaultValue = false) => Param(name, ParamType.Bool, defaultValue ? 1f : 0f);
    public AnimatorDefinition Float(string name, float defaultValue = 0f) => Param(name, ParamType.Float, defaultValue);
    public AnimatorDefinition Int(string name, int defaultValue = 0) => Param(name, ParamType.Int, defaultValue);
    public AnimatorDefinition Trigger(string name) => Param(name, ParamType.Trigger);

    /// <summary>Starts a new layer; the states and transitions that follow go into it. Later layers override earlier ones by their weight.</summary>
    public AnimatorDefinition Layer(string name, float weight = 1f)
    {
        CheckOpen();
        layers.Add(new LayerDef(name, weight));
        return this;
    }

    /// <summary>Adds a state to the current layer; the layer's first state is its default unless <see cref="DefaultState"/> says otherwise.</summary>
    public AnimatorDefinition State(string name, Clip? clip, Action<StateDef>? configure = null)
    {
        CheckOpen();
        var layer = layers[^1];
        if (layer.FindState(name) != null) throw new ArgumentException($"state '{name}' is defined twice in layer '{layer.Name}'", nameof(name));
        var s = new StateDef(name, clip);
        configure?.Invoke(s);
        layer.states.Add(s);
        return this;
    }

    public AnimatorDefinition DefaultState(string name)
    {
        CheckOpen();
        layers[^1].DefaultStateName = name;
        return this;
    }

    /// <summary>A transition between two states of the current layer; transitions of a state are tried in the order added.</summary>
    public AnimatorDefinition Transition(string from, string to, Action<TransitionDef>? configure = null)
    {
        CheckOpen();
        var t = new TransitionDef(from, to);
        configure?.Invoke(t);
        layers[^1].transitions.Add(t);
        return this;
    }

    /// <summary>A transition from whatever state the current layer is in; tried before the state's own transitions.</summary>
    public AnimatorDefinition AnyTransition(string to, Action<TransitionDef>? configure = null)
    {
        CheckOpen();
        var t = new TransitionDef(null, to);
        configure?.Invoke(t);
        layers[^1].transitions.Add(t);
        return this;
    }

    void CheckOpen()
    {
        if (IsFrozen) throw new InvalidOperationException($"animator definition '{Name}' is already in use and cannot change");
    }
    #endregion

    #region Lookups
    public int ParameterId(string name) => paramIndex.TryGetValue(name, out var i) ? i : -1;

    public bool HasParameter(string name) => paramIndex.ContainsKey(name);

    public int LayerIndex(string name)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Logs a problem once per definition, however many animals share it.</summary>
    internal void WarnOnce(string key, string message)
    {
        bool first;
        lock (warned) first = warned.Add(key);
        if (first) Log.Warn(message);
    }
    #endregion

    #region Freezing
    /// <summary>Resolves names to indices. Bad references are logged and the transition is dropped; nothing throws.</summary>
    internal void Freeze()
    {
        if (IsFrozen) return;
        // Definitions are shared by every run in the process (tests run side by side): one freezes it, the others wait.
        lock (layers)
        {
            if (IsFrozen || freezing) return;
            freezing = true;
            FreezeNow();
            Volatile.Write(ref frozen, true);
        }
    }

    void FreezeNow()
    {
        clips = new List<Clip>();
        for (int li = 0; li < layers.Count; li++)
        {
            var layer = layers[li];
            layer.stateIndex.Clear();
            for (int si = 0; si < layer.states.Count; si++)
            {
                var s = layer.states[si];
                s.Index = si;
                layer.stateIndex[s.Name] = si;
                s.SpeedParamId = -1;
                if (s.SpeedParameter != null)
                {
                    int p = ParameterId(s.SpeedParameter);
                    if (p >= 0 && parameters[p].Type == ParamType.Float) s.SpeedParamId = p;
                    else WarnOnce("speed:" + s.Name, $"{Name}: state '{s.Name}' takes its speed from '{s.SpeedParameter}', which is not a float parameter");
                }
                if (s.Clip != null)
                {
                    int ci = clips.IndexOf(s.Clip);
                    if (ci < 0) { ci = clips.Count; clips.Add(s.Clip); }
                    s.ClipIndex = ci;
                }
                else s.ClipIndex = -1;
            }

            layer.DefaultIndex = 0;
            if (layer.DefaultStateName != null)
            {
                if (layer.stateIndex.TryGetValue(layer.DefaultStateName, out var d)) layer.DefaultIndex = d;
                else WarnOnce("default:" + li, $"{Name}: default state '{layer.DefaultStateName}' is not in layer '{layer.Name}'");
            }

            var any = new List<TransitionDef>();
            var perState = new List<TransitionDef>[layer.states.Count];
            for (int i = 0; i < perState.Length; i++) perState[i] = new List<TransitionDef>();
            foreach (var t in layer.transitions)
            {
                if (!Resolve(layer, t)) continue;
                if (t.FromIndex < 0) any.Add(t); else perState[t.FromIndex].Add(t);
            }
            layer.AnyTransitions = any.ToArray();
            for (int i = 0; i < perState.Length; i++) layer.states[i].Transitions = perState[i].ToArray();
        }
    }

    bool Resolve(LayerDef layer, TransitionDef t)
    {
        string label = $"{t.From ?? "(any)"} -> {t.To}";
        t.FromIndex = -1;
        if (t.From != null)
        {
            if (!layer.stateIndex.TryGetValue(t.From, out var f))
            {
                WarnOnce("from:" + label, $"{Name}: transition {label}: no state '{t.From}' in layer '{layer.Name}'");
                return false;
            }
            t.FromIndex = f;
        }
        if (!layer.stateIndex.TryGetValue(t.To, out var to))
        {
            WarnOnce("to:" + label, $"{Name}: transition {label}: no state '{t.To}' in layer '{layer.Name}'");
            return false;
        }
        t.ToIndex = to;

        var compiled = new CompiledCondition[t.Conditions.Count];
        for (int i = 0; i < compiled.Length; i++)
        {
            var c = t.Conditions[i];
            int p = ParameterId(c.Parameter);
            if (p < 0)
            {
                WarnOnce("cond:" + label + c.Parameter, $"{Name}: transition {label} tests unknown parameter '{c.Parameter}'; it never fires");
                return false;
            }
            compiled[i] = new CompiledCondition(p, parameters[p].Type, c.Mode, c.Threshold);
        }
        t.Compiled = compiled;
        return true;
    }
    #endregion

    public override string ToString() => $"AnimatorDefinition '{Name}' ({parameters.Count} parameters, {layers.Count} layers)";
}

internal readonly record struct CompiledCondition(int Param, ParamType Type, ConditionMode Mode, float Threshold);

public sealed class LayerDef
{
    internal readonly List<StateDef> states = new();
    internal readonly List<TransitionDef> transitions = new();
    internal readonly Dictionary<string, int> stateIndex = new();

    internal LayerDef(string name, float weight)
    {
        Name = name;
        Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 1f;
    }

    public string Name { get; }
    /// <summary>Starting weight; layer 0 always counts fully.</summary>
    public float Weight { get; }
    public string? DefaultStateName { get; internal set; }
    public IReadOnlyList<StateDef> States => states;
    public IReadOnlyList<TransitionDef> Transitions => transitions;

    internal int DefaultIndex { get; set; }
    internal TransitionDef[] AnyTransitions { get; set; } = [];

    internal StateDef? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>A state: a clip (or none), a speed, looping, behaviours and its outgoing transitions.</summary>
public sealed class StateDef
{
    internal readonly List<StateBehaviour> behaviours = new();

    internal StateDef(string name, Clip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public Clip? Clip { get; }
    public float Speed { get; private set; } = 1f;
    /// <summary>A float parameter the speed is multiplied by, or null.</summary>
    public string? SpeedParameter { get; private set; }
    /// <summary>Null follows the clip's own looping.</summary>
    public bool? Loop { get; private set; }
    public string? Tag { get; private set; }
    public IReadOnlyList<StateBehaviour> Behaviours => behaviours;

    public bool IsLooping => Loop ?? Clip?.Loop ?? true;
    public float Length => Clip?.Length ?? 1f;

    internal int Index { get; set; }
    internal int ClipIndex { get; set; } = -1;
    internal int SpeedParamId { get; set; } = -1;
    internal TransitionDef[] Transitions { get; set; } = [];

    public StateDef WithSpeed(float speed)
    {
        Speed = float.IsFinite(speed) ? speed : 1f;
        return this;
    }

    public StateDef SpeedFrom(string floatParameter)
    {
        SpeedParameter = floatParameter;
        return this;
    }

    public StateDef Looping(bool loop)
    {
        Loop = loop;
        return this;
    }

    public StateDef Tagged(string tag)
    {
        Tag = tag;
        return this;
    }

    /// <summary>Attaches a behaviour prototype; each animator runs its own copy.</summary>
    public StateDef With(StateBehaviour behaviour)
    {
        behaviours.Add(behaviour);
        return this;
    }

    public override string ToString() => $"State '{Name}'";
}

/// <summary>
/// A transition: all conditions must hold, and with an exit time the source must have played that fraction
/// (normalised time, 0.9 = 90 % of the first pass). Taking it consumes the triggers it tests.
/// </summary>
public sealed class TransitionDef
{
    internal TransitionDef(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    public List<Condition> Conditions { get; } = new();
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; private set; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; private set; }
    /// <summary>For any-state transitions: may restart the state it leads to while already in it.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal int FromIndex { get; set; } = -1;
    internal int ToIndex { get; set; } = -1;
    internal CompiledCondition[] Compiled { get; set; } = [];

    public TransitionDef If(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new Condition(parameter, mode, threshold));
        return this;
    }

    public TransitionDef IsTrue(string boolParameter) => If(boolParameter, ConditionMode.True);
    public TransitionDef IsFalse(string boolParameter) => If(boolParameter, ConditionMode.False);
    public TransitionDef Trigger(string trigger) => If(trigger, ConditionMode.True);
    public TransitionDef Greater(string parameter, float threshold) => If(parameter, ConditionMode.Greater, threshold);
    public TransitionDef Less(string parameter, float threshold) => If(parameter, ConditionMode.Less, threshold);
    public TransitionDef Equal(string intParameter, int value) => If(intParameter, ConditionMode.Equal, value);
    public TransitionDef NotEqual(string intParameter, int value) => If(intParameter, ConditionMode.NotEqual, value);

    public TransitionDef ExitAt(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 1f;
        return this;
    }

    public TransitionDef Blend(float seconds)
    {
        Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public TransitionDef StartAt(float normalizedTime)
    {
        Offset = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        return this;
    }

    public TransitionDef ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }

    public override string ToString() => $"{From ?? "(any)"} -> {To}";
}
