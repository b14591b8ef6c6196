using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>Tells a layout group how big this child wants to be, or to leave it alone.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The layout group neither places nor sizes this child.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Wanted width in canvas units; negative: the child's current width.</summary>
    public float PreferredWidth { get; set; } = -1;

    /// <summary>Wanted height in canvas units; negative: the child's current height.</summary>
    public float PreferredHeight { get; set; } = -1;
}
