/*
 * Turns a local centre, radius, full height and axis into the capsule primitive that the inherited
 * ClosestPoint also measures against. Setters store values unchecked and call MarkChanged, which
 * does nothing while the collider has no World. TryGetPrimitive reads the fields and current lossy
 * scale on each call, so negative or too short sizes are handled there.
 */
using System.Numerics;

namespace Curbside.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Center"/> (local): <see cref="Height"/> end to end, caps included, along
/// <see cref="Direction"/>. The height follows the scale of that axis, the radius the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkChanged();
        }
    }

    internal override bool TryGetPrimitive(out Primitive primitive)
    {
        var scale = Transform.LossyScale;
        var a = PhysicsMath.Abs(scale);
        float along;
        float across;
        Quaternion rotation;
        switch (_direction)
        {
            case CapsuleDirection.X:
                along = a.X;
                across = MathF.Max(a.Y, a.Z);
                // The unrotated capsule runs along Y; -90° about Z carries +Y to +X, and +90°
                // about X below carries it to +Z.
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case CapsuleDirection.Z:
                along = a.Z;
                across = MathF.Max(a.X, a.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = a.Y;
                across = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }

        var radius = MathF.Abs(_radius) * across;
        var halfHeight = MathF.Abs(_height) * along / 2f;
        // The signed scale mirrors the offset, while sizes use absolute values. The last argument
        // is half the straight part: defaults at scale 1 give 1 - 0.5 = 0.5; at scale (2, 1, 1), 1
        // - 1 = 0 leaves a sphere.
        primitive = Primitive.Capsule(_center * scale, rotation, radius, MathF.Max(0f, halfHeight - radius));
        return true;
    }
}
