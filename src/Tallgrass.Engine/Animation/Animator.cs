using Tallgrass.Engine.Rendering;

namespace Tallgrass.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorDefinition"/> on its object: parameters, one current state per layer, transitions,
/// cross-fades, clip sampling onto child nodes and widget properties, clip events and state behaviours.
/// The scene's <see cref="AnimationSystem"/> steps it after the frame hooks and routines, before late hooks.
/// While disabled nothing is sampled and no event fires; parameters and Play still take effect.
/// Unknown parameter and state names are logged once per definition and ignored.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The shared machine; set before the object runs (changing it later restarts the machine).</summary>
    public AnimatorDefinition? Definition;

    /// <summary>Step on real time instead of game time (panels that animate while the game is paused).</summary>
    public bool UnscaledTime;

    /// <summary>
    /// Poses are worked out only while the main camera of a drawn scene sees this sphere (and less often far
    /// away); states, transitions and events run every frame regardless, and the nodes marked with
    /// <see cref="KeepSampled"/> are always posed. For crowds of animals.
    /// </summary>
    public bool SampleWhenSeen;

    /// <summary>Radius around the object used to decide whether the camera sees it.</summary>
    public float SeenRadius = 1.5f;

    AnimatorDefinition? built;
    float[] values = [];
    LayerRun[] layers = [];
    StateBehaviour[][][] behaviours = [];
    float speed = 1f;
    bool warnedNoDefinition;
    AnimationSystem? system;
    internal int systemSlot = -1;
    internal bool unseen = true;
    /// <summary>The figure's level of detail on the same object, if any (found when the animator binds).</summary>
    internal LodGroup? lod;

    sealed class LayerRun
    {
        public int State;
        public double Time;          // seconds into the state, growing across loops
        public double StepFrom;      // Time before this frame's advance
        public bool Entered;         // its enter hooks ran
        public bool Fresh;           // events at the very start still due
        public int Prev = -1;        // state fading out, or -1
        public double PrevTime;
        public float Blend, BlendDuration;
        public float Weight;
        public int Version;          // bumped on every state change, so a tick can notice a Play from an event
    }

    /// <summary>Playback rate of the whole machine (1 = as authored).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    public int LayerCount => Ready() ? layers.Length : 0;

    #region Parameters
    public void SetBool(string name, bool value) => Set(name, ParamType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, ParamType.Float, float.IsFinite(value) ? value : 0f);
    public void SetInteger(string name, int value) => Set(name, ParamType.Int, value);
    public void SetTrigger(string name) => Set(name, ParamType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, ParamType.Trigger, 0f);

    public bool GetBool(string name) => Get(name, ParamType.Bool) != 0f;
    public float GetFloat(string name) => Get(name, ParamType.Float);
    public int GetInteger(string name) => (int)Get(name, ParamType.Int);
    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Get(name, ParamType.Trigger) != 0f;

    public bool HasParameter(string name) => Ready() && built!.HasParameter(name);

    /// <summary>Index of a parameter for the by-id setters (-1 when unknown).</summary>
    public int ParameterId(string name) => Ready() ? built!.ParameterId(name) : -1;

    public void SetFloat(int id, float value)
    {
        if (Ready() && (uint)id < (uint)values.Length) values[id] = float.IsFinite(value) ? value : 0f;
    }

    public void SetBool(int id, bool value)
    {
        if (Ready() && (uint)id < (uint)values.Length) values[id] = value ? 1f : 0f;
    }

    public float GetFloat(int id) => Ready() && (uint)id < (uint)values.Length ? values[id] : 0f;

    void Set(string name, ParamType type, float value)
    {
        int id = Find(name, type);
        if (id >= 0) values[id] = type == ParamType.Int ? MathF.Round(value) : value;
    }

    float Get(string name, ParamType type)
    {
        int id = Find(name, type);
        return id >= 0 ? values[id] : 0f;
    }

    int Find(string name, ParamType type)
    {
        if (!Ready()) return -1;
        int id = built!.ParameterId(name);
        if (id < 0)
        {
            built.WarnOnce("param:" + name, $"{built.Name}: no parameter '{name}' (on {Object.Name})");
            return -1;
        }
        var actual = built.Parameters[id].Type;
        // Bools and triggers are interchangeable enough that a mix-up should still work; numbers likewise.
        bool fits = actual == type
            || (IsFlag(actual) && IsFlag(type))
            || (!IsFlag(actual) && !IsFlag(type));
        if (!fits)
        {
            built.WarnOnce("type:" + name, $"{built.Name}: parameter '{name}' is a {actual}, used as a {type}");
            return -1;
        }
        return id;
    }

    static bool IsFlag(ParamType t) => t is ParamType.Bool or ParamType.Trigger;
    #endregion

    #region States
    /// <summary>Switches to the state at once (no blend), from <paramref name="normalizedTime"/>. Layer -1: the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, ref layer, out int state)) return;
        SwitchTo(layer, state, normalizedTime, 0f);
    }

    /// <summary>Blends into the state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, ref layer, out int state)) return;
        SwitchTo(layer, state, normalizedTime, float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f);
    }

    /// <summary>Plays the layer's default state from the start (a one-clip player's "play").</summary>
    public void PlayDefault(int layer = 0)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length || built!.Layers[layer].States.Count == 0) return;
        SwitchTo(layer, built.Layers[layer].DefaultIndex, 0f, 0f);
    }

    /// <summary>False once a one-shot state has played through (and no blend is running); looping states always play.</summary>
    public bool IsPlaying(int layer = 0)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length || layers[layer].State < 0) return false;
        var run = layers[layer];
        var s = built!.Layers[layer].States[run.State];
        return run.Prev >= 0 || s.IsLooping || run.Time < s.Length;
    }

    /// <summary>Whether the layer's current state has this name. During a blend the current state is the one blended into.</summary>
    public bool IsInState(int layer, string stateName)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length || layers[layer].State < 0) return false;
        return built!.Layers[layer].States[layers[layer].State].Name == stateName;
    }

    public bool IsInState(string stateName) => IsInState(0, stateName);

    public bool HasState(int layer, string stateName) =>
        Ready() && (uint)layer < (uint)layers.Length && built!.Layers[layer].stateIndex.ContainsKey(stateName);

    public StateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length || layers[layer].State < 0) return default;
        var run = layers[layer];
        return Info(layer, run.State, run.Time);
    }

    /// <summary>The state fading out during a blend (invalid when none).</summary>
    public StateInfo GetPreviousStateInfo(int layer = 0)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length || layers[layer].Prev < 0) return default;
        var run = layers[layer];
        return Info(layer, run.Prev, run.PrevTime);
    }

    public bool IsInTransition(int layer = 0) => Ready() && (uint)layer < (uint)layers.Length && layers[layer].Prev >= 0;

    public float GetLayerWeight(int layer) => Ready() && (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (Ready() && (uint)layer < (uint)layers.Length && layer > 0)
            layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    public int GetLayerIndex(string name) => Ready() ? built!.LayerIndex(name) : -1;

    StateInfo Info(int layer, int state, double time)
    {
        var s = built!.Layers[layer].States[state];
        return new StateInfo(s, layer, (float)(time / s.Length), EffectiveSpeed(s));
    }

    float EffectiveSpeed(StateDef s)
    {
        float v = s.Speed * speed;
        if (s.SpeedParamId >= 0) v *= values[s.SpeedParamId];
        return v;
    }

    bool FindState(string name, ref int layer, out int state)
    {
        state = -1;
        if (!Ready()) return false;
        if (layer < 0)
        {
            for (int l = 0; l < layers.Length; l++)
                if (built!.Layers[l].stateIndex.TryGetValue(name, out state)) { layer = l; return true; }
        }
        else if (layer < layers.Length && built!.Layers[layer].stateIndex.TryGetValue(name, out state)) return true;
        built!.WarnOnce("state:" + layer + ":" + name, $"{built.Name}: no state '{name}'{(layer >= 0 ? $" in layer {layer}" : "")} (on {Object.Name})");
        state = -1;
        return false;
    }

    void SwitchTo(int layer, int state, float normalizedTime, float blend)
    {
        var run = layers[layer];
        var s = built!.Layers[layer].States[state];
        if (run.Entered) RunExit(layer, run.State, run.Time);
        if (blend > 0f)
        {
            run.Prev = run.State;
            run.PrevTime = run.Time;
            run.Blend = 0f;
            run.BlendDuration = blend;
        }
        else run.Prev = -1;
        run.State = state;
        run.Time = MathF.Max(0f, float.IsFinite(normalizedTime) ? normalizedTime : 0f) * (double)s.Length;
        run.Fresh = true;
        run.Version++;
        // A stopped animator enters the state (and runs its enter hooks) when it next steps.
        run.Entered = IsActiveAndEnabled;
        if (run.Entered) RunEnter(layer, state, run.Time);
    }
    #endregion

    #region Lifecycle
    protected override void OnEnable()
    {
        system = Scene.Service<AnimationSystem>();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }

    internal override void ReattachToScene()
    {
        system?.Remove(this);
        system = null;
        if (IsActiveAndEnabled)
        {
            system = Scene.Service<AnimationSystem>();
            system.Add(this);
        }
    }

    protected internal override void OnCopiedFrom(Component source)
    {
        // Copies start in their default states but keep the template's parameter values and speed.
        if (source is not Animator a || a.built == null || Definition != a.built) return;
        speed = a.speed;
        if (Ready()) Array.Copy(a.values, values, values.Length);
    }

    /// <summary>Builds the run-time state for the definition; false (logged once) when there is none.</summary>
    bool Ready()
    {
        if (built != null && built == Definition) return true;
        if (Definition == null)
        {
            if (!warnedNoDefinition)
            {
                warnedNoDefinition = true;
                Log.Warn($"{this}: animator has no definition");
            }
            return false;
        }
        Build(Definition);
        return true;
    }

    void Build(AnimatorDefinition def)
    {
        // Another machine: the old one's last pose first, as a step would have left it.
        if (built != null) PoseKept();
        def.Freeze();
        built = def;
        values = new float[def.Parameters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = def.Parameters[i].Default;
        layers = new LayerRun[def.Layers.Count];
        waiting = new LayerPose[layers.Length];
        behaviours = new StateBehaviour[layers.Length][][];
        for (int l = 0; l < layers.Length; l++)
        {
            var ld = def.Layers[l];
            layers[l] = new LayerRun { State = ld.States.Count > 0 ? ld.DefaultIndex : -1, Fresh = true, Weight = l == 0 ? 1f : ld.Weight };
            behaviours[l] = new StateBehaviour[ld.States.Count][];
            for (int s = 0; s < ld.States.Count; s++)
            {
                var protos = ld.States[s].behaviours;
                var own = new StateBehaviour[protos.Count];
                for (int b = 0; b < own.Length; b++) own[b] = protos[b].CloneFor(this);
                behaviours[l][s] = own;
            }
        }
        bound = boundAhead = false;
    }

    /// <summary>The behaviour copies this animator runs for a state (for tests and tools).</summary>
    public IReadOnlyList<StateBehaviour> GetBehaviours(int layer, string stateName)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length || !built!.Layers[layer].stateIndex.TryGetValue(stateName, out var s))
            return Array.Empty<StateBehaviour>();
        return behaviours[layer][s];
    }

    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        if (!Ready()) return null;
        foreach (var l in behaviours)
            foreach (var s in l)
                foreach (var b in s)
                    if (b is T t) return t;
        return null;
    }
    #endregion

    #region Behaviour hooks
    void RunEnter(int layer, int state, double time)
    {
        var list = behaviours[layer][state];
        if (list.Length == 0) return;
        var info = Info(layer, state, time);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateEnter(this, info, layer); }
            catch (Exception e) { Log.Exception(e, $"in {list[i].GetType().Name}.OnStateEnter ({this})"); }
        }
    }

    void RunUpdate(int layer, int state, double time)
    {
        var list = behaviours[layer][state];
        if (list.Length == 0) return;
        var info = Info(layer, state, time);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateUpdate(this, info, layer); }
            catch (Exception e) { Log.Exception(e, $"in {list[i].GetType().Name}.OnStateUpdate ({this})"); }
        }
    }

    void RunExit(int layer, int state, double time)
    {
        var list = behaviours[layer][state];
        if (list.Length == 0) return;
        var info = Info(layer, state, time);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateExit(this, info, layer); }
            catch (Exception e) { Log.Exception(e, $"in {list[i].GetType().Name}.OnStateExit ({this})"); }
        }
    }
    #endregion
}
