namespace Curbside.Platform.Services;

public enum AdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
}

/// <summary>
/// Shows adverts. Nothing shows before <see cref="Initialize"/> or when no advert of the kind is
/// ready; no call reports failure. A rewarded video's callback runs on the main thread, at most once
/// per request, only when the video was watched to its end, and never before the show call returned.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Starts preparing adverts, with the user's consent answer; may be called again.</summary>
    void Initialize(bool agreed);

    /// <summary>
    /// Raised once, on the main thread, when the network has become ready after its first
    /// initialisation: from then on adverts can be asked for.
    /// </summary>
    event Action? Ready;

    /// <summary>Whether <see cref="Ready"/> has gone out, for a listener that comes later.</summary>
    bool ReportedReady { get; }

    /// <summary>A banner across the top of the screen, full width; stays until <see cref="HideBanner"/>.</summary>
    void ShowBanner();

    /// <summary>Takes the banner off the screen (a screen without room for it, such as the driving one).</summary>
    void HideBanner();

    /// <summary>A full-screen advert if one is ready; returns at once.</summary>
    void ShowInterstitial();

    void ShowRewardedVideo(Action onRewarded);

    /// <summary>Whether an advert of the kind could be shown now.</summary>
    bool IsReady(AdKind kind);
}
