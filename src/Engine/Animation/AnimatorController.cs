namespace Velto.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition tests its parameter. If/IfNot are for bools and triggers (non-zero for numbers).</summary>
public enum Condition { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorParameter
{
    public readonly string name;
    public readonly AnimatorParameterType type;
    /// <summary>Default value; bools and triggers are 0 or 1.</summary>
    public readonly double defaultValue;

    internal AnimatorParameter(string name, AnimatorParameterType type, double defaultValue)
    {
        this.name = name;
        this.type = type;
        this.defaultValue = defaultValue;
    }
}

public sealed class AnimatorCondition
{
    public readonly string parameter;
    public readonly Condition mode;
    public readonly float threshold;
    internal int paramIndex = -1;

    internal AnimatorCondition(string parameter, Condition mode, float threshold)
    {
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
    }

    internal bool Holds(double[] values)
    {
        if (paramIndex < 0) return false;
        double v = values[paramIndex];
        return mode switch
        {
            Condition.If => v != 0,
            Condition.IfNot => v == 0,
            Condition.Greater => v > threshold,
            Condition.Less => v < threshold,
            Condition.Equals => v == threshold,
            Condition.NotEqual => v != threshold,
            _ => false,
        };
    }
}

public sealed class AnimatorState
{
    public readonly string name;
    public AnimationClip clip;
    /// <summary>Playback multiplier of this state.</summary>
    public float speed;
    internal readonly int id;
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip clip, float speed, int id)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
        this.id = id;
    }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public override string ToString() => $"AnimatorState({name})";
}

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all conditions hold and, with exit time,
/// once the source state's normalized time has reached <see cref="exitTime"/> (for a looping state with an exit time
/// below 1: each time a loop passes that fraction). Without exit time and conditions it is taken at once.
/// <see cref="duration"/> is the cross-fade in seconds; <see cref="offset"/> the normalized start time in the target.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController owner;
    /// <summary>Null for a transition from any state.</summary>
    public readonly AnimatorState? from;
    public readonly AnimatorState to;
    public float duration;
    public bool hasExitTime;
    public float exitTime;
    public float offset;
    /// <summary>For transitions from any state: may be taken while already in (or fading into) the target.</summary>
    public bool canTransitionToSelf;
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to, float duration, bool hasExitTime, float exitTime)
    {
        this.owner = owner;
        this.from = from;
        this.to = to;
        this.duration = duration;
        this.hasExitTime = hasExitTime;
        this.exitTime = exitTime;
    }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Adds a condition; all conditions must hold.</summary>
    public AnimatorTransition When(string parameter, Condition mode, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        owner.Changed();
        return this;
    }

    internal bool ConditionsHold(double[] values)
    {
        for (int i = 0; i < conditions.Count; i++)
            if (!conditions[i].Holds(values)) return false;
        return true;
    }

    public override string ToString() => $"AnimatorTransition({from?.name ?? "Any"} -> {to.name})";
}

/// <summary>
/// A state machine definition shared by any number of animators: parameters, states with clips, transitions.
/// The default state is the first one added unless <see cref="SetDefault(string)"/> says otherwise.
/// </summary>
public sealed class AnimatorController
{
    public string name;
    readonly List<AnimatorParameter> parameters = new();
    readonly Dictionary<string, int> paramIndex = new(StringComparer.Ordinal);
    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyTransitions = new();
    AnimatorState? defaultState;
    internal int version;
    int resolvedVersion = -1;

    public AnimatorController(string name = "Controller") { this.name = name; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyTransitions;
    public AnimatorState? DefaultState => defaultState;

    // ---- parameters ----

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorController AddFloat(string name, float value = 0) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController AddTrigger(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Trigger, value ? 1 : 0);

    AnimatorController AddParameter(string name, AnimatorParameterType type, double value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (paramIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{this.name}' already has a parameter '{name}'.", nameof(name));
        paramIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, value));
        Changed();
        return this;
    }

    public int IndexOfParameter(string name) => name != null && paramIndex.TryGetValue(name, out int i) ? i : -1;

    // ---- states ----

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"Controller '{this.name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip, speed, states.Count);
        states.Add(s);
        stateByName[name] = s;
        defaultState ??= s;
        Changed();
        return s;
    }

    public AnimatorState? GetState(string name) => name != null && stateByName.TryGetValue(name, out var s) ? s : null;

    public void SetDefault(string stateName) => SetDefault(Require(stateName));

    public void SetDefault(AnimatorState state)
    {
        defaultState = Own(state);
        Changed();
    }

    // ---- transitions ----

    public AnimatorTransition AddTransition(string from, string to, float duration = 0.1f, bool hasExitTime = false, float exitTime = 1f) =>
        AddTransition(Require(from), Require(to), duration, hasExitTime, exitTime);

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float duration = 0.1f, bool hasExitTime = false, float exitTime = 1f)
    {
        var t = new AnimatorTransition(this, Own(from), Own(to), duration, hasExitTime, exitTime);
        from.transitions.Add(t);
        Changed();
        return t;
    }

    public AnimatorTransition AddAnyTransition(string to, float duration = 0.1f) => AddAnyTransition(Require(to), duration);

    public AnimatorTransition AddAnyTransition(AnimatorState to, float duration = 0.1f)
    {
        var t = new AnimatorTransition(this, null, Own(to), duration, false, 1f);
        anyTransitions.Add(t);
        Changed();
        return t;
    }

    AnimatorState Require(string name) =>
        GetState(name) ?? throw new ArgumentException($"Controller '{this.name}' has no state '{name}'.", nameof(name));

    AnimatorState Own(AnimatorState s)
    {
        if (s == null || GetState(s.name) != s) throw new ArgumentException($"State is not part of controller '{name}'.");
        return s;
    }

    internal void Changed() => version++;

    /// <summary>Binds condition parameter names to indices after any change; unknown names make the condition fail.</summary>
    internal void Resolve()
    {
        if (resolvedVersion == version) return;
        resolvedVersion = version;
        foreach (var t in anyTransitions) ResolveConditions(t);
        foreach (var s in states)
            foreach (var t in s.transitions) ResolveConditions(t);
    }

    void ResolveConditions(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            int found = IndexOfParameter(c.parameter);
            if (found < 0)
            {
                // -2 marks a name already reported
                if (c.paramIndex != -2) Runtime.Current.Log.Error($"Controller '{name}': {t} tests unknown parameter '{c.parameter}'");
                found = -2;
            }
            c.paramIndex = found;
        }
    }

    internal bool IsTrigger(int param) => parameters[param].type == AnimatorParameterType.Trigger;
}
