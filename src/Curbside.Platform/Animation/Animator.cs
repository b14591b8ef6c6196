/*
 * Evaluate drives the whole animator: the animation system calls it once per pass, and it prepares
 * the controller, binds clip paths, enters or advances a state, tests transitions and writes the
 * pose, in that order. Parameters live in one array of numbers that the setters write and the
 * transition conditions read. Binding turns each driven pair of transform and property into a
 * numbered channel, and the pose arrays, the blend mask and the per-state channel lists all use
 * those numbers. Events run in the middle of a pass and may call back into this class, so a
 * generation counter tells the pass when its state has been replaced and it must stop early.
 */
using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the objects below it. It keeps its own
/// parameter values, state and time; the <see cref="AnimationSystem"/> advances it after Update, in
/// scaled time (time scale 0 freezes it), times <see cref="Speed"/>.
/// <para>The first time it is enabled it enters the controller's default state on the next pass.
/// Disabled (or its object inactive), it stops where it is and keeps its pose; enabled again, it
/// continues from there.</para>
/// <para>Each pass: time advances and the events passed over run; then, unless a cross-fade is under
/// way, the first transition that is ready is taken (any-state transitions first, then the state's
/// own, in the order they were added; at most one per pass); then the pose is written. Clip paths are
/// resolved once (again after <see cref="Rebind"/> or a change of controller or clip); a path that
/// leads nowhere is skipped with one warning.</para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Tolerance for comparing event times (seconds) and exit times (fractions of a clip), so that
    /// rounding neither drops an event on a pass boundary nor runs it twice.
    /// </summary>
    private const double Epsilon = 1e-5;
    /// <summary>
    /// Bounds the work of one pass when a very short looping clip meets a very large time step; the
    /// earliest loops are the ones given up.
    /// </summary>
    private const long MaxLoopsPerPass = 10_000;

    private AnimatorController? _controller;
    /// <summary>
    /// Controller version that _values was last matched to; -1 means not prepared yet.
    /// </summary>
    private int _preparedVersion = -1;
    /// <summary>
    /// One number per controller parameter, at the same index as in its Parameters list. Bools and
    /// triggers are held as 0 or 1, and a double holds every int exactly.
    /// </summary>
    private double[] _values = [];
    /// <summary>
    /// Keys of the warnings already logged. It is kept when the controller changes, so a repeated
    /// problem stays quiet for the life of this animator.
    /// </summary>
    private HashSet<string>? _warned;
    private AnimationSystem? _system;
    private float _speed = 1f;

    // Bindings: one channel per (transform, property) the controller's clips drive.
    private bool _bound;
    /// <summary>
    /// Index c means the same channel here and in _kinds, _from, _to, _snapshot and _blendMask.
    /// Bind replaces them all together; changing one alone would break the match.
    /// </summary>
    private Transform[] _targets = [];
    private AnimatedProperty[] _kinds = [];
    /// <summary>
    /// By state index: the channel of each binding of that state's clip, in binding order. An entry
    /// of -1 is a path that was not found, and a null array is a state without a clip.
    /// </summary>
    private int[]?[] _stateChannels = [];
    /// <summary>
    /// Clip versions seen by the last Bind, by state index; a difference triggers a new Bind.
    /// </summary>
    private int[] _clipVersions = [];
    private Pose[] _from = [];
    private Pose[] _to = [];
    private Pose[] _snapshot = [];
    /// <summary>
    /// Channels driven by either side of the current cross-fade; the others are left untouched
    /// while it runs.
    /// </summary>
    private bool[] _blendMask = [];

    // Playback: the state playing and, during a cross-fade, the state it fades into.
    private int _state = -1;
    /// <summary>
    /// Seconds in the state, not wrapped at the clip's end: after two and a half loops of a 2
    /// second clip it is 5. Exit times and loop counting depend on that. It can fall below zero
    /// when played backwards.
    /// </summary>
    private double _time;
    private int _next = -1;
    private double _nextTime;
    private double _fadeElapsed;
    private double _fadeDuration;
    private bool _entryPending = true;
    /// <summary>
    /// State requested by Play, or -1 for the controller's default state. It has meaning only while
    /// _entryPending is set.
    /// </summary>
    private int _pendingState = -1;
    private float _pendingNormalized;
    /// <summary>
    /// Goes up whenever playback is redirected or rebound. An event run remembers the value it
    /// began with and stops once it differs.
    /// </summary>
    private int _generation;

    /// <summary>The state machine played; a new one starts from its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning the same controller again keeps the state, time and parameter values
            // instead of restarting.
            if (_controller == value)
            {
                return;
            }

            _controller = value;
            _preparedVersion = -1;
            _values = [];
            _bound = false;
            _state = -1;
            _next = -1;
            _entryPending = true;
            _pendingState = -1;
            _pendingNormalized = 0;
            // Stops the event run in progress if an event handler made this change, since its
            // state indices belong to the previous controller.
            _generation++;
        }
    }

    /// <summary>Multiplies the rate of every state and cross-fade.</summary>
    public float Speed
    {
        get => _speed;
        // Zero and negative values are accepted: zero holds the state still and a negative speed
        // plays it backwards. NaN or infinity would spoil the accumulated times for good.
        set => _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed is a finite number.");
    }

    /// <summary>The state playing (before the first pass: the one it will enter).</summary>
    public AnimatorStateInfo CurrentState
    {
        get
        {
            var controller = _controller;
            if (controller?.DefaultState is null)
            {
                return new AnimatorStateInfo(string.Empty, 0, 0, false);
            }

            // Holds only until the first entry. After that, a state requested by Play shows up
            // here once the next pass has entered it.
            if (_state < 0)
            {
                var entering = _pendingState >= 0 ? controller.StateList[_pendingState] : controller.DefaultState;
                return Info(entering, _pendingNormalized * LengthOf(entering));
            }

            return Info(controller.StateList[_state], _time);
        }
    }

    public bool IsInTransition => _next >= 0;

    /// <summary>The state being faded into, during a cross-fade.</summary>
    public AnimatorStateInfo? NextState => _next >= 0 && _controller is not null ? Info(_controller.StateList[_next], _nextTime) : null;

    /// <summary>Where this animator's slot is in the system's list (-1: not in it).</summary>
    internal int SystemSlot { get; set; } = -1;

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => (float)Get(name, AnimatorParameterType.Float);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);

    // ---- playback ----

    /// <summary>Jumps to the state on the next pass (no cross-fade), at <paramref name="normalizedTime"/> of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        // A missing controller gives null here as well, so it ends in the same warning as an
        // unknown state name.
        var state = Prepared()?.FindState(stateName);
        if (state is null)
        {
            WarnOnce("state\n" + stateName, $"Animator on '{Name}': there is no state '{stateName}' to play.");
            return;
        }

        // Only the request is stored, so Play can be called from an event handler in the middle of
        // a pass. The current state and any cross-fade stay in place until the next pass enters
        // the new state.
        _entryPending = true;
        _pendingState = state.Index;
        _pendingNormalized = float.IsFinite(normalizedTime) ? normalizedTime : 0;
        // If an event handler called Play, this ends the current pass before it tests transitions
        // or writes a pose.
        _generation++;
    }

    /// <summary>Resolves the clips' paths again on the next pass (after the hierarchy below changed).</summary>
    public void Rebind() => _bound = false;

    protected override void OnEnable()
    {
        _system ??= Engine.Systems.GetOrAdd<AnimationSystem>();
        _system.Add(this);
    }

    protected override void OnDisable() => _system?.Remove(this);

    /// <summary>
    /// Remove ignores an animator that holds no slot, so it does no harm when OnDisable has already
    /// removed this one.
    /// </summary>
    protected override void OnDestroy() => _system?.Remove(this);

    /// <summary>One pass: advance by <paramref name="deltaTime"/> scaled seconds, run events, take a transition, write the pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        var controller = Prepared();
        if (controller?.DefaultState is null)
        {
            return;
        }

        // The order matters: _clipVersions fits the controller's states only once _bound is true,
        // so the version checks must come after that test.
        if (!_bound || ClipChanged(controller, _state) || ClipChanged(controller, _next))
        {
            Bind(controller);
        }

        // An entering pass does not use deltaTime, so the state is first shown exactly at its
        // start time.
        if (_entryPending)
        {
            var target = _pendingState >= 0 ? _pendingState : controller.DefaultState.Index;
            var normalized = _pendingNormalized;
            // The request is cleared before Enter because Enter runs events. A handler that calls
            // Play stores a new request, and clearing afterwards would lose it.
            _entryPending = false;
            _pendingState = -1;
            _pendingNormalized = 0;
            if (!Enter(controller, target, normalized))
            {
                return;
            }
        }
        else if (!Advance(controller, (double)deltaTime * _speed))
        {
            // An event disabled, destroyed or redirected this animator, so the pass ends without
            // writing a pose.
            return;
        }

        // Advance may just have completed a cross-fade, in which case the new state's transitions
        // are already tested in this same pass.
        if (_next < 0 && !TryTransitions(controller))
        {
            return;
        }

        Sample(controller);
    }

    /// <summary>
    /// A state without a clip, or with one of no length, counts as 1 second long. Normalised time
    /// and exit times then stay defined without dividing by zero: an exit time of 0.5 is reached at
    /// 0.5 seconds.
    /// </summary>
    private static double LengthOf(AnimatorState state) => state.Clip is { Length: > 0 } clip ? clip.Length : 1.0;

    private static AnimatorStateInfo Info(AnimatorState state, double time) =>
        new(state.Name, (float)(time / LengthOf(state)), state.Clip?.Length ?? 0, state.Clip?.Loop ?? false);

    private static float SampleTime(AnimationClip clip, double time)
    {
        var length = clip.Length;
        if (length <= 0)
        {
            return 0;
        }

        if (!clip.Loop)
        {
            return (float)Math.Clamp(time, 0, length);
        }

        // The remainder takes the sign of the time, so backward play needs the correction. With a
        // length of 2, a time of 5 gives 1, while -0.5 gives -0.5 and becomes 1.5.
        var wrapped = time % length;
        return (float)(wrapped < 0 ? wrapped + length : wrapped);
    }

    // ---- parameters ----

    private AnimatorController? Prepared()
    {
        var controller = _controller;
        // Every parameter call and every pass comes through here, so an unchanged controller costs
        // one comparison.
        if (controller is null || _preparedVersion == controller.Version)
        {
            return controller;
        }

        controller.Prepare();
        var parameters = controller.Parameters;
        if (_values.Length != parameters.Count)
        {
            // Parameters are only ever added, so the values set so far keep their places.
            var values = new double[parameters.Count];
            for (var i = 0; i < values.Length; i++)
            {
                // If two values exist and the controller now has three parameters, the first two
                // are copied and the third takes its default.
                values[i] = i < _values.Length ? _values[i] : parameters[i].DefaultValue;
            }

            _values = values;
        }

        _preparedVersion = controller.Version;
        // A changed controller may have other states or clips, so the channels are built again on
        // the next pass.
        _bound = false;
        return controller;
    }

    private void Set(string name, double value, AnimatorParameterType type)
    {
        var index = Find(name, type);
        // Find has already warned about a bad name or type; the value is simply dropped.
        if (index >= 0)
        {
            _values[index] = value;
        }
    }

    private double Get(string name, AnimatorParameterType type)
    {
        var index = Find(name, type);
        // A parameter that cannot be read gives 0, which callers see as false, 0 or 0f.
        return index >= 0 ? _values[index] : 0;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        var controller = Prepared();
        if (controller is null)
        {
            WarnOnce("controller", $"Animator on '{Name}' has no controller; its parameters are ignored.");
            return -1;
        }

        var index = controller.IndexOfParameter(name);
        if (index < 0)
        {
            WarnOnce("parameter\n" + name, $"Animator on '{Name}': controller '{controller.Name}' has no parameter '{name}'.");
            return -1;
        }

        var actual = controller.Parameters[index].Type;
        // Bool and trigger calls accept either kind, since both are stored as 0 or 1. Int and
        // float are not interchangeable. Resetting on a transition follows the declared type, so
        // SetTrigger on a bool parameter leaves it set.
        var bothSwitches = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        if (actual != type && !bothSwitches)
        {
            WarnOnce("type\n" + name, $"Animator on '{Name}': parameter '{name}' is {actual}, not {type}.");
            return -1;
        }

        return index;
    }

    // ---- the state machine ----

    private bool Enter(AnimatorController controller, int state, float normalizedTime)
    {
        _state = state;
        _next = -1;
        _fadeElapsed = 0;
        _time = normalizedTime * LengthOf(controller.StateList[state]);
        // Raised before FireEvents, which reads the counter at its start; raising it afterwards
        // would go unnoticed by that run.
        _generation++;
        // The window is a single instant, inclusive, so an event exactly at the start time runs on
        // entry. Advance then uses exclusive windows, which keeps that event from running again.
        return FireEvents(controller.StateList[state], _time, _time, inclusive: true);
    }

    private bool Advance(AnimatorController controller, double deltaTime)
    {
        var states = controller.StateList;
        var from = _time;
        // Time moves before the events run, so a handler that reads CurrentState sees the time
        // this pass has reached.
        _time += deltaTime * states[_state].Speed;
        if (!FireEvents(states[_state], from, _time, inclusive: false))
        {
            return false;
        }

        if (_next < 0)
        {
            return true;
        }

        var nextFrom = _nextTime;
        _nextTime += deltaTime * states[_next].Speed;
        if (!FireEvents(states[_next], nextFrom, _nextTime, inclusive: false))
        {
            return false;
        }

        // The fade goes forward even when a negative speed plays the states backwards; otherwise
        // it would never complete. The states' own speeds do not affect it.
        _fadeElapsed += Math.Abs(deltaTime);
        // The small margin completes a fade whose summed steps fall just short of the duration
        // through rounding, rather than spending one more pass on it.
        if (_fadeElapsed >= _fadeDuration - 1e-7)
        {
            // The destination takes over with the time it built up during the fade, so its motion
            // continues without a jump.
            _state = _next;
            _time = _nextTime;
            _next = -1;
        }

        return true;
    }

    private bool TryTransitions(AnimatorController controller)
    {
        var any = controller.AnyStateList;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without CanTransitionToSelf, a condition that stays true would restart the
            // destination on every pass.
            if ((t.CanTransitionToSelf || t.Destination.Index != _state) && IsReady(controller, t))
            {
                return Take(controller, t);
            }
        }

        var own = controller.StateList[_state].TransitionList;
        for (var i = 0; i < own.Count; i++)
        {
            if (IsReady(controller, own[i]))
            {
                return Take(controller, own[i]);
            }
        }

        // No transition was ready, which is a normal result: true lets the pass go on to write the
        // pose.
        return true;
    }

    private bool IsReady(AnimatorController controller, AnimatorTransition transition)
    {
        // Uses time that is not wrapped, so an exit time stays reached in later loops. For a 2
        // second clip, 0.75 is ready from 1.5 seconds on, and 1.5 means halfway through the second
        // loop.
        if (transition.ExitTime is { } exit && _time / LengthOf(controller.StateList[_state]) < exit - Epsilon)
        {
            return false;
        }

        var conditions = transition.Conditions;
        var indices = transition.ParameterIndices;
        // All conditions must hold. With none, the exit time alone decides, and with neither the
        // transition is ready at once.
        for (var i = 0; i < indices.Length; i++)
        {
            if (!conditions[i].Holds(_values[indices[i]]))
            {
                return false;
            }
        }

        return true;
    }

    private bool Take(AnimatorController controller, AnimatorTransition transition)
    {
        var indices = transition.ParameterIndices;
        var parameters = controller.Parameters;
        // Only the triggers this transition tests are used up; others stay set. This happens
        // before any event runs, so a trigger set again by a handler is kept.
        for (var i = 0; i < indices.Length; i++)
        {
            if (parameters[indices[i]].Type == AnimatorParameterType.Trigger)
            {
                _values[indices[i]] = 0;
            }
        }

        var destination = transition.Destination;
        // An immediate change. It also guarantees that a running fade has a duration above zero,
        // which Sample divides by.
        if (transition.Duration <= 0)
        {
            return Enter(controller, destination.Index, 0);
        }

        // Both poses start from what the objects show now, so a property only one clip drives fades too.
        Array.Clear(_blendMask);
        MarkChannels(_state);
        MarkChannels(destination.Index);
        for (var c = 0; c < _targets.Length; c++)
        {
            if (_blendMask[c])
            {
                _snapshot[c] = Read(c);
            }
        }

        // _state is left alone: the old state goes on playing and being sampled until Advance
        // completes the fade.
        _next = destination.Index;
        _nextTime = 0;
        _fadeElapsed = 0;
        _fadeDuration = transition.Duration;
        _generation++;
        return FireEvents(destination, 0, 0, inclusive: true);
    }

    // ---- events ----

    /// <summary>Runs the events passed from <paramref name="from"/> to <paramref name="to"/> (state time); false when one of them stopped or redirected this animator.</summary>
    private bool FireEvents(AnimatorState state, double from, double to, bool inclusive)
    {
        var clip = state.Clip;
        // Playing backwards runs no events.
        if (clip is null || clip.EventList.Count == 0 || to < from)
        {
            return true;
        }

        var generation = _generation;
        var length = clip.Length;
        // A clip that does not loop is one run with both ends held to its length, so the passes
        // after its end have an empty window. Clips without length come here too, which keeps the
        // divisions below away from zero.
        if (!clip.Loop || length <= 0)
        {
            return FirePass(clip, 0, Math.Min(from, length), Math.Min(to, length), inclusive, generation);
        }

        // With a length of 2, going from 1.9 to 4.1 visits loops 0, 1 and 2, so an event at 0.05
        // runs at 2.05 and 4.05. Loops before time zero are left out.
        var first = Math.Max(0, (long)Math.Floor((from - Epsilon) / length));
        var last = (long)Math.Floor((to + Epsilon) / length);
        first = Math.Max(first, last - MaxLoopsPerPass);
        for (var loop = first; loop <= last; loop++)
        {
            if (!FirePass(clip, loop * length, from, to, inclusive, generation))
            {
                return false;
            }
        }

        return true;
    }

    private bool FirePass(AnimationClip clip, double offset, double from, double to, bool inclusive, int generation)
    {
        var events = clip.EventList;
        for (var i = 0; i < events.Count; i++)
        {
            var at = offset + events[i].Time;
            // Leaving the loop here relies on EventList being in time order.
            if (at > to + Epsilon)
            {
                break;
            }

            // The usual window excludes its start and includes its end. An event at 0.5 runs in
            // the pass from 0.4 to 0.5 and is skipped in the one from 0.5 to 0.6. Both ends use
            // the same tolerance, so neighbouring passes agree on who runs it.
            if (inclusive ? at < from - Epsilon : at <= from + Epsilon)
            {
                continue;
            }

            Dispatch(clip, events[i].MethodName);
            // Checked after each event, because any handler may call Play, swap the controller, or
            // disable or destroy this animator.
            if (generation != _generation || !IsActiveAndEnabled || !IsAlive)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Calls the method on every behaviour of this object that has it (the animator itself is no receiver).</summary>
    private void Dispatch(AnimationClip clip, string methodName)
    {
        var components = SceneObject.Components;
        // Behaviours that a handler adds during this loop are not called for this event; the
        // second bound in the loop covers a list that has become shorter.
        var count = components.Count;
        var received = false;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b is not Animator && b.IsAlive)
            {
                received |= Engine.Methods.Call(b, methodName);
            }
        }

        if (!received)
        {
            WarnOnce("event\n" + methodName, $"Animator on '{Name}': no behaviour on '{Name}' has a method '{methodName}' for the event of clip '{clip.Name}'.");
        }
    }

    // ---- binding and posing ----

    private bool ClipChanged(AnimatorController controller, int state) =>
        state >= 0 && controller.StateList[state].Clip is { } clip && clip.Version != _clipVersions[state];

    private void Bind(AnimatorController controller)
    {
        // Channel numbers are about to change, which would leave the fade's snapshot and mask
        // meaningless, so a running cross-fade ends at once in its destination.
        if (_next >= 0)
        {
            _state = _next;
            _time = _nextTime;
            _next = -1;
        }

        var states = controller.StateList;
        var channelOf = new Dictionary<(Transform, AnimatedProperty), int>();
        // Null results are stored too, so a missing path is searched for once per Bind however
        // many bindings use it.
        var byPath = new Dictionary<string, Transform?>(StringComparer.Ordinal);
        var targets = new List<Transform>();
        var kinds = new List<AnimatedProperty>();
        var stateChannels = new int[]?[states.Count];
        var versions = new int[states.Count];
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            if (clip is null)
            {
                continue;
            }

            versions[s] = clip.Version;
            var bindings = clip.Bindings;
            var channels = new int[bindings.Count];
            for (var i = 0; i < bindings.Count; i++)
            {
                var binding = bindings[i];
                if (!byPath.TryGetValue(binding.Path, out var target))
                {
                    // An empty path means the animator's own object.
                    target = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
                    byPath[binding.Path] = target;
                }

                if (target is null)
                {
                    channels[i] = -1;
                    WarnOnce("path\n" + binding.Path, $"Animator on '{Name}': clip '{clip.Name}' animates '{binding.Path}', which is not below '{Name}'; those keys are skipped.");
                    continue;
                }

                // States that drive the same property of the same transform share one channel. If
                // two clips both rotate one arm, their bindings get the same number, and that is
                // what lets a cross-fade mix them.
                if (!channelOf.TryGetValue((target, binding.Channel), out var channel))
                {
                    channel = targets.Count;
                    channelOf[(target, binding.Channel)] = channel;
                    targets.Add(target);
                    kinds.Add(binding.Channel);
                }

                channels[i] = channel;
            }

            stateChannels[s] = channels;
        }

        _targets = targets.ToArray();
        _kinds = kinds.ToArray();
        _stateChannels = stateChannels;
        _clipVersions = versions;
        // Allocated here once per Bind, so cross-fades reuse them without allocating on each pass.
        _from = new Pose[_targets.Length];
        _to = new Pose[_targets.Length];
        _snapshot = new Pose[_targets.Length];
        _blendMask = new bool[_targets.Length];
        _bound = true;
        _generation++;
    }

    private void MarkChannels(int state)
    {
        // Adds to the mask without clearing it, so two calls mark the channels of both states.
        var channels = _stateChannels[state];
        if (channels is null)
        {
            return;
        }

        foreach (var c in channels)
        {
            if (c >= 0)
            {
                _blendMask[c] = true;
            }
        }
    }

    private void Sample(AnimatorController controller)
    {
        var states = controller.StateList;
        if (_next < 0)
        {
            // Without a fade the clip is written straight to the objects. Properties this state
            // does not drive keep their last value.
            Apply(states[_state], _stateChannels[_state], _time, null);
            return;
        }

        for (var c = 0; c < _targets.Length; c++)
        {
            if (_blendMask[c])
            {
                // Both sides begin with the snapshot, and sampling overwrites what each clip
                // drives. If only the old clip moves an object, giving x = 4 against a snapshot of
                // 2, a weight of 0.25 writes 3.5.
                _from[c] = _snapshot[c];
                _to[c] = _snapshot[c];
            }
        }

        Apply(states[_state], _stateChannels[_state], _time, _from);
        Apply(states[_next], _stateChannels[_next], _nextTime, _to);
        // The share of the destination: 0.1 seconds into a 0.4 second fade gives 0.25. On the pass
        // that starts the fade it is 0, so the old state's pose is written.
        var w = (float)Math.Clamp(_fadeElapsed / _fadeDuration, 0, 1);
        for (var c = 0; c < _targets.Length; c++)
        {
            if (!_blendMask[c])
            {
                continue;
            }

            var target = _targets[c];
            switch (_kinds[c])
            {
                case AnimatedProperty.LocalRotation:
                    // Rotations turn along the arc between both sides, which keeps them unit
                    // length; positions and scales go in a straight line.
                    target.LocalRotation = Quaternion.Slerp(_from[c].Rotation, _to[c].Rotation, w);
                    break;
                case AnimatedProperty.LocalScale:
                    target.LocalScale = Vector3.Lerp(_from[c].Vector, _to[c].Vector, w);
                    break;
                default:
                    target.LocalPosition = Vector3.Lerp(_from[c].Vector, _to[c].Vector, w);
                    break;
            }
        }
    }

    /// <summary>Writes the state's clip at <paramref name="time"/> to the objects, or into <paramref name="pose"/> when given.</summary>
    private void Apply(AnimatorState state, int[]? channels, double time, Pose[]? pose)
    {
        var clip = state.Clip;
        if (clip is null || channels is null)
        {
            return;
        }

        var t = SampleTime(clip, time);
        var bindings = clip.Bindings;
        // channels[i] belongs to bindings[i], the order Bind recorded. A changed clip must
        // therefore be bound again before it is sampled.
        for (var i = 0; i < channels.Length; i++)
        {
            var c = channels[i];
            if (c < 0)
            {
                continue;
            }

            var binding = bindings[i];
            var kind = _kinds[c];
            if (kind == AnimatedProperty.LocalRotation)
            {
                var q = binding.SampleRotation(t);
                if (pose is null)
                {
                    _targets[c].LocalRotation = q;
                }
                else
                {
                    pose[c].Rotation = q;
                }
            }
            else
            {
                var v = binding.SampleVector(t);
                if (pose is not null)
                {
                    pose[c].Vector = v;
                }
                else if (kind == AnimatedProperty.LocalScale)
                {
                    _targets[c].LocalScale = v;
                }
                else
                {
                    _targets[c].LocalPosition = v;
                }
            }
        }
    }

    private Pose Read(int channel)
    {
        var target = _targets[channel];
        // Fills only the field that the channel's kind uses; the other stays at its default and
        // must not be read.
        return _kinds[channel] switch
        {
            AnimatedProperty.LocalRotation => new Pose { Rotation = target.LocalRotation },
            AnimatedProperty.LocalScale => new Pose { Vector = target.LocalScale },
            _ => new Pose { Vector = target.LocalPosition },
        };
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        // Keys begin with the kind of problem, so a missing state and a missing parameter of the
        // same name each get their own warning.
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    /// <summary>One channel's value: a vector (position, scale) or a rotation.</summary>
    private struct Pose
    {
        /// <summary>
        /// Which of the two fields is valid is not stored here; the channel's entry in _kinds
        /// decides it.
        /// </summary>
        public Vector3 Vector;
        public Quaternion Rotation;
    }
}
