using System.Numerics;

namespace Curbside.Platform.Ui;

/// <summary>
/// The part of a transform the screen-space UI uses: x' = M11·x + M21·y + M41, y' = M12·x + M22·y + M42
/// (the X and Y rows of a row-vector 4x4; depth drops out, as in an orthographic overlay).
/// </summary>
internal readonly record struct Affine2D(float M11, float M12, float M21, float M22, float M41, float M42)
{
    public static Affine2D Identity => new(1, 0, 0, 1, 0, 0);

    public static Affine2D From(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public float Determinant => (M11 * M22) - (M12 * M21);

    public Vector2 Apply(Vector2 p) => new((M11 * p.X) + (M21 * p.Y) + M41, (M12 * p.X) + (M22 * p.Y) + M42);

    public Vector2 Apply(float x, float y) => new((M11 * x) + (M21 * y) + M41, (M12 * x) + (M22 * y) + M42);

    /// <summary>The inverse; false when the transform squashes the plane flat (a zero scale).</summary>
    public bool TryInvert(out Affine2D inverse)
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-12f)
        {
            inverse = default;
            return false;
        }

        var id = 1f / det;
        var a = M22 * id;
        var b = -M12 * id;
        var c = -M21 * id;
        var d = M11 * id;
        inverse = new Affine2D(a, b, c, d, -((a * M41) + (c * M42)), -((b * M41) + (d * M42)));
        return true;
    }
}
