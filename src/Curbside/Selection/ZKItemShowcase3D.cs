using Curbside.Platform.Scenes;

namespace Curbside.Selection;

/// <summary>One vehicle of the showroom: the template its stand shows a copy of.</summary>
[Serializable]
public class ZKItemShowcase3D
{
    public Template? showcaseModel;
}
