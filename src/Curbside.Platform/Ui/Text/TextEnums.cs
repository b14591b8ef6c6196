namespace Curbside.Platform.Ui;

/// <summary>Where text sits in its rectangle: nine ways, upper/middle/lower by left/centre/right.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break between words (or inside a word longer than the width) to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle; only newlines break them.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height entirely are left out.</summary>
    Truncate,

    /// <summary>Lines run past the top or bottom of the rectangle.</summary>
    Overflow,
}

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}

/// <summary>A legibility effect drawn under the glyphs (over a busy 3D background).</summary>
public enum TextEffect
{
    None,

    /// <summary>One copy of the glyphs in <see cref="Text.EffectColor"/>, offset by <see cref="Text.EffectDistance"/>.</summary>
    Shadow,

    /// <summary>Eight copies around the glyphs, <see cref="Text.EffectDistance"/> away.</summary>
    Outline,
}
