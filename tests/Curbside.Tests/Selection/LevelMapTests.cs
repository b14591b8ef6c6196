/*
 * Paints maps from the shipped level files and judges them by colour. Count walks every pixel and
 * tallies those that pass a test, and the assertions compare the tallies with minimum shares or
 * small fixed numbers. Nothing is stored, as Paint is called directly.
 */
using Curbside.Content.Levels;
using Curbside.Platform.Rendering;
using Curbside.Scenes.LevelList;

namespace Curbside.Tests.Selection;

/// <summary>The level pictures are painted from the level files: grass, asphalt, the yellow bay, the green start.</summary>
public class LevelMapTests
{
    private static LevelFile Shipped(int number) =>
        LevelFileLoader.Load(Path.Combine(LevelFileLoader.ShippedFolder, $"level{number:00}.json"));

    private static int Count(Texture t, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                n += test(t.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void AMap_ShowsGrassRoadsTheBayAndTheStart(int number)
    {
        var map = LevelMap.Paint(Shipped(number), 384, 150).Texture;
        var total = map.Width * map.Height;
        // The map has 384 x 150 = 57600 pixels, so grass needs at least 4800 and asphalt more than
        // 1152. The bay and the arrow are small, so a handful of pixels is enough for them.
        Assert.InRange(Count(map, c => c.G > c.R + 0.1f && c.G > c.B + 0.1f && c.G < 0.75f), total / 12, total);
        Assert.True(Count(map, c => c.R < 0.32f && Math.Abs(c.R - c.B) < 0.06f && c.G < 0.32f) > total / 50, "asphalt");
        Assert.True(Count(map, c => c.R > 0.85f && c.G > 0.6f && c.G < 0.85f && c.B < 0.35f) > 4, "the yellow bay");
        Assert.True(Count(map, c => c.G > 0.6f && c.R < 0.3f && c.B < 0.45f) > 2, "the green start arrow");
    }

    [Fact]
    public void TwoLevels_GiveTwoDifferentMaps()
    {
        var a = LevelMap.Paint(Shipped(1), 192, 75).Texture.Pixels;
        var b = LevelMap.Paint(Shipped(2), 192, 75).Texture.Pixels;
        // Both maps have the same size, so a difference must lie in the pixels and not in the
        // length.
        Assert.False(a.AsSpan().SequenceEqual(b));
    }
}
