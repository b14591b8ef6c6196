using BenchmarkDotNet.Attributes;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Benchmarks;

/// <summary>
/// The cost of one headless frame of the engine loop: 1,000 behaviours that override Update, and
/// 1,000 scheduled calls that are pending (not yet due). Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _updates = null!;
    private HeadlessHost _scheduled = null!;

    [GlobalSetup]
    public void Setup()
    {
        _updates = new HeadlessHost();
        _updates.Engine.Scenes.Register(0, "Updates", scene =>
        {
            for (var i = 0; i < 1000; i++)
            {
                scene.Create($"spinner{i}").AddComponent<Spinner>();
            }
        });
        _updates.LoadScene(0);
        _updates.Step(10);

        _scheduled = new HeadlessHost();
        _scheduled.Engine.Scenes.Register(0, "Scheduled", scene =>
        {
            for (var i = 0; i < 1000; i++)
            {
                scene.Create($"waiter{i}").AddComponent<Waiter>();
            }
        });
        _scheduled.LoadScene(0);
        _scheduled.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _updates.Dispose();
        _scheduled.Dispose();
    }

    [Benchmark(Description = "frame, 1000 behaviours with Update")]
    public void Frame_1000Updates() => _updates.Step();

    [Benchmark(Description = "frame, 1000 pending scheduled calls")]
    public void Frame_1000PendingCalls() => _scheduled.Step();

    /// <summary>Turns a little each frame, the way a prop does.</summary>
    public sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update() => _angle += 90f * Time.DeltaTime;
    }

    /// <summary>Schedules a call far in the future and keeps it pending.</summary>
    public sealed class Waiter : Behaviour
    {
        public void Ring()
        {
        }

        protected override void Start() => Invoke(nameof(Ring), 1e6f);
    }
}
