using Curbside.Platform.Scenes;

namespace Curbside.Ads;

/// <summary>
/// One per screen, on the screen's advert object: the third holder of the network's ready report and the
/// place a finished rewarded video is logged. The first live handler keeps the class-wide
/// <see cref="instance"/>; a second one in the same screen removes its own object. A handler whose screen
/// has gone no longer counts, so the next screen's handler takes its place instead of removing itself
/// (and the banner placement beside it).
/// </summary>
public class ZKCallbackHandler : Behaviour
{
    public static ZKCallbackHandler? instance;

    public static bool adNetworkReady;

    public void adNetworkInitialized() => adNetworkReady = true;

    public void rewardedVideoComplete() => Log.Info("RV Complete");

    protected override void Awake()
    {
        if (instance is { IsAlive: true } live && live != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        AdNetworkReport.Listen(this, adNetworkInitialized);
    }

    protected override void OnDestroy()
    {
        AdNetworkReport.StopListening(this, adNetworkInitialized);
        if (instance == this)
        {
            instance = null;
        }
    }
}
