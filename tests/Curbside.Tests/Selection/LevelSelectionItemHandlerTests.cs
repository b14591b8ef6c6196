/*
 * Places a single item handler in the list scene and checks what it shows, hides or starts for a
 * given level and unlocked position. Element prepares the handler and a build hook, and the
 * handler joins the scene only when Start or LoadScene runs that hook. Handlers with an item index
 * of -1 follow the current page, while the others stay with their own level.
 */
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Selection;

namespace Curbside.Tests.Selection;

public class LevelSelectionItemHandlerTests : SelectionFixture
{
    /// <summary>
    /// Minutes are not limited to two digits or turned into hours: 6000 seconds are 100 minutes and
    /// read 100:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(60, "01:00")]
    [InlineData(125, "02:05")]
    [InlineData(600, "10:00")]
    [InlineData(6000, "100:00")]
    public void TimeText_MinutesAndSeconds_WithALeadingZeroUnderTen(int seconds, string text) =>
        Assert.Equal(text, ZKLevelSelectionItemHandler.timeText(seconds));

    private ZKLevelSelectionItemHandler Element(ZKLevelSelectionItemType type, int itemIndex, bool text = true, bool image = false, bool showIfLocked = true, ZKActionType updateType = ZKActionType.once, string name = "Element")
    {
        var handler = new ZKLevelSelectionItemHandler { type = type, itemIndex = itemIndex, showIfLocked = showIfLocked, updateType = updateType, sceneIndex = 4 };
        // Assigning Extra replaces any earlier hook, so a second call to Element drops the first
        // element from the next scene build.
        Extra = root =>
        {
            var rt = root.CreateChild(name);
            if (text)
            {
                rt.AddText("unchanged");
            }

            if (image)
            {
                rt.AddImage();
            }

            // Added last, so the text or image it works on is already on the object.
            rt.SceneObject.AddComponent(handler);
        };
        return handler;
    }

    /// <summary>
    /// A level is locked when its position is above the unlocked one: with 3 unlocked, 3 is open
    /// and 4 is locked. The element shows when that state equals showIfLocked, so 4 with false is
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, false)]
    [InlineData(3, 3, true, false)]
    [InlineData(4, 3, true, true)]
    [InlineData(9, 3, true, true)]
    [InlineData(0, 3, false, true)]
    [InlineData(3, 3, false, true)]
    [InlineData(4, 3, false, false)]
    [InlineData(11, 10, true, true)]
    [InlineData(11, 11, true, false)]
    public void Locked_IsShownExactlyWhenTheLockStateMatches(int level, int unlocked, bool showIfLocked, bool shown)
    {
        var handler = Element(ZKLevelSelectionItemType.Locked, level, showIfLocked: showIfLocked);
        Start(count: 12, unlocked: unlocked, totalPages: 13);
        Assert.Equal(shown, handler.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PicturesAndTimes_OfATwelveLevelCatalogue_AreTheirOwnPastTheTenth()
    {
        var display = Element(ZKLevelSelectionItemType.display, 11, text: false, image: true);
        Start(count: 12, unlocked: 0, totalPages: 13);
        Assert.Same(Pictures[11], display.GetComponent<Image>()!.Sprite);

        var time = Element(ZKLevelSelectionItemType.totalTimeText, 10);
        // The scene is already running, so it has to be loaded again before the new hook places
        // the time element.
        Host.LoadScene(ListScene);
        Host.Step(2);
        Assert.Equal("02:40", time.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void APositionBeyondThePictures_ShowsTheLastPicture()
    {
        var display = Element(ZKLevelSelectionItemType.display, 12, text: false, image: true);
        Start();
        // Position 12 lies past the end, and index 9 holds the last picture of the default
        // catalogue.
        Assert.Same(Pictures[9], display.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void FollowingTheList_ThePictureAndTimesChangeWithThePage()
    {
        var picture = Element(ZKLevelSelectionItemType.display, -1, text: false, image: true, updateType: ZKActionType.continuous);
        Start(unlocked: 2);
        Host.Step(2);
        Assert.Same(Pictures[2], picture.GetComponent<Image>()!.Sprite);
        Pagination.gotoPage(7);
        // The page is reached by gliding, so the picture is read only after the frames that takes.
        Host.Step(32);
        Assert.Same(Pictures[7], picture.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void BestTime_IsTheStoredOne_NeverCompletedShows0000()
    {
        var best = Element(ZKLevelSelectionItemType.bestTimeText, 2, updateType: ZKActionType.continuous);
        Start();
        Host.Step(2);
        Assert.Equal("00:00", best.GetComponent<Text>()!.Value);
        // Changed while the scene runs: the continuous update type has to pick it up without a
        // reload, and 125 seconds give 2 x 60 + 5, or 02:05.
        Catalogue.levels![2].bestTime = 125;
        Host.Step(2);
        Assert.Equal("02:05", best.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ATextKindWithoutText_LogsItsName_AndAPositionOutsideTheCatalogueChangesNothing()
    {
        Element(ZKLevelSelectionItemType.totalTimeText, 1, text: false, name: "Lonely Figure");
        Start();
        // The log carries the object's name, so the unusual name given above ties the entry to
        // this element.
        Assert.True(Engine.Log.Contains("null for: Lonely Figure"));

        var outside = Element(ZKLevelSelectionItemType.totalTimeText, 40);
        Host.LoadScene(ListScene);
        Host.Step(2);
        // Position 40 has no level, so the text that Element wrote must still be there.
        Assert.Equal("unchanged", outside.GetComponent<Text>()!.Value);
    }

    /// <summary>The game scene stand-in: a scene that only says it was loaded.</summary>
    private void RegisterGame() => Engine.Scenes.Register(4, "Game", scene => scene.Create("Game Loaded"));

    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, true)]
    // The offered level and the locked ones are not started: their win would unlock nothing.
    [InlineData(4, 3, false)]
    [InlineData(7, 3, false)]
    // Every level won: the position past the last holds no level.
    [InlineData(10, 10, false)]
    public void Play_StartsOnlyAnOpenLevel(int page, int unlocked, bool starts)
    {
        var play = Element(ZKLevelSelectionItemType.gotoNextScene, -1, text: false, image: true, updateType: ZKActionType.button, name: "Play");
        // Appended after Element's own hook, and hooks run in that order, so the handler already
        // has its SceneObject when this one uses it.
        Extra += root => play.SceneObject.AddComponent<Button>();
        Start(unlocked: unlocked);
        RegisterGame();
        // Both positions are set directly, so the page counts as reached without waiting for a
        // glide.
        Manager.selectedLevelItem = page;
        Pagination.currentPage = page;
        // Reset to 0 so that a refused press can be told from an accepted one: it leaves 0, while
        // an accepted press writes the page.
        Catalogue.selectedLevelIndex = 0;
        play.GetComponent<Button>()!.Press();
        Host.Step(2);
        Assert.Equal(starts, Engine.Scenes.Find("Game Loaded") is not null);
        Assert.Equal(starts ? page : 0, Catalogue.selectedLevelIndex);
    }
}
