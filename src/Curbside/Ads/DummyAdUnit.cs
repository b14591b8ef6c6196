using Curbside.Platform.Rendering;

namespace Curbside.Ads;

/// <summary>One full-screen house advert: its picture, its close button's picture, and where a tap on the picture goes.</summary>
[Serializable]
public record struct DummyAdUnit
{
    public Sprite? adImage;

    public Sprite? closeButtonImage;

    public string clickThroughURL;
}
