using System.Numerics;
using Curbside.Platform.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>
/// Building: a body is a Jitter rigid body at its object's pose with its centre of mass as origin; a
/// collider becomes a shape of its body (placed relative to the centre of mass), a static Jitter body of
/// its own, a trigger's sensor primitive (kept out of the solver), or, for a mesh, a static body of
/// triangles. Mass, centre of mass and inertia come from the solid colliders' volumes.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void CreateBody(Rigidbody body)
    {
        var root = body.Transform;
        var jb = _world.CreateRigidBody();
        JitterRoom.Reserve(jb, JitterRoom.BodyContacts, JitterRoom.BodyConnections);
        jb.Tag = body;
        jb.Damping = (0f, 0f);
        jb.AffectedByGravity = body.UseGravity;
        body.Jitter = jb;
        ApplySleep(body);
        body.BuiltScale = root.LossyScale;
        body.ComRel = Vector3.Zero;
        body.BuiltKinematic = body.IsKinematic;
        jb.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        PlaceAtTransform(body);
        if (!body.IsKinematic)
        {
            jb.Velocity = PhysicsMath.J(body.StoredVelocity);
            jb.AngularVelocity = PhysicsMath.J(body.StoredAngularVelocity);
        }

        MarkMassDirty(body);
    }

    /// <summary>Jitter's sleep timer: its default second, or never.</summary>
    internal static void ApplySleep(Rigidbody body)
    {
        var jb = body.Jitter!;
        jb.DeactivationTime = body.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        if (!body.CanSleep)
        {
            jb.SetActivationState(true);
        }
    }

    /// <summary>Puts the body where its transform is and forgets the drawing history.</summary>
    private static void PlaceAtTransform(Rigidbody body)
    {
        var jb = body.Jitter!;
        var root = body.Transform;
        var position = root.Position;
        var rotation = root.Rotation;
        jb.Orientation = PhysicsMath.J(rotation);
        jb.Position = PhysicsMath.J(position + Vector3.Transform(body.ComRel, rotation));
        body.PreviousPosition = body.CurrentPosition = body.DrawnPosition = position;
        body.PreviousRotation = body.CurrentRotation = body.DrawnRotation = rotation;
        body.WrittenVersion = root.Version;
    }

    private void Build(Collider c)
    {
        Teardown(c);
        c.FitOnce();
        var owner = FindRigidbody(c);
        c.Owner = owner;
        if (owner is not null && (owner.World != this || owner.Jitter is null))
        {
            // The body is disabled or not in this world: the collider waits for it.
            return;
        }

        if (c is MeshCollider mesh)
        {
            if (owner is not null || mesh.IsTrigger)
            {
                if (!_warnedMesh)
                {
                    _warnedMesh = true;
                    Engine?.Log.Warning($"MeshCollider on '{mesh.Name}' is left out: a triangle mesh is static and solid only.");
                }

                return;
            }

            BuildMesh(mesh);
            return;
        }

        if (!c.TryGetPrimitive(out var primitive))
        {
            return;
        }

        c.Primitive = primitive;
        c.BuiltScale = c.Transform.LossyScale;
        if (c.IsTrigger)
        {
            BuildTrigger(c, owner, primitive);
        }
        else if (owner is not null)
        {
            BuildBodyShape(c, owner, primitive);
        }
        else
        {
            BuildStatic(c, primitive);
        }

        c.Built = true;
    }

    private void BuildBodyShape(Collider c, Rigidbody owner, in Primitive primitive)
    {
        ChainPose(c.Transform, owner.Transform, out var relPosition, out var relRotation);
        c.RelPosition = relPosition;
        c.RelRotation = relRotation;
        var shape = new ColliderShape(c, primitive.CreateShape(), PhysicsMath.J(ShapeCentre(c) - owner.ComRel), PhysicsMath.Matrix(relRotation * primitive.Rotation));
        owner.Jitter!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        _byShape[shape.ShapeId] = c;
        owner.Colliders.Add(c);
        MarkMassDirty(owner);
    }

    private void BuildStatic(Collider c, in Primitive primitive)
    {
        var t = c.Transform;
        var jb = _world.CreateRigidBody();
        JitterRoom.Reserve(jb, JitterRoom.StaticContacts);
        jb.MotionType = MotionType.Static;
        jb.Orientation = PhysicsMath.J(t.Rotation * primitive.Rotation);
        jb.Position = PhysicsMath.J(t.Position + Vector3.Transform(primitive.Offset, t.Rotation));
        jb.Friction = c.Surface.Friction;
        jb.Restitution = c.Surface.Bounciness;
        var shape = new ColliderShape(c, primitive.CreateShape(), JVector.Zero, JMatrix.Identity);
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.StaticBody = jb;
        c.PoseVersion = t.Version;
        _byShape[shape.ShapeId] = c;
        AddStatic(c);
    }

    /// <summary>
    /// Makes ahead the sensors of the triggers under <paramref name="root"/> (switched off ones included)
    /// that were never built: a trigger switched on in the middle of a drive (a bay that opens, a pipe put
    /// on the roof) then takes its sensor back instead of making one. Call it as a level loads.
    /// </summary>
    public void PrepareTriggers(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (!c.IsTrigger || c.Sensor is not null || c.KeptSensor is not null)
            {
                continue;
            }

            c.FitOnce();
            if (c.TryGetPrimitive(out var primitive))
            {
                c.KeptSensor = (primitive.CreateShape(), primitive);
            }
        }
    }

    private void BuildTrigger(Collider c, Rigidbody? owner, in Primitive primitive)
    {
        c.Sensor = c.KeptSensor is { } kept && kept.From.SameShape(primitive) ? kept.Shape : primitive.CreateShape();
        c.KeptSensor = null;
        if (owner is not null)
        {
            ChainPose(c.Transform, owner.Transform, out var relPosition, out var relRotation);
            c.RelPosition = relPosition;
            c.RelRotation = relRotation;
            owner.Colliders.Add(c);
        }
        else
        {
            PlaceStaticTrigger(c);
        }

        _triggers.Add(c);
    }

    private void BuildMesh(MeshCollider c)
    {
        var t = c.Transform;
        c.BuiltScale = t.LossyScale;
        c.PoseVersion = t.Version;
        c.Built = true;
        var mesh = c.ResolveMesh();
        if (mesh is null || mesh.VertexCount == 0)
        {
            return;
        }

        var scale = t.LossyScale;
        var source = mesh.Vertices;
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            vertices[i] = PhysicsMath.J(source[i] * scale);
        }

        var indices = mesh.Triangles;
        if (indices.Length < 3)
        {
            return;
        }

        var triangles = new TriangleMesh(vertices, indices, true);
        var jb = _world.CreateRigidBody();
        // A mesh is many shapes of one body: the car lies on several of its triangles at once.
        JitterRoom.Reserve(jb, JitterRoom.BodyContacts);
        jb.MotionType = MotionType.Static;
        jb.Orientation = PhysicsMath.J(t.Rotation);
        jb.Position = PhysicsMath.J(t.Position);
        jb.Friction = c.Surface.Friction;
        jb.Restitution = c.Surface.Bounciness;
        var list = new List<MeshTriangleShape>(triangles.Indices.Length);
        _shapeBatch.Clear();
        for (var i = 0; i < triangles.Indices.Length; i++)
        {
            var shape = new MeshTriangleShape(c, triangles, i);
            list.Add(shape);
            _shapeBatch.Add(shape);
            _byShape[shape.ShapeId] = c;
        }

        jb.AddShapes(_shapeBatch, MassInertiaUpdateMode.Preserve);
        _shapeBatch.Clear();
        c.Triangles = list;
        c.StaticBody = jb;
        AddStatic(c);
    }

    /// <summary>A static collider is watched, not polled: its transform tells the world when it moves.</summary>
    private void AddStatic(Collider c)
    {
        _statics.Add(c);
        var t = c.Transform;
        c.MovedHandler = () => QueueMovedStatic(c);
        t.Moved += c.MovedHandler;
        _ = t.Version; // read, so the next change calls
    }

    private void RemoveStatic(Collider c)
    {
        _statics.Remove(c);
        if (c.MovedHandler is { } handler)
        {
            c.Transform.Moved -= handler;
            c.MovedHandler = null;
        }
    }

    private void QueueMovedStatic(Collider c)
    {
        if (!c.MoveQueued)
        {
            c.MoveQueued = true;
            _movedStatics.Add(c);
        }
    }

    /// <summary>Takes the collider out of the world (its pairs are left to the caller).</summary>
    private void Teardown(Collider c)
    {
        if (c.Shape is { } shape)
        {
            _byShape.Remove(shape.ShapeId);
            if (c.StaticBody is null && shape.RigidBody is { } jb && c.Owner is { } owner)
            {
                jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                MarkMassDirty(owner);
            }

            c.Shape = null;
        }

        if (c is MeshCollider { Triangles: { } triangles } mesh)
        {
            foreach (var t in triangles)
            {
                _byShape.Remove(t.ShapeId);
            }

            mesh.Triangles = null;
        }

        if (c.StaticBody is { } body)
        {
            _world.Remove(body);
            c.StaticBody = null;
            RemoveStatic(c);
        }

        if (c.Sensor is { } sensor)
        {
            c.KeptSensor = (sensor, c.Primitive);
            c.Sensor = null;
            _triggers.Remove(c);
        }

        c.Owner?.Colliders.Remove(c);
        c.Built = false;
    }

    /// <summary>The centre of the collider's primitive relative to its body's object, in the body's frame.</summary>
    private static Vector3 ShapeCentre(Collider c) => c.RelPosition + Vector3.Transform(c.Primitive.Offset, c.RelRotation);

    /// <summary>Mass, centre of mass and inertia from the solid colliders; shapes are moved to match the centre of mass.</summary>
    private void UpdateMass(Rigidbody body)
    {
        var jb = body.Jitter!;
        var total = 0f;
        var weighted = Vector3.Zero;
        PhysicsMaterial? surface = null;
        foreach (var c in body.Colliders)
        {
            if (c.Shape is null)
            {
                continue;
            }

            surface ??= c.Surface;
            var m = c.Primitive.UnitMass(out _);
            total += m;
            weighted += ShapeCentre(c) * m;
        }

        var com = body.CenterOfMassSet ? body.Transform.LossyScale * body.CenterOfMassLocal : total > 0 ? weighted / total : Vector3.Zero;
        var inertia = default(Matrix4x4);
        if (total > 0)
        {
            foreach (var c in body.Colliders)
            {
                if (c.Shape is not { } shape)
                {
                    continue;
                }

                var m = c.Primitive.UnitMass(out var principal);
                var centre = ShapeCentre(c);
                var part = PhysicsMath.RotatedInertia(principal, c.RelRotation * c.Primitive.Rotation);
                PhysicsMath.AddParallelAxis(ref part, m, centre - com);
                inertia += part;
                shape.Translation = PhysicsMath.J(centre - com);
            }

            inertia *= body.Mass / total;
        }
        else
        {
            var unit = body.Mass / 6f;
            inertia = new Matrix4x4(unit, 0, 0, 0, 0, unit, 0, 0, 0, 0, unit, 0, 0, 0, 0, 1);
        }

        var tensor = new JSymmetricMatrix(inertia.M11, inertia.M12, inertia.M13, inertia.M22, inertia.M23, inertia.M33);
        jb.SetMassInertia(tensor, body.Mass, false);
        if (surface is not null)
        {
            jb.Friction = surface.Friction;
            jb.Restitution = surface.Bounciness;
        }

        var shift = com - body.ComRel;
        body.ComRel = com;
        if (shift != Vector3.Zero)
        {
            // Keep the object where it is: only the point the body turns about moved.
            jb.Position = PhysicsMath.J(PhysicsMath.V(jb.Data.Position) + Vector3.Transform(shift, PhysicsMath.Q(jb.Data.Orientation)));
        }
    }
}
