using System.Numerics;
using Curbside.Platform.Scenes;
using Jitter2.Dynamics;

namespace Curbside.Platform.Physics;

/// <summary>
/// A ray-cast wheel on an object under a <see cref="Rigidbody"/> (no solid shape of its own). Every
/// physics sub-step it casts a ray down the wheel's local −Y from <see cref="Center"/> over
/// <see cref="SuspensionDistance"/> + <see cref="Radius"/>; on a hit the suspension spring and damper push
/// the body up at the contact, and the tyre works in the ground plane along the wheel's forward (turned
/// by <see cref="SteerAngle"/> about its up axis, positive to the right):
/// <list type="bullet">
/// <item>lengthways, <see cref="MotorTorque"/> / radius drives, and <see cref="BrakeTorque"/> / radius (plus
/// a small rolling resistance) opposes the rolling speed without reversing it;</item>
/// <item>sideways, the slip is cancelled outright (including what gravity would add in the step, so a
/// car parked across a slope stays put);</item>
/// <item>both within the friction ellipse <see cref="ForwardFriction"/> × load, <see cref="SidewaysFriction"/> × load;
/// beyond it the tyre slides.</item>
/// </list>
/// Impulses go in wheel by wheel (each sees the previous ones), which keeps four wheels calm at rest.
/// The wheel spins with the ground speed (locked while braking beyond grip); in the air the motor and
/// brake spin it against its own inertia (from <see cref="Mass"/>).
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private const float RollingResistance = 0.015f;

    private float _length = -1f;
    private float _spin;
    private float _angle;
    private WheelHit _hit;

    // The wheel's place on its body, cached while it sits straight under the body's object and neither
    // its local pose, the body's scale nor its centre changes (the common case: a car's wheel, every sub-step).
    private Transform? _cachedRoot;
    private int _cachedLocalVersion = -1;
    private Vector3 _cachedRootScale;
    private Vector3 _cachedCenter;
    private Vector3 _mountOnBody;
    private Quaternion _rotationOnBody;

    /// <summary>The wheel's centre at full compression (the top of its travel), local to its object.</summary>
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>Travel of the suspension from full compression to full extension, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate, N/m.</summary>
    public float SuspensionSpring { get; set; } = 35000f;

    /// <summary>Damper rate, N·s/m.</summary>
    public float SuspensionDamper { get; set; } = 4500f;

    /// <summary>Mass of the wheel, kg: its inertia while it spins in the air.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Height above the contact at which the tyre forces act; toward the centre of mass it rolls the body less.</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>Grip lengthways, as a multiple of the load.</summary>
    public float ForwardFriction { get; set; } = 1f;

    /// <summary>Grip sideways, as a multiple of the load.</summary>
    public float SidewaysFriction { get; set; } = 1f;

    /// <summary>Driving torque at the axle, N·m; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Braking torque, N·m (not negative).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Touching the ground in the last sub-step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Spin in revolutions per minute (positive rolling forward).</summary>
    public float Rpm => _spin * 60f / (2f * MathF.PI);

    /// <summary>The body the wheel works on.</summary>
    public Rigidbody? AttachedRigidbody => World is not null ? Owner : PhysicsWorld.FindRigidbody(this);

    /// <summary>Distance from <see cref="Center"/> down to the wheel's centre now (0 fully compressed).</summary>
    public float SuspensionLength => _length < 0 ? SuspensionDistance : _length;

    internal PhysicsWorld? World { get; set; }

    internal Rigidbody? Owner { get; set; }

    /// <summary>
    /// Where the wheel is drawn: below <see cref="Center"/> by the suspension, turned by the steering and
    /// its spin. From the (interpolated) transform, so it moves smoothly with the body.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.TransformPoint(Center) - (t.Up * SuspensionLength);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle);
        rotation = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    /// <summary>The ground under the wheel; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = IsGrounded ? _hit : default;
        return IsGrounded;
    }

    protected override void OnEnable() => PhysicsWorld.Of(Engine).Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>One sub-step of suspension and tyre on an awake dynamic body.</summary>
    internal void Step(PhysicsWorld world, Rigidbody body, RigidBody jb, float h)
    {
        if (!PlaceOnBody(body.Transform, out var mountOnBody, out var relRotation))
        {
            IsGrounded = false;
            return;
        }

        ref var data = ref jb.Data;
        var q = Quaternion.Normalize(PhysicsMath.Q(data.Orientation));
        var com = PhysicsMath.V(data.Position);
        var frame = q * relRotation;
        var mount = com + Vector3.Transform(mountOnBody - body.ComRel, q);
        var up = Vector3.Transform(Vector3.UnitY, frame);
        var radius = Math.Max(Radius, 1e-3f);
        var travel = Math.Max(SuspensionDistance, 0f);
        if (!world.CastWheel(mount, -up, travel + radius, body, SceneObject.Layer, out var ground, out var normal, out var distance))
        {
            IsGrounded = false;
            _length = travel;
            SpinFree(h, radius);
            return;
        }

        IsGrounded = true;
        _length = Math.Max(0f, distance - radius);
        var point = mount - (up * distance);
        var groundBody = ground!.Collider.Owner?.Jitter;
        var invMass = 1f / body.Mass;

        // Suspension along the wheel's up axis, at the contact.
        var compression = travel - _length;
        var closing = -Vector3.Dot(RelativeVelocity(ref data, com, point, groundBody), up);
        var force = MathF.Max(0f, (SuspensionSpring * compression) + (SuspensionDamper * closing));
        var load = force * MathF.Max(0f, Vector3.Dot(normal, up));
        Push(ref data, invMass, com, up * (force * h), point);
        PushGround(groundBody, -up * (force * h), point);

        // The tyre frame on the ground.
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f));
        var heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, frame), steer);
        var forward = heading - (normal * Vector3.Dot(normal, heading));
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = Vector3.Transform(Vector3.UnitZ, frame);
        }

        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(normal, forward));
        var at = point + (up * ForceAppPointDistance);

        // Velocity of the patch over the ground, with the gravity the step is about to add.
        var slip = RelativeVelocity(ref data, com, at, groundBody) + (world.Gravity * h);
        var along = Vector3.Dot(slip, forward);
        var across = Vector3.Dot(slip, side);
        var massAlong = EffectiveMass(ref data, invMass, at - com, forward);
        var massAcross = EffectiveMass(ref data, invMass, at - com, side);

        var drive = MotorTorque / radius * h;
        var resist = ((Math.Max(BrakeTorque, 0f) / radius) + (RollingResistance * load)) * h;
        var stop = -along * massAlong;
        var jx = drive + Math.Clamp(stop - drive, -resist, resist);
        var jy = -across * massAcross;
        var maxX = Math.Max(ForwardFriction, 0f) * load * h;
        var maxY = Math.Max(SidewaysFriction, 0f) * load * h;
        var usage = (maxX > 0 ? (jx / maxX) * (jx / maxX) : (jx != 0 ? float.PositiveInfinity : 0f)) +
                    (maxY > 0 ? (jy / maxY) * (jy / maxY) : (jy != 0 ? float.PositiveInfinity : 0f));
        var sliding = usage > 1f;
        if (sliding)
        {
            var scale = float.IsPositiveInfinity(usage) ? 0f : 1f / MathF.Sqrt(usage);
            jx *= scale;
            jy *= scale;
        }

        var tyre = (forward * jx) + (side * jy);
        Push(ref data, invMass, com, tyre, at);
        PushGround(groundBody, -tyre, at);

        var rolling = along + (jx / massAlong);
        _spin = sliding && BrakeTorque > 0 && Math.Abs(jx) >= Math.Abs(drive) ? 0f : rolling / radius;
        _angle = Wrap(_angle + (_spin * h));
        _hit = new WheelHit
        {
            Point = point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = rolling - (_spin * radius),
            SidewaysSlip = across,
            Collider = ground.Collider,
        };
    }

    /// <summary>Where the wheel's centre at full compression is on the body's object, and the wheel's rotation there.</summary>
    private bool PlaceOnBody(Transform root, out Vector3 mountOnBody, out Quaternion rotationOnBody)
    {
        var t = Transform;
        var direct = t.Parent == root;
        if (direct && root == _cachedRoot && t.LocalVersion == _cachedLocalVersion && Center == _cachedCenter && root.LossyScale == _cachedRootScale)
        {
            mountOnBody = _mountOnBody;
            rotationOnBody = _rotationOnBody;
            return true;
        }

        if (!PhysicsWorld.ChainPose(t, root, out var relPosition, out rotationOnBody))
        {
            mountOnBody = default;
            _cachedRoot = null;
            return false;
        }

        mountOnBody = relPosition + Vector3.Transform(Center * t.LossyScale, rotationOnBody);
        _cachedRoot = direct ? root : null;
        _cachedLocalVersion = t.LocalVersion;
        _cachedCenter = Center;
        _cachedRootScale = root.LossyScale;
        _mountOnBody = mountOnBody;
        _rotationOnBody = rotationOnBody;
        return true;
    }

    private static Vector3 RelativeVelocity(ref RigidBodyData data, Vector3 com, Vector3 point, RigidBody? ground)
    {
        var v = PhysicsMath.V(data.Velocity) + Vector3.Cross(PhysicsMath.V(data.AngularVelocity), point - com);
        if (ground is not null && ground.MotionType != MotionType.Static)
        {
            ref var g = ref ground.Data;
            v -= PhysicsMath.V(g.Velocity) + Vector3.Cross(PhysicsMath.V(g.AngularVelocity), point - PhysicsMath.V(g.Position));
        }

        return v;
    }

    private static float EffectiveMass(ref RigidBodyData data, float invMass, Vector3 r, Vector3 d)
    {
        var rd = Vector3.Cross(r, d);
        var k = invMass + Vector3.Dot(d, Vector3.Cross(PhysicsMath.Mul(data.InverseInertiaWorld, rd), r));
        return k > 1e-9f ? 1f / k : 0f;
    }

    private static void Push(ref RigidBodyData data, float invMass, Vector3 com, Vector3 impulse, Vector3 point)
    {
        data.Velocity += PhysicsMath.J(impulse * invMass);
        data.AngularVelocity += PhysicsMath.J(PhysicsMath.Mul(data.InverseInertiaWorld, Vector3.Cross(point - com, impulse)));
    }

    private static void PushGround(RigidBody? ground, Vector3 impulse, Vector3 point)
    {
        if (ground is not null && ground.MotionType == MotionType.Dynamic)
        {
            ground.ApplyImpulse(PhysicsMath.J(impulse), PhysicsMath.J(point), true);
        }
    }

    private static float Wrap(float angle)
    {
        const float Turn = 2f * MathF.PI;
        angle %= Turn;
        return angle < 0 ? angle + Turn : angle;
    }

    private void SpinFree(float h, float radius)
    {
        var inertia = Math.Max(0.5f * Math.Max(Mass, 1e-3f) * radius * radius, 1e-4f);
        _spin += MotorTorque / inertia * h;
        var brake = Math.Max(BrakeTorque, 0f) / inertia * h;
        _spin = Math.Abs(_spin) <= brake ? 0f : _spin - (MathF.Sign(_spin) * brake);
        _spin *= 1f / (1f + (0.25f * h));
        _angle = Wrap(_angle + (_spin * h));
    }
}
