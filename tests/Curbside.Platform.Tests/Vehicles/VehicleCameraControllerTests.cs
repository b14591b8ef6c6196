/*
 * Puts a follow camera and a car in one headless scene and checks where the camera stands after a
 * given number of simulated frames. CameraRig creates both and hands the camera its target, except
 * when a test asks for a disabled camera and supplies the target by another route. Positions are
 * measured relative to the car and projected on its forward axis, where a negative figure means
 * behind it. Tests of smooth motion look after a single step and again after a longer run, since
 * the same end position is reached with or without a jump.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Platform.Tests.Vehicles;

public class VehicleCameraControllerTests
{
    [Fact]
    public void EnabledWithoutTarget_FollowsTheProvidersVehicle()
    {
        // Created disabled, the camera gets no target from the helper, so the provider is its only
        // way to find the car.
        using var rig = CameraRig(out var camera, enabled: false);
        var asked = 0;
        camera.TargetProvider = () =>
        {
            asked++;
            return rig.Car.Transform;
        };

        camera.Enabled = true;
        rig.Run(0.5);
        // Thirty or so frames have passed, yet the provider may be asked only once: its answer has
        // to be kept in Target.
        Assert.Equal(1, asked);
        Assert.Same(rig.Car.Transform, camera.Target);
        Assert.Same(rig.Car.Transform.Find(VehicleBuilder.CamFollowTargetName), camera.Viewpoint);
        // A chase position 5.5 m back and 2 m up is about 5.85 m away, well inside this range.
        Assert.InRange(Vector3.Distance(camera.Transform.Position, rig.Body.Position), 4f, 8f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachView_PlacesTheCameraWhereItSays(int view)
    {
        using var rig = CameraRig(out var camera);
        camera.FollowViewIndex = view;
        // Two seconds let the camera finish its move from the far starting point before the exact
        // figures are compared.
        rig.Run(2);
        var car = rig.Car.Transform;
        var cam = camera.Transform;
        var offset = cam.Position - car.Position;
        switch (camera.CurrentView!.Kind)
        {
            case VehicleCameraViewKind.Chase:
                // The projection on the car's forward axis is negative behind the car; the last
                // argument compares to one decimal place.
                Assert.Equal(-5.5f, Vector3.Dot(offset, car.Forward), 1);
                Assert.Equal(2f, offset.Y, 1);
                Assert.True(Vector3.Dot(cam.Forward, car.Forward) > 0.9f, "looks along the car");
                break;
            case VehicleCameraViewKind.TopDown:
                Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.05f, "straight above");
                Assert.Equal(16f, offset.Y, 1);
                // Looking straight down, the camera's forward says nothing about heading, so its
                // up vector is compared instead.
                Assert.True(Vector3.Dot(cam.Up, car.Forward) > 0.999f, "the car's forward is up the screen");
                break;
            default:
                Assert.True(Vector3.Distance(cam.Position, camera.Viewpoint!.Position) < 1e-3f, "on the hood viewpoint");
                break;
        }

        // A level right vector means the horizon is not tilted, which has to hold in each of the
        // views tried.
        Assert.True(MathF.Abs(cam.Right.Y) < 1e-3f, "no roll");
    }

    [Fact]
    public void ResetFlag_JumpsToTheTargetOnce_ThenClears()
    {
        using var rig = CameraRig(out var camera);
        rig.Run(1);

        // Turned round: without the flag the camera swings round over time...
        rig.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.Host.Step();
        // The car now faces the other way, so a camera that has hardly moved is in front of it and
        // the projection turns positive.
        Assert.True(Vector3.Dot(camera.Transform.Position - rig.Body.Position, rig.Car.Transform.Forward) > 0, "still on the old side");

        // ...with it, it is behind the car at once.
        camera.ResetCamera = true;
        rig.Host.Step();
        // The controller clears the flag itself within the step, so one request gives one jump.
        Assert.False(camera.ResetCamera);
        Assert.Equal(-5.5f, Vector3.Dot(camera.Transform.Position - rig.Body.Position, rig.Car.Transform.Forward), 1);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(-1, 4)]
    [InlineData(7, 2)]
    public void FollowViewIndex_WrapsOverTheViews(int set, int expected)
    {
        // With five views, 5 wraps to 0, -1 to 4 and 7 to 2. The property does the wrapping, so no
        // scene is needed.
        var camera = new VehicleCameraController { FollowViewIndex = set };
        Assert.Equal(expected, camera.FollowViewIndex);
        camera.FollowViewIndex = camera.Views.Count - 1;
        camera.NextView();
        Assert.Equal(0, camera.FollowViewIndex);
    }

    [Fact]
    public void Disabled_LeavesTheCameraAlone()
    {
        using var rig = CameraRig(out var camera);
        rig.Run(1);
        camera.Enabled = false;
        // Taken after disabling and compared exactly while the car drives off for a second: not
        // even a small drift is allowed.
        var pose = (camera.Transform.Position, camera.Transform.Rotation);
        rig.Car.ThrottleInput = 1;
        rig.Run(1);
        Assert.Equal(pose, (camera.Transform.Position, camera.Transform.Rotation));
    }

    [Fact]
    public void EnabledAgainAfterAFlyThrough_SweepsBackFromWhereTheCameraIs()
    {
        using var rig = CameraRig(out var camera);
        rig.Run(1);
        camera.Enabled = false;
        // About 62 m from the origin, so a camera still more than 30 m from the car after one step
        // has not jumped.
        camera.Transform.Position = new Vector3(40, 25, 40);
        camera.Enabled = true;
        rig.Host.Step();
        Assert.True(Vector3.Distance(camera.Transform.Position, rig.Body.Position) > 30f, "no jump");
        rig.Run(1.5);
        Assert.Equal(-5.5f, Vector3.Dot(camera.Transform.Position - rig.Body.Position, rig.Car.Transform.Forward), 1);
    }

    [Fact]
    public void AWallBehindTheCar_PullsTheCameraInFrontOfIt()
    {
        using var rig = CameraRig(out var camera, build: scene => VehicleRig.Box(scene, "Wall", new Vector3(0, 2, -3.2f), new Vector3(10, 4, 0.3f)));
        rig.Run(1);
        var behind = -Vector3.Dot(camera.Transform.Position - rig.Body.Position, rig.Car.Transform.Forward);
        // The wall is centred 3.2 m back and 0.3 m thick, so its near face is at 3.05 m. The
        // camera must stay its collision radius short of that, and at least 0.5 m behind the car's
        // position.
        Assert.InRange(behind, 0.5f, 3.05f - VehicleCameraController.CollisionRadius);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OrbitDrag_TurnsTheView_UnlessItStartsOverTheUi(bool overUi)
    {
        using var rig = CameraRig(out var camera);
        camera.FollowViewIndex = 4;
        camera.IsPointerOverUi = _ => overUi;
        rig.Run(0.5);
        var yaw = camera.OrbitYaw;
        var input = rig.Host.Input;
        // The pointer is placed before the button goes down, and each input gets its own step, so
        // that only the 100 pixel move made while pressed counts as the drag.
        input.MovePointer(600, 300);
        rig.Host.Step();
        input.PointerDown();
        rig.Host.Step();
        input.MovePointer(700, 300);
        rig.Host.Step();
        input.PointerUp();
        rig.Host.Step();
        if (overUi)
        {
            Assert.Equal(yaw, camera.OrbitYaw);
        }
        else
        {
            // 100 pixels to the right turn the view by 30°, or 0.3° a pixel.
            Assert.Equal(yaw + 30f, camera.OrbitYaw, 1);
        }
    }

    /// <summary>
    /// The rig's constructor has to run the build callback before it returns, since that is where
    /// the camera is made; the car can only become its target afterwards.
    /// </summary>
    private static VehicleRig CameraRig(out VehicleCameraController camera, bool enabled = true, Action<Scene>? build = null)
    {
        VehicleCameraController? made = null;
        var rig = new VehicleRig(VehiclePresets.Hatchback, build: scene =>
        {
            build?.Invoke(scene);
            var obj = scene.Create("Main Camera");
            // Far from the car, so a camera found near it later was put there by the controller.
            obj.Transform.Position = new Vector3(30, 20, 30);
            obj.AddComponent<Camera>();
            made = obj.AddComponent(new VehicleCameraController { Enabled = enabled });
        });
        camera = made!;
        if (enabled)
        {
            camera.Target = rig.Car.Transform;
        }

        return rig;
    }
}
