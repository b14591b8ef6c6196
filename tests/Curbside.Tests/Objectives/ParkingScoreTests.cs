using System.Numerics;
using Curbside.Objectives;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Objectives;

/// <summary>The parking's figures and stars: the rule as a table, and a car put down in a bay at a known offset and angle.</summary>
public class ParkingScoreTests : GameFixture
{
    private const int WinPopup = 4;

    [Theory]
    // offset cm, skew °, lives lost, seconds, time limit, stars
    [InlineData(0, 0, 0, 10, 90, 3)]
    [InlineData(12, 3, 0, 20, 90, 3)]
    [InlineData(30, 5, 0, 67, 90, 3)]   // every limit is inclusive: 67 s is within 3/4 of 90 s
    [InlineData(31, 0, 0, 10, 90, 2)]   // not neat: too far off centre
    [InlineData(0, 6, 0, 10, 90, 2)]    // not neat: too skewed
    [InlineData(0, 0, 1, 10, 90, 2)]    // not clean: a life lost
    [InlineData(0, 0, 0, 68, 90, 2)]    // not clean: past 3/4 of the time limit
    [InlineData(31, 0, 1, 10, 90, 1)]
    [InlineData(200, 40, 3, 89, 90, 1)]
    [InlineData(0, 0, 0, 0, 0, 3)]      // no time taken counts as quick even with no limit
    public void TheStarRule(int offsetCm, int skew, int livesLost, int seconds, int limit, int stars)
    {
        Assert.Equal(stars, new ParkingScore(offsetCm, skew, livesLost, seconds, limit).Stars);
    }

    [Theory]
    // car heading yaw (degrees), bay heading yaw: skew folded to 0..90, nose in and nose out alike
    [InlineData(0, 0, 0)]
    [InlineData(3, 0, 3)]
    [InlineData(-3, 0, 3)]
    [InlineData(180, 0, 0)]
    [InlineData(177, 0, 3)]
    [InlineData(95, 0, 85)]
    [InlineData(90, 0, 90)]
    [InlineData(270, 90, 0)]
    [InlineData(45, 350, 55)]
    public void Skew_IsTheAngleToTheBaysAxis_WhicheverWayTheCarFaces(float carYaw, float bayYaw, int expected)
    {
        Assert.Equal(expected, ParkingScore.SkewOf(Heading(carYaw), Heading(bayYaw)));
    }

    [Fact]
    public void Offset_IsMeasuredFlatOnTheGround_InWholeCentimetres()
    {
        Assert.Equal(50, ParkingScore.OffsetOf(new Vector3(10.3f, 0.9f, 20.4f), new Vector3(10, 0, 20)));
        Assert.Equal(0, ParkingScore.OffsetOf(new Vector3(1, 5, 1), new Vector3(1, 0, 1)));
        Assert.Equal(90, ParkingScore.SkewOf(Vector3.UnitY, Vector3.UnitZ));
    }

    [Fact]
    public void TheFiguresLine_SaysOffsetSkewAndLives()
    {
        Assert.Equal("12 cm off centre, 3° skew, no life lost", new ParkingScore(12, 3, 0, 20, 90).Figures);
        Assert.Equal("0 cm off centre, 0° skew, 1 life lost", new ParkingScore(0, 0, 1, 20, 90).Figures);
        Assert.Equal("7 cm off centre, 40° skew, 3 lives lost", new ParkingScore(7, 40, 3, 20, 90).Figures);
    }

    [Theory]
    // across the bay (m), along it (m), the car's yaw against the bay's heading, lives lost, seconds taken: the card's line and stars
    [InlineData(0.12f, 0f, 3f, 0, 20, "12 cm off centre, 3° skew, no life lost", 3)]
    [InlineData(0.3f, 0.4f, 0f, 0, 20, "50 cm off centre, 0° skew, no life lost", 2)]
    [InlineData(0f, 0f, 180f, 0, 20, "0 cm off centre, 0° skew, no life lost", 3)]
    [InlineData(0f, -0.2f, -176f, 2, 20, "20 cm off centre, 4° skew, 2 lives lost", 2)]
    [InlineData(0.8f, 0f, 20f, 1, 80, "80 cm off centre, 20° skew, 1 life lost", 1)]
    public void ACarPutInTheBay_GetsItsFiguresAndStarsOnTheWinCard_AndTheBestStarsAreKept(float across, float along, float yaw, int livesLost, int taken, string figures, int stars)
    {
        MenuFlow.StartLevel(Host, 0);
        MenuFlow.SkipFlyThrough(Host);
        var game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
        var bay = Bay(game);
        PutCar(game, bay.Transform.Position + (bay.Transform.Right * across) + (bay.Transform.Forward * along), bay.Transform.Rotation * Transform.FromEuler(0, yaw, 0));
        game.remainingLives = game.currentLevel!.totalLives - livesLost;
        game.remainingSeconds = game.currentLevel.totalTime - taken;

        game.levelComplete(true);
        Host.Step();

        var card = ZKGlobalCanvasManager.instance!.popupPanels[WinPopup].panel!.SceneObject.FindChild("Card")!;
        Assert.Equal(figures, card.FindChild("Parking")!.GetComponent<Text>()!.Value);
        var lit = card.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == "Star").Count(o => o.GetComponent<Image>()!.Color == Curbside.Scenes.Game.GameUi.Gold);
        Assert.Equal(stars, lit);
        Assert.Equal(stars, Store.GetInt(StoreKeys.BestStarsPrefix + "1", 0));
        Assert.Equal(taken, game.currentLevel.bestTime);
    }

    [Fact]
    public void AWorseParkingLater_LeavesTheBestStarsAsTheyWere()
    {
        Store.SetInt(StoreKeys.BestStarsPrefix + "1", 3);
        MenuFlow.StartLevel(Host, 0);
        MenuFlow.SkipFlyThrough(Host);
        var game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
        var bay = Bay(game);
        PutCar(game, bay.Transform.Position + new Vector3(1.5f, 0, 0), bay.Transform.Rotation * Transform.FromEuler(0, 30, 0));
        game.remainingLives--;

        game.levelComplete(true);
        Host.Step();

        Assert.Equal(1, game.GetComponent<LevelResultKeeper>()!.lastScore!.Value.Stars);
        Assert.Equal(3, Store.GetInt(StoreKeys.BestStarsPrefix + "1", 0));
    }

    private static Vector3 Heading(float yaw) => Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(0, yaw, 0));

    private static ParkingHandler Bay(ZKGameplayManager game) =>
        game.SceneObject.Scene.RootObjects.SelectMany(r => r.GetComponentsInChildren<ParkingHandler>()).Single(p => p.level == game.currentLevelIndex);

    /// <summary>Stands the car so that its centre (the parking sensor the bay measures) is at <paramref name="centre"/>, held still.</summary>
    private void PutCar(ZKGameplayManager game, Vector3 centre, Quaternion rotation)
    {
        var car = game.instantiatedPlayer!;
        var sensor = car.FindChild(Curbside.Scenes.Game.VehicleTemplates.ParkingSensorName)!.Transform.LocalPosition;
        var root = centre - Vector3.Transform(sensor, rotation) + new Vector3(0, sensor.Y, 0);
        var body = car.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.Position = root;
        body.Rotation = rotation;
        car.Transform.SetPositionAndRotation(root, rotation);
    }
}
