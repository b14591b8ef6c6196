using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Driving;

/// <summary>
/// A simple keyboard motor for vehicles built from plain wheel colliders rather than the full vehicle
/// controller (the airside baggage tractor): while the throttle key (W unless rebound) or the pad's right trigger is held the torque builds by
/// <see cref="acceleration"/> a frame up to <see cref="maxMotorTorque"/>; otherwise it bleeds away by
/// <see cref="friction"/> a frame, and the wheels' own torque with it.
/// <para>Neither ever goes below zero: when <see cref="friction"/> does not divide the torque, the last
/// step would otherwise land below zero and leave the wheels pushing backwards for ever, so a coasting
/// vehicle crept off in reverse.</para>
/// </summary>
public class ZKVehiclePhysics : Behaviour
{
    /// <summary>The driven wheels.</summary>
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();

    /// <summary>The torque limit.</summary>
    public float maxMotorTorque = 100f;

    /// <summary>Torque added per frame while the throttle is held.</summary>
    public float acceleration = 10f;

    /// <summary>Torque removed per frame otherwise.</summary>
    public float friction = 10f;

    /// <summary>The current torque; starts at 0.</summary>
    public float currentMotorTorque;

    protected override void Update()
    {
        var t = currentMotorTorque;
        var throttle = KeyBindings.IsHeld(Input, Hosting.GameRuntime.Store, DrivingAction.Throttle) || Input.RightTrigger >= TQVehicleControl.PadDeadZone;
        if (throttle && t < maxMotorTorque)
        {
            // Held at the limit, never past it when the steps do not land on it exactly.
            t = MathF.Min(maxMotorTorque, t + acceleration);
        }
        else if (t > 0)
        {
            t = MathF.Max(0f, t - friction);
        }
        else
        {
            t = 0;
        }

        currentMotorTorque = t;
        foreach (var wheel in wheels)
        {
            if (wheel is null)
            {
                continue;
            }

            if (currentMotorTorque > 0)
            {
                wheel.MotorTorque = currentMotorTorque;
            }
            else if (wheel.MotorTorque > 0)
            {
                wheel.MotorTorque = MathF.Max(0f, wheel.MotorTorque - friction);
            }
        }
    }
}
