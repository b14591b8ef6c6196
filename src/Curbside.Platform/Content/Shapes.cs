using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Content;

/// <summary>
/// Ready-made low-poly meshes, each a new <see cref="Mesh"/> built with a <see cref="MeshBuilder"/>.
/// Box, bevelled box, cylinder, cone, sphere and wheel are centred on the origin; the ramp, traffic cone
/// and barrier stand on y = 0; the plane and the roads lie on y = 0. Sizes are in metres.
/// </summary>
public static class Shapes
{
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder(24);
        b.Box(Vector3.Zero, size);
        return b.Build("box");
    }

    /// <summary>A box with chamfered edges (a car body reads well with a 0.02-0.06 m bevel).</summary>
    public static Mesh BevelledBox(Vector3 size, float bevel)
    {
        var b = new MeshBuilder(96);
        b.BevelledBox(Vector3.Zero, size, bevel);
        return b.Build("bevelled box");
    }

    /// <summary>A cylinder along Y with flat caps and smooth sides.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        var b = new MeshBuilder();
        b.Cylinder(radius, height, segments);
        return b.Build("cylinder");
    }

    /// <summary>A cone or frustum along Y (radiusTop 0 gives a pointed cone).</summary>
    public static Mesh Cone(float radiusBottom, float radiusTop, float height, int segments = 16)
    {
        var b = new MeshBuilder();
        b.Frustum(radiusBottom, radiusTop, height, segments);
        return b.Build("cone");
    }

    public static Mesh Sphere(float radius, int segments = 12, int rings = 8)
    {
        var b = new MeshBuilder((segments + 1) * (rings + 1));
        b.Sphere(radius, segments, rings);
        return b.Build("sphere");
    }

    /// <summary>
    /// Ground on y = 0 facing up, centred, split into <paramref name="tilesX"/> by <paramref name="tilesZ"/>
    /// cells; uv runs 0..tilesX across and 0..tilesZ along, so a texture repeats once per cell.
    /// </summary>
    public static Mesh Plane(float width, float length, int tilesX = 1, int tilesZ = 1)
    {
        tilesX = Math.Max(1, tilesX);
        tilesZ = Math.Max(1, tilesZ);
        var b = new MeshBuilder((tilesX + 1) * (tilesZ + 1));
        for (var i = 0; i <= tilesZ; i++)
        {
            for (var j = 0; j <= tilesX; j++)
            {
                var x = ((float)j / tilesX - 0.5f) * width;
                var z = ((float)i / tilesZ - 0.5f) * length;
                b.AddVertex(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(j, i));
            }
        }

        Grid(b, 0, tilesX, tilesZ);
        return b.Build("plane");
    }

    /// <summary>
    /// A wheel centred on the origin with its axle along X: sub-mesh 0 the tyre (rounded shoulders),
    /// sub-mesh 1 the rim (a recessed dish with a centre cap and five spokes, on both faces).
    /// About 370 vertices at 16 segments.
    /// </summary>
    public static Mesh Wheel(float radius, float width, int segments = 16)
    {
        segments = Math.Max(6, segments);
        var r = radius;
        var hw = width / 2;
        var ri = r * 0.64f;
        var c = MathF.Min(width * 0.3f, r * 0.15f);
        var b = new MeshBuilder(400);

        // The lathe works about Y; turn its axis onto X.
        using (b.WithTransform(Matrix4x4.CreateRotationZ(-MathF.PI / 2)))
        {
            var k = 0.70710678f;
            Span<Vector2> tyre = stackalloc Vector2[]
            {
                new(ri, -hw * 0.9f),
                new(r - c, -hw),
                new(r - c + (c * k), -hw + c - (c * k)),
                new(r, -hw + c),
                new(r, hw - c),
                new(r - c + (c * k), hw - c + (c * k)),
                new(r - c, hw),
                new(ri, hw * 0.9f),
            };
            b.SubMesh = 0;
            b.Lathe(tyre, segments, 50);

            b.SubMesh = 1;
            for (var side = 0; side < 2; side++)
            {
                using (b.WithTransform(Matrix4x4.CreateScale(1, side == 0 ? 1 : -1, 1)))
                {
                    RimFace(b, ri, hw, segments);
                }
            }
        }

        return b.Build("wheel");
    }

    /// <summary>
    /// A wedge standing on y = 0, centred in X and Z, whose top surface rises along +Z from 0 at
    /// z = -length/2 to <paramref name="height"/> at z = +length/2 (where a vertical back face closes it).
    /// </summary>
    public static Mesh Ramp(float width, float length, float height)
    {
        var b = new MeshBuilder(18);
        float x = width / 2, z = length / 2, h = height;
        var a = new Vector3(-x, 0, -z);
        var bb = new Vector3(x, 0, -z);
        var cc = new Vector3(x, 0, z);
        var d = new Vector3(-x, 0, z);
        var e = new Vector3(-x, h, z);
        var f = new Vector3(x, h, z);
        b.Quad(a, bb, cc, d);
        b.Quad(a, e, f, bb);
        b.Quad(d, cc, f, e);
        b.Triangle(a, d, e, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        b.Triangle(bb, f, cc, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0));
        return b.Build("ramp");
    }

    /// <summary>
    /// A traffic cone standing on y = 0: a square base and a round body (sub-mesh 0, orange in its
    /// material) with a reflective band (sub-mesh 1, white).
    /// </summary>
    public static Mesh TrafficCone(float height = 0.7f, int segments = 16)
    {
        segments = Math.Max(8, segments - (segments % 8));
        var h = height;
        var half = h * 0.27f;
        var t = h * 0.045f;
        var rBottom = h * 0.19f;
        var rTop = h * 0.035f;
        float RadiusAt(float y) => rBottom + ((rTop - rBottom) * (y - t) / (h - t));
        var y1 = h * 0.46f;
        var y2 = h * 0.66f;
        var b = new MeshBuilder(200);

        ConeBase(b, half, t, rBottom, segments);

        b.Lathe(stackalloc Vector2[] { new(rBottom, t), new(RadiusAt(y1), y1) }, segments);
        b.SubMesh = 1;
        b.Lathe(stackalloc Vector2[] { new(RadiusAt(y1), y1), new(RadiusAt(y2), y2) }, segments);
        b.SubMesh = 0;
        b.Lathe(stackalloc Vector2[] { new(RadiusAt(y2), y2), new(rTop, h), new(0, h) }, segments);
        return b.Build("traffic cone");
    }

    /// <summary>
    /// A concrete jersey barrier standing on y = 0, running along X (centred), its profile across Z:
    /// a short vertical foot, a shallow then a steep slope, a narrow top. 0.81 m high by default.
    /// </summary>
    public static Mesh Barrier(float length, float height = 0.81f)
    {
        var s = height / 0.81f;
        Span<Vector2> profile = stackalloc Vector2[]
        {
            new(0.305f, 0), new(0.305f, 0.075f), new(0.13f, 0.33f), new(0.08f, 0.785f), new(0.055f, 0.81f),
            new(-0.055f, 0.81f), new(-0.08f, 0.785f), new(-0.13f, 0.33f), new(-0.305f, 0.075f), new(-0.305f, 0),
        };
        for (var i = 0; i < profile.Length; i++)
        {
            profile[i] *= s;
        }

        var b = new MeshBuilder(64);
        b.Extrude(profile, new Vector3(-length / 2, 0, 0), new Vector3(length / 2, 0, 0), true, 15);
        return b.Build("barrier");
    }

    /// <summary>
    /// A straight road on y = 0 from z = 0 to z = <paramref name="length"/>, centred in X, with a vertex
    /// column at every lane boundary. uv: u 0..1 from the left edge to the right, v = metres along / width,
    /// so a road texture one road-width long tiles along it.
    /// </summary>
    public static Mesh RoadStraight(float length, float width, int laneCount = 2)
    {
        var columns = Math.Max(1, laneCount);
        var rows = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(width, 0.01f)));
        var b = new MeshBuilder((columns + 1) * (rows + 1));
        for (var i = 0; i <= rows; i++)
        {
            var z = length * i / rows;
            for (var j = 0; j <= columns; j++)
            {
                var u = (float)j / columns;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, z), Vector3.UnitY, new Vector2(u, z / width));
            }
        }

        Grid(b, 0, columns, rows);
        return b.Build("road straight");
    }

    /// <summary>
    /// A curved road on y = 0 starting at the origin heading +Z and turning right for a positive angle
    /// (left for a negative one) about a centre <paramref name="radius"/> metres to the side; uv as for
    /// <see cref="RoadStraight"/>, v measured along the centre line. <see cref="RoadCurveEnd"/> gives
    /// where it ends.
    /// </summary>
    public static Mesh RoadCurve(float radius, float angleDegrees, float width, int segments = 16)
    {
        segments = Math.Max(1, segments);
        var b = new MeshBuilder((segments + 1) * 2);
        var sweep = MathF.Abs(angleDegrees) * MathF.PI / 180f;
        for (var i = 0; i <= segments; i++)
        {
            var theta = sweep * i / segments;
            var (centre, heading) = CurvePoint(radius, angleDegrees, theta);
            var right = new Vector3(heading.Z, 0, -heading.X);
            var v = radius * theta / width;
            b.AddVertex(centre - (right * (width / 2)), Vector3.UnitY, new Vector2(0, v));
            b.AddVertex(centre + (right * (width / 2)), Vector3.UnitY, new Vector2(1, v));
        }

        Grid(b, 0, 1, segments);
        return b.Build("road curve");
    }

    /// <summary>The end of a <see cref="RoadCurve"/>: its centre-line point and heading (degrees about Y, 0 = +Z).</summary>
    public static (Vector3 Position, float HeadingDegrees) RoadCurveEnd(float radius, float angleDegrees)
    {
        var (p, _) = CurvePoint(radius, angleDegrees, MathF.Abs(angleDegrees) * MathF.PI / 180f);
        return (p, angleDegrees);
    }

    private static (Vector3 Point, Vector3 Heading) CurvePoint(float radius, float angleDegrees, float theta)
    {
        var s = angleDegrees < 0 ? -1f : 1f;
        var (sin, cos) = MathF.SinCos(theta);
        var point = new Vector3(s * radius * (1 - cos), 0, radius * sin);
        var heading = new Vector3(s * sin, 0, cos);
        return (point, heading);
    }

    /// <summary>Quads over a grid of vertices laid out row by row from <paramref name="first"/>, rows along +Z.</summary>
    private static void Grid(MeshBuilder b, int first, int columns, int rows)
    {
        var stride = columns + 1;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var a = first + (i * stride) + j;
                var next = a + stride;
                b.AddTriangle(a, next, next + 1);
                b.AddTriangle(a, next + 1, a + 1);
            }
        }
    }

    /// <summary>One face of the rim in the lathe frame (axle Y), on the -Y side: centre cap, dish, five spokes.</summary>
    private static void RimFace(MeshBuilder b, float ri, float hw, int segments)
    {
        var yLip = hw * 0.9f;
        var yCap = hw * 0.84f;
        var yDish = hw * 0.34f;
        var ySpoke = hw * 0.7f;
        var rDish = ri * 0.4f;
        var keep = b.Color;
        b.Color = new Color(0.78f, 0.78f, 0.8f);
        b.Lathe(stackalloc Vector2[] { new(0, -yCap), new(rDish, -yDish), new(ri, -yLip) }, segments, 30);
        b.Color = keep;

        var rA = rDish * (yCap - ySpoke) / (yCap - yDish);
        var rB = rDish + ((ri - rDish) * (ySpoke - yDish) / (yLip - yDish));
        var halfWidth = ri * 0.11f;
        for (var k = 0; k < 5; k++)
        {
            var phi = (k * 2 * MathF.PI / 5) + (MathF.PI / 2);
            var er = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var et = new Vector3(-er.Z, 0, er.X);
            Vector3 P(float radius, float y, float side) => (er * radius) + (Vector3.UnitY * y) + (et * side);
            FacingQuad(
                b,
                P(rA, -ySpoke, -halfWidth),
                P(rB, -ySpoke, -halfWidth),
                P(rB, -ySpoke, halfWidth),
                P(rA, -ySpoke, halfWidth),
                -Vector3.UnitY);
            for (var side = -1; side <= 1; side += 2)
            {
                var o = side * halfWidth;
                FacingTriangle(b, P(rA, -ySpoke, o), P(rDish, -yDish, o), P(rB, -ySpoke, o), et * side);
            }
        }
    }

    /// <summary>The cone's square base: sides and bottom, and a top collar from the square to the foot circle.</summary>
    private static void ConeBase(MeshBuilder b, float half, float t, float radius, int segments)
    {
        var p00 = new Vector3(-half, 0, -half);
        var p10 = new Vector3(half, 0, -half);
        var p11 = new Vector3(half, 0, half);
        var p01 = new Vector3(-half, 0, half);
        var up = new Vector3(0, t, 0);
        FacingQuad(b, p00, p10, p11, p01, -Vector3.UnitY);
        FacingQuad(b, p00, p01, p01 + up, p00 + up, -Vector3.UnitX);
        FacingQuad(b, p10, p10 + up, p11 + up, p11, Vector3.UnitX);
        FacingQuad(b, p00, p00 + up, p10 + up, p10, -Vector3.UnitZ);
        FacingQuad(b, p01, p11, p11 + up, p01 + up, Vector3.UnitZ);

        var first = b.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var theta = j == segments ? 0 : 2 * MathF.PI * j / segments;
            var (sin, cos) = MathF.SinCos(theta);
            var dir = new Vector3(cos, 0, sin);
            var outer = dir * (half / MathF.Max(MathF.Abs(cos), MathF.Abs(sin)));
            b.AddVertex((dir * radius) + up, Vector3.UnitY, new Vector2(0.5f + (dir.X * radius / (2 * half)), 0.5f + (dir.Z * radius / (2 * half))));
            b.AddVertex(outer + up, Vector3.UnitY, new Vector2(0.5f + (outer.X / (2 * half)), 0.5f + (outer.Z / (2 * half))));
        }

        for (var j = 0; j < segments; j++)
        {
            var inner = first + (2 * j);
            b.AddTriangle(inner, inner + 2, inner + 1);
            b.AddTriangle(inner + 2, inner + 3, inner + 1);
        }
    }

    private static void FacingTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0)
        {
            b.Triangle(p0, p1, p2);
        }
        else
        {
            b.Triangle(p0, p2, p1);
        }
    }

    private static void FacingQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0)
        {
            b.Quad(p0, p1, p2, p3);
        }
        else
        {
            b.Quad(p0, p3, p2, p1);
        }
    }
}
