/*
 * Checks when adverts become ready, show, pay and close, by stepping a headless engine frame by
 * frame. Every test takes a host and its ad network from Make, and the tests that show a
 * full-screen advert call Initialize and let at least 61 frames pass first. The tests move time on
 * with host.Step, so the frame counts are their clock. Each test holds the host in a using
 * variable, which disposes it even when an assertion fails.
 */
using Curbside.Platform.Hosting;
using Curbside.Platform.Services;

namespace Curbside.Platform.Tests.Services;

public class AdNetworkTests
{
    [Fact]
    public void NothingShows_BeforeInitialise_OrBeforeAnAdvertIsReady()
    {
        var (host, ads) = Make();
        using var _ = host;
        ads.ShowInterstitial();
        ads.ShowBanner();
        Assert.Null(ads.Showing);
        Assert.False(ads.BannerVisible);

        ads.Initialize(agreed: true);
        // Initialize alone is not enough: no frame has been stepped since, so no advert is ready
        // and this call shows nothing.
        ads.ShowInterstitial();
        Assert.Null(ads.Showing);
        host.Step(61);
        ads.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, ads.Showing);
        ads.ShowBanner();
        Assert.True(ads.BannerVisible);
    }

    [Fact]
    public void RewardedVideo_PaysOnce_InALaterFrame_OnlyWhenWatchedToTheEnd()
    {
        var (host, ads) = Make();
        using var _ = host;
        ads.Initialize(agreed: false);
        host.Step(61);
        var paid = 0;
        ads.ShowRewardedVideo(() => paid++);
        Assert.Equal(0, paid);
        Assert.True(ads.CoversScreen);
        // The video is unpaid after 299 frames, and paid and gone after 301, so it ends by itself
        // around frame 300. Testing on both sides of that point leaves room for rounding in the
        // summed frame times.
        host.Step(299);
        Assert.Equal(0, paid);
        host.Step(2);
        Assert.Equal(1, paid);
        Assert.Null(ads.Showing);
        host.Step(600);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void RewardedVideo_ClosedEarly_PaysNothing()
    {
        var (host, ads) = Make();
        using var _ = host;
        ads.Initialize(true);
        host.Step(61);
        var paid = false;
        ads.ShowRewardedVideo(() => paid = true);
        host.Step(120);
        // 120 frames is well short of the roughly 300 a full view takes, so closing here forfeits
        // the reward. The 600 frames that follow would expose a late payment and give the next
        // video time to become ready.
        ads.Close();
        host.Step(600);
        Assert.False(paid);
        Assert.True(ads.IsReady(AdKind.RewardedVideo));
    }

    [Fact]
    public void Interstitial_ClosesOnlyAfterItsDelay_AndTimeScaleDoesNotMatter()
    {
        var (host, ads) = Make();
        using var _ = host;
        // Set before Initialize, so both the wait for an advert and the close delay must run on
        // unscaled time. If either used scaled time it would stand still here.
        host.Engine.Time.TimeScale = 0;
        ads.Initialize(true);
        host.Step(61);
        ads.ShowInterstitial();
        // Closing straight after showing is ignored; the same call works once 61 frames have
        // passed.
        ads.Close();
        Assert.NotNull(ads.Showing);
        host.Step(61);
        ads.Close();
        Assert.Null(ads.Showing);
        // Showing an advert uses it up, so the next one is not ready in the frame the first was
        // closed.
        ads.ShowInterstitial();
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void SwitchedOff_NothingIsEverReady()
    {
        var (host, ads) = Make();
        using var _ = host;
        ads.Enabled = false;
        ads.Initialize(true);
        host.Step(120);
        var paid = false;
        ads.ShowRewardedVideo(() => paid = true);
        ads.ShowBanner();
        host.Step(600);
        Assert.False(paid || ads.BannerVisible || ads.IsReady(AdKind.Interstitial));
    }

    [Fact]
    public void TheCloseButtonAndEscape_CloseTheAdvert_AndTheUiGetsNoPointerMeanwhile()
    {
        var (host, ads) = Make();
        using var _ = host;
        var ui = host.Engine.Systems.GetOrAdd<Platform.Ui.UiEventSystem>();
        ads.Initialize(true);
        host.Step(61);
        ads.ShowInterstitial();
        host.Step(61);
        Assert.False(ui.Enabled);
        var close = AdLayout.CloseButton(host.Engine.Screen.Width, host.Engine.Screen.Height);
        // The layout and the input measure y from opposite edges of the screen, so the button's
        // centre is flipped before the click.
        host.Input.Click(new System.Numerics.Vector2(close.Center.X, host.Engine.Screen.Height - close.Center.Y));
        host.Step();
        Assert.Null(ads.Showing);
        host.Step();
        Assert.True(ui.Enabled);

        host.Step(61);
        ads.ShowRewardedVideo(() => { });
        // Unlike the interstitial, the rewarded video can be closed in the first frame after it is
        // shown.
        host.Input.Tap(Platform.Input.Key.Escape);
        host.Step();
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void Initialise_PutsTheOverlayInThePersistentScene()
    {
        var (host, ads) = Make();
        using var _ = host;
        ads.Initialize(false);
        // The second call must not add another overlay, yet its answer replaces the first: false,
        // then true, leaves Agreed true.
        ads.Initialize(true);
        Assert.Single(host.Engine.Scenes.Persistent.RootObjects, o => o.GetComponent<AdOverlay>() is not null);
        Assert.True(ads.Agreed);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheReadyNotice_GoesOutOnce_WhenTheFirstAdvertIsReady_AndNeverWhenSwitchedOff(bool enabled, int notices)
    {
        var (host, ads) = Make();
        using var _ = host;
        ads.Enabled = enabled;
        var heard = 0;
        ads.Ready += () => heard++;
        // Frames before Initialize do not count towards readiness. Afterwards 59 frames are still
        // silent and 61 bring the notice, or none when the network is switched off.
        host.Step(120);
        Assert.Equal(0, heard);

        ads.Initialize(false);
        host.Step(59);
        Assert.Equal(0, heard);
        host.Step(2);
        Assert.Equal(notices, heard);
        Assert.Equal(enabled, ads.ReportedReady);

        // Initialised again and adverts shown: the notice does not repeat.
        ads.Initialize(true);
        ads.ShowInterstitial();
        host.Step(200);
        ads.Close();
        host.Step(200);
        Assert.Equal(notices, heard);
    }

    [Fact]
    public void HideBanner_TakesTheBannerOff()
    {
        var (host, ads) = Make();
        using var _ = host;
        ads.Initialize(true);
        ads.ShowBanner();
        // No frame is stepped before this, so a banner has no loading wait, unlike the full-screen
        // adverts.
        Assert.True(ads.BannerVisible);
        ads.HideBanner();
        Assert.False(ads.BannerVisible);
    }

    private static (HeadlessHost, BuiltInAdNetwork) Make()
    {
        var host = new HeadlessHost();
        // The network is registered as a system of the host's engine, which is why host.Step
        // drives it. The caller must dispose the host.
        var ads = host.Engine.Systems.GetOrAdd<BuiltInAdNetwork>();
        return (host, ads);
    }
}
