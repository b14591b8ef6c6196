using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;
using Curbside.Platform.Vehicles;

namespace Curbside.Platform.Tests.Vehicles;

/// <summary>A headless host with a vehicle on a large flat static ground (top face at y = 0), plus whatever else a test builds.</summary>
internal sealed class VehicleRig : IDisposable
{
    public VehicleRig(VehiclePreset preset, Vector3? position = null, float yaw = 0f, Action<Scene>? build = null, bool audio = false)
    {
        Host = new HeadlessHost();
        Host.Open(scene =>
        {
            Ground(scene);
            build?.Invoke(scene);
            Car = VehicleBuilder.Create(scene, preset, position ?? Vector3.Zero, yaw, new VehicleBuildOptions { Audio = audio });
        });
    }

    public HeadlessHost Host { get; }

    public VehicleController Car { get; private set; } = null!;

    public Rigidbody Body => Car.Body!;

    public Engine Engine => Host.Engine;

    public float Seconds => Engine.Time.TimeSeconds;

    /// <summary>Heading of the car in degrees from +Z toward +X.</summary>
    public float Heading
    {
        get
        {
            var f = Vector3.Transform(Vector3.UnitZ, Body.Rotation);
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }

    public float UpY => Vector3.Transform(Vector3.UnitY, Body.Rotation).Y;

    public static BoxCollider Ground(Scene scene, float size = 12000f)
    {
        var ground = scene.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        return ground.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
    }

    public static BoxCollider Box(Scene scene, string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var obj = scene.Create(name);
        obj.Transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        return obj.AddComponent(new BoxCollider { Size = size });
    }

    public void Run(double seconds) => Host.Step((int)Math.Round(seconds / Host.FrameSeconds));

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; the seconds it took (NaN if it never held).</summary>
    public float RunUntil(Func<bool> condition, double maxSeconds)
    {
        var start = Seconds;
        return Host.RunUntil(condition, (int)Math.Round(maxSeconds / Host.FrameSeconds)) ? Seconds - start : float.NaN;
    }

    /// <summary>Full throttle until the speed is reached (and the steering held straight).</summary>
    public void SpeedUpTo(float kmh, double maxSeconds = 60)
    {
        Car.ThrottleInput = 1;
        Assert.False(float.IsNaN(RunUntil(() => Car.SpeedKmh >= kmh, maxSeconds)), $"reaches {kmh} km/h");
        Car.ThrottleInput = 0;
    }

    public void Dispose() => Host.Dispose();
}
