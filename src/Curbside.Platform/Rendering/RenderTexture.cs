namespace Curbside.Platform.Rendering;

/// <summary>
/// A picture a <see cref="Camera"/> draws into instead of the screen (a mirror, a reversing camera),
/// shown in the UI by a <see cref="Ui.RawImage"/>. The drawing backend keeps the GPU side and writes
/// <see cref="BackendTextureId"/>; a host without one (headless) never draws it, so it stays 0 and
/// costs nothing. Row 0 of the picture is its bottom row, as a GPU draws it.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is 1..4096 pixels on a side, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float Aspect => Width / (float)Height;

    /// <summary>The backend's texture name for the picture; 0 until a backend has drawn it.</summary>
    public uint BackendTextureId { get; set; }

    /// <summary>How many times a backend has drawn into it (a test can tell a live picture from a stale one).</summary>
    public int DrawCount { get; set; }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
