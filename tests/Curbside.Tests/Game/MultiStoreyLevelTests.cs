using Curbside.Autoplay;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Platform.Physics;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>
/// Slopes and decks with the real vehicles: a test level's ramp climbed at a careful 4 m/s, and the
/// shipped levels with lifts, ramps and traffic won by the autopilot at its own pace and at 4 m/s.
/// </summary>
public sealed class MultiStoreyLevelTests : GameFixture
{
    private const int FailurePopup = 5;

    /// <summary>A road onto a 12.5 % ramp and a deck 3 m up, walled on every side but the ramp's.</summary>
    private const string RampLevel = """
        {
          "name": "Ramp test",
          "spawn": { "x": 0, "z": 0, "yaw": 0 },
          "roads": [ { "x": 0, "z": 12, "width": 8, "length": 36 } ],
          "slopes": [ { "x": 0, "z": 42, "yaw": 0, "width": 6, "length": 24, "from": 0, "to": 3 } ],
          "decks": [ { "x": 0, "z": 62, "width": 12, "length": 16, "height": 3 } ],
          "parking": { "x": 0, "z": 64, "yaw": 0, "y": 3 },
          "flyThrough": [
            { "time": 0, "x": 0, "y": 10, "z": -10, "lookX": 0, "lookY": 0, "lookZ": 20 },
            { "time": 1, "x": 0, "y": 3, "z": -6, "lookX": 0, "lookY": 1, "lookZ": 5 }
          ],
          "route": [ { "x": 0, "z": 30 }, { "x": 0, "z": 64 } ]
        }
        """;

    public static TheoryData<int> Vehicles() => [0, 1, 2, 3];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void EveryVehicle_DrivenCarefullyUpTheRamp_ReachesTheDeck_WithoutLeavingTheTrack(int vehicle)
    {
        Store.SetInt(StoreKeys.SelectedVehicle, vehicle);
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("level01.json"), RampLevel);
        Engine.Content.GetOrCreate("levels:shipped", () => LevelLibrary.Load(folder.Path, Engine));
        MenuFlow.BootToMainMenu(Host);
        var game = MenuFlow.PlayLevel(Host, 0);
        Host.Step();
        MenuFlow.SkipFlyThrough(Host);

        var controls = TQVehicleControl.instance!;
        var car = game.instantiatedPlayer!;
        var body = car.GetComponent<Rigidbody>()!;
        var track = Engine.Scenes.FindObjectOfType<OnTrackHandler>()!;
        var warned = false;
        var slowest = float.PositiveInfinity;
        var frames = 0;
        for (; frames < 60 * 40 && car.Transform.Position.Z < 62f; frames++)
        {
            // A careful driver: on the throttle below 4 m/s, off it above.
            controls.velocity = body.Velocity.Length() < 4f ? 1 : 0;
            Host.Step();
            warned |= track.warningText!.SceneObject.ActiveSelf;
            if (car.Transform.Position.Z is > 34f and < 52f)
            {
                slowest = MathF.Min(slowest, body.Velocity.Length());
            }
        }

        var at = car.Transform.Position;
        Assert.True(at.Z >= 62f, $"{car.Name} did not get up the ramp in {frames} frames: it is at {at}");
        Assert.InRange(at.Y, 2.7f, 3.6f);
        Assert.InRange(at.X, -1f, 1f);
        Assert.False(warned, "the off-track warning showed on the way up");
        // It climbs on, not crawling: the engine holds its pace on the slope.
        Assert.True(slowest > 2.5f, $"{car.Name} slowed to {slowest:0.0} m/s on the ramp");
        Assert.Equal(game.currentLevel!.totalLives, game.remainingLives);
    }

    [Fact]
    public void TheDeckWalls_StopACarDrivenAtTheEdge_AndLeaveTheRampsWayOpen()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("level01.json"), RampLevel);
        Engine.Content.GetOrCreate("levels:shipped", () => LevelLibrary.Load(folder.Path, Engine));
        MenuFlow.BootToMainMenu(Host);
        MenuFlow.PlayLevel(Host, 0);
        Host.Step();

        // The deck's walls: one run on each side and the far end, two beside the ramp's 6 m opening.
        var walls = Engine.Scenes.FindObjectsOfType<BoxCollider>().Where(c => c.SceneObject.Name == "Parapet" && c.SceneObject.Transform.Parent?.SceneObject.Name == "Storey").ToList();
        Assert.Equal(5, walls.Count);
        var near = walls.Where(w => w.SceneObject.Transform.Position.Z < 55f).ToList();
        Assert.Equal(2, near.Count);
        Assert.All(near, w => Assert.True(MathF.Abs(w.SceneObject.Transform.Position.X) > 3f, $"a wall across the ramp's way at {w.SceneObject.Transform.Position}"));
        // The ramp has walls on both sides, except at its foot where it is level with the ground.
        var sides = Engine.Scenes.FindObjectsOfType<BoxCollider>().Count(c => c.SceneObject.Name == "Parapet" && c.SceneObject.Transform.Parent?.SceneObject.Name == "Slope");
        Assert.Equal(2, sides);
    }

    /// <summary>
    /// The shipped levels with lifts, ramps and traffic (1-based), each at the autopilot's pace and at a
    /// careful 4 m/s; the final exam at 8 m/s too, which reaches the junction just as the traffic does.
    /// </summary>
    public static TheoryData<int, float> NewLevels() => new()
    {
        { 16, 12f }, { 16, 4f },
        { 17, 12f }, { 17, 4f },
        { 19, 12f }, { 19, 4f },
        { 20, 12f }, { 20, 8f }, { 20, 4f },
    };

    [Theory]
    [MemberData(nameof(NewLevels))]
    public void TheAutopilot_WinsTheLevel_WithTimeToSpare_LosingAtMostOneLife(int number, float cruise)
    {
        // The level on its own, as the first of a folder: the numbers before it need not be there.
        using var folder = new TempFolder();
        File.Copy(Path.Combine(LevelFileLoader.ShippedFolder, LevelFileLoader.FileName(number - 1)), folder.File("level01.json"));
        Engine.Content.GetOrCreate("levels:shipped", () => LevelLibrary.Load(folder.Path, Engine));
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        MenuFlow.BootToMainMenu(Host);
        var game = MenuFlow.PlayLevel(Host, 0);
        Engine.Scenes.FindObjectOfType<Autopilot>()!.cruiseSpeed = cruise;
        var level = game.currentLevel!;

        var ended = Host.RunUntil(() => Won() || Shown(FailurePopup), 60 * (level.totalTime + 40));

        var used = level.totalTime - game.remainingSeconds;
        var where = $"level {number} at {cruise} m/s: car at {game.instantiatedPlayer?.Transform.Position}, {used} s used, {game.remainingLives} lives left";
        Assert.True(ended && Won(), where);
        Assert.True(game.remainingLives >= level.totalLives - 1, "more than one life lost; " + where);
        // The autopilot's own pace leaves 40 % of the time; a careful driver still makes it.
        Assert.True(used <= (cruise >= 12f ? 0.6f : 1f) * level.totalTime, where);
    }

    /// <summary>A win shows one of the win popups, or the every-level-parked card after the last level of the list.</summary>
    private static bool Won() => Shown(0) || Shown(4) || Shown(7);

    private static bool Shown(int popup) => ZKGlobalCanvasManager.instance?.popupPanels[popup].panel?.SceneObject.ActiveSelf == true;
}
