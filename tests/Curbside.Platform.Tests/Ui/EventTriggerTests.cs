/*
 * Drives a UiHost with simulated presses, moves and releases and checks what reaches the
 * components under the pointer. Each test builds its canvas in the host's callback, keeps the logs
 * and components it needs in captured locals, then plays a pointer sequence and compares the
 * result. The press has to come first, because the press point and the drag threshold are both
 * measured from it. One host serves one sequence, so no pointer state carries over between tests.
 */
using System.Numerics;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>Pointer sequences on event triggers, the drag threshold and drags handed to a scroll view.</summary>
public class EventTriggerTests
{
    [Fact]
    public void DownDragUp_ReachTheTriggersEntries_InOrder_WithPositionsDeltasAndThePressPoint()
    {
        var log = new List<string>();
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            var trigger = UiHost.Box(canvas.RectTransform, "Wheel", 400, 400, 400, 400).SceneObject.AddComponent<EventTrigger>();
            foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.EndDrag, EventTriggerType.PointerUp, EventTriggerType.PointerClick })
            {
                // Every type writes to the same log, so the list shows the order between event
                // types as well as their values.
                trigger.Add(type, e => log.Add($"{type} at {e.Position.X},{e.Position.Y} d {e.Delta.X} from {e.PressPosition.X} id {e.PointerId} {e.Button}"));
            }
        });

        ui.Down(new Vector2(500, 500));
        // Five pixels from the press is within the threshold, so this move logs nothing. It still
        // counts as the last position, which is why the next delta is 530 - 505 = 25 and not 30.
        ui.MoveTo(new Vector2(505, 500));
        ui.MoveTo(new Vector2(530, 500));
        ui.MoveTo(new Vector2(900, 500));
        ui.Up();

        // BeginDrag and the first Drag come from the same move and carry the same delta. On
        // release PointerUp precedes EndDrag, and PointerClick is absent although it was
        // registered, because the press became a drag.
        Assert.Equal(
            new[]
            {
                "PointerDown at 500,500 d 0 from 500 id 0 Left",
                "BeginDrag at 530,500 d 25 from 500 id 0 Left",
                "Drag at 530,500 d 25 from 500 id 0 Left",
                "Drag at 900,500 d 370 from 500 id 0 Left",
                "PointerUp at 900,500 d 0 from 500 id 0 Left",
                "EndDrag at 900,500 d 0 from 500 id 0 Left",
            },
            log);
    }

    /// <summary>
    /// The canvas scale is 1 at 1920 x 1080 and 2 at 3840 x 2160, so 19 and 21 window pixels are
    /// 9.5 and 10.5 reference pixels. The rows place the limit between those two values at either
    /// size.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 9, true)]
    [InlineData(1920, 1080, 11, false)]
    [InlineData(3840, 2160, 19, true)]
    [InlineData(3840, 2160, 21, false)]
    public void DragThreshold_SeparatesAClickFromADrag_InReferencePixels(int w, int h, float move, bool clicks)
    {
        var events = new List<EventTriggerType>();
        using var ui = new UiHost(w, h, canvas =>
        {
            var trigger = UiHost.Box(canvas.RectTransform, "Target", 0, 0, 1000, 1000).SceneObject.AddComponent<EventTrigger>();
            trigger.Add(EventTriggerType.PointerClick, _ => events.Add(EventTriggerType.PointerClick));
            trigger.Add(EventTriggerType.BeginDrag, _ => events.Add(EventTriggerType.BeginDrag));
        });

        ui.Down(new Vector2(300, 300));
        ui.MoveTo(new Vector2(300 + move, 300));
        ui.Up();

        Assert.Equal(clicks ? new[] { EventTriggerType.PointerClick } : new[] { EventTriggerType.BeginDrag }, events);
    }

    [Fact]
    public void DragThatBeginsOnAButtonInAScrollView_ScrollsTheView_AndReleasesTheButtonUnclicked()
    {
        var clicks = 0;
        ScrollRect scroll = null!;
        RectTransform content = null!;
        Button button = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            var view = UiHost.Box(canvas.RectTransform, "View", 100, 100, 400, 400);
            view.SceneObject.AddComponent<RectMask>();
            content = view.RectTransform.CreateChild("Content").Place(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 1200), new Vector2(0, 1));
            scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Horizontal = false;
            // The content hangs from the view's top edge at y 500 and is 1200 tall, so its bottom
            // is at -700. An offset of 900 puts the button at y 200 to 300, inside the view and
            // open to a press.
            var image = UiHost.Box(content, "Button", 50, 900, 300, 100);
            button = image.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
        });
        var onButton = UiHost.Centre(button.GetComponent<RectTransform>()!);

        ui.Down(onButton);
        Assert.True(button.IsPointerDown);
        ui.MoveTo(onButton + new Vector2(0, 60));
        ui.MoveTo(onButton + new Vector2(0, 120));

        // The drag began 60 pixels up; from there the content follows the pointer one to one.
        Assert.False(button.IsPointerDown);
        Assert.Equal(60, content.AnchoredPosition.Y, 2);
        ui.Up();

        Assert.Equal(0, clicks);
        // Letting go while the content is moving leaves it an upward velocity.
        Assert.True(scroll.Velocity.Y > 0);
    }
}
