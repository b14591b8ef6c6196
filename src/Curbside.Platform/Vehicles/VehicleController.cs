using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// Drives a vehicle: ray-cast wheels with springs, dampers and anti-roll bars, tyres whose forces
/// follow slip curves (slip angle sideways, slip ratio lengthways, on a friction ellipse, growing less
/// than the load), an engine with automatic gears, brakes with anti-lock, a handbrake, a hold brake that
/// keeps a parked car dead still and three assists (<see cref="TractionControl"/>,
/// <see cref="StabilityControl"/>, <see cref="CreepBrake"/>). It sits on the
/// vehicle's root object next to its <see cref="Rigidbody"/>; <see cref="VehicleBuilder"/> makes one.
/// <para>Inputs are read every physics sub-step: <see cref="ThrottleInput"/> (positive drives forward;
/// negative brakes while the car rolls forward and, once it has stopped, reverses; positive likewise
/// brakes a car rolling backward), <see cref="SteerInput"/> (the steering lock shrinks with speed to what
/// the tyres can hold), <see cref="HandbrakeInput"/> (locks the rear wheels and lets them slide) and
/// <see cref="BrakeInput"/>. The game writes them in Update; they act from the next fixed step.</para>
/// <para>When it works. Every physics sub-step, from <see cref="PhysicsWorld.BeforeSubStep"/>, the
/// controller casts its wheels, works out spring, tyre, drive and brake forces and adds them to the body
/// as impulses that act at once. Disabled (<see cref="Behaviour.Enabled"/> false), with a kinematic
/// body, or with a sleeping body and no input, it adds nothing at all. The wheel models are posed in
/// LateUpdate from the drawn (interpolated) pose.</para>
/// </summary>
public sealed partial class VehicleController : Behaviour
{
    private readonly List<VehicleWheel> _wheels = new();
    private readonly Action<float> _onSubStep;
    private PhysicsWorld? _world;
    private Rigidbody? _body;
    private VehiclePreset _preset = VehiclePresets.Hatchback;
    private float _throttleInput;
    private float _steerInput;
    private float _handbrakeInput;
    private float _brakeInput;

    public VehicleController()
    {
        _onSubStep = SubStep;
        SetCurves(_preset);
    }

    /// <summary>The numbers the vehicle drives by. Its wheels' positions are set by whoever builds it (see <see cref="VehicleBuilder"/>).</summary>
    public VehiclePreset Preset
    {
        get => _preset;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _preset = value;
            SetCurves(value);
        }
    }

    /// <summary>-1..1: positive drives forward; negative brakes and, once stopped, reverses.</summary>
    public float ThrottleInput
    {
        get => _throttleInput;
        set => _throttleInput = Clamp(value, -1f);
    }

    /// <summary>-1 (full left) .. 1 (full right), a share of the steering lock the speed allows.</summary>
    public float SteerInput
    {
        get => _steerInput;
        set => _steerInput = Clamp(value, -1f);
    }

    /// <summary>0..1: locks the rear wheels, which then slide on reduced grip.</summary>
    public float HandbrakeInput
    {
        get => _handbrakeInput;
        set => _handbrakeInput = Clamp(value, 0f);
    }

    /// <summary>0..1: the service brakes, apart from the throttle (the game does not use it).</summary>
    public float BrakeInput
    {
        get => _brakeInput;
        set => _brakeInput = Clamp(value, 0f);
    }

    /// <summary>
    /// Traction control (on unless switched off): the drive never asks a tyre for more than its grip
    /// leaves, so the wheels never spin. Off, a heavy foot spins the driven wheels and a rear-driven car
    /// can be turned on the throttle.
    /// </summary>
    public bool TractionControl { get; set; } = true;

    /// <summary>
    /// Stability control (on unless switched off): the steering lock at speed stays within what the front
    /// tyres can turn into grip. Off, the full lock is there to overdo.
    /// </summary>
    public bool StabilityControl { get; set; } = true;

    /// <summary>Creep brake (on unless switched off): a released car settles within a few metres at parking speeds instead of rolling on.</summary>
    public bool CreepBrake { get; set; } = true;

    /// <summary>The wheels, each with its visible model; the order is the builder's (front left, front right, rear left, rear right).</summary>
    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    /// <summary>The body it drives: the <see cref="Rigidbody"/> on its own object.</summary>
    public Rigidbody? Body => _body is { IsAlive: true } ? _body : _body = IsAttached ? GetComponent<Rigidbody>() : null;

    /// <summary>Speed along the vehicle's forward axis, m/s (negative while rolling backward).</summary>
    public float Speed => Body is { } b ? Vector3.Dot(b.Velocity, Vector3.Transform(Vector3.UnitZ, b.Rotation)) : 0f;

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Engine speed, revolutions per minute (idle to redline), for the sounds and the HUD.</summary>
    public float EngineRpm { get; private set; }

    /// <summary>Engine speed as a share of the redline, 0..1.</summary>
    public float EngineLoad => Math.Clamp(EngineRpm / _preset.RedlineRpm, 0f, 1f);

    /// <summary>The automatic box's gear: 1 and up forward, -1 in reverse.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Driving backward, or pulling away backward.</summary>
    public bool IsReversing { get; private set; }

    /// <summary>The service brakes or the hold brake are working.</summary>
    public bool IsBraking { get; private set; }

    /// <summary>How much of the engine's force is asked for now, 0..1 (the throttle after its ramp).</summary>
    public float DriveThrottle { get; private set; }

    /// <summary>Mean steering angle of the front wheels, degrees, positive to the right.</summary>
    public float SteerAngle => _steer * (180f / MathF.PI);

    /// <summary>The steering lock the current speed allows, degrees.</summary>
    public float SteerLimit { get; private set; }

    /// <summary>Wheels touching the ground in the last sub-step.</summary>
    public int GroundedWheelCount { get; private set; }

    /// <summary>Adds a wheel (builders call this; a vehicle normally has four).</summary>
    public void AddWheel(VehicleWheel wheel)
    {
        ArgumentNullException.ThrowIfNull(wheel);
        _wheels.Add(wheel);
        var rest = RestLength(wheel);
        wheel.SuspensionLength = wheel.PreviousLength = rest;
        wheel.Compression = 1f - (rest / Math.Max(_preset.SuspensionTravel, 1e-3f));
        GrowContacts();
    }

    /// <summary>
    /// Stands the vehicle upright where it is, keeping its heading, a few centimetres above the ground
    /// under it, and stops it: no velocity, no spin, steering straight, throttle released.
    /// </summary>
    public void ResetVehicle()
    {
        var body = Body;
        var rotation = body?.Rotation ?? Transform.Rotation;
        var position = body?.Position ?? Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 0.01f)
        {
            // Nose straight up or down: the roof (or the floor) points along the old heading.
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var along = forward.Y > 0 ? -up : up;
            flat = new Vector3(along.X, 0, along.Z);
        }

        var yaw = flat.LengthSquared() > 1e-8f ? MathF.Atan2(flat.X, flat.Z) : 0f;
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var ground = position;
        var world = PhysicsWorld.Of(Engine);
        if (world.Raycast(position + new Vector3(0, ResetProbeHeight, 0), -Vector3.UnitY, out var hit, ResetProbeHeight + 20f, WheelMask(world), QueryTriggerInteraction.Ignore, body))
        {
            ground = hit.Point;
        }

        var target = ground + new Vector3(0, ResetLift, 0);
        if (body is not null)
        {
            body.Rotation = upright;
            body.Position = target;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
        else
        {
            Transform.SetPositionAndRotation(target, upright);
        }

        _steer = 0;
        _throttle = 0;
        DriveThrottle = 0;
        foreach (var wheel in _wheels)
        {
            wheel.SpinRate = 0;
            wheel.IsSpinning = false;
            wheel.PreviousLength = wheel.SuspensionLength;
            wheel.PreviousSpin = wheel.SpinAngle;
        }
    }

    protected override void OnEnable()
    {
        _world = PhysicsWorld.Of(Engine);
        _world.BeforeSubStep += _onSubStep;
        _wheelMask = WheelMask(_world);
    }

    protected override void OnDisable()
    {
        if (_world is not null)
        {
            _world.BeforeSubStep -= _onSubStep;
            _world = null;
        }
    }

    /// <summary>Before each fixed step: the wheels' drawn state starts from where the last step left it.</summary>
    protected override void FixedUpdate()
    {
        foreach (var wheel in _wheels)
        {
            wheel.PreviousLength = wheel.SuspensionLength;
            wheel.PreviousSpin = wheel.SpinAngle;
        }

        if (_world is not null)
        {
            _wheelMask = WheelMask(_world);
        }
    }

    protected override void LateUpdate() => PoseWheelModels();

    /// <summary>The layers a wheel stands on: those the vehicle's own layer collides with.</summary>
    private int WheelMask(PhysicsWorld world)
    {
        var layer = SceneObject.Layer;
        var mask = 0;
        for (var i = 0; i < Layers.Count; i++)
        {
            if (!world.GetIgnoreLayerCollision(layer, i))
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    private static float Clamp(float value, float min) => float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
}
