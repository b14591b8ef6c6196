using System.Numerics;

namespace Curbside.Platform.Content;

/// <summary>
/// Signed distances (negative inside) of 2D shapes, for <see cref="TextureCanvas.Shape"/>: combine them
/// with <see cref="Union"/>, <see cref="Subtract"/> and <see cref="Intersect"/>. Any units; the canvas
/// works in pixels.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A band between two radii.</summary>
    public static float Ring(Vector2 p, Vector2 centre, float innerRadius, float outerRadius)
    {
        var d = Vector2.Distance(p, centre);
        return MathF.Max(innerRadius - d, d - outerRadius);
    }

    /// <summary>The unsigned distance to the segment a-b.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>A stroke of the segment a-b, <paramref name="width"/> wide with round caps.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float width) => Segment(p, a, b) - (width / 2);

    /// <summary>A box from its centre and half size, its corners rounded by <paramref name="radius"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(halfSize.X, halfSize.Y));
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>
    /// A round-capped stroke along the arc about <paramref name="centre"/> from <paramref name="startDegrees"/>
    /// through <paramref name="sweepDegrees"/> (angles as atan2(y, x) in the canvas: clockwise on screen with y down).
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float startDegrees, float sweepDegrees, float width)
    {
        var d = p - centre;
        var start = startDegrees * MathF.PI / 180f;
        var sweep = sweepDegrees * MathF.PI / 180f;
        if (sweep < 0)
        {
            start += sweep;
            sweep = -sweep;
        }

        var angle = MathF.Atan2(d.Y, d.X) - start;
        angle -= MathF.Floor(angle / (2 * MathF.PI)) * 2 * MathF.PI;
        if (angle <= sweep)
        {
            return MathF.Abs(d.Length() - radius) - (width / 2);
        }

        var a = centre + (radius * new Vector2(MathF.Cos(start), MathF.Sin(start)));
        var b = centre + (radius * new Vector2(MathF.Cos(start + sweep), MathF.Sin(start + sweep)));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - (width / 2);
    }

    /// <summary>A polygon (any winding, convex or not); inside by <paramref name="rule"/>.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points, FillRule rule = FillRule.NonZero)
    {
        var n = points.Length;
        if (n < 3)
        {
            return float.MaxValue;
        }

        var best = float.MaxValue;
        var winding = 0;
        var crossings = 0;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var e = b - a;
            var w = p - a;
            var len2 = e.LengthSquared();
            var t = len2 > 0 ? Math.Clamp(Vector2.Dot(w, e) / len2, 0, 1) : 0;
            var dist2 = (w - (e * t)).LengthSquared();
            if (dist2 < best)
            {
                best = dist2;
            }

            // Crossings of a ray from p towards +x: an upward edge with p on its left, a downward one on its right.
            var side = (e.X * w.Y) - (e.Y * w.X);
            if (a.Y <= p.Y && b.Y > p.Y && side > 0)
            {
                crossings++;
                winding++;
            }
            else if (b.Y <= p.Y && a.Y > p.Y && side < 0)
            {
                crossings++;
                winding--;
            }
        }

        var inside = rule == FillRule.EvenOdd ? (crossings & 1) == 1 : winding != 0;
        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    /// <summary>Whether a point is inside a polygon by <paramref name="rule"/>.</summary>
    public static bool Inside(Vector2 p, ReadOnlySpan<Vector2> points, FillRule rule = FillRule.NonZero) => Polygon(p, points, rule) < 0;

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float shape, float cut) => MathF.Max(shape, -cut);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Grows (positive) or shrinks a shape, rounding its corners when grown.</summary>
    public static float Offset(float d, float amount) => d - amount;
}
