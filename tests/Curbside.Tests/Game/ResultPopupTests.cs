/*
 * Plays shipped levels through the menus and reads the result cards by popup index and child name.
 * A test first stores the unlocked position, then starts the level, skips the fly-through, ends or
 * pauses the level and steps once before looking at the card. The Retry test goes on to press the
 * button and compares the newly built game with the one it left.
 */
using System.Globalization;
using Curbside.Cameras;
using Curbside.Content.Levels;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>The cards at the end of a level as a player reads them, and the Retry button that plays it again.</summary>
public class ResultPopupTests : GameFixture
{
    /// <summary>
    /// Indices into the canvas's popup list; the win cards below use 0, 4 and 7 of the same list.
    /// </summary>
    private const int FailedPopup = 5;
    private const int PausePopup = 6;

    private ZKGlobalCanvasManager Canvas => ZKGlobalCanvasManager.instance!;

    /// <summary>
    /// Looked up on each use, because Retry replaces the manager; a test that needs the old one
    /// must hold on to it.
    /// </summary>
    private ZKGameplayManager Game => Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;

    [Theory]
    [InlineData(FailedPopup)]
    [InlineData(PausePopup)]
    public void Retry_RestartsTheSameLevel_WithTheFullTimeAndEveryLife_FromItsSpawnPoint(int popup)
    {
        // The stored number is the zero-based position of the level to open, so it has to be set
        // before the level is started.
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 1);
        StartLevel(1);
        Skip();
        // Lets the clock run, so that a full time after Retry proves a reset.
        Host.Step(60 * 3);
        var before = Game;
        var firstCar = before.instantiatedPlayer!;
        var spawn = before.levelData[1].playerSpawn!.Transform.Position;
        // Moved 12 units off and a life taken for the same reason: without a real restart the
        // position and lives checks below would fail.
        firstCar.GetComponent<Platform.Physics.Rigidbody>()!.Position = spawn + new System.Numerics.Vector3(0, 0, 12);
        before.remainingLives--;
        Host.Step();
        Assert.True(before.remainingSeconds < before.currentLevel!.totalTime);
        if (popup == FailedPopup)
        {
            before.levelComplete(false);
        }
        else
        {
            before.pause();
        }

        Host.Step();
        Assert.True(Canvas.popupPanels[popup].panel!.SceneObject.ActiveSelf);

        PopupButton(popup, "RetryButton").Press();
        // The old manager also has a current level, so only a different reference shows that the
        // restart has happened.
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>() is { currentLevel: not null } game && !ReferenceEquals(game, before) && !Engine.Scenes.IsLoading, 600));
        Host.Step();

        var again = Game;
        Assert.False(firstCar.IsAlive);
        Assert.Equal(1, again.currentLevelIndex);
        Assert.Equal(1, ZKLevelManager.instance!.selectedLevelIndex);
        Assert.Equal(again.currentLevel!.totalTime, again.remainingSeconds);
        Assert.Equal(again.currentLevel.totalLives, again.remainingLives);
        Assert.True(again.timerPaused, "the level opens with its fly-through again");
        // A time scale left over from the popup would carry into the new level.
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.False(Canvas.popupPanels[popup].panel!.SceneObject.ActiveInHierarchy);
        Assert.True(System.Numerics.Vector3.Distance(spawn, again.instantiatedPlayer!.Transform.Position) < 1f, $"the car stands at {again.instantiatedPlayer.Transform.Position}, the spawn point is {spawn}");
        // Neither way out of the level pays, unlike a win, which adds 250.
        Assert.Equal(0f, UserStatsManger.coins);
    }

    /// <summary>Positions counted from the end of the level list: -1 is the last level, whose card is the final one.</summary>
    [Theory]
    // position (negative: from the end), the best time stored before, seconds taken, coins before, popup, best time shown
    [InlineData(0, 0, 75, 0, 4, "01:15")]
    [InlineData(2, 50, 75, 1000, 7, "00:50")]
    [InlineData(9, 100, 75, 1000, 4, "01:15")]
    [InlineData(-2, 100, 75, 1000, 4, "01:15")]
    [InlineData(-1, 100, 75, 1000, 0, "01:15")]
    [InlineData(1, 0, 9, 0, 4, "00:09")]
    public void TheWinCard_ShowsTheLevel_TheTimeTaken_TheBestTime_AndTheBalance(int position, int storedBest, int taken, int coins, int popup, string best)
    {
        if (position < 0)
        {
            // With 20 levels, for example, -1 becomes 19, the last zero-based position.
            position += EveryLevelTests.ShippedCount;
        }

        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", position);
        UserStatsManger.coins = coins;
        StartLevel(position);
        // Set after the start, on the level being played, and before the win that compares against
        // it. Zero stands for no best time yet: 75 seconds then shows as 01:15.
        Game.currentLevel!.bestTime = storedBest;
        Skip();
        // The time taken is what is missing from the limit, so the clock is set instead of
        // waiting.
        Game.remainingSeconds = Game.currentLevel.totalTime - taken;

        Game.levelComplete(true);
        Host.Step();

        Assert.True(Canvas.popupPanels[popup].panel!.SceneObject.ActiveSelf);
        Assert.Equal($"Level {position + 1} · {LevelName(position)}", CardText(popup, "Level"));
        // 75 seconds gives 75 / 60 = 1 and 75 % 60 = 15, so "01:15". A stored best of 50 stays,
        // while one of 100 gives way to the 75.
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"Time {taken / 60:00}:{taken % 60:00}     Best {best}"), CardText(popup, "Times"));
        // The win's 250 coins are already in the balance: 1000 before reads "1,250", with the
        // invariant culture's comma.
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"You have {coins + 250:N0} coins"), CardText(popup, "Balance"));
    }

    [Fact]
    public void TheFailureCard_NamesTheLevel()
    {
        // Position 3 is shown to the player as level 4.
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 3);
        StartLevel(3);
        Skip();
        Game.levelComplete(false);
        Host.Step();
        Assert.Equal($"Level 4 · {LevelName(3)}", CardText(FailedPopup, "Level"));
    }

    /// <summary>
    /// Read afresh from the shipped files, so the expected name does not come from the running
    /// game.
    /// </summary>
    private static string LevelName(int position) => LevelFileLoader.LoadAll(LevelFileLoader.ShippedFolder)[position].name ?? string.Empty;

    private void StartLevel(int position) => MenuFlow.StartLevel(Host, position);

    private void Skip() => MenuFlow.SkipFlyThrough(Host);

    /// <summary>
    /// An unset text reads as empty, so a blank line fails the comparison with a clear message.
    /// </summary>
    private string CardText(int popup, string name) =>
        Canvas.popupPanels[popup].panel!.SceneObject.FindChild("Card")!.FindChild(name)!.GetComponent<Text>()!.Value ?? string.Empty;

    private Button PopupButton(int popup, string name) =>
        Canvas.popupPanels[popup].panel!.SceneObject.FindChild("Card")!.FindChild(name)!.GetComponent<Button>()!;
}
