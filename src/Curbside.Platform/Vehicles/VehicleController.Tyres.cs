using System.Numerics;
using Curbside.Platform.Physics;

namespace Curbside.Platform.Vehicles;

/// <summary>The tyres: their frames on the ground, drive, resistances, the friction passes and the wheels' spin.</summary>
public sealed partial class VehicleController
{
    /// <summary>Each grounded tyre's rolling and sideways directions on the ground, its effective masses, its peak forces from its load and its slip angle.</summary>
    private void TyreFrames(Vector3 forward, Vector3 right, Vector3 up, float g)
    {
        var p = _preset;
        var restLoad = MathF.Max(p.Mass * g / _wheels.Count, 1f);
        var sensitivity = Math.Clamp(p.LoadSensitivity, 0.5f, 1f);
        for (var i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            var wheel = _wheels[i];
            if (!c.Grounded)
            {
                wheel.SideSlip = 0;
                continue;
            }

            var angle = wheel.IsFront ? c.Steer : 0f;
            var heading = angle == 0 ? forward : (forward * MathF.Cos(angle)) + (right * MathF.Sin(angle));
            var along = heading - (c.Normal * Vector3.Dot(c.Normal, heading));
            along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : forward;
            c.Forward = along;
            var side = Vector3.Cross(c.Normal, along);

            // A ray that meets a face standing along the tyre (the side of another car) gives no frame
            // on the ground, nor any load: that tyre passes no force.
            c.Side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : right;
            c.At = c.Point;
            c.Arm = c.At - _com;
            c.MassForward = EffectiveMass(c.Arm, c.Forward);
            c.MassSide = EffectiveMass(c.Arm, c.Side);
            var load = MathF.Max(c.Load, 0f);
            var capacity = load > 0 ? restLoad * MathF.Pow(load / restLoad, sensitivity) : 0f;
            c.PeakSide = p.Grip * capacity;
            c.PeakAlong = p.LongitudinalGrip * capacity;
            var slip = RelativeVelocity(in c);
            var across = Vector3.Dot(slip, c.Side);
            wheel.SideSlip = across;
            wheel.RollingSpeed = Vector3.Dot(slip, c.Forward);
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
        var curve = _longitudinalCurve;
        var service = Math.Max(_brakeDemand, _brakeInput) * p.BrakeForce;
        var hold = _holding ? HoldBrakeG * p.Mass * Math.Max(Vector3.Dot(-_world!.Gravity, Vector3.UnitY), 0f) : 0f;
        var frontShare = Math.Clamp(p.FrontBrakeShare, 0f, 1f);
        for (var i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            var wheel = _wheels[i];
            if (!c.Grounded)
            {
                wheel.IsSpinning = false;
                continue;
            }

            var rear = !wheel.IsFront;
            var share = wheel.IsFront ? frontShare / CountAxle(true) : (1f - frontShare) / CountAxle(false);
            var brake = Math.Max(service, hold) * share;

            // Anti-lock: the service brake holds the tyre just short of its lengthways peak. The hold
            // brake at a standstill may use the whole of it.
            c.BrakeLimit = Math.Min(brake * h, (_holding && service == 0 ? 1f : AntiLockShare) * c.PeakAlong * h);
            c.Sliding = rear && _handbrakeInput > 0;
            if (c.Sliding)
            {
                // The handbrake locks the wheel: all the sliding grip may stop it.
                c.BrakeLimit = Math.Max(c.BrakeLimit, _handbrakeInput * curve.Sliding * c.PeakAlong * h);
            }

            var f = 0f;
            if (c.Sliding)
            {
                wheel.IsSpinning = false;
            }
            else if (wheel.IsDriven && driven > 0 && force != 0)
            {
                f = force / driven;
                if (rear)
                {
                    f *= 1f - _handbrakeInput;
                }
            }

            // What the ellipse leaves lengthways after the last sub-step's cornering.
            var sideUse = c.PeakSide > 0 ? Math.Clamp(c.LastSideForce / c.PeakSide, -1f, 1f) : 1f;
            var available = c.PeakAlong * MathF.Sqrt(1f - (sideUse * sideUse));
            var rolling = Vector3.Dot(RelativeVelocity(in c), c.Forward);
            if (TractionControl || (!wheel.IsSpinning && MathF.Abs(f) <= available))
            {
                // The tyre passes the drive at a small slip ratio (traction control trims the drive to fit).
                var limit = TractionControl ? TractionShare * available : available;
                f = Math.Clamp(f, -limit, limit);
                wheel.IsSpinning = false;
                wheel.SetSlipShare(curve, available > 0 ? f / MathF.Max(c.PeakAlong, 1e-3f) : 0f);
            }
            else
            {
                // Broken loose: the tread runs ahead of the ground and the tyre's force follows the
                // slip curve; what the tyre does not pass spins the wheel up further.
                if (!wheel.IsSpinning)
                {
                    wheel.IsSpinning = true;
                    wheel.TreadSpeed = rolling + (MathF.Sign(f) * curve.PeakSlip * MathF.Max(MathF.Abs(rolling), SlipReferenceSpeed));
                }

                var reference = MathF.Max(MathF.Abs(rolling), SlipReferenceSpeed);
                var ratio = (wheel.TreadSpeed - rolling) / reference;
                var transmitted = available * curve.Force(ratio);
                var inertia = MathF.Max(p.DrivenWheelInertia, 0.1f);
                wheel.TreadSpeed += (f - transmitted) * wheel.Radius * wheel.Radius / inertia * h;
                wheel.TreadSpeed = Math.Clamp(wheel.TreadSpeed, rolling - MaxTreadExcess, rolling + MaxTreadExcess);
                wheel.SlipRatio = ratio;
                if (MathF.Abs(ratio) < curve.PeakSlip || MathF.Sign(ratio) != MathF.Sign(f))
                {
                    // Back under the peak (or the drive let go): the tyre grips again.
                    wheel.IsSpinning = false;
                }

                f = transmitted;
            }

            if (f != 0)
            {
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

            // At parking speeds a released car settles within a few metres instead of rolling on (its
            // mass scales it with the car, so every car settles alike).
            resist += (CreepBrake ? CreepBrakeG : 0f) * p.Mass * g * Math.Clamp((CreepBrakeFade - speed) / (CreepBrakeFade / 2f), 0f, 1f) * Math.Clamp(speed / HoldSpeed, 0f, 1f);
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

    private void Friction(float h, Vector3 gravityStep, float forwardSpeed)
    {
        var p = _preset;
        var front = _frontCurve;
        var back = _rearCurve;
        var sliding = _longitudinalCurve.Sliding;
        var blend = Math.Clamp((MathF.Abs(forwardSpeed) - ParkingSpeed) / (SlipCurveFullSpeed - ParkingSpeed), 0f, 1f);
        for (var pass = 0; pass < FrictionPasses; pass++)
        {
            for (var i = 0; i < _wheels.Count; i++)
            {
                ref var c = ref _contacts[i];
                if (!c.Grounded)
                {
                    continue;
                }

                if (!(c.PeakAlong > 0))
                {
                    continue;
                }

                var slip = RelativeVelocity(in c) + gravityStep;
                if (c.Sliding)
                {
                    // A locked wheel slides: its friction opposes the patch's whole slip, within the
                    // sliding share of its grip.
                    var grip = sliding * c.PeakAlong * h;
                    var vx = Vector3.Dot(slip, c.Forward);
                    var vy = Vector3.Dot(slip, c.Side);
                    var speed = MathF.Sqrt((vx * vx) + (vy * vy));
                    if (speed > LockedSlideSpeed)
                    {
                        // Sliding outright: kinetic friction straight against the slip, once a sub-step,
                        // never more along either axis than would stop the slip there.
                        if (pass == 0)
                        {
                            var kx = -MathF.Sign(vx) * MathF.Min(MathF.Min(grip * MathF.Abs(vx) / speed, c.BrakeLimit), c.MassForward * MathF.Abs(vx));
                            var ky = -MathF.Sign(vy) * MathF.Min(grip * MathF.Abs(vy) / speed, c.MassSide * MathF.Abs(vy));
                            Push((c.Forward * kx) + (c.Side * ky), c.Arm);
                            c.BrakeImpulse = kx;
                            c.CurveImpulse = ky;
                        }

                        continue;
                    }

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

                // The friction ellipse: what the lengthways force leaves sideways.
                var peakAlong = c.PeakAlong * h;
                var used = peakAlong > 0 ? Math.Clamp((c.DriveImpulse + c.BrakeImpulse) / peakAlong, -1f, 1f) : 1f;
                var sideLimit = c.PeakSide * h * MathF.Sqrt(1f - (used * used));
                var across = Vector3.Dot(slip, c.Side);
                if (pass == 0 && blend > 0 && across != 0)
                {
                    // Above parking speed: the force the slip angle asks for, never more than would
                    // cancel the slip within this sub-step.
                    var alpha = MathF.Atan(MathF.Abs(across) / MathF.Max(MathF.Abs(Vector3.Dot(slip, c.Forward)), SlipReferenceSpeed));
                    var lateral = _wheels[i].IsFront ? front : back;
                    var curve = MathF.Min(blend * sideLimit * lateral.Force(alpha), c.MassSide * MathF.Abs(across));
                    c.CurveImpulse = -MathF.Sign(across) * curve;
                    Push(c.Side * c.CurveImpulse, c.Arm);
                    across = Vector3.Dot(RelativeVelocity(in c) + gravityStep, c.Side);
                }

                // At parking speed: the side grip cancels the sliding outright (fading out as the curve takes over).
                var cancel = (1f - blend) * sideLimit;
                if (cancel > 0)
                {
                    var side = Math.Clamp(c.SideImpulse - (c.MassSide * across), -cancel, cancel);
                    var sideDelta = side - c.SideImpulse;
                    if (sideDelta != 0)
                    {
                        c.SideImpulse = side;
                        Push(c.Side * sideDelta, c.Arm);
                    }
                }
            }
        }

        for (var i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            if (c.Grounded && c.Ground is not null)
            {
                PushGround(c.Ground, -((c.Forward * (c.DriveImpulse + c.BrakeImpulse)) + (c.Side * (c.SideImpulse + c.CurveImpulse))), c.At);
            }
        }
    }

    /// <summary>
    /// Wheel spin follows the ground, the tread of a spinning wheel runs ahead of it and a locked wheel
    /// stands still; one in the air runs down slowly. The slips it leaves are what the tyre noise follows.
    /// </summary>
    private void SpinWheels(float h)
    {
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            ref var c = ref _contacts[i];
            if (c.Grounded)
            {
                var rolling = Vector3.Dot(RelativeVelocity(in c), c.Forward);
                var locked = c.Sliding && c.BrakeLimit > 0 && MathF.Abs(rolling) > 0.3f;
                wheel.IsLocked = locked;
                if (locked)
                {
                    wheel.SpinRate = 0f;
                    wheel.ForwardSlip = -rolling;
                    wheel.SlipRatio = -MathF.Sign(rolling);
                }
                else if (wheel.IsSpinning)
                {
                    wheel.SpinRate = wheel.TreadSpeed / wheel.Radius;
                    wheel.ForwardSlip = wheel.TreadSpeed - rolling;
                }
                else
                {
                    wheel.SpinRate = rolling / wheel.Radius;
                    wheel.ForwardSlip = 0f;
                    if (!wheel.IsDriven || c.DriveImpulse == 0)
                    {
                        wheel.SetSlipShare(_longitudinalCurve, c.PeakAlong > 0 ? c.BrakeImpulse * MathF.Sign(rolling) / (c.PeakAlong * h) : 0f);
                    }
                }
            }
            else
            {
                wheel.IsLocked = false;
                wheel.IsSpinning = false;
                wheel.SideSlip = 0;
                wheel.ForwardSlip = 0;
                wheel.SlipRatio = 0;
                wheel.SpinRate *= 1f / (1f + (0.5f * h));
            }

            wheel.SpinAngle = WrapAngle(wheel.SpinAngle + (wheel.SpinRate * h));
            wheel.Rpm = wheel.SpinRate * 60f / (2f * MathF.PI);
        }
    }
}
