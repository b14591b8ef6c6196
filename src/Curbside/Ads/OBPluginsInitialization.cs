using Curbside.Platform.Scenes;

namespace Curbside.Ads;

/// <summary>The second holder of the network's ready report, on the persistent root; <see cref="Banner"/> waits for it.</summary>
public class OBPluginsInitialization : Behaviour
{
    public static bool isPluginInitialized;

    public void onAdNetworkInitialization()
    {
        isPluginInitialized = true;
        Log.Info("Plugins Initialized Successfully.....!!!");
    }

    protected override void Awake() => AdNetworkReport.Listen(this, onAdNetworkInitialization);

    protected override void OnDestroy() => AdNetworkReport.StopListening(this, onAdNetworkInitialization);
}
