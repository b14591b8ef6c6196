using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Physics;

/// <summary>
/// A static triangle mesh (roads, ramps, terrain), from <see cref="SharedMesh"/> or, when that is
/// not set, the mesh of the object's <see cref="MeshFilter"/>, scaled by the lossy scale of the
/// transform. Only static: under a <see cref="Rigidbody"/> it is left out (with a warning), and it
/// cannot be a trigger. Moving its transform moves it; changing the mesh takes a new
/// <see cref="SharedMesh"/> (or <see cref="Rebuild"/>).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkChanged();
        }
    }

    /// <summary>Takes the mesh's triangles again after they were edited in place.</summary>
    public void Rebuild() => MarkChanged();

    internal Mesh? ResolveMesh() => _mesh ?? GetComponent<MeshFilter>()?.SharedMesh;

    internal List<MeshTriangleShape>? Triangles { get; set; }

    internal override bool TryGetPrimitive(out Primitive primitive)
    {
        primitive = default;
        return false;
    }

    internal override Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var mesh = ResolveMesh();
        if (mesh is null || mesh.VertexCount == 0)
        {
            return Transform.Position;
        }

        var local = Transform.InverseTransformPoint(position);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return Transform.TransformPoint(Vector3.Clamp(local, min, max));
    }
}
