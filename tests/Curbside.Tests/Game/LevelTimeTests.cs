using Curbside.Autoplay;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>
/// Every level's time limit is fair: the autopilot at its own pace wins with at least 40 % of the clock
/// to spare, a careful driver (the autopilot never above 4 m/s) still wins in time, and neither loses
/// more than one life, traffic and moving obstacles included.
/// </summary>
public class LevelTimeTests : GameFixture
{
    /// <summary>The share of the limit the autopilot may use at its own pace.</summary>
    private const float AutopilotShare = 0.6f;

    /// <summary>A careful driver's top speed, metres a second.</summary>
    private const float CarefulSpeed = 4f;

    private const int FailurePopup = 5;

    public static TheoryData<int, bool> EveryLevelTwice()
    {
        var rows = new TheoryData<int, bool>();
        for (var i = 0; i < EveryLevelTests.ShippedCount; i++)
        {
            rows.Add(i, false);
            rows.Add(i, true);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(EveryLevelTwice))]
    public void TheLevel_IsWonInTime_AtTheAutopilotsPace_AndAtACarefulFourMetresASecond(int position, bool careful)
    {
        Store.SetInt(StoreKeys.UnlockedModePrefix + nameof(LevelMode.classic), position);
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        MenuFlow.BootToMainMenu(Host);
        LevelLaunch.Play(Engine, position);
        var level = ZKLevelManager.instance!.levelsListForMode(LevelMode.classic)[position];
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<Autopilot>() is not null, 600), "no autopilot");
        var pilot = Engine.Scenes.FindObjectOfType<Autopilot>()!;
        if (careful)
        {
            pilot.cruiseSpeed = CarefulSpeed;
        }

        var win = EveryLevelTests.WinPopup(position);
        var fastest = 0f;
        var ended = Host.RunUntil(
            () =>
            {
                if (TQVehicleControl.instance?.player?.GetComponent<Platform.Vehicles.VehicleController>() is { } car)
                {
                    fastest = MathF.Max(fastest, MathF.Abs(car.Speed));
                }

                return Shown(win) || Shown(FailurePopup);
            },
            60 * (level.totalTime + 40));

        var game = Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
        var taken = level.totalTime - game.remainingSeconds;
        var where = $"level {position + 1}{(careful ? " at 4 m/s" : string.Empty)}: {taken} of {level.totalTime} s, {game.remainingLives} of {level.totalLives} lives left, car at {game.instantiatedPlayer?.Transform.Position}";
        Assert.True(ended && Shown(win), "not won; " + where);
        Assert.True(game.remainingLives >= level.totalLives - 1, "more than one life lost; " + where);
        if (careful)
        {
            // Checked with the car's own speed: the cap is the driver's, not a slower car.
            Assert.True(fastest < CarefulSpeed + 0.6f, $"drove at {fastest:0.0} m/s; " + where);
        }
        else
        {
            Assert.True(taken <= AutopilotShare * level.totalTime, "less than 40 % of the time to spare; " + where);
        }

        Console.WriteLine("LEVELTIME " + where);
    }

    private static bool Shown(int popup) => ZKGlobalCanvasManager.instance?.popupPanels[popup].panel?.SceneObject.ActiveSelf == true;
}
