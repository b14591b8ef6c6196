using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;

namespace Curbside.Tests.Driving;

/// <summary>The keyboard motor on plain wheel colliders, and the baggage tractor that ships with it.</summary>
public class VehiclePhysicsTests : GameFixture
{
    // Frames of W held (+) or let go (-), then the motor's torque and one driven wheel's torque each frame.
    [Theory]
    // At the limit the torque alternates with the limit less one friction step.
    [InlineData(100f, 10f, 10f, "+12", "10 20 30 40 50 60 70 80 90 100 90 100", "10 20 30 40 50 60 70 80 90 100 90 100")]
    // Let go from 100: down to 0 in 10 frames; the wheel keeps the last torque above 0 it was given, then falls with the friction.
    [InlineData(100f, 10f, 10f, "+10 -12", "10 20 30 40 50 60 70 80 90 100 90 80 70 60 50 40 30 20 10 0 0 0", "10 20 30 40 50 60 70 80 90 100 90 80 70 60 50 40 30 20 10 0 0 0")]
    // A friction that does not divide the torque stops at 0, the motor and the wheel alike, rather than below it.
    [InlineData(100f, 50f, 30f, "+2 -5", "50 100 70 40 10 0 0", "50 100 70 40 10 0 0")]
    public void TheTorque_FollowsTheKey_AndNeverGoesBelowZero(float max, float acceleration, float friction, string script, string motor, string wheel)
    {
        WheelCollider? driven = null;
        ZKVehiclePhysics? physics = null;
        Open(s =>
        {
            var car = s.Create("Car");
            car.AddComponent(new Rigidbody { Mass = 500f, UseGravity = false });
            driven = car.CreateChild("Wheel").AddComponent(new WheelCollider { Radius = 0.3f });
            physics = car.AddComponent(new ZKVehiclePhysics { wheels = [driven], maxMotorTorque = max, acceleration = acceleration, friction = friction });
        });

        var torques = new List<float>();
        var wheels = new List<float>();
        foreach (var part in script.Split(' '))
        {
            if (part[0] == '+')
            {
                Host.Input.Hold(Key.W);
            }
            else
            {
                Host.Input.Release(Key.W);
            }

            for (var i = 0; i < int.Parse(part[1..], System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                Host.Step();
                torques.Add(physics!.currentMotorTorque);
                wheels.Add(driven!.MotorTorque);
            }
        }

        Assert.Equal(motor, string.Join(' ', torques));
        Assert.Equal(wheel, string.Join(' ', wheels));
    }

    [Fact]
    public void TheBaggageTractor_DrivesForwardUnderThrottle_CoastsToAStop_AndStaysThere()
    {
        SceneObject? tractor = null;
        Open(s =>
        {
            var ground = s.Create("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
            tractor = s.Engine.Instantiate(VehicleTemplates.BaggageTractor(), new Vector3(0, 0.1f, 0), Quaternion.Identity);
        });

        var body = tractor!.GetComponent<Rigidbody>()!;
        var motor = tractor.GetComponent<ZKVehiclePhysics>()!;
        Assert.True(motor.maxMotorTorque % motor.friction != 0, "the shipped tractor's friction does not divide its torque");
        Host.Step(60);
        Assert.Equal(4, tractor.GetComponentsInChildren<WheelCollider>().Count(w => w.AttachedRigidbody == body));
        Assert.All(tractor.GetComponentsInChildren<WheelCollider>(), w => Assert.True(w.IsGrounded));
        var start = body.Position;

        Host.Input.Hold(Key.W);
        Host.Step(240);
        var pulled = Vector3.Dot(body.Position - start, Vector3.UnitZ);
        Assert.True(pulled > 2f, $"four seconds of throttle moved it {pulled} m");
        Assert.True(Vector3.Dot(body.Velocity, Vector3.UnitZ) > 1f, $"going forward at {body.Velocity}");
        Assert.True(body.Transform.Up.Y > 0.99f, "upright");

        Host.Input.Release(Key.W);
        Assert.True(Host.RunUntil(() => body.Velocity.Length() < 0.02f, 60 * 60), $"still rolling at {body.Velocity}");
        var stopped = body.Position;

        // Standing: no creep in either direction over the next ten seconds.
        Host.Step(600);
        Assert.True(Vector3.Distance(stopped, body.Position) < 0.02f, $"crept from {stopped} to {body.Position}");
        Assert.True(Vector3.Dot(body.Position - start, Vector3.UnitZ) >= pulled, "it never rolled back");
        Assert.Equal(0f, motor.currentMotorTorque);
        Assert.All(motor.wheels, w => Assert.Equal(0f, w.MotorTorque));
    }
}
