/*
 * Plays whole levels through the autopilot and checks progress, rewards and the way each control
 * type is worked. The first test boots to the menu and launches three levels in turn; the others
 * have the launch request take them straight into the second level with a chosen control type.
 * They meet in one waiting helper, which steps the game until a result popup shows and calls a
 * per-frame check on the way. Launch request and stored values must be set before the boot scene
 * loads.
 */
using Curbside.Autoplay;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Platform.Services;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Support;
using Curbside.Ui;
using Xunit.Abstractions;

namespace Curbside.Tests.Game;

/// <summary>The whole game headless: boot to the main menu, start a level as the level list does, let the autopilot win it.</summary>
public class AutoplayEndToEndTests : GameFixture
{
    private readonly ITestOutputHelper _output;

    public AutoplayEndToEndTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void TheAutopilotWinsTheFirstThreeLevels_PayingCoins_UnlockingAndRecordingBestTimes()
    {
        using var data = new TempFolder();
        var analyticsFile = data.File("analytics.jsonl");
        // Attached before the boot, so that the start event of the first level is already written
        // to the temporary file.
        GameRuntime.Attach(Engine, new JsonLinesAnalytics(analyticsFile, Engine.Log));
        // No level is named, so the boot stops at the main menu and the loop launches the levels
        // itself.
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        MenuFlow.BootToMainMenu(Host);

        for (var position = 0; position < 3; position++)
        {
            LevelLaunch.Play(Engine, position);
            var game = WinLevel(position);
            var level = ZKLevelManager.instance!.levelsListForMode(LevelMode.classic)[position];
            // The total adds up from an empty purse: 250, 500, then 750.
            Assert.Equal((position + 1) * 250f, UserStatsManger.coins);
            // Winning position 0 opens position 1, which the next round of the loop then plays.
            Assert.Equal(position + 1, ZKLevelManager.instance.unlockedLevelForMode(LevelMode.classic));
            Assert.Equal(level.totalTime - game.remainingSeconds, level.bestTime);
            // The upper bound demands at least one second left on the clock.
            Assert.InRange(level.bestTime, 5, level.totalTime - 1);

            // Home for the next one.
            ZKGlobalCanvasManager.instance!.popupPanels[WinPopup(position)].panel!.SceneObject.FindChild("Card")!.FindChild("HomeButton")!.GetComponent<Platform.Ui.Button>()!.Press();
            // The next level is launched from the menu, so the return to it must be finished
            // first.
            Assert.True(Host.RunUntil(() => MenuFlow.IsHome(Host), 600));
        }

        Assert.Equal(750f, UserStatsManger.coins);
        var lines = File.ReadAllLines(analyticsFile);
        // The analytics name levels by zero-based position, written as text.
        foreach (var position in new[] { "0", "1", "2" })
        {
            Assert.Contains(lines, l => l.Contains("\"status\":\"start\"", StringComparison.Ordinal) && l.Contains($"\"progression02\":\"{position}\"", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("\"status\":\"complete\"", StringComparison.Ordinal) && l.Contains($"\"progression02\":\"{position}\"", StringComparison.Ordinal));
        }

        Assert.DoesNotContain(lines, l => l.Contains("\"status\":\"fail\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// With tilt the autopilot only tilts the device: every frame the car's steering moves 5 % of the
    /// way toward the tilt the driving component read, and the tilt never goes past what the tilt keys
    /// give, so neither does the steering.
    /// </summary>
    [Fact]
    public void TheAutopilotSteersWithTilt_ThroughTheFivePercentFollow_AndNoFurtherThanTheTiltKeys()
    {
        StartSecondLevel(ControlType.Tilt);
        VehicleController? car = null;
        var last = 0f;
        var checkedFrames = 0;
        var most = 0f;
        WinLevel(1, () =>
        {
            // There is no vehicle until the car has spawned, and those frames are passed over.
            var now = TQVehicleControl.instance?.vc;
            if (now is null)
            {
                return;
            }

            var tilt = Engine.Input.Acceleration.X;
            Assert.InRange(tilt, -DeviceTilt.KeyTilt, DeviceTilt.KeyTilt);
            // The first frame with a car only records its steering, as there is no earlier value
            // of that car to follow from.
            if (now == car)
            {
                // From 0.10 with a tilt of 0.30 the steering goes to 0.10 + 0.20 * 0.05 = 0.11,
                // compared to five decimals.
                Assert.Equal(last + ((tilt - last) * 0.05f), now.SteerInput, 5);
                checkedFrames++;
            }

            car = now;
            last = now.SteerInput;
            most = MathF.Max(most, MathF.Abs(last));
        });
        _output.WriteLine($"{checkedFrames} frames checked, steering at most {most}");
        // More than ten seconds of checked frames, so the test cannot pass by having skipped them.
        Assert.True(checkedFrames > 600, $"{checkedFrames} frames checked");
        // The lower bound proves that the autopilot really steered rather than held the device
        // level.
        Assert.InRange(most, 0.3f, DeviceTilt.KeyTilt);
    }

    /// <summary>
    /// With the wheel the autopilot puts a finger on it: the wheel is held only while a pointer pressed on
    /// it is down, it is let go and straightened between turns, and it is free and straight once parked.
    /// </summary>
    [Fact]
    public void TheAutopilotSteersWithTheWheel_ByPressingAndDraggingIt_AndLetsGoWhenNotSteering()
    {
        StartSecondLevel(ControlType.Wheel);
        var heldFrames = 0;
        var grips = 0;
        var wasHeld = false;
        var game = WinLevel(1, () =>
        {
            if (TQVehicleControl.instance?.steeringWheel is not { } wheel)
            {
                return;
            }

            var events = Engine.Systems.Get<UiEventSystem>()!;
            // The pointer must be down now and the UI must have recorded the wheel as the object
            // it was pressed on; a finger on another control does not count.
            var pressedOnIt = Engine.Input.Pointers.Any(p => p.IsPressed && events.GetPointerData(p.Id)?.PointerPress == wheel.SceneObject);
            // Equality catches both errors: a wheel held with no finger on it, and a finger on a
            // wheel that does not react.
            Assert.Equal(pressedOnIt, wheel.wheelBeingHeld);
            heldFrames += wheel.wheelBeingHeld ? 1 : 0;
            // Counts the changes from free to held. Held 5 frames, free 3, held 4 makes 9 held
            // frames but 2 grips.
            grips += wheel.wheelBeingHeld && !wasHeld ? 1 : 0;
            wasHeld = wheel.wheelBeingHeld;
        });
        var wheel = TQVehicleControl.instance!.steeringWheel!;
        _output.WriteLine($"held {heldFrames} frames in {grips} grips");
        Assert.True(heldFrames > 60 && grips > 2, $"held {heldFrames} frames in {grips} grips");
        Assert.False(wheel.wheelBeingHeld);
        // The wheel turns back over several frames, so it gets time before its angle must be
        // exactly 0.
        Host.Step(80);
        Assert.Equal(0f, wheel.wheelAngle);
        Assert.True(game.remainingLives == game.currentLevel!.totalLives, "the car hit something");
    }

    /// <summary>The player changes the control type mid-drive: nothing the autopilot held stays behind.</summary>
    [Fact]
    public void TheControlTypeChangedMidDrive_TheAutopilotLetsGoOfTheOldControl_AndStillWins()
    {
        StartSecondLevel(ControlType.Wheel);
        // Waits up to a minute for a grip, so that the control changes while a finger is down.
        Assert.True(Host.RunUntil(() => TQVehicleControl.instance?.steeringWheel?.wheelBeingHeld == true, 60 * 60));
        TQVehicleControl.controlType = ControlType.Tilt;
        Host.Step(2);
        // The finger must be gone from the injected touches and from the pointers the game sees,
        // and the tilt must have taken over.
        Assert.Empty(Engine.Input.Injected.Touches);
        Assert.DoesNotContain(Engine.Input.Pointers, p => p.IsPressed);
        Assert.NotNull(Engine.Input.Injected.Tilt);

        TQVehicleControl.controlType = ControlType.Arrows;
        Host.Step();
        // Null, not a tilt of zero: the autopilot has to withdraw its tilt altogether.
        Assert.Null(Engine.Input.Injected.Tilt);
        WinLevel(1);
    }

    private void StartSecondLevel(ControlType type)
    {
        Store.SetInt("VC_CONTROL_TYPE", (int)type);
        // Opens position 1, the same zero-based position the launch request names.
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 1);
        GameRuntime.Launch = new LaunchRequest(1, Autoplay: true);
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
    }

    /// <summary>Runs until level <paramref name="position"/> is won, calling <paramref name="everyFrame"/> after each frame.</summary>
    private ZKGameplayManager WinLevel(int position, Action? everyFrame = null)
    {
        ZKGameplayManager? game = null;
        var frames = 0;
        var won = Host.RunUntil(() =>
        {
            frames++;
            everyFrame?.Invoke();
            // Kept once found; each call waits for a single level, so the manager does not change
            // in between.
            game ??= Engine.Scenes.FindObjectOfType<ZKGameplayManager>();
            // A progress line once per second of play, to show where a run got stuck.
            if (frames % 60 == 0 && game is not null)
            {
                var pilot = Engine.Scenes.FindObjectOfType<Autopilot>();
                var car = game.instantiatedPlayer;
                _output.WriteLine($"level {position + 1} t={frames / 60} s {pilot?.Phase} car={car?.Transform.Position} lives={game.remainingLives} secs={game.remainingSeconds} paused={game.timerPaused}");
            }

            // Panel 5 is the failed result. It ends the wait too, so a lost level is reported at
            // once and not after the full 150 seconds.
            return ZKGlobalCanvasManager.instance?.popupPanels[WinPopup(position)].panel?.SceneObject.ActiveSelf == true
                || ZKGlobalCanvasManager.instance?.popupPanels[5].panel?.SceneObject.ActiveSelf == true;
        }, 60 * 150);
        Assert.True(won, $"level {position + 1} did not end");
        Assert.False(ZKGlobalCanvasManager.instance!.popupPanels[5].panel!.SceneObject.ActiveSelf, $"level {position + 1} was failed");
        return game!;
    }

    /// <summary>
    /// Positions 2, 4 and 7 end on panel 7, the others on panel 4; the third level, position 2,
    /// therefore has its Home button on panel 7.
    /// </summary>
    private static int WinPopup(int position) => position is 2 or 4 or 7 ? 7 : 4;
}
