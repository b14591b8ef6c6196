using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>How the immediate-mode GUI draws a label or a box.</summary>
public sealed record GuiStyle
{
    public static GuiStyle Label { get; } = new();

    public static GuiStyle Box { get; } = new() { Background = new Color(0, 0, 0, 0.5f), Alignment = TextAnchor.MiddleCenter };

    /// <summary>Text size in pixels (the height of a line box).</summary>
    public float FontSize { get; init; } = 16;

    public Color TextColor { get; init; } = Color.White;

    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    public bool Bold { get; init; }

    public bool WordWrap { get; init; } = true;

    /// <summary>Filled behind the text (a box); clear for none.</summary>
    public Color Background { get; init; } = Color.Clear;
}
