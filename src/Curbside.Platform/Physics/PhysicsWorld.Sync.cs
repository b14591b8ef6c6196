using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>
/// Keeping bodies and transforms in step. In: teleports of dynamic bodies (a transform version the
/// world did not write), kinematic targets, moved static colliders and triggers, moved or re-parented
/// parts of compound bodies. Out: each dynamic body's pose after the step, drawn interpolated.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body asked to move farther than this in one step is put there instead of swept.</summary>
    private const float KinematicJump = 2f;

    /// <summary>Rigidbody.Position/Rotation were set: teleport now.</summary>
    internal void TeleportFromTransform(Rigidbody body)
    {
        if (body.Jitter is null)
        {
            return;
        }

        if (body.BuiltKinematic)
        {
            var jb = body.Jitter;
            var root = body.Transform;
            jb.Orientation = PhysicsMath.J(root.Rotation);
            jb.Position = PhysicsMath.J(root.Position + Vector3.Transform(body.ComRel, root.Rotation));
            return;
        }

        Teleport(body);
    }

    internal void ApplyImpulseNow(Rigidbody body, Vector3 impulse, Vector3? point)
    {
        var jb = body.Jitter!;
        if (jb.MotionType != MotionType.Dynamic)
        {
            return;
        }

        var j = PhysicsMath.J(impulse);
        if (point is { } p)
        {
            jb.ApplyImpulse(j, PhysicsMath.J(p), true);
        }
        else
        {
            jb.ApplyImpulse(j, true);
        }
    }

    internal void ApplyAngularNow(Rigidbody body, Vector3 amount, bool inertiaFree)
    {
        var jb = body.Jitter!;
        if (jb.MotionType != MotionType.Dynamic)
        {
            return;
        }

        ref var data = ref jb.Data;
        var delta = inertiaFree ? amount : PhysicsMath.Mul(data.InverseInertiaWorld, amount);
        data.AngularVelocity += PhysicsMath.J(delta);
        jb.SetActivationState(true);
    }

    /// <summary>Dynamic bodies whose transform was set from outside go there, keeping their velocity.</summary>
    private void DetectTeleports()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Jitter is not null && !body.BuiltKinematic && body.Transform.Version != body.WrittenVersion)
            {
                Teleport(body);
            }
        }
    }

    private void Teleport(Rigidbody body)
    {
        var scale = body.Transform.LossyScale;
        if (scale != body.BuiltScale)
        {
            body.BuiltScale = scale;
            foreach (var c in body.Colliders)
            {
                MarkDirty(c);
            }

            MarkMassDirty(body);
        }

        var velocity = body.Jitter!.Data.Velocity;
        var spin = body.Jitter.Data.AngularVelocity;
        PlaceAtTransform(body);
        body.Jitter.Velocity = velocity;
        body.Jitter.AngularVelocity = spin;
        body.Jitter.SetActivationState(true);
    }

    /// <summary>Transforms in, before the step (see the class comment); <paramref name="dt"/> 0 places kinematic bodies at once.</summary>
    private void PullTransforms(float dt)
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var body = _bodies[i];
            if (body.Jitter is not { } jb)
            {
                continue;
            }

            var root = body.Transform;
            if (body.BuiltKinematic)
            {
                PullKinematic(body, jb, dt);
            }
            else if (root.Version != body.WrittenVersion)
            {
                Teleport(body);
            }

            body.StepVelocity = PhysicsMath.V(jb.Data.Velocity);
            body.StepAngularVelocity = PhysicsMath.V(jb.Data.AngularVelocity);
            body.StepCenter = PhysicsMath.V(jb.Data.Position);
            CheckParts(body);
        }

        // Static colliders that moved are moved (their destruction is picked up when they leave, at the end of
        // the frame). Only those whose transform said so are looked at; reading the version re-arms the call.
        for (var i = 0; i < _movedStatics.Count; i++)
        {
            var c = _movedStatics[i];
            c.MoveQueued = false;
            if (c.StaticBody is not { } jb || c.World != this)
            {
                continue;
            }

            var t = c.Frame!;
            var version = t.Version;
            if (version == c.PoseVersion)
            {
                continue;
            }

            c.PoseVersion = version;
            if (t.LossyScale != c.BuiltScale || FindRigidbody(c) is not null)
            {
                MarkDirty(c);
                continue;
            }

            var rotation = c is MeshCollider ? t.Rotation : t.Rotation * c.Primitive.Rotation;
            var position = c is MeshCollider ? t.Position : t.Position + Vector3.Transform(c.Primitive.Offset, t.Rotation);
            jb.Orientation = PhysicsMath.J(rotation);
            jb.Position = PhysicsMath.J(position);
        }

        _movedStatics.Clear();

        for (var i = _triggers.Count - 1; i >= 0; i--)
        {
            var c = _triggers[i];
            if (!c.IsAlive)
            {
                Unregister(c);
                continue;
            }

            if (c.Owner is null && c.Transform.Version != c.PoseVersion)
            {
                if (c.Transform.LossyScale != c.BuiltScale || FindRigidbody(c) is not null)
                {
                    MarkDirty(c);
                    continue;
                }

                PlaceStaticTrigger(c);
            }
        }
    }

    private static void PullKinematic(Rigidbody body, RigidBody jb, float dt)
    {
        var root = body.Transform;
        var position = body.MoveTarget ?? root.Position;
        var rotation = body.MoveTargetRotation ?? root.Rotation;
        var target = position + Vector3.Transform(body.ComRel, rotation);
        var current = PhysicsMath.V(jb.Data.Position);
        var currentRotation = PhysicsMath.Q(jb.Data.Orientation);
        if (target == current && rotation == currentRotation)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            return;
        }

        if (dt <= 0 || Vector3.Distance(target, current) > KinematicJump || PhysicsMath.Angle(rotation, currentRotation) > MathF.PI / 4)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.Orientation = PhysicsMath.J(rotation);
            jb.Position = PhysicsMath.J(target);
            return;
        }

        jb.Velocity = PhysicsMath.J((target - current) / dt);
        jb.AngularVelocity = PhysicsMath.J(PhysicsMath.AngularVelocity(currentRotation, rotation, dt));
    }

    /// <summary>Parts of a body (colliders below its object, its wheels) that moved, changed scale, died or left it.</summary>
    private void CheckParts(Rigidbody body)
    {
        var colliders = body.Colliders;
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (!c.IsAlive)
            {
                Unregister(c);
                continue;
            }

            if (c.SceneObject == body.SceneObject)
            {
                continue;
            }

            if (!ChainPose(c.Transform, body.Transform, out var position, out var rotation) || c.Transform.LossyScale != c.BuiltScale)
            {
                MarkDirty(c);
                continue;
            }

            if (position == c.RelPosition && rotation == c.RelRotation)
            {
                continue;
            }

            c.RelPosition = position;
            c.RelRotation = rotation;
            if (c.Shape is { } shape)
            {
                shape.Transformation = PhysicsMath.Matrix(rotation * c.Primitive.Rotation);
                MarkMassDirty(body);
            }
        }
    }

    private static void PlaceStaticTrigger(Collider c)
    {
        var t = c.Transform;
        c.PoseVersion = t.Version;
        c.SensorRotation = t.Rotation * c.Primitive.Rotation;
        c.SensorPosition = t.Position + Vector3.Transform(c.Primitive.Offset, t.Rotation);
        UpdateSensorBox(c);
    }

    private static void UpdateSensorBox(Collider c)
    {
        var q = PhysicsMath.J(c.SensorRotation);
        var p = PhysicsMath.J(c.SensorPosition);
        c.Sensor!.CalculateBoundingBox(q, p, out c.SensorBox);
    }

    /// <summary>Gathered forces act in the first sub-step of the fixed step (see <see cref="Rigidbody.AddForce"/>).</summary>
    private void ApplyPendingForces()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.HasPending)
            {
                continue;
            }

            if (body.Jitter is not { } jb || body.BuiltKinematic)
            {
                body.ClearPending();
                continue;
            }

            ref var data = ref jb.Data;
            var c = PhysicsMath.V(data.Position);
            var point = body.PendingPointImpulse;
            // Moment of the point impulses about the centre of mass: sum(p x J) - c x sum(J).
            var moment = new Vector3(
                (float)(body.MomentX - (((double)c.Y * point.Z) - ((double)c.Z * point.Y))),
                (float)(body.MomentY - (((double)c.Z * point.X) - ((double)c.X * point.Z))),
                (float)(body.MomentZ - (((double)c.X * point.Y) - ((double)c.Y * point.X))));
            var impulse = body.PendingImpulse + point;
            var angular = body.PendingAngularImpulse + moment;
            data.Velocity += PhysicsMath.J(impulse / body.Mass);
            data.AngularVelocity += PhysicsMath.J(PhysicsMath.Mul(data.InverseInertiaWorld, angular) + body.PendingAngularVelocityChange);
            body.ClearPending();
            jb.SetActivationState(true);
        }
    }

    /// <summary>Drag per second and the spin limit, on awake dynamic bodies.</summary>
    private void ApplyDrag(float h)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Jitter is not { } jb || body.BuiltKinematic || !jb.IsActive)
            {
                continue;
            }

            ref var data = ref jb.Data;
            if (body.Drag > 0)
            {
                data.Velocity *= 1f / (1f + (body.Drag * h));
            }

            if (body.AngularDrag > 0)
            {
                data.AngularVelocity *= 1f / (1f + (body.AngularDrag * h));
            }

            var max = body.MaxAngularVelocity;
            var spinSquared = data.AngularVelocity.LengthSquared();
            if (spinSquared > max * max)
            {
                data.AngularVelocity *= max / MathF.Sqrt(spinSquared);
            }
        }
    }

    /// <summary>After the step: each dynamic body's new pose becomes the latest; kinematic bodies moved by MovePosition land on their target.</summary>
    private void RecordPoses()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Jitter is not { } jb)
            {
                continue;
            }

            if (body.BuiltKinematic)
            {
                if (body.MoveTarget is not null || body.MoveTargetRotation is not null)
                {
                    var root = body.Transform;
                    var rotation = body.MoveTargetRotation ?? root.Rotation;
                    var position = body.MoveTarget ?? root.Position;
                    body.MoveTarget = null;
                    body.MoveTargetRotation = null;
                    root.SetPositionAndRotation(position, rotation);
                    body.WrittenVersion = root.Version;
                }

                continue;
            }

            ref var pose = ref jb.Data;
            if (!jb.IsActive)
            {
                // Asleep: Jitter leaves the last velocities (a wheel's push of the last sub-step) in place.
                pose.Velocity = JVector.Zero;
                pose.AngularVelocity = JVector.Zero;

                // Asleep where it was recorded, both poses alike: recording again would change nothing.
                if (SameSpot(pose.Position, body.RecordedCenter) && SameTurn(pose.Orientation, body.RecordedOrientation)
                    && body.PreviousPosition == body.CurrentPosition && body.PreviousRotation == body.CurrentRotation)
                {
                    continue;
                }
            }

            var q = Quaternion.Normalize(PhysicsMath.Q(pose.Orientation));
            body.PreviousPosition = body.CurrentPosition;
            body.PreviousRotation = body.CurrentRotation;
            body.CurrentRotation = q;
            body.CurrentPosition = PhysicsMath.V(pose.Position) - Vector3.Transform(body.ComRel, q);
            body.RecordedCenter = pose.Position;
            body.RecordedOrientation = pose.Orientation;
        }
    }

    private static bool SameSpot(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool SameTurn(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>Dynamic bodies' transforms show the pose at <paramref name="fraction"/> between the last two steps (or the last one).</summary>
    private void WriteTransforms(float fraction)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Jitter is null || body.BuiltKinematic)
            {
                continue;
            }

            Vector3 position;
            Quaternion rotation;
            if (body.Interpolation == RigidbodyInterpolation.Interpolate && fraction < 1f
                && (body.PreviousPosition != body.CurrentPosition || body.PreviousRotation != body.CurrentRotation))
            {
                position = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, fraction);
                rotation = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, fraction);
            }
            else
            {
                position = body.CurrentPosition;
                rotation = body.CurrentRotation;
            }

            var root = body.Transform;
            var version = root.Version;
            if (version != body.WrittenVersion)
            {
                // Set from outside since the last look (a sub-step handler): that is a teleport, not ours to overwrite.
                Teleport(body);
                continue;
            }

            if (position == body.DrawnPosition && rotation == body.DrawnRotation)
            {
                continue;
            }

            root.SetPositionAndRotation(position, rotation);
            body.DrawnPosition = position;
            body.DrawnRotation = rotation;
            body.WrittenVersion = root.Version;
        }
    }
}
