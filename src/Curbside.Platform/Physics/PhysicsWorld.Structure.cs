using System.Numerics;
using Curbside.Platform.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>
/// Structure: which colliders are registered, what each is built as (a shape of a body, a static body,
/// a trigger) and the bodies' mass properties. Registration happens in OnEnable/OnDisable; building
/// waits for the next step or query, so the order in which a builder adds components does not matter.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _newBodies = new();
    private readonly List<Rigidbody> _massDirty = new();
    private readonly List<Collider> _statics = new();

    /// <summary>Static colliders whose transform changed since the last step (only these are checked).</summary>
    private readonly List<Collider> _movedStatics = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<RigidBodyShape> _shapeBatch = new();

    /// <summary>Jitter2 contacts kept ready beyond those the shapes on bodies suggest.</summary>
    private const int JitterContactsToSpare = 64;

    /// <summary>Jitter2 contacts kept ready for each shape on a body.</summary>
    private const int JitterContactsPerBodyShape = 8;

    /// <summary>What the working lists have room for (see <see cref="ReserveWorkingSpace"/>).</summary>
    private (int BodyShapes, int Triggers, int Colliders, int Bodies) _room;
    private int _nextId;
    private bool _structureDirty;
    private bool _wheelsDirty;
    private bool _warnedMesh;

    /// <summary>The nearest live <see cref="Rigidbody"/> on the collider's object or above it.</summary>
    internal static Rigidbody? FindRigidbody(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<Rigidbody>();
            if (body is not null)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>Where <paramref name="from"/> is relative to <paramref name="root"/>: metres in the root's rotation frame, and rotation. False when it is not below it.</summary>
    internal static bool ChainPose(Transform from, Transform root, out Vector3 position, out Quaternion rotation)
    {
        var p = Vector3.Zero;
        var r = Quaternion.Identity;
        for (var t = from; t != root; t = t.Parent)
        {
            if (t is null)
            {
                position = default;
                rotation = Quaternion.Identity;
                return false;
            }

            p = t.LocalPosition + Vector3.Transform(t.LocalScale * p, t.LocalRotation);
            r = t.LocalRotation * r;
        }

        position = root.LossyScale * p;
        rotation = Quaternion.Normalize(r);
        return true;
    }

    internal void Register(Collider c)
    {
        if (c.World == this)
        {
            return;
        }

        c.World = this;
        c.Frame = c.Transform;
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }

        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        Teardown(c);
        _colliders.Remove(c);
        if (c.Dirty)
        {
            c.Dirty = false;
            _dirty.Remove(c);
        }

        c.World = null;
        EndPairsOf(c);
    }

    internal void MarkDirty(Collider c)
    {
        _structureDirty = true;
        if (!c.Dirty)
        {
            c.Dirty = true;
            _dirty.Add(c);
        }
    }

    internal void Register(Rigidbody body)
    {
        if (body.World == this)
        {
            return;
        }

        body.World = this;
        _bodies.Add(body);
        _newBodies.Add(body);
        _structureDirty = true;
        _wheelsDirty = true;
        MarkSubtree(body.SceneObject);
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.World != this)
        {
            return;
        }

        foreach (var c in body.Colliders.ToArray())
        {
            Teardown(c);
            if (c.World == this)
            {
                MarkDirty(c);
            }
        }

        body.Colliders.Clear();
        if (body.Jitter is { } jb)
        {
            body.Velocity = PhysicsMath.V(jb.Data.Velocity);
            body.AngularVelocity = PhysicsMath.V(jb.Data.AngularVelocity);
            body.Jitter = null;
            _world.Remove(jb);
        }

        _bodies.Remove(body);
        _newBodies.Remove(body);
        _massDirty.Remove(body);
        body.MassDirty = false;
        body.World = null;
        body.ClearPending();
        _wheelsDirty = true;
        _structureDirty = true;
    }

    internal void Register(WheelCollider wheel)
    {
        if (wheel.World == this)
        {
            return;
        }

        wheel.World = this;
        _wheels.Add(wheel);
        _wheelsDirty = true;
        _structureDirty = true;
    }

    internal void Unregister(WheelCollider wheel)
    {
        if (wheel.World != this)
        {
            return;
        }

        wheel.World = null;
        wheel.Owner = null;
        _wheels.Remove(wheel);
    }

    internal void MarkMassDirty(Rigidbody body)
    {
        _structureDirty = true;
        if (!body.MassDirty)
        {
            body.MassDirty = true;
            _massDirty.Add(body);
        }
    }

    internal void EnsureBuilt(Rigidbody body) => EnsureStructure();

    /// <summary>The body switched between kinematic and dynamic: it starts from rest, from its transform.</summary>
    internal void MotionChanged(Rigidbody body)
    {
        if (body.Jitter is not { } jb)
        {
            return;
        }

        var kinematic = body.IsKinematic;
        jb.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        body.BuiltKinematic = kinematic;
        body.MoveTarget = null;
        body.MoveTargetRotation = null;
        body.ClearPending();
        PlaceAtTransform(body);
    }

    /// <summary>Builds whatever changed since the last step.</summary>
    private void EnsureStructure()
    {
        if (!_structureDirty)
        {
            return;
        }

        _structureDirty = false;
        for (var i = 0; i < _newBodies.Count; i++)
        {
            var body = _newBodies[i];
            if (body.World == this && body.Jitter is null)
            {
                CreateBody(body);
            }
        }

        _newBodies.Clear();

        // Building may mark more (a reparented static collider found under a body); keep going.
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.Dirty = false;
            if (c.World == this)
            {
                Build(c);
            }
        }

        _dirty.Clear();

        if (_wheelsDirty)
        {
            _wheelsDirty = false;
            foreach (var wheel in _wheels)
            {
                var owner = FindRigidbody(wheel);
                wheel.Owner = owner is not null && owner.World == this ? owner : null;
            }
        }

        for (var i = 0; i < _massDirty.Count; i++)
        {
            var body = _massDirty[i];
            body.MassDirty = false;
            if (body.World == this && body.Jitter is not null)
            {
                UpdateMass(body);
            }
        }

        _massDirty.Clear();
        _structureDirty = false;
        ReserveWorkingSpace();
    }

    /// <summary>
    /// Sizes the lists a step fills (the sensor pass's shapes and finds, the contact pairs, Jitter2's own
    /// lists) and the lists of what is built, for what is built now and a quarter more: a step after a
    /// level has loaded then adds to them without growing them, and a collider switched on in the middle
    /// of a drive (a pipe loaded on the roof) finds the room ready. Made again only once outgrown.
    /// </summary>
    private void ReserveWorkingSpace()
    {
        var bodyShapes = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            bodyShapes += _bodies[i].Colliders.Count;
        }

        var jitterBodies = _world.RigidBodies.Count;
        if (bodyShapes <= _room.BodyShapes && _triggers.Count <= _room.Triggers && _colliders.Count <= _room.Colliders && jitterBodies <= _room.Bodies)
        {
            return;
        }

        _room = (Grown(bodyShapes), Grown(_triggers.Count), Grown(_colliders.Count), Grown(jitterBodies));
        _colliders.EnsureCapacity(_room.Colliders);
        _dirty.EnsureCapacity(_room.Colliders);
        _statics.EnsureCapacity(_room.Colliders);
        _movedStatics.EnsureCapacity(_room.Colliders);
        _triggers.EnsureCapacity(_room.Triggers);
        _byShape.EnsureCapacity(_room.Colliders);
        _bodyShapes.EnsureCapacity(_room.BodyShapes);
        _found.EnsureCapacity(_room.Colliders);
        ReservePairs(_room.BodyShapes, _room.Triggers);

        // Jitter2's contacts are per pair of shapes (a mesh is one shape per triangle): a few per shape on a body.
        JitterRoom.Reserve(_world, _room.Bodies, JitterContactsToSpare + (JitterContactsPerBodyShape * _room.BodyShapes));

        static int Grown(int count) => count + (count / 4) + 8;
    }

    private void MarkSubtree(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is Collider c && c.World == this)
            {
                MarkDirty(c);
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            MarkSubtree(child.SceneObject);
        }
    }
}
