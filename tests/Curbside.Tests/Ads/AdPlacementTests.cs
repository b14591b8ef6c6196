/*
 * Runs the whole game without a window and compares what the advert network reports with what the
 * player would see or be paid. A test boots to the main menu, waits in bounded steps until the
 * network or a particular advert is ready, then loads a scene, plays a level or presses a button,
 * and reads the network's state, the store or the coins. Several flags and handlers involved are
 * static, so some tests set them by hand and the order of those assignments matters. Steps are
 * fixed slices of game time, sixty to the second, so step counts stand for durations.
 */
using Curbside.Ads;
using Curbside.Hosting;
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

namespace Curbside.Tests.Ads;

/// <summary>
/// The advert placements in the running game, headless, after the consent screens were answered: the
/// network's ready report, the banner on the menus and not on the driving screen, the interstitial after a
/// win, and the rewarded videos that pay only when watched to the end.
/// </summary>
public class AdPlacementTests : GameFixture
{
    /// <summary>
    /// Store key that shows the list video's reward: it reads 0 while nothing has been opened and 1
    /// after one level.
    /// </summary>
    private const string Unlocked = StoreKeys.UnlockedModePrefix + "classic";

    /// <summary>
    /// The flag is static and outlives a test. xUnit constructs the class anew for each test case,
    /// so a reward left by one case cannot leak into the next.
    /// </summary>
    public AdPlacementTests() => ZKLevelLockButton.rewarded = false;

    private BuiltInAdNetwork Ads => Engine.Systems.GetOrAdd<BuiltInAdNetwork>();

    [Fact]
    public void TheReadyReport_SetsEveryFlag_AndTheBannerShowsOnTheMenus_ButNotWhileDriving()
    {
        MenuFlow.BootToMainMenu(Host);
        Assert.True(Host.RunUntil(() => Ads.ReportedReady, 600));
        // Flags and banner are read one step after the report, not within the step that raised it.
        Host.Step();
        Assert.True(PluginsInitialization.isPluginInitialized && OBPluginsInitialization.isPluginInitialized && ZKCallbackHandler.adNetworkReady);
        Assert.True(Ads.BannerVisible, "no banner on the main menu");

        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        MenuFlow.PlayLevel(Host, 0);
        Assert.False(Ads.BannerVisible, "the banner covers the driving screen");

        Engine.Scenes.LoadScene(GameScenes.LevelSelection);
        // Waits for the scene number and for the end of loading together, so that the banner is
        // not judged while the scene is still coming up.
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.LevelSelection && !Engine.Scenes.IsLoading, 600));
        Host.Step();
        Assert.True(Ads.BannerVisible, "no banner on the level list");
    }

    /// <summary>The callback handler of a screen left behind must not make the next screen's remove itself (and the banner beside it).</summary>
    [Fact]
    public void EachMenuVisit_KeepsItsAdvertObject_AndItsHandlerIsTheLiveOne()
    {
        MenuFlow.BootToMainMenu(Host);
        Assert.True(Host.RunUntil(() => Ads.ReportedReady, 600));
        // The main menu comes up twice, entered from a different scene each time, so handlers left
        // by both are tried.
        foreach (var scene in new[] { GameScenes.LevelSelection, GameScenes.MainMenu, GameScenes.Showroom, GameScenes.MainMenu })
        {
            Engine.Scenes.LoadScene(scene);
            Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == scene && !Engine.Scenes.IsLoading, 600));
            Host.Step(2);
            var adverts = Engine.Scenes.Find(MenuAdverts.ObjectName);
            Assert.True(adverts is { IsAlive: true }, $"scene {scene} lost its advert object");
            // The static instance must be the component on this scene's object; one kept from the
            // scene before would be a different object and fail here.
            Assert.Same(adverts!.GetComponent<ZKCallbackHandler>(), ZKCallbackHandler.instance);
            Assert.True(Ads.BannerVisible, $"no banner in scene {scene}");
        }
    }

    [Fact]
    public void AWin_ShowsTheInterstitial_AndNextStillPlaysTheNextLevel()
    {
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        MenuFlow.BootToMainMenu(Host);
        MenuFlow.PlayLevel(Host, 0);
        var win = ZKGlobalCanvasManager.instance!.popupPanels[4].panel!.SceneObject;
        // The autopilot gets 9000 steps, 150 seconds of game time, to park and bring up the win
        // panel.
        Assert.True(Host.RunUntil(() => win.ActiveSelf, 60 * 150), "level 1 did not end in a win");

        // No step runs between the panel appearing and this check, so the interstitial has to be
        // up by the end of that same step.
        Assert.Equal(AdKind.Interstitial, Ads.Showing);
        Assert.Equal(1, Ads.InterstitialsShown);

        // Next is pressed while the interstitial is still showing; nothing closes the advert
        // first.
        win.FindChild("Card")!.FindChild("NextButton")!.GetComponent<Button>()!.Press();
        // Level indexes start at 0, so index 1 is level 2. While no gameplay manager exists the
        // comparison with null is false and the wait goes on.
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>()?.currentLevelIndex == 1 && !Engine.Scenes.IsLoading, 600), "Next did not start level 2");
    }

    /// <summary>The level list's video: watched to its end it opens exactly the offered level; closed early, nothing.</summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheListsVideo_UnlocksOneLevel_OnlyWhenWatchedToTheEnd(bool watched, int opened)
    {
        MenuFlow.BootToMainMenu(Host);
        Engine.Scenes.LoadScene(GameScenes.LevelSelection);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.LevelSelection && !Engine.Scenes.IsLoading, 600));
        Assert.True(Host.RunUntil(() => Ads.IsReady(AdKind.RewardedVideo), 600), "no video became ready");
        Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!.gotoPage(1);
        Host.Step(60);

        Engine.Scenes.Find("VideoButton")!.GetComponent<Button>()!.Press();
        Assert.Equal(AdKind.RewardedVideo, Ads.Showing);
        if (watched)
        {
            // The video is left to end by itself; the unlock must reach the store within 600
            // steps, ten seconds.
            Assert.True(Host.RunUntil(() => Store.GetInt(Unlocked) != 0, 60 * 10), "the video unlocked nothing");
        }
        else
        {
            // One second in, the video is closed before its end, which must earn nothing.
            Host.Step(60);
            Ads.Close();
        }

        // Two more seconds let a late or repeated unlock show up before the exact value is
        // compared.
        Host.Step(120);
        Assert.Equal(opened, Store.GetInt(Unlocked));
    }

    [Fact]
    public void TestingAd_BeforeTheReadyReport_OnlyLogs_AndAfterItShowsTheInterstitial()
    {
        MenuFlow.BootToMainMenu(Host);
        var show = Engine.Scenes.Find(MenuAdverts.ObjectName)!.AddComponent<ShowAds>();
        // The boot may already have set this static flag, so it is cleared by hand to recreate the
        // state before the report.
        PluginsInitialization.isPluginInitialized = false;
        show.TestingAd();
        Assert.Equal(0, Ads.InterstitialsShown);

        Assert.True(Host.RunUntil(() => Ads.IsReady(AdKind.Interstitial), 600));
        // Calls the report's handler directly, once an interstitial is ready, so the same
        // TestingAd call now has both the flag and an advert.
        Engine.Scenes.FindObjectOfType<PluginsInitialization>()!.onAdNetworkInitialization();
        show.TestingAd();
        Assert.Equal(1, Ads.InterstitialsShown);
    }

    /// <summary>The not-enough-coins popup's video pays its coins once when watched to its end, and nothing when closed early.</summary>
    [Theory]
    [InlineData(true, 250f)]
    [InlineData(false, 0f)]
    public void TheCoinsVideo_PaysFromIsRewarded_OnlyForAWholeVideo(bool watched, float coins)
    {
        MenuFlow.BootToMainMenu(Host);
        Assert.True(Host.RunUntil(() => Ads.IsReady(AdKind.RewardedVideo), 600));
        ZKGlobalCanvasManager.instance!.showPopup(GamePopups.NotEnoughCoins);
        Host.Step();
        var button = Engine.Scenes.Find(MenuPopups.VideoCoinsButtonName)!;
        var offer = button.GetComponent<RewardedCoins>()!;

        button.GetComponent<Button>()!.Press();
        Assert.Equal(AdKind.RewardedVideo, Ads.Showing);
        // Starting the video must not count as a reward; the flag may turn true only later.
        Assert.False(PluginsInitialization.isRewarded);
        if (!watched)
        {
            Host.Step(30);
            Ads.Close();
        }

        // Both cases run seven more seconds: enough for the whole video to finish, or for a wrong
        // late payment after the early close to appear.
        Host.Step(60 * 7);
        Assert.Equal(watched, PluginsInitialization.isRewarded);
        // This is the whole balance, which stands at 0 when nothing is paid, so 250 means one
        // payment and a second one would fail.
        Assert.Equal(coins, UserStatsManger.coins);
        Assert.False(offer.waiting);
    }

    [Fact]
    public void AdsSimplifier_SendsItsMessage_AfterARealTimeWait_EvenWithTimeStopped()
    {
        MenuFlow.BootToMainMenu(Host);
        var simplifier = Engine.Scenes.Find(MenuAdverts.ObjectName)!.GetComponent<AdsSimplifier>()!;
        // The call it schedules when enabled comes first.
        Assert.True(Host.RunUntil(() => simplifier.shown == 1, 60));
        // Clears the count of the first call, so the 0 and 1 below speak only of the call
        // scheduled next.
        simplifier.shown = 0;
        // With the scale at 0 game time stands still, so a wait measured in scaled time would
        // never end.
        Engine.Time.TimeScale = 0f;
        simplifier.InvokeRealTime(nameof(AdsSimplifier.ShowAd), 0.3f);
        // 17 steps are about 0.283 s, just short of the 0.3 s wait; the 3 steps after them make
        // 20, about 0.333 s, just past it.
        Host.Step(17);
        Assert.Equal(0, simplifier.shown);
        Host.Step(3);
        Assert.Equal(1, simplifier.shown);
    }
}
