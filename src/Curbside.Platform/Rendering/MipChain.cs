namespace Curbside.Platform.Rendering;

/// <summary>
/// A texture's mipmaps made on the CPU, each level the 2 x 2 average of the one before (an odd last row
/// or column is averaged with itself), down to 1 x 1, laid one after another as GL takes them in one
/// upload. On the software renderer GL's own mipmap generation cost a tenth of a second the first time
/// (it compiles a blit) and 5 to 10 ms for each 256 x 256 texture after; this takes well under a millisecond.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> x <paramref name="height"/> texture has.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of the whole chain, level 0 included.</summary>
    public static int Bytes(int width, int height)
    {
        var total = 0;
        for (var level = 0; level < Levels(width, height); level++)
        {
            total += Math.Max(1, width >> level) * Math.Max(1, height >> level) * 4;
        }

        return total;
    }

    /// <summary>
    /// Writes level 0 (<paramref name="pixels"/>, RGBA8) and every smaller level into <paramref name="chain"/>,
    /// which holds at least <see cref="Bytes"/>; returns the number of levels.
    /// </summary>
    public static int Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        var levels = Levels(width, height);
        pixels[..(width * height * 4)].CopyTo(chain);
        var from = 0;
        var w = width;
        var h = height;
        for (var level = 1; level < levels; level++)
        {
            var to = from + (w * h * 4);
            var nw = Math.Max(1, w >> 1);
            var nh = Math.Max(1, h >> 1);
            Halve(chain.Slice(from, w * h * 4), w, h, chain.Slice(to, nw * nh * 4), nw, nh);
            from = to;
            w = nw;
            h = nh;
        }

        return levels;
    }

    private static void Halve(ReadOnlySpan<byte> source, int w, int h, Span<byte> target, int nw, int nh)
    {
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(y * 2, h - 1);
            var y1 = Math.Min((y * 2) + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(x * 2, w - 1);
                var x1 = Math.Min((x * 2) + 1, w - 1);
                var a = ((y0 * w) + x0) * 4;
                var b = ((y0 * w) + x1) * 4;
                var c = ((y1 * w) + x0) * 4;
                var d = ((y1 * w) + x1) * 4;
                var o = ((y * nw) + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    target[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
                }
            }
        }
    }
}
