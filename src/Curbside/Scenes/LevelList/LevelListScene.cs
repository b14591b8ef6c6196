/*
 * Builds the level list as a lazy sequence of steps: maps first, then the canvas, backdrop and
 * header, then the list, side panel and tabs, with a rising figure up to 1 yielded between stages.
 * One zero-based position ties everything together: the same index picks a level's name, picture,
 * card, tab and cache key. The order of the last calls matters, because Panel needs the ScrollRect
 * that List returns, Tabs completes the LevelPageDetails that Panel returns, and the selection
 * manager receives the strip that Tabs returns. Nothing here reacts to play itself; the methods
 * place objects and attach handler components with their indexes.
 */
using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Selection;
using Curbside.Ui;

namespace Curbside.Scenes.LevelList;

/// <summary>
/// Scene 3, the level list: over an aerial map of the town, a paged vertical list with one card per
/// level (its map, number, name, time limit, best time and lock), the panel of the page the list rests
/// on (Play, the video offer or the lock), a strip of level tabs that jump the list, Home and back
/// buttons and the coins. The list opens on the highest unlocked level.
/// </summary>
internal static class LevelListScene
{
    /// <summary>Height of one page of the list, in canvas units.</summary>
    public const float PageHeight = 560f;

    /// <summary>The visible height of the list: the page in the middle and a peek at its neighbours.</summary>
    public const float ViewHeight = 740f;

    /// <summary>
    /// Also sets the width of the list's window (CardWidth + 80) and of the picture on a card
    /// (CardWidth - 32, so 968).
    /// </summary>
    public const float CardWidth = 1000f;

    /// <summary>
    /// Map size in pixels, not canvas units. It is part of the cache key, so painting and release
    /// must use the same pair. At 768 by 300 the shape is 2.56 to 1, close to the boxes that show
    /// it (968 by 380 on a card, 592 by 232 in the panel), so the map is hardly stretched.
    /// </summary>
    public const int MapWidth = 768;

    public const int MapHeight = 300;

    /// <summary>
    /// With the height this gives 16 to 9, the shape of the 1920 by 1080 reference canvas that the
    /// picture is stretched over. The pair is also part of the close-up's cache key.
    /// </summary>
    private const int BackdropWidth = 640;

    private const int BackdropHeight = 360;

    /// <summary>
    /// Shared by the Watch to unlock button and the camera badge, so the offer has one colour
    /// wherever it appears.
    /// </summary>
    private static readonly Color VideoGold = Color.FromHex("#ffb000");

    /// <summary>
    /// Used twice for the tabs: as the colour they start with and as the resting colour that
    /// LevelPageDetails is given, so both must stay the same.
    /// </summary>
    private static readonly Color TabColor = new(0.12f, 0.16f, 0.24f, 0.94f);

    /// <summary>
    /// An iterator: none of this runs until the caller asks for the first value, and each yield
    /// hands control back with the stage just finished.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var levels = ZKLevelManager.instance;
        // The pattern rejects a null instance as well as one that is no longer alive, so
        // everything below can use the manager without checking again.
        if (levels is not { IsAlive: true })
        {
            // Started without the menu scene: the selection manager goes there at once.
            scene.Create("Level Selection").AddComponent<ZKLevelSelectionManager>();
            // Ends the sequence without yielding a figure, so a caller sees it finish empty rather
            // than reach 1.
            yield break;
        }

        var engine = scene.Engine;
        var cache = engine.Content;
        var library = LevelLibrary.Of(engine);
        // The number of cards and tabs comes from the selected mode's list, while names and maps
        // come from the library by position. A position with no usable file gives null and is
        // still shown, with an empty name and a plain picture.
        var count = levels.levelsListForMode(levels.selectedMode).Count;
        var names = new string[count];
        var pictures = new LevelSelectionItem[count];
        var store = LevelMapStore.Folder(engine.Application.PersistentDataPath);
        // Blocks until every map is ready: those not cached are read from the store folder or
        // painted on up to four workers. The result has one slot for each position, null where the
        // level has no file, so its indexes match the cards.
        var maps = LevelMap.OfAll(cache, Enumerable.Range(0, count).Select(library.At).ToArray(), MapWidth, MapHeight, store);
        // First thing in the scene, so a list left half-built lets go of them too.
        var backdropPosition = BackdropPosition(library, levels.unlockedLevelForMode(levels.selectedMode));
        // The keys are worked out from position and size alone, so the close-up can be listed
        // before Backdrop makes it. Positions without a file are listed too; LevelMap.Release
        // passes over a key that has nothing cached.
        scene.Create("Map Release").AddComponent(new LevelMapRelease
        {
            keys = [.. Enumerable.Range(0, count).Select(i => LevelMap.MapKey(i, MapWidth, MapHeight)), LevelMap.CloseUpKey(backdropPosition, BackdropWidth, BackdropHeight)],
        });
        for (var i = 0; i < count; i++)
        {
            names[i] = library.At(i)?.name ?? string.Empty;
            pictures[i] = new LevelSelectionItem { displaySprite = maps[i] ?? Missing(cache) };
        }

        // The slow part, the maps, is over by now, so the first figure is already high; what
        // follows only creates interface objects.
        yield return 0.7f;

        // The pages of the list snap to the reference layout's height: the list keeps its size at any interface size.
        var canvas = GameUi.ScreenCanvas(scene, "Level List Canvas", 1, minimum: new Vector2(1920, 1080));
        var root = canvas.GetComponent<RectTransform>()!;
        Backdrop(root, library, backdropPosition, store);
        // The pictures go in when the manager is created, but its rt can only be set after Tabs
        // has built the strip.
        var manager = root.SceneObject.AddComponent(new ZKLevelSelectionManager { levelSelectionItem = pictures });
        Header(root);
        yield return 0.8f;

        var scroll = List(root, names, count);
        // One line of text under the title, shared by the panel's video button and all the tabs,
        // so a message appears in the same place whichever of them was pressed.
        var notice = GameUi.Label(root, "Notice", string.Empty, 34, new Vector2(0.5f, 1), new Vector2(0, -152), new Vector2(1700, 50), GameUi.Gold, bold: true);
        var details = Panel(root, scroll, names, notice);
        manager.rt = Tabs(root, names, count, notice, details);
        MenuAdverts.Add(scene);
        yield return 1f;
    }

    /// <summary>
    /// Keeps the position inside the library: with 20 levels, an unlocked value of 25 gives 19 and
    /// -1 gives 0. The inner Max matters for an empty library, where the upper bound would be -1
    /// and Math.Clamp throws when its maximum is below its minimum; the result is then 0.
    /// </summary>
    private static int BackdropPosition(LevelLibrary library, int unlocked) => Math.Clamp(unlocked, 0, Math.Max(library.Levels.Count - 1, 0));

    /// <summary>The picture of a level whose file cannot be used.</summary>
    private static Sprite Missing(ContentCache cache) => ContentKit.Gradient(cache, 64, 32, Color.FromHex("#3a4050"), Color.FromHex("#262b36"));

    /// <summary>An aerial view of the town (the map of the highest unlocked level, wide and soft) under a dark veil.</summary>
    private static void Backdrop(RectTransform root, LevelLibrary library, int position, string store)
    {
        var cache = root.Engine.Content;
        // Falls back to the first level that has a file, and to a plain gradient when there is
        // none. A fallback is still cached under the requested position, which keeps it in step
        // with the key that Build listed for release.
        var file = library.At(position) ?? library.Levels.FirstOrDefault(l => l is not null);
        var view = root.CreateChild("Backdrop").Stretch();
        // The span of 64 metres over 640 pixels paints at 10 pixels to the metre, so the view is
        // 36 metres high. A level without a parking bay has nothing to centre on and is shown
        // whole instead.
        view.AddImage(file is not null ? LevelMap.CloseUp(cache, position, file, BackdropWidth, BackdropHeight, 64f, store) : Missing(cache), new Color(0.8f, 0.84f, 0.9f)).RaycastTarget = false;
        var veil = root.CreateChild("Veil").Stretch();
        veil.AddImage(ContentKit.Gradient(cache, 8, 128, new Color(0.03f, 0.05f, 0.10f, 0.9f), new Color(0.03f, 0.05f, 0.10f, 0.45f), 90), Color.White).RaycastTarget = false;
    }

    /// <summary>
    /// The back button leads to the showroom and the home button to the main menu; only the first
    /// also answers as the back button. Both sit 80 below the top edge, in line with the title and
    /// the coins.
    /// </summary>
    private static void Header(RectTransform root)
    {
        var cache = root.Engine.Content;
        var back = GameUi.RoundButton(root, "BackButton", IconKind.ArrowLeft, GameUi.Neutral, new Vector2(0, 1), new Vector2(90, -80), 104, 0.46f);
        back.SceneObject.AddComponent<Button>();
        back.SceneObject.AddComponent(new ZKButton { type = ZKButtonType.Scene, sceneIndex = GameScenes.Showroom, isBackButton = true });
        back.SceneObject.AddComponent<BackKeyButton>();
        var home = GameUi.RoundButton(root, "HomeButton", IconKind.Home, GameUi.Accent, new Vector2(0, 1), new Vector2(214, -80), 104, 0.5f);
        home.SceneObject.AddComponent<Button>();
        home.SceneObject.AddComponent(new ZKButton { type = ZKButtonType.Scene, sceneIndex = GameScenes.MainMenu });
        GameUi.Label(root, "Title", "Choose a level", 68, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1000, 100), GameUi.Ink, bold: true);

        var coins = GameUi.Box(root, "Coins", new Vector2(1, 1), new Vector2(-200, -80), new Vector2(300, 84), GameUi.Glass);
        coins.CreateChild("Coin").Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(52, 52)).AddImage(GameUi.Icon(cache, IconKind.Coin), GameUi.Gold).RaycastTarget = false;
        var amount = GameUi.Label(coins, "Amount", "0", 44, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(190, 70), GameUi.Ink, TextAnchor.MiddleRight, bold: true);
        // The handler sits on the label's own object; the zero above is only the text it starts
        // with.
        amount.SceneObject.AddComponent<UserStatsItemHandler>();
    }

    /// <summary>The paged list: one card per level, with room for one page more so the last card can sit in the middle.</summary>
    private static ScrollRect List(RectTransform root, string[] names, int count)
    {
        var cache = root.Engine.Content;
        // The window is 1080 wide and centred 330 left of the middle, so it runs from -870 to 210.
        // The panel, 640 wide around 560, starts at 240, which leaves a gap of 30; moving or
        // widening one means checking the other.
        var view = root.CreateChild("Level List").Place(new Vector2(0.5f, 0.5f), new Vector2(-330, -20), new Vector2(CardWidth + 80, ViewHeight));
        // Almost clear, yet unlike the decorative images it keeps its RaycastTarget, so a drag can
        // also start in the gaps between cards.
        view.AddImage(color: new Color(0, 0, 0, 0.001f));
        view.SceneObject.AddComponent<RectMask>();
        // The extra page is scrolling room. With 5 levels the last card is centred at a scroll of
        // 4 x 560 = 2240. Five pages would stop at 2800 - 740 = 2060, short of it; six allow 3360
        // - 740 = 2620.
        var totalPages = count + 1;
        var content = view.CreateChild("Content");
        // Anchored across the top edge with a top pivot: the zero in SizeDelta means as wide as
        // the window, and the height grows downwards from the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, totalPages * PageHeight);
        content.AnchoredPosition = Vector2.Zero;
        // The strip of neighbour visible above and below the resting page: (740 - 560) / 2 = 90.
        var pad = (ViewHeight - PageHeight) / 2;
        for (var i = 0; i < count; i++)
        {
            // Centre of the card, measured down from the top of the content. The first lies at 90
            // + 280 = 370, exactly half the window's 740, and the second at 930. Scrolling by
            // whole pages therefore brings each card in turn to the middle.
            Card(content, cache, i, names[i], -(pad + (i * PageHeight) + (PageHeight / 2)));
        }

        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Elastic;
        scroll.DecelerationRate = 0.05f;
        // Zero keeps the ScrollRect from moving the content by the wheel on its own, which would
        // leave it between pages; LevelListInput is given the pagination to work with instead.
        scroll.ScrollSensitivity = 0;
        // Must get the same totalPages that sized the content, extra page included, or pages and
        // cards no longer line up. The glide speed is a multiple of the page height, four pages or
        // 2240 units, so it keeps its pace if that height changes.
        var pagination = view.SceneObject.AddComponent(new ZKScrollRectPagination { totalPages = totalPages, glideSpeed = PageHeight * 4 });
        view.SceneObject.AddComponent(new LevelListInput { pagination = pagination });
        return scroll;
    }

    private static void Card(RectTransform content, ContentCache cache, int position, string name, float y)
    {
        // The card is 40 shorter than its page, which makes the gap between neighbours. Objects
        // are named and numbered from 1, while the handlers below take the zero-based position.
        var card = content.CreateChild("Level " + (position + 1)).Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(CardWidth, PageHeight - 40), new Vector2(0.5f, 0.5f));
        var face = card.AddImage(GameUi.Panel(cache), GameUi.Card);
        // Hangs 16 below the card's top and ends at 396 of its 520, leaving 124 at the foot for
        // the name and the times.
        var picture = card.CreateChild("Picture").Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(CardWidth - 32, 380), new Vector2(0.5f, 1));
        picture.AddImage(color: Color.White).RaycastTarget = false;
        picture.SceneObject.AddComponent(new ZKLevelSelectionItemHandler { type = ZKLevelSelectionItemType.display, itemIndex = position });
        // A child of the picture, so it darkens only the map and leaves the name, times and badge
        // readable.
        var shade = picture.CreateChild("Locked Shade").Stretch();
        shade.AddImage(color: new Color(0.05f, 0.06f, 0.1f, 0.72f)).RaycastTarget = false;
        shade.SceneObject.AddComponent(new ZKLevelSelectionItemHandler { type = ZKLevelSelectionItemType.Locked, itemIndex = position, showIfLocked = true });

        var number = card.CreateChild("Number").Place(new Vector2(0, 1), new Vector2(34, -34), new Vector2(120, 120), new Vector2(0, 1));
        number.AddImage(GameUi.Disc(cache), GameUi.Accent).RaycastTarget = false;
        GameUi.Label(number, "Digits", (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 60, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 100), GameUi.Ink, bold: true);

        // With the pivot at the left middle, the offset (36, 58) is where the name's left edge
        // lies, and its middle is level with the two time blocks, which are centred at 58 as well.
        GameUi.Label(card, "Name", name, 44, new Vector2(0, 0), new Vector2(36, 58), new Vector2(520, 70), GameUi.Ink, TextAnchor.MiddleLeft, bold: true).RectTransform.Pivot = new Vector2(0, 0.5f);
        Stat(card, cache, "Time Limit", IconKind.Play, "TIME", ZKLevelSelectionItemType.totalTimeText, position, new Vector2(-300, 58));
        Stat(card, cache, "Best Time", IconKind.Star, "BEST", ZKLevelSelectionItemType.bestTimeText, position, new Vector2(-110, 58));

        BestStars(card, cache, position);

        // 206 is the picture's top offset of 16 plus half its height of 380, so the badge sits in
        // the middle of the map. Change it together with the picture.
        var badge = card.CreateChild("Lock Badge").Place(new Vector2(0.5f, 1), new Vector2(0, -206), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        var badgeImage = badge.AddImage(LockSprite(cache), Color.White);
        // The whole card is the button, so the badge must not catch the press meant for it.
        badgeImage.RaycastTarget = false;
        card.SceneObject.AddComponent<Button>().TargetGraphic = face;
        card.SceneObject.AddComponent(new ZKLevelLockButton
        {
            levelIndex = position,
            connectButtonAction = true,
            lockSprite = LockSprite(cache),
            rvSprite = VideoSprite(cache),
            lockImage = badgeImage,
        });
    }

    /// <summary>The most stars the level's parking has earned, over the top right corner of its map.</summary>
    private static void BestStars(RectTransform card, ContentCache cache, int position)
    {
        var row = card.CreateChild("Best Stars").Place(new Vector2(1, 1), new Vector2(-32, -32), new Vector2(244, 84), new Vector2(1, 1));
        var backing = row.CreateChild("Backing").Stretch();
        backing.AddImage(GameUi.Pill(cache), new Color(0.03f, 0.05f, 0.10f, 0.7f)).RaycastTarget = false;
        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            // Stars of 64 at steps of 74 leave 10 between them, and with 16 at either end they
            // fill the row: 16 + 74 + 74 + 64 + 16 = 244. The array runs from left to right.
            stars[i] = row.CreateChild("Star").Place(new Vector2(0, 0.5f), new Vector2(16 + (i * 74), 0), new Vector2(64, 64)).AddImage(GameUi.Icon(cache, IconKind.Star), GameUi.Gold);
            stars[i].RaycastTarget = false;
        }

        row.SceneObject.AddComponent(new LevelStarsDisplay { levelIndex = position, stars = stars, backing = backing.SceneObject });
    }

    /// <summary>A label over a time figure that one of the list's handlers writes.</summary>
    private static void Stat(RectTransform card, ContentCache cache, string name, IconKind icon, string caption, ZKLevelSelectionItemType type, int position, Vector2 at)
    {
        // The offset is taken from the card's bottom right corner to the block's centre. Blocks of
        // 170 at -300 and -110 leave 20 between them.
        var stat = card.CreateChild(name).Place(new Vector2(1, 0), at, new Vector2(170, 90), new Vector2(0.5f, 0.5f));
        stat.CreateChild("Icon").Place(new Vector2(0, 1), new Vector2(14, -22), new Vector2(26, 26), new Vector2(0, 0.5f)).AddImage(GameUi.Icon(cache, icon), GameUi.Muted).RaycastTarget = false;
        GameUi.Label(stat, "Caption", caption, 24, new Vector2(0, 1), new Vector2(48, -22), new Vector2(120, 30), GameUi.Muted, TextAnchor.MiddleLeft, bold: true).RectTransform.Pivot = new Vector2(0, 0.5f);
        var figure = GameUi.Label(stat, "Figure", "00:00", 44, new Vector2(0, 0), new Vector2(14, 28), new Vector2(160, 56), GameUi.Ink, TextAnchor.MiddleLeft, bold: true);
        figure.RectTransform.Pivot = new Vector2(0, 0.5f);
        figure.SceneObject.AddComponent(new ZKLevelSelectionItemHandler { type = type, itemIndex = position });
    }

    /// <summary>The level bar: the panel of the page the list rests on; it folds while the list moves.</summary>
    private static LevelPageDetails Panel(RectTransform root, ScrollRect scroll, string[] names, Text notice)
    {
        var cache = root.Engine.Content;
        var bar = GameUi.Box(root, "Level Bar", new Vector2(0.5f, 0.5f), new Vector2(560, -20), new Vector2(640, ViewHeight - 20), GameUi.Glass);
        var picture = bar.CreateChild("Level Image").Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(592, 232), new Vector2(0.5f, 1));
        picture.AddImage(color: Color.White).RaycastTarget = false;
        // An index of -1 ties the handler to no fixed level, unlike the cards. The panel changes
        // with the resting page, so its picture and times are set to update continuously rather
        // than once.
        picture.SceneObject.AddComponent(new ZKLevelSelectionItemHandler { type = ZKLevelSelectionItemType.display, itemIndex = -1, updateType = ZKActionType.continuous });
        var number = GameUi.Label(bar, "Level Number", "LEVEL 1", 36, new Vector2(0.5f, 1), new Vector2(0, -296), new Vector2(592, 50), GameUi.Gold, bold: true);
        var name = GameUi.Label(bar, "Level Name", string.Empty, 52, new Vector2(0.5f, 1), new Vector2(0, -352), new Vector2(592, 70), GameUi.Ink, bold: true);
        Row(bar, "Time Limit", "Time limit", ZKLevelSelectionItemType.totalTimeText, -436);
        Row(bar, "Best Time", "Best time", ZKLevelSelectionItemType.bestTimeText, -500);

        // Play, the video offer and the lock notice are all placed 36 above the panel's foot, so
        // they are alternatives for one spot. LevelPageDetails receives each as a separate group.
        var play = GameUi.PillButton(bar, "PlayButton", "Play", GameUi.Go, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(460, 116), IconKind.Play);
        // The instance is looked up at the moment of the click, and a click without an audio
        // manager is simply silent.
        play.OnClick.AddPersistentListener(() => ZKAudioManager.instance?.playButtonSFX());
        play.SceneObject.AddComponent(new ZKLevelSelectionItemHandler { type = ZKLevelSelectionItemType.gotoNextScene, itemIndex = -1, sceneIndex = GameScenes.Game, updateType = ZKActionType.button });

        var video = GameUi.PillButton(bar, "VideoButton", "Watch to unlock", VideoGold, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(592, 110), IconKind.Camera);
        video.OnClick.AddPersistentListener(() => ZKAudioManager.instance?.playButtonSFX());
        video.SceneObject.AddComponent(new ZKLevelLockButton { levelIndex = -1, connectButtonAction = true, noticeText = notice });

        var locked = bar.CreateChild("Locked").Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(560, 116));
        locked.AddImage(GameUi.Pill(cache), new Color(0.2f, 0.23f, 0.3f, 0.95f)).RaycastTarget = false;
        locked.CreateChild("Icon").Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(60, 60)).AddImage(GameUi.Icon(cache, IconKind.LockClosed), GameUi.Muted).RaycastTarget = false;
        var lockedText = GameUi.Label(locked, "Label", "Locked", 36, new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(420, 90), GameUi.Muted, bold: true);

        // Only part of the setup: the tab faces and their two colours are filled in later by Tabs,
        // once the tabs exist.
        var details = bar.SceneObject.AddComponent(new LevelPageDetails
        {
            numberText = number,
            nameText = name,
            lockedText = lockedText,
            playGroup = play.SceneObject,
            videoGroup = video.SceneObject,
            lockedGroup = locked.SceneObject,
            names = names,
        });
        bar.SceneObject.AddComponent(new GX_LevelSelectionBar { scrollRect = scroll, levelBar = bar, levelImage = picture, expand = true });
        return details;
    }

    /// <summary>
    /// The height y counts down from the panel's top. Rows are 56 high and placed 64 apart, which
    /// leaves 8 between them.
    /// </summary>
    private static void Row(RectTransform bar, string name, string caption, ZKLevelSelectionItemType type, float y)
    {
        var row = bar.CreateChild(name).Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(560, 56));
        GameUi.Label(row, "Caption", caption, 34, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(300, 56), GameUi.Muted, TextAnchor.MiddleLeft);
        var figure = GameUi.Label(row, "Figure", "00:00", 40, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(220, 56), GameUi.Ink, TextAnchor.MiddleRight, bold: true);
        figure.SceneObject.AddComponent(new ZKLevelSelectionItemHandler { type = type, itemIndex = -1, updateType = ZKActionType.continuous });
    }

    /// <summary>The strip of level tabs: each jumps the list to its level, or offers the video, or shows the lock.</summary>
    private static RectTransform Tabs(RectTransform root, string[] names, int count, Text notice, LevelPageDetails details)
    {
        var cache = root.Engine.Content;
        // Taken from the selection manager because that class positions the strip; a width chosen
        // here on its own would put the tabs out of step with it.
        const float step = ZKLevelSelectionManager.StripStep;
        // Three steps wide, so three tabs show. The strip's left edge is anchored a third of the
        // way in, which puts the first tab in the middle at offset zero; tab i reaches the middle
        // at -i steps.
        var window = root.CreateChild("Level Tabs").Place(new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(step * 3, 96));
        window.SceneObject.AddComponent<RectMask>();
        // Placed by the selection manager: the highest unlocked level's tab in the middle, the last won on
        // its left and the one offered for a video on its right.
        var strip = window.CreateChild("Strip").Place(new Vector2(1f / 3f, 0.5f), Vector2.Zero, new Vector2(step * Math.Max(count, 1), 96), new Vector2(0, 0.5f));
        var faces = new Image[count];
        // Handed over while its slots are still null. The loop below fills this same array, so do
        // not replace it with a new one afterwards.
        details.tabFaces = faces;
        details.tabColor = TabColor;
        details.currentTabColor = GameUi.Accent;
        for (var i = 0; i < count; i++)
        {
            // Tabs are centred in their steps and 24 narrower, which makes the gap between them.
            var tab = strip.CreateChild("Tab " + (i + 1)).Place(new Vector2(0, 0.5f), new Vector2((step * i) + (step / 2), 0), new Vector2(step - 24, 84), new Vector2(0.5f, 0.5f));
            var face = faces[i] = tab.AddImage(GameUi.Pill(cache), TabColor);
            // A level without a usable file has an empty name, so its tab shows just the number.
            var label = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "  " + names[i];
            // Narrowed and moved 24 to the right to leave room for the lock icon at the tab's left
            // end.
            GameUi.Label(tab, "Label", label, 32, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(step - 120, 70), GameUi.Ink, bold: true);
            var icon = tab.CreateChild("Lock Icon").Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(56, 56), new Vector2(0.5f, 0.5f)).AddImage(LockSprite(cache), Color.White);
            icon.RaycastTarget = false;
            tab.SceneObject.AddComponent<Button>().TargetGraphic = face;
            tab.SceneObject.AddComponent(new ZKLevelLockButton
            {
                levelIndex = i,
                connectButtonAction = true,
                lockSprite = LockSprite(cache),
                rvSprite = VideoSprite(cache),
                lockImage = icon,
                noticeText = notice,
            });
        }

        // The caller hands this to the selection manager as its rt, which is what lets the manager
        // slide the tabs.
        return strip;
    }

    /// <summary>The locked badge: a padlock on a dark disc.</summary>
    private static Sprite LockSprite(ContentCache cache) => ContentKit.Sprite(cache, "level list:lock", () => Badge(Color.FromHex("#1b2130"), IconKind.LockClosed, Color.FromHex("#c9d2e3")));

    /// <summary>The video offer: a camera on a gold disc.</summary>
    private static Sprite VideoSprite(ContentCache cache) => ContentKit.Sprite(cache, "level list:video", () => Badge(VideoGold, IconKind.Camera, Color.White));

    /// <summary>
    /// Paints a round badge for LockSprite and VideoSprite, which cache it under their own keys, so
    /// repeated requests from cards and tabs do not paint it again.
    /// </summary>
    private static Sprite Badge(Color disc, IconKind icon, Color ink)
    {
        const int size = 128;
        var canvas = new TextureCanvas(size, size, "badge " + icon);
        // A shadow: radius 62 around the centre, while the disc has radius 58 and sits 3 higher.
        // About 7 pixels of dark rim show below the disc and only 1 above, which makes it look
        // raised.
        canvas.Circle(new Vector2(size / 2f), (size / 2f) - 2, new Color(0, 0, 0, 0.35f));
        canvas.Circle(new Vector2(size / 2f, (size / 2f) - 3), (size / 2f) - 6, disc);
        canvas.Ring(new Vector2(size / 2f, (size / 2f) - 3), (size / 2f) - 10, (size / 2f) - 6, new Color(1, 1, 1, 0.25f));
        // The box runs from 29 to 93 downwards, so its centre is 61, the same as the raised disc's
        // and not the canvas's 64.
        Icons.Draw(canvas, icon, new RectangleF(32, 29, 64, 64), ink);
        var texture = canvas.Finish();
        // Clamping keeps filtering at the border from picking up pixels of the opposite edge.
        texture.Wrap = TextureWrap.Clamp;
        return new Sprite(texture, "badge " + icon);
    }
}
