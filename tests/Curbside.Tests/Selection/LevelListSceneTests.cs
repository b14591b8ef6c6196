/*
 * Opens the real level list after the boot scene and checks its opening page, cards, buttons,
 * scrolling and the release of its map pictures. Most tests start with OpenList, which boots,
 * stores the unlocked position and only then loads the list. Two load the list directly to see it
 * fall back to the boot scene. Levels and pages count from 0, names and labels from 1. Page turns
 * change the selected item and slide the content by one page size each, so tests step extra frames
 * before they compare positions.
 */
using Curbside.Platform.Content;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Scenes.LevelList;
using Curbside.Selection;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Selection;

/// <summary>The level list as the game builds it, over the boot scene's managers.</summary>
public class LevelListSceneTests : GameFixture
{
    /// <summary>
    /// The flag is static and would carry over from one test to the next; xUnit builds a new
    /// instance for each test, so this clears it every time.
    /// </summary>
    public LevelListSceneTests() => ZKLevelLockButton.rewarded = false;

    private void OpenList(int unlocked)
    {
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        Host.Step(2);
        // Stored after the boot but before the list loads, because the list chooses its page from
        // this value as it opens. The boot has to come first: without its level manager the list
        // would leave for scene 0.
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", unlocked);
        Engine.Scenes.LoadScene(GameScenes.LevelSelection);
        Host.Step(3);
        Assert.Equal(GameScenes.LevelSelection, Engine.Scenes.ActiveSceneNumber);
    }

    private T Find<T>(string name)
        where T : class
    {
        var obj = Engine.Scenes.Find(name);
        // A misspelt or missing object fails here as an assertion instead of as a null reference
        // further on.
        Assert.NotNull(obj);
        return obj!.GetComponent<T>()!;
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(9, 9, false)]
    // Negative: counted from the end of the list. The last level unlocked; then every level won (the
    // unlocked position one past the last level), when the list shows the last.
    [InlineData(-1, -1, false)]
    [InlineData(0, -1, true)]
    public void TheList_OpensOnTheHighestUnlockedLevel(int unlocked, int page, bool allWon)
    {
        var count = Curbside.Tests.Game.EveryLevelTests.ShippedCount;
        // With ten levels, -1 becomes 9, the last level, and allWon gives 10, one past it. The
        // page is resolved the same way but stops at 9.
        unlocked = allWon ? count : unlocked < 0 ? count + unlocked : unlocked;
        page = page < 0 ? count + page : page;
        OpenList(unlocked);
        var pagination = Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!;
        Assert.Equal(page, pagination.currentPage);
        Assert.Equal(page, Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!.selectedLevelItem);
        // The content moves up by one page size per page, so page 3 stands at three page sizes.
        Assert.Equal(pagination.pageSize * page, pagination.sr!.Content!.AnchoredPosition.Y, 3);
        // Compared with the unlocked position, not the page: with every level won the two differ
        // by one.
        Assert.Equal(unlocked, ZKLevelManager.instance!.selectedLevelIndex);
        // This strip moves left by 480 for each unlocked position, so position 3 puts it at -1440.
        Assert.Equal(-480f * unlocked, Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!.rt!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void LeavingTheList_LetsGoOfItsMaps_AndTheNextListReadsThemBackFromTheStore()
    {
        OpenList(3);
        var count = Curbside.Tests.Game.EveryLevelTests.ShippedCount;
        // The keys include the picture size, so they have to be built from the scene's own width
        // and height; any other size would name pictures the list never stored.
        var keys = Enumerable.Range(0, count).Select(i => ContentKit.SpriteKey(LevelMap.MapKey(i, LevelListScene.MapWidth, LevelListScene.MapHeight))).ToArray();
        // Shows that the keys are right while the list is open; without this, their absence later
        // would prove nothing.
        Assert.All(keys, k => Assert.True(Engine.Content.Contains(k), k));
        // The textures are touched only inside a method that is never inlined, so no local here
        // keeps one alive and the weak references can really die.
        var (gone, pixels) = MapsOfTheOpenList();

        Engine.Scenes.LoadScene(GameScenes.MainMenu);
        Host.Step(3);
        Assert.Equal(GameScenes.MainMenu, Engine.Scenes.ActiveSceneNumber);
        Assert.All(keys, k => Assert.False(Engine.Content.Contains(k), k));
        Assert.DoesNotContain(Engine.Content.Keys, k => k.Contains("level close-up", StringComparison.Ordinal));
        // The first collection finds the unreachable objects, the wait lets their finalizers run,
        // and the second collection frees what those finalizers were still holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.DoesNotContain(gone, w => w.IsAlive);

        // Open again: the same pictures, read back rather than painted.
        Assert.NotEmpty(Directory.GetFiles(LevelMapStore.Folder(DataPath)));
        Engine.Scenes.LoadScene(GameScenes.LevelSelection);
        Host.Step(3);
        var again = Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!.levelSelectionItem;
        for (var i = 0; i < count; i++)
        {
            // Compared byte for byte with the copies taken from the first list, as its textures
            // are gone by now.
            Assert.Equal(pixels[i], again[i].displaySprite!.Texture.Pixels);
        }
    }

    /// <summary>Weak references to the open list's map textures and a copy of their pixels (no strong reference kept here).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (WeakReference[] Maps, byte[][] Pixels) MapsOfTheOpenList()
    {
        var items = Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!.levelSelectionItem;
        // ToArray runs both queries before the method returns. Left lazy, they would keep the
        // items, and through them the textures, reachable.
        return (items.Select(i => new WeakReference(i.displaySprite!.Texture)).ToArray(), items.Select(i => i.displaySprite!.Texture.Pixels.ToArray()).ToArray());
    }

    [Fact]
    public void EveryLevel_HasACardWithItsOwnMapNameAndTimes_AndLockedCardsAreShaded()
    {
        OpenList(3);
        var manager = Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!;
        var count = Curbside.Tests.Game.EveryLevelTests.ShippedCount;
        Assert.Equal(count, manager.levelSelectionItem.Length);
        // As many different sprites as levels means that no two cards share a picture.
        Assert.Equal(count, manager.levelSelectionItem.Select(i => i.displaySprite).Distinct().Count());
        var levels = ZKLevelManager.instance!.levels!;
        for (var i = 0; i < count; i++)
        {
            var card = Engine.Scenes.Find("Level " + (i + 1))!;
            Assert.Same(manager.levelSelectionItem[i].displaySprite, card.FindChild("Picture")!.GetComponent<Image>()!.Sprite);
            // Position 3 is unlocked, so cards 0 to 3 are clear and the shade starts at card 4.
            Assert.Equal(i > 3, card.FindChild("Picture")!.FindChild("Locked Shade")!.ActiveSelf);
            Assert.Equal(ZKLevelSelectionItemHandler.timeText(levels[i].totalTime), card.FindChild("Time Limit")!.FindChild("Figure")!.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void Play_OnAnOpenPage_SelectsItsLevelAndLoadsTheGameBehindTheLoadingScreen()
    {
        OpenList(3);
        var pagination = Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!;
        // The list opened on page 3 with that level selected, so index 1 after the press can only
        // come from the page shown.
        pagination.gotoPage(1);
        Host.Step(60);
        var play = Engine.Scenes.Find("PlayButton")!;
        Assert.True(play.ActiveInHierarchy);
        // The lookup may give null for a button that is not showing, which counts as hidden here.
        Assert.False(Engine.Scenes.Find("VideoButton")?.ActiveInHierarchy ?? false);
        play.GetComponent<Button>()!.Press();
        Assert.Equal(1, ZKLevelManager.instance!.selectedLevelIndex);
        // Checked with no frame in between: the press itself has to start the load and bring up
        // the loading screen.
        Assert.NotNull(ZKGlobalCanvasManager.instance!.loadingOperation);
        Assert.True(ZKGlobalCanvasManager.instance.loadingPanel!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(4, "VideoButton")]
    [InlineData(6, "Locked")]
    public void ALockedPage_OffersTheVideoOrSaysWhatOpensIt_NeverPlay(int page, string shown)
    {
        OpenList(3);
        Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!.gotoPage(page);
        Host.Step(60);
        Assert.Equal(page, Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!.selectedLevelItem);
        Assert.Null(Engine.Scenes.Find("PlayButton"));
        Assert.True(Engine.Scenes.Find(shown)!.ActiveInHierarchy);
        Assert.Equal("LEVEL " + (page + 1), Engine.Scenes.Find("Level Number")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void BackIsTheScreensBackButton_HomeGoesToTheMainMenu_AndTheCoinsShow()
    {
        // Coins are stored as a float and have to appear as a whole number, without a decimal
        // part.
        Store.SetFloat(StoreKeys.Coins, 1250);
        OpenList(0);
        var back = Find<ZKButton>("BackButton");
        var home = Find<ZKButton>("HomeButton");
        Assert.True(back.isBackButton);
        Assert.False(home.isBackButton);
        Assert.Equal(GameScenes.Showroom, back.sceneIndex);
        Assert.Equal(GameScenes.MainMenu, home.sceneIndex);
        Host.Step();
        Assert.Equal("1250", Engine.Scenes.Find("Amount")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void StartedWithoutTheMenuScene_TheListLoadsSceneZeroAtOnce()
    {
        GameScenes.Register(Engine.Scenes);
        // Loaded with no boot before it, so there is no level manager. The list has to go to scene
        // 0, which creates one.
        Host.LoadScene(GameScenes.LevelSelection);
        Host.Step(2);
        Assert.Equal(GameScenes.Boot, Engine.Scenes.ActiveSceneNumber);
        Assert.NotNull(ZKLevelManager.instance);
    }

    [Fact]
    public void SceneThreeFromTheCommandLine_BootsFirst_ThenComesBackToTheListOnTheAskedPage()
    {
        GameScenes.Register(Engine.Scenes);
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 3);
        // Added before the load, so that it is already running when the list gives way to the boot
        // scene and can lead back afterwards.
        Engine.Systems.Add(new Curbside.Hosting.SceneAfterBoot { Target = GameScenes.LevelSelection, Page = 5 });
        Host.LoadScene(GameScenes.LevelSelection);
        // The list is the first scene loaded, so its number alone could match before the boot has
        // happened; the level manager's presence tells the return from that first visit.
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.LevelSelection && ZKLevelManager.instance is not null, 30));
        // Page 5 is past the unlocked position 3, where the list would open by itself, so reaching
        // it shows that the asked page was applied.
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()?.selectedLevelItem == 5, 60));
        // Two more seconds' worth of frames would reveal anything still sending the game to
        // another scene.
        Host.Step(120);
        Assert.Equal(GameScenes.LevelSelection, Engine.Scenes.ActiveSceneNumber);
    }

    private int Page => Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!.selectedLevelItem;

    private float ContentY => Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!.sr!.Content!.AnchoredPosition.Y;

    [Fact]
    public void DraggingTheListUp_AndLettingGo_SettlesOnALaterPage()
    {
        OpenList(2);
        var pagination = Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!;
        // The list's middle, in window pixels from the bottom left (1280 x 720).
        Host.Input.MovePointer(420, 300);
        Host.Input.PointerDown();
        Host.Step();
        // Eight steps of 40 pixels move the pointer up by 320 while the button is held, a frame
        // each, so the list sees a drag and not a jump.
        for (var i = 1; i <= 8; i++)
        {
            Host.Input.MovePointer(420, 300 + (i * 40));
            Host.Step();
        }

        Host.Input.PointerUp();
        Host.Step(240);
        // The list is let go while moving, so the exact page is left open; it has to be later than
        // page 2 and to rest exactly on a page.
        Assert.InRange(Page, 3, 9);
        Assert.Equal(pagination.pageSize * Page, ContentY, 1);
        Assert.Equal(Page, pagination.currentPage);
    }

    [Fact]
    public void AWheelNotchOverTheList_OrTheArrowKeys_TurnOnePage()
    {
        OpenList(5);
        var pagination = Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!;
        Host.Input.MovePointer(420, 347);
        Host.Input.Scroll(new System.Numerics.Vector2(0, -1));
        Host.Step();
        // The selection changes in the first frame after the notch, while the content still needs
        // the following frames to get there.
        Assert.Equal(6, Page);
        Host.Step(60);
        Assert.Equal(pagination.pageSize * 6, ContentY, 1);

        Host.Input.Tap(Curbside.Platform.Input.Key.Up);
        // The frames between the taps make them two separate presses: from page 6 to 5, then to 4.
        Host.Step(2);
        Host.Input.Tap(Curbside.Platform.Input.Key.Up);
        Host.Step(60);
        Assert.Equal(4, Page);
        Assert.Equal(pagination.pageSize * 4, ContentY, 1);

        // Away from the list the wheel does nothing.
        Host.Input.MovePointer(1100, 347);
        // The same notch over the list would turn back to page 3.
        Host.Input.Scroll(new System.Numerics.Vector2(0, 1));
        Host.Step(30);
        Assert.Equal(4, Page);
    }

    [Fact]
    public void AListHeldStillMidDrag_StaysUnderTheFinger_AndSettlesOnThePageUnderItWhenLetGo()
    {
        OpenList(2);
        var pagination = Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!;
        var start = ContentY;
        Host.Input.MovePointer(420, 250);
        Host.Input.PointerDown();
        Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            // 260 window pixels up in all: 390 canvas units, most of a page.
            Host.Input.MovePointer(420, 250 + (i * 26));
            Host.Step();
        }

        var held = ContentY;
        // The full drag is worth 390 units; asking for more than 300 leaves room for the part used
        // up before the list starts to follow.
        Assert.True(held > start + 300, $"the drag moved the list from {start} to {held}");
        // While the finger is down the content may neither glide on nor snap to a page, however
        // long it rests.
        Host.Step(60);
        Assert.Equal(held, ContentY, 1);

        Host.Input.PointerUp();
        Host.Step(120);
        Assert.Equal(3, Page);
        Assert.Equal(pagination.pageSize * 3, ContentY, 1);
    }

    [Fact]
    public void TheVideoButton_OnTheOfferedPage_UnlocksThatLevelWhenTheVideoIsWatched_AndTheListOpensOnIt()
    {
        OpenList(3);
        var ads = Engine.Systems.GetOrAdd<BuiltInAdNetwork>();
        // No loading time and a one-second video keep the wait short, yet leave a stretch in which
        // the video is still running.
        ads.LoadSeconds = 0;
        ads.RewardedVideoSeconds = 1;
        ads.Initialize(agreed: true);
        Engine.Scenes.FindObjectOfType<ZKScrollRectPagination>()!.gotoPage(4);
        Host.Step(60);
        Engine.Scenes.Find("VideoButton")!.GetComponent<Button>()!.Press();
        Host.Step(30);
        // Pressing the button or starting the video is not enough: the unlocked position stays at
        // 3 until the video has been watched.
        Assert.Equal(3, Store.GetInt(StoreKeys.UnlockedModePrefix + "classic", 0));
        // Waits for any change instead of for 4, so a wrong value fails in the comparison below,
        // which shows it.
        Assert.True(Host.RunUntil(() => Store.GetInt(StoreKeys.UnlockedModePrefix + "classic", 0) != 3, 120));
        Host.Step(3);
        Assert.Equal(4, Store.GetInt(StoreKeys.UnlockedModePrefix + "classic", 0));
        Assert.Equal(4, ZKLevelManager.instance!.selectedLevelIndex);
        Assert.Equal(4, Engine.Scenes.FindObjectOfType<ZKLevelSelectionManager>()!.selectedLevelItem);
        Assert.True(Engine.Scenes.Find("PlayButton")!.ActiveInHierarchy);
        // The log counts from 1, so position 4 is named level 5.
        Assert.True(Engine.Log.Contains("Level 5 unlocked by a rewarded video."));
    }
}
