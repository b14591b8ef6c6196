using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Tests.Content;

/// <summary>Geometric checks of built meshes: winding against normals, and faces that look outward.</summary>
internal static class MeshChecks
{
    /// <summary>Every triangle has area and its vertices' normals lean the way its winding faces.</summary>
    public static void NormalsAgreeWithWinding(Mesh mesh)
    {
        foreach (var (a, b, c) in Triangles(mesh))
        {
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(face.LengthSquared() > 1e-14f, $"{mesh.Name}: degenerate triangle {a},{b},{c}");
            foreach (var i in new[] { a, b, c })
            {
                Assert.True(Vector3.Dot(mesh.Normals[i], face) > 0, $"{mesh.Name}: normal of vertex {i} opposes the winding of {a},{b},{c}");
            }
        }
    }

    /// <summary>Each face points away from the centre of the bounds (for convex shapes).</summary>
    public static void FacesPointAwayFromCentre(Mesh mesh)
    {
        var centre = mesh.Bounds.Center;
        foreach (var (a, b, c) in Triangles(mesh))
        {
            var va = mesh.Vertices[a];
            var face = Vector3.Cross(mesh.Vertices[b] - va, mesh.Vertices[c] - va);
            var centroid = (va + mesh.Vertices[b] + mesh.Vertices[c]) / 3;
            Assert.True(Vector3.Dot(face, centroid - centre) > 0, $"{mesh.Name}: triangle {a},{b},{c} faces the centre");
        }
    }

    /// <summary>
    /// For any shape, convex or not: a ray from each face along its winding normal is outside the solid,
    /// so the first face it meets (if any) faces back at it. A face that sees a back face both ways is
    /// hidden inside overlapping parts (a spoke standing on a dish) and passes; an inverted face sees a
    /// back face one way only.
    /// </summary>
    public static void FacesLookOutward(Mesh mesh)
    {
        var tris = Triangles(mesh).ToArray();
        foreach (var (a, b, c) in tris)
        {
            var va = mesh.Vertices[a];
            var n = Vector3.Normalize(Vector3.Cross(mesh.Vertices[b] - va, mesh.Vertices[c] - va));
            var centroid = (va + mesh.Vertices[b] + mesh.Vertices[c]) / 3;
            var ahead = FirstHitFacing(mesh, tris, centroid + (n * 1e-4f), n);
            var behind = FirstHitFacing(mesh, tris, centroid - (n * 1e-4f), -n);
            Assert.False(ahead > 0 && behind <= 0, $"{mesh.Name}: triangle {a},{b},{c} looks into the solid");
        }
    }

    /// <summary>How the first face a ray meets faces it: negative towards the ray, positive away, 0 for no hit.</summary>
    private static float FirstHitFacing(Mesh mesh, (int A, int B, int C)[] tris, Vector3 origin, Vector3 dir)
    {
        var nearest = float.MaxValue;
        var facing = 0f;
        foreach (var (x, y, z) in tris)
        {
            if (Hit(origin, dir, mesh.Vertices[x], mesh.Vertices[y], mesh.Vertices[z], out var t) && t < nearest)
            {
                nearest = t;
                facing = MathF.Sign(Vector3.Dot(Vector3.Cross(mesh.Vertices[y] - mesh.Vertices[x], mesh.Vertices[z] - mesh.Vertices[x]), dir));
            }
        }

        return facing;
    }

    public static IEnumerable<(int A, int B, int C)> Triangles(Mesh mesh)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
            {
                yield return (t[i], t[i + 1], t[i + 2]);
            }
        }
    }

    private static bool Hit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1 / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t > 1e-5f;
    }
}
