using Curbside.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Progression;

namespace Curbside.Ads;

/// <summary>
/// The consent overlay: asked once, with Ok, No and a link to the privacy policy of <see cref="Policy"/>.
/// The answer is stored and handed to the advertising network at once, and again whenever the overlay
/// is enabled in a later run, without showing it. A run the command line answers for does not ask.
/// </summary>
public class UserConsent : Behaviour
{
    public StudioPrivacyPolicy Policy = StudioPrivacyPolicy.Orrin;

    /// <summary>The privacy policy address of <paramref name="policy"/>, from the settings (empty outside the known studios).</summary>
    public static string PolicyUrl(StudioPrivacyPolicy policy)
    {
        if (!Enum.IsDefined(policy) || !GameRuntime.IsAttached)
        {
            return string.Empty;
        }

        var name = policy.ToString();
        return GameRuntime.Store.GetString(StoreKeys.PrivacyPolicyUrlPrefix + name, StoreKeys.DefaultPrivacyPolicyUrl(name));
    }

    public void Ok()
    {
        PluginsInitialization.isConsent = true;
        // Stored before the network hears of it, so the rule "personalised only if no screen said No" sees this answer.
        Store.SetInt(StoreKeys.UserConsent, 1);
        Store.SetInt(StoreKeys.NoAdsAllow, 0);
        AdConsent.Initialise(true);
        SceneObject.SetActive(false);
    }

    public void No()
    {
        PluginsInitialization.isConsent = true;
        Store.SetInt(StoreKeys.NoAdsAllow, 1);
        Store.SetInt(StoreKeys.UserConsent, 1);
        AdConsent.Initialise(false);
        SceneObject.SetActive(false);
    }

    public void PrivacyPolicy() => OpenLinks(Policy);

    public void OpenLinks(StudioPrivacyPolicy _policy) => Engine.Application.OpenUrl(PolicyUrl(_policy));

    protected override void OnEnable()
    {
        if (Store.GetInt(StoreKeys.UserConsent) == 0)
        {
            if (GameRuntime.IsAttached && GameRuntime.Launch.ConsentAnswer is { } answer)
            {
                Answer(answer, GameRuntime.Launch.StoreConsent);
                return;
            }

            SceneObject.SetActive(true);
            return;
        }

        SceneObject.SetActive(false);
        AdConsent.Initialise(Store.GetInt(StoreKeys.NoAdsAllow) != 1);
    }

    /// <summary>The command line's answer: as a press would, or for this run only.</summary>
    private void Answer(bool agreed, bool store)
    {
        if (store)
        {
            (agreed ? (Action)Ok : No)();
            return;
        }

        PluginsInitialization.isConsent = true;
        AdConsent.Initialise(agreed);
        SceneObject.SetActive(false);
    }

    private Platform.Storage.ISettingsStore Store => Engine.Settings;
}
