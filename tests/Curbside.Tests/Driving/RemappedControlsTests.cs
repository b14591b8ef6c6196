/*
 * Feeds scripted keys and gamepad input to the driving scene and checks the demand at two levels:
 * the whole numbers held by Control and the fractional inputs that reach Car. Tests that rebind a
 * key store the binding before Build, then hold or release input and step the host, since input
 * takes effect only in a stepped frame. The pad tests also cover the handover between pad and
 * keys, and what is left after the pad is pulled out.
 */
using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Input;

namespace Curbside.Tests.Driving;

/// <summary>The car driven by the player's own keys and by a gamepad plugged in and out mid-drive, through the scripted input of the headless host.</summary>
public class RemappedControlsTests : DrivingScene
{
    [Fact]
    public void ARemappedKey_DrivesTheCar_AndTheOldKeyNoLonger()
    {
        KeyBindings.Bind(Store, DrivingAction.Throttle, Key.I);
        KeyBindings.Bind(Store, DrivingAction.SteerLeft, Key.J);
        Build();
        Host.Input.Hold(Key.W);
        Host.Input.Hold(Key.A);
        // Several frames, so that an old key acting late would be caught as well as one acting at
        // once.
        Host.Step(5);
        Assert.Equal((0, 0), (Control.velocity, Control.steer_value));
        Assert.Equal((0f, 0f), (Car.ThrottleInput, Car.SteerInput));

        Host.Input.ReleaseAll();
        Host.Input.Hold(Key.I);
        Host.Input.Hold(Key.J);
        Host.Step();
        Assert.Equal((1, -1), (Control.velocity, Control.steer_value));
        Assert.Equal((1f, -1f), (Car.ThrottleInput, Car.SteerInput));

        // Let go, the new keys stop the car's demand as the old ones did.
        Host.Input.ReleaseAll();
        Host.Step();
        Assert.Equal((0, 0), (Control.velocity, Control.steer_value));
    }

    [Theory]
    [InlineData(DrivingAction.Handbrake, Key.H)]
    [InlineData(DrivingAction.Nitro, Key.N)]
    public void TheHeldKeysOfTheHandbrakeAndNitro_FollowTheirBinding(DrivingAction action, Key key)
    {
        KeyBindings.Bind(Store, action, key);
        Build();
        Host.Input.Hold(key);
        Host.Step(3);
        if (action == DrivingAction.Handbrake)
        {
            Assert.Equal(1f, Car.HandbrakeInput);
        }
        else
        {
            // Nitro drains one unit a frame from a full 100, so three held frames leave about 97,
            // under the bound of 98.
            Assert.True(Control.nosLeft < Control.nosAmount - 2, $"nitro left {Control.nosLeft}");
            Assert.True(NosEffect.ActiveSelf);
        }

        Host.Input.Release(key);
        Host.Step();
        Assert.Equal(0f, Car.HandbrakeInput);
        Assert.False(NosEffect.ActiveSelf);
    }

    [Fact]
    public void AGamepad_SteersWithItsStick_DrivesWithItsTriggers_AndHoldsTheHandbrakeAndNitro()
    {
        Build();
        Host.Input.ConnectGamepad();
        Host.Input.SetLeftStick(new Vector2(-0.6f, 0.3f));
        Host.Input.SetTriggers(0f, 0.8f);
        Host.Step();
        // The stick's sideways part arrives unscaled as steering; its upward 0.3 must not leak
        // into the throttle, which comes from the triggers: the right one positive, the left one
        // negative.
        Assert.Equal(-0.6f, Car.SteerInput, 3);
        Assert.Equal(0.8f, Car.ThrottleInput, 3);

        Host.Input.SetTriggers(0.5f, 0f);
        Host.Input.HoldButton(GamepadButton.South);
        Host.Input.HoldButton(GamepadButton.West);
        Host.Step(2);
        Assert.Equal(-0.5f, Car.ThrottleInput, 3);
        Assert.Equal(1f, Car.HandbrakeInput);
        Assert.True(NosEffect.ActiveSelf);

        // At rest the pad leaves the keys in charge.
        Host.Input.SetLeftStick(new Vector2(0.05f, 0));
        Host.Input.SetTriggers(0f, 0.05f);
        Host.Input.ReleaseButton(GamepadButton.South);
        Host.Input.ReleaseButton(GamepadButton.West);
        Host.Input.Hold(Key.D);
        Host.Input.Hold(Key.S);
        Host.Step();
        Assert.Equal((1f, -1f, 0f), (Car.SteerInput, Car.ThrottleInput, Car.HandbrakeInput));

        // North resets the car, as R does, and starts the same cooldown.
        Assert.Equal(0, Control.resetTimer);
        Host.Input.HoldButton(GamepadButton.North);
        Host.Step();
        // The frame that resets leaves the timer at its full 60, so a further reset has to wait
        // until it has run down.
        Assert.Equal(60, Control.resetTimer);
    }

    [Fact]
    public void APadPluggedInAndOutMidDrive_IsPickedUpAtOnce_AndTheLogSaysSoOnceEachWay()
    {
        Build();
        Host.Input.SetLeftStick(new Vector2(0.9f, 0));
        Host.Input.SetTriggers(0f, 1f);
        // The stick and trigger are already set but no pad is connected, so their values must not
        // reach the car.
        Host.Step(3);
        Assert.Equal((0f, 0f), (Car.SteerInput, Car.ThrottleInput));

        Host.Input.ConnectGamepad();
        // Set again after connecting, so the test does not depend on earlier values surviving the
        // connection.
        Host.Input.SetLeftStick(new Vector2(0.9f, 0));
        Host.Input.SetTriggers(0f, 1f);
        Host.Step(3);
        Assert.Equal((0.9f, 1f), (Car.SteerInput, Car.ThrottleInput));

        Host.Input.ConnectGamepad(false);
        Host.Step(3);
        Assert.Equal((0f, 0f), (Control.velocity, Control.steer_value));
        Assert.False(Engine.Input.GamepadConnected);
        // The pad was pulled with the trigger fully down; unless the reading falls to 0 by itself,
        // the car would go on accelerating.
        Assert.Equal(0f, Engine.Input.RightTrigger);

        Host.Input.ConnectGamepad();
        Host.Step();
        var lines = Engine.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Gamepad", StringComparison.Ordinal)).ToList();
        // Each state lasts several frames, so the exact list also proves that a line is written on
        // the change and not once a frame.
        Assert.Equal(["Gamepad connected", "Gamepad disconnected", "Gamepad connected"], lines);
    }
}
