using System.Numerics;
using Curbside.Platform.Physics;

namespace Curbside.Platform.Vehicles;

/// <summary>The tyres: their frames on the ground, drive, resistances, the friction passes and the wheels' spin.</summary>
public sealed partial class VehicleController
{
    /// <summary>Each grounded tyre's rolling and sideways directions on the ground, the point its forces act at and its effective masses.</summary>
    private void TyreFrames(Vector3 forward, Vector3 right, Vector3 up)
    {
        var p = _preset;
        var handbrake = _handbrakeInput;
        for (var i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            if (!c.Grounded)
            {
                continue;
            }

            var wheel = _wheels[i];
            var angle = wheel.IsFront ? c.Steer : 0f;
            var heading = angle == 0 ? forward : (forward * MathF.Cos(angle)) + (right * MathF.Sin(angle));
            var along = heading - (c.Normal * Vector3.Dot(c.Normal, heading));
            along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : forward;
            c.Forward = along;
            c.Side = Vector3.Normalize(Vector3.Cross(c.Normal, along));
            c.At = c.Point + (up * (Vector3.Dot(_com - c.Point, up) * (1f - TyreForceHeightShare)));
            c.Arm = c.At - _com;
            c.MassForward = EffectiveMass(c.Arm, c.Forward);
            c.MassSide = EffectiveMass(c.Arm, c.Side);
            var rear = !wheel.IsFront;
            c.Grip = p.Grip * (rear ? 1f - ((1f - HandbrakeGripShare) * handbrake) : 1f);
            var slip = RelativeVelocity(in c);
            wheel.SideSlip = Vector3.Dot(slip, c.Side);
        }
    }

    /// <summary>The engine's push on the driven tyres, and how hard each tyre may brake in this sub-step.</summary>
    private void Drive(float h, float forwardSpeed)
    {
        var force = DriveForce(forwardSpeed);
        var driven = 0;
        for (var i = 0; i < _wheels.Count; i++)
        {
            if (_contacts[i].Grounded && _wheels[i].IsDriven)
            {
                driven++;
            }
        }

        var p = _preset;
        var service = Math.Max(_brakeDemand, _brakeInput) * p.BrakeForce;
        var hold = _holding ? HoldBrakeG * p.Mass * Math.Max(Vector3.Dot(-_world!.Gravity, Vector3.UnitY), 0f) : 0f;
        for (var i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            if (!c.Grounded)
            {
                continue;
            }

            var wheel = _wheels[i];
            var rear = !wheel.IsFront;
            var share = wheel.IsFront ? FrontBrakeShare / CountAxle(true) : (1f - FrontBrakeShare) / CountAxle(false);
            var brake = Math.Max(service, hold) * share;
            var grip = c.Grip * c.Load * h;
            c.BrakeLimit = Math.Min(brake * h, BrakeGripShare * grip);
            c.Sliding = rear && _handbrakeInput > 0;
            if (c.Sliding)
            {
                // The handbrake locks the wheel: all the (reduced) grip may stop it.
                c.BrakeLimit = Math.Max(c.BrakeLimit, _handbrakeInput * grip);
            }

            if (wheel.IsDriven && driven > 0 && force != 0)
            {
                var f = force / driven;
                if (rear)
                {
                    f *= 1f - _handbrakeInput;
                }

                // Traction control: the drive takes only what the cornering of the last sub-step left of
                // 80 % of the grip, so power never breaks the tyres loose (nor spins the car) in a bend.
                var budget = TractionShare * c.Grip * c.Load;
                var limit = MathF.Sqrt(MathF.Max(0f, (budget * budget) - (c.LastSideForce * c.LastSideForce)));
                f = Math.Clamp(f, -limit, limit);
                c.DriveImpulse = f * h;
                Push(c.Forward * c.DriveImpulse, c.Arm);
            }
        }
    }

    private void Resistances(float h, Vector3 forward, float forwardSpeed, float g, int grounded)
    {
        var p = _preset;
        var share = grounded / (float)_wheels.Count;
        var resist = RollingResistanceG * p.Mass * g * Math.Clamp(MathF.Abs(forwardSpeed) / HoldSpeed, 0f, 1f);
        if (_throttle == 0 && _brakeDemand == 0)
        {
            // Engine braking grows in the low gears (and reverse): a released car slows calmly.
            var gearing = Gear < 1 ? ReverseEngineBraking : GearTop(_preset.GearCount) / GearTop(Gear);
            var speed = MathF.Abs(forwardSpeed);
            resist += EngineBrakingG * gearing * p.Mass * g * Math.Clamp(speed / 2f, 0f, 1f);

            // At parking speeds a released car settles within a few metres instead of rolling on.
            resist += CreepBrakeG * p.Mass * g * Math.Clamp((CreepBrakeFade - speed) / (CreepBrakeFade / 2f), 0f, 1f) * Math.Clamp(speed / HoldSpeed, 0f, 1f);
        }

        if (resist > 0 && forwardSpeed != 0)
        {
            Push(forward * (-MathF.Sign(forwardSpeed) * resist * share * h), Vector3.Zero);
        }
    }

    private void Drag(float h, VehiclePreset p)
    {
        var speed = _v.Length();
        if (speed > 0)
        {
            Push(_v * (-p.DragCoefficient * speed * h), Vector3.Zero);
        }
    }

    private void Friction(float h, Vector3 gravityStep)
    {
        for (var pass = 0; pass < FrictionPasses; pass++)
        {
            for (var i = 0; i < _wheels.Count; i++)
            {
                ref var c = ref _contacts[i];
                if (!c.Grounded)
                {
                    continue;
                }

                var slip = RelativeVelocity(in c) + gravityStep;
                var grip = c.Grip * c.Load * h;
                if (c.Sliding)
                {
                    // A wheel held by the handbrake slides: its friction opposes the patch's whole slip,
                    // within one circle of its (reduced) grip.
                    var x = Math.Clamp(c.BrakeImpulse - (c.MassForward * Vector3.Dot(slip, c.Forward)), -c.BrakeLimit, c.BrakeLimit);
                    var y = c.SideImpulse - (c.MassSide * Vector3.Dot(slip, c.Side));
                    var length = MathF.Sqrt((x * x) + (y * y));
                    if (length > grip && length > 0)
                    {
                        x *= grip / length;
                        y *= grip / length;
                    }

                    Push((c.Forward * (x - c.BrakeImpulse)) + (c.Side * (y - c.SideImpulse)), c.Arm);
                    c.BrakeImpulse = x;
                    c.SideImpulse = y;
                    continue;
                }

                if (c.BrakeLimit > 0)
                {
                    var target = Math.Clamp(c.BrakeImpulse - (c.MassForward * Vector3.Dot(slip, c.Forward)), -c.BrakeLimit, c.BrakeLimit);
                    var delta = target - c.BrakeImpulse;
                    if (delta != 0)
                    {
                        c.BrakeImpulse = target;
                        Push(c.Forward * delta, c.Arm);
                        slip = RelativeVelocity(in c) + gravityStep;
                    }
                }

                var used = c.DriveImpulse + c.BrakeImpulse;
                var sideLimit = MathF.Sqrt(MathF.Max(0f, (grip * grip) - (used * used)));
                var side = Math.Clamp(c.SideImpulse - (c.MassSide * Vector3.Dot(slip, c.Side)), -sideLimit, sideLimit);
                var sideDelta = side - c.SideImpulse;
                if (sideDelta != 0)
                {
                    c.SideImpulse = side;
                    Push(c.Side * sideDelta, c.Arm);
                }
            }
        }

        for (var i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            if (c.Grounded && c.Ground is not null)
            {
                PushGround(c.Ground, -((c.Forward * (c.DriveImpulse + c.BrakeImpulse)) + (c.Side * c.SideImpulse)), c.At);
            }
        }
    }

    /// <summary>Wheel spin follows the ground (a locked wheel stands still; one in the air runs down slowly).</summary>
    private void SpinWheels(float h)
    {
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            ref var c = ref _contacts[i];
            if (c.Grounded)
            {
                var rolling = Vector3.Dot(RelativeVelocity(in c), c.Forward);
                var locked = c.BrakeLimit > 0 && MathF.Abs(c.BrakeImpulse) >= c.BrakeLimit * 0.999f && MathF.Abs(rolling) > 0.3f;
                wheel.IsLocked = locked;
                wheel.ForwardSlip = locked ? rolling : 0f;
                wheel.SpinRate = locked ? 0f : rolling / wheel.Radius;
            }
            else
            {
                wheel.IsLocked = false;
                wheel.SideSlip = 0;
                wheel.ForwardSlip = 0;
                wheel.SpinRate *= 1f / (1f + (0.5f * h));
            }

            wheel.SpinAngle = WrapAngle(wheel.SpinAngle + (wheel.SpinRate * h));
            wheel.Rpm = wheel.SpinRate * 60f / (2f * MathF.PI);
        }
    }
}
