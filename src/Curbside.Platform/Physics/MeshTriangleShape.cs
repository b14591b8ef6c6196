/*
 * Ties one triangle of a Jitter triangle mesh to its collider, so a hit triangle leads back to it.
 */
using Jitter2.Collision.Shapes;

namespace Curbside.Platform.Physics;

/// <summary>One triangle of a <see cref="MeshCollider"/>'s mesh.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider collider, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
