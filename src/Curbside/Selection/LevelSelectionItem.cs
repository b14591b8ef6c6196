using Curbside.Platform.Rendering;

namespace Curbside.Selection;

/// <summary>The authored picture of one level of the level list.</summary>
[Serializable]
public class LevelSelectionItem
{
    public Sprite? displaySprite;
}
