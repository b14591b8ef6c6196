using Curbside.Hosting;
using Curbside.Platform.Storage;
using Curbside.Progression;

namespace Curbside.Ads;

/// <summary>
/// The one way the consent screens hand an answer to the advertising network. Two screens ask (the overlay
/// and the terms panel), each with its own stored answer, and each initialises the network with it; were
/// the last call to win, one screen's Yes would undo the other's No. So adverts are personalised only
/// while no screen has said No: not in the store, and not in this run.
/// </summary>
public static class AdConsent
{
    // A No given this run without being stored (an unattended run's implied answer).
    private static bool _saidNoThisRun;

    /// <summary>Initialises the network after a screen's <paramref name="answer"/>.</summary>
    public static void Initialise(bool answer)
    {
        if (!GameRuntime.IsAttached)
        {
            return;
        }

        if (!answer)
        {
            _saidNoThisRun = true;
        }

        GameRuntime.Ads.Initialize(answer && !AnyScreenSaidNo(GameRuntime.Store));
    }

    /// <summary>Whether a consent screen's stored answer, or an answer of this run, is No.</summary>
    public static bool AnyScreenSaidNo(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var overlayNo = store.GetInt(StoreKeys.UserConsent) != 0 && store.GetInt(StoreKeys.NoAdsAllow) == 1;
        var termsNo = store.GetInt(StoreKeys.TermsShown) != 0 && store.GetInt(StoreKeys.TermsConsent) == 0;
        return _saidNoThisRun || overlayNo || termsNo;
    }

    /// <summary>For a fresh run (tests).</summary>
    public static void Reset() => _saidNoThisRun = false;
}
