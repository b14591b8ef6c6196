/*
 * Checks which levels can be reached from the boot scene, by the start screen's arrows and by the
 * launch option. Each test stores the unlocked position first, then loads the boot scene, because
 * the start screen and the launch request take their limit from it there. Positions count from 0
 * while texts and console messages count from 1, so position 3 reads as level 4. RunUntilPlaying
 * waits for the gameplay manager to hold a level, and its index shows which one was really
 * started.
 */
using Curbside.Hosting;
using Curbside.Platform.Services;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Scenes;

/// <summary>
/// The start screen offers the unlocked levels only: the level after them would pay coins but unlock
/// nothing when won. <c>--level N</c> keeps to the same levels and answers on the console when it cannot.
/// </summary>
public class StartScreenTests : GameFixture
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    // Every level won: the unlocked position is one past the last level, which stays the last offered.
    [InlineData(10, 9)]
    public void TheArrows_StopAtTheHighestUnlockedLevel(int unlocked, int lastOffered)
    {
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", unlocked);
        var start = Boot();
        Assert.Equal(lastOffered, start.position);
        Assert.False(start.nextButton!.Interactable);

        // Twelve calls are more than the ten levels, and they go to the method rather than the
        // greyed button, so the method itself has to hold the limit.
        for (var i = 0; i < 12; i++)
        {
            start.nextLevel();
        }

        Assert.Equal(lastOffered, start.position);
        Assert.Equal($"Level {lastOffered + 1}", start.levelText!.Value);
        Assert.False(start.nextButton.Interactable);
        // With only the first level open there is nowhere to go, and both arrows are dead.
        Assert.Equal(lastOffered > 0, start.previousButton!.Interactable);

        for (var i = 0; i < 12; i++)
        {
            start.previousLevel();
        }

        Assert.Equal(0, start.position);
        Assert.False(start.previousButton.Interactable);
        Assert.Equal(lastOffered > 0, start.nextButton.Interactable);
    }

    [Fact]
    public void NextAtTheHighestUnlockedLevel_StaysOnIt_SoTheLevelPlayedUnlocksTheNextWhenWon()
    {
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 2);
        var start = Boot();
        start.nextLevel();
        Assert.Equal(2, start.position);

        start.play();
        var game = RunUntilPlaying();
        Assert.Equal(2, game.currentLevelIndex);
        // Winning position 2, the highest unlocked, moves the unlocked position to 3. Had the
        // arrow gone on to 3, the win would have unlocked nothing.
        game.levelComplete(true);
        Assert.Equal(3, ZKLevelManager.instance!.unlockedLevelForMode(LevelMode.classic));
        Assert.True(Engine.Log.Contains("success: next level unlocked."));
    }

    /// <summary>
    /// Columns: unlocked position, asked position, played position, message. In { 3, 4, 3 } the
    /// player typed 5, levels 1 to 4 are open and level 4 is played. Asked positions up to 9 exist
    /// and are called locked; from 10 on there is no such level.
    /// </summary>
    public static TheoryData<int, int, int, string?> LevelOptions => new()
    {
        { 0, 0, 0, null },
        { 3, 2, 2, null },
        { 3, 3, 3, null },
        { 0, 1, 0, "--level 2: level 2 is locked (only level 1 is open); playing level 1." },
        { 3, 4, 3, "--level 5: level 5 is locked (levels 1 to 4 are open); playing level 4." },
        { 3, 9, 3, "--level 10: level 10 is locked (levels 1 to 4 are open); playing level 4." },
        { 10, 9, 9, null },
        { 10, 10, 9, "--level 11: there is no level 11 (levels 1 to 10 are open); playing level 10." },
        { 2, 998, 2, "--level 999: there is no level 999 (levels 1 to 3 are open); playing level 3." },
    };

    [Theory]
    [MemberData(nameof(LevelOptions))]
    public void TheLevelOption_PlaysOnlyAnUnlockedLevel_AndSaysSoOnTheConsoleWhenItCannot(int unlocked, int asked, int played, string? message)
    {
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", unlocked);
        using var console = new StringWriter();
        // Set before the boot scene loads, since the level has to start from this request with no
        // press on the start screen.
        GameRuntime.Launch = new LaunchRequest(asked, Autoplay: false) { Messages = console };
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);

        Assert.Equal(played, RunUntilPlaying().currentLevelIndex);
        if (message is null)
        {
            Assert.Equal(string.Empty, console.ToString());
        }
        else
        {
            // The console line carries the program's name in front; the log is searched for the
            // bare message at warning level.
            Assert.Equal("Curbside: " + message + Environment.NewLine, console.ToString());
            Assert.True(Engine.Log.Contains(message, LogLevel.Warning), string.Join('\n', Engine.Log.Lines));
        }
    }

    private StartScreen Boot()
    {
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        // Two frames let the boot scene come up, so that the start screen exists and has chosen
        // its position.
        Host.Step(2);
        return Engine.Scenes.FindObjectOfType<StartScreen>()!;
    }

    private ZKGameplayManager RunUntilPlaying()
    {
        // The manager may not exist yet or may still lack its level, so both are awaited, along
        // with the end of the load, up to a limit of 600.
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>()?.currentLevel is not null && !Engine.Scenes.IsLoading, 600));
        return Engine.Scenes.FindObjectOfType<ZKGameplayManager>()!;
    }
}
