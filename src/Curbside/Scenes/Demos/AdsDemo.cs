using Curbside.Platform.Scenes;
using Curbside.Platform.Services;

namespace Curbside.Scenes.Demos;

/// <summary>
/// The built-in test adverts over the render demo (<c>--demo ads</c> an interstitial,
/// <c>--demo ads-video</c> a rewarded video), with the banner across the top.
/// </summary>
internal static class AdsDemo
{
    public const string InterstitialName = "ads";
    public const string VideoName = "ads-video";

    public static void BuildInterstitial(Scene scene) => Build(scene, AdKind.Interstitial);

    public static void BuildVideo(Scene scene) => Build(scene, AdKind.RewardedVideo);

    private static void Build(Scene scene, AdKind kind)
    {
        RenderDemo.Build(scene);
        scene.Create("Advert showcase").AddComponent(new AdShowcase { kind = kind });
    }
}

/// <summary>Initialises the advertising service and shows one advert as soon as it is ready.</summary>
internal sealed class AdShowcase : Behaviour
{
    public AdKind kind = AdKind.Interstitial;

    private BuiltInAdNetwork? _ads;
    private bool _shown;

    protected override void Start()
    {
        _ads = Engine.Systems.GetOrAdd<BuiltInAdNetwork>();
        _ads.Initialize(agreed: true);
        _ads.ShowBanner();
    }

    protected override void Update()
    {
        if (_shown || _ads is null || !_ads.IsReady(kind))
        {
            return;
        }

        _shown = true;
        if (kind == AdKind.RewardedVideo)
        {
            _ads.ShowRewardedVideo(() => Log.Info("Ads demo: reward paid"));
        }
        else
        {
            _ads.ShowInterstitial();
        }
    }
}
