using System.Numerics;
using Curbside.Platform.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>
/// A shape attached to a scene object. The physics world turns overlaps of colliders into the
/// trigger and collision callbacks of the behaviours involved.
/// <para>A collider on an object with a <see cref="Rigidbody"/>, or below one (with no nearer body in
/// between), is a shape of that body, placed by its transform relative to the body's object; any other
/// collider is static. Sizes follow the lossy scale of the collider's transform. Callbacks name the
/// collider itself, so <c>other.SceneObject</c> is the collider's own object (a child of a compound body
/// reports that child), and <see cref="AttachedRigidbody"/> leads to the body.</para>
/// <para>A trigger is no solid shape: the world tests it for overlap after every fixed step (static
/// triggers against bodies, triggers on bodies against every collider) and never pushes anything.</para>
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Friction and bounciness of the surface; none means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            MarkChanged();
        }
    }

    /// <summary>The body this collider is a shape of (on its object or the nearest above it), or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => World is not null && Built ? Owner : PhysicsWorld.FindRigidbody(this);

    internal PhysicsMaterial Surface => _material ?? PhysicsMaterial.Default;

    // ---- bookkeeping of the physics world ----
    internal PhysicsWorld? World { get; set; }

    internal int Id { get; set; }

    /// <summary>The collider's transform, kept while registered (read every step).</summary>
    internal Transform? Frame { get; set; }

    /// <summary>Built into the world as a shape, a static body or a trigger.</summary>
    internal bool Built { get; set; }

    internal bool Dirty { get; set; }

    internal Rigidbody? Owner { get; set; }

    internal Primitive Primitive { get; set; }

    internal ColliderShape? Shape { get; set; }

    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    internal RigidBodyShape? Sensor { get; set; }

    /// <summary>The sensor of the last build and what it was made from, kept while the trigger is off: switched on again unchanged, it takes it back.</summary>
    internal (RigidBodyShape Shape, Primitive From)? KeptSensor { get; set; }

    /// <summary>The collider's transform relative to its body's object: position in metres in the body's rotation frame, and rotation.</summary>
    internal Vector3 RelPosition { get; set; }

    internal Quaternion RelRotation { get; set; } = Quaternion.Identity;

    internal Vector3 BuiltScale { get; set; }

    internal int PoseVersion { get; set; } = -1;

    /// <summary>A static collider's call from its transform when it moves (set while it is built as one).</summary>
    internal Action? MovedHandler { get; set; }

    /// <summary>Waiting in the physics world's list of static colliders to check at the next step.</summary>
    internal bool MoveQueued { get; set; }

    internal Vector3 SensorPosition { get; set; }

    internal Quaternion SensorRotation { get; set; } = Quaternion.Identity;

    internal JBoundingBox SensorBox;

    internal int QueryStamp { get; set; }

    /// <summary>The point on this collider nearest <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!TryGetPrimitive(out var primitive))
        {
            return ClosestPointOnBounds(position);
        }

        var rotation = Transform.Rotation * primitive.Rotation;
        var centre = Transform.Position + Vector3.Transform(primitive.Offset, Transform.Rotation);
        var local = Vector3.Transform(position - centre, Quaternion.Conjugate(rotation));
        return centre + Vector3.Transform(primitive.ClosestLocal(local), rotation);
    }

    /// <summary>The primitive, sized by the lossy scale of the transform; false for a triangle mesh.</summary>
    internal abstract bool TryGetPrimitive(out Primitive primitive);

    /// <summary>Called once, when first built, so a collider can size itself (a box to its object's mesh).</summary>
    internal virtual void FitOnce()
    {
    }

    internal virtual Vector3 ClosestPointOnBounds(Vector3 position) => Transform.Position;

    internal void MarkChanged() => World?.MarkDirty(this);

    protected sealed override void OnEnable() => PhysicsWorld.Of(Engine).Register(this);

    protected sealed override void OnDisable() => World?.Unregister(this);
}
