namespace Curbside.Platform.Timing;

/// <summary>
/// The clock of one engine. Delta time is the real frame time, capped at <see cref="MaximumDeltaTime"/>
/// so a stall (a debugger, a slow load) does not throw the game forward, times the global
/// <see cref="TimeScale"/>, which is the pause mechanism: 0 stops scaled time, fixed steps, delayed
/// calls and scaled waits. Unscaled values ignore the scale.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private double _accumulator;

    /// <summary>Scale applied to delta time; 0 pauses, 1 is real time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Real seconds of this frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds of a fixed step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A fixed step is a positive number of seconds.");
    }

    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public float TimeSeconds => (float)TimeAsDouble;

    /// <summary>Unscaled (capped) seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the engine started, uncapped; what real-time waits use.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedTimeStep { get; internal set; }

    /// <summary>How far the current time is between the last fixed step and the next, 0..1; for drawing poses smoothly.</summary>
    public float FixedStepFraction => (float)Math.Clamp(_accumulator / _fixedDeltaTime, 0, 1);

    internal float FrameDeltaTime { get; private set; }

    internal void BeginFrame(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0)
        {
            realSeconds = 0;
        }

        FrameCount++;
        RealtimeSinceStartup += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        TimeAsDouble += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
    }

    /// <summary>Takes the fixed steps due this frame from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        // A hair of tolerance so that 50 frames of 1/50 s give 50 steps despite rounding.
        var steps = (int)Math.Floor((_accumulator + 1e-9) / _fixedDeltaTime);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _accumulator = 0;
            return steps;
        }

        _accumulator = Math.Max(0, _accumulator - (steps * (double)_fixedDeltaTime));
        return steps;
    }
}
