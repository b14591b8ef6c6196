using System.Numerics;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>Small conversions and vector helpers shared by the physics types.</summary>
internal static class PhysicsMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The inverse-inertia matrix (world) times a vector.</summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        (m.M11 * v.X) + (m.M12 * v.Y) + (m.M13 * v.Z),
        (m.M12 * v.X) + (m.M22 * v.Y) + (m.M23 * v.Z),
        (m.M13 * v.X) + (m.M23 * v.Y) + (m.M33 * v.Z));

    /// <summary>
    /// The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in
    /// <paramref name="seconds"/> (the shorter way round).
    /// </summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float seconds)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sin = axis.Length();
        if (sin < 1e-9f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sin, delta.W);
        return axis * (angle / (sin * seconds));
    }

    /// <summary>Angle in radians between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot >= 1f ? 0f : 2f * MathF.Acos(dot);
    }

    /// <summary>Rotates an inertia tensor given on its principal axes (<paramref name="diagonal"/>) into the frame that <paramref name="rotation"/> maps to.</summary>
    public static Matrix4x4 RotatedInertia(Vector3 diagonal, Quaternion rotation)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        // System.Numerics matrices are row-vector: a row of r is the image of a basis axis.
        var result = default(Matrix4x4);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var sum = (Get(r, 0, i) * diagonal.X * Get(r, 0, j)) + (Get(r, 1, i) * diagonal.Y * Get(r, 1, j)) + (Get(r, 2, i) * diagonal.Z * Get(r, 2, j));
                Set(ref result, i, j, sum);
            }
        }

        return result;
    }

    /// <summary>Adds the parallel-axis term of a point mass <paramref name="mass"/> at <paramref name="d"/>.</summary>
    public static void AddParallelAxis(ref Matrix4x4 inertia, float mass, Vector3 d)
    {
        var dd = d.LengthSquared();
        Span<float> v = stackalloc float[3] { d.X, d.Y, d.Z };
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var term = mass * (((i == j) ? dd : 0f) - (v[i] * v[j]));
                Set(ref inertia, i, j, Get(inertia, i, j) + term);
            }
        }
    }

    public static float Get(in Matrix4x4 m, int row, int column) => row switch
    {
        0 => column switch { 0 => m.M11, 1 => m.M12, _ => m.M13 },
        1 => column switch { 0 => m.M21, 1 => m.M22, _ => m.M23 },
        _ => column switch { 0 => m.M31, 1 => m.M32, _ => m.M33 },
    };

    public static void Set(ref Matrix4x4 m, int row, int column, float value)
    {
        switch (row * 3 + column)
        {
            case 0: m.M11 = value; break;
            case 1: m.M12 = value; break;
            case 2: m.M13 = value; break;
            case 3: m.M21 = value; break;
            case 4: m.M22 = value; break;
            case 5: m.M23 = value; break;
            case 6: m.M31 = value; break;
            case 7: m.M32 = value; break;
            default: m.M33 = value; break;
        }
    }
}
