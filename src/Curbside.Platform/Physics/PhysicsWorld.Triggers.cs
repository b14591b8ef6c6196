using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Curbside.Platform.Physics;

/// <summary>
/// The sensor pass after each fixed step. Triggers are not in the solver (so they never push and stay
/// right through sleep): each is tested against the shapes its bounds touch in the broad-phase tree,
/// static triggers against bodies only, triggers on a body against every collider but its own body's,
/// and triggers against each other when at least one is on a body. The layer matrix applies.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Above this many (static trigger, body shape) box tests a step, static triggers ask the broad-phase
    /// tree instead; below it, testing them against the few shapes of bodies is cheaper than a tree query
    /// each (the tree holds every static collider of the level).
    /// </summary>
    private const int DirectTriggerTests = 4096;

    private readonly List<RigidBodyShape> _bodyShapes = new();

    /// <summary>The sensor pass: every trigger against the shapes its bounds touch, and triggers against each other.</summary>
    private void SenseTriggers()
    {
        if (_triggers.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Owner is { Jitter: { } jb } owner)
            {
                var q = PhysicsMath.Q(jb.Data.Orientation);
                var local = t.RelPosition + Vector3.Transform(t.Primitive.Offset, t.RelRotation) - owner.ComRel;
                t.SensorPosition = PhysicsMath.V(jb.Data.Position) + Vector3.Transform(local, q);
                t.SensorRotation = q * t.RelRotation * t.Primitive.Rotation;
                UpdateSensorBox(t);
            }
        }

        // A static trigger only hears bodies: their shapes, gathered once for the pass.
        _bodyShapes.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var colliders = _bodies[i].Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                if (colliders[k].Shape is { RigidBody: not null } shape)
                {
                    _bodyShapes.Add(shape);
                }
            }
        }

        var direct = (long)_bodyShapes.Count * _triggers.Count <= DirectTriggerTests;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var sensor = t.Sensor!;
            var q = PhysicsMath.J(t.SensorRotation);
            var p = PhysicsMath.J(t.SensorPosition);
            _found.Clear();
            if (t.Owner is null && direct)
            {
                for (var k = 0; k < _bodyShapes.Count; k++)
                {
                    var candidate = _bodyShapes[k];
                    if (!Jitter2.LinearMath.JBoundingBox.Disjoint(t.SensorBox, candidate.WorldBoundingBox))
                    {
                        _found.Add(candidate);
                    }
                }
            }
            else
            {
                _world.DynamicTree.Query(_found, t.SensorBox);
            }

            for (var k = 0; k < _found.Count; k++)
            {
                if (_found[k] is not RigidBodyShape shape || shape is not IColliderShape owned)
                {
                    continue;
                }

                var other = owned.Collider;
                var body = shape.RigidBody;
                if (body is null || (t.Owner is not null && other.Owner == t.Owner) || (t.Owner is null && body.MotionType == MotionType.Static))
                {
                    continue;
                }

                if (!LayersCollide(t, other) || SeenNow(t, other))
                {
                    continue;
                }

                var bq = body.Data.Orientation;
                var bp = body.Data.Position;
                if (NarrowPhase.Overlap(sensor, shape, q, bq, p, bp))
                {
                    Touch(t, other, trigger: true);
                }
            }

            // Triggers against triggers, when at least one of the two is on a body.
            for (var k = i + 1; k < _triggers.Count; k++)
            {
                var u = _triggers[k];
                if ((t.Owner is null && u.Owner is null) || (t.Owner is not null && t.Owner == u.Owner) || !LayersCollide(t, u))
                {
                    continue;
                }

                if (Jitter2.LinearMath.JBoundingBox.Disjoint(t.SensorBox, u.SensorBox))
                {
                    continue;
                }

                var uq = PhysicsMath.J(u.SensorRotation);
                var up = PhysicsMath.J(u.SensorPosition);
                if (NarrowPhase.Overlap(sensor, u.Sensor!, q, uq, p, up))
                {
                    Touch(t, u, trigger: true);
                }
            }
        }
    }
}
