/*
 * Checks the drawing operations of TextureCanvas by reading single pixels of the finished texture.
 * Each test chains its drawing calls on a small canvas, and Finish hands back the Texture to
 * inspect. Pixels are chosen to lie wholly inside or outside a shape, where alpha must be exactly
 * 255 or 0, or right on an edge, where a range is accepted. The later tests cover blending,
 * gradients, writing back to an existing texture and seeded noise.
 */
using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Tests.Content;

public class TextureCanvasTests
{
    private static readonly Color Orange = Color.FromBytes(255, 128, 0);

    [Fact]
    public void Circle_FillsItsInside_LeavesTheOutsideClear_AndSoftensItsEdge()
    {
        var texture = new TextureCanvas(64, 64).Circle(new Vector2(32, 32), 10.5f, Orange).Finish();

        Assert.Equal(Orange, texture.GetPixel(32, 32));
        Assert.Equal(0, texture.GetPixel(32, 50).A8);
        Assert.Equal(0, texture.GetPixel(0, 0).A8);
        // The circle reaches x = 42.5 at its right, which cuts through pixel 42, so its cover is
        // about a half. The wide range leaves the exact smoothing open.
        var edge = texture.GetPixel(42, 31).A8;
        Assert.InRange(edge, 40, 215);
    }

    [Fact]
    public void RoundedRect_LeavesItsCornersClear()
    {
        var texture = new TextureCanvas(40, 40).RoundedRect(new RectangleF(0, 0, 40, 40), 10, Color.White).Finish();

        // Pixel (1, 1) tests the arc itself: its inner corner (2, 2) is 11.3 from the arc's centre
        // at (10, 10), beyond the radius of 10. Pixel (5, 5), checked below, is at most 7.1 away
        // and so is full.
        foreach (var (x, y) in new[] { (0, 0), (39, 0), (0, 39), (39, 39), (1, 1) })
        {
            Assert.Equal(0, texture.GetPixel(x, y).A8);
        }

        Assert.Equal(255, texture.GetPixel(20, 0).A8);
        Assert.Equal(255, texture.GetPixel(0, 20).A8);
        Assert.Equal(255, texture.GetPixel(5, 5).A8);
    }

    [Fact]
    public void RoundedRectStroke_DrawsTheRimOnly()
    {
        var texture = new TextureCanvas(40, 40).RoundedRectStroke(new RectangleF(0, 0, 40, 40), 8, 3, Color.White).Finish();

        // The stroke lies inside the rectangle and covers rows 0 to 2. Centred on the edge, it
        // would end at y = 1.5 and leave row 1 half covered.
        Assert.Equal(255, texture.GetPixel(20, 1).A8);
        Assert.Equal(0, texture.GetPixel(20, 5).A8);
        Assert.Equal(0, texture.GetPixel(20, 20).A8);
    }

    [Fact]
    public void Polygon_Concave_FillsOnlyItsInside()
    {
        // An L: the notch at the top right stays empty.
        Vector2[] ell = { new(4, 4), new(14.5f, 4), new(14.5f, 24), new(28, 24), new(28, 30), new(4, 30) };
        var texture = new TextureCanvas(32, 32).Polygon(ell, Color.White).Finish();

        Assert.Equal(255, texture.GetPixel(8, 10).A8);
        Assert.Equal(255, texture.GetPixel(24, 27).A8);
        Assert.Equal(0, texture.GetPixel(22, 10).A8);
        Assert.Equal(0, texture.GetPixel(30, 31).A8);
        // The upright's right edge at x = 14.5 splits this column, so it must be partly covered.
        Assert.InRange(texture.GetPixel(14, 10).A8, 1, 254);
    }

    [Theory]
    [InlineData(FillRule.NonZero, 255)]
    [InlineData(FillRule.EvenOdd, 0)]
    public void Polygon_Pentagram_CentreFollowsTheFillRule(FillRule rule, int centreAlpha)
    {
        // Steps of 144 degrees visit every second corner of a pentagon, drawing a star whose
        // outline crosses itself. It winds twice round the centre: two is not zero, so NonZero
        // fills it, and two is even, so EvenOdd leaves it empty. The tip checked at (32, 10) is
        // wound once and is filled under both.
        var points = Enumerable.Range(0, 5)
            .Select(i => new Vector2(32, 32) + (28 * new Vector2(MathF.Cos((i * 144 - 90) * MathF.PI / 180), MathF.Sin((i * 144 - 90) * MathF.PI / 180))))
            .ToArray();
        var texture = new TextureCanvas(64, 64).Polygon(points, Color.White, rule).Finish();

        Assert.Equal(centreAlpha, texture.GetPixel(32, 32).A8);
        Assert.Equal(255, texture.GetPixel(32, 10).A8);
    }

    [Fact]
    public void Line_HasRoundCaps()
    {
        var texture = new TextureCanvas(40, 20).Line(new Vector2(10, 10), new Vector2(30, 10), 8, Color.White).Finish();

        Assert.Equal(255, texture.GetPixel(20, 10).A8);
        // Width 8 gives a cap of radius 4 round (10, 10). Pixel (7, 10) lies inside it and would
        // be empty with a flat end; pixel (6, 6) lies outside it and would be filled with a square
        // one.
        Assert.Equal(255, texture.GetPixel(7, 10).A8);
        Assert.Equal(0, texture.GetPixel(6, 6).A8);
        Assert.Equal(0, texture.GetPixel(20, 15).A8);
    }

    [Fact]
    public void Drawing_CompositesSourceOver()
    {
        // A radius of 10 covers the whole 4 × 4 canvas, so no soft edge affects the blend. Half of
        // 255 is 127.5, rounded to 128 in both red and blue.
        var texture = new TextureCanvas(4, 4).Fill(Color.Blue).Circle(new Vector2(2, 2), 10, Color.Red.WithAlpha(0.5f)).Finish();

        var c = texture.GetPixel(1, 1);
        Assert.Equal((128, 0, 128, 255), (c.R8, c.G8, c.B8, c.A8));
    }

    [Fact]
    public void TranslucentOverClear_KeepsItsColourAndAlpha()
    {
        var texture = new TextureCanvas(4, 4).Circle(new Vector2(2, 2), 10, Color.Red.WithAlpha(0.25f)).Circle(new Vector2(2, 2), 10, Color.Red.WithAlpha(0.25f)).Finish();

        var c = texture.GetPixel(1, 1);
        // The second layer covers a quarter of what the first left open: 0.25 + 0.25 × 0.75 =
        // 0.4375, or 112 of 255. Red stays at 255 because the clear background must not darken it.
        Assert.Equal((255, 0, 0, 112), (c.R8, c.G8, c.B8, c.A8));
    }

    [Theory]
    [InlineData(0, 0, 16, 63, 16)]
    [InlineData(90, 16, 0, 16, 63)]
    public void LinearGradient_RunsFromOneSideToTheOther(float angle, int fromX, int fromY, int toX, int toY)
    {
        var texture = new TextureCanvas(64, 64).LinearGradient(Color.Black, Color.White, angle).Finish();

        // The limits of 8 and 247 leave room for end pixels that are sampled slightly inside the
        // gradient.
        Assert.True(texture.GetPixel(fromX, fromY).R8 < 8);
        Assert.True(texture.GetPixel(toX, toY).R8 > 247);
    }

    [Fact]
    public void Finish_WritesTheTextureAndMarksItChanged()
    {
        var texture = new Texture(8, 8);
        var version = texture.Version;

        new TextureCanvas(texture).Fill(Color.Green).Finish();

        Assert.Equal(Color.Green, texture.GetPixel(7, 7));
        // Exactly one step: drawing on the canvas does not count as a change, finishing does.
        Assert.Equal(version + 1, texture.Version);
    }

    [Fact]
    public void Noise_IsDeterministicPerSeed_AndKeepsAlpha()
    {
        byte[] Grain(int seed) => new TextureCanvas(32, 32).Fill(Color.Gray).Noise(0.1f, seed).Finish().Pixels;

        Assert.Equal(Grain(3), Grain(3));
        Assert.NotEqual(Grain(3), Grain(4));
        var blank = new TextureCanvas(8, 8).Noise(0.5f, 1).Finish();
        // Pixels take four bytes with alpha last. Noise on a clear canvas must leave that byte at
        // 0.
        Assert.All(Enumerable.Range(0, 64), i => Assert.Equal(0, blank.Pixels[(i * 4) + 3]));
    }
}
