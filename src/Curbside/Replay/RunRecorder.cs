using Curbside.Platform.Scenes;

namespace Curbside.Replay;

/// <summary>
/// Records the player's vehicle while the level's clock runs: its pose <see cref="SamplesPerSecond"/>
/// times a second into a ring allocated once (<see cref="RunTrack"/>), so recording costs no garbage
/// however long the run. <see cref="runTime"/> is the run's own clock, from the moment the clock
/// starts (after the fly-through); the ghost of the best run is driven by it, so the two start together.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    public const int SamplesPerSecond = 20;

    /// <summary>Ten minutes: the longest time limit, relaxed, with room for a revive.</summary>
    public const int Capacity = SamplesPerSecond * 60 * 10;

    /// <summary>The vehicle recorded (the level's player car, which a revive replaces).</summary>
    public Func<SceneObject?>? vehicle;

    /// <summary>Whether the level's clock runs (not in the fly-through, a pause or after the end).</summary>
    public Func<bool>? clockRunning;

    /// <summary>Seconds the run's clock has run (scaled time, so pauses and the end stop it).</summary>
    public float runTime;

    /// <summary>Whether the run's clock has started.</summary>
    public bool running;

    private float _nextSample;

    public RunTrack Track { get; } = new(Capacity);

    protected override void Update()
    {
        if (clockRunning?.Invoke() != true || vehicle?.Invoke() is not { IsAlive: true } car)
        {
            return;
        }

        if (running)
        {
            runTime += Time.DeltaTime;
        }

        running = true;
        if (runTime + 1e-5f < _nextSample)
        {
            return;
        }

        _nextSample += 1f / SamplesPerSecond;
        var t = car.Transform;
        Track.Add(new PoseSample(runTime, t.Position, t.Rotation));
    }
}
