using System.Numerics;
using BenchmarkDotNet.Attributes;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Benchmarks;

/// <summary>
/// The vehicle controller's share of a physics step: one 1/120 s step of a flat world with four cars
/// (one of each preset, 1.5 km apart so their circles never meet) cornering on part throttle, against the same world with the four controllers
/// switched off and the bodies held still in the air (no wheels, no contacts). The difference over four
/// is the share of one vehicle (a little over it: the driving bodies also move through the broad phase). Target: at most 2 µs per vehicle, no allocation.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    private const float Dt = 1f / 120f;

    private HeadlessHost _driving = null!;
    private HeadlessHost _idle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _driving = Build(true);
        _idle = Build(false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _driving.Dispose();
        _idle.Dispose();
    }

    [Benchmark(Description = "physics step, four cars driving")]
    public void Driving() => _driving.Engine.Physics.FixedStep(Dt);

    [Benchmark(Baseline = true, Description = "physics step, four cars' controllers off")]
    public void Idle() => _idle.Engine.Physics.FixedStep(Dt);

    private static HeadlessHost Build(bool driving)
    {
        var host = new HeadlessHost();
        var cars = new List<VehicleController>();
        host.Engine.Scenes.Register(0, "Cars", scene =>
        {
            var ground = scene.Create("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(8000, 1, 8000) });
            for (var i = 0; i < VehiclePresets.All.Count; i++)
            {
                cars.Add(VehicleBuilder.Create(scene, VehiclePresets.All[i], new Vector3((i - 1.5f) * 1500f, 0, 0), 0, new VehicleBuildOptions { Audio = false }));
            }
        });
        host.LoadScene(0);
        foreach (var car in cars)
        {
            car.ThrottleInput = 0.4f;
            car.SteerInput = 0.3f;
        }

        host.Step(240);
        foreach (var car in cars)
        {
            if (!driving)
            {
                // Off, and held in the air where it stood: no wheels, no contacts, the body still awake.
                car.Enabled = false;
                car.Body!.UseGravity = false;
                car.Body.Velocity = Vector3.Zero;
                car.Body.AngularVelocity = Vector3.Zero;
                car.Body.Position += new Vector3(0, 0.5f, 0);
            }
        }

        host.Step(2);
        return host;
    }
}
