/*
 * Follows the game from its launch options to the scene it ends up in. GameFixture supplies the
 * engine, its host and the settings store; a test sets the unlocked level or GameRuntime.Launch
 * first, because both are read on the way from boot to play, and then lets MenuFlow or the host
 * run the frames. The list _loaded records the scene numbers in order, so a test can prove the
 * route taken and not just the destination. Level indices in the code start at 0, while the
 * command line and its messages count from 1.
 */
using Curbside.Autoplay;
using Curbside.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Scenes.Game;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Scenes;

/// <summary>
/// How a run gets where it is going: scene 0 forwards to the main menu; <c>--level N</c> (with or without
/// the autopilot) starts that level from the command-line code, kept to the unlocked levels, without a
/// menu in between; Home on the game's popups goes to the level list, never through scene 0.
/// </summary>
public class LaunchFlowTests : GameFixture
{
    private readonly List<int> _loaded = [];

    /// <summary>
    /// Subscribed before a test loads its first scene, so the list holds the route from the start.
    /// </summary>
    public LaunchFlowTests() => Engine.Scenes.SceneLoaded += (scene, _) => _loaded.Add(scene.Number);

    [Fact]
    public void Boot_ForwardsToTheMainMenu_KeepingTheManagers()
    {
        MenuFlow.BootToMainMenu(Host);

        Assert.Equal([GameScenes.Boot, GameScenes.MainMenu], _loaded);
        Assert.True(ZKLevelManager.instance!.IsAlive);
        Assert.True(ZKGlobalCanvasManager.instance!.IsAlive);
        Assert.NotNull(Engine.Scenes.FindObjectOfType<MMHandler>());
        Assert.False(ZKGlobalCanvasManager.instance.loadingPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheMainMenuStartedOnItsOwn_LoadsSceneZeroFirst_AndComesBack()
    {
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.MainMenu);
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<MMHandler>() is not null && !Engine.Scenes.IsLoading, 600));
        // Without scene 0 there are no managers, so the menu sends the game there, and scene 0
        // forwards to the menu as usual.
        Assert.Equal([GameScenes.MainMenu, GameScenes.Boot, GameScenes.MainMenu], _loaded);
        Assert.Single(Engine.Scenes.FindObjectsOfType<ZKLevelManager>());
    }

    [Fact]
    public void PlayOnTheHighestUnlockedLevel_UnlocksTheNextWhenWon()
    {
        // The stored number is the highest open index: 2 means levels 1 to 3 are open. Winning
        // index 2 must raise it to 3.
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 2);
        MenuFlow.BootToMainMenu(Host);
        var game = MenuFlow.PlayLevel(Host, 2);
        Assert.Equal(2, game.currentLevelIndex);
        game.levelComplete(true);
        Assert.Equal(3, ZKLevelManager.instance!.unlockedLevelForMode(LevelMode.classic));
        Assert.True(Engine.Log.Contains("success: next level unlocked."));
    }

    private static int Shipped => Curbside.Tests.Game.EveryLevelTests.ShippedCount;

    /// <summary>
    /// Columns are the stored unlocked index, the index asked for, the index played and the
    /// message, null when the wish is granted. With 3 stored and 4 asked, levels 1 to 4 are open
    /// and level 5 is wanted, so index 3, level 4, is played. The wording depends on whether the
    /// level exists: level 10 is called locked and level 999 missing, which holds while the game
    /// ships at least 10 levels and fewer than 999.
    /// </summary>
    public static TheoryData<int, int, int, string?> LevelOptions => new()
    {
        { 0, 0, 0, null },
        { 3, 2, 2, null },
        { 3, 3, 3, null },
        { 0, 1, 0, "--level 2: level 2 is locked (only level 1 is open); playing level 1." },
        { 3, 4, 3, "--level 5: level 5 is locked (levels 1 to 4 are open); playing level 4." },
        { 3, 9, 3, "--level 10: level 10 is locked (levels 1 to 4 are open); playing level 4." },
        // Every level won: the unlocked position is one past the last level.
        { Shipped, Shipped - 1, Shipped - 1, null },
        { Shipped, Shipped, Shipped - 1, $"--level {Shipped + 1}: there is no level {Shipped + 1} (levels 1 to {Shipped} are open); playing level {Shipped}." },
        { 2, 998, 2, "--level 999: there is no level 999 (levels 1 to 3 are open); playing level 3." },
    };

    [Theory]
    [MemberData(nameof(LevelOptions))]
    public void TheLevelOption_PlaysOnlyAnUnlockedLevel_StraightFromBoot_AndSaysSoOnTheConsoleWhenItCannot(int unlocked, int asked, int played, string? message)
    {
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", unlocked);
        // Passed to the launch request as Messages, so the test reads what would otherwise go to
        // the console.
        using var console = new StringWriter();
        GameRuntime.Launch = new LaunchRequest(asked, Autoplay: false) { Messages = console };
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);

        Assert.Equal(played, MenuFlow.UntilPlaying(Host).currentLevelIndex);
        Assert.Equal(played, ZKLevelManager.instance!.selectedLevelIndex);
        // No menu on the way: the command line's level is the first thing after scene 0.
        Assert.Equal([GameScenes.Boot, GameScenes.Game], _loaded);
        if (message is null)
        {
            // A level that can be played as asked must start without a word.
            Assert.Equal(string.Empty, console.ToString());
        }
        else
        {
            Assert.Equal("Curbside: " + message + Environment.NewLine, console.ToString());
            // The same text goes to the log as a warning, without the "Curbside: " put before it
            // on the console.
            Assert.True(Engine.Log.Contains(message, LogLevel.Warning), string.Join('\n', Engine.Log.Lines));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void TheAutopilot_DrivesTheLevelAsked_OrTheOneChosenFromTheMenus(int? asked)
    {
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 1);
        GameRuntime.Launch = new LaunchRequest(asked, Autoplay: true);
        if (asked is null)
        {
            // Without --level the player picks: the run waits on the main menu.
            MenuFlow.BootToMainMenu(Host);
            Host.Step(30);
            // Thirty frames on the menu without an autopilot show that it does not choose a level
            // by itself; it appears once PlayLevel has started one.
            Assert.Null(Engine.Scenes.FindObjectOfType<Autopilot>());
            MenuFlow.PlayLevel(Host, 1);
        }
        else
        {
            GameScenes.Register(Engine.Scenes);
            Host.LoadScene(GameScenes.Boot);
            MenuFlow.UntilPlaying(Host);
        }

        Assert.Equal(1, ZKLevelManager.instance!.selectedLevelIndex);
        Assert.NotNull(Engine.Scenes.FindObjectOfType<Autopilot>());
    }

    [Fact]
    public void TheCommandLineLevel_StartsOncePerRun_SceneZeroAgainGoesOnToTheMainMenu()
    {
        GameRuntime.Launch = new LaunchRequest(0, Autoplay: false);
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        MenuFlow.UntilPlaying(Host);

        // The launch request still names level 0 here, so the second boot reaches the menu only if
        // the first has used the request up.
        Engine.Scenes.LoadScene(GameScenes.Boot);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.MainMenu && !Engine.Scenes.IsLoading, 600));
        Assert.Equal([GameScenes.Boot, GameScenes.Game, GameScenes.Boot, GameScenes.MainMenu], _loaded);
    }

    [Theory]
    [InlineData(GamePopups.Win, "HomeButton", true)]
    [InlineData(GamePopups.Failed, "HomeButton", true)]
    [InlineData(GamePopups.Paused, "HomeButton", true)]
    [InlineData(GamePopups.Paused, "HomeButton", false)]
    public void Home_GoesToTheLevelList_NotThroughSceneZero(int popup, string button, bool levelListBuilt)
    {
        GameScenes.Register(Engine.Scenes);
        if (levelListBuilt)
        {
            // Gives the level list's number a scene with a single object, enough for Home to have
            // somewhere to go.
            Engine.Scenes.Register(GameScenes.LevelSelection, "Level list stand-in", s => s.Create("Level List"));
        }

        MenuFlow.BootToMainMenu(Host);
        var game = MenuFlow.PlayLevel(Host, 0);
        // Ends the camera's opening move, so that the popup is raised from a level in play.
        Engine.Scenes.FindObjectOfType<Curbside.Cameras.ZKCameraAnimator>()!.skipButton!.Press();
        Host.Step();
        switch (popup)
        {
            case GamePopups.Paused:
                game.pause();
                break;
            default:
                // Winning and failing share one call: true brings up the Win popup, false the
                // Failed one.
                game.levelComplete(popup == GamePopups.Win);
                break;
        }

        Host.Step();
        // Drops the boot, menu and game scenes recorded so far, so the list checked at the end
        // holds what Home loaded and nothing else.
        _loaded.Clear();
        var panel = ZKGlobalCanvasManager.instance!.popupPanels[popup].panel!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        panel.SceneObject.FindChild("Card")!.FindChild(button)!.GetComponent<Button>()!.Press();

        // Without a level list in the build (a stand-in, or the game's own once it has one) Home is the main menu.
        var home = Engine.Scenes.IsRegistered(GameScenes.LevelSelection) ? GameScenes.LevelSelection : GameScenes.MainMenu;
        Assert.True(!levelListBuilt || home == GameScenes.LevelSelection);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == home && !Engine.Scenes.IsLoading, 600));
        Assert.Equal([home], _loaded);
        // Pausing sets the time scale to 0, and Home must put it back, or the next scene would
        // stand still.
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void TheBackKey_PausesThePlay_AndOnThePausePopupResumes()
    {
        MenuFlow.BootToMainMenu(Host);
        var game = MenuFlow.PlayLevel(Host, 0);
        Engine.Scenes.FindObjectOfType<Curbside.Cameras.ZKCameraAnimator>()!.skipButton!.Press();
        Host.Step(2);
        var pause = ZKGlobalCanvasManager.instance!.popupPanels[GamePopups.Paused].panel!;

        Host.Input.Tap(Key.Escape);
        Host.Step();
        Assert.True(pause.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, Engine.Time.TimeScale);
        // Lets a frame pass between the two taps, so the second counts as a press of its own. The
        // host keeps stepping although game time stands still, and the key must work all the same.
        Host.Step();

        // Once: the pause button under the popup does not pause it again in the same press.
        Host.Input.Tap(Key.Escape);
        Host.Step();
        Assert.False(pause.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.False(game.timerPaused);
        // The level was paused once ("t: 0" is the pause's own line), not paused again as it resumed.
        Assert.Single(Engine.Log.Lines, l => l.Text == "t: 0");
    }
}
