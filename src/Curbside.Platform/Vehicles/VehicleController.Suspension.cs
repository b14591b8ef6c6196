/*
 * Casts one ray per wheel and turns each hit into an upward spring impulse on the body, handing
 * the opposite impulse to PushGround for whatever was hit. CastWheels has to run before Springs,
 * which reads the compression, contact point and ground velocity left in _contacts; the tyre code
 * in turn takes its grip from the Load that Springs writes. _contacts and _partners are indexed
 * like _wheels, so GrowContacts must run again when the wheel list changes.
 */
using System.Numerics;
using Curbside.Platform.Physics;

namespace Curbside.Platform.Vehicles;

/// <summary>The wheels' casts and springs, and what the body does with no wheel down.</summary>
public sealed partial class VehicleController
{
    private int CastWheels(PhysicsWorld world, Rigidbody body, Vector3 position, Quaternion rotation, Vector3 up, float h)
    {
        // The floor keeps the division by travel below finite when the preset has no travel.
        var travel = Math.Max(_preset.SuspensionTravel, 1e-3f);
        var grounded = 0;
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            ref var c = ref _contacts[i];
            var mount = position + Vector3.Transform(wheel.MountPosition, rotation);
            var reach = travel + wheel.Radius;
            if (world.Raycast(mount, -up, out var hit, reach, _wheelMask, QueryTriggerInteraction.Ignore, body))
            {
                c.Grounded = true;
                c.Point = hit.Point;
                c.Normal = hit.Normal;
                c.Length = Math.Clamp(hit.Distance - wheel.Radius, 0f, travel);
                // Unlike Length this is not clamped: with travel 0.2, radius 0.3 and a hit at
                // 0.25, Length is 0 but Compression is 0.25, so the spring and bump stop keep
                // stiffening past full travel.
                c.Compression = travel - (hit.Distance - wheel.Radius);
                c.Ground = hit.Rigidbody;
                c.GroundVelocity = c.Ground is { } gb ? gb.GetPointVelocity(hit.Point) : Vector3.Zero;
                wheel.GroundCollider = hit.Collider;
                grounded++;
            }
            else
            {
                c.Grounded = false;
                c.Length = travel;
                c.Compression = 0;
                c.Ground = null;
                c.GroundVelocity = Vector3.Zero;
                c.Point = mount - (up * reach);
                c.Normal = up;
                wheel.GroundCollider = null;
            }

            c.Load = 0;
            c.DriveImpulse = 0;
            c.BrakeImpulse = 0;
            // Taken before the two impulses are cleared, because Drive needs the previous
            // sub-step's cornering force to know what grip is left lengthways.
            c.LastSideForce = (c.SideImpulse + c.CurveImpulse) / h;
            c.SideImpulse = 0;
            c.CurveImpulse = 0;
            wheel.IsGrounded = c.Grounded;
            wheel.SuspensionLength = c.Length;
            wheel.Compression = Math.Clamp(c.Compression / travel, 0f, 1f);
            wheel.GroundPoint = c.Point;
            wheel.GroundNormal = c.Normal;
        }

        return grounded;
    }

    private void Springs(float h, Vector3 up)
    {
        var p = _preset;
        var k = p.SpringRate;
        var damper = p.DamperRate;
        var antiRoll = p.AntiRollRate;
        var stop = p.SuspensionTravel - BumpStopMargin;
        for (var i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            if (!c.Grounded)
            {
                continue;
            }

            var r = c.Point - _com;
            // Positive while body and ground approach, so the damper adds force in compression and
            // takes it away in rebound.
            var closing = -Vector3.Dot(_v + Vector3.Cross(_w, r) - c.GroundVelocity, up);
            var partner = _partners[i];
            // An airborne partner counts as compression 0; at 0.08 against 0.05 this wheel gains
            // 0.03 times the rate.
            var roll = partner >= 0 ? antiRoll * (c.Compression - _contacts[partner].Compression) : 0f;
            var force = (k * c.Compression) + (damper * closing) + roll;
            if (c.Compression > stop)
            {
                force += BumpStopStiffness * k * (c.Compression - stop);
            }

            // The spring can only push, never pull the body down, and a face at right angles to up
            // carries no load.
            force = MathF.Max(0f, force) * MathF.Max(0f, Vector3.Dot(c.Normal, up));
            c.Load = force;
            _wheels[i].Load = force;
            var impulse = up * (force * h);
            Push(impulse, r);
            PushGround(c.Ground, -impulse, c.Point);
        }
    }

    /// <summary>With no wheel down, turn gently toward upright and calm pitch and roll: jumps land on the wheels.</summary>
    private static void AirControl(Rigidbody body, float h, Vector3 up)
    {
        var spin = body.AngularVelocity;
        // The cross product's length is the sine of the tilt, so a car on its side gets the
        // strongest turn and an exactly inverted one none. Yaw is left undamped.
        var change = ((2f * Vector3.Cross(up, Vector3.UnitY)) - (0.5f * new Vector3(spin.X, 0, spin.Z))) * h;
        if (change != Vector3.Zero)
        {
            body.AddTorque(change, ForceMode.VelocityChange);
        }
    }

    /// <summary>The suspension length at rest: the travel less what the wheel's share of the weight presses in.</summary>
    private float RestLength(VehicleWheel wheel)
    {
        var p = _preset;
        var share = wheel.IsFront ? p.FrontLoadShare : 1f - p.FrontLoadShare;
        // Each axle's share is split over two wheels: 1200 kg at 0.5 gives 2943 N each.
        var load = p.Mass * 9.81f * share / 2f;
        return Math.Clamp(p.SuspensionTravel - (load / p.SpringRate), 0f, p.SuspensionTravel);
    }

    private void GrowContacts()
    {
        if (_contacts.Length < _wheels.Count)
        {
            Array.Resize(ref _contacts, _wheels.Count);
        }

        _partners = new int[_wheels.Count];
        for (var i = 0; i < _wheels.Count; i++)
        {
            // Springs reads -1 as no anti-roll for this wheel.
            _partners[i] = -1;
            for (var j = 0; j < _wheels.Count; j++)
            {
                if (j != i && _wheels[j].IsFront == _wheels[i].IsFront && _wheels[j].IsLeft != _wheels[i].IsLeft)
                {
                    _partners[i] = j;
                    break;
                }
            }
        }
    }
}
