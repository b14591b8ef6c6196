using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Platform.Physics;

internal enum PrimitiveKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's primitive at its scaled size: where it sits relative to the collider's transform
/// (<see cref="Offset"/>, already scaled, and <see cref="Rotation"/>, in the transform's rotation frame)
/// and its dimensions in metres. A capsule's cylinder runs along the local Y axis of its frame.
/// </summary>
internal struct Primitive
{
    public PrimitiveKind Kind;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfLength;
    public Vector3 Offset;
    public Quaternion Rotation;

    public static Primitive Box(Vector3 offset, Vector3 halfExtents) => new()
    {
        Kind = PrimitiveKind.Box,
        Offset = offset,
        Rotation = Quaternion.Identity,
        HalfExtents = Vector3.Max(halfExtents, new Vector3(1e-4f)),
    };

    public static Primitive Sphere(Vector3 offset, float radius) => new()
    {
        Kind = PrimitiveKind.Sphere,
        Offset = offset,
        Rotation = Quaternion.Identity,
        Radius = Math.Max(radius, 1e-4f),
    };

    public static Primitive Capsule(Vector3 offset, Quaternion rotation, float radius, float halfLength) => new()
    {
        Kind = PrimitiveKind.Capsule,
        Offset = offset,
        Rotation = rotation,
        Radius = Math.Max(radius, 1e-4f),
        HalfLength = Math.Max(halfLength, 0f),
    };

    /// <summary>A fresh Jitter primitive of this size, centred at its own origin.</summary>
    public readonly RigidBodyShape CreateShape() => Kind switch
    {
        PrimitiveKind.Box => new BoxShape(HalfExtents.X * 2f, HalfExtents.Y * 2f, HalfExtents.Z * 2f),
        PrimitiveKind.Sphere => new SphereShape(Radius),
        _ => new CapsuleShape(Radius, HalfLength * 2f),
    };

    /// <summary>Volume (the mass at unit density) and the principal moments of inertia at unit density about the centre.</summary>
    /// <summary>Whether <paramref name="other"/> makes the same shape (its place and turn aside).</summary>
    public readonly bool SameShape(in Primitive other) =>
        Kind == other.Kind && HalfExtents == other.HalfExtents && Radius == other.Radius && HalfLength == other.HalfLength;

    public readonly float UnitMass(out Vector3 inertia)
    {
        switch (Kind)
        {
            case PrimitiveKind.Box:
            {
                var s = HalfExtents * 2f;
                var m = s.X * s.Y * s.Z;
                inertia = new Vector3((s.Y * s.Y) + (s.Z * s.Z), (s.X * s.X) + (s.Z * s.Z), (s.X * s.X) + (s.Y * s.Y)) * (m / 12f);
                return m;
            }

            case PrimitiveKind.Sphere:
            {
                var m = 4f / 3f * MathF.PI * Radius * Radius * Radius;
                inertia = new Vector3(0.4f * m * Radius * Radius);
                return m;
            }

            default:
            {
                var r = Radius;
                var h = HalfLength * 2f;
                var cylinder = MathF.PI * r * r * h;
                var caps = 4f / 3f * MathF.PI * r * r * r;
                var axial = (cylinder * r * r / 2f) + (caps * 0.4f * r * r);
                var across = (cylinder * ((h * h / 12f) + (r * r / 4f))) + (caps * ((0.4f * r * r) + (h * h / 4f) + (3f * h * r / 8f)));
                inertia = new Vector3(across, axial, across);
                return cylinder + caps;
            }
        }
    }

    /// <summary>The point of the primitive nearest <paramref name="p"/>, both in the primitive's own frame.</summary>
    public readonly Vector3 ClosestLocal(Vector3 p)
    {
        switch (Kind)
        {
            case PrimitiveKind.Box:
                return Vector3.Clamp(p, -HalfExtents, HalfExtents);
            case PrimitiveKind.Sphere:
            {
                var length = p.Length();
                return length <= Radius ? p : p * (Radius / length);
            }

            default:
            {
                var axis = new Vector3(0, Math.Clamp(p.Y, -HalfLength, HalfLength), 0);
                var d = p - axis;
                var length = d.Length();
                return length <= Radius ? p : axis + (d * (Radius / length));
            }
        }
    }
}
