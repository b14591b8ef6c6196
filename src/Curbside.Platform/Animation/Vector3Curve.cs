/*
 * Blends two neighbouring vector keys axis by axis, by Lerp or by a cubic with slopes from
 * Tangent. Angles are not wrapped: linearly, 350 to 10 degrees passes through 180.
 */
using System.Numerics;

namespace Curbside.Platform.Animation;

/// <summary>Keys of a 3-vector (a position, a scale or Euler angles in degrees); linear or smooth between keys.</summary>
public sealed class Vector3Curve : AnimationCurve<Vector3>
{
    public Vector3Curve(CurveInterpolation interpolation = CurveInterpolation.Linear) => Interpolation = interpolation;

    public CurveInterpolation Interpolation { get; set; }

    protected override Vector3 Interpolate(int segment, float fraction)
    {
        var a = KeyAt(segment);
        var b = KeyAt(segment + 1);
        if (Interpolation == CurveInterpolation.Linear)
        {
            return Vector3.Lerp(a.Value, b.Value, fraction);
        }

        // Multiplying by the seconds between the keys turns per-second tangents into change per
        // segment.
        var h = b.Time - a.Time;
        var (h00, h10, h01, h11) = HermiteWeights(fraction);
        return (h00 * a.Value) + (h10 * h * Tangent(segment)) + (h01 * b.Value) + (h11 * h * Tangent(segment + 1));
    }

    /// <summary>
    /// Change in value over change in time: (0, 0, 0) at 1 s and (4, 0, 2) at 3 s give (2, 0, 1).
    /// </summary>
    private Vector3 Tangent(int index)
    {
        var (before, after) = TangentKeys(index);
        var p = KeyAt(before);
        var q = KeyAt(after);
        return (q.Value - p.Value) / (q.Time - p.Time);
    }
}
