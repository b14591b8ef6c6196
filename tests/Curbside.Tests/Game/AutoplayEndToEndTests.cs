using Curbside.Autoplay;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Platform.Services;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Support;
using Curbside.Ui;
using Xunit.Abstractions;

namespace Curbside.Tests.Game;

/// <summary>The whole game headless: boot, start a level from the start screen, let the autopilot win it.</summary>
public class AutoplayEndToEndTests : GameFixture
{
    private readonly ITestOutputHelper _output;

    public AutoplayEndToEndTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void TheAutopilotWinsTheFirstThreeLevels_PayingCoins_UnlockingAndRecordingBestTimes()
    {
        using var data = new TempFolder();
        var analyticsFile = data.File("analytics.jsonl");
        GameRuntime.Attach(Engine, new JsonLinesAnalytics(analyticsFile, Engine.Log));
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        Host.Step(2);

        for (var position = 0; position < 3; position++)
        {
            var start = FindStartScreen();
            while (start.position < position)
            {
                start.nextLevel();
            }

            start.play();
            var game = WinLevel(position);
            var level = ZKLevelManager.instance!.levelsListForMode(LevelMode.classic)[position];
            Assert.Equal((position + 1) * 250f, UserStatsManger.coins);
            Assert.Equal(position + 1, ZKLevelManager.instance.unlockedLevelForMode(LevelMode.classic));
            Assert.Equal(level.totalTime - game.remainingSeconds, level.bestTime);
            Assert.InRange(level.bestTime, 5, level.totalTime - 1);

            // Home to the start screen for the next one.
            ZKGlobalCanvasManager.instance!.popupPanels[WinPopup(position)].panel!.SceneObject.FindChild("Card")!.FindChild("HomeButton")!.GetComponent<Platform.Ui.Button>()!.Press();
            Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.Boot && FindObjectOrNull() is not null, 600);
        }

        Assert.Equal(750f, UserStatsManger.coins);
        var lines = File.ReadAllLines(analyticsFile);
        foreach (var position in new[] { "0", "1", "2" })
        {
            Assert.Contains(lines, l => l.Contains("\"status\":\"start\"", StringComparison.Ordinal) && l.Contains($"\"progression02\":\"{position}\"", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("\"status\":\"complete\"", StringComparison.Ordinal) && l.Contains($"\"progression02\":\"{position}\"", StringComparison.Ordinal));
        }

        Assert.DoesNotContain(lines, l => l.Contains("\"status\":\"fail\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ControlType.Wheel)]
    [InlineData(ControlType.Tilt)]
    public void TheAutopilotSteers_WithTheWheelAndWithTilt_Too(ControlType type)
    {
        Store.SetInt("VC_CONTROL_TYPE", (int)type);
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 1);
        GameRuntime.Launch = new LaunchRequest(1, Autoplay: true);
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        WinLevel(1);
    }

    private ZKGameplayManager WinLevel(int position)
    {
        ZKGameplayManager? game = null;
        var frames = 0;
        var won = Host.RunUntil(() =>
        {
            frames++;
            game ??= Engine.Scenes.FindObjectOfType<ZKGameplayManager>();
            if (frames % 60 == 0 && game is not null)
            {
                var pilot = Engine.Scenes.FindObjectOfType<Autopilot>();
                var car = game.instantiatedPlayer;
                _output.WriteLine($"level {position + 1} t={frames / 60} s {pilot?.Phase} car={car?.Transform.Position} lives={game.remainingLives} secs={game.remainingSeconds} paused={game.timerPaused}");
            }

            return ZKGlobalCanvasManager.instance?.popupPanels[WinPopup(position)].panel?.SceneObject.ActiveSelf == true
                || ZKGlobalCanvasManager.instance?.popupPanels[5].panel?.SceneObject.ActiveSelf == true;
        }, 60 * 150);
        Assert.True(won, $"level {position + 1} did not end");
        Assert.False(ZKGlobalCanvasManager.instance!.popupPanels[5].panel!.SceneObject.ActiveSelf, $"level {position + 1} was failed");
        return game!;
    }

    private static int WinPopup(int position) => position is 2 or 4 or 7 ? 7 : 4;

    private StartScreen FindStartScreen() => Engine.Scenes.FindObjectOfType<StartScreen>() ?? throw new InvalidOperationException("no start screen");

    private StartScreen? FindObjectOrNull() => Engine.Scenes.FindObjectOfType<StartScreen>();
}
