/*
 * Checks how a ScrollRect moves its content when it is dragged, flung, pulled past an end or
 * scrolled by the wheel. Each test builds a UiHost through Make, drives the input, and reads the
 * content's AnchoredPosition or the Velocity. Down, MoveTo and Up each step a frame as well, so
 * their number and order set the speed that a release hands to the content.
 */
using System.Numerics;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>Scroll view physics: flings, deceleration, limits, elastic return, velocity and the wheel.</summary>
public class ScrollRectTests
{
    // A 400 x 400 view at (100, 100) over a 400 x 2000 list: the content's Y runs from 0 (top) to 1600 (bottom).
    private const float Bottom = 1600;

    [Theory]
    [InlineData(MovementType.Elastic, 200f)]
    [InlineData(MovementType.Clamped, 200f)]
    [InlineData(MovementType.Elastic, 2500f)]
    [InlineData(MovementType.Clamped, 2500f)]
    public void Fling_DeceleratesAndSettlesInsideTheLimits(MovementType movement, float flick)
    {
        using var ui = Make(movement, out var scroll, out var content);
        Fling(ui, flick);

        var speeds = new List<float>();
        var positions = new List<float>();
        // Waits for zero speed and two equal positions, since an elastic content can stand still
        // for a moment where its overshoot turns. The 600-frame cap makes a scroll that won't
        // settle fail below instead of looping forever.
        for (var i = 0; i < 600 && (speeds.Count < 2 || speeds[^1] != 0 || positions[^1] != positions[^2]); i++)
        {
            ui.Step();
            speeds.Add(scroll.Velocity.Y);
            positions.Add(content.AnchoredPosition.Y);
        }

        Assert.Equal(0, speeds[^1]);
        var settled = content.AnchoredPosition.Y;
        Assert.InRange(settled, -0.01f, Bottom + 0.01f);
        ui.Step(30);
        Assert.Equal(settled, content.AnchoredPosition.Y);

        if (movement == MovementType.Clamped)
        {
            Assert.All(positions, y => Assert.InRange(y, 0, Bottom));
        }

        // The hard flick reaches the end: elastic content overshoots and comes back, clamped content stops.
        if (flick > 500)
        {
            Assert.Equal(Bottom, settled, 2);
            Assert.True(movement == MovementType.Elastic ? positions.Max() > Bottom + 1 : positions.Max() <= Bottom);
        }

        // Inside the list the fling only ever slows down.
        var inside = speeds.Zip(positions).TakeWhile(p => p.Second < Bottom).Select(p => p.First).ToList();
        // The list ends at the first reading at or past the end, which leaves out the elastic
        // return. The count keeps the comparison below from passing on next to nothing.
        Assert.True(inside.Count > 5);
        Assert.True(inside.Zip(inside.Skip(1)).All(p => p.Second <= p.First), "the fling sped up");
    }

    [Fact]
    public void Fling_KeepsTheDecelerationRatePerSecond()
    {
        using var ui = Make(MovementType.Elastic, out var scroll, out _);
        Fling(ui, 150);
        // One free step first, so that both readings fall in the coasting; the 60 steps between
        // them make up the one second the rate refers to.
        ui.Step();
        var start = scroll.Velocity.Y;
        ui.Step(60);
        Assert.Equal(start * scroll.DecelerationRate, scroll.Velocity.Y, start * 0.02f);
    }

    [Fact]
    public void ElasticOverscroll_ResistsTheDrag_AndSpringsBackToTheEnd()
    {
        using var ui = Make(MovementType.Elastic, out var scroll, out var content);
        var start = new Vector2(300, 300);

        ui.Down(start);
        for (var i = 1; i <= 10; i++)
        {
            ui.MoveTo(start - new Vector2(0, 30 * i));
        }

        var pulled = content.AnchoredPosition.Y;
        // The pointer went down 300 units from the top, so content that followed freely would
        // stand at -300. Stopping short of -270 shows the resistance.
        Assert.InRange(pulled, -270, -50);
        ui.Up();
        ui.Step(120);

        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void SettingVelocityToZero_StopsAFlingAtOnce()
    {
        using var ui = Make(MovementType.Elastic, out var scroll, out var content);
        Fling(ui, 300);
        ui.Step(2);
        Assert.True(scroll.Velocity.Y > 100);

        scroll.Velocity = Vector2.Zero;
        var at = content.AnchoredPosition.Y;
        ui.Step(20);

        Assert.Equal(at, content.AnchoredPosition.Y);
    }

    [Fact]
    public void APress_StopsAFling()
    {
        using var ui = Make(MovementType.Elastic, out var scroll, out _);
        Fling(ui, 300);
        ui.Step(2);
        ui.Down(new Vector2(300, 300));
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    /// <summary>
    /// Three notches down at 40 units each give 120. Two notches up would give -80, which
    /// unrestricted content keeps and clamped content cuts to 0.
    /// </summary>
    [Theory]
    [InlineData(MovementType.Elastic, -3f, 120f)]
    [InlineData(MovementType.Clamped, -3f, 120f)]
    [InlineData(MovementType.Clamped, 2f, 0f)]
    [InlineData(MovementType.Unrestricted, 2f, -80f)]
    public void Wheel_ScrollsByTheStepTimesTheSensitivity(MovementType movement, float notches, float expected)
    {
        using var ui = Make(movement, out _, out var content);
        ui.MoveTo(new Vector2(300, 300));
        ui.Input.Scroll(new Vector2(0, notches));
        ui.Step();
        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void NormalizedPosition_IsOneAtTheTopAndZeroAtTheBottom_AndCanBeSet()
    {
        using var ui = Make(MovementType.Clamped, out var scroll, out var content);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // The scale runs against Y: 1 - 1200 / 1600 = 0.25.
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(1200, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Drags upwards in four frames and lets go. After a first move that is 20 units longer, each
    /// covers a tenth of perFrame: 200 gives offsets of 40, 60, 80 and 100.
    /// </summary>
    private static void Fling(UiHost ui, float perFrame)
    {
        var start = new Vector2(300, 200);
        ui.Down(start);
        for (var i = 1; i <= 4; i++)
        {
            ui.MoveTo(start + new Vector2(0, 20 + (perFrame * i / 10)));
        }

        ui.Up();
    }

    private static UiHost Make(MovementType movement, out ScrollRect scroll, out RectTransform content)
    {
        ScrollRect s = null!;
        RectTransform c = null!;
        var ui = new UiHost(1920, 1080, canvas =>
        {
            var view = UiHost.Box(canvas.RectTransform, "View", 100, 100, 400, 400);
            view.SceneObject.AddComponent<RectMask>();
            // Anchor and pivot both sit at the top-left corner, so a growing Y lifts the content
            // and shows what lies further down.
            c = view.RectTransform.CreateChild("Content").Place(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 2000), new Vector2(0, 1));
            s = view.SceneObject.AddComponent<ScrollRect>();
            s.Content = c;
            s.Horizontal = false;
            s.MovementType = movement;
        });
        scroll = s;
        content = c;
        return ui;
    }
}
