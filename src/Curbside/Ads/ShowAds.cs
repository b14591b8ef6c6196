using Curbside.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Ads;

/// <summary>An interstitial placement bound to a control: shows one once the network has reported that it is ready.</summary>
public class ShowAds : Behaviour
{
    public void TestingAd()
    {
        Log.Info("222222222222222222222222222222222222222222222222222");
        if (PluginsInitialization.isPluginInitialized)
        {
            Log.Info("11111111111111111111111111111111");
            GameRuntime.Ads.ShowInterstitial();
        }
    }
}
