using System.Numerics;
using Curbside.Platform.Physics;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// The physics of one sub-step. All forces go in as impulses (force × sub-step) worked out on a local
/// copy of the body's velocities, so each wheel sees what the wheels before it did, and are handed to
/// the body at the end in one linear and one angular impulse.
/// <list type="number">
/// <item>Cast each wheel down from its mount over travel + radius.</item>
/// <item>Springs, dampers (on the speed of the body over the ground, so a teleport gives no kick) and
/// the anti-roll bars push along the body's up axis at the contact, plus a stiff bump stop at the end
/// of the travel. Each tyre's peak forces follow from its load: μ · F0 · (load / F0)^n, F0 the load at rest.</item>
/// <item>Drive, split over the grounded driven wheels. With traction control each takes only what the
/// friction ellipse leaves after the last sub-step's cornering; without it a wheel asked for more spins
/// up, and its force follows the lengthways slip curve at its slip ratio. Rolling resistance, engine
/// braking (stronger in the low gears), the creep brake and air drag.</item>
/// <item>Four passes of tyre friction. The brake drives the patch's rolling speed to zero within
/// min(brake, 92 % of the lengthways peak) (anti-lock). Sideways, above parking speed the force follows
/// the slip angle on the lateral slip curve, within what the ellipse leaves, never more than would
/// cancel the slip in one sub-step; at parking speed (blending out up to 20 km/h) the side grip drives
/// the sideways speed to zero, so a slow car follows the geometric arc of its steering. Every target
/// includes the velocity gravity is about to add in this sub-step, which keeps a parked car from
/// creeping down a slope. A rear wheel held by the handbrake is locked and slides: its friction, within
/// the sliding share of its grip, opposes the patch's whole slip.</item>
/// <item>All tyre forces act at the contact patches, so braking, driving and cornering move load between
/// the axles and the sides and the body pitches and rolls on its springs.</item>
/// <item>In the air: a gentle righting spin toward upright and damping of pitch and roll.</item>
/// </list>
/// </summary>
public sealed partial class VehicleController
{
    private const float ResetProbeHeight = 3f;
    private const float ResetLift = 0.05f;

    private const int FrictionPasses = 4;

    /// <summary>Below this speed with no throttle the hold brake works.</summary>
    private const float HoldSpeed = 0.5f;

    /// <summary>The throttle brakes rather than drives while the car rolls the other way faster than this.</summary>
    private const float DirectionChangeSpeed = 0.3f;

    /// <summary>Share of the lengthways peak traction control lets the drive take.</summary>
    private const float TractionShare = 0.9f;

    /// <summary>Share of the lengthways peak the anti-lock brakes hold a tyre at.</summary>
    private const float AntiLockShare = 0.92f;
    private const float HoldBrakeG = 0.5f;
    private const float RollingResistanceG = 0.015f;
    private const float EngineBrakingG = 0.02f;
    private const float ReverseEngineBraking = 5f;
    private const float CreepBrakeG = 0.12f;

    /// <summary>The creep brake fades out between half this speed and this speed, m/s.</summary>
    private const float CreepBrakeFade = 6f;

    /// <summary>Below this speed the side grip cancels sliding outright; by <see cref="SlipCurveFullSpeed"/> the slip curve has taken over, m/s.</summary>
    private const float ParkingSpeed = 4f;

    private const float SlipCurveFullSpeed = 8f;

    /// <summary>Slip angles and ratios are taken against at least this ground speed, m/s, so they stay finite near a standstill.</summary>
    private const float SlipReferenceSpeed = 1f;

    /// <summary>Above this speed of its contact patch a locked wheel slides on kinetic friction, m/s; below it it holds.</summary>
    private const float LockedSlideSpeed = 1f;

    /// <summary>A spinning wheel's tread runs at most this much faster than the ground, m/s (the engine's revs run out).</summary>
    private const float MaxTreadExcess = 12f;

    /// <summary>Without stability control the lock at speed may go this many peak slip angles past the geometric one.</summary>
    private const float StabilityControlSlipAngles = 1f;
    private const float UnassistedSlipAngles = 3f;
    private const float BumpStopMargin = 0.04f;
    private const float BumpStopStiffness = 8f;

    // The preset's slip curves, worked out once when it is set.
    private TyreCurve _frontCurve;
    private TyreCurve _rearCurve;
    private TyreCurve _longitudinalCurve;

    private Contact[] _contacts = [];
    private int[] _partners = [];
    private int _wheelMask = PhysicsWorld.DefaultRaycastLayers;

    // The body's state during a sub-step.
    private Vector3 _v;
    private Vector3 _w;
    private Vector3 _com;
    private float _invMass;
    private Vector3 _invIx;
    private Vector3 _invIy;
    private Vector3 _invIz;
    private Vector3 _sumImpulse;
    private Vector3 _sumAngular;

    private void SubStep(float h)
    {
        var body = Body;
        var world = _world;
        if (world is null || body is null || !body.IsActiveAndEnabled || body.IsKinematic || _wheels.Count == 0 || !(h > 0))
        {
            return;
        }

        if (body.IsSleeping)
        {
            // Parked and left alone: nothing to do. Any input wakes it for the next sub-step.
            if (_throttleInput == 0 && _brakeInput == 0 && _steerInput == 0 && _steer == 0)
            {
                return;
            }

            body.WakeUp();
            return;
        }

        var p = _preset;
        var position = body.Position;
        var rotation = body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        _com = body.WorldCenterOfMass;
        _invMass = 1f / body.Mass;
        ReadInverseInertia(body);
        _v = body.Velocity;
        _w = body.AngularVelocity;
        if (!float.IsFinite(_v.X + _v.Y + _v.Z + _w.X + _w.Y + _w.Z))
        {
            // A body the solver has already lost: nothing sensible to add.
            return;
        }

        _sumImpulse = Vector3.Zero;
        _sumAngular = Vector3.Zero;
        var gravity = body.UseGravity ? world.Gravity : Vector3.Zero;
        var g = Math.Max(gravity.Length(), 1e-3f);
        var gravityStep = gravity * h;
        var forwardSpeed = Vector3.Dot(_v, forward);

        UpdateDemand(h, forwardSpeed);
        UpdateSteering(h, forwardSpeed, g);

        var grounded = CastWheels(world, body, position, rotation, up, h);
        GroundedWheelCount = grounded;
        Springs(h, up);
        if (grounded > 0)
        {
            TyreFrames(forward, right, up, g);
            Drive(h, forwardSpeed);
            Resistances(h, forward, forwardSpeed, g, grounded);
            Friction(h, gravityStep, forwardSpeed);
        }
        else
        {
            AirControl(body, h, up);
        }

        Drag(h, p);
        SpinWheels(h);
        UpdateEngine(h, forwardSpeed, grounded);

        if (_sumImpulse != Vector3.Zero)
        {
            body.AddForce(_sumImpulse, ForceMode.Impulse);
        }

        if (_sumAngular != Vector3.Zero)
        {
            body.AddTorque(_sumAngular, ForceMode.Impulse);
        }
    }

    private void SetCurves(VehiclePreset preset)
    {
        _frontCurve = preset.LateralCurve;
        _rearCurve = preset.RearLateralCurve;
        _longitudinalCurve = preset.LongitudinalCurve;
    }

    private Vector3 RelativeVelocity(in Contact c) => _v + Vector3.Cross(_w, c.Arm) - c.GroundVelocity;

    /// <summary>Adds an impulse at <paramref name="arm"/> from the centre of mass to the local velocities and to the sums handed to the body.</summary>
    private void Push(Vector3 impulse, Vector3 arm)
    {
        _v += impulse * _invMass;
        _sumImpulse += impulse;
        if (arm != Vector3.Zero)
        {
            var moment = Vector3.Cross(arm, impulse);
            _w += InverseInertia(moment);
            _sumAngular += moment;
        }
    }

    private static void PushGround(Rigidbody? ground, Vector3 impulse, Vector3 point)
    {
        if (ground is { IsKinematic: false } && impulse != Vector3.Zero)
        {
            ground.AddForceAtPosition(impulse, point, ForceMode.Impulse);
        }
    }

    /// <summary>1 / (1/M + (I⁻¹(r×d))·(r×d)): the mass an impulse along <paramref name="direction"/> at <paramref name="arm"/> meets.</summary>
    private float EffectiveMass(Vector3 arm, Vector3 direction)
    {
        var rd = Vector3.Cross(arm, direction);
        var k = _invMass + Vector3.Dot(InverseInertia(rd), rd);
        return k > 1e-9f ? 1f / k : 0f;
    }

    private Vector3 InverseInertia(Vector3 v) => (_invIx * v.X) + (_invIy * v.Y) + (_invIz * v.Z);

    /// <summary>The body's inverse inertia in world space, column by column, as the physics layer applies it.</summary>
    private void ReadInverseInertia(Rigidbody body)
    {
        _invIx = body.AngularVelocityChange(Vector3.UnitX);
        _invIy = body.AngularVelocityChange(Vector3.UnitY);
        _invIz = body.AngularVelocityChange(Vector3.UnitZ);
    }

    private int CountAxle(bool front)
    {
        var n = 0;
        foreach (var wheel in _wheels)
        {
            if (wheel.IsFront == front)
            {
                n++;
            }
        }

        return Math.Max(n, 1);
    }

    private static float WrapAngle(float angle)
    {
        const float Turn = 2f * MathF.PI;
        angle %= Turn;
        return angle < 0 ? angle + Turn : angle;
    }

    /// <summary>One wheel's contact in the current sub-step.</summary>
    private struct Contact
    {
        public bool Grounded;
        public Vector3 Point;
        public Vector3 Normal;
        public float Length;
        public float Compression;
        public Rigidbody? Ground;
        public Vector3 GroundVelocity;
        public float Load;
        public float Steer;
        public Vector3 Forward;
        public Vector3 Side;
        public Vector3 At;
        public Vector3 Arm;
        public float MassForward;
        public float MassSide;
        public float PeakSide;
        public float PeakAlong;
        public float BrakeLimit;
        public float DriveImpulse;
        public float BrakeImpulse;
        public float SideImpulse;
        public float CurveImpulse;
        public float LastSideForce;
        public bool Sliding;
    }
}
