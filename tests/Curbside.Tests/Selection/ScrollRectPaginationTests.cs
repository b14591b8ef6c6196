/*
 * Exercises how the level list settles on a page and what follows from it. A test builds the list
 * with Start, puts the content at a height and speed with Place or asks for a page with gotoPage,
 * steps frames, and then reads the current page, the selected level and whether the bar is
 * unfolded. Page p rests at content height 100 p in the eleven-page setup. Start has to run first,
 * because the fixture's properties look their components up in the loaded scene.
 */
using System.Numerics;
using Curbside.Selection;

namespace Curbside.Tests.Selection;

/// <summary>Pages of 100 units (content 1100, 11 pages), ten levels: the settling, snapping and jumping of the list.</summary>
public class ScrollRectPaginationTests : SelectionFixture
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    public void TheList_OpensOnTheUnlockedPage_AndTheStripSitsBy480PerLevel(int unlocked, int page)
    {
        Start(unlocked: unlocked);
        Assert.Equal(page, Pagination.currentPage);
        Assert.Equal(page, Manager.selectedLevelItem);
        Assert.Equal(100f * page, Content.AnchoredPosition.Y, 3);
        // Three unlocked levels put the strip at -1440. Its height stays at the 7 the fixture gave
        // it, so the shift is sideways.
        Assert.Equal(-480f * unlocked, Manager.rt!.AnchoredPosition.X, 3);
        Assert.Equal(7f, Manager.rt.AnchoredPosition.Y, 3);
        Assert.Equal(unlocked, Catalogue.selectedLevelIndex);
    }

    /// <summary>
    /// With pages of 100, 349 is 3.49 pages and gives 3, while 350 is exactly 3.5 and gives 4.
    /// Negative heights stop at page 0.
    /// </summary>
    [Theory]
    [InlineData(349f, 3)]
    [InlineData(350f, 4)]
    [InlineData(0f, 0)]
    [InlineData(-80f, 0)]
    [InlineData(949f, 9)]
    // Past the end of the list: its last page, never an empty one beyond it.
    [InlineData(1000f, 9)]
    [InlineData(1450f, 9)]
    [InlineData(5000f, 9)]
    public void NearestPage_HalfWayCountsAsTheNext_AndStaysOnTheList(float y, int page)
    {
        Start();
        Assert.Equal(page, Pagination.nearestPage(y));
    }

    [Theory]
    [InlineData(349f, 3)]
    [InlineData(350f, 4)]
    public void AFastFling_OnlyMovesTheCurrentPage(float y, int page)
    {
        Start();
        // At 60 units a second the list still counts as moving; at the 30 used in the next test it
        // settles. The current page therefore follows the content while the selection stays at 0.
        Place(y, speed: 60);
        Host.Step();
        Assert.Equal(page, Pagination.currentPage);
        Assert.Equal(0, Manager.selectedLevelItem);
        Assert.NotEqual(Vector2.Zero, Pagination.sr!.Velocity);
    }

    [Fact]
    public void ASlowingList_StopsAndSelectsTheNearestPage_AndTheBarFolds()
    {
        Start();
        Place(349, speed: 30);
        Host.Step();
        Assert.Equal(3, Manager.selectedLevelItem);
        Assert.Equal(3, Pagination.currentPage);
        Assert.Equal(Vector2.Zero, Pagination.sr!.Velocity);
        Assert.False(Bar.expand);
    }

    [Fact]
    public void AFlingPastTheEnd_SettlesOnTheLastLevel()
    {
        Start();
        Place(1450, speed: 30);
        Host.Step();
        Assert.Equal(9, Manager.selectedLevelItem);
        Host.Step(240);
        // The last page is the content's second last, where the exact snap is skipped: it rests within 2 units.
        Assert.InRange(Content.AnchoredPosition.Y, 898f, 902f);
        Assert.Equal(9, Manager.selectedLevelItem);
    }

    [Fact]
    public void AListPulledPastTheEnd_AndSpringingBack_SettlesOnTheLastLevel()
    {
        Start();
        // A view of 100 over content of 1100 scrolls to 1000 at most, so 1100 lies a full page
        // beyond the end, and the negative speed carries it back.
        Place(1100, speed: -2000);
        Host.Step(120);
        Assert.Equal(9, Pagination.currentPage);
        Assert.Equal(9, Manager.selectedLevelItem);
        Assert.InRange(Content.AnchoredPosition.Y, 898f, 902f);
    }

    [Fact]
    public void AtRest_NearItsPageItSnaps_FartherItGlidesAt300UnitsASecond()
    {
        Start(unlocked: 4);
        // An offset of 1.5 units is close enough to close in a single frame, and the bar stays
        // unfolded.
        Place(401.5f);
        Host.Step();
        Assert.Equal(400f, Content.AnchoredPosition.Y, 3);
        Assert.True(Bar.expand);

        Place(420);
        Host.Step();
        // One frame at 60 a second covers 5 units, so 420 becomes 415. Three more frames reach
        // 400, and the fourth shows that the glide does not overshoot.
        Assert.Equal(420f - (300f / 60f), Content.AnchoredPosition.Y, 2);
        Assert.False(Bar.expand);
        Host.Step(4);
        Assert.Equal(400f, Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void OnTheSecondLastPageOfTheContent_TheSnapIsSkipped_ButTheBarStillUnfolds()
    {
        Start(unlocked: 9);
        // One unit off would snap on another page, but page 9 of 11 is the second last, so the
        // height stays at 901.
        Place(901);
        Host.Step();
        Assert.Equal(901f, Content.AnchoredPosition.Y, 3);
        Assert.True(Bar.expand);
    }

    [Fact]
    public void GotoPage_FoldsTheBarAtOnce_MovesHalfASecondLater_AndUnfoldsOnArrival()
    {
        Start();
        Pagination.gotoPage(5);
        Assert.False(Bar.expand);
        // Half a second is 30 frames: after 29 nothing has moved, and two more carry the list past
        // the delay.
        Host.Step(29);
        Assert.Equal(0, Pagination.currentPage);
        Assert.Equal(0, Manager.selectedLevelItem);
        Assert.Equal(0f, Content.AnchoredPosition.Y, 3);
        Host.Step(2);
        Assert.Equal(5, Pagination.currentPage);
        Assert.Equal(5, Manager.selectedLevelItem);
        Assert.Equal(-1, Pagination.tempPage);

        // 500 units at 300 a second: under two seconds of gliding with the bar folded, then it unfolds.
        Host.Step(60);
        Assert.False(Bar.expand);
        Assert.InRange(Content.AnchoredPosition.Y, 250f, 350f);
        // Together with the 60 frames before, 105 frames allow 525 units of travel, enough for the
        // 500 needed.
        Host.Step(45);
        Assert.Equal(500f, Content.AnchoredPosition.Y, 2);
        Assert.True(Bar.expand);
    }

    [Fact]
    public void GotoPage_PastTheList_GoesToItsLastLevel()
    {
        Start();
        Pagination.gotoPage(14);
        Host.Step(31);
        Assert.Equal(9, Manager.selectedLevelItem);
    }

    [Fact]
    public void TwelveLevels_EveryPageIsReachable()
    {
        // The fixture's content stays 1100 units high with 13 pages, so a page is no longer 100
        // units and the last check multiplies by the pagination's own pageSize.
        Start(count: 12, unlocked: 11, totalPages: 13);
        Assert.Equal(11, Pagination.currentPage);
        Assert.Equal(11, Pagination.nearestPage(5000));
        Assert.Equal(10, Pagination.nearestPage(10 * Pagination.pageSize));
    }
}
