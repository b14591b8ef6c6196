using Curbside.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Ads;

/// <summary>A banner placement with no condition: asks for the banner whenever it is enabled, and takes it away with its screen.</summary>
public class BannerHander : Behaviour
{
    protected override void OnEnable() => GameRuntime.Ads.ShowBanner();

    protected override void OnDisable()
    {
        if (GameRuntime.IsAttached)
        {
            GameRuntime.Ads.HideBanner();
        }
    }
}
