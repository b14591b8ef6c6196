/*
 * Checks that a RectMask limits both drawing and pointer hits for the elements below it. The tests
 * build nested boxes, call PrepareDraw to refresh the draw items, and then read each item's Clip
 * and visibility or raycast at chosen points. Clip rectangles are in window pixels, so they
 * include the canvas scale.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>Rectangular masks: what is drawn is cut to them and the pointer cannot hit what they cut away.</summary>
public class MaskTests
{
    [Fact]
    public void ElementsBelowAMask_AreClippedToIt_NestedMasksToTheOverlap_TheMaskItselfNot()
    {
        Image view = null!, inner = null!, half = null!, outside = null!, nested = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            view = UiHost.Box(canvas.RectTransform, "View", 100, 100, 400, 300);
            view.SceneObject.AddComponent<RectMask>();
            half = UiHost.Box(view.RectTransform, "Half", 300, 100, 200, 100);
            outside = UiHost.Box(view.RectTransform, "Outside", 500, 0, 100, 100);
            inner = UiHost.Box(view.RectTransform, "InnerView", 0, 200, 200, 200);
            inner.SceneObject.AddComponent<RectMask>();
            nested = UiHost.Box(inner.RectTransform, "Nested", 0, 0, 50, 50);
        });
        ui.Ui.PrepareDraw();
        // Items are looked up by graphic name, so names must be unique within this canvas.
        var items = ui.Ui.DrawItems.ToDictionary(i => i.Graphic.Name);

        Assert.False(items["View"].Clipped);
        // The clip is the mask's whole rectangle, not its overlap with the element.
        Assert.Equal(new RectangleF(100, 100, 400, 300), items["Half"].Clip);
        Assert.True(items["Half"].IsVisible);
        Assert.False(items["Outside"].IsVisible);
        // The inner mask covers y 300 to 500 but the outer one ends at 400, so 100 of its 200
        // height remains.
        Assert.Equal(new RectangleF(100, 300, 200, 100), items["Nested"].Clip);

        // Half reaches from x 400 to 600; the view ends at 500.
        Assert.Same(half, ui.Ui.Raycast(new Vector2(450, 250)));
        // Half starts at y 200, so this lower point falls through to the view behind it.
        Assert.Same(view, ui.Ui.Raycast(new Vector2(450, 150)));
        Assert.Null(ui.Ui.Raycast(new Vector2(550, 250)));
        _ = (inner, outside, nested);
    }

    [Fact]
    public void Clip_FollowsTheMaskWhenItMoves()
    {
        Image view = null!;
        using var ui = new UiHost(1280, 720, canvas =>
        {
            view = UiHost.Box(canvas.RectTransform, "View", 0, 0, 300, 300);
            view.SceneObject.AddComponent<RectMask>();
            UiHost.Box(view.RectTransform, "Item", 0, 0, 100, 100);
        });
        view.RectTransform.AnchoredPosition = new Vector2(150, 30);
        ui.Ui.PrepareDraw();

        var s = ui.Canvas.ScaleFactor;
        var clip = ui.Ui.DrawItems.Single(i => i.Graphic.Name == "Item").Clip;
        // The scale at 1280 x 720 is 2/3, so the clip starts at (100, 20) and is 200 wide.
        Assert.Equal(150 * s, clip.X, 2);
        Assert.Equal(30 * s, clip.Y, 2);
        Assert.Equal(300 * s, clip.Width, 2);
    }
}
