/*
 * Drives the demo scene in two ways: headless, where keys or the built-in tour move the car frame
 * by frame, and as a separate process whose screenshot is judged by colour. xUnit builds the class
 * anew for each test, so the constructor's freshly loaded scene, already 30 frames old, is the
 * starting point of them all.
 */
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Vehicles;
using Curbside.Scenes;
using Curbside.Scenes.Demos;
using Curbside.Tests.Support;

namespace Curbside.Tests.Scenes;

public sealed class DriveDemoTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DriveDemoTests()
    {
        GameScenes.Register(_host.Engine.Scenes);
        _host.LoadScene(GameScenes.DemoSceneNumber(DriveDemo.Name));
        _host.Step(30);
    }

    /// <summary>
    /// Looked up on each use, as is the car behind it, because the car can be replaced while the
    /// scene runs.
    /// </summary>
    private DriveDemoDriver Driver => _host.Engine.Scenes.FindObjectOfType<DriveDemoDriver>()!;

    private VehicleCameraController Camera => _host.Engine.Scenes.FindObjectOfType<VehicleCameraController>()!;

    [Fact]
    public void Keys_DriveSteerSwitchTheViewAndTheCar()
    {
        var input = _host.Input;
        Assert.Same(Driver.Car!.Transform, Camera.Target);

        input.Hold(Key.W);
        _host.Step(120);
        Assert.True(Driver.Car!.SpeedKmh > 15f, $"W drives: {Driver.Car.SpeedKmh:0} km/h");
        // W is still held, so the car is moving while it steers.
        input.Hold(Key.D);
        _host.Step(20);
        Assert.True(Driver.Car.SteerAngle > 1f, "D steers right");
        input.ReleaseAll();
        input.Hold(Key.S);
        // Long enough to lose the speed gained above and then roll backwards; a shorter run could
        // end while the car is still braking.
        _host.Step(180);
        Assert.True(Driver.Car.Speed < 0f, "S brakes, then reverses");
        input.ReleaseAll();

        input.Tap(Key.C);
        _host.Step(2);
        Assert.Equal(1, Camera.FollowViewIndex);

        input.Tap(Key.Digit4);
        _host.Step(2);
        Assert.Equal("Truck", Driver.PresetName);
        Assert.Same(Driver.Car.Transform, Camera.Target);
        // One object with the tag means the previous car was removed when the truck took its
        // place.
        Assert.Single(_host.Engine.Scenes.FindObjectsWithTag("Player"));
    }

    [Fact]
    public void Tour_WeavesJumpsTheKickerAndStopsBeforeTheWall()
    {
        Driver.Tour = true;
        var air = 0f;
        var longestAir = 0f;
        // Thirty seconds at 60 frames a second, time for the whole tour and the stop at its end.
        for (var i = 0; i < 60 * 30; i++)
        {
            _host.Step();
            var car = Driver.Car!;
            // An up vector with Y above 0.9 leans less than about 26 degrees, checked on each
            // frame so that a roll in mid-air is caught too.
            Assert.True(car.Transform.Up.Y > 0.9f, $"upright at frame {i}");
            // Adds up frames with no wheel on the ground and starts again from zero at the first
            // touch, so small hops are not summed. Passing 0.8 s takes about 49 airborne frames in
            // a row.
            air = car.GroundedWheelCount == 0 ? air + (1 / 60f) : 0f;
            longestAir = MathF.Max(longestAir, air);
        }

        var final = Driver.Car!;
        Assert.True(longestAir > 0.8f, $"flew off the kicker: {longestAir:0.00} s");
        Assert.InRange(final.Transform.Position.Z, DriveDemo.RampZ + 30f, DriveDemo.WallZ - 2.5f);
        Assert.True(MathF.Abs(final.Speed) < 0.05f, "stopped");
    }

    [DisplayFact]
    public void Window_ShowsTheCarOnTheTrack_FromBehind()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "drive.png");

        var run = GameProcess.Run(["--demo", DriveDemo.Name, "--frames", "90", "--screenshot", shot, "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        Assert.DoesNotContain("[error]", File.ReadAllText(temp.File("curbside.log")), StringComparison.Ordinal);
        var image = PngImage.Load(shot);
        var red = 0;
        var total = 0;
        // Samples one pixel in sixteen from the middle third of the width; a 1280 by 720 picture
        // gives 107 by 90, or 9630 points.
        for (var y = image.Height / 3; y < image.Height * 5 / 6; y += 4)
        {
            for (var x = image.Width / 3; x < image.Width * 2 / 3; x += 4)
            {
                var (r, g, b) = image[x, y];
                red += r > 0.55f && g < 0.35f && b < 0.35f ? 1 : 0;
                total++;
            }
        }

        // The red hatchback fills a good part of the middle of the picture; the road is grey around it.
        Assert.InRange(red / (float)total, 0.1f, 0.8f);
        var (ar, ag, ab) = image.Mean(image.Width / 6, image.Height * 9 / 10, 6);
        // Nearly equal channels mean grey, and the range for red rules out a black or a white
        // picture.
        Assert.True(MathF.Abs(ar - ag) < 0.08f && MathF.Abs(ag - ab) < 0.08f && ar is > 0.12f and < 0.6f, $"asphalt below left: {ar:0.00} {ag:0.00} {ab:0.00}");
    }

    public void Dispose() => _host.Dispose();
}
