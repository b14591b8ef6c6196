using System.Numerics;

namespace Curbside.Platform.Physics;

/// <summary>The physics world's bookkeeping of a body.</summary>
public sealed partial class Rigidbody
{
    internal PhysicsWorld? World { get; set; }

    internal Jitter2.Dynamics.RigidBody? Jitter { get; set; }

    /// <summary>The colliders built into this body, solid and triggers.</summary>
    internal List<Collider> Colliders { get; } = new();

    /// <summary>The centre of mass relative to the object's origin, in metres in the body's rotation frame.</summary>
    internal Vector3 ComRel { get; set; }

    internal bool MassDirty { get; set; }

    internal bool BuiltKinematic { get; set; }

    internal Vector3 BuiltScale { get; set; }

    // Fixed-step poses of the object (not of the centre of mass) for drawing in between.
    internal Vector3 PreviousPosition { get; set; }

    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    internal Vector3 CurrentPosition { get; set; }

    internal Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

    internal Vector3 DrawnPosition { get; set; }

    /// <summary>The solver's pose of the centre of mass when the pose was last recorded (a sleeping body keeps it).</summary>
    internal Jitter2.LinearMath.JVector RecordedCenter { get; set; }

    internal Jitter2.LinearMath.JQuaternion RecordedOrientation { get; set; }

    internal Quaternion DrawnRotation { get; set; } = Quaternion.Identity;

    /// <summary>The transform's version right after the world last wrote (or read) it; anything else is a change from outside.</summary>
    internal int WrittenVersion { get; set; } = -1;

    internal Vector3? MoveTarget { get; set; }

    internal Quaternion? MoveTargetRotation { get; set; }

    // Velocities at the start of the fixed step, for the relative velocity of new contacts.
    internal Vector3 StepVelocity { get; set; }

    internal Vector3 StepAngularVelocity { get; set; }

    internal Vector3 StepCenter { get; set; }

    // Gathered forces, as impulses (see AddForce).
    internal Vector3 PendingImpulse { get; set; }

    internal Vector3 PendingAngularImpulse { get; set; }

    internal Vector3 PendingAngularVelocityChange { get; set; }

    internal Vector3 PendingPointImpulse { get; set; }

    /// <summary>Moment about the world origin of the impulses added at points (double: far from the origin the terms cancel).</summary>
    internal double MomentX { get; set; }

    internal double MomentY { get; set; }

    internal double MomentZ { get; set; }

    internal bool HasPending { get; set; }

    internal void ClearPending()
    {
        PendingImpulse = Vector3.Zero;
        PendingAngularImpulse = Vector3.Zero;
        PendingAngularVelocityChange = Vector3.Zero;
        PendingPointImpulse = Vector3.Zero;
        MomentX = MomentY = MomentZ = 0;
        HasPending = false;
    }

    /// <summary>
    /// The change of angular velocity (world space) an angular impulse would give the body now: its
    /// world inverse inertia applied to <paramref name="angularImpulse"/>. Zero for bodies that do not turn
    /// (kinematic, static, not yet built). Solvers that apply their own impulses (the vehicle) use it.
    /// </summary>
    public Vector3 AngularVelocityChange(Vector3 angularImpulse)
    {
        var body = Jitter;
        if (body is null || body.MotionType != Jitter2.Dynamics.MotionType.Dynamic)
        {
            return Vector3.Zero;
        }

        ref var data = ref body.Data;
        return PhysicsMath.Mul(data.InverseInertiaWorld, angularImpulse);
    }
}
