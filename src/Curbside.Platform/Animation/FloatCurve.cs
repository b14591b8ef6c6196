/*
 * Gives the number between two neighbouring keys, on a straight line or on a cubic whose end
 * slopes come from Tangent.
 */
namespace Curbside.Platform.Animation;

/// <summary>Keys of a number; linear or smooth between keys.</summary>
public sealed class FloatCurve : AnimationCurve<float>
{
    public FloatCurve(CurveInterpolation interpolation = CurveInterpolation.Linear) => Interpolation = interpolation;

    public CurveInterpolation Interpolation { get; set; }

    protected override float Interpolate(int segment, float fraction)
    {
        var a = KeyAt(segment);
        var b = KeyAt(segment + 1);
        if (Interpolation == CurveInterpolation.Linear)
        {
            return a.Value + ((b.Value - a.Value) * fraction);
        }

        // Tangents are per second, so the segment's length in seconds scales them to change per
        // segment.
        var h = b.Time - a.Time;
        var (h00, h10, h01, h11) = HermiteWeights(fraction);
        return (h00 * a.Value) + (h10 * h * Tangent(segment)) + (h01 * b.Value) + (h11 * h * Tangent(segment + 1));
    }

    /// <summary>
    /// Slope between the two keys TangentKeys picks: 2 at 1 s and 8 at 3 s give 3.
    /// </summary>
    private float Tangent(int index)
    {
        var (before, after) = TangentKeys(index);
        var p = KeyAt(before);
        var q = KeyAt(after);
        return (q.Value - p.Value) / (q.Time - p.Time);
    }
}
