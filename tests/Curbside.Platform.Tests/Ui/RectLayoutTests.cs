/*
 * Checks the arithmetic that turns anchors, pivots, offsets and canvas scale into screen
 * rectangles. Tests place elements in the host's callback, then compare ScreenBounds or world
 * corners with values worked out by hand. Expected positions are computed in canvas units and
 * multiplied by the scale factor, since the canvas measures the window size divided by that
 * factor. A changed parent or window takes a Step before it is read again.
 */
using System.Numerics;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>Anchors, pivots, sizes, rotation and scale placed on the screen at several window sizes.</summary>
public class RectLayoutTests
{
    public static TheoryData<int, int> WindowSizes => new() { { 1920, 1080 }, { 1280, 720 }, { 1000, 1000 } };

    /// <summary>
    /// At 1000 x 1000 the ratios to 1920 x 1080 are 0.5208 and 0.9259, and the square root of their
    /// product is 0.6944.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1000, 1000, 0.69444f)]
    public void CanvasScale_IsTheGeometricMeanOfTheWidthAndHeightRatios(int w, int h, float expected)
    {
        using var ui = new UiHost(w, h);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(w / ui.Canvas.ScaleFactor, ui.Canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(h / ui.Canvas.ScaleFactor, ui.Canvas.RectTransform.Rect.Height, 2);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void AnchoredElements_LandAtTheirCornersAndCentreForEveryWindowSize(int w, int h)
    {
        RectTransform topRight = null!, centre = null!, stretched = null!, bottomLeft = null!;
        using var ui = new UiHost(w, h, canvas =>
        {
            // With no pivot given, the anchor point serves as the pivot: the element's top right
            // corner sits 20 left of and 30 below the canvas corner.
            topRight = canvas.CreateChild("TopRight").Place(new Vector2(1, 1), new Vector2(-20, -30), new Vector2(200, 100));
            centre = canvas.CreateChild("Centre").Place(new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(300, 50), new Vector2(0, 0));
            // The insets are left, bottom, right and top, so the width loses 40 + 60 and the
            // height 50 + 70.
            stretched = canvas.CreateChild("Stretched").Inset(40, 50, 60, 70);
            bottomLeft = canvas.CreateChild("BottomLeft").Place(Vector2.Zero, new Vector2(5, 5), new Vector2(80, 40));
        });
        var s = ui.Canvas.ScaleFactor;
        var cw = w / s;
        var ch = h / s;

        // The left edge is the canvas width less the 20 offset and the 200 width; the bottom is
        // the height less 30 and 100.
        AssertScreenRect(topRight, (cw - 220) * s, (ch - 130) * s, 200 * s, 100 * s);
        AssertScreenRect(centre, ((cw / 2) + 10) * s, (ch / 2) * s, 300 * s, 50 * s);
        AssertScreenRect(stretched, 40 * s, 50 * s, (cw - 100) * s, (ch - 120) * s);
        AssertScreenRect(bottomLeft, 5 * s, 5 * s, 80 * s, 40 * s);
    }

    [Fact]
    public void Children_AreLaidOutInTheirParentsRectangle_AndFollowItWhenItChanges()
    {
        RectTransform parent = null!, child = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            parent = canvas.CreateChild("Parent").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200), Vector2.Zero);
            child = parent.CreateChild("Child").Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(50, 50), new Vector2(1, 0.5f));
        });
        // The parent's right edge is at 500 and its middle at y 200. The child's right middle goes
        // to (490, 200), so its corner is at (440, 175).
        AssertScreenRect(child, 440, 175, 50, 50);

        parent.SizeDelta = new Vector2(600, 300);
        ui.Step();
        // The parent now reaches x 700 with its middle at y 250, which moves the child although
        // its own values are unchanged.
        AssertScreenRect(child, 640, 225, 50, 50);
    }

    [Fact]
    public void RotationAndScale_ComeFromTheTransform_AboutThePivot()
    {
        RectTransform rt = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
            rt = canvas.CreateChild("Turned").Place(Vector2.Zero, new Vector2(500, 300), new Vector2(200, 100), new Vector2(0.5f, 0.5f)));

        // Euler (0, 0, -90) turns the element a quarter clockwise on the screen.
        rt.LocalEulerAngles = new Vector3(0, 0, -90);
        rt.LocalScale = new Vector3(2, 1, 1);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);

        // Scaled to 400 x 100 about (500, 300), then turned: the bottom-left corner (-200, -50) goes to (-50, 200).
        Assert.Equal(new Vector2(450, 500), Round(corners[0]));
        // Corners run bottom-left, top-left, top-right, bottom-right in the element's own frame.
        // Top-left (-200, 50) turns to (50, 200), hence (550, 500).
        Assert.Equal(new Vector2(550, 500), Round(corners[1]));
        Assert.Equal(new Vector2(550, 100), Round(corners[2]));
        Assert.Equal(new Vector2(450, 100), Round(corners[3]));
        Assert.True(rt.ContainsScreenPoint(new Vector2(500, 480)));
        // This point lies in the 400 x 100 shape before turning but outside it after, so the hit
        // test has to undo the rotation.
        Assert.False(rt.ContainsScreenPoint(new Vector2(650, 300)));
    }

    [Fact]
    public void OffsetsAndSizeDelta_DescribeTheSameRectangle()
    {
        RectTransform rt = null!;
        using var ui = new UiHost(1920, 1080, canvas => rt = canvas.CreateChild("R"));
        rt.AnchorMin = new Vector2(0.25f, 0);
        rt.AnchorMax = new Vector2(0.75f, 1);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        // The size delta is OffsetMax - OffsetMin: -30 - 10 = -40 and -40 - 20 = -60.
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        // The anchors span half the width, 960, and the full height, 1080; adding the size delta
        // gives 920 x 1020.
        Assert.Equal(new Vector2(920, 1020), rt.Size);
        AssertScreenRect(rt, 490, 20, 920, 1020);
    }

    [Fact]
    public void UnchangedLayout_IsNotRecomputed()
    {
        RectTransform rt = null!;
        using var ui = new UiHost(1280, 720, canvas => rt = canvas.CreateChild("R").Place(Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50)));
        // The versions act as change counters: they must hold still over idle steps and move on
        // once the window size changes the canvas scale.
        var layout = rt.LayoutVersion;
        var transform = rt.Transform.Version;
        ui.Step(3);
        Assert.Equal(layout, rt.LayoutVersion);
        Assert.Equal(transform, rt.Transform.Version);

        ui.Engine.Screen.SetSize(1920, 1080);
        ui.Step();
        Assert.NotEqual(transform, rt.Transform.Version);
    }

    private static Vector2 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    /// <summary>
    /// Compares to one decimal, because scales such as 2/3 leave small float errors in the
    /// products.
    /// </summary>
    private static void AssertScreenRect(RectTransform rt, float x, float y, float w, float h)
    {
        var b = rt.ScreenBounds;
        Assert.Equal(x, b.X, 1);
        Assert.Equal(y, b.Y, 1);
        Assert.Equal(w, b.Width, 1);
        Assert.Equal(h, b.Height, 1);
    }
}
