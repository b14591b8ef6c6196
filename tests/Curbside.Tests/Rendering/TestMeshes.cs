/*
 * Builds box, plane, grid and cylinder meshes in memory for tests. Each shape method works out
 * corner positions and an outward normal, hands them to a private Builder as quads or triangles,
 * and ends with Build, which copies the collected lists into a Mesh. Vertices are added in
 * Builder.Triangle, which corrects the winding and gives each triangle three vertices of its own,
 * so neighbouring faces never blend their normals.
 */
using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Tests.Rendering;

/// <summary>Small flat-shaded meshes for renderer tests; front faces wind so that cross(b - a, c - a) points out.</summary>
internal static class TestMeshes
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // This axis must not be parallel to n, or the cross product below would be zero, so
            // the Y faces take Z and the others take Y.
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(n, v);
            // For size (2, 4, 6), h is (1, 2, 3); with n = UnitX, c is (1, 0, 0), dv is (0, 2, 0)
            // and du is (0, 0, 3), which gives the corners (1, ±2, ±3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n);
        }

        return b.Build("box");
    }

    /// <summary>A square in the XZ plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float size)
    {
        var b = new Builder();
        var s = size / 2;
        b.Quad(new Vector3(-s, 0, -s), new Vector3(-s, 0, s), new Vector3(s, 0, s), new Vector3(s, 0, -s), Vector3.UnitY);
        return b.Build("plane");
    }

    /// <summary>A square in the XZ plane facing up, cut into cells of separate vertices (for big meshes).</summary>
    public static Mesh Grid(float size, int cells)
    {
        var b = new Builder();
        var step = size / cells;
        var origin = -size / 2;
        // With size 10 and 4 cells, step is 2.5 and x0 runs -5, -2.5, 0, 2.5, so the last cell
        // ends at 5. Six vertices per cell make 96 here.
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                var x0 = origin + (i * step);
                var z0 = origin + (j * step);
                var x1 = x0 + step;
                var z1 = z0 + step;
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), Vector3.UnitY);
            }
        }

        return b.Build("grid");
    }

    /// <summary>An upright cylinder centred on the origin, flat-shaded sides.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12)
    {
        var b = new Builder();
        var h = height / 2;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            // The normal goes through the middle of the chord. This needs at least 3 segments:
            // with 2, p0 and p1 lie opposite each other and their midpoint gives no usable
            // direction.
            var side = Vector3.Normalize((p0 + p1) / 2);
            b.Quad(p0 - (Vector3.UnitY * h), p0 + (Vector3.UnitY * h), p1 + (Vector3.UnitY * h), p1 - (Vector3.UnitY * h), side);
            // Both caps list their corners in the same order. p0 x p1 points down, which suits the
            // bottom cap, and Triangle swaps the corners of the top one.
            b.Triangle(new Vector3(0, h, 0), p0 + (Vector3.UnitY * h), p1 + (Vector3.UnitY * h), Vector3.UnitY);
            b.Triangle(new Vector3(0, -h, 0), p0 - (Vector3.UnitY * h), p1 - (Vector3.UnitY * h), -Vector3.UnitY);
        }

        return b.Build("cylinder");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        /// <summary>
        /// The corners must go round the edge in order, because the quad is split along the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        /// <summary>Adds a triangle wound to face <paramref name="outward"/>.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0)
            {
                (b, c) = (c, b);
            }

            foreach (var p in new[] { a, b, c })
            {
                // Count is read before the vertex is added, so it is the new vertex's index.
                _triangles.Add(_vertices.Count);
                _vertices.Add(p);
                _normals.Add(outward);
                _uv.Add(new Vector2(p.X + p.Z, p.Y));
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = _vertices.ToArray(),
                Normals = _normals.ToArray(),
                Uv = _uv.ToArray(),
                Triangles = _triangles.ToArray(),
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
