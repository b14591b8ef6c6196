/*
 * Puts one lock button per level position from 0 to 9 into the list scene, with two more buttons
 * that follow the current page, and checks what they show and what a press or a reward changes.
 * StartWithButtons stores a build hook in Extra and then calls Start; the hook fills _tabs again
 * whenever the scene is built. The tests step the host frame by frame and read the result from the
 * store, the catalogue, the notice and the buttons themselves. Tests that need a playable video
 * call ReadyAds after the start.
 */
using Curbside.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Selection;

namespace Curbside.Tests.Selection;

/// <summary>Lock buttons over a list with the unlocked position 3: open, offered for a video, locked; and the video's reward.</summary>
public class LevelLockButtonTests : SelectionFixture
{
    private static readonly Sprite LockSprite = new(new Texture(2, 2), "lock");
    private static readonly Sprite VideoSprite = new(new Texture(2, 2), "video");

    /// <summary>
    /// Read straight from the store under the classic mode's key, so the tests see the stored
    /// position and not a button's view of it; a missing key reads as 0.
    /// </summary>
    private int Unlocked => Store.GetInt(StoreKeys.UnlockedModePrefix + "classic", 0);

    /// <summary>
    /// Looked up afresh on every read because reopening the list replaces its objects; valid only
    /// once StartWithButtons has run.
    /// </summary>
    private Text Notice => Engine.Scenes.Find("Notice")!.GetComponent<Text>()!;

    /// <summary>
    /// Indexed by level position. The build hook overwrites the slots, so a button fetched before a
    /// reload is no longer the one held here.
    /// </summary>
    private readonly ZKLevelLockButton[] _tabs = new ZKLevelLockButton[10];

    private ZKLevelLockButton ButtonFor(int level) => _tabs[level];

    /// <summary>Buttons for every level and a follow-the-page pair, as the level list lays them out.</summary>
    private void StartWithButtons(int unlocked = 3, bool hideIfLocked = false)
    {
        // Only stored at this point: it must be set before Start, which builds the scene that runs
        // it.
        Extra = root =>
        {
            var notice = root.CreateChild("Notice").AddText(string.Empty);
            for (var i = 0; i < 10; i++)
            {
                var tab = root.CreateChild("Tab " + i);
                tab.AddImage();
                var badge = tab.CreateChild("Badge").AddImage();
                // The Button goes on before the lock button, so it is already there when the
                // component with connectButtonAction arrives.
                tab.SceneObject.AddComponent<Button>();
                _tabs[i] = tab.SceneObject.AddComponent(new ZKLevelLockButton
                {
                    levelIndex = i,
                    connectButtonAction = true,
                    hideIfLocked = hideIfLocked,
                    lockSprite = LockSprite,
                    rvSprite = VideoSprite,
                    lockImage = badge,
                    noticeText = notice,
                });
            }

            // The two get the same components and settings and differ only in name, so a different
            // outcome between them comes from the name. Their level index of -1 makes them follow
            // the page the list is on.
            foreach (var name in new[] { "PlayNextButton", "FollowButton" })
            {
                var follow = root.CreateChild(name);
                follow.AddImage();
                follow.SceneObject.AddComponent(new ZKLevelLockButton { levelIndex = -1, hideIfLocked = true, rvSprite = VideoSprite, lockSprite = LockSprite, lockImage = follow.CreateChild("Badge").AddImage() });
            }
        };
        Start(unlocked: unlocked);
    }

    private BuiltInAdNetwork ReadyAds()
    {
        // The times are set before Initialize: with no load time a single step makes the video
        // ready, and half a second of playing is short enough to step through. The assertion at
        // the end makes a failed setup show up here, not in the test that follows.
        var ads = Engine.Systems.GetOrAdd<BuiltInAdNetwork>();
        ads.LoadSeconds = 0;
        ads.RewardedVideoSeconds = 0.5;
        ads.Initialize(agreed: true);
        Host.Step();
        Assert.True(ads.IsReady(AdKind.RewardedVideo));
        return ads;
    }

    /// <summary>
    /// With position 3 unlocked, levels 0 to 3 are open, 4 is the single offered one and 5 onwards
    /// are locked; the rows take both sides of each boundary.
    /// </summary>
    [Theory]
    [InlineData(0, ZKLevelLockButton.Open, null)]
    [InlineData(3, ZKLevelLockButton.Open, null)]
    [InlineData(4, ZKLevelLockButton.Offered, "video")]
    [InlineData(5, ZKLevelLockButton.Locked, "lock")]
    [InlineData(9, ZKLevelLockButton.Locked, "lock")]
    public void EachButton_ShowsItsLevelsState(int level, int state, string? badge)
    {
        StartWithButtons();
        var button = ButtonFor(level);
        Assert.Equal(state, button.action);
        // An open level has no badge, so its badge object must be inactive; the sprite is compared
        // only where a badge is expected.
        Assert.Equal(badge is not null, button.lockImage!.SceneObject.ActiveSelf);
        if (badge is not null)
        {
            Assert.Equal(badge, button.lockImage.Sprite!.Name);
        }

        Assert.True(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HideIfLocked_HidesOnlyTheLockedLevelsButtons()
    {
        StartWithButtons(hideIfLocked: true);
        Assert.True(ButtonFor(3).SceneObject.ActiveSelf);
        // Level 4 is not open either, but it must stay visible so that its video can be asked for.
        Assert.True(ButtonFor(4).SceneObject.ActiveSelf);
        Assert.False(ButtonFor(5).SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(4, false, true)]
    [InlineData(6, false, false)]
    public void FollowTheTheList_ANextButtonLosesItsImageOnTheOfferedPage_OthersKeepIt(int page, bool nextShown, bool otherShown)
    {
        StartWithButtons();
        Pagination.gotoPage(page);
        // Gives the list time to glide to the page before the images are read. On page 4 only
        // PlayNextButton loses its image; on page 6, a locked level, both do.
        Host.Step(32);
        Assert.Equal(nextShown, Engine.Scenes.Find("PlayNextButton")!.GetComponent<Image>()!.Enabled);
        Assert.Equal(otherShown, Engine.Scenes.Find("FollowButton")!.GetComponent<Image>()!.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void PressingAnOpenOrLockedLevel_FoldsTheBar_AndTurnsTheListThere(int level)
    {
        StartWithButtons();
        Host.Step(5);
        ButtonFor(level).GetComponent<Button>()!.Press();
        // Checked before any step, so the fold has to be ordered by the press itself; the list
        // reaches the level only over the following frames.
        Assert.False(Bar.expand);
        Host.Step(31);
        Assert.Equal(level, Manager.selectedLevelItem);
        Assert.Equal(3, Unlocked);
    }

    [Fact]
    public void TheOfferedLevel_OnlyAsksForTheVideo_ItsRewardUnlocksThatLevelOnce_AndTheListOpensOnIt()
    {
        StartWithButtons();
        var ads = ReadyAds();
        var offered = ButtonFor(4);
        offered.GetComponent<Button>()!.Press();

        // Nothing changes until the video has been watched.
        Assert.Equal(1, ads.RewardedVideosShown);
        Assert.Equal(3, Unlocked);
        Assert.Equal(3, Catalogue.selectedLevelIndex);
        // Twenty frames are a third of a second, less than the half second the video lasts, so the
        // reward must not have arrived yet.
        Host.Step(20);
        Assert.Equal(3, Unlocked);

        Assert.True(Host.RunUntil(() => Unlocked != 3, 120));
        Assert.Equal(4, Unlocked);
        Assert.Equal(4, Catalogue.selectedLevelIndex);

        // The list was opened again, on the new level, with the next one offered.
        Host.Step(2);
        // A different button in the same slot proves that the scene was built again and the hook
        // refilled _tabs.
        Assert.NotSame(offered, ButtonFor(4));
        Assert.Equal(4, Pagination.currentPage);
        Assert.Equal(ZKLevelLockButton.Open, ButtonFor(4).action);
        Assert.Equal(ZKLevelLockButton.Offered, ButtonFor(5).action);
        Assert.Equal(4, Unlocked);
    }

    [Fact]
    public void ARequestPaidTwice_UnlocksOneLevel()
    {
        StartWithButtons();
        ReadyAds();
        var offered = ButtonFor(4);
        offered.requestVideo();
        // The first completion uses up the request and moves the position from 3 to 4. The second
        // finds no request, so the position stays at 4 instead of reaching 5.
        offered.rewardedVideoComplete();
        offered.rewardedVideoComplete();
        Assert.Equal(4, Unlocked);
        Assert.Equal(4, Catalogue.selectedLevelIndex);
        Host.Step(2);
        Assert.Equal(4, Unlocked);
    }

    [Fact]
    public void ARewardWithoutARequest_OrForALevelNoLongerOffered_UnlocksNothing()
    {
        StartWithButtons();
        // No requestVideo came first, so this completion has nothing to pay out.
        ButtonFor(4).rewardedVideoComplete();
        Assert.Equal(3, Unlocked);

        ReadyAds();
        var offered = ButtonFor(4);
        offered.requestVideo();
        // Meanwhile level 4 opened another way (its predecessor won): the reward must not open level 5.
        Catalogue.unlockedLevelForMode(Curbside.Progression.LevelMode.classic, 4);
        // requestedLevel turns negative once the request is settled, which makes it the signal
        // that the reward was handled even though it unlocks nothing.
        Assert.True(Host.RunUntil(() => offered.requestedLevel < 0, 120));
        Assert.Equal(4, Unlocked);
        Assert.Contains("no longer the one offered", Notice.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void AVideoThatIsNotReady_SaysSo_AndChangesNothing()
    {
        StartWithButtons();
        // ReadyAds is not called here, so no video has been made ready and the press can only
        // produce the notice.
        ButtonFor(4).GetComponent<Button>()!.Press();
        Assert.Equal(ZKLevelLockButton.NotReadyNotice, Notice.Value);
        Assert.Equal(0, Engine.Systems.GetOrAdd<BuiltInAdNetwork>().RewardedVideosShown);
        Host.Step(60);
        Assert.Equal(3, Unlocked);
        Assert.Equal(3, Catalogue.selectedLevelIndex);

        // The notice goes after a few seconds.
        Host.Step(200);
        Assert.Equal(string.Empty, Notice.Value);
    }

    [Fact]
    public void AVideoClosedBeforeItsEnd_SaysSo_AndUnlocksNothing()
    {
        StartWithButtons();
        var ads = ReadyAds();
        // Thirty seconds keep the video from ending by itself before CanClose allows the early
        // close.
        ads.RewardedVideoSeconds = 30;
        var offered = ButtonFor(4);
        offered.GetComponent<Button>()!.Press();
        Assert.True(Host.RunUntil(() => ads.CanClose, 600));
        ads.Close();
        Host.Step(10);
        Assert.Contains("closed before its end", Notice.Value, StringComparison.Ordinal);
        Assert.Equal(3, Unlocked);
        // A completion that comes after the close must be ignored too, because closing ended the
        // request.
        offered.rewardedVideoComplete();
        Assert.Equal(3, Unlocked);
        Assert.Equal(3, Catalogue.selectedLevelIndex);
    }
}
