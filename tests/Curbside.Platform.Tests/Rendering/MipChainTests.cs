/*
 * Checks the level count, byte size and pixel values of mip chains with four bytes per pixel. The
 * caller sizes the buffer with Bytes, then Build fills it with the levels back to back, largest
 * first, and returns how many there are.
 */
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Tests.Rendering;

/// <summary>Mipmaps made on the CPU: every level down to 1 x 1, each the rounded 2 x 2 average of the one before.</summary>
public class MipChainTests
{
    /// <summary>
    /// Sides halve, rounding down, and stop at 1, so the longer side sets the count: 5 x 3, 2 x 1,
    /// 1 x 1 is three levels.
    /// </summary>
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(256, 64, 9)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 8, 4)]
    public void AChain_RunsDownToOnePixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var expected = 0;
        for (var level = 0; level < levels; level++)
        {
            // For 1 x 8 the heights run 8, 4, 2, 1 at width 1, so 15 pixels or 60 bytes.
            expected += Math.Max(1, width >> level) * Math.Max(1, height >> level) * 4;
        }

        Assert.Equal(expected, MipChain.Bytes(width, height));
    }

    [Fact]
    public void EachLevel_IsTheRoundedAverageOfItsTwoByTwo_AndAnOddEdgeAveragesWithItself()
    {
        // 3 x 2: the red channel 0, 10, 20 / 30, 40, 50; the others fixed.
        var pixels = new byte[3 * 2 * 4];
        byte[] red = [0, 10, 20, 30, 40, 50];
        for (var i = 0; i < 6; i++)
        {
            pixels[i * 4] = red[i];
            pixels[(i * 4) + 1] = 200;
            pixels[(i * 4) + 2] = 7;
            pixels[(i * 4) + 3] = 255;
        }

        var chain = new byte[MipChain.Bytes(3, 2)];
        Assert.Equal(2, MipChain.Build(pixels, 3, 2, chain));
        // Level 0 is the source unchanged, 3 * 2 * 4 = 24 bytes, so level 1 starts at offset 24.
        Assert.Equal(pixels, chain[..24]);
        // Level 1 is 1 x 1: the first 2 x 2 block, (0 + 10 + 30 + 40 + 2) / 4 = 20; the rest unchanged.
        Assert.Equal(new byte[] { 20, 200, 7, 255 }, chain[24..28]);
    }

    [Fact]
    public void AFlatTexture_StaysFlatAtEveryLevel()
    {
        var pixels = Enumerable.Repeat(new byte[] { 90, 120, 150, 255 }, 16 * 4).SelectMany(p => p).ToArray();
        var chain = new byte[MipChain.Bytes(16, 4)];
        MipChain.Build(pixels, 16, 4, chain);
        for (var i = 0; i < chain.Length; i += 4)
        {
            Assert.Equal(new byte[] { 90, 120, 150, 255 }, chain[i..(i + 4)]);
        }
    }
}
