using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>Where one glyph sits in an atlas, in the atlas's pixels at its <see cref="UiFontAtlas.PixelSize"/>.</summary>
/// <param name="Source">The glyph's rectangle in the atlas (origin top-left).</param>
/// <param name="OffsetX">From the pen position to the rectangle's left edge.</param>
/// <param name="OffsetY">From the top of the line box down to the rectangle's top edge.</param>
public readonly record struct AtlasGlyph(RectangleF Source, float OffsetX, float OffsetY);

/// <summary>
/// A font rasterised at one pixel size into a texture the backend owns. The backend fills the glyph
/// table and keeps whatever it needs to bind the texture in <see cref="Handle"/>; the UI only picks an
/// atlas and computes quads and texture coordinates from it.
/// </summary>
public sealed class UiFontAtlas
{
    private readonly AtlasGlyph?[] _ascii = new AtlasGlyph?[256];
    private readonly Dictionary<int, AtlasGlyph> _others = new();

    public UiFontAtlas(float pixelSize, int width, int height, float padding = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelSize);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        PixelSize = pixelSize;
        Width = width;
        Height = height;
        Padding = padding;
    }

    /// <summary>The size (line box height, in pixels) the glyphs were rasterised at.</summary>
    public float PixelSize { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Empty pixels around each glyph that may be sampled with it (keeps bilinear edges whole).</summary>
    public float Padding { get; }

    /// <summary>The backend's texture for this atlas.</summary>
    public object? Handle { get; set; }

    /// <summary>The backend's texture id for this atlas (for backends that bind by number).</summary>
    public uint TextureId { get; set; }

    public void SetGlyph(int codepoint, AtlasGlyph glyph)
    {
        if ((uint)codepoint < (uint)_ascii.Length)
        {
            _ascii[codepoint] = glyph;
        }
        else
        {
            _others[codepoint] = glyph;
        }
    }

    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph)
    {
        if ((uint)codepoint < (uint)_ascii.Length)
        {
            var g = _ascii[codepoint];
            glyph = g.GetValueOrDefault();
            return g.HasValue;
        }

        return _others.TryGetValue(codepoint, out glyph);
    }
}
