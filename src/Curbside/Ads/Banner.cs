using Curbside.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Ads;

/// <summary>
/// The banner placement of a menu screen: when enabled, and once the network has reported that it is
/// ready, the banner goes across the top of the screen. A screen that is open when the ready report
/// arrives shows it then, so the first menu after the consent question is not left without. The banner
/// belongs to the screen that asked for it: when the screen goes (to the driving screen, say), so does the
/// banner, and it never covers the driving controls.
/// </summary>
public class Banner : Behaviour
{
    public bool isBanner;

    protected override void OnEnable()
    {
        AdNetworkReport.Listen(this, NetworkReady);
        if (OBPluginsInitialization.isPluginInitialized && isBanner)
        {
            Log.Info("11111111111111111");
            GameRuntime.Ads.ShowBanner();
        }
    }

    protected override void OnDisable()
    {
        AdNetworkReport.StopListening(this, NetworkReady);
        if (isBanner && GameRuntime.IsAttached)
        {
            GameRuntime.Ads.HideBanner();
        }
    }

    private void NetworkReady()
    {
        if (isBanner)
        {
            GameRuntime.Ads.ShowBanner();
        }
    }
}
