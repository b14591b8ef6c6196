using System.Numerics;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>The player's interface size on top of a canvas scaler: the canvas drawn larger, its units fewer, hits following, and a layout's minimum kept.</summary>
public class InterfaceScaleTests
{
    // Each row: window, interface size, the layout's minimum (0 for none), and the canvas scale that results; a
    // minimum the window cannot give even at the scaler's own scale leaves that scale (800 x 600).
    [Theory]
    [InlineData(1280, 720, 1f, 0, 0, 2f / 3f)]
    [InlineData(1280, 720, 1.5f, 0, 0, 1f)]
    [InlineData(1280, 720, 0.75f, 0, 0, 0.5f)]
    [InlineData(1920, 1080, 1.5f, 0, 0, 1.5f)]
    [InlineData(1280, 720, 1.5f, 1710, 940, 1280f / 1710f)]
    [InlineData(1920, 1080, 1.25f, 1710, 940, 1920f / 1710f)]
    [InlineData(1920, 1080, 1.1f, 1710, 940, 1.1f)]
    [InlineData(1280, 720, 0.75f, 1710, 940, 0.5f)]
    [InlineData(800, 600, 1.5f, 1710, 940, 0.4811252f)]
    public void TheScale_IsTheScalersTimesTheInterfaceSize_HeldAtTheLayoutsMinimum(int width, int height, float size, float minX, float minY, float scale)
    {
        var scaler = new CanvasScaler { MinimumSize = new Vector2(minX, minY) };
        Assert.Equal(scale, scaler.ScaleFor(width, height, size), 4);
    }

    [Fact]
    public void ACanvas_FollowsTheInterfaceSizeAtOnce_AndAClickLandsWhereTheButtonIsDrawn()
    {
        var clicks = 0;
        RectTransform? rt = null;
        using var ui = new UiHost(1280, 720, canvas =>
        {
            rt = canvas.RectTransform.CreateChild("Button").Place(new Vector2(1, 1), new Vector2(-100, -100), new Vector2(200, 100));
            rt.AddImage();
            rt.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        Assert.Equal(new Vector2(1920, 1080), ui.Canvas.RectTransform.Size);
        var before = rt!.ScreenBounds;

        ui.Ui.InterfaceScale = 1.5f;
        ui.Step();
        Assert.Equal(new Vector2(1280, 720), ui.Canvas.RectTransform.Size);
        var after = rt.ScreenBounds;
        Assert.Equal(before.Width * 1.5f, after.Width, 2);
        Assert.Equal(1280f - (100 * 1f), after.XMax, 2);

        // A point inside the button as drawn now, but outside where it was drawn before.
        var point = new Vector2(after.X + 10, after.Y + 10);
        Assert.False(before.Contains(point));
        ui.Input.Click(point);
        ui.Step(2);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 0.25f)]
    [InlineData(9f, 4f)]
    [InlineData(1.25f, 1.25f)]
    public void TheInterfaceSize_IsHeldToAQuarterToFourTimes(float set, float held)
    {
        var ui = new UiSystem { InterfaceScale = set };
        Assert.Equal(held, ui.InterfaceScale);
    }
}
