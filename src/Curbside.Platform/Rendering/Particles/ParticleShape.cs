using System.Numerics;

namespace Curbside.Platform.Rendering.Particles;

public enum ParticleShapeKind
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point,

    /// <summary>From inside a ball, outward.</summary>
    Sphere,

    /// <summary>From inside half a ball, outward on the side the axis points to.</summary>
    Hemisphere,

    /// <summary>From a disc across the axis, within an angle of the axis.</summary>
    Cone,

    /// <summary>From inside a box, along the axis.</summary>
    Box,
}

/// <summary>
/// Where new particles start and which way they fly, in the emitter's local space. The axis of the
/// hemisphere, cone and box is the emitter's forward (+Z) unless <see cref="Axis"/> says otherwise.
/// </summary>
public readonly record struct ParticleShape
{
    public ParticleShapeKind Kind { get; init; }

    /// <summary>Sphere and hemisphere radius, or the cone's base radius, metres.</summary>
    public float Radius { get; init; }

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float Angle { get; init; }

    /// <summary>Full size of the box, metres.</summary>
    public Vector3 BoxSize { get; init; }

    /// <summary>Local direction of the hemisphere, cone and box; zero means forward (+Z).</summary>
    public Vector3 Axis { get; init; }

    public static ParticleShape Point => new() { Kind = ParticleShapeKind.Point };

    public static ParticleShape Sphere(float radius) => new() { Kind = ParticleShapeKind.Sphere, Radius = radius };

    public static ParticleShape Hemisphere(float radius, Vector3? axis = null) =>
        new() { Kind = ParticleShapeKind.Hemisphere, Radius = radius, Axis = axis ?? Vector3.UnitZ };

    public static ParticleShape Cone(float angleDegrees, float radius, Vector3? axis = null) =>
        new() { Kind = ParticleShapeKind.Cone, Angle = angleDegrees, Radius = radius, Axis = axis ?? Vector3.UnitZ };

    public static ParticleShape Box(Vector3 size, Vector3? axis = null) =>
        new() { Kind = ParticleShapeKind.Box, BoxSize = size, Axis = axis ?? Vector3.UnitZ };

    /// <summary>A start position and a unit direction, local to the emitter.</summary>
    internal void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        var axis = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitZ;
        switch (Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                direction = random.OnUnitSphere();
                if (Kind == ParticleShapeKind.Hemisphere && Vector3.Dot(direction, axis) < 0)
                {
                    direction -= 2f * Vector3.Dot(direction, axis) * axis;
                }

                position = direction * (MathF.Cbrt(random.NextFloat()) * Radius);
                break;
            }

            case ParticleShapeKind.Cone:
            {
                Basis(axis, out var u, out var v);
                var cosMax = MathF.Cos(Math.Clamp(Angle, 0f, 180f) * (MathF.PI / 180f));
                var cos = 1f - (random.NextFloat() * (1f - cosMax));
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
                var phi = 2f * MathF.PI * random.NextFloat();
                direction = (axis * cos) + (u * (sin * MathF.Cos(phi))) + (v * (sin * MathF.Sin(phi)));
                var r = Radius * MathF.Sqrt(random.NextFloat());
                var psi = 2f * MathF.PI * random.NextFloat();
                position = (u * (r * MathF.Cos(psi))) + (v * (r * MathF.Sin(psi)));
                break;
            }

            case ParticleShapeKind.Box:
            {
                position = new Vector3(
                    (random.NextFloat() - 0.5f) * BoxSize.X,
                    (random.NextFloat() - 0.5f) * BoxSize.Y,
                    (random.NextFloat() - 0.5f) * BoxSize.Z);
                direction = axis;
                break;
            }

            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere();
                break;
        }
    }

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        u = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis));
        v = Vector3.Cross(axis, u);
    }
}
