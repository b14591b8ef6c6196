using System.Numerics;

namespace Curbside.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> (local); the radius follows the largest axis of the scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkChanged();
        }
    }

    internal override bool TryGetPrimitive(out Primitive primitive)
    {
        var scale = Transform.LossyScale;
        var a = PhysicsMath.Abs(scale);
        primitive = Primitive.Sphere(_center * scale, MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        return true;
    }
}
