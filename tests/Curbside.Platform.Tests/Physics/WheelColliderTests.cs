/*
 * Drives a four-wheeled test car over flat ground to check wheel forces, wheel poses and the
 * effect of moving the mounts at run time. BuildCar assembles the body and wheels and hands the
 * wheels to a Motor, which copies its throttle, steer and brake values to them in each Update. A
 * test sets those values, runs some game time and then reads the car or its wheels. Each test
 * first lets the car settle, since it starts slightly above its resting height.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Physics;

public class WheelColliderTests
{
    [Fact]
    public void MotorCar_DrivesTurnsAndStops()
    {
        using var host = new HeadlessHost();
        Motor? motor = null;
        Rigidbody? car = null;
        host.Open(scene =>
        {
            PhysicsScene.Ground(scene, size: 400f);
            (car, motor) = BuildCar(scene, new Vector3(0, 0.9f, 0));
        });

        host.Run(1);
        Assert.All(motor!.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(car!.Velocity.Length() < 0.05f, $"settles at rest: {car.Velocity}");
        var start = car.Position;

        motor.Throttle = 1;
        host.Run(4);
        var forward = Vector3.Dot(car.Position - start, Vector3.UnitZ);
        // A rough estimate: two wheels at 600 torque and radius 0.35 push with about 3430 N, or
        // 2.9 m/s² for 1200 kg, which gives some 23 m in 4 s without losses. The wide range leaves
        // room for wheel inertia and slip.
        Assert.InRange(forward, 8f, 40f);
        Assert.InRange(MathF.Abs(car.Position.X - start.X), 0f, 0.5f);
        Assert.True(car.Transform.Up.Y > 0.99f, "upright");
        Assert.True(motor.Wheels[2].Rpm > 100f, $"rear wheels roll: {motor.Wheels[2].Rpm} rpm");

        motor.Steer = 20;
        host.Run(2);
        // Zero along +Z and 90 along +X, so a right turn is positive. The upper bound of 160 stays
        // clear of the jump from 180 to -180.
        var heading = MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * 180 / MathF.PI;
        Assert.InRange(heading, 20f, 160f); // turned right
        Assert.True(car.Transform.Up.Y > 0.95f, "still upright in the turn");

        motor.Steer = 0;
        motor.Throttle = 0;
        motor.Brake = 4000;
        host.Run(3);
        Assert.True(car.Velocity.Length() < 0.05f, $"stopped: {car.Velocity}");
        // Low speed alone could hide a slow creep, so the position is compared again after two
        // more seconds.
        var parked = car.Position;
        host.Run(2);
        Assert.True(Vector3.Distance(parked, car.Position) < 0.01f, "stays put");
    }

    [Fact]
    public void WheelPose_HangsBelowTheMountByTheSuspension_AndSpinsWithTheRoad()
    {
        using var host = new HeadlessHost();
        Motor? motor = null;
        host.Open(scene =>
        {
            PhysicsScene.Ground(scene);
            (_, motor) = BuildCar(scene, new Vector3(0, 0.9f, 0));
        });

        host.Run(1);
        var wheel = motor!.Wheels[0];
        wheel.GetWorldPose(out var position, out _);
        Assert.True(wheel.GetGroundHit(out var hit));
        Assert.Equal(wheel.Radius, position.Y - hit.Point.Y, 2);
        // Strictly between the ends of its travel: the spring carries the car without being fully
        // compressed or fully extended.
        Assert.InRange(wheel.SuspensionLength, 0.01f, wheel.SuspensionDistance - 0.01f);

        motor.Throttle = 1;
        host.Run(0.5);
        wheel.GetWorldPose(out _, out var a);
        host.Step();
        wheel.GetWorldPose(out _, out var b);
        // The product applies b first and then undoes a, giving the wheel's later up direction as
        // seen in its earlier pose. Only one frame lies between them, because a turn of more than
        // half a circle would reverse the sign of Z.
        var turned = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(a) * b);
        Assert.True(turned.Z > 0, "the top of the wheel moves forward");
    }

    /// <summary>
    /// Each refit lowers every wheel by 0.1 relative to the body, through a different route: the
    /// wheel's transform, its centre, or a new parent.
    /// </summary>
    public static TheoryData<string, Action<WheelCollider[]>> Refits => new()
    {
        { "the wheels' transforms move down", wheels => Array.ForEach(wheels, w => w.Transform.LocalPosition -= new Vector3(0, 0.1f, 0)) },
        { "the wheels' centres move down", wheels => Array.ForEach(wheels, w => w.Center = new Vector3(0, -0.1f, 0)) },
        { "the wheels move under a spacer", wheels => Array.ForEach(wheels, w =>
            {
                var body = w.Transform.Parent!;
                var spacer = body.SceneObject.CreateChild("spacer");
                spacer.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
                var at = w.Transform.LocalPosition;
                w.Transform.SetParent(spacer.Transform, worldPositionStays: false);
                // Restoring the saved local position leaves the spacer's offset as the only
                // change: a wheel at -0.2 ends up at -0.3 below the body.
                w.Transform.LocalPosition = at;
            }) },
    };

    [Theory]
    [MemberData(nameof(Refits))]
    public void ACarWhoseWheelsAreRefittedLower_StandsHigher_FromTheNextStep(string how, Action<WheelCollider[]> refit)
    {
        using var host = new HeadlessHost();
        Motor? motor = null;
        Rigidbody? car = null;
        host.Open(scene =>
        {
            PhysicsScene.Ground(scene);
            (car, motor) = BuildCar(scene, new Vector3(0, 0.9f, 0));
        });

        host.Run(2);
        var before = car!.Position.Y;

        refit(motor!.Wheels);
        // A car at rest sleeps, and a sleeping car's wheels are not stepped: the mechanic's shove wakes it.
        car.WakeUp();
        host.Run(2);

        // The load on the springs is unchanged, so they settle at the same length and the body
        // rises by the whole 0.1.
        Assert.Equal(before + 0.1f, car.Position.Y, 2);
        Assert.All(motor.Wheels, w => Assert.True(w.IsGrounded, how));
    }

    /// <summary>A 1200 kg box car, 1.8 × 0.6 × 4 m, with four wheels; the rear two driven, the front two steered.</summary>
    internal static (Rigidbody Car, Motor Motor) BuildCar(Scene scene, Vector3 position)
    {
        var root = scene.Create("car");
        root.Transform.Position = position;
        root.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) });
        var body = root.AddComponent(new Rigidbody { Mass = 1200f, CenterOfMass = new Vector3(0, -0.2f, 0) });
        var wheels = new List<WheelCollider>();
        // Front pair first, then rear pair. Motor tells driven wheels from steered ones by index
        // alone, so this order must hold.
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
        {
            var w = root.CreateChild("wheel");
            // The mount starts at 0.9 - 0.2 = 0.7 above the ground, while radius plus suspension
            // reaches 0.65, so the car drops a little before its wheels touch.
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            wheels.Add(w.AddComponent(new WheelCollider { Radius = 0.35f, SuspensionDistance = 0.3f, Mass = 20 }));
        }

        var motor = root.AddComponent(new Motor { Wheels = wheels.ToArray() });
        return (body, motor);
    }

    /// <summary>The simplest driver: torque on the rear wheels, steering on the front ones, brakes on all four.</summary>
    internal sealed class Motor : Behaviour
    {
        /// <summary>
        /// Indexes 0 and 1 are steered, 2 and up are driven. The empty default lets Update run
        /// before wheels are assigned.
        /// </summary>
        public WheelCollider[] Wheels { get; set; } = Array.Empty<WheelCollider>();

        public float Throttle { get; set; }

        public float Steer { get; set; }

        public float Brake { get; set; }

        /// <summary>
        /// Rewrites all three inputs on every wheel each frame, so a value set directly on a wheel
        /// lasts only until the next Update. Zeros are written too, which is how releasing the
        /// throttle or straightening the steering reaches the wheels.
        /// </summary>
        protected override void Update()
        {
            for (var i = 0; i < Wheels.Length; i++)
            {
                Wheels[i].MotorTorque = i >= 2 ? Throttle * 600f : 0f;
                Wheels[i].SteerAngle = i < 2 ? Steer : 0f;
                Wheels[i].BrakeTorque = Brake;
            }
        }
    }
}
