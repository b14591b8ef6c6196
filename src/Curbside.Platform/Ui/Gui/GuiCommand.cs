using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>How a texture fills a GUI rectangle.</summary>
public enum ScaleMode
{
    /// <summary>Stretched to the rectangle.</summary>
    StretchToFill,

    /// <summary>Keeps its shape and covers the rectangle, cropped at the sides.</summary>
    ScaleAndCrop,

    /// <summary>Keeps its shape and fits inside the rectangle, centred.</summary>
    ScaleToFit,
}

public enum GuiCommandKind
{
    Texture,
    Label,
    Box,
}

/// <summary>
/// One drawing of the GUI pass, in pixels with the origin at the top-left of the window and Y down.
/// For textures, <see cref="Source"/> is the part of the texture to show (0..1, origin top-left).
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    RectangleF Rect,
    Color Color,
    Texture? Texture,
    RectangleF Source,
    string? Text,
    GuiStyle? Style);
