/*
 * Paints icons and sprites without a screen and checks them pixel by pixel, mainly through alpha.
 * The icon tests count or weigh covered pixels, so they hold for any reasonable drawing and need
 * no reference images. The sprite tests probe single pixels whose position in the shape is known,
 * such as a corner, the centre or an edge.
 */
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Tests.Content;

public class IconsAndSpritesTests
{
    /// <summary>
    /// Taken from the enum, so a newly added kind is tested without a change here.
    /// </summary>
    public static TheoryData<IconKind> Kinds => new(Enum.GetValues<IconKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Icon_DrawsASolidShapeInsideItsSquareOnly(IconKind kind)
    {
        // The icon's square spans x = 16 to 79, which leaves a strip of 16 pixels on either side
        // where any paint is a spill.
        var canvas = new TextureCanvas(96, 64);
        Icons.Draw(canvas, kind, new RectangleF(16, 0, 64, 64), Color.White);
        var t = canvas.Finish();

        var covered = 0;
        var solid = 0;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var a = t.GetPixel(x, y).A8;
                if (x < 16 || x >= 80)
                {
                    Assert.Equal(0, a);
                }

                covered += a > 0 ? 1 : 0;
                solid += a == 255 ? 1 : 0;
            }
        }

        // Of the square's 4096 pixels, about 328 to 2867 may be touched: neither nearly blank nor
        // nearly full.
        Assert.InRange(covered / (64f * 64f), 0.08f, 0.7f);
        // Partly covered pixels belong to smoothed edges; too many of them would mean a faint or
        // blurred shape.
        Assert.True(solid > covered * 0.6f, $"{kind}: {solid} solid of {covered} covered");
        Assert.Equal(0, t.GetPixel(16, 0).A8);
    }

    [Theory]
    [InlineData(IconKind.ArrowRight, 1, 0)]
    [InlineData(IconKind.ArrowLeft, -1, 0)]
    [InlineData(IconKind.ArrowUp, 0, -1)]
    [InlineData(IconKind.ArrowDown, 0, 1)]
    [InlineData(IconKind.ChevronRight, 1, 0)]
    [InlineData(IconKind.ChevronUp, 0, -1)]
    public void Arrow_HoldsMoreInkOnTheSideItPointsTo(IconKind kind, int dx, int dy)
    {
        var s = Sprites.Icon(kind, 32, Color.White).Texture;
        float lean = 0, total = 0;
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                var a = s.GetPixel(x, y).A;
                // Ink on the side pointed to counts as plus, on the other side as minus, so a
                // symmetrical shape sums to zero. The middle, 15.5, lies between pixels 15 and 16,
                // so no pixel gets sign 0. Rows grow downwards, hence -1 for up.
                lean += a * ((dx * MathF.Sign(x - 15.5f)) + (dy * MathF.Sign(y - 15.5f)));
                total += a;
            }
        }

        Assert.True(lean / total > 0.01f, $"{kind} leans {lean / total}");
    }

    [Fact]
    public void RoundedPanel_IsNineSlicedAcrossItsCorners()
    {
        var panel = Sprites.RoundedPanel(64, 48, 12, Color.White, Color.Black, 2);

        // A border must cover the corner radius of 12, or stretching would distort the curve.
        // Above 24, half the height, opposite borders would overlap.
        Assert.All(new[] { panel.Border.X, panel.Border.Y, panel.Border.Z, panel.Border.W }, b => Assert.InRange(b, 12, 24));
        Assert.Equal(0, panel.Texture.GetPixel(0, 0).A8);
        Assert.Equal(Color.White, panel.Texture.GetPixel(32, 24));
        Assert.Equal(Color.Black, panel.Texture.GetPixel(32, 0));
        Assert.Equal(TextureWrap.Clamp, panel.Texture.Wrap);
    }

    [Fact]
    public void SoftDot_FadesFromOpaqueCentreToClearEdge()
    {
        var dot = Sprites.SoftDot(32).Texture;

        Assert.True(dot.GetPixel(16, 16).A8 > 245);
        // Half-way from the centre to the edge, where the fade must be neither finished nor still
        // opaque.
        Assert.InRange(dot.GetPixel(24, 16).A8, 80, 200);
        Assert.Equal(0, dot.GetPixel(0, 0).A8);
        Assert.InRange(dot.GetPixel(16, 0).A8, 0, 2);
    }

    [Fact]
    public void TransparentEdges_TakeTheShapesColour_SoFilteringLeavesNoDarkFringe()
    {
        var circle = Sprites.Circle(16, Color.Yellow).Texture;

        // Filtering mixes neighbouring texels, so the colour stored under zero alpha can show at
        // the rim. This pixel lies outside the circle and must still hold yellow.
        var outside = circle.GetPixel(1, 1);
        Assert.Equal(0, outside.A8);
        Assert.Equal((Color.Yellow.R8, Color.Yellow.G8), (outside.R8, outside.G8));
    }
}
