using Curbside.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Ads;

/// <summary>
/// Sits on the persistent root and holds the shared advertising flags the placements read: the network's
/// ready report (which <see cref="ShowAds"/> waits for), the reward of the last rewarded video asked for
/// through <see cref="RewardedVideo"/>, and whether the consent overlay has been answered.
/// </summary>
public class PluginsInitialization : Behaviour
{
    public static bool isPluginInitialized;

    public static bool isRewarded;

    public static bool isConsent;

    /// <summary>The network's ready report.</summary>
    public void onAdNetworkInitialization()
    {
        isPluginInitialized = true;
        Log.Info("Plugins Initialized Successfully.....!!!");
    }

    protected override void Awake() => AdNetworkReport.Listen(this, onAdNetworkInitialization);

    protected override void OnDestroy() => AdNetworkReport.StopListening(this, onAdNetworkInitialization);
}

/// <summary>
/// Connects a component to the advertising network's ready notice. The notice goes out once, so a
/// component that comes later (the next screen's) hears of it at once.
/// </summary>
internal static class AdNetworkReport
{
    public static void Listen(Behaviour owner, Action onReady)
    {
        if (!GameRuntime.IsAttached || !ReferenceEquals(GameRuntime.Engine, owner.Engine))
        {
            return;
        }

        var ads = GameRuntime.Ads;
        ads.Ready += onReady;
        if (ads.ReportedReady)
        {
            onReady();
        }
    }

    public static void StopListening(Behaviour owner, Action onReady)
    {
        if (GameRuntime.IsAttached && ReferenceEquals(GameRuntime.Engine, owner.Engine))
        {
            GameRuntime.Ads.Ready -= onReady;
        }
    }
}
