using StbImageSharp;

namespace Curbside.Platform.Rendering;

/// <summary>RGBA pixels decoded from a picture file, row 0 at the top, ready to become a <see cref="Texture"/>.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Pixels)
{
    /// <summary>A texture of these pixels. Main thread: textures belong to the frame.</summary>
    public Texture ToTexture(string name)
    {
        var texture = new Texture(Width, Height, name) { Wrap = TextureWrap.Clamp };
        Pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
        return texture;
    }
}

/// <summary>
/// Decodes PNG and JPEG pictures (StbImageSharp, managed code, so it works with no window and on any
/// thread). Pictures larger than a texture may be are refused from their header, before any pixel is unpacked.
/// </summary>
public static class ImageDecoder
{
    public const int MaxSide = 4096;

    /// <summary>The pixels, or null with <paramref name="error"/> saying why not.</summary>
    public static DecodedImage? Decode(byte[] bytes, out string? error)
    {
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is null)
                {
                    error = "not a PNG or JPEG picture";
                    return null;
                }

                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
                {
                    error = $"the picture is {info.Value.Width}x{info.Value.Height}, more than {MaxSide} on a side";
                    return null;
                }
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            error = null;
            return new DecodedImage(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or InvalidDataException or EndOfStreamException)
        {
            error = "the picture is damaged: " + e.Message;
            return null;
        }
    }
}
