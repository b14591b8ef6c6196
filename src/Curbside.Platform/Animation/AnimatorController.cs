namespace Curbside.Platform.Animation;

/// <summary>
/// A state machine of clips, shared by the animators that use it: parameters with defaults,
/// states, a default state (the first one added unless set), and transitions from a state or from
/// any state. Each <see cref="Animator"/> keeps its own parameter values and playback.
/// <code>
/// var controller = new AnimatorController("Camera");
/// controller.AddInteger("level", -1);
/// var idle = controller.AddState("Idle");
/// idle.AddTransition(controller.AddState("Level0", clip0)).When("level", AnimatorConditionMode.Equal, 0);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _defaultState;
    private int _preparedVersion = -1;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null)
            {
                CheckOwns(value);
            }

            _defaultState = value;
            Touch();
        }
    }

    /// <summary>Rises on every change of parameters, states, transitions or conditions.</summary>
    internal int Version { get; private set; }

    internal List<AnimatorState> StateList => _states;

    internal List<AnimatorTransition> AnyStateList => _anyState;

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, double defaultValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        }

        if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
        {
            defaultValue = defaultValue != 0 ? 1 : 0;
        }
        else if (type == AnimatorParameterType.Int)
        {
            defaultValue = Math.Truncate(defaultValue);
        }

        var parameter = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        _parameterIndex[name] = parameter.Index;
        _parameters.Add(parameter);
        Touch();
        return parameter;
    }

    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorParameter AddInteger(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorParameter AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    /// <summary>A state playing <paramref name="clip"/> (none: a state that poses nothing) at <paramref name="speed"/>.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, name, clip, speed, _states.Count);
        _states.Add(state);
        _stateByName[name] = state;
        _defaultState ??= state;
        Touch();
        return state;
    }

    /// <summary>A transition from whatever state is playing; tried before the playing state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0, float? exitTime = null)
    {
        CheckOwns(destination);
        var transition = new AnimatorTransition(this, null, destination, duration, exitTime);
        _anyState.Add(transition);
        Touch();
        return transition;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);

    /// <summary>The index of the parameter in <see cref="Parameters"/>, or -1.</summary>
    public int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => Name;

    internal void Touch() => Version++;

    internal void CheckOwns(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Index >= _states.Count || _states[state.Index] != state)
        {
            throw new ArgumentException($"State '{state.Name}' belongs to another controller than '{Name}'.", nameof(state));
        }
    }

    /// <summary>Resolves the conditions' parameters once per change; a condition that cannot work is an authoring error.</summary>
    internal void Prepare()
    {
        if (_preparedVersion == Version)
        {
            return;
        }

        foreach (var t in _anyState)
        {
            Resolve(t);
        }

        foreach (var s in _states)
        {
            foreach (var t in s.TransitionList)
            {
                Resolve(t);
            }
        }

        _preparedVersion = Version;
    }

    private void Resolve(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        var indices = new int[conditions.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            var c = conditions[i];
            var index = IndexOfParameter(c.Parameter);
            if (index < 0)
            {
                throw new InvalidOperationException($"Controller '{Name}': the transition {transition} tests the parameter '{c.Parameter}', which the controller does not have.");
            }

            var type = _parameters[index].Type;
            var isSwitch = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            var fits = c.Mode switch
            {
                AnimatorConditionMode.IsTrue => isSwitch,
                AnimatorConditionMode.IsFalse => type == AnimatorParameterType.Bool,
                _ => !isSwitch,
            };
            if (!fits)
            {
                throw new InvalidOperationException($"Controller '{Name}': the transition {transition} tests the {type} parameter '{c.Parameter}' with {c.Mode}, which does not apply to it.");
            }

            indices[i] = index;
        }

        transition.ParameterIndices = indices;
    }
}
