namespace Curbside.Platform.Ui;

/// <summary>
/// A typeface as the UI lays it out: advances and line metrics in ems (1 em = the font size, the height
/// of a line box from ascender to descender), and atlases at several pixel sizes to draw from. Layout
/// uses only the metrics, so it runs headless; the backend adds atlases for a real TrueType font.
/// <see cref="Fixed"/> makes a font with the same advance for every character (tests and the headless
/// host use it; it has no atlases and draws nothing).
/// </summary>
public sealed class UiFont
{
    private readonly float[] _asciiAdvance = new float[256];
    private readonly Dictionary<int, float> _otherAdvance = new();
    private readonly List<UiFontAtlas> _atlases = new();

    /// <param name="name">A name for messages (the file it came from).</param>
    /// <param name="ascent">From the top of the line box to the baseline, in ems.</param>
    /// <param name="lineHeight">Distance between lines at a line spacing of 1, in ems.</param>
    /// <param name="defaultAdvance">The advance of characters without one of their own, in ems.</param>
    public UiFont(string name, float ascent = 0.8f, float lineHeight = 1.15f, float defaultAdvance = 0.55f)
    {
        Name = name;
        Ascent = ascent;
        LineHeight = lineHeight;
        DefaultAdvance = defaultAdvance;
        Array.Fill(_asciiAdvance, -1f);
    }

    public string Name { get; }

    public float Ascent { get; }

    public float LineHeight { get; }

    public float DefaultAdvance { get; }

    /// <summary>Atlases, smallest first.</summary>
    public IReadOnlyList<UiFontAtlas> Atlases => _atlases;

    /// <summary>A font whose every character advances by <paramref name="advance"/> ems.</summary>
    public static UiFont Fixed(string name = "fixed", float advance = 0.5f, float ascent = 0.8f, float lineHeight = 1.2f) =>
        new(name, ascent, lineHeight, advance);

    public void SetAdvance(int codepoint, float ems)
    {
        if ((uint)codepoint < (uint)_asciiAdvance.Length)
        {
            _asciiAdvance[codepoint] = ems;
        }
        else
        {
            _otherAdvance[codepoint] = ems;
        }
    }

    /// <summary>How far the pen moves after <paramref name="codepoint"/>, in ems.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < (uint)_asciiAdvance.Length)
        {
            var a = _asciiAdvance[codepoint];
            return a >= 0 ? a : DefaultAdvance;
        }

        return _otherAdvance.TryGetValue(codepoint, out var v) ? v : DefaultAdvance;
    }

    public void AddAtlas(UiFontAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var i = 0;
        while (i < _atlases.Count && _atlases[i].PixelSize < atlas.PixelSize)
        {
            i++;
        }

        _atlases.Insert(i, atlas);
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> from: the smallest at least that big (a hair less counts), else the largest.</summary>
    public UiFontAtlas? AtlasFor(float pixelSize)
    {
        for (var i = 0; i < _atlases.Count; i++)
        {
            if (_atlases[i].PixelSize >= pixelSize * 0.97f)
            {
                return _atlases[i];
            }
        }

        return _atlases.Count > 0 ? _atlases[^1] : null;
    }

    public override string ToString() => Name;
}

/// <summary>The regular and bold faces the UI uses when a text names no font of its own.</summary>
public sealed record UiFonts(UiFont Regular, UiFont Bold)
{
    public static UiFonts Fixed() => new(UiFont.Fixed("fixed"), UiFont.Fixed("fixed-bold", advance: 0.55f));
}
