using System.Numerics;
using BenchmarkDotNet.Attributes;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Replay;

namespace Curbside.Benchmarks;

/// <summary>
/// A headless frame with a moving car and the run recorder sampling it, against the same frame
/// without the recorder: recording must allocate nothing per frame, however long the run (the ring
/// is allocated once and wraps).
/// </summary>
[MemoryDiagnoser]
public class RecordingBenchmarks
{
    private HeadlessHost _recording = null!;
    private HeadlessHost _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _recording = Host(record: true);
        _plain = Host(record: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recording.Dispose();
        _plain.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frame, a moving car")]
    public void Frame_Plain() => _plain.Step();

    [Benchmark(Description = "frame, a moving car recorded")]
    public void Frame_Recording() => _recording.Step();

    private static HeadlessHost Host(bool record)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "Recording", scene =>
        {
            var car = scene.Create("Car");
            car.AddComponent<Driver>();
            if (record)
            {
                scene.Create("Recorder").AddComponent(new RunRecorder { vehicle = () => car, clockRunning = () => true });
            }
        });
        host.LoadScene(0);
        host.Step(10);
        return host;
    }

    /// <summary>Drives round a circle, the way a car on the road moves its transform every frame.</summary>
    public sealed class Driver : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 0.5f * Time.DeltaTime;
            Transform.SetPositionAndRotation(new Vector3(12 * MathF.Sin(_angle), 0, 12 * MathF.Cos(_angle)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle));
        }
    }
}
