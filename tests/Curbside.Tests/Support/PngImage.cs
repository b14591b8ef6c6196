/*
 * Decodes a PNG file into one flat array of RGBA bytes and answers questions about its pixels.
 * Load walks the file's chunks, takes the size and format from IHDR, joins the IDAT data, inflates
 * it and undoes each row's filter. RGB rows are widened to RGBA on the way, so the rest of the
 * class knows a single layout. The indexer reads that array, and Count and Mean are built on the
 * indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Curbside.Tests.Support;

/// <summary>
/// Reads the PNG screenshots the game saves (8-bit RGB or RGBA, not interlaced) so tests can look at
/// pixels. Rows are top to bottom, as in the file.
/// </summary>
internal sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column x, row y from the top, as 0..1 channels.</summary>
    public (float R, float G, float B) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel: in an image 10 wide, (3, 2) starts at (2 * 10 + 3) * 4 = 92.
            // Keep x below Width, since a larger one lands in the next row.
            var i = ((y * Width) + x) * 4;
            return (_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f);
        }
    }

    /// <summary>How many pixels of the box from (x0, y0) up to (x1, y1) pass the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(float R, float G, float B), bool> test)
    {
        var n = 0;
        // The far edges are exclusive, so (0, 0) to (4, 3) looks at 12 pixels. The box is not
        // clipped and has to lie inside the image.
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(this[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>The mean colour of a square of pixels around a point (clipped to the image).</summary>
    public (float R, float G, float B) Mean(int x, int y, int radius = 2)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        // Both ends are inclusive: radius 2 averages 5 x 5 = 25 pixels, but only 3 x 3 = 9 at the
        // corner (0, 0). Dividing by the counted n keeps the mean right at the edges.
        for (var yy = Math.Max(0, y - radius); yy <= Math.Min(Height - 1, y + radius); yy++)
        {
            for (var xx = Math.Max(0, x - radius); xx <= Math.Min(Width - 1, x + radius); xx++)
            {
                var p = this[xx, yy];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0. They are applied to the stored
    /// channel values, with no gamma step.
    /// </summary>
    public static float Luminance((float R, float G, float B) c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 8 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"{path} is not a PNG");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        // Chunks begin after the 8-byte signature. Each is a 4-byte length, a 4-byte type, the
        // data and a 4-byte CRC, which is not checked here.
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth and byte 12 the interlace method. The row loop below
                // counts on one byte per channel and a single pass.
                Assert.Equal(8, data[8]);
                colorType = data[9];
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                // An encoder may split the compressed stream at any byte, so the pieces are joined
                // before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // The 12 covers length, type and CRC: the 13-byte IHDR at 8 leads on to 33.
            at += 12 + length;
        }

        var channels = colorType switch
        {
            2 => 3,
            6 => 4,
            _ => throw new NotSupportedException($"PNG colour type {colorType}"),
        };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries a filter byte in front: 10 RGB pixels by 4 rows take (30 + 1) * 4 = 124
        // bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which the filters expect above the first row. The two buffers swap
        // after each row, so this one holds the decoded row above.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The same channel one pixel to the left, already decoded because the row is
                // rewritten in place from left to right. It counts as 0 for the first pixel.
                int left = i >= channels ? row[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters need: 200 + 100 = 300 is
                // stored as 44.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new NotSupportedException($"PNG filter {filter}"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[(x * channels) + 1];
                rgba[o + 2] = row[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? row[(x * channels) + 3] : (byte)255;
            }

            (previous, row) = (row, previous);
        }

        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
