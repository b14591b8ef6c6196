/*
 * Checks the vertices, colours and texture coordinates that an Image writes to its mesh. Each test
 * passes its settings to the Image helper, which builds a host, applies them, and calls
 * PrepareDraw so that the mesh exists before it is read. The reference-size window gives a canvas
 * scale of 1, so sizes in units and in pixels agree. The helper puts the image's lower-left corner
 * at (100, 200), and the expected rectangles count from there.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>The quads images produce: fills, nine-slicing and kept aspect.</summary>
public class ImageGeometryTests
{
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void RadialFill_CoversItsShareOfTheSquare(float amount)
    {
        using var ui = Image(100, 100, i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillAmount = amount;
        }, out var image);
        // The fill's shape varies with the amount, so the total area is compared: 0.375 of 100 x
        // 100 is 3750.
        Assert.Equal(amount * 100 * 100, Area(image.Mesh), 1);
    }

    [Theory]
    [InlineData(Origin360.Top, true, 150, 250, 200, 300)]
    [InlineData(Origin360.Top, false, 100, 250, 150, 300)]
    [InlineData(Origin360.Bottom, true, 100, 200, 150, 250)]
    [InlineData(Origin360.Right, true, 150, 200, 200, 250)]
    public void QuarterRadialFill_SweepsFromItsOriginInItsDirection(Origin360 origin, bool clockwise, float x0, float y0, float x1, float y1)
    {
        // The image spans (100, 200)..(200, 300) on the screen; a quarter fill is one quadrant.
        using var ui = Image(100, 100, i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = (int)origin;
            i.FillClockwise = clockwise;
            i.FillAmount = 0.25f;
        }, out var image);
        Assert.Equal(new RectangleF(x0, y0, x1 - x0, y1 - y0), Rounded(image.Mesh.Bounds));
    }

    /// <summary>
    /// A fill of 0.3 is 30 of the 100 width or 15 of the 50 height. From the right it starts at 200
    /// - 30 = 170, and from the top at 250 - 15 = 235.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Left, 100, 200, 30, 50)]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Right, 170, 200, 30, 50)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Bottom, 100, 200, 100, 15)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Top, 100, 235, 100, 15)]
    public void BarFill_ShowsTheFilledShareFromItsOrigin_WithMatchingTextureCoordinates(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var ui = Image(100, 50, i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = 0.3f;
        }, out var image);
        var q = image.Mesh.Quads[0];
        Assert.Equal(1, image.Mesh.QuadCount);
        Assert.Equal(new RectangleF(x, y, w, h), Rounded(image.Mesh.Bounds));
        // P2 is the upper right corner, and its u must equal its share of the full width, so the
        // texture is cut and not squeezed. Filled from the left, P2.X is 130 and u is 0.3.
        Assert.Equal((q.P2.X - 100) / 100, q.Uv2.X, 3);
        // Texture v is 0 at the top edge. Filled from the bottom, P2.Y is 215 and v is 1 - 15 / 50
        // = 0.7.
        Assert.Equal(1 - ((q.P2.Y - 200) / 50), q.Uv2.Y, 3);
    }

    /// <summary>
    /// The multiplier divides the drawn border: 16 texels give 16 units at 1 and 8 units at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 16f)]
    [InlineData(2f, 8f)]
    public void NineSlice_KeepsTheBorderSize_AndStretchesTheMiddle(float pixelsPerUnit, float corner)
    {
        var sprite = new Sprite(new Texture(64, 64, "panel"), border: new Vector4(16));
        using var ui = Image(300, 100, i =>
        {
            i.Sprite = sprite;
            i.Type = ImageType.Sliced;
            i.PixelsPerUnitMultiplier = pixelsPerUnit;
        }, out var image);

        var quads = image.Mesh.Quads;
        Assert.Equal(9, quads.Length);
        Assert.Equal(new Vector2(corner, corner), quads[0].P2 - quads[0].P0);
        // Quad 4 is the middle slice. At a multiplier of 1 it measures 300 - 32 = 268 by 100 - 32
        // = 68.
        Assert.Equal(new Vector2(300 - (2 * corner), 100 - (2 * corner)), quads[4].P2 - quads[4].P0);
        // Texture coordinates follow the sprite's border, 16 / 64 = 0.25, whatever size the
        // corners are drawn at.
        Assert.Equal(new Vector2(0.25f, 0.25f), quads[4].Uv1);
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteInsideTheRectangleAboutThePivot()
    {
        var sprite = new Sprite(new Texture(200, 100, "wide"));
        using var ui = Image(100, 100, i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
        }, out var image);
        // A 2:1 sprite in a 100 x 100 box becomes 100 x 50. The pivot is the centre, so the spare
        // 50 is split and y starts at 200 + 25.
        Assert.Equal(new RectangleF(100, 225, 100, 50), Rounded(image.Mesh.Bounds));
    }

    [Fact]
    public void ColourAndTint_MultiplyIntoTheVertices()
    {
        using var ui = Image(10, 10, i => i.Color = new Color(1, 0.5f, 0, 0.5f), out var image);
        image.CrossFadeColor(new Color(0.5f, 1, 1), 0);
        // The helper has already prepared the mesh once, so it must be prepared again to take in
        // the tint.
        ui.Ui.PrepareDraw();
        // Channels multiply pairwise: red 1 x 0.5 and green 0.5 x 1 both give 127.5, stored as
        // 128, and blue stays 0.
        Assert.Equal(new Color32(128, 128, 0, 128), image.Mesh.Quads[0].Color);
    }

    /// <summary>
    /// Builds a host with one image and returns it for the caller to dispose. The image goes
    /// through a local because a lambda cannot assign an out parameter.
    /// </summary>
    private static UiHost Image(float w, float h, Action<Image> configure, out Image image)
    {
        Image made = null!;
        var ui = new UiHost(1920, 1080, canvas =>
        {
            made = UiHost.Box(canvas.RectTransform, "Image", 100, 200, w, h);
            made.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            // The position refers to the pivot, so with the pivot at the centre it needs half the
            // size added to keep the lower-left corner at (100, 200).
            made.RectTransform.AnchoredPosition = new Vector2(100 + (w / 2), 200 + (h / 2));
            configure(made);
        });
        ui.Ui.PrepareDraw();
        image = made;
        return ui;
    }

    /// <summary>
    /// Rounds away float error so that rectangles can be compared exactly.
    /// </summary>
    private static RectangleF Rounded(RectangleF r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    /// <summary>The area the quads cover (each as two triangles, assumed not to overlap).</summary>
    private static float Area(UiMesh mesh)
    {
        var area = 0f;
        foreach (var q in mesh.Quads)
        {
            area += Triangle(q.P0, q.P1, q.P2) + Triangle(q.P0, q.P2, q.P3);
        }

        return area;
    }

    /// <summary>
    /// Half the absolute cross product of two edges, so the winding order does not matter and a
    /// collapsed triangle adds 0.
    /// </summary>
    private static float Triangle(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2;
}
