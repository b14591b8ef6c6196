using Curbside.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Scenes.Game;
using Curbside.Scenes.Menu;
using Curbside.Selection;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Game;

/// <summary>
/// A new player's whole way through the game, headless, on fresh settings and with the mouse only: boot to
/// the main menu, the level list, every level won by the autopilot (Next, then Home), a locked level opened
/// by a rewarded video, the coins spent in the showroom on the car they exactly pay for, that car driven, and
/// quitting from the main menu.
/// </summary>
public class FrontEndJourneyTests : GameFixture
{
    private const string Unlocked = StoreKeys.UnlockedModePrefix + "classic";

    public FrontEndJourneyTests()
    {
        ZKLevelLockButton.rewarded = false;
        // A fresh start: the consent screens ask, and the boot answers them No.
        ForgetConsent();
    }

    private BuiltInAdNetwork Ads => Engine.Systems.GetOrAdd<BuiltInAdNetwork>();

    [Fact]
    public void FromAFreshStart_ThroughEveryScreen_ToQuitting()
    {
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        MenuFlow.BootToMainMenu(Host);

        // Main menu → level list, opened on the first level.
        PressAndWaitFor(MainMenuScene.PlayButtonName, GameScenes.LevelSelection);
        Assert.Equal(0, Pagination.currentPage);

        // Level 1 from the list's Play, then level 2 from the win card's Next, then Home.
        PressAndWaitFor("PlayButton", GameScenes.Game);
        WinCard(Win(0)).FindChild("NextButton")!.GetComponent<Button>()!.Press();
        Assert.True(Host.RunUntil(() => Playing()?.currentLevelIndex == 1 && !Engine.Scenes.IsLoading, 600), "Next did not start level 2");
        WinCard(Win(1)).FindChild("HomeButton")!.GetComponent<Button>()!.Press();
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.LevelSelection && !Engine.Scenes.IsLoading, 600));
        Host.Step(3);
        Assert.Equal(2, Pagination.currentPage);

        // The level after the highest unlocked one is offered for a video: watching it opens exactly that level.
        // The interstitial after the last win is still up: closed first, as a player would.
        Assert.True(Ads.IsInitialized, "the consent answer did not start the network");
        MenuFlow.CloseAdvert(Host);
        Ads.LoadSeconds = 0;
        Ads.RewardedVideoSeconds = 1;
        Host.Step();
        Pagination.gotoPage(3);
        Host.Step(60);
        Press("VideoButton");
        Assert.True(Host.RunUntil(() => Store.GetInt(Unlocked) != 2, 300), "the video unlocked nothing");
        Host.Step(60);
        Assert.Equal(3, Store.GetInt(Unlocked));
        Assert.Equal(3, ZKLevelManager.instance!.selectedLevelIndex);
        Ads.Enabled = false;

        // The other eight levels, each from the list.
        for (var position = 2; position < 10; position++)
        {
            Pagination.gotoPage(position);
            Host.Step(60);
            PressAndWaitFor("PlayButton", GameScenes.Game);
            Assert.Equal(position, Playing()!.currentLevelIndex);
            WinCard(Win(position)).FindChild("HomeButton")!.GetComponent<Button>()!.Press();
            Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.LevelSelection && !Engine.Scenes.IsLoading, 600));
        }

        Assert.Equal(10, Store.GetInt(Unlocked));
        Assert.Equal(2500f, UserStatsManger.coins);

        // Home, the showroom: the SUV costs exactly the ten wins; buy it, drive it.
        PressAndWaitFor("HomeButton", GameScenes.MainMenu);
        PressAndWaitFor(MainMenuScene.VehiclesButtonName, GameScenes.Showroom);
        Press("Next Button");
        Press("Next Button");
        Host.Step(2);
        Assert.Equal(2500, ZKInGameItemsManager.instance!.items[2].itemPrice);
        Press("Buy Button");
        Host.Step(2);
        Assert.Equal(0f, UserStatsManger.coins);
        PressAndWaitFor("Select Button", GameScenes.LevelSelection);
        Assert.Equal(2, ZKInGameItemsManager.instance.selectedItem);
        // The list opens on the highest unlocked level: the eleventh, the first after the ten won.
        Assert.Equal(10, Pagination.currentPage);
        PressAndWaitFor("PlayButton", GameScenes.Game);
        Assert.True(Host.RunUntil(() => Playing()?.instantiatedPlayer is not null, 600));
        Assert.Equal(VehicleTemplates.Presets[2].Name, Playing()!.instantiatedPlayer!.Name);
        WinCard(Win(10)).FindChild("HomeButton")!.GetComponent<Button>()!.Press();
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.LevelSelection && !Engine.Scenes.IsLoading, 600));

        // Back on the main menu, Quit asks, and yes ends the run.
        PressAndWaitFor("HomeButton", GameScenes.MainMenu);
        Press(MainMenuScene.ExitButtonName);
        Host.Step(2);
        Assert.False(Engine.Application.QuitRequested);
        var quit = ZKGlobalCanvasManager.instance!.popupPanels[GamePopups.Quit].panel!;
        Assert.True(quit.SceneObject.ActiveSelf);
        quit.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == MenuPopups.YesButtonName).Press();
        Assert.True(Engine.Application.QuitRequested);
    }

    private ZKScrollRectPagination Pagination => Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!;

    private ZKGameplayManager? Playing() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>();

    private void Press(string name)
    {
        var obj = Engine.Scenes.Find(name);
        Assert.True(obj is { ActiveInHierarchy: true }, $"no {name} to press in scene {Engine.Scenes.ActiveSceneNumber}");
        obj!.GetComponent<Button>()!.Press();
    }

    private void PressAndWaitFor(string name, int scene)
    {
        Press(name);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == scene && !Engine.Scenes.IsLoading, 600), $"{name} did not lead to scene {scene}");
        Host.Step(3);
    }

    /// <summary>Runs until the autopilot has parked level <paramref name="position"/>; returns the win popup shown.</summary>
    private RectTransform Win(int position)
    {
        RectTransform? shown = null;
        var ended = Host.RunUntil(() =>
        {
            var canvas = ZKGlobalCanvasManager.instance!;
            Assert.False(canvas.popupPanels[5].panel!.SceneObject.ActiveSelf, $"level {position + 1} was failed");
            shown = new[] { 0, 4, 7 }.Select(i => canvas.popupPanels[i].panel).FirstOrDefault(p => p is { SceneObject.ActiveSelf: true });
            return shown is not null;
        }, 60 * 150);
        Assert.True(ended, $"level {position + 1} did not end");
        return shown!;
    }

    private static SceneObject WinCard(RectTransform popup) => popup.SceneObject.FindChild("Card")!;
}
