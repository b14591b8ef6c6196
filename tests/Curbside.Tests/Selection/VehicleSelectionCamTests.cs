/*
 * Exercises the camera that steps through the showroom's vehicles, by running real frames on the
 * headless host. Spawn builds a scene with the camera, its targets and its rating bars, and the
 * camera at once begins a glide to its first vehicle. Each test then steps left or right, or lets
 * frames pass, and reads the public state: isMove during the glide, isRotate once the orbit has
 * taken over. Glide and bars both ease by a share of the remaining gap each frame, so expected
 * values depend on the frame time.
 */
using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Selection;
using Curbside.Tests.Support;

namespace Curbside.Tests.Selection;

/// <summary>
/// The selection camera over three vehicles in a row (at x = 0, 10 and 20), each with a viewpoint 6
/// units in front and 2 up, and ratings that differ per vehicle; the frame time is the host's 1/60 s.
/// </summary>
public class VehicleSelectionCamTests : GameFixture
{
    private static readonly Vector3[] Vehicles = [new(0, 0, 0), new(10, 0, 0), new(20, 0, 0)];

    /// <summary>
    /// The indexer used by the tests follows the bars' order, with acceleration at 0. The values
    /// within the first two entries differ, so a bar fed from the wrong rating shows up.
    /// </summary>
    private static readonly carSpecs[] Ratings =
    [
        new() { acceleration = 0.2f, braking = 0.4f, speed = 0.6f, suspension = 0.8f },
        new() { acceleration = 1f, braking = 0.5f, speed = 0f, suspension = 0.25f },
        new() { acceleration = 0.5f, braking = 0.5f, speed = 0.5f, suspension = 0.5f },
    ];

    private static Vector3 Viewpoint(int i) => Vehicles[i] + new Vector3(0, 2, -6);

    /// <summary>
    /// An index outside the list goes to the end that the step runs past, not to a remainder: 9
    /// stepped right gives 0 and -4 stepped left gives 2, where modulo 3 would give 1 for both.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 0)]
    [InlineData(true, 0, 1)]
    [InlineData(false, 0, 2)]
    [InlineData(false, 2, 1)]
    [InlineData(true, 9, 0)]
    [InlineData(false, -4, 2)]
    public void RightAndLeft_StepAndWrap_EvenFromAnIndexOutsideTheList(bool right, int from, int to)
    {
        var (cam, targets) = Spawn();
        cam.indexPos = from;
        if (right)
        {
            cam.right();
        }
        else
        {
            cam.left();
        }

        Assert.Equal(to, cam.indexPos);
        Assert.Same(targets[to], cam.target);
        Assert.True(cam.isMove);
        Assert.False(cam.isRotate);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    [InlineData(-2, 0)]
    [InlineData(100, 0)]
    public void ItStartsGlidingToTheStoredVehicle_OrToTheFirstWhenTheStoreIsOutOfRange(int stored, int expected)
    {
        // Stored before Spawn, because the camera picks its first vehicle as the scene starts.
        Store.SetInt(StoreKeys.SelectedVehicle, stored);
        var (cam, targets) = Spawn(withCatalogue: true);
        Assert.Equal(expected, cam.indexPos);
        Assert.Same(targets[expected], cam.target);
        Assert.True(cam.isMove);
        // Falling back to the first vehicle must not overwrite the player's stored choice.
        Assert.Equal(stored, Store.GetInt(StoreKeys.SelectedVehicle));
    }

    [Fact]
    public void TheGlide_ApproachesTheViewpointByTheFrameTime_LookingAtTheVehicle_ThenCircles()
    {
        var (cam, _) = Spawn();
        cam.right();
        var start = cam.Transform.Position;
        Host.Step();

        var dt = Engine.Time.DeltaTime;
        // One frame covers dt of the remaining gap, a sixtieth here, so the camera slows as it
        // nears and would never quite arrive; ArrivalDistance is what ends the glide.
        var expected = start + ((Viewpoint(1) - start) * dt);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f, $"at {cam.Transform.Position}, expected {expected}");
        AssertLooksAt(cam, Vehicles[1]);

        Assert.True(Host.RunUntil(() => cam.isRotate, 60 * 20));
        Assert.False(cam.isMove);
        Assert.True(Vector3.Distance(cam.Transform.Position, Viewpoint(1)) <= newVehicleSelectionCam.ArrivalDistance + 0.05f);
    }

    [Fact]
    public void TheOrbit_CirclesTheVehicleAboutTheVertical_AtItsSpeed_LookingAtIt()
    {
        var (cam, _) = Spawn();
        Assert.True(Host.RunUntil(() => cam.isRotate, 60 * 20));
        Host.Step();
        var before = cam.Transform.Position;
        var radius = Flat(before - Vehicles[0]).Length();

        Host.Step(60);

        var after = cam.Transform.Position;
        Assert.Equal(before.Y, after.Y, 3);
        Assert.Equal(radius, Flat(after - Vehicles[0]).Length(), 2);
        // Rounding can push the dot product of two unit vectors just past 1, and Acos would then
        // return NaN, hence the clamp. Spawn sets a speed of 30 degrees a second, so 60 frames
        // should turn about 30 degrees. Acos gives no sign, so either direction passes.
        var turned = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(Flat(before - Vehicles[0])), Vector2.Normalize(Flat(after - Vehicles[0]))), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 29f, 31f);
        AssertLooksAt(cam, Vehicles[0]);
    }

    [Fact]
    public void SteppingWhileCircling_StopsTheOrbitAtOnce_AndGlidesToTheNextVehicle()
    {
        var (cam, _) = Spawn();
        Assert.True(Host.RunUntil(() => cam.isRotate, 60 * 20));
        Host.Step(30);
        var before = Vector3.Distance(cam.Transform.Position, Viewpoint(2));

        cam.left();
        Host.Step();

        Assert.False(cam.isRotate);
        Assert.True(Vector3.Distance(cam.Transform.Position, Viewpoint(2)) < before);
        AssertLooksAt(cam, Vehicles[2]);
    }

    [Fact]
    public void AFrameOfASecondOrMore_JumpsToTheViewpointAndTheBarsToTheRatings()
    {
        var (cam, _) = Spawn();
        Host.FrameSeconds = 1.5;
        // Raised above the 1.5 s frame so the engine's limit cannot shorten it. The easing share
        // must then stop at 1: an unclamped 1.5 would overshoot the viewpoint by half the gap.
        Engine.Time.MaximumDeltaTime = 2f;
        cam.right();
        Host.Step();
        Assert.True(Vector3.Distance(Viewpoint(1), cam.Transform.Position) < 1e-4f);
        // The orbit is switched on in the arrival frame but has not turned yet; 1.5 s of it would
        // be 45 degrees, well away from the viewpoint checked above.
        Assert.True(cam.isRotate);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(Ratings[1][i], cam.filler[i]!.FillAmount, 5);
        }
    }

    [Fact]
    public void TheBars_StartFromTheirSceneFill_AndEaseTowardTheRatingsOverSeveralFrames()
    {
        var (cam, _) = Spawn(barFill: 0.9f);
        Host.Step();
        var t = Engine.Time.DeltaTime;
        for (var i = 0; i < 4; i++)
        {
            // Bar 0 goes from 0.9 toward 0.2, so one frame of 1/60 s leaves it near 0.888.
            Assert.Equal(0.9f + ((Ratings[0][i] - 0.9f) * t), cam.filler[i]!.FillAmount, 4);
        }

        Host.Step(10);
        // Even the smallest gap, bar 3 from 0.9 to 0.8, is still about 0.083 after 11 frames. The
        // 600 frames that follow shrink every gap below the third decimal.
        Assert.All(Enumerable.Range(0, 4), i => Assert.NotEqual(Ratings[0][i], cam.filler[i]!.FillAmount, 2));
        Host.Step(600);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(Ratings[0][i], cam.filler[i]!.FillAmount, 3));
    }

    [Fact]
    public void ListsOfDifferentLengths_StepByTheViewpoints_AndAVehicleWithoutTargetOrRatingsIsHandled()
    {
        var (cam, targets) = Spawn(vehicles: 2, ratings: 1, bars: 3);
        // A fourth viewpoint with neither vehicle nor ratings, and a third bar-less rating.
        cam.camVehiclePosIndex = [Viewpoint(0), Viewpoint(1), Viewpoint(2), new Vector3(30, 2, -6)];

        // Stepping left from 0 lands on 3, the last of four viewpoints, although there are only
        // two targets and one rating: the viewpoints alone set the wrap.
        cam.left();
        Assert.Equal(3, cam.indexPos);
        Assert.Null(cam.target);
        // Read after the step, since with no target the camera has nothing to turn toward and must
        // keep this heading while it moves.
        var heading = cam.Transform.Rotation;
        Host.Step(120);
        Assert.Equal(heading, cam.Transform.Rotation);
        Assert.True(cam.Transform.Position.X > 5f, "it still glides to the viewpoint");
        Assert.All(cam.filler, bar => Assert.True(bar!.FillAmount < 0.15f, "no ratings: the bars empty"));
        Assert.True(Host.RunUntil(() => !cam.isMove, 60 * 20));

        cam.right();
        Assert.Equal(0, cam.indexPos);
        Assert.Same(targets[0], cam.target);
        Host.Step(600);
        Assert.Equal(Ratings[0].acceleration, cam.filler[0]!.FillAmount, 3);
    }

    [Fact]
    public void WithNoViewpoints_SteppingAndFramesDoNothing()
    {
        var (cam, _) = Spawn();
        // Emptied after Spawn, so a glide is already under way; the frames must drop it as well as
        // ignore the steps.
        cam.camVehiclePosIndex = [];
        var at = cam.Transform.Position;
        cam.right();
        cam.left();
        Host.Step(30);
        Assert.Equal(at, cam.Transform.Position);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static void AssertLooksAt(newVehicleSelectionCam cam, Vector3 point)
    {
        // A dot product above 0.9999 allows an error of about 0.8 degrees.
        var toPoint = Vector3.Normalize(point - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toPoint) > 0.9999f, $"looks along {cam.Transform.Forward}, the vehicle is along {toPoint}");
    }

    /// <summary>
    /// Defaults give three of everything and four bars. The catalogue and the viewpoints have three
    /// entries whatever the arguments, which lets a test make the lists disagree. More than three
    /// vehicles would run past the Vehicles array, while extra ratings are simply not there to
    /// take.
    /// </summary>
    private (newVehicleSelectionCam Cam, SceneObject[] Targets) Spawn(int vehicles = 3, int ratings = 3, int bars = 4, float barFill = 0f, bool withCatalogue = false)
    {
        newVehicleSelectionCam? cam = null;
        var targets = new SceneObject[vehicles];
        Open(scene =>
        {
            if (withCatalogue)
            {
                scene.Create("Catalogue").AddComponent(new ZKInGameItemsManager
                {
                    items = Vehicles.Select((_, i) => new InGameItem { itemName = "Car" + i }).ToArray(),
                });
            }

            for (var i = 0; i < vehicles; i++)
            {
                targets[i] = scene.Create("Vehicle " + i);
                targets[i].Transform.Position = Vehicles[i];
            }

            var canvas = scene.CreateCanvas();
            var fills = new Image?[bars];
            for (var i = 0; i < bars; i++)
            {
                fills[i] = canvas.CreateChild("Bar " + i).AddImage();
                fills[i]!.Type = ImageType.Filled;
                fills[i]!.FillAmount = barFill;
            }

            var camera = scene.Create("Camera");
            // Away from all three viewpoints, so even the first glide has a distance to cover.
            camera.Transform.Position = new Vector3(10, 8, -20);
            cam = camera.AddComponent(new newVehicleSelectionCam
            {
                speed = 30,
                filler = fills,
                targets = targets,
                camVehiclePosIndex = Vehicles.Select((_, i) => Viewpoint(i)).ToArray(),
                car_specs = Ratings.Take(ratings).ToArray(),
            });
        });
        // Open loads the scene before it returns, so the builder has already assigned cam.
        return (cam!, targets);
    }
}
