using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>
/// Puts the object under physics. Its colliders (on this object and below it, up to the next body)
/// form one compound shape. A dynamic body is moved by the world and writes its pose to the
/// transform; a kinematic body (<see cref="IsKinematic"/>) follows its transform, ignores forces and
/// pushes dynamic bodies, so parenting it under a moving object carries it along.
/// <para>Transforms and bodies: setting the transform of a dynamic body (position or rotation)
/// teleports it, keeping its velocity. With <see cref="Interpolation"/> on (the default) the transform
/// shows the pose between the last two fixed steps at the current time, so motion is smooth at any
/// frame rate; <see cref="Position"/> and <see cref="Rotation"/> are the simulated pose of the last
/// step, which is what FixedUpdate code should read.</para>
/// <para>Forces: see <see cref="AddForce(Vector3, ForceMode)"/> for when they act.</para>
/// </summary>
public sealed partial class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _canSleep = true;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; the inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            var m = float.IsFinite(value) && value > 1e-7f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number of kilograms.");
            if (m != _mass)
            {
                _mass = m;
                World?.MarkMassDirty(this);
            }
        }
    }

    /// <summary>Linear drag per second: each second the velocity loses about this fraction (v' = v / (1 + drag·dt) per step).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for the spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>
    /// Whether the world may put the body to sleep after about a second at rest (default true). A
    /// player's car that must react at once to its own inputs sets it false.
    /// </summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Jitter is not null)
            {
                PhysicsWorld.ApplySleep(this);
            }
        }
    }

    /// <summary>Spin is held below this, in rad/s.</summary>
    public float MaxAngularVelocity { get; set; } = 50f;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Jitter is not null)
            {
                Jitter.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body follows its transform (or <see cref="MovePosition"/>), ignores forces and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                World?.MotionChanged(this);
            }
        }
    }

    /// <summary>On by default: the transform of a dynamic body is drawn between the last two fixed-step poses.</summary>
    public RigidbodyInterpolation Interpolation { get; set; } = RigidbodyInterpolation.Interpolate;

    /// <summary>
    /// The centre of mass in the object's local space. Until set, it is the volume-weighted centre of
    /// the body's colliders (the object's origin when it has none).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.EnsureBuilt(this);
            if (_centerOfMassSet)
            {
                return _centerOfMass;
            }

            var scale = Transform.LossyScale;
            return Divide(ComRel, scale);
        }

        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            World?.MarkMassDirty(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(ComRel, Rotation);

    /// <summary>Velocity of the centre of mass, m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => Jitter is null ? _velocity : PhysicsMath.V(Jitter.Data.Velocity);
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                return;
            }

            _velocity = value;
            if (Jitter is not null && !_isKinematic)
            {
                Jitter.Velocity = PhysicsMath.J(value);
            }
        }
    }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter is null ? _angularVelocity : PhysicsMath.V(Jitter.Data.AngularVelocity);
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                return;
            }

            _angularVelocity = value;
            if (Jitter is not null && !_isKinematic)
            {
                Jitter.AngularVelocity = PhysicsMath.J(value);
            }
        }
    }

    /// <summary>
    /// The simulated position of the object (not the drawn, interpolated one). Setting it teleports the
    /// body and its transform at once.
    /// </summary>
    public Vector3 Position
    {
        get => Jitter is null ? Transform.Position : PhysicsMath.V(Jitter.Data.Position) - Vector3.Transform(ComRel, PhysicsMath.Q(Jitter.Data.Orientation));
        set
        {
            Transform.Position = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>The simulated rotation; setting it turns the body and its transform at once.</summary>
    public Quaternion Rotation
    {
        get => Jitter is null ? Transform.Rotation : Quaternion.Normalize(PhysicsMath.Q(Jitter.Data.Orientation));
        set
        {
            Transform.Rotation = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>True while the world has put the body to sleep (it rests; forces, contacts and <see cref="WakeUp"/> wake it).</summary>
    public bool IsSleeping => Jitter is not null && !_isKinematic && !Jitter.IsActive;

    /// <summary>Sends the body to sleep from the next step on.</summary>
    public void Sleep() => Jitter?.SetActivationState(false);

    /// <summary>Wakes the body for the next step.</summary>
    public void WakeUp() => Jitter?.SetActivationState(true);

    /// <summary>Forgets a set centre of mass; it is computed from the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        World?.MarkMassDirty(this);
    }

    /// <summary>Velocity of the body at a world point (spin included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> in the next fixed step, with the velocity
    /// that takes it there, so it pushes what is in the way. A dynamic body is simply teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic)
        {
            Position = position;
            return;
        }

        MoveTarget = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> in the next fixed step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic)
        {
            Rotation = rotation;
            return;
        }

        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Engine).Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    internal bool CenterOfMassSet => _centerOfMassSet;

    internal Vector3 CenterOfMassLocal => _centerOfMass;

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private static Vector3 Divide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? v.X : v.X / s.X,
        s.Y == 0 ? v.Y : v.Y / s.Y,
        s.Z == 0 ? v.Z : v.Z / s.Z);
}
