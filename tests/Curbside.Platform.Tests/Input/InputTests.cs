/*
 * Checks how device state becomes the per-frame input that game code reads. Each test owns a
 * HeadlessHost, changes the simulated devices through host.Input or adds synthetic input through
 * Input.Injected, and then calls Step to run a frame. Changes are read after that step, so the
 * order is always change, step, assert. The edge flags (down, up) last a single frame, which is
 * why many tests step again without changing anything.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Ui;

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
        // In the first frame the key is both held and newly down. The next frame keeps the held
        // state but drops the edge.
        Assert.True(input.GetKey(Key.W) && input.GetKeyDown(Key.W) && !input.GetKeyUp(Key.W));
        host.Step();
        Assert.True(input.GetKey(Key.W) && !input.GetKeyDown(Key.W));
        host.Input.Release(Key.W);
        host.Step();
        Assert.True(!input.GetKey(Key.W) && input.GetKeyUp(Key.W));
        host.Step();
        // The up edge is also gone after one frame, though nothing further was done to the key.
        Assert.False(input.GetKeyUp(Key.W));
    }

    [Fact]
    public void Tap_HoldsForExactlyOneFrame()
    {
        using var host = new HeadlessHost();
        // No Release follows: the tap lets go by itself, so the second frame reports the key as
        // up.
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
        // Delta is the move since the previous frame: (130 - 100, 190 - 200).
        Assert.Equal(new Vector2(30, -10), input.Pointers[0].Delta);
        Assert.True(input.Pointers[0].IsPressed && !input.Pointers[0].WentDown);
        host.Input.PointerUp();
        host.Step();
        // The release is visible both on the pointer and as mouse button 0, since the mouse feeds
        // the two.
        Assert.True(input.Pointers[0].WentUp && input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Touch_BeginsMovesAndEndsForOneFrame()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.Input.Touch(0, new Vector2(10, 10));
        host.Step();
        // Touch 0 is listed with Id 1: pointer ids are one above the touch ids, for injected
        // touches as well.
        var touch = Assert.Single(input.Pointers, p => p.Id == 1);
        Assert.True(touch.WentDown);
        host.Input.Touch(0, new Vector2(15, 10));
        host.Step();
        Assert.Equal(new Vector2(5, 0), input.Pointers.Single(p => p.Id == 1).Delta);
        host.Input.Lift(0);
        host.Step();
        // A lifted touch stays listed for one more frame so that readers can see WentUp; it is
        // gone in the frame after.
        Assert.True(input.Pointers.Single(p => p.Id == 1).WentUp);
        host.Step();
        Assert.DoesNotContain(input.Pointers, p => p.Id == 1);
    }

    [Fact]
    public void InjectedTouchAndTilt_AreMergedWithTheDevices_AndLeaveNoTraceOnceLifted()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        var injected = input.Injected;
        const int finger = InjectedInput.FirstTouchId;
        // A real touch and a device tilt are set alongside the injected ones, to show that touches
        // add up while an injected tilt takes the place of the device's.
        host.Input.Touch(0, new Vector2(10, 10));
        host.Input.SetTilt(new Vector3(0.2f, 0, -0.98f));
        injected.Touch(finger, new Vector2(300, 200));
        injected.Tilt = DeviceTilt.FromXY(new Vector2(-0.6f, 0));
        host.Step();
        Assert.True(input.Pointers.Single(p => p.Id == finger + 1).WentDown);
        Assert.True(input.Pointers.Single(p => p.Id == 1).WentDown);
        // FromXY supplies the missing Z so that the vector has length 1 and points down: -√(1 -
        // 0.36) = -0.8.
        Assert.Equal(new Vector3(-0.6f, 0, -0.8f), input.Acceleration);

        injected.Touch(finger, new Vector2(320, 200));
        host.Step();
        Assert.Equal(new Vector2(20, 0), input.Pointers.Single(p => p.Id == finger + 1).Delta);

        injected.Lift(finger);
        // Null hands the tilt back to the device, whose 0.2 shows again in the same frame that
        // reports the touch as up.
        injected.Tilt = null;
        host.Step();
        Assert.True(input.Pointers.Single(p => p.Id == finger + 1).WentUp);
        Assert.Equal(0.2f, input.Acceleration.X);
        host.Step();
        Assert.DoesNotContain(input.Pointers, p => p.Id == finger + 1);
        // The device's own touch was never lifted, so removing the injected one must leave it
        // pressed.
        Assert.True(input.Pointers.Single(p => p.Id == 1).IsPressed);
    }

    [Fact]
    public void InjectedTouch_PressesDragsAndReleasesAnElement_ThroughTheEventSystem()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        // Registering only stores the builder for scene 0; LoadScene below runs it, so the trigger
        // exists before the first touch is injected.
        host.Engine.Scenes.Register(0, "Ui", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            // The pad is as large as 1920 × 1080, so the touches at x = 100 and 200 both land on
            // it.
            var pad = canvas.CreateChild("Pad").Place(Vector2.Zero, Vector2.Zero, new Vector2(1920, 1080));
            pad.AddImage();
            var trigger = pad.SceneObject.AddComponent<EventTrigger>();
            trigger.Add(EventTriggerType.PointerDown, e => events.Add("down " + e.Position.X));
            trigger.Add(EventTriggerType.Drag, e => events.Add("drag " + e.Position.X));
            trigger.Add(EventTriggerType.PointerUp, e => events.Add("up " + e.Position.X));
        });
        host.LoadScene(0);
        var injected = host.Engine.Input.Injected;
        injected.Touch(InjectedInput.FirstTouchId, new Vector2(100, 100));
        host.Step();
        injected.Touch(InjectedInput.FirstTouchId, new Vector2(200, 100));
        host.Step();
        injected.Lift(InjectedInput.FirstTouchId);
        host.Step();
        // Each step yields one event. Lift carries no position, so the up event reports the last
        // one, 200.
        Assert.Equal(["down 100", "drag 200", "up 200"], events);
    }

    [Fact]
    public void Tilt_IsReportedAsAVector()
    {
        using var host = new HeadlessHost();
        // Before a step or a tilt the device reads as lying flat, with gravity along -Z.
        Assert.Equal(new Vector3(0, 0, -1), host.Engine.Input.Acceleration);
        host.Input.SetTilt(new Vector3(0.4f, 0, -0.9f));
        host.Step();
        Assert.Equal(0.4f, host.Engine.Input.Acceleration.X);
    }

    [Fact]
    public void TheGamepad_ReadsAtRestWhileUnplugged_ItsButtonsPressOncePerPush_AndTheLogSaysWhenItComesAndGoes()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.Input.SetLeftStick(new Vector2(0.5f, -0.2f));
        host.Input.SetTriggers(0.3f, 0.9f);
        host.Input.HoldButton(GamepadButton.South);
        host.Step();
        Assert.False(input.GamepadConnected);
        // The stick, triggers and button were set on the simulated pad, but while it is not
        // connected they must all read as at rest.
        Assert.Equal((Vector2.Zero, 0f, 0f, false), (input.LeftStick, input.LeftTrigger, input.RightTrigger, input.GetGamepadButton(GamepadButton.South)));

        host.Input.ConnectGamepad();
        host.Input.SetLeftStick(new Vector2(0.5f, -0.2f));
        host.Input.SetTriggers(0.3f, 2f);
        host.Input.HoldButton(GamepadButton.Start);
        host.Step();
        Assert.True(input.GamepadConnected);
        // The right trigger was set to 2 and is limited to 1.
        Assert.Equal((new Vector2(0.5f, -0.2f), 0.3f, 1f), (input.LeftStick, input.LeftTrigger, input.RightTrigger));
        Assert.True(input.GetGamepadButtonDown(GamepadButton.Start));
        host.Step();
        Assert.True(input.GetGamepadButton(GamepadButton.Start) && !input.GetGamepadButtonDown(GamepadButton.Start));

        // The pad goes away with Start still held and the trigger still pulled; the next frame
        // must report rest, or a button would stay stuck.
        host.Input.ConnectGamepad(false);
        host.Step();
        Assert.Equal((Vector2.Zero, 0f, false), (input.LeftStick, input.RightTrigger, input.GetGamepadButton(GamepadButton.Start)));
        // The extra frames show that the log is written when the connection changes and not once
        // per frame: there are still just two lines.
        host.Step(3);
        Assert.Equal(["Gamepad connected", "Gamepad disconnected"], host.Engine.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Gamepad", StringComparison.Ordinal)));
    }
}
