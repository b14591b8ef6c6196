using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Physics;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/> (both local). Added without a size to an object
/// with a mesh, it fits itself to the mesh's bounds the first time it is built, as an editor would.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _sized;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _sized = true;
            MarkChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _sized = true;
            MarkChanged();
        }
    }

    internal override bool TryGetPrimitive(out Primitive primitive)
    {
        var scale = Transform.LossyScale;
        primitive = Primitive.Box(_center * scale, PhysicsMath.Abs(_size * scale) / 2f);
        return true;
    }

    internal override void FitOnce()
    {
        if (_sized)
        {
            return;
        }

        _sized = true;
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            return;
        }

        var bounds = mesh.Bounds;
        if (bounds.Size == Vector3.Zero)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            bounds = Bounds.FromMinMax(min, max);
        }

        _center = bounds.Center;
        _size = bounds.Size;
    }
}
