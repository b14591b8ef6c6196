/*
 * Runs the main menu on the fixture's engine and checks what its buttons, the back key and its own
 * start lead to. Each test boots through MenuFlow, acts through Press, Back or a popup's own
 * button, steps Host by hand and then reads scene objects, popup panels, the launcher or static
 * state. What the menu picks up as it opens, such as the selected car, the coins or a level
 * problem, is put in place before that boot. The lookup helpers at the end search the live scene
 * and canvas, so they work only after it.
 */
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Scenes.Game;
using Curbside.Scenes.Menu;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Scenes;

/// <summary>The main menu: where each button leads, the quit question, the back key, the backdrop and the menu's start.</summary>
public class MainMenuTests : GameFixture
{
    /// <summary>
    /// Read afresh on each use because the instance is static and exists only once a boot has made
    /// it; used earlier, the first member access throws.
    /// </summary>
    private ZKGlobalCanvasManager Canvas => ZKGlobalCanvasManager.instance!;

    [Theory]
    [InlineData(MainMenuScene.PlayButtonName, GameScenes.LevelSelection)]
    [InlineData(MainMenuScene.VehiclesButtonName, GameScenes.Showroom)]
    public void PlayAndVehicles_LoadTheLevelListAndTheShowroom(string button, int scene)
    {
        GameScenes.Register(Engine.Scenes);
        Engine.Scenes.Register(scene, "Stand-in", s => s.Create("Stand-in " + scene));
        MenuFlow.BootToMainMenu(Host);

        Press(button);

        // No frame has been stepped since the press, so the loading panel has to come on within
        // the click itself.
        Assert.True(Canvas.loadingPanel!.SceneObject.ActiveSelf, "the loading screen covers the load");
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == scene && !Engine.Scenes.IsLoading, 600));
        Assert.NotNull(Engine.Scenes.Find("Stand-in " + scene));
        // The level manager has to outlive the scene change, since the level list and the game go
        // on using it.
        Assert.True(ZKLevelManager.instance!.IsAlive);
    }

    [Theory]
    [InlineData(MainMenuScene.PlayButtonName, GameScenes.LevelSelection)]
    [InlineData(MainMenuScene.VehiclesButtonName, GameScenes.Showroom)]
    public void ASceneThatIsNotInTheBuild_LeavesItsButtonGreyedOut(string button, int scene)
    {
        MenuFlow.BootToMainMenu(Host);
        Assert.Equal(scene, Zk(button).sceneIndex);
        // The expectation follows the registration: a registered scene needs a live button and
        // ends the test there, an unregistered one needs a dead button that is then pressed as
        // well.
        var built = Engine.Scenes.IsRegistered(scene);
        Assert.Equal(built, Button(button).Interactable);
        if (!built)
        {
            Press(button);
            // Five frames give a load started by mistake the time to show as a changed scene
            // number.
            Host.Step(5);
            Assert.Equal(GameScenes.MainMenu, Engine.Scenes.ActiveSceneNumber);
        }
    }

    [Fact]
    public void ALevelThatCouldNotBePlayed_IsNamedOnTheMainMenu_Once()
    {
        // The message is static and set before the boot, so it has to survive the scene change
        // from boot to menu. Showing it clears it, which is why the second load of the menu finds
        // nothing to say.
        LevelProblem.lastMessage = "Level 3 cannot be played: its level file cannot be used.";
        MenuFlow.BootToMainMenu(Host);
        Assert.Equal("Level 3 cannot be played: its level file cannot be used.", Engine.Scenes.Find("Problem")!.GetComponent<Text>()!.Value);
        Assert.Null(LevelProblem.lastMessage);

        Engine.Scenes.LoadScene(GameScenes.MainMenu);
        Host.Step(2);
        Assert.Equal(string.Empty, Engine.Scenes.Find("Problem")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(MainMenuScene.SettingsButtonName, GamePopups.Settings)]
    [InlineData(MainMenuScene.ExitButtonName, GamePopups.Quit)]
    public void SettingsAndQuit_OpenTheirPopups(string button, int popup)
    {
        MenuFlow.BootToMainMenu(Host);
        Press(button);
        Host.Step();
        Assert.True(Popup(popup).ActiveInHierarchy);
        // ActiveSelf looks at the panels' own switches, so a second popup left on counts even if a
        // parent hides it.
        Assert.Single(Canvas.popupPanels, p => p.panel!.SceneObject.ActiveSelf);
        Assert.False(Engine.Application.QuitRequested);
    }

    [Theory]
    [InlineData(MainMenuScene.RateButtonName, StoreKeys.RateUsUrl, "https://example.org/rate-curbside")]
    [InlineData(MainMenuScene.MoreAppsButtonName, StoreKeys.MoreAppsUrl, "https://example.org/more-games")]
    public void RateAndMoreGames_OpenTheStoredAddresses(string button, string key, string address)
    {
        MenuFlow.BootToMainMenu(Host);
        Press(button);
        Assert.DoesNotContain(address, Launcher.Addresses);
        // The address is stored after the menu is built, so the button has to look it up at the
        // press. Both presses launch something: the first an address other than the stored one,
        // the second the stored one, hence two in all.
        Store.SetString(key, address);
        Press(button);
        Assert.Equal(address, Launcher.Addresses.Last());
        Assert.Equal(2, Launcher.Addresses.Count());
    }

    [Theory]
    [InlineData(MenuPopups.YesButtonName, true)]
    [InlineData(MenuPopups.NoButtonName, false)]
    public void TheQuitQuestion_YesQuits_NoCloses(string answer, bool quits)
    {
        MenuFlow.BootToMainMenu(Host);
        Press(MainMenuScene.ExitButtonName);
        Host.Step();

        Popup(GamePopups.Quit).FindChild("Card")!.FindChild(answer)!.GetComponent<Button>()!.Press();
        Host.Step();

        Assert.Equal(quits, Engine.Application.QuitRequested);
        // Yes asks the application to quit and leaves the question standing; No takes it down and
        // requests nothing.
        Assert.Equal(quits, Popup(GamePopups.Quit).ActiveInHierarchy);
        Assert.Equal(GameScenes.MainMenu, Engine.Scenes.ActiveSceneNumber);
    }

    /// <summary>
    /// The back key on the main menu asks the quit question; with a popup open it closes that popup
    /// instead, one popup per press, and never asks and answers in the same press.
    /// </summary>
    [Fact]
    public void TheBackKey_AsksTheQuitQuestion_ButFirstClosesAnOpenPopup()
    {
        MenuFlow.BootToMainMenu(Host);
        Press(MainMenuScene.SettingsButtonName);
        Host.Step();

        Back();
        Assert.False(Popup(GamePopups.Settings).ActiveSelf);
        // Not opened under the closing popup either (its panel on, hidden only by the parent going off).
        Assert.False(Popup(GamePopups.Quit).ActiveSelf);
        Assert.False(Canvas.popupParent!.SceneObject.ActiveSelf);

        Back();
        Assert.True(Popup(GamePopups.Quit).ActiveInHierarchy);

        // The third press finds the quit question open and only closes it. Treating the key as a
        // yes would set QuitRequested.
        Back();
        Assert.False(Popup(GamePopups.Quit).ActiveInHierarchy);
        Assert.False(Engine.Application.QuitRequested);
        Assert.Equal(GameScenes.MainMenu, Engine.Scenes.ActiveSceneNumber);
    }

    /// <summary>A headless run from scene 0 driven by clicks alone: the settings opened and closed, then quit; the run ends.</summary>
    [Fact]
    public void FromSceneZero_ClicksThroughTheSettingsAndQuit_EndTheRun()
    {
        MenuFlow.BootToMainMenu(Host);
        var steps = new Action[]
        {
            () => Press(MainMenuScene.SettingsButtonName),
            () => Popup(GamePopups.Settings).FindChild("Card")!.FindChild(MenuPopups.CloseButtonName)!.GetComponent<Button>()!.Press(),
            () => Press(MainMenuScene.ExitButtonName),
            () => Popup(GamePopups.Quit).FindChild("Card")!.FindChild(MenuPopups.YesButtonName)!.GetComponent<Button>()!.Press(),
        };
        var frames = 0;
        foreach (var step in steps)
        {
            step();
            // The loop stops as soon as quitting is requested. The first three steps run their
            // full ten frames, the last press requests the quit before any frame, so the count is
            // 3 x 10 + 0 = 30.
            for (var i = 0; i < 10 && !Engine.Application.QuitRequested; i++, frames++)
            {
                Host.Step();
            }
        }

        Assert.True(Engine.Application.QuitRequested);
        Assert.Equal(30, frames);
    }

    [Theory]
    [InlineData(0, "Hatchback")]
    [InlineData(2, "SUV")]
    [InlineData(3, "Truck")]
    // A stored position past the catalogue shows the first car instead of failing.
    [InlineData(9, "Hatchback")]
    public void TheBackdrop_ShowsTheSelectedCar_TurningSlowly(int selected, string shown)
    {
        Store.SetInt(StoreKeys.SelectedVehicle, selected);
        MenuFlow.BootToMainMenu(Host);
        Assert.Equal(shown, MenuBackdrop.SelectedPreset().Name);
        Assert.Equal(shown, Engine.Scenes.Find("Car Name")!.GetComponent<Text>()!.Value);

        var table = Engine.Scenes.Find(MenuBackdrop.TurntableName)!;
        Assert.NotNull(table.FindChild(MenuBackdrop.CarName));
        var before = table.Transform.EulerAngles.Y;
        Host.Step(60);
        // Adding 360 before the remainder keeps a turn past the full circle positive: from 355 to
        // 7 degrees gives (-348 + 360) % 360 = 12. A turn the other way by 12 would give 348 and
        // fall outside the range.
        var turned = ((table.Transform.EulerAngles.Y - before) + 360f) % 360f;
        Assert.InRange(turned, 5f, 30f);
    }

    [Fact]
    public void TheMenuStarts_TheAnalyticsAndTheMenuMusic_AndShowsTheCoins()
    {
        using var data = new TempFolder();
        var analytics = new JsonLinesAnalytics(data.File("analytics.jsonl"), Engine.Log);
        // Attached before the boot, so that the menu's start finds this analytics object and
        // initializes it.
        Curbside.Hosting.GameRuntime.Attach(Engine, analytics);
        UserStatsManger.coins = 250;
        MenuFlow.BootToMainMenu(Host);

        Assert.True(analytics.Initialized);
        Assert.True(ZKAudioManager.instance!.bgmAudioSource!.IsPlaying);
        Assert.Equal("250", Engine.Scenes.Find("Coins")!.FindChild("Amount")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The number is an index into the canvas's panel array, so the GamePopups constants have to
    /// keep that array's order.
    /// </summary>
    private SceneObject Popup(int number) => Canvas.popupPanels[number].panel!.SceneObject;

    private Button Button(string name) => Engine.Scenes.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Sits on the same object as the Button: this component holds the target scene, the other the
    /// press and the greyed-out state.
    /// </summary>
    private ZKButton Zk(string name) => Engine.Scenes.Find(name)!.GetComponent<ZKButton>()!;

    /// <summary>
    /// Calls the component directly, with no pointer involved, so where a button lies on the screen
    /// plays no part in these tests.
    /// </summary>
    private void Press(string name) => Button(name).Press();

    private void Back()
    {
        // The tap goes in through the input source, so the key takes effect only in the frames
        // stepped after it.
        Host.Input.Tap(Key.Escape);
        Host.Step(2);
    }
}
