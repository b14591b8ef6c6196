using Curbside.Platform.Rendering;

namespace Curbside.Ads;

/// <summary>One icon advert of the global canvas's pool: the picture an advert icon shows and where a tap on it goes.</summary>
[Serializable]
public class ZKAdvertProperties
{
    /// <summary>The entry's place in the pool, written when the pool hands it out.</summary>
    public int index;

    public Sprite? advertIcon;

    public string advertURL = string.Empty;
}
