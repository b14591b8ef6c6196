using System.Numerics;

namespace Curbside.Driving;

/// <summary>
/// Where a car's points go for a steering angle, on the ground plane of the car (x right, z forward,
/// metres). At low speed the tyres do not slip, so the car turns about one centre on the line of its
/// rear axle: for a wheelbase L and a mean front-wheel angle δ the rear axle's centre runs on a circle of
/// radius R = L / tan δ, and every point of the car on a circle about the same centre. Steering to the
/// right puts the centre on the right (positive R).
/// </summary>
internal static class GuidePath
{
    /// <summary>Below this angle the car is taken to run straight.</summary>
    public const float StraightDegrees = 0.05f;

    /// <summary>The rear axle centre's turning radius, m, signed (positive turning right); infinite when straight.</summary>
    public static float TurningRadius(float wheelbase, float steerDegrees) =>
        MathF.Abs(steerDegrees) < StraightDegrees ? float.PositiveInfinity : wheelbase / MathF.Tan(steerDegrees * (MathF.PI / 180f));

    /// <summary>The radius, m, of the circle a point of the car (x, z) runs on about the turning centre.</summary>
    public static float RadiusOf(Vector2 point, float rearAxleZ, float radius) =>
        float.IsInfinity(radius) ? float.PositiveInfinity : Vector2.Distance(point, new Vector2(radius, rearAxleZ));

    /// <summary>
    /// Where the car's point (x, z) is once the rear axle's centre has rolled <paramref name="distance"/>
    /// metres along its path (negative: backward), in the car's frame where it starts.
    /// </summary>
    public static Vector2 Travel(Vector2 point, float rearAxleZ, float radius, float distance)
    {
        if (float.IsInfinity(radius) || MathF.Abs(radius) > 1e5f)
        {
            return new Vector2(point.X, point.Y + distance);
        }

        // Clockwise seen from above for a right-hand turn moving forward: the heading turns by s / R.
        var angle = distance / radius;
        var (sin, cos) = MathF.SinCos(angle);
        var dx = point.X - radius;
        var dz = point.Y - rearAxleZ;
        return new Vector2(radius + (dx * cos) + (dz * sin), rearAxleZ - (dx * sin) + (dz * cos));
    }

    /// <summary>The car's heading change, degrees (positive to the right), after the rear axle rolls <paramref name="distance"/> metres.</summary>
    public static float HeadingChange(float radius, float distance) =>
        float.IsInfinity(radius) ? 0f : distance / radius * (180f / MathF.PI);
}
