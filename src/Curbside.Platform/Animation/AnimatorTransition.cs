namespace Curbside.Platform.Animation;

/// <summary>
/// A way from a state (or from any state) to <see cref="Destination"/>. It is taken when all its
/// conditions hold and, if it has an <see cref="ExitTime"/>, once the source state's normalised time
/// has reached it. Triggers among its conditions are cleared when it is taken. With a
/// <see cref="Duration"/> the poses cross-fade over that many seconds; 0 switches at once.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private float _duration;
    private float? _exitTime;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination, float duration, float? exitTime)
    {
        _controller = controller;
        Source = source;
        Destination = destination;
        Duration = duration;
        ExitTime = exitTime;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Cross-fade time in seconds (of animator time); 0 = instant.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A transition's duration is zero or more seconds.");
    }

    /// <summary>The normalised time of the source state (1 = the end of its clip) before which it is not taken; null = no wait.</summary>
    public float? ExitTime
    {
        get => _exitTime;
        set => _exitTime = value is null || (float.IsFinite(value.Value) && value.Value >= 0) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An exit time is zero or more.");
    }

    /// <summary>For a transition from any state: whether it is taken again while its destination is already playing (default no).</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Parameter indices of the conditions, resolved when the controller is prepared.</summary>
    internal int[] ParameterIndices { get; set; } = [];

    /// <summary>Adds a condition; all of them must hold.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        _controller.Touch();
        return this;
    }

    /// <summary>The bool is true, or the trigger is set.</summary>
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.IsTrue);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IsFalse);

    public override string ToString() => $"{Source?.Name ?? "any state"} -> {Destination.Name}";
}
