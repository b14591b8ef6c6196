using Curbside.Ads;
using Curbside.Platform.Scenes;

namespace Curbside.Scenes;

/// <summary>
/// The advert object of a menu screen: its banner placement (the plain one, or the one that waits for the
/// network's ready report), the screen's callback handler and the real-time delayed call.
/// </summary>
internal static class MenuAdverts
{
    public const string ObjectName = "Adverts";

    public static SceneObject Add(Scene scene, bool waitForReady = true)
    {
        var adverts = scene.Create(ObjectName);
        if (waitForReady)
        {
            adverts.AddComponent(new Banner { isBanner = true });
        }
        else
        {
            adverts.AddComponent<BannerHander>();
        }

        adverts.AddComponent<ZKCallbackHandler>();
        adverts.AddComponent<AdsSimplifier>();
        return adverts;
    }
}
