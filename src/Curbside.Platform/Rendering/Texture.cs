namespace Curbside.Platform.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA image kept on the CPU (row 0 is the top row). The backend uploads it when it is first drawn
/// and again after <see cref="Apply"/> raises <see cref="Version"/>; after <see cref="Release"/> it drops
/// its copy at its next frame.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1..8192 pixels on a side, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, row-major from the top-left.</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Build mipmaps on upload (for textures seen at a slant, like the road).</summary>
    public bool Mipmaps { get; set; }

    public int Version { get; private set; }

    /// <summary>How often <see cref="Release"/> was called: a GPU copy made before the last call is dropped.</summary>
    public int Releases { get; private set; }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Says the texture will not be drawn for a while (its screen has gone): the backend frees its GPU copy
    /// at its next frame instead of keeping it, and the texture itself for the garbage collector. The pixels
    /// stay, so drawing it again still works: it is uploaded afresh.
    /// </summary>
    public void Release() => Releases++;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
