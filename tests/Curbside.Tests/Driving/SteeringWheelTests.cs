using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Driving;

public class SteeringWheelTests : DrivingScene
{
    /// <summary>
    /// Pointer positions relative to the wheel's centre in screen pixels: the press, then one drag
    /// event per further point.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 100, 100, 0 }, 90f)] // clockwise on the right half
    [InlineData(new[] { -100f, -100, -100, 0 }, 45f)] // clockwise on the left half: the angle shrinks
    [InlineData(new[] { -100f, 100, 100, 0 }, 45f)] // across the top: only the change of the unsigned angle counts
    [InlineData(new[] { 100f, 100, -100, 0 }, -45f)] // across the top the other way, with the new side's sign
    [InlineData(new[] { 0f, 100, 10, 5, 100, 0 }, 26.565f)] // near the centre the wheel holds, but the angle is taken
    [InlineData(new[] { 0f, 100, 100, 0, 1, -100, -100, 0 }, 200f)] // stops at full lock
    [InlineData(new[] { 0f, 100, -100, 0, -1, -100, 100, 0 }, -200f)]
    public void DraggingAroundTheCentre_TurnsTheWheel(float[] points, float angle)
    {
        Build(ControlType.Wheel);
        Assert.Equal(new Vector2(640, 360), Wheel.centerPoint);
        Press(points[0], points[1]);
        for (var i = 2; i < points.Length; i += 2)
        {
            MoveTo(points[i], points[i + 1]);
        }

        Assert.Equal(angle, Wheel.GetAngle(), 2);
        Assert.Equal(angle / 200f, Car.SteerInput, 4);
    }

    /// <summary>
    /// The window changes size after the start (a resize, F11): the wheel, in the middle of the
    /// canvas, is now in the middle of the new window, and the press measures it there.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, new[] { 0f, 100, 100, 0 }, 90f)]
    [InlineData(1920, 1080, new[] { -100f, -100, -100, 0 }, 45f)]
    [InlineData(800, 600, new[] { 0f, 100, 100, 0 }, 90f)]
    [InlineData(800, 600, new[] { 100f, 100, -100, 0 }, -45f)]
    public void AfterTheWindowChangesSize_DraggingTurnsTheWheelAboutItsNewCentre(int width, int height, float[] points, float angle)
    {
        Build(ControlType.Wheel);
        Engine.Screen.SetSize(width, height);
        var centre = new Vector2(width / 2f, height / 2f);
        Press(points[0], points[1], centre);
        Assert.Equal(centre, Wheel.centerPoint);
        for (var i = 2; i < points.Length; i += 2)
        {
            MoveTo(points[i], points[i + 1], centre);
        }

        Assert.Equal(angle, Wheel.GetAngle(), 2);
    }

    [Fact]
    public void ReleasedFromFullLock_TheLastMoveCounts_AndTheWheelIsStraightAfterOneSecond()
    {
        Build(ControlType.Wheel);
        Press(0, 100);
        MoveTo(100, 0);
        MoveTo(1, -100);

        // The release comes with a last move onto the left half, which takes the wheel to full lock.
        Host.Input.MovePointer(Wheel.centerPoint + new Vector2(-100, 0));
        PointerUp();
        Assert.False(Wheel.wheelBeingHeld);
        Assert.Equal(200f - (200f / 60), Wheel.wheelAngle, 2);

        Host.Step(29);
        Assert.Equal(100f, Wheel.wheelAngle, 1);
        Assert.True(Quaternion.Dot(Transform.FromEuler(0, 0, -Wheel.wheelAngle), Wheel.rectT!.LocalRotation) > 0.99999f);
        Host.Step(30);
        Assert.Equal(0f, Wheel.wheelAngle, 2);
        // The car's input may read the wheel a frame late, depending on which of the two updates first.
        Host.Step(2);
        Assert.Equal(0f, Wheel.wheelAngle);
        Assert.Equal(0f, Car.SteerInput);
    }

    /// <summary>The driving screen's wheel turns about its own centre, so its centre stays where the drags are measured from.</summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(-200f)]
    public void TheDrivingScreensWheel_TurnsAboutItsCentre(float angle)
    {
        SteeringWheel? wheel = null;
        Open(s => wheel = Curbside.Scenes.Game.GameHud.Build(s).Wheel);
        wheel!.SceneObject.SetActive(true);
        Host.Step();
        var centre = wheel.ScreenCentre();
        Assert.Equal(centre, wheel.centerPoint);

        wheel.wheelBeingHeld = true;
        wheel.wheelAngle = angle;
        Host.Step();
        Assert.Equal(centre.X, wheel.ScreenCentre().X, 2);
        Assert.Equal(centre.Y, wheel.ScreenCentre().Y, 2);
    }

    [Fact]
    public void HiddenWhileHeld_TheWheelCountsAsLetGo_AndSpringsBackOnceShown()
    {
        Build(ControlType.Wheel);
        Press(0, 100);
        MoveTo(100, 0);
        Assert.Equal(90f, Wheel.wheelAngle, 2);

        // The finger lifts while the wheel is hidden (a ramp's cut scene): the wheel never hears of it.
        Control.hideControls();
        Host.Step();
        PointerUp();
        Control.showControls();
        Host.Step(30);
        Assert.False(Wheel.wheelBeingHeld);
        Assert.Equal(0f, Wheel.wheelAngle);
    }

    /// <summary>Presses at (<paramref name="x"/>, <paramref name="y"/>) from <paramref name="centre"/> (by default the centre measured at the start).</summary>
    private void Press(float x, float y, Vector2? centre = null)
    {
        Host.Input.MovePointer((centre ?? Wheel.centerPoint) + new Vector2(x, y));
        Host.Input.PointerDown();
        Host.Step();
        Assert.True(Wheel.wheelBeingHeld);
    }

    private void MoveTo(float x, float y, Vector2? centre = null)
    {
        Host.Input.MovePointer((centre ?? Wheel.centerPoint) + new Vector2(x, y));
        Host.Step();
    }
}
