/*
 * Cuts one ear at a time off a shrinking list of vertex indices, then fans whatever is left into
 * the same result. The returned triples index the caller's polygon, and fewer than three points
 * give an empty array.
 */
using System.Numerics;

namespace Curbside.Platform.Content;

/// <summary>Ear clipping of a simple counter-clockwise polygon (x right, y up) into counter-clockwise triangles.</summary>
internal static class Triangulator
{
    public static int[] Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        var n = polygon.Length;
        if (n < 3)
        {
            return Array.Empty<int>();
        }

        // Each clip removes one vertex and writes one triangle, and the fan writes count - 2, so a
        // square gives 2 triangles, 6 indices.
        var result = new int[(n - 2) * 3];
        var written = 0;
        Span<int> remaining = n <= 256 ? stackalloc int[n] : new int[n];
        for (var i = 0; i < n; i++)
        {
            remaining[i] = i;
        }

        var count = n;
        var guard = 0;
        var at = 0;
        // Two laps without an ear end the loop, which could otherwise spin forever on a polygon
        // that has none.
        while (count > 3 && guard < count * 2)
        {
            var ip = remaining[(at + count - 1) % count];
            var ic = remaining[at % count];
            var iN = remaining[(at + 1) % count];
            if (IsEar(polygon, remaining[..count], ip, ic, iN))
            {
                result[written++] = ip;
                result[written++] = ic;
                result[written++] = iN;
                var k = at % count;
                // Closes the gap over the clipped vertex; CopyTo handles the overlap.
                remaining[(k + 1)..count].CopyTo(remaining[k..]);
                count--;
                guard = 0;
            }
            else
            {
                at++;
                guard++;
            }
        }

        // The last three, or a fan over what is left when the polygon was not simple.
        for (var i = 1; i + 1 < count; i++)
        {
            result[written++] = remaining[0];
            result[written++] = remaining[i];
            result[written++] = remaining[i + 1];
        }

        return written == result.Length ? result : result[..written];
    }

    private static bool IsEar(ReadOnlySpan<Vector2> poly, ReadOnlySpan<int> remaining, int ip, int ic, int iN)
    {
        var a = poly[ip];
        var b = poly[ic];
        var c = poly[iN];
        // A reflex or collinear corner is no ear.
        if (Cross(b - a, c - a) <= 1e-12f)
        {
            return false;
        }

        foreach (var k in remaining)
        {
            if (k == ip || k == ic || k == iN)
            {
                continue;
            }

            var p = poly[k];
            // Points on an edge also block the ear, including a duplicate of a corner, since the
            // skip above compares indices, not positions.
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0)
            {
                return false;
            }
        }

        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
