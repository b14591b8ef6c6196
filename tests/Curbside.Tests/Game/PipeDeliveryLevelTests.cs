using System.Numerics;
using Curbside.Autoplay;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Objectives;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>
/// Pipe delivery with the real car: a straight test road with the pipe stack, the trench and the bay
/// one after the other, and the shipped pipe level played by the autopilot.
/// </summary>
public sealed class PipeDeliveryLevelTests : GameFixture
{
    /// <summary>The checkpoint at z 10, the stack's lane at z 20, the drop lane at z 40, the bay at z 65.</summary>
    private const string StraightRun = """
        {
          "name": "Pipe test",
          "spawn": { "x": 0, "z": 0, "yaw": 0 },
          "roads": [ { "x": 0, "z": 40, "width": 10, "length": 100 } ],
          "checkpoints": [ { "x": 0, "z": 10, "yaw": 0 } ],
          "parking": { "x": 0, "z": 65, "yaw": 0 },
          "pipes": [ { "pickup": { "x": 0, "z": 20 }, "drop": { "x": 0, "z": 40 } } ],
          "flyThrough": [
            { "time": 0, "x": 0, "y": 10, "z": -10, "lookX": 0, "lookY": 0, "lookZ": 20 },
            { "time": 1, "x": 0, "y": 3, "z": -6, "lookX": 0, "lookY": 1, "lookZ": 5 }
          ],
          "route": [ { "x": 0, "z": 20 }, { "x": 0, "z": 40 }, { "x": 0, "z": 65 } ]
        }
        """;

    private ZKGameplayManager _game = null!;

    private PipeDeliveryHandler Job => Engine.Scenes.FindObjectOfType<PipeDeliveryHandler>()!;

    private PipePickup Pickup => Job.pipes[0];

    private SceneObject Car => _game.instantiatedPlayer!;

    [Fact]
    public void DrivingIntoTheStacksLane_LoadsAPipe_OnTheRoof_ThatRidesAlong_AndWeighsNothing()
    {
        using var folder = Play(StraightRun);
        var body = Car.GetComponent<Rigidbody>()!;
        var (mass, centre) = (body.Mass, body.CenterOfMass);
        Assert.Equal(PipeStage.PickUp, Job.stage);
        Assert.Equal(PipeDeliveryHandler.PickUpText, Hint());
        Assert.True(Job.hintParent!.ActiveSelf, "the line is not shown while driving");
        Assert.Equal(new Vector3(0, 0, 20), ArrowGoal());

        DriveUntil(() => Pickup.isCarried, "the stack never loaded the car");

        var pipe = Car.FindChild(PipePickup.CarriedName)!;
        Assert.Equal("HoldingPipe", pipe.Tag);
        Assert.Same(Car.Transform, pipe.Transform.Parent);
        Assert.True(pipe.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(PipeSite.CargoLayer, pipe.Layer);
        Assert.False(Pickup.stackTop!.ActiveSelf);
        Assert.Equal(PipeStage.Deliver, Job.stage);
        Assert.Equal(PipeDeliveryHandler.DeliverText, Hint());
        Assert.Equal(new Vector3(0, 0, 40), ArrowGoal());

        // A trigger on its own layer: the body's mass is what it was, and the pipe stays on the roof as the car drives on.
        Host.Step(30);
        Assert.Equal(mass, body.Mass);
        Assert.Equal(centre, body.CenterOfMass);
        Assert.True(pipe.Transform.Position.Y > 1.4f && Vector3.Distance(pipe.Transform.Position with { Y = 0 }, Car.Transform.Position with { Y = 0 }) < 1f, $"the pipe is at {pipe.Transform.Position}, the car at {Car.Transform.Position}");
    }

    [Fact]
    public void TheDropZone_SwapsTheCarriedPipeForTheLaidOne_AndOpensTheBay()
    {
        using var folder = Play(StraightRun);
        var spot = Job.parkingSpot!;
        var drop = Job.drops[0];
        Assert.False(spot.ActiveSelf);
        Assert.False(drop.ActivatePipeObject!.ActiveSelf);

        DriveUntil(() => Pickup.delivered, "the pipe was never delivered");
        Host.Step();

        Assert.True(drop.ActivatePipeObject.ActiveSelf);
        Assert.False(drop.SceneObject.ActiveSelf);
        Assert.False(Car.FindChild(PipePickup.CarriedName)!.ActiveSelf);
        Assert.True(spot.ActiveSelf);
        Assert.Same(Job.openPaint, Job.bayPaint!.SharedMaterial);
        Assert.Equal(PipeStage.Park, Job.stage);
        Assert.Equal(PipeDeliveryHandler.ParkText, Hint());
        Assert.Equal(new Vector3(0, 0, 65), ArrowGoal());
    }

    [Fact]
    public void StandingInTheBay_BeforeTheDelivery_CountsNothing_AndCountsOnceThePipeIsIn()
    {
        // The car starts in the bay itself.
        using var folder = Play(StraightRun.Replace("\"spawn\": { \"x\": 0, \"z\": 0", "\"spawn\": { \"x\": 0, \"z\": 65", StringComparison.Ordinal));
        var spot = Job.parkingSpot!.GetComponent<ParkingHandler>()!;
        var park = spot.parkingButton!;

        Host.Step(60 * (spot.delayInSeconds + 2));
        Assert.False(park.SceneObject.ActiveSelf, "the closed bay offered the Park button");
        Assert.Equal(0, spot.count);
        Assert.NotSame(Job.openPaint, Job.bayPaint!.SharedMaterial);

        // The same car in the same place, the pipe delivered: now the bay counts.
        Pickup.delivered = true;
        Assert.True(Host.RunUntil(() => park.SceneObject.ActiveSelf, 60 * (spot.delayInSeconds + 2)), "the open bay never offered the Park button");
    }

    [Fact]
    public void AReviveAfterTheDelivery_KeepsThePipeLaid_AndTheBayOpen()
    {
        using var folder = Play(StraightRun);
        DriveUntil(() => Pickup.delivered, "the pipe was never delivered");
        var old = Car;

        _game.revive();
        Host.Step(5);

        Assert.NotSame(old, Car);
        Assert.True(Vector3.Distance(Car.Transform.Position, new Vector3(0, 0, 10)) < 1.5f, $"revived at {Car.Transform.Position}");
        Assert.Null(Car.FindChild(PipePickup.CarriedName));
        Assert.True(Job.drops[0].ActivatePipeObject!.ActiveSelf);
        Assert.False(Job.drops[0].SceneObject.ActiveSelf);
        Assert.True(Job.parkingSpot!.ActiveSelf);
        Assert.Equal(PipeDeliveryHandler.ParkText, Hint());
        Assert.Equal(new Vector3(0, 0, 65), ArrowGoal());
    }

    [Fact]
    public void AReviveWhileCarrying_PutsThePipeOnTheNewCar_WhichCanDeliverIt()
    {
        using var folder = Play(StraightRun);
        DriveUntil(() => Pickup.isCarried, "the stack never loaded the car");
        var old = Car;

        _game.revive();
        Host.Step(5);

        Assert.NotSame(old, Car);
        var pipe = Car.FindChild(PipePickup.CarriedName);
        Assert.NotNull(pipe);
        Assert.Equal("HoldingPipe", pipe.Tag);
        Assert.Same(pipe, Pickup.carried);
        Assert.False(Pickup.stackTop!.ActiveSelf);
        Assert.Equal(PipeDeliveryHandler.DeliverText, Hint());

        DriveUntil(() => Pickup.delivered, "the revived car never delivered the pipe");
        Host.Step();
        Assert.True(Job.parkingSpot!.ActiveSelf);
    }

    [Fact]
    public void WithTwoPipes_TheCarTakesOneAtATime_AndTheBayWaitsForTheSecond()
    {
        // Both stacks come before both drops: the second stack is passed with the first pipe on the roof.
        using var folder = Play(StraightRun.Replace(
            """{ "pickup": { "x": 0, "z": 20 }, "drop": { "x": 0, "z": 40 } }""",
            """{ "pickup": { "x": 0, "z": 15 }, "drop": { "x": 0, "z": 40 } }, { "pickup": { "x": 0, "z": 27 }, "drop": { "x": 0, "z": 55 } }""",
            StringComparison.Ordinal));
        var (first, second) = (Job.pipes[0], Job.pipes[1]);
        Assert.Equal(PipeDeliveryHandler.PickUpText + " (1 of 2)", Hint());

        DriveUntil(() => Car.Transform.Position.Z > 33, "the car never passed the second stack");
        Assert.True(first.isCarried);
        Assert.False(second.taken, "a second pipe was loaded onto a car that carries one");
        Assert.True(second.stackTop!.ActiveSelf);
        Assert.Equal(PipeDeliveryHandler.DeliverText + " (1 of 2)", Hint());

        DriveUntil(() => first.delivered, "the first pipe was never delivered");
        Host.Step();
        Assert.Equal(PipeStage.PickUp, Job.stage);
        Assert.Equal(PipeDeliveryHandler.PickUpText + " (2 of 2)", Hint());
        Assert.Equal(new Vector3(0, 0, 27), ArrowGoal());
        Assert.False(Job.parkingSpot!.ActiveSelf);
    }

    /// <summary>The autopilot's own pace with each steering control, and a careful 4 m/s.</summary>
    public static TheoryData<float, ControlType> Drivers => new()
    {
        { 12f, ControlType.Arrows }, { 12f, ControlType.Wheel }, { 12f, ControlType.Tilt }, { 4f, ControlType.Arrows },
    };

    /// <summary>The shipped pipe level, read from its file, won through the pickup and the drop.</summary>
    [Theory]
    [MemberData(nameof(Drivers))]
    public void ThePipeYard_IsWon_ThroughThePickupAndTheDrop_InTime(float cruise, ControlType steering)
    {
        Store.SetInt(StoreKeys.ControlType, (int)steering);
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Levels", "level18.json"));
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        using var folder = Play(json, skip: false);
        var autopilot = Engine.Scenes.FindObjectOfType<Autopilot>()!;
        autopilot.cruiseSpeed = cruise;
        var level = _game.currentLevel!;
        Assert.Equal((90, 3), (level.totalTime, level.totalLives));

        // Played as the only level, it is the last: its win shows the final card.
        var ended = Host.RunUntil(() => Shown(0) || Shown(5), 60 * (level.totalTime + 40));

        var where = $"at {cruise} m/s with {steering}: car at {Car.Transform.Position}, {_game.remainingSeconds} s and {_game.remainingLives} lives left, job at {Job.stage}";
        Assert.True(ended, "the level never ended; " + where);
        Assert.True(Shown(0), "the level was not won; " + where);
        Assert.True(Pickup.delivered);
        var taken = level.totalTime - _game.remainingSeconds;
        // The autopilot finishes with 40 % of the limit to spare; a careful driver inside it.
        Assert.True(taken <= (cruise > 4 ? 0.6f : 1f) * level.totalTime, $"{taken} s of {level.totalTime}; " + where);
        Assert.True(_game.remainingLives >= level.totalLives - 1, "more than one life lost; " + where);
        // Once the level is over the line is gone: the result popup is the last word.
        Assert.False(Job.hintParent!.ActiveSelf);
    }

    private static bool Shown(int popup) => ZKGlobalCanvasManager.instance?.popupPanels[popup].panel?.SceneObject.ActiveSelf == true;

    private string Hint()
    {
        var hud = Job.hintText!;
        return hud.Value;
    }

    private Vector3 ArrowGoal() => Job.arrowTarget!.Position;

    /// <summary>A careful driver on the straight: on the throttle below 4 m/s, off it above, until <paramref name="done"/>.</summary>
    private void DriveUntil(Func<bool> done, string failure)
    {
        var controls = TQVehicleControl.instance!;
        for (var frames = 0; frames < 60 * 30 && !done(); frames++)
        {
            controls.velocity = Car.GetComponent<Rigidbody>()!.Velocity.Length() < 4f ? 1 : 0;
            Host.Step();
        }

        controls.velocity = 0;
        Assert.True(done(), $"{failure}; the car is at {Car.Transform.Position}");
    }

    /// <summary>Plays <paramref name="json"/> as the only level, past its fly-through unless told.</summary>
    private LevelFolder Play(string json, bool skip = true)
    {
        var folder = new LevelFolder(json);
        Engine.Content.GetOrCreate("levels:shipped", () => LevelLibrary.Load(folder.Path, Engine));
        MenuFlow.BootToMainMenu(Host);
        _game = MenuFlow.PlayLevel(Host, 0);
        Host.Step();
        if (skip)
        {
            MenuFlow.SkipFlyThrough(Host);
            Host.Step();
        }

        return folder;
    }

    private sealed class LevelFolder : IDisposable
    {
        private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("curbside-pipes-");

        public LevelFolder(string json) => File.WriteAllText(System.IO.Path.Combine(_folder.FullName, LevelFileLoader.FileName(0)), json);

        public string Path => _folder.FullName;

        public void Dispose() => _folder.Delete(recursive: true);
    }
}
