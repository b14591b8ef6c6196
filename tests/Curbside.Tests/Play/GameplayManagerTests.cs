/*
 * Checks ZKGameplayManager in a small scene: its timer and life icons, and how a level is won,
 * failed, paused and revived. Apart from the test of the missing menu scene, each test calls
 * Start, which builds the level catalogue, the popups and the HUD, then activates the manager and
 * runs one more step. The clock stands still after that, so a test calls the method it needs
 * directly, or clears timerPaused and steps the host, with 60 steps to a second of scaled time.
 * Results are read from the canvas, the settings store, the log, the ad counter and the events
 * that RecordingAnalytics writes into _events.
 */
using System.Numerics;
using Curbside.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Play;

public class GameplayManagerTests : GameFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty and
    /// holds the events of one case in the order they were sent.
    /// </summary>
    private readonly List<(ProgressionStatus Status, string Name, string? Position)> _events = new();
    /// <summary>
    /// The icon test compares sprites by reference, so the manager must be given these very
    /// instances.
    /// </summary>
    private readonly Sprite _tick = new(new Texture(4, 4, "tick"));
    private readonly Sprite _cross = new(new Texture(4, 4, "cross"));
    /// <summary>
    /// Null until Start has built the scene, so a test must call Start before it reads a popup.
    /// </summary>
    private ZKGlobalCanvasManager _canvas = null!;

    /// <summary>
    /// Sets the seconds by hand and calls updateLevelTimer directly, because the paused clock would
    /// not refresh the text. 125 s is 2 minutes and 5 seconds, shown as 02:05, with both parts
    /// padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(9, "00:09")]
    [InlineData(0, "00:00")]
    [InlineData(60, "01:00")]
    public void TimerText_ShowsMinutesAndSeconds(int seconds, string shown)
    {
        var game = Start();
        game.remainingSeconds = seconds;
        game.updateLevelTimer();
        Assert.Equal(shown, game.timerText!.Value);
    }

    /// <summary>
    /// With 3 lives and 5 icons, slots 3 and 4 are unused: they turn transparent and get no sprite.
    /// When one life is lost, slots 0 and 1 stay ticked and slot 2 gets the cross.
    /// </summary>
    [Fact]
    public void LifeIcons_UnusedSlotsHide_HeldLivesTick_LostLivesCross()
    {
        var game = Start(levelPosition: 0, lives: 3);
        Assert.Equal(0f, game.damageIcons[3].Color.A);
        Assert.Equal(0f, game.damageIcons[4].Color.A);
        game.remainingLives = 2;
        game.updateLevelTimer();
        Assert.Same(_tick, game.damageIcons[0].Sprite);
        Assert.Same(_tick, game.damageIcons[1].Sprite);
        Assert.Same(_cross, game.damageIcons[2].Sprite);
        Assert.Null(game.damageIcons[3].Sprite);
    }

    /// <summary>
    /// The log counts levels from one, so position 1 is written as Level 2. With 3 s on the clock
    /// the time runs out after 3 s, while zero lives end the level on the first tick, after 0 s.
    /// </summary>
    [Theory]
    [InlineData(false, "Level 2 ended: out of time after 3 s")]
    [InlineData(true, "Level 2 ended: out of lives after 0 s")]
    public void TheLog_SaysWhenALevelStarts_HowItEnds_AndWhenItIsRevived(bool livesRunOut, string ended)
    {
        var game = Start(levelPosition: 1, time: 3, lives: 2);
        Assert.Single(Engine.Log.Lines, l => l.Text == "Level 2 started: 3 s, 2 lives");
        game.timerPaused = false;
        if (livesRunOut)
        {
            game.remainingLives = 0;
        }

        Assert.True(Host.RunUntil(() => Engine.Time.TimeScale == 0, 10 * 60));
        Assert.Equal(new[] { ended }, EndLines());

        // Reviving restores the full 3 s and 2 lives and must not write a second end line.
        game.revive();
        Assert.Single(Engine.Log.Lines, l => l.Text == "Level 2 revived at the last checkpoint: 3 s, 2 lives");
        Assert.Single(EndLines());
    }

    /// <summary>
    /// The lives are checked by the timer's tick, not when they change: zero lives do nothing for
    /// 300 steps while the clock is paused, then fail the level within 61 steps once it runs.
    /// </summary>
    [Fact]
    public void WhileTheTimerIsPaused_NoTimePasses_AndNoLivesEndTheLevel()
    {
        var game = Start();
        game.remainingLives = 0;
        Host.Step(300);
        Assert.Equal(60, game.remainingSeconds);
        Assert.Equal("01:00", game.timerText!.Value);
        Assert.Equal(1f, Engine.Time.TimeScale);

        game.timerPaused = false;
        Host.Step(61);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.True(_canvas.popupPanels[5].panel!.SceneObject.ActiveSelf);
        Assert.Contains(_events, e => e.Status == ProgressionStatus.Fail);
    }

    [Fact]
    public void TheCount_ShowsTheValueBeforeTheDecrement_AndFailsOnTheTickThatShowsZero()
    {
        var game = Start(time: 3);
        game.timerPaused = false;
        var shown = new List<string>();
        // Stops when the failure sets the time scale to 0. The bound of 300 steps is five seconds,
        // enough for a three-second count, and keeps a broken timer from looping for ever.
        for (var i = 0; i < 5 * 60 && Engine.Time.TimeScale > 0; i++)
        {
            Host.Step();
            // Keeps a text only when it differs from the last one, so a value that stays up for 60
            // steps is listed once.
            if (game.timerText!.Value.Length > 0 && (shown.Count == 0 || shown[^1] != game.timerText.Value))
            {
                shown.Add(game.timerText!.Value);
            }
        }

        Assert.Equal(new[] { "00:03", "00:02", "00:01", "00:00" }, shown);
        Assert.True(_canvas.popupPanels[5].panel!.SceneObject.ActiveSelf);
        // Running out of time shows popup 5 without an interstitial, unlike a win or a pause.
        Assert.Equal(0, Ads().InterstitialsShown);
    }

    [Theory]
    // position, levels in the list, popup, time scale after: the final card goes with the last level
    [InlineData(9, 10, 0, 1f)]
    [InlineData(19, 20, 0, 1f)]
    [InlineData(9, 20, 4, 0f)]
    [InlineData(3, 10, 4, 0f)]
    [InlineData(2, 10, 7, 0f)]
    [InlineData(7, 20, 7, 0f)]
    [InlineData(0, 10, 4, 0f)]
    public void Winning_ShowsThePopupOfThePosition(int position, int levelCount, int popup, float timeScale)
    {
        // The unlocked position must equal the one played, because winning moves it on only from
        // there. It also has to be stored before Start, whose selection is limited by it.
        Store.SetInt("ZKSWBASE_UNLOCKED_MODE_classic", position);
        var game = Start(levelPosition: position, levelCount: levelCount);
        game.levelComplete(true);
        Assert.True(_canvas.popupPanels[popup].panel!.SceneObject.ActiveSelf);
        Assert.Equal(timeScale, Engine.Time.TimeScale);
        Assert.Equal(250f, UserStatsManger.coins);
        Assert.Equal(position + 1, Store.GetInt("ZKSWBASE_UNLOCKED_MODE_classic"));
        Assert.Equal(1, Ads().InterstitialsShown);
        Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Complete }, _events.Select(e => e.Status));
        // Analytics gets the position counted from zero, as culture-independent text, while the
        // log counts from one.
        Assert.All(_events, e => Assert.Equal(("Level", position.ToString(System.Globalization.CultureInfo.InvariantCulture)), (e.Name, e.Position)));
    }

    /// <summary>
    /// Best time is the time used, 60 minus what remains: 40 s first, then 50 s, which is ignored,
    /// then 30 s, which replaces it. Each of the three wins pays 250 coins, 750 in all, though the
    /// unlocked position stays at 4.
    /// </summary>
    [Fact]
    public void AReplayOfAnEarlierLevel_PaysButUnlocksNothing_AndTheBestTimeKeepsTheShorterRun()
    {
        Store.SetInt("ZKSWBASE_UNLOCKED_MODE_classic", 4);
        var game = Start(levelPosition: 1, time: 60);
        game.remainingSeconds = 20;
        game.levelComplete(true);
        Assert.Equal(4, Store.GetInt("ZKSWBASE_UNLOCKED_MODE_classic"));
        Assert.Equal(250f, UserStatsManger.coins);
        Assert.Equal(40, game.currentLevel!.bestTime);

        game.remainingSeconds = 10;
        game.levelComplete(true);
        Assert.Equal(40, game.currentLevel.bestTime);
        game.remainingSeconds = 30;
        game.levelComplete(true);
        Assert.Equal(30, game.currentLevel.bestTime);
        Assert.Equal(750f, UserStatsManger.coins);
    }

    [Fact]
    public void Revive_GivesAFullAllowanceAndANewVehicle_WithAFirstTickAtOnce()
    {
        var game = Start(time: 60, lives: 3);
        var first = game.player;
        game.timerPaused = false;
        game.remainingLives = 0;
        Host.Step(61);
        Assert.Equal(0f, Engine.Time.TimeScale);

        // Must undo everything the failure did: time runs again, the popups close, the arrow
        // returns and the old car is destroyed, so that only one object is tagged Player.
        game.revive();
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.False(first.IsAlive);
        Assert.True(game.player.IsAlive);
        Assert.Equal(3, game.remainingLives);
        // A single step is enough for the first tick. The text shows the value from before the
        // decrement, so it reads 01:00 while 59 s remain.
        Host.Step();
        Assert.Equal(59, game.remainingSeconds);
        Assert.Equal("01:00", game.timerText!.Value);
        Assert.False(_canvas.popupParent!.SceneObject.ActiveSelf);
        Assert.True(game.Arrow!.ActiveSelf);
        Assert.Single(Engine.Scenes.FindObjectsWithTag("Player"));
    }

    [Fact]
    public void Pause_ShowsItsPopupAndAnInterstitial_Unpause_RunsTimeAgain()
    {
        var game = Start();
        game.pause();
        Assert.True(_canvas.popupPanels[6].panel!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.True(Engine.Log.Contains("t: 0"));
        Assert.Equal(1, Ads().InterstitialsShown);
        Ads().Close();

        // Unpausing also clears timerPaused, so the clock runs afterwards even though it stood
        // still before the pause.
        game.unpause();
        Assert.False(_canvas.popupPanels[6].panel!.SceneObject.ActiveSelf);
        Assert.False(game.timerPaused);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    /// <summary>
    /// Spawn i lies at x = i * 10, so level position 2 puts the car at x = 20. Reading player twice
    /// must give the same car, not spawn another.
    /// </summary>
    [Fact]
    public void TheVehicle_SpawnsAtTheSelectedLevelsSpawn_AsTheSelectedCar_OrTheFirstOneWhenTheSelectionIsOutOfRange()
    {
        Store.SetInt("ZKSWBASE_UNLOCKED_MODE_classic", 2);
        Store.SetInt(StoreKeys.SelectedVehicle, 1);
        var game = Start(levelPosition: 2);
        Assert.Equal("Car1", game.player.Name);
        Assert.Equal(new Vector3(20, 0, 0), game.player.Transform.Position);
        Assert.Same(game.player, game.player);

        // Only two cars exist, so index 7 falls back to the first. The choice is read when a car
        // is spawned, which is why the old one must be destroyed first.
        Store.SetInt(StoreKeys.SelectedVehicle, 7);
        game.Destroy(game.player);
        Host.Step();
        Assert.Equal("Car0", game.player.Name);
    }

    /// <summary>
    /// The scene holds a gameplay manager but no level catalogue. One step after loading scene 4,
    /// scene 0 must be the active one.
    /// </summary>
    [Fact]
    public void WithoutTheMenuScene_TheGameSceneLoadsSceneZeroInstead()
    {
        Engine.Scenes.Register(0, "Boot", s => s.Create("Boot"));
        Engine.Scenes.Register(4, "Game", s => s.Create("Game").AddComponent<ZKGameplayManager>());
        Host.LoadScene(4);
        Host.Step();
        Assert.Equal(0, Engine.Scenes.ActiveSceneNumber);
    }

    /// <summary>
    /// GetOrAdd returns the engine's one ad network, so the counter read here is the one the game
    /// raises.
    /// </summary>
    private BuiltInAdNetwork Ads() => Engine.Systems.GetOrAdd<BuiltInAdNetwork>();

    /// <summary>
    /// Attaches the services before the scene opens, so that the level's Start event is recorded
    /// too. Levels get their list position as index and share one time and life count, which lets a
    /// test work out its results from the arguments.
    /// </summary>
    private ZKGameplayManager Start(int levelPosition = 0, int time = 60, int lives = 5, int levelCount = 10)
    {
        GameRuntime.Attach(Engine, new RecordingAnalytics(_events));
        Ads().LoadSeconds = 0;
        Ads().Initialize(true);
        ZKGameplayManager? game = null;
        Open(s =>
        {
            var managers = s.Create("Managers");
            var levels = Enumerable.Range(0, levelCount).Select(i => new Level { index = i, totalTime = time, totalLives = lives }).ToList();
            managers.AddComponent(new ZKLevelManager { levels = levels });
            managers.AddComponent(new ZKInGameItemsManager { items = new[] { new InGameItem { itemName = "A" }, new InGameItem { itemName = "B", itemPrice = 100 } } });
            var ui = s.CreateCanvas("Global Canvas");
            _canvas = ui.SceneObject.AddComponent<ZKGlobalCanvasManager>();
            var parent = ui.CreateChild("Popups");
            // Eight panels, because the tests look up popups by number, up to 7. All begin
            // inactive, so an active one was opened by the game.
            _canvas.popupPanels = Enumerable.Range(0, 8).Select(i => new ZKGlobalCanvasManager.PopPanels { androidPanel = parent.CreateChild($"Popup{i}", active: false) }).ToArray();

            var hud = s.CreateCanvas("HUD");
            // Inactive until the catalogue has started (it selects the highest unlocked level then).
            game = s.Create("Gameplay", active: false).AddComponent<ZKGameplayManager>();
            game.playerCars = new[] { Car("Car0"), Car("Car1") };
            game.levelData = Enumerable.Range(0, 10).Select(i =>
            {
                var spawn = s.Create($"Spawn{i}");
                spawn.Transform.Position = new Vector3(i * 10, 0, 0);
                return new GameplayLevelData { playerSpawn = spawn };
            }).ToArray();
            game.timerText = hud.CreateChild("Timer").AddText("");
            game.damageIcons = Enumerable.Range(0, 5).Select(i => hud.CreateChild($"Life{i}").AddImage()).ToArray();
            game.tick = _tick;
            game.cross = _cross;
            game.Arrow = s.Create("Arr", active: false);
        });
        Host.Step();
        // The setter allows at most one past the unlocked position. Positions 0 and 1 work on an
        // empty store; a test for a later one must store the unlocked position first.
        ZKLevelManager.instance!.selectedLevelIndex = levelPosition;
        game!.SceneObject.SetActive(true);
        Host.Step();
        return game;
    }

    /// <summary>
    /// Matches the word with its surrounding spaces and colon, so the start and revive lines are
    /// left out.
    /// </summary>
    private string[] EndLines() => Engine.Log.Lines.Where(l => l.Text.Contains(" ended: ", StringComparison.Ordinal)).Select(l => l.Text).ToArray();

    /// <summary>
    /// The tag is what lets the revive test count the cars in the scene.
    /// </summary>
    private static Template Car(string name) => new(name, root => root.Tag = "Player");

    /// <summary>
    /// Keeps the status and the first two progression names; the third name and the score are
    /// dropped, so no test can check them.
    /// </summary>
    private sealed class RecordingAnalytics(List<(ProgressionStatus, string, string?)> events) : IAnalyticsService
    {
        public void Initialize()
        {
        }

        public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int score = 0) =>
            events.Add((status, progression01, progression02));
    }
}
