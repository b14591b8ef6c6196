/*
 * Checks in a running level that stored assist, palette and key settings reach the timer, the
 * materials and the input. Most tests write their setting to the store first and only then start
 * the level, because they look for its effect in the scene that start builds; the assists page
 * test goes the other way and presses a switch inside the level. Tests that drive or pause also
 * skip the fly-through before sending input. Two small helpers at the end find the bay objects by
 * name and read their paint.
 */
using System.Numerics;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Platform.Content;
using Curbside.Platform.Input;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Scenes.Menu;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>The assists and accessibility settings in a level: the relaxed timer, the bay's colours, the player's keys and the pad's Start.</summary>
public class AssistsInPlayTests : GameFixture
{
    /// <summary>
    /// A zero-based position, like the 0 that the other tests pass to start the level named "Level
    /// 1".
    /// </summary>
    private const int PipeLevel = 17;

    private ZKGlobalCanvasManager Canvas => ZKGlobalCanvasManager.instance!;

    /// <summary>
    /// Searched for again on each use, so it never holds on to a manager from an earlier scene; it
    /// is only usable once a level has been started.
    /// </summary>
    private ZKGameplayManager Game => Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRelaxedTimer_GivesHalfAsLongAgain_AndTheWinPaysTheUsualCoins(bool relaxed)
    {
        AssistSettings.Set(Store, StoreKeys.AssistRelaxedTimer, relaxed);
        MenuFlow.StartLevel(Host, 0);
        var level = Game.currentLevel!;
        // Halves round up: a level of 43 s gives 64.5 and so 65, where the default rounding to
        // even would give 64.
        var limit = relaxed ? (int)Math.Round(level.totalTime * 1.5, MidpointRounding.AwayFromZero) : level.totalTime;
        Assert.Equal((limit, limit), (Game.timeLimit, Game.remainingSeconds));
        // Whole minutes and the rest, two digits each: 65 s reads 01:05.
        Assert.Equal($"{limit / 60:00}:{limit % 60:00}", Game.timerText!.Value);

        MenuFlow.SkipFlyThrough(Host);
        // Three seconds of play, so that the time used is not simply zero when the level is won.
        Host.Step(60 * 3);
        // Both values are read before the win, since the checks below compare against them.
        var coins = UserStatsManger.coins;
        var left = Game.remainingSeconds;
        Game.levelComplete(true);
        Host.Step();
        Assert.Equal(coins + ZKGameplayManager.CoinsPerWin, UserStatsManger.coins);
        // The time used counts from the stretched limit. With a 43 s level, a limit of 65 and 62
        // left it is 3 s; counting from the level's own total would give -19.
        Assert.Equal(limit - left, level.bestTime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheBayAndTheArrow_TakeTheStoredPalette(int palette)
    {
        Store.SetInt(StoreKeys.BayPalette, palette);
        MenuFlow.StartLevel(Host, 0);
        var paint = Material(Bay("Bay"));
        var glow = Material(Bay("Bay Glow"));
        var arrow = Engine.Scenes.Find(GameScene.ArrowName)!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        if (palette == 1)
        {
            Assert.Equal(Materials.ColourBlindBayPaint, paint.Color);
            // Only the lead of blue over red is checked, so the glow's exact shade may change
            // while its hue may not.
            Assert.True(glow.Color.B > glow.Color.R + 0.4f, $"the glow is {glow.Color}");
            Assert.Equal(Materials.ColourBlindArrow, arrow.Color);
        }
        else
        {
            Assert.Equal(Textures.PaintYellow, paint.Color);
            Assert.True(glow.Color.R > glow.Color.B + 0.4f, $"the glow is {glow.Color}");
            Assert.Equal(Color.FromHex("#39e07a"), arrow.Color);
        }
    }

    [Fact]
    public void OnThePipeLevel_TheClosedBayIsAGreyBlue_AndOpensInTheColourBlindBlue()
    {
        // The stored value is the highest open position, so the count less one opens the last
        // shipped level and those before it, the pipe level included.
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", LevelFileLoader.LoadAll(LevelFileLoader.ShippedFolder).Count - 1);
        Store.SetInt(StoreKeys.BayPalette, 1);
        MenuFlow.StartLevel(Host, PipeLevel);
        var job = Engine.Scenes.FindObjectOfType<Curbside.Objectives.PipeDeliveryHandler>()!;
        var closed = job.bayPaint!.SharedMaterial!.Color;
        // Red and green nearly equal make it grey, blue above red tints it, and blue under 0.5
        // keeps it dull.
        Assert.True(MathF.Abs(closed.R - closed.G) < 0.06f && closed.B > closed.R && closed.B < 0.5f, $"the closed bay is {closed}");
        // No delivery is played here; the check reads the paint the handler holds ready for the
        // open bay.
        Assert.Equal(Materials.ColourBlindBayPaint, job.openPaint!.Color);
    }

    [Fact]
    public void ARemappedThrottleKey_DrivesTheCarInALevel_AndWNoLonger()
    {
        KeyBindings.Bind(Store, DrivingAction.Throttle, Key.I);
        MenuFlow.StartLevel(Host, 0);
        MenuFlow.SkipFlyThrough(Host);
        // Half a second passes before the start position is taken, so movement just after the
        // spawn is not counted against W.
        Host.Step(30);
        var car = Game.instantiatedPlayer!;
        var body = car.GetComponent<Curbside.Platform.Physics.Rigidbody>()!;
        var start = car.Transform.Position;
        Host.Input.Hold(Key.W);
        Host.Step(60);
        // Distance in any direction, with 0.3 m allowed for a car that shifts a little on its
        // wheels.
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.3f, $"W moved the car {Vector3.Distance(start, car.Transform.Position)} m");

        // W is let go first, so the movement that follows can only come from I.
        Host.Input.Release(Key.W);
        Host.Input.Hold(Key.I);
        Host.Step(120);
        // The projection on the car's own heading: sideways movement adds nothing and reversing
        // would make it negative.
        var forward = Vector3.Dot(car.Transform.Position - start, car.Transform.Forward);
        Assert.True(forward > 3f, $"I drove the car {forward} m forward");
        Assert.True(body.Velocity.Length() > 2f);
    }

    [Fact]
    public void APauseKeyOffEsc_AndThePadsStart_PauseAndResume_WhileEscStillPauses()
    {
        KeyBindings.Bind(Store, DrivingAction.Pause, Key.P);
        MenuFlow.StartLevel(Host, 0);
        MenuFlow.SkipFlyThrough(Host);
        Host.Step(2);
        var pause = Canvas.popupPanels[GamePopups.Paused].panel!.SceneObject;

        Host.Input.Tap(Key.P);
        Host.Step();
        Assert.True(pause.ActiveSelf && Game.timerPaused, "P did not pause");
        // The advert is closed, and a frame passes, before the key is tapped again to resume.
        MenuFlow.CloseAdvert(Host);
        Host.Step();
        Host.Input.Tap(Key.P);
        Host.Step();
        // Fails if either one is still true: the popup must be gone and the clock running.
        Assert.False(pause.ActiveSelf || Game.timerPaused, "P did not resume");

        Host.Input.ConnectGamepad();
        Host.Step(2);
        Host.Input.HoldButton(GamepadButton.Start);
        Host.Step();
        // The button is released for a frame, so that the next hold counts as a new press.
        Host.Input.ReleaseButton(GamepadButton.Start);
        Host.Step();
        Assert.True(pause.ActiveSelf, "Start did not pause");
        MenuFlow.CloseAdvert(Host);
        Host.Step();
        Host.Input.HoldButton(GamepadButton.Start);
        Host.Step();
        Host.Input.ReleaseButton(GamepadButton.Start);
        Host.Step();
        Assert.False(pause.ActiveSelf, "Start did not resume");

        // The game is running again here, so Esc has to open the popup although the pause action
        // is bound to P.
        Host.Input.Tap(Key.Escape);
        Host.Step();
        Assert.True(pause.ActiveSelf, "Esc no longer pauses");
    }

    [Fact]
    public void ThePausePopup_OpensTheAssistsPageOverItself_AndEscClosesOnlyThePage()
    {
        MenuFlow.StartLevel(Host, 0);
        MenuFlow.SkipFlyThrough(Host);
        Game.pause();
        Host.Step();
        MenuFlow.CloseAdvert(Host);
        var pause = Canvas.popupPanels[GamePopups.Paused].panel!.SceneObject;
        var assists = Canvas.popupPanels[GamePopups.Assists].panel!.SceneObject;
        pause.FindChild("Card")!.FindChild(AssistPopups.AssistsButtonName)!.GetComponent<Button>()!.Press();
        Host.Step();
        Assert.True(assists.ActiveInHierarchy && pause.ActiveInHierarchy);
        assists.FindChild("Card")!.FindChild(AssistPopups.SwitchRowPrefix + "Relaxed timer")!.GetComponent<Button>()!.Press();
        // Read without stepping a frame: the press itself must write the setting.
        Assert.True(AssistSettings.IsOn(Store, StoreKeys.AssistRelaxedTimer));

        Host.Input.Tap(Key.Escape);
        // The second frame would reveal one tap closing first the page and then the popup beneath
        // it.
        Host.Step(2);
        Assert.False(assists.ActiveSelf);
        Assert.True(pause.ActiveInHierarchy && Game.timerPaused, "the pause popup went with the page");
    }

    private SceneObject Bay(string name)
    {
        // Looks only under the first level's root, so the test must have started position 0.
        var level = Engine.Scenes.Find("Level 1")!;
        return Find(level.Transform, name) ?? throw new InvalidOperationException("no " + name);
    }

    /// <summary>
    /// Depth first, the starting object included; the first exact name match wins, and null means
    /// there is none in the whole subtree.
    /// </summary>
    private static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t.SceneObject;
        }

        foreach (var child in t.Children)
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static Material Material(SceneObject obj) => obj.GetComponent<MeshRenderer>()!.SharedMaterial!;
}
