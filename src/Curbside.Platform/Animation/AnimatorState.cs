namespace Curbside.Platform.Animation;

/// <summary>A state of a controller: the clip it plays (none: it poses nothing), its speed and its transitions, tried in order.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorTransition> _transitions = new();
    private AnimationClip? _clip;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, int index)
    {
        _controller = controller;
        Name = name;
        _clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }

    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _controller.Touch();
        }
    }

    /// <summary>Multiplies the clip's playback rate.</summary>
    public float Speed { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal List<AnimatorTransition> TransitionList => _transitions;

    internal int Index { get; }

    /// <summary>A transition from this state to <paramref name="destination"/>; add its conditions with <see cref="AnimatorTransition.When"/>.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0, float? exitTime = null)
    {
        _controller.CheckOwns(destination);
        var transition = new AnimatorTransition(_controller, this, destination, duration, exitTime);
        _transitions.Add(transition);
        _controller.Touch();
        return transition;
    }

    public override string ToString() => Name;
}
