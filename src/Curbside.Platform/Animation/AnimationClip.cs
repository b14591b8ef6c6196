using System.Numerics;

namespace Curbside.Platform.Animation;

/// <summary>
/// A timeline of transform keys and events, played by an <see cref="Animator"/> state.
/// <para>Bindings name their object by a path below the animator's object ("" = the object itself,
/// "a/b" = child "b" of child "a"). Setting a property of a path again replaces its keys (Euler and
/// quaternion keys share the rotation).</para>
/// <para>An event runs once each time playback passes its time: at state entry for an event at the
/// entry time, at the end of a non-looping clip for an event at its length, once per loop on a
/// looping clip, and each in time order when a long frame passes several.</para>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationBinding> _bindings = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    /// <summary>A looping clip wraps round to its start; otherwise it holds its last pose at the end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; unless set, the time of the last key or event.</summary>
    public float Length
    {
        get => _length ?? ContentLength;
        set => _length = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip's length is zero or more seconds.");
    }

    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    /// <summary>The events in time order (events at the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Rises when a binding is added or replaced, so animators bind again.</summary>
    internal int Version { get; private set; }

    internal List<AnimationEvent> EventList => _events;

    private float ContentLength
    {
        get
        {
            var length = 0f;
            foreach (var b in _bindings)
            {
                length = MathF.Max(length, b.EndTime);
            }

            foreach (var e in _events)
            {
                length = MathF.Max(length, e.Time);
            }

            return length;
        }
    }

    public AnimationClip SetPosition(string path, Vector3Curve keys) => Bind(path, AnimatedProperty.LocalPosition, keys ?? throw new ArgumentNullException(nameof(keys)), null);

    public AnimationClip SetRotation(string path, QuaternionCurve keys) => Bind(path, AnimatedProperty.LocalRotation, null, keys ?? throw new ArgumentNullException(nameof(keys)));

    /// <summary>Rotation keys as Euler angles in degrees (Z, then X, then Y), interpolated angle by angle.</summary>
    public AnimationClip SetEulerAngles(string path, Vector3Curve keys) => Bind(path, AnimatedProperty.LocalEulerAngles, keys ?? throw new ArgumentNullException(nameof(keys)), null);

    public AnimationClip SetScale(string path, Vector3Curve keys) => Bind(path, AnimatedProperty.LocalScale, keys ?? throw new ArgumentNullException(nameof(keys)), null);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> on every behaviour of the animator's object when playback passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (!float.IsFinite(time) || time < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "An event's time is zero or more seconds.");
        }

        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time)
        {
            i--;
        }

        _events.Insert(i, new AnimationEvent(time, methodName));
        return this;
    }

    public override string ToString() => Name;

    private AnimationClip Bind(string path, AnimatedProperty property, Vector3Curve? vectors, QuaternionCurve? rotations)
    {
        ArgumentNullException.ThrowIfNull(path);
        var binding = new AnimationBinding(path, property, vectors, rotations);
        var replaced = false;
        for (var i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].Path == path && _bindings[i].Channel == binding.Channel)
            {
                _bindings[i] = binding;
                replaced = true;
                break;
            }
        }

        if (!replaced)
        {
            _bindings.Add(binding);
        }

        Version++;
        return this;
    }
}
