/*
 * Checks how advert icons share a pool of games, and how the house advert panel and the main menu
 * open them. The pool tests build a bare `ZKGlobalCanvasManager` with `Manager` and, where needed,
 * put icons over it with `Icons`; the menu tests boot the real main menu instead. The shared state
 * is the manager's `advertCache`, the indices now held: an icon takes an entry through
 * `UniqueAdvertIcon` and gives it back when it swaps or is disabled. Host steps move time on at 60
 * to the second, and `Launcher` records the addresses opened.
 */
using System.Numerics;
using Curbside.Ads;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Ads;

/// <summary>
/// Our own adverts: the pool the advert icons share (never the same game twice, nothing handed out when
/// nothing is free), the icons' swap, the house advert panel, and the main menu's icons opening their games.
/// </summary>
public class HouseAdvertTests : GameFixture
{
    [Fact]
    public void ThePool_HandsOutOnlyFreeEntries_AndLetsTheCallersOldOneGo()
    {
        var canvas = Manager(poolSize: 3);
        // Passing -1 means that the caller holds nothing yet, so nothing is released in exchange.
        var first = canvas.UniqueAdvertIcon(-1)!.index;
        var second = canvas.UniqueAdvertIcon(-1)!.index;
        Assert.NotEqual(first, second);
        // The indices 0, 1 and 2 add up to 3, so the free one is 3 minus the two held. With 0 and
        // 1 held, the holder of 0 must get 2, which leaves 1 and 2 held; the holder of 1 then must
        // get 0, and so on.
        for (var i = 0; i < 200; i++)
        {
            // Each of the two holders swaps in turn; with three entries the only free one is the third.
            var expected = 3 - first - second;
            var next = canvas.UniqueAdvertIcon(first)!;
            Assert.Equal(expected, next.index);
            // An entry's `index` is its position in `advertIcons`.
            Assert.Same(canvas.advertIcons[expected], next);
            (first, second) = (second, next.index);
            Assert.Equal(new[] { first, second }.Order(), canvas.advertCache.Order());
        }

        canvas.advertIconRemoved(first);
        Assert.Equal([second], canvas.advertCache);
    }

    [Theory]
    [InlineData(0, new int[0], -1)]        // an empty pool
    [InlineData(1, new[] { 0 }, 0)]        // the caller holds the only entry
    [InlineData(2, new[] { 1, 0 }, 0)]     // every entry held, one by the caller
    [InlineData(2, new[] { 0, 1 }, -1)]    // every entry held by others
    public void WithNothingFree_ThePoolHandsOutNothing_AndKeepsEveryEntryHeld(int poolSize, int[] held, int caller)
    {
        var canvas = Manager(poolSize);
        // The cache is filled directly, so each row controls both which entries are held and their
        // order.
        canvas.advertCache.AddRange(held);

        Assert.Null(canvas.UniqueAdvertIcon(caller));
        // The comparison includes order, so a caller's own entry may not be dropped and added
        // again when nothing else is free. In the third row the cache must still read 1, 0 after
        // caller 0 is refused.
        Assert.Equal(held, canvas.advertCache);
    }

    [Fact]
    public void TwoIconsOverAPoolOfThree_ShowDifferentGames_AndBothChangeAtEveryRefresh()
    {
        // One entry more than there are icons is what lets both change at each refresh. With 0 and
        // 1 shown, the first icon takes 2 and frees 0, which the second can then take.
        var canvas = Manager(poolSize: 3);
        var icons = Icons(canvas, 2, updateDelay: 1.5f, stagger: 0);
        // Half-way between two refreshes, then a whole period at a time: both icons refresh once in between.
        Host.Step(45);
        var shown = icons.Select(i => i.properties!.index).ToArray();
        for (var refresh = 0; refresh < 6; refresh++)
        {
            Assert.NotEqual(shown[0], shown[1]);
            Assert.Equal(shown.Order(), canvas.advertCache.Order());
            Host.Step(90);
            var now = icons.Select(i => i.properties!.index).ToArray();
            Assert.NotEqual(shown[0], now[0]);
            Assert.NotEqual(shown[1], now[1]);
            shown = now;
        }

        // The swap has run: each shows its entry's picture at about full size again.
        Host.Step(30);
        // About 616 steps have run by now: 1 in `Icons`, 45, six times 90, and 30. The next
        // refresh is due near step 630, so the last swap has had time to finish and no new one has
        // begun.
        foreach (var icon in icons)
        {
            Assert.Same(icon.properties!.advertIcon, icon.GetComponent<Image>()!.Sprite);
            Assert.Equal(0, icon.animating);
            Assert.InRange(icon.Transform.LocalScale.X, 1f, 1.011f);
        }

        // Disabling an icon must return its entry, otherwise the pool would shrink each time a
        // menu closes.
        icons[0].SceneObject.SetActive(false);
        Assert.Null(icons[0].properties);
        Assert.Equal([shown[1]], canvas.advertCache);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void IconsBeyondThePool_KeepWhatTheyShow_AndSwapAndDisableWithoutAnEntry(int poolSize)
    {
        var canvas = Manager(poolSize);
        // One icon more than the pool can serve, with delays of 0.5, 1.0 and 1.5 seconds when the
        // pool has two entries, so the refreshes do not all fall together.
        var icons = Icons(canvas, poolSize + 1, updateDelay: 0.5f, stagger: 0.5f);
        var before = icons.Select(i => i.properties?.index).ToArray();
        Assert.Single(before, i => i is null);

        // Several refreshes and swaps with nothing free: nobody moves, nothing throws.
        Host.Step(120);
        Assert.Equal(before, icons.Select(i => i.properties?.index));
        var empty = icons.Single(i => i.properties is null);
        Assert.Null(empty.GetComponent<Image>()!.Sprite);
        Assert.InRange(empty.Transform.LocalScale.X, 0.99f, 1.011f);

        // A click on an icon without an entry has no address to open and must do nothing.
        empty.performClick();
        Assert.Empty(Launcher.Addresses);
        empty.SceneObject.SetActive(false);
        // The disabled icon held nothing, so the entries of the others must stay held.
        Assert.Equal(poolSize, canvas.advertCache.Count);

        // Once an entry is free, the icon that was left out takes it at its next refresh.
        if (poolSize > 0)
        {
            empty.SceneObject.SetActive(true);
            icons[0].SceneObject.SetActive(false);
            // 100 steps are about 1.67 seconds, longer than the longest delay of 1.5, so the icon
            // that was left out refreshes at least once after the entry is freed.
            Host.Step(100);
            Assert.NotNull(empty.properties);
        }
    }

    [Fact]
    public void TheHouseAdvert_IsHiddenAtFirst_ShowsOnce_AndItsPictureOpensTheGame()
    {
        // Stored before the boot; the address opened further down must be one of these two.
        Store.SetString(StoreKeys.HouseAdvertUrlPrefix + "nitro-alley", "https://example.org/nitro");
        Store.SetString(StoreKeys.HouseAdvertUrlPrefix + "tow-rescue", "https://example.org/tow");
        MenuFlow.BootToMainMenu(Host);
        var canvas = ZKGlobalCanvasManager.instance!;
        Assert.False(canvas.adPanel!.SceneObject.ActiveSelf);

        // Which unit comes up is not fixed, so the test recognises it by its picture and not by
        // position.
        canvas.showDummyAd();
        Assert.True(canvas.adPanel.SceneObject.ActiveInHierarchy);
        var sprite = canvas.adImage!.GetComponent<Image>()!.Sprite;
        Assert.Contains(canvas.dummyUnits, u => u.adImage == sprite);
        canvas.showDummyAd();
        Assert.True(Engine.Log.Contains(" ZKD Already showing Dummy Ad"));

        // Close only hides.
        canvas.closeButton!.Press();
        Assert.False(canvas.adPanel.SceneObject.ActiveSelf);
        Assert.Empty(Launcher.Addresses);

        canvas.showDummyAd();
        // `Single` needs each unit to have its own picture; two sharing one would make the lookup
        // throw.
        var unit = canvas.dummyUnits.Single(u => u.adImage == canvas.adImage.GetComponent<Image>()!.Sprite);
        canvas.adImage.Press();
        Assert.False(canvas.adPanel.SceneObject.ActiveSelf);
        // The list holds exactly one address, since closing the panel earlier added none.
        Assert.Equal([unit.clickThroughURL], Launcher.Addresses);
        Assert.Contains(unit.clickThroughURL, new[] { "https://example.org/nitro", "https://example.org/tow" });

        // With no units left, the call must log and leave the panel hidden, not show an empty one.
        canvas.dummyUnits = [];
        canvas.showDummyAd();
        Assert.True(Engine.Log.Contains("No Dummy Ad Units created. aborting."));
        Assert.False(canvas.adPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheMainMenusIcons_ShowTwoGames_AndAPressOpensTheGameFromTheSettings_WebAddressesOnly()
    {
        Store.SetString(StoreKeys.HouseAdvertUrlPrefix + "night-cab", "file:///etc/passwd");
        MenuFlow.BootToMainMenu(Host);
        var icons = Engine.Scenes.FindObjectsOfType<ZKAdvertIcon>().ToArray();
        Assert.Equal(2, icons.Length);
        Assert.NotEqual(icons[0].properties!.index, icons[1].properties!.index);
        Host.Step(60);
        Assert.All(icons, i => Assert.Same(i.properties!.advertIcon, i.GetComponent<Image>()!.Sprite));

        var opened = new List<string>();
        foreach (var icon in icons)
        {
            icon.GetComponent<Button>()!.Press();
            // Read after the press, so this relies on the press leaving the icon's entry in place.
            // Only https addresses are expected in the launcher: if night-cab is on show, its
            // press must add nothing.
            var address = icon.properties!.advertURL;
            if (address.StartsWith("https://", StringComparison.Ordinal))
            {
                opened.Add(address);
            }
        }

        Assert.Equal(opened, Launcher.Addresses);
        var slugs = HouseAdverts.Games.Select(g => g.Slug).ToArray();
        // The menu may not be showing night-cab, so the pool is checked as well. It has one entry
        // per game in the order of `HouseAdverts.Games`, and it keeps the file address as stored,
        // which means the refusal happens at the press and not on loading. A game with no setting
        // gets its default address.
        var pool = ZKGlobalCanvasManager.instance!.advertIcons;
        Assert.Equal(slugs.Length, pool.Length);
        Assert.Equal("file:///etc/passwd", pool[Array.IndexOf(slugs, "night-cab")].advertURL);
        Assert.Equal(StoreKeys.DefaultHouseAdvertUrl("tow-rescue"), pool[Array.IndexOf(slugs, "tow-rescue")].advertURL);
    }

    /// <summary>A bare global canvas manager with a pool of <paramref name="poolSize"/> entries, each with its own picture and address.</summary>
    private ZKGlobalCanvasManager Manager(int poolSize)
    {
        ZKGlobalCanvasManager? manager = null;
        Open(scene =>
        {
            manager = scene.Create("Global Canvas").AddComponent<ZKGlobalCanvasManager>();
            // `index` is not set here; the tests rely on the manager to number the entries by
            // position.
            manager.advertIcons = Enumerable.Range(0, poolSize).Select(i => new ZKAdvertProperties
            {
                advertIcon = new Curbside.Platform.Rendering.Sprite(new Curbside.Platform.Rendering.Texture(4, 4), "icon " + i),
                advertURL = "https://example.org/game-" + i,
            }).ToArray();
        });
        return manager!;
    }

    private ZKAdvertIcon[] Icons(ZKGlobalCanvasManager canvas, int count, float updateDelay, float stagger)
    {
        var icons = new ZKAdvertIcon[count];
        for (var i = 0; i < count; i++)
        {
            // Each icon gets a canvas of its own, and its image and button are added before the
            // advert component that works with them.
            var rt = canvas.SceneObject.Scene.CreateCanvas("Menu " + i).CreateChild("Icon").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), new Vector2(0.5f, 0.5f));
            rt.AddImage();
            rt.SceneObject.AddComponent<Button>();
            icons[i] = rt.SceneObject.AddComponent(new ZKAdvertIcon { updateDelay = updateDelay + (i * stagger) });
        }

        // One step lets the icons take their first entries, because callers read `properties`
        // straight after this returns.
        Host.Step();
        return icons;
    }
}
