/*
 * Checks the car's physics and wheel models by setting driver inputs, stepping a headless rig and
 * reading the body and wheels back. Each test builds its own rig and, apart from the repeat-drive
 * test, first lets the car settle on its suspension or run for a while, so later readings are not
 * mixed with the drop onto the springs or with start-up work. One test compares two whole drives
 * bit for bit, and another counts the bytes allocated while driving with a camera and sounds.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Vehicles;

namespace Curbside.Platform.Tests.Vehicles;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the allocation
/// count apart from the collection's other tests.
/// </summary>
[Collection(Support.AllocationMeasurement.Name)]
public class VehicleControllerTests
{
    [Theory]
    [InlineData("disabled")]
    [InlineData("kinematic")]
    public void ThrottleHeld_OnAnInertCar_MovesNothing(string how)
    {
        using var rig = new VehicleRig(VehiclePresets.Hatchback);
        rig.Run(1.5);
        var parked = rig.Body.Position;
        if (how == "disabled")
        {
            rig.Car.Enabled = false;
        }
        else
        {
            rig.Body.IsKinematic = true;
        }

        rig.Car.ThrottleInput = 1;
        rig.Car.SteerInput = 1;
        rig.Run(2);
        var moved = rig.Body.Position - parked;
        // Only the ground plane counts, so a small vertical movement on the springs is not taken
        // for driving.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.01f, $"{how}: moved {moved}");
    }

    [Fact]
    public void WheelModels_HangOnTheSuspension_SteerInFront_AndRollWithTheRoad()
    {
        var preset = VehiclePresets.Hatchback;
        using var rig = new VehicleRig(preset);
        rig.Run(1.5);
        Assert.Equal(4, rig.Car.Wheels.Count);
        foreach (var wheel in rig.Car.Wheels)
        {
            Assert.True(wheel.IsGrounded);
            // Keeps the suspension off both ends of its travel: the wheel neither hangs free nor
            // is fully pushed in.
            Assert.InRange(wheel.Compression, 0.05f, 0.95f);
            // On ground at height 0 a resting wheel has its centre one radius up.
            Assert.Equal(wheel.Radius, wheel.Model!.Position.Y, 2);
            Assert.NotNull(wheel.Model.SceneObject.GetComponent<MeshRenderer>());
        }

        rig.Car.SteerInput = 1;
        rig.Run(0.5);
        var front = rig.Car.Wheels.Where(w => w.IsFront).ToList();
        var rear = rig.Car.Wheels.Where(w => !w.IsFront).ToList();
        // The model's rotation is taken into the body's frame first, so the car's own heading
        // drops out; a sideways part of 0.3 is a steer of about 17°.
        Assert.All(front, w => Assert.True(Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(rig.Body.Rotation) * w.Model!.Rotation).X > 0.3f, "front wheels point right"));
        Assert.All(rear, w => Assert.Equal(0f, w.SteerAngle));
        // The car steers right, so the right front wheel is the inner one.
        var inner = front.Single(w => !w.IsLeft);
        var outer = front.Single(w => w.IsLeft);
        Assert.True(inner.SteerAngle > outer.SteerAngle, "Ackermann: the inner wheel turns more");

        rig.Car.SteerInput = 0;
        rig.Car.ThrottleInput = 1;
        rig.Run(1);
        var model = rear[0].Model!;
        var before = model.Rotation;
        rig.Host.Step();
        // The turn made in one step, in the wheel's own frame. Rolling forward tips its up vector
        // towards +Z; the sign holds as long as the wheel makes less than half a turn per step.
        var turned = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(before) * model.Rotation);
        Assert.True(turned.Z > 0.01f, "the top of the wheel moves forward");
        Assert.True(rear[0].Rpm > 50f);
    }

    [Fact]
    public void WheelModel_TakenOffTheCar_IsLeftAlone()
    {
        using var rig = new VehicleRig(VehiclePresets.Hatchback);
        rig.Run(1);
        var model = rig.Car.Wheels[0].Model!;
        model.SetParent(null);
        var lying = new Vector3(5, 0.3f, 5);
        model.Position = lying;
        rig.Car.ThrottleInput = 1;
        rig.Run(1);
        // The car has driven for a second, and the loose wheel must not have been moved at all,
        // hence no tolerance.
        Assert.Equal(lying, model.Position);
    }

    [Fact]
    public void TheSameDriveTwice_EndsInTheSamePose()
    {
        // Compared without a tolerance: each call builds a fresh rig, so any difference must come
        // from the simulation itself.
        Assert.Equal(Drive(), Drive());

        static (Vector3, Quaternion) Drive()
        {
            using var rig = new VehicleRig(VehiclePresets.Sports);
            rig.Run(0.5);
            rig.Car.ThrottleInput = 1;
            rig.Run(2);
            rig.Car.SteerInput = -0.7f;
            rig.Car.HandbrakeInput = 1;
            rig.Run(1);
            rig.Car.HandbrakeInput = 0;
            rig.Car.ThrottleInput = -1;
            rig.Run(2);
            return (rig.Body.Position, rig.Body.Rotation);
        }
    }

    [Fact]
    public void Driving_WithCameraAndSounds_AllocatesNothingPerFrame()
    {
        VehicleCameraController? camera = null;
        using var rig = new VehicleRig(VehiclePresets.Hatchback, audio: true, build: scene =>
        {
            var obj = scene.Create("Camera");
            obj.AddComponent<Camera>();
            camera = obj.AddComponent<VehicleCameraController>();
        });
        camera!.Target = rig.Car.Transform;
        rig.Car.ThrottleInput = 1;
        rig.Car.SteerInput = 0.4f;
        // Work done once, on first use, has to be over before counting begins.
        rig.Run(3);
        for (var view = 0; view < camera.Views.Count; view++)
        {
            camera.FollowViewIndex = view;
            // Lets the change of view settle, so its one-time cost stays out of the count.
            rig.Run(0.2);
            // This counter covers the current thread alone, so it sees what the steps allocate on
            // the test's own thread.
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
