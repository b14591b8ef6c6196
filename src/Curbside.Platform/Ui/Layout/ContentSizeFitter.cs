using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

public enum FitMode
{
    Unconstrained,

    /// <summary>The size its layout group (or text) prefers.</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its rectangle to what its content prefers: the layout group on the same object (all children
/// with padding and spacing), else the text on it. Scroll view contents use it to grow with their list.
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Apply(RectTransform rt)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained)
        {
            return;
        }

        System.Numerics.Vector2 preferred;
        if (rt.LayoutGroup is { IsActiveAndEnabled: true } group)
        {
            preferred = group.PreferredSize(rt);
        }
        else if (rt.Graphic is Text text)
        {
            preferred = new(text.PreferredWidth, text.PreferredHeight);
        }
        else
        {
            return;
        }

        if (HorizontalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(0, preferred.X);
        }

        if (VerticalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(1, preferred.Y);
        }
    }
}
