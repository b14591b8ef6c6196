/*
 * Sets off ZKButton actions by a press, a direct call or the back key, and checks the effects on
 * popups, scenes, opened addresses, the quit request and the interstitial count. Most tests build
 * their scene with Screen, which puts the given button on a canvas with four closed popups and a
 * loading panel. Objects are created in the Open callback and the host is then stepped before
 * anything is pressed. Engine, Host, Store and Launcher are inherited from the fixture. The coin
 * test stands apart: it follows a text as the static balance changes.
 */
using System.Numerics;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Ui;

public class ZKButtonTests : GameFixture
{
    private BuiltInAdNetwork Ads => Engine.Systems.GetOrAdd<BuiltInAdNetwork>();

    /// <summary>
    /// An interstitial is made ready for each type before the press, so an expected 0 means that
    /// the type does not ask for one, not that none was available.
    /// </summary>
    [Theory]
    [InlineData(ZKButtonType.Popup, 1)]
    [InlineData(ZKButtonType.Scene, 1)]
    [InlineData(ZKButtonType.RateUs, 0)]
    [InlineData(ZKButtonType.MoreApps, 0)]
    [InlineData(ZKButtonType.Exit, 0)]
    public void APress_DoesItsAction_AndOnlyScenesAndPopupsAskForAnInterstitial(ZKButtonType type, int interstitials)
    {
        // Both indexes are set for each type, and the type decides which one matters: 5 is the
        // scene registered on the next line, 3 the last of the four popups.
        var (canvas, button) = Screen(new ZKButton { type = type, sceneIndex = 5, popupIndex = 3 });
        Engine.Scenes.Register(5, "Next", s => s.Create("Next Marker"));
        Ads.Initialize(true);
        Assert.True(Host.RunUntil(() => Ads.IsReady(AdKind.Interstitial), 600));
        // An open popup gives the Scene case something to close; without it, the checks that the
        // popups are inactive would prove nothing.
        canvas.showPopup(1);

        button.GetComponent<Button>()!.Press();

        Assert.Equal(interstitials, Ads.InterstitialsShown);
        switch (type)
        {
            case ZKButtonType.Popup:
                Assert.True(canvas.popupPanels[3].panel!.SceneObject.ActiveSelf);
                break;
            case ZKButtonType.Scene:
                // Every popup and their parent close before the load, behind the loading screen.
                Assert.False(canvas.popupParent!.SceneObject.ActiveSelf);
                Assert.All(canvas.popupPanels, p => Assert.False(p.panel!.SceneObject.ActiveSelf));
                Assert.True(canvas.loadingPanel!.SceneObject.ActiveSelf);
                // The scene does not change during the press itself, so the loading panel can be
                // checked first; the host then gets up to 600 steps to make scene 5 active.
                Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == 5, 600));
                break;
            case ZKButtonType.RateUs:
                Assert.Equal([StoreKeys.DefaultRateUsUrl], Launcher.Addresses);
                break;
            case ZKButtonType.MoreApps:
                Assert.Equal([StoreKeys.DefaultMoreAppsUrl], Launcher.Addresses);
                break;
            case ZKButtonType.Exit:
                Assert.True(Engine.Application.QuitRequested);
                break;
        }

        // Checked for each type, so a popup, scene or address button that also asked to quit would
        // fail here.
        Assert.Equal(type is ZKButtonType.Exit, Engine.Application.QuitRequested);
    }

    /// <summary>
    /// A null second value means that nothing may be opened: the file and javascript addresses must
    /// leave the launcher's list empty, while the https one must arrive unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/our-games", "https://example.org/our-games")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    public void TheMoreAppsAddress_IsASetting_AndOnlyWebAddressesAreOpened(string stored, string? opened)
    {
        Store.SetString(StoreKeys.MoreAppsUrl, stored);
        var (_, button) = Screen(new ZKButton { type = ZKButtonType.MoreApps });
        // Calls the action directly, so this test does not depend on how a press reaches it.
        button.GetComponent<ZKButton>()!.performAction();
        Assert.Equal(opened is null ? [] : [opened], Launcher.Addresses);
    }

    /// <summary>
    /// The two buttons have effects that can be told apart: the marked one opens popup 2, the
    /// unmarked one would request a quit. Popup open and no quit therefore shows which of them the
    /// key pressed.
    /// </summary>
    [Fact]
    public void TheBackKey_PressesOnlyTheMarkedBackButton()
    {
        var (canvas, back) = Screen(new ZKButton { type = ZKButtonType.Popup, popupIndex = 2, isBackButton = true });
        var other = canvas.SceneObject.CreateChild("Exit Button");
        other.AddComponent<RectTransform>();
        other.AddComponent<Button>();
        other.AddComponent(new ZKButton { type = ZKButtonType.Exit });
        // Gives the button added after Screen returned a step of its own before the key is tapped.
        Host.Step();

        Host.Input.Tap(Key.Escape);
        Host.Step();

        Assert.True(canvas.popupPanels[2].panel!.SceneObject.ActiveSelf);
        Assert.False(Engine.Application.QuitRequested);
    }

    [Fact]
    public void DisabledAndEnabledAgain_ItActsOncePerClick_AndSceneDataListenersStay()
    {
        var (canvas, button) = Screen(new ZKButton { type = ZKButtonType.Popup, popupIndex = 2 });
        var clicks = 0;
        var press = button.GetComponent<Button>()!;
        press.OnClick.AddPersistentListener(() => clicks++);
        var other = 0;
        press.OnClick.AddListener(() => other++);
        var zk = button.GetComponent<ZKButton>()!;
        // Turning the component off and on would double its action if enabling attached it again
        // without disabling having removed it. The interstitial count shows this, as a single
        // press must raise it by exactly 1.
        zk.Enabled = false;
        zk.Enabled = true;
        var interstitialsBefore = Ads.InterstitialsShown;
        Ads.Initialize(true);
        Assert.True(Host.RunUntil(() => Ads.IsReady(AdKind.Interstitial), 600));

        press.Press();

        Assert.Equal(1, clicks);
        Assert.Equal(1, other);
        Assert.Equal(interstitialsBefore + 1, Ads.InterstitialsShown);
        // Two listeners were added above and the component's own action also answers the press,
        // yet the expected count is 2, so one of the three is kept outside ListenerCount.
        Assert.Equal(2, press.OnClick.ListenerCount);
    }

    /// <summary>
    /// Builds a bare button with no canvas manager beside it; the quit request must come through
    /// all the same.
    /// </summary>
    [Fact]
    public void WithoutAnAudioManagerOrCanvas_TheActionStillHappens()
    {
        SceneObject? obj = null;
        Open(s =>
        {
            obj = s.Create("Quit");
            obj.AddComponent<Button>();
            obj.AddComponent(new ZKButton { type = ZKButtonType.Exit });
        });
        Host.Step();
        obj!.GetComponent<Button>()!.Press();
        Assert.True(Engine.Application.QuitRequested);
    }

    /// <summary>
    /// The largest case guards against exponents and digit grouping in the text. A float holds
    /// whole numbers exactly up to 16,777,216, so 9999999 loses nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(250f, "250")]
    [InlineData(9999999f, "9999999")]
    public void TheCoinText_ShowsTheBalance_AsItChanges(float coins, string shown)
    {
        Text? text = null;
        Open(s =>
        {
            var canvas = s.CreateCanvas("Canvas");
            text = canvas.CreateChild("Coins").AddText("", 40);
            text.SceneObject.AddComponent<UserStatsItemHandler>();
        });
        Host.Step();
        // The text was created empty, so this 0 was written by the handler, before the balance was
        // touched.
        Assert.Equal("0", text!.Value);
        // The balance is static and the text is not told of the change here; one more step must be
        // enough for it to catch up.
        UserStatsManger.coins = coins;
        Host.Step();
        Assert.Equal(shown, text.Value);
    }

    /// <summary>A canvas manager with four popups, a loading screen and one button carrying <paramref name="zk"/>.</summary>
    private (ZKGlobalCanvasManager Canvas, SceneObject Button) Screen(ZKButton zk)
    {
        // Filled in by the callback below, so both are null until Open has run it.
        ZKGlobalCanvasManager? manager = null;
        SceneObject? button = null;
        Open(s =>
        {
            var canvas = s.CreateCanvas("Global Canvas");
            manager = canvas.SceneObject.AddComponent<ZKGlobalCanvasManager>();
            var parent = canvas.CreateChild("Popups");
            // Four entries make 0 to 3 the valid popup indexes; the tests use 1, 2 and 3.
            manager.popupPanels = new ZKGlobalCanvasManager.PopPanels[4];
            for (var i = 0; i < 4; i++)
            {
                // Popups start inactive, so finding one active later proves that something opened
                // it.
                var panel = parent.CreateChild($"Popup{i}", active: false).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
                panel.AddImage();
                // Only androidPanel is set, while the tests read panel, so they rely on panel
                // resolving to it.
                manager.popupPanels[i] = new ZKGlobalCanvasManager.PopPanels { androidPanel = panel };
            }

            manager.loadingPanel = canvas.CreateChild("Loading", active: false);
            manager.loadingBar = manager.loadingPanel.CreateChild("Bar").AddImage();
            var rect = canvas.CreateChild("Button").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            rect.AddImage();
            button = rect.SceneObject;
            button.AddComponent<Button>();
            button.AddComponent(zk);
        });
        Host.Step();
        // The canvas outlives the scene a Scene button replaces, as the boot scene's does.
        manager!.DontDestroyOnLoad(manager.SceneObject);
        return (manager, button!);
    }
}
