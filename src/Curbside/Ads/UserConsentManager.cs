using Curbside.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Progression;

namespace Curbside.Ads;

/// <summary>
/// The terms panel. In scene 0 it asks once (Yes or No), stores the answer, hands it to the advertising
/// network and moves on half a second later; in later runs it hands the stored answer over and moves on
/// after two seconds without asking. Moving on from scene 0 means the main menu (or the level the command
/// line asked for), and waits while the consent overlay is still up. In other scenes the panel's
/// background goes and its privacy button shows.
/// </summary>
public class UserConsentManager : Behaviour
{
    public const float AnsweredDelay = 0.5f;
    public const float StoredDelay = 2f;

    public SceneObject? TermsPanel;

    public SceneObject? PrivacyButton;

    public SceneObject? Background;

    public bool userConsent;

    private bool _leaving;

    /// <summary>Whether the panel has its answer (stored or just given), so nothing waits on it any more.</summary>
    public bool answered { get; private set; }

    /// <summary>Whether a consent screen of the loaded scenes is waiting for the player.</summary>
    public static bool IsAsking(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        return scenes.FindObjectOfType<UserConsent>() is not null || scenes.FindObjectOfType<UserConsentManager>() is { answered: false };
    }

    public void OnClickYes() => Answer(true, store: true);

    public void OnClickNo() => Answer(false, store: true);

    public void LoadNextScene()
    {
        if (Engine.Scenes.ActiveSceneNumber != 0)
        {
            Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneNumber + 1);
            return;
        }

        // Scene 0's next screen is the main menu, once the overlay has its answer too.
        _leaving = true;
    }

    protected override void Start()
    {
        if (Engine.Scenes.ActiveSceneNumber != 0)
        {
            answered = true;
            Background?.SetActive(false);
            PrivacyButton?.SetActive(true);
            return;
        }

        var store = Engine.Settings;
        if (store.GetInt(StoreKeys.TermsShown) != 0)
        {
            answered = true;
            userConsent = store.GetInt(StoreKeys.TermsConsent) != 0;
            Log.Info(userConsent ? "True" : "False");
            AdConsent.Initialise(userConsent);
            Invoke(nameof(LoadNextScene), StoredDelay);
            return;
        }

        if (GameRuntime.IsAttached && GameRuntime.Launch.ConsentAnswer is { } given)
        {
            Answer(given, GameRuntime.Launch.StoreConsent);
            return;
        }

        TermsPanel?.SetActive(true);
    }

    protected override void Update()
    {
        if (_leaving && FindObjectOfType<UserConsent>() is null)
        {
            _leaving = false;
            BootForwarder.Forward(Engine);
        }
    }

    private void Answer(bool yes, bool store)
    {
        if (store)
        {
            Engine.Settings.SetInt(StoreKeys.TermsConsent, yes ? 1 : 0);
            Engine.Settings.SetInt(StoreKeys.TermsShown, 1);
        }

        answered = true;
        userConsent = yes;
        Log.Info(yes ? "True" : "False");
        AdConsent.Initialise(userConsent);
        TermsPanel?.SetActive(false);
        if (Engine.Scenes.ActiveSceneNumber == 0)
        {
            Invoke(nameof(LoadNextScene), AnsweredDelay);
        }
    }
}
