using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>
/// A primitive (box, sphere or capsule) placed in its body's frame: for a body the offset from the
/// centre of mass and the rotation relative to the body, for a static collider the identity (its own
/// static body carries the pose).
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>
    /// Rays go to the primitive's own exact test (a box's slab test) in its frame: the placement is a
    /// rotation and a translation. Without this a transformed shape falls back to the general,
    /// several times slower support-map ray cast.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rotation = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, rotation);
        var d = JVector.TransposedTransform(direction, rotation);
        if (!OriginalShape.LocalRayCast(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }

        normal = JVector.Transform(n, rotation);
        return true;
    }
}
