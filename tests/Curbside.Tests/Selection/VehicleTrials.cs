using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Vehicles;
using Curbside.Selection;

namespace Curbside.Tests.Selection;

/// <summary>
/// Drives one preset on the headless physics, on a long flat static ground, and measures the four
/// figures the showroom's rating bars stand for: the speed after a minute of full throttle, the time
/// from rest to 100 km/h, the sideways grip held in a steady full-lock turn at 60 km/h, and the
/// distance a full brake from 100 km/h takes to stop.
/// </summary>
internal static class VehicleTrials
{
    private const float Gravity = 9.81f;

    public static VehicleFigures Measure(VehiclePreset preset) => new(
        preset.Name,
        TopSpeedKmh(preset),
        ZeroToHundredSeconds(preset),
        LateralG(preset),
        BrakingFromHundredMetres(preset));

    /// <summary>The speed after 60 s of full throttle from rest (by then every preset is within a few km/h of its limit).</summary>
    public static float TopSpeedKmh(VehiclePreset preset)
    {
        using var rig = new Rig(preset);
        rig.Car.ThrottleInput = 1;
        rig.Run(60);
        return rig.Car.SpeedKmh;
    }

    public static float ZeroToHundredSeconds(VehiclePreset preset)
    {
        using var rig = new Rig(preset);
        rig.Car.ThrottleInput = 1;
        return rig.RunUntil(() => rig.Car.SpeedKmh >= 100, 60);
    }

    /// <summary>Full lock at 60 km/h, the speed held by the throttle; the mean of speed × yaw rate over the last second of four, in g.</summary>
    public static float LateralG(VehiclePreset preset)
    {
        using var rig = new Rig(preset);
        rig.SpeedUpTo(60);
        rig.Car.SteerInput = 1;
        var sum = 0f;
        var samples = 0;
        var frames = (int)Math.Round(4 / rig.Host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            rig.Car.ThrottleInput = rig.Car.SpeedKmh < 60 ? 1 : 0;
            rig.Host.Step();
            if (i >= frames - (int)Math.Round(1 / rig.Host.FrameSeconds))
            {
                var velocity = rig.Body.Velocity;
                var flat = new Vector2(velocity.X, velocity.Z).Length();
                sum += flat * MathF.Abs(rig.Body.AngularVelocity.Y) / Gravity;
                samples++;
            }
        }

        return sum / samples;
    }

    /// <summary>Full brake from 100 km/h to a stop, in metres; scaled to exactly 100 km/h, since the run-up overshoots by a frame.</summary>
    public static float BrakingFromHundredMetres(VehiclePreset preset)
    {
        using var rig = new Rig(preset);
        rig.SpeedUpTo(100);
        var start = rig.Body.Position;
        var from = rig.Car.SpeedKmh;
        rig.Car.ThrottleInput = -1;
        if (float.IsNaN(rig.RunUntil(() => rig.Car.Speed <= 0.3f, 20)))
        {
            return float.NaN;
        }

        var distance = Vector3.Distance(start, rig.Body.Position);
        return distance * (100f / from) * (100f / from);
    }

    /// <summary>A headless host with the vehicle at rest near one end of a 12 km flat ground, pointing along it.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(VehiclePreset preset)
        {
            Host = new HeadlessHost();
            Host.Engine.Scenes.Register(0, "Trial ground", scene =>
            {
                var ground = scene.Create("Ground");
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 12000) });
                Car = VehicleBuilder.Create(scene, preset, new Vector3(0, 0, -5900), 0f, new VehicleBuildOptions { Audio = false });
            });
            Host.LoadScene(0);
            // Settled on its springs before any trial starts.
            Run(1);
        }

        public HeadlessHost Host { get; }

        public VehicleController Car { get; private set; } = null!;

        public Rigidbody Body => Car.Body!;

        public void Run(double seconds) => Host.Step((int)Math.Round(seconds / Host.FrameSeconds));

        /// <summary>Seconds until the condition holds, NaN if it does not within <paramref name="maxSeconds"/>.</summary>
        public float RunUntil(Func<bool> condition, double maxSeconds)
        {
            var start = Host.Engine.Time.TimeSeconds;
            return Host.RunUntil(condition, (int)Math.Round(maxSeconds / Host.FrameSeconds)) ? Host.Engine.Time.TimeSeconds - start : float.NaN;
        }

        public void SpeedUpTo(float kmh)
        {
            Car.ThrottleInput = 1;
            RunUntil(() => Car.SpeedKmh >= kmh, 60);
            Car.ThrottleInput = 0;
        }

        public void Dispose() => Host.Dispose();
    }
}
