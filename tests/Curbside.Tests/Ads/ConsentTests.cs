/*
 * Walks through the two consent questions, first the overlay and then the terms panel, by pressing
 * their buttons in a headless game, and checks the stored answers, the advert network's state and
 * the scene that follows. Answers live in the settings store, which a simulated second start
 * shares with the first, while class-wide state is reset between them. Presses take effect over
 * the following step, so tests step the host between one screen and the next. Later tests cover
 * answers given on the command line, the links in the terms text, and the consent manager used on
 * its own in another scene.
 */
using Curbside.Ads;
using Curbside.Hosting;
using Curbside.Platform.Hosting;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Ads;

/// <summary>
/// The consent screens of scene 0, headless, from fresh settings: they ask before anything starts the
/// advertising network, store the answers, start it with them, go on to the main menu, and ask no more.
/// </summary>
public class ConsentTests : GameFixture
{
    public ConsentTests()
    {
        // Scene 0 skips its questions when answers are stored, so they are cleared before any test
        // loads it.
        ForgetConsent();
        // The tests load scenes by number straight away, so the numbers must be registered first.
        GameScenes.Register(Engine.Scenes);
    }

    /// <summary>
    /// Belongs to the first host's engine only; after Restart a test has to fetch the second
    /// engine's network itself.
    /// </summary>
    private BuiltInAdNetwork Ads => Engine.Systems.GetOrAdd<BuiltInAdNetwork>();

    [Fact]
    public void AFreshStart_AsksAndStartsNothing_NoIsStored_TheNetworkStartsUnpersonalised_TheMenuFollows_AndTheNextStartAsksNoMore()
    {
        Host.LoadScene(GameScenes.Boot);
        // Five seconds without an answer: time enough for a start that did not wait to leave scene
        // 0 or start the network.
        Host.Step(300);

        Assert.Equal(GameScenes.Boot, Engine.Scenes.ActiveSceneNumber);
        Assert.True(Visible(ConsentScreens.OverlayName));
        Assert.False(Ads.IsInitialized);

        Press(ConsentScreens.NoButtonName);
        Host.Step();
        Assert.False(Visible(ConsentScreens.OverlayName));
        Assert.True(Visible(ConsentScreens.TermsPanelName));
        // The overlay's answer alone starts the network, while the terms panel is still open and
        // unanswered.
        Assert.True(Ads.IsInitialized);
        Assert.False(Ads.Agreed);
        Assert.Equal(GameScenes.Boot, Engine.Scenes.ActiveSceneNumber);

        Press(ConsentScreens.TermsNoButtonName);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.MainMenu && !Engine.Scenes.IsLoading, 600), "the main menu did not follow");
        // The first 1 records that the overlay was answered, not that the player agreed; the
        // second is the refusal of adverts, the third says the terms were shown, and the 0 is the
        // terms' No.
        Assert.Equal((1, 1, 1, 0), Answers(Store));
        Assert.False(Ads.Agreed);

        // A second start on the same settings: no question, the stored No goes to the network.
        using var second = Restart();
        var ads = second.Engine.Systems.GetOrAdd<BuiltInAdNetwork>();
        second.LoadScene(GameScenes.Boot);
        second.Step(2);
        // Null means the screens are absent from the scene, a stricter check than Visible, which
        // is also false for a hidden object.
        Assert.Null(second.Engine.Scenes.Find(ConsentScreens.OverlayName));
        Assert.Null(second.Engine.Scenes.Find(ConsentScreens.TermsPanelName));
        Assert.True(ads.IsInitialized);
        Assert.False(ads.Agreed);
        Assert.True(second.RunUntil(() => second.Engine.Scenes.ActiveSceneNumber == GameScenes.MainMenu && !second.Engine.Scenes.IsLoading, 600));
    }

    /// <summary>Advertising is personalised only while no screen has said No, whichever screen answers last.</summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void TheNetworkIsPersonalised_OnlyWhenNeitherScreenSaidNo(bool overlayOk, bool termsYes, bool personalised)
    {
        Host.LoadScene(GameScenes.Boot);
        Host.Step(2);
        Press(overlayOk ? ConsentScreens.OkButtonName : ConsentScreens.NoButtonName);
        // The terms panel opens only after the overlay's answer has been handled; without this
        // step the next Press could fail on an inactive button.
        Host.Step();
        Press(termsYes ? ConsentScreens.YesButtonName : ConsentScreens.TermsNoButtonName);
        Host.Step();
        // In the second row the overlay's No comes first and the terms' Yes after it, and the
        // result must stay false: a later Yes does not undo a No.
        Assert.Equal(personalised, Ads.Agreed);

        // And at the next start, from the stored answers.
        using var second = Restart();
        var ads = second.Engine.Systems.GetOrAdd<BuiltInAdNetwork>();
        second.LoadScene(GameScenes.Boot);
        second.Step(2);
        Assert.Equal(personalised, ads.Agreed);
    }

    /// <summary>
    /// The first two rows give an answer on the command line, which is stored as if both screens
    /// had been answered that way. The third only asks for autoplay: the run passes the questions
    /// with adverts unpersonalised and the store stays at zeros, so a later normal start would
    /// still ask.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 0, 1, 1)]
    [InlineData(false, true, 1, 1, 1, 0)]
    [InlineData(false, false, 0, 0, 0, 0)]
    public void TheCommandLinesAnswer_IsStoredWhenGiven_AndHoldsForTheRunOnlyWhenImplied(bool yes, bool given, int userConsent, int noAdsAllow, int termsShown, int termsConsent)
    {
        // Same order as the tuple from Answers, so the two compare field by field.
        var stored = (userConsent, noAdsAllow, termsShown, termsConsent);
        GameRuntime.Launch = given ? new LaunchRequest(null, false) { Consent = yes, StoreConsent = true } : new LaunchRequest(null, Autoplay: true);
        Host.LoadScene(GameScenes.Boot);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.MainMenu && !Engine.Scenes.IsLoading, 600), "the run stopped at the question");
        Assert.Equal(stored, Answers(Store));
        Assert.True(Ads.IsInitialized);
        // Only an explicit yes personalises; an implied answer counts as No.
        Assert.Equal(yes && given, Ads.Agreed);
    }

    [Fact]
    public void SceneThreeFromTheCommandLine_WaitsForTheAnswer_BeforeTheList()
    {
        Engine.Systems.Add(new SceneAfterBoot { Target = GameScenes.LevelSelection });
        Host.LoadScene(GameScenes.Boot);
        // Two seconds with a target scene waiting must not get past the question.
        Host.Step(120);
        Assert.Equal(GameScenes.Boot, Engine.Scenes.ActiveSceneNumber);
        Press(ConsentScreens.OkButtonName);
        Host.Step();
        Press(ConsentScreens.YesButtonName);
        // Once both screens are answered the requested scene follows in place of the main menu.
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneNumber == GameScenes.LevelSelection && !Engine.Scenes.IsLoading, 600));
    }

    /// <summary>
    /// The last row is a name that matches no link, so nothing may be opened for it.
    /// </summary>
    [Theory]
    [InlineData(ConsentScreens.PrivacyLink, "https://curbside-game.example/privacy/orrin")]
    [InlineData(ConsentScreens.TermsLink, "https://curbside-game.example/terms")]
    [InlineData("Privacy", null)]
    public void ALinkOfTheTermsText_OpensItsAddress_MatchedExactly(string link, string? opened)
    {
        Host.LoadScene(GameScenes.Boot);
        Host.Step(2);
        Press(ConsentScreens.OkButtonName);
        Host.Step();
        var text = Engine.Scenes.Find(ConsentScreens.TermsTextName)!.GetComponent<RichText>()!;

        // Raises the text's click event directly, so no pointer position or text layout is
        // involved.
        text.OnLinkClick.Invoke(link);

        // Comparing the whole list also catches a second address opened by the same click.
        Assert.Equal(opened is null ? [] : new[] { opened }, Launcher.Addresses);
    }

    [Fact]
    public void TheLinks_ComeFromTheSettings_AndOnlyWebAddressesAreOpened()
    {
        // Both settings are written before scene 0 loads, so they are in place whenever its
        // screens read them.
        Store.SetString(StoreKeys.PrivacyPolicyUrlPrefix + nameof(StudioPrivacyPolicy.Orrin), "http://policy.example/p");
        Store.SetString(StoreKeys.TermsUrl, "file:///etc/passwd");
        Host.LoadScene(GameScenes.Boot);
        Host.Step(2);
        // Opening the policy leaves the overlay up, since the Ok button pressed right after it
        // must still be active.
        Press(ConsentScreens.PolicyButtonName);
        Press(ConsentScreens.OkButtonName);
        Host.Step();
        var text = Engine.Scenes.Find(ConsentScreens.TermsTextName)!.GetComponent<RichText>()!;
        text.OnLinkClick.Invoke(ConsentScreens.PrivacyLink);
        text.OnLinkClick.Invoke(ConsentScreens.TermsLink);

        // Three presses, two openings: the policy button and the privacy link each open the web
        // address from the settings, and the terms link, set to a file address, adds nothing.
        Assert.Equal(["http://policy.example/p", "http://policy.example/p"], Launcher.Addresses);
    }

    [Fact]
    public void ALinkNamedTwice_OpensTheFirstAddressOnly_AndADisabledManagerNoLonger()
    {
        var scene = Open(s => s.Create("holder"), 7);
        var text = scene.Create("Text").AddComponent<RichText>();
        var links = text.SceneObject.AddComponent(new HrefManager
        {
            hyperLinkDetails =
            [
                new HyperLinkDetails { hyperlinkName = "site", hyperlinkURL = "https://one.example/" },
                new HyperLinkDetails { hyperlinkName = "site", hyperlinkURL = "https://two.example/" },
            ],
        });
        // Lets the manager run for a step before the first click is raised.
        Host.Step();

        text.OnLinkClick.Invoke("site");
        // Disabling must work at once: no step runs before the second click, and the list below
        // still holds one entry.
        links.Enabled = false;
        text.OnLinkClick.Invoke("site");

        Assert.Equal(["https://one.example/"], Launcher.Addresses);
    }

    /// <summary>
    /// C# lets any integer be cast to an enum, so the last row passes a value without a policy of
    /// its own and expects a normal return, not an exception.
    /// </summary>
    [Theory]
    [InlineData(StudioPrivacyPolicy.Vesta, "https://curbside-game.example/privacy/vesta")]
    [InlineData(StudioPrivacyPolicy.Ios, "https://curbside-game.example/privacy/ios")]
    [InlineData((StudioPrivacyPolicy)7, "")]
    public void EachStudio_HasItsPolicyAddress_AndAnUnknownOneNone(StudioPrivacyPolicy policy, string url) =>
        Assert.Equal(url, UserConsent.PolicyUrl(policy));

    [Fact]
    public void TheTermsPanelOutsideSceneZero_ShowsItsPrivacyButton_HidesItsBackground_AndStaysPut()
    {
        var scene = Open(s => s.Create("holder"), 7);
        var background = scene.Create("Background");
        // The button starts inactive, so finding it active after a step proves that the manager
        // showed it.
        var privacy = scene.Create("Privacy", active: false);
        var terms = scene.Create("Terms", active: false);
        var manager = scene.Create("Consent").AddComponent(new UserConsentManager { TermsPanel = terms, PrivacyButton = privacy, Background = background });
        Host.Step();
        Assert.False(background.ActiveSelf);
        Assert.True(privacy.ActiveSelf);

        manager.OnClickYes();
        // Two seconds after the Yes the scene is still number 7: the answer is stored, but the
        // move to the main menu belongs to scene 0.
        Host.Step(120);
        Assert.Equal(7, Engine.Scenes.ActiveSceneNumber);
        Assert.Equal(1, Store.GetInt(StoreKeys.TermsConsent));
    }

    /// <summary>
    /// Order of the fields: overlay answered, adverts refused, terms shown, terms accepted. A key
    /// that was never written reads as 0.
    /// </summary>
    private static (int, int, int, int) Answers(Platform.Storage.ISettingsStore store) =>
        (store.GetInt(StoreKeys.UserConsent), store.GetInt(StoreKeys.NoAdsAllow), store.GetInt(StoreKeys.TermsShown), store.GetInt(StoreKeys.TermsConsent));

    /// <summary>A new run on the same settings, the game's class-wide state back to a fresh process's.</summary>
    private HeadlessHost Restart()
    {
        // Both hosts live in one process, so static state from the first run would otherwise carry
        // over. The reset comes before Attach so that it cannot undo what is set up for the new
        // engine. Only the store passes on the answers, and the caller disposes the host.
        ResetClassWideState();
        var host = new HeadlessHost(settings: Store, log: Log.Capturing());
        GameRuntime.Attach(host.Engine);
        GameScenes.Register(host.Engine.Scenes);
        return host;
    }

    /// <summary>
    /// False for a missing object as well as for one that is inactive or under an inactive parent.
    /// </summary>
    private bool Visible(string name) => Engine.Scenes.Find(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// Insists that the button is active first, so each press also checks that its screen is up. It
    /// runs no step itself; callers step the host to let the press take effect.
    /// </summary>
    private void Press(string name)
    {
        var obj = Engine.Scenes.Find(name);
        Assert.True(obj is { ActiveInHierarchy: true }, $"no {name} to press");
        obj!.GetComponent<Button>()!.Press();
    }
}
