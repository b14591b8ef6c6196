using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;

namespace Curbside.Platform.Tests.Input;

public class InputTests
{
    [Fact]
    public void Keys_HeldPressedAndReleased_AreDerivedFrameByFrame()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.Input.Hold(Key.W);
        host.Step();
        Assert.True(input.GetKey(Key.W) && input.GetKeyDown(Key.W) && !input.GetKeyUp(Key.W));
        host.Step();
        Assert.True(input.GetKey(Key.W) && !input.GetKeyDown(Key.W));
        host.Input.Release(Key.W);
        host.Step();
        Assert.True(!input.GetKey(Key.W) && input.GetKeyUp(Key.W));
        host.Step();
        Assert.False(input.GetKeyUp(Key.W));
    }

    [Fact]
    public void Tap_HoldsForExactlyOneFrame()
    {
        using var host = new HeadlessHost();
        host.Input.Tap(Key.R);
        host.Step();
        Assert.True(host.Engine.Input.GetKeyDown(Key.R));
        host.Step();
        Assert.True(host.Engine.Input.GetKeyUp(Key.R));
        Assert.False(host.Engine.Input.GetKey(Key.R));
    }

    [Fact]
    public void Pointer_MouseDownDragUp()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.Input.MovePointer(100, 200);
        host.Input.PointerDown();
        host.Step();
        Assert.True(input.Pointers[0].WentDown);
        Assert.Equal(new Vector2(100, 200), input.Pointers[0].Position);
        host.Input.MovePointer(130, 190);
        host.Step();
        Assert.Equal(new Vector2(30, -10), input.Pointers[0].Delta);
        Assert.True(input.Pointers[0].IsPressed && !input.Pointers[0].WentDown);
        host.Input.PointerUp();
        host.Step();
        Assert.True(input.Pointers[0].WentUp && input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Touch_BeginsMovesAndEndsForOneFrame()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.Input.Touch(0, new Vector2(10, 10));
        host.Step();
        var touch = Assert.Single(input.Pointers, p => p.Id == 1);
        Assert.True(touch.WentDown);
        host.Input.Touch(0, new Vector2(15, 10));
        host.Step();
        Assert.Equal(new Vector2(5, 0), input.Pointers.Single(p => p.Id == 1).Delta);
        host.Input.Lift(0);
        host.Step();
        Assert.True(input.Pointers.Single(p => p.Id == 1).WentUp);
        host.Step();
        Assert.DoesNotContain(input.Pointers, p => p.Id == 1);
    }

    [Fact]
    public void Tilt_IsReportedAsAVector()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new Vector3(0, 0, -1), host.Engine.Input.Acceleration);
        host.Input.SetTilt(new Vector3(0.4f, 0, -0.9f));
        host.Step();
        Assert.Equal(0.4f, host.Engine.Input.Acceleration.X);
    }
}
