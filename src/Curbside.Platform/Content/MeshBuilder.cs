using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Content;

/// <summary>
/// Accumulates vertices (position, normal, texture coordinate, colour) and per-sub-mesh triangles, then
/// <see cref="Build"/>s a <see cref="Mesh"/>. Every primitive is placed through the current transform
/// (<see cref="PushTransform"/> / <see cref="WithTransform(Matrix4x4)"/>) and takes the current
/// <see cref="Color"/> and <see cref="SubMesh"/>. Front faces wind so that the outward normal is
/// cross(b - a, c - a); a mirroring transform flips the winding back so faces stay outward.
/// <para>Flat faces get their own vertices (hard edges); curved surfaces share vertices across edges
/// whose faces meet at less than the crease angle. Centred primitives (box, cylinder, frustum, sphere,
/// lathe) sit on the local origin, round ones with their axis along Y.</para>
/// </summary>
public sealed class MeshBuilder
{
    private const float Epsilon = 1e-6f;
    private readonly List<Vector3> _positions;
    private readonly List<Vector3> _normals;
    private readonly List<Vector2> _uv;
    private readonly List<Color> _colors;
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };
    private readonly Stack<(Matrix4x4 Transform, Matrix4x4 NormalTransform, bool Mirrored)> _stack = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;
    private bool _mirrored;
    private bool _anyColor;
    private int _subMesh;

    public MeshBuilder(int vertexCapacity = 256)
    {
        _positions = new List<Vector3>(vertexCapacity);
        _normals = new List<Vector3>(vertexCapacity);
        _uv = new List<Vector2>(vertexCapacity);
        _colors = new List<Color>(vertexCapacity);
    }

    /// <summary>The colour given to the vertices added from now on (multiplied with the material's).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The sub-mesh (material slot) that receives the triangles added from now on.</summary>
    public int SubMesh
    {
        get => _subMesh;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_subMeshes.Count <= value)
            {
                _subMeshes.Add(new List<int>());
            }

            _subMesh = value;
        }
    }

    /// <summary>Local to mesh space for what is added now (row vectors: v * Transform).</summary>
    public Matrix4x4 Transform => _transform;

    public int VertexCount => _positions.Count;

    /// <summary>Applies <paramref name="local"/> before the current transform until <see cref="PopTransform"/>.</summary>
    public void PushTransform(Matrix4x4 local)
    {
        _stack.Push((_transform, _normalTransform, _mirrored));
        _transform = local * _transform;
        _mirrored = _transform.GetDeterminant() < 0;
        _normalTransform = Matrix4x4.Invert(_transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
    }

    public void PopTransform()
    {
        if (_stack.Count == 0)
        {
            throw new InvalidOperationException("PopTransform without a matching PushTransform.");
        }

        (_transform, _normalTransform, _mirrored) = _stack.Pop();
    }

    /// <summary>Pushes a transform and pops it when the returned scope is disposed (<c>using (b.WithTransform(m)) { ... }</c>).</summary>
    public TransformScope WithTransform(Matrix4x4 local)
    {
        PushTransform(local);
        return new TransformScope(this);
    }

    /// <summary>Scale, then rotate, then move.</summary>
    public TransformScope WithTransform(Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        WithTransform(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public TransformScope WithTranslation(Vector3 position) => WithTransform(Matrix4x4.CreateTranslation(position));

    /// <summary>Adds one vertex (local position and normal) with the current colour; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalTransform);
        _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uv.Add(uv);
        _colors.Add(Color);
        if (Color != Color.White)
        {
            _anyColor = true;
        }

        return _positions.Count - 1;
    }

    /// <summary>The normal of a vertex added earlier, in mesh space.</summary>
    public Vector3 NormalOf(int vertex) => _normals[vertex];

    /// <summary>Adds a triangle of vertex indices to the current sub-mesh (front face: cross(b - a, c - a)).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var list = _subMeshes[_subMesh];
        list.Add(a);
        if (_mirrored)
        {
            list.Add(c);
            list.Add(b);
        }
        else
        {
            list.Add(b);
            list.Add(c);
        }
    }

    /// <summary>A flat triangle.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        Triangle(a, b, c, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1));

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = FaceNormal(a, b, c);
        var i = AddVertex(a, n, uvA);
        AddVertex(b, n, uvB);
        AddVertex(c, n, uvC);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d (in winding order), uv (0,0), (0,1), (1,1), (1,0).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        Quad(a, b, c, d, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero)
        {
            n = FaceNormal(a, c, d);
        }

        var i = AddVertex(a, n, uvA);
        AddVertex(b, n, uvB);
        AddVertex(c, n, uvC);
        AddVertex(d, n, uvD);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box with flat faces (24 vertices), uv 0..1 on each face.</summary>
    public void Box(Vector3 center, Vector3 size)
    {
        var h = size / 2;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);

                // Corners walk so that cross(b - a, c - a) points along n.
                var fc = center + (n * Dot(h, Axis(axis)));
                var du = u * Dot(h, u);
                var dv = v * Dot(h, v);
                if (sign > 0)
                {
                    Quad(fc - du - dv, fc + du - dv, fc + du + dv, fc - du + dv);
                }
                else
                {
                    Quad(fc - du - dv, fc - du + dv, fc + du + dv, fc + du - dv);
                }
            }
        }
    }

    /// <summary>
    /// A box with every edge chamfered by <paramref name="bevel"/> metres: 6 faces, 12 edge strips and
    /// 8 corner triangles, all flat (96 vertices). A bevel of 0 gives a plain box.
    /// </summary>
    public void BevelledBox(Vector3 center, Vector3 size, float bevel)
    {
        var h = size / 2;
        var b = Math.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.98f);
        if (b <= Epsilon)
        {
            Box(center, size);
            return;
        }

        var e = h - new Vector3(b);
        Span<Vector3> points = stackalloc Vector3[4];
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dy == 0 && dz == 0)
                    {
                        continue;
                    }

                    // The points of this face: for each corner matching the non-zero signs, the corner of
                    // the inner box pushed out by the bevel along one of the face's non-zero axes.
                    var d = new Vector3(dx, dy, dz);
                    var count = 0;
                    for (var corner = 0; corner < 8; corner++)
                    {
                        var s = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                        if ((dx != 0 && s.X != dx) || (dy != 0 && s.Y != dy) || (dz != 0 && s.Z != dz))
                        {
                            continue;
                        }

                        for (var axis = 0; axis < 3; axis++)
                        {
                            var da = axis == 0 ? dx : axis == 1 ? dy : dz;
                            if (da != 0)
                            {
                                points[count++] = center + (s * e) + (Axis(axis) * (da * b));
                            }
                        }
                    }

                    ConvexPolygon(points[..count], Vector3.Normalize(d), center, size);
                }
            }
        }
    }

    /// <summary>A cylinder on the local origin, axis Y, with flat caps and smooth or faceted sides.</summary>
    public void Cylinder(float radius, float height, int segments, bool caps = true, bool smooth = true) =>
        Frustum(radius, radius, height, segments, caps, smooth);

    /// <summary>A cone (apex up) on the local origin, axis Y.</summary>
    public void Cone(float radius, float height, int segments, bool cap = true, bool smooth = true) =>
        Frustum(radius, 0, height, segments, cap, smooth);

    /// <summary>A cone cut flat at the top: radii at y = -height/2 and +height/2.</summary>
    public void Frustum(float radiusBottom, float radiusTop, float height, int segments, bool caps = true, bool smooth = true)
    {
        var y0 = -height / 2;
        var y1 = height / 2;
        Span<Vector2> profile = stackalloc Vector2[4];
        var n = 0;
        if (caps && radiusBottom > 0)
        {
            profile[n++] = new Vector2(0, y0);
        }

        profile[n++] = new Vector2(radiusBottom, y0);
        profile[n++] = new Vector2(radiusTop, y1);
        if (caps && radiusTop > 0)
        {
            profile[n++] = new Vector2(0, y1);
        }

        Lathe(profile[..n], segments, 30, smooth);
    }

    /// <summary>A low-poly uv sphere on the local origin with smooth normals.</summary>
    public void Sphere(float radius, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var first = _positions.Count;
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            var y = -MathF.Cos(phi);
            var r = MathF.Sin(phi);
            for (var j = 0; j <= segments; j++)
            {
                var theta = 2 * MathF.PI * j / segments;
                var n = new Vector3(r * MathF.Cos(theta), y, r * MathF.Sin(theta));
                if (i == 0 || i == rings)
                {
                    n = new Vector3(0, y, 0);
                }

                AddVertex(n * radius, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }

        var stride = segments + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a0 = first + (i * stride) + j;
                var b0 = a0 + stride;
                if (i > 0)
                {
                    AddTriangle(a0, b0, a0 + 1);
                }

                if (i < rings - 1)
                {
                    AddTriangle(a0 + 1, b0, b0 + 1);
                }
            }
        }
    }

    /// <summary>
    /// Sweeps a closed 2D profile (either winding) along the line <paramref name="from"/> → <paramref name="to"/>.
    /// Profile X runs to the side (right of the direction, seen with Y up), profile Y up; a line along Y
    /// uses Z as its up. Corners sharper than <paramref name="creaseAngle"/> degrees stay hard.
    /// uv: u along the profile and v along the line, both in metres.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> profile, Vector3 from, Vector3 to, bool caps = true, float creaseAngle = 30)
    {
        var n = profile.Length;
        if (n < 3)
        {
            throw new ArgumentException("An extrusion profile needs at least 3 points.", nameof(profile));
        }

        var length = Vector3.Distance(from, to);
        if (length <= Epsilon)
        {
            return;
        }

        var dir = (to - from) / length;
        var up = MathF.Abs(dir.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(up, dir));
        up = Vector3.Cross(dir, side);

        // Work on a counter-clockwise copy (x right, y up), so edge normals are (t.y, -t.x).
        Span<Vector2> pts = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        profile.CopyTo(pts);
        if (SignedArea(pts) < 0)
        {
            pts.Reverse();
        }

        Span<Vector2> edgeNormals = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var t = pts[(i + 1) % n] - pts[i];
            edgeNormals[i] = t.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(t.Y, -t.X)) : Vector2.Zero;
        }

        var cosCrease = MathF.Cos(creaseAngle * MathF.PI / 180f);
        Vector3 P(Vector2 p, float s) => from + (side * p.X) + (up * p.Y) + (dir * s);
        Vector3 N(Vector2 n2) => (side * n2.X) + (up * n2.Y);

        // Point normals where the neighbouring edges are smooth enough to share.
        var u = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var en = edgeNormals[i];
            if (en == Vector2.Zero)
            {
                continue;
            }

            var prev = edgeNormals[(i + n - 1) % n];
            var next = edgeNormals[(i + 1) % n];
            var na = prev != Vector2.Zero && Vector2.Dot(prev, en) >= cosCrease ? Vector2.Normalize(prev + en) : en;
            var nb = next != Vector2.Zero && Vector2.Dot(next, en) >= cosCrease ? Vector2.Normalize(next + en) : en;
            var edgeLength = Vector2.Distance(a, b);
            var i0 = AddVertex(P(a, 0), N(na), new Vector2(u, 0));
            AddVertex(P(b, 0), N(nb), new Vector2(u + edgeLength, 0));
            AddVertex(P(b, length), N(nb), new Vector2(u + edgeLength, length));
            AddVertex(P(a, length), N(na), new Vector2(u, length));
            AddTriangle(i0, i0 + 1, i0 + 2);
            AddTriangle(i0, i0 + 2, i0 + 3);
            u += edgeLength;
        }

        if (!caps)
        {
            return;
        }

        var tris = Triangulator.Triangulate(pts);
        for (var end = 0; end < 2; end++)
        {
            var s = end == 0 ? 0 : length;
            var normal = end == 0 ? -dir : dir;
            var first = _positions.Count;
            foreach (var p in pts)
            {
                AddVertex(P(p, s), normal, p);
            }

            for (var t = 0; t < tris.Length; t += 3)
            {
                // The triangulation is counter-clockwise in the profile plane, which faces +dir.
                if (end == 0)
                {
                    AddTriangle(first + tris[t], first + tris[t + 2], first + tris[t + 1]);
                }
                else
                {
                    AddTriangle(first + tris[t], first + tris[t + 1], first + tris[t + 2]);
                }
            }
        }
    }

    /// <summary>
    /// Revolves a profile of (radius, height) points about the Y axis. Walk the profile so the outside is
    /// on its right (bottom to top around the outside of a vase; outward across a bottom cap). Points on
    /// the axis close the surface. Profile corners sharper than <paramref name="creaseAngle"/> degrees stay
    /// hard; <paramref name="smooth"/> false facets the surface around the axis. uv: u around 0..1, v
    /// along the profile 0..1.
    /// </summary>
    public void Lathe(ReadOnlySpan<Vector2> profile, int segments, float creaseAngle = 30, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        var n = profile.Length;
        if (n < 2)
        {
            throw new ArgumentException("A lathe profile needs at least 2 points.", nameof(profile));
        }

        Span<Vector2> segNormals = n <= 64 ? stackalloc Vector2[n - 1] : new Vector2[n - 1];
        var total = 0f;
        for (var i = 0; i < n - 1; i++)
        {
            var t = profile[i + 1] - profile[i];
            segNormals[i] = t.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(t.Y, -t.X)) : Vector2.Zero;
            total += t.Length();
        }

        total = MathF.Max(total, Epsilon);
        var cosCrease = MathF.Cos(creaseAngle * MathF.PI / 180f);
        Span<float> cos = segments <= 128 ? stackalloc float[segments + 1] : new float[segments + 1];
        Span<float> sin = segments <= 128 ? stackalloc float[segments + 1] : new float[segments + 1];
        for (var j = 0; j <= segments; j++)
        {
            var theta = 2 * MathF.PI * j / segments;
            cos[j] = j == segments ? 1 : MathF.Cos(theta);
            sin[j] = j == segments ? 0 : MathF.Sin(theta);
        }

        var v = 0f;
        int? prevEndRing = null;
        var prevNormal = Vector2.Zero;
        for (var i = 0; i < n - 1; i++)
        {
            var a = profile[i];
            var b = profile[i + 1];
            var sn = segNormals[i];
            var segLength = Vector2.Distance(a, b);
            if (sn == Vector2.Zero)
            {
                continue;
            }

            var next = Vector2.Zero;
            for (var k = i + 1; k < n - 1 && next == Vector2.Zero; k++)
            {
                next = segNormals[k];
            }

            var smoothStart = prevNormal != Vector2.Zero && Vector2.Dot(prevNormal, sn) >= cosCrease;
            var smoothEnd = next != Vector2.Zero && Vector2.Dot(next, sn) >= cosCrease;
            var nb = smoothEnd ? Vector2.Normalize(next + sn) : sn;
            var v0 = v / total;
            var v1 = (v + segLength) / total;
            if (smooth || IsAxial(sn))
            {
                var startRing = smoothStart && prevEndRing is { } shared ? shared : Ring(a, sn, v0, segments, cos, sin);
                var endRing = Ring(b, nb, v1, segments, cos, sin);
                Band(startRing, a.X <= Epsilon, endRing, b.X <= Epsilon, segments);
                prevEndRing = endRing;
            }
            else
            {
                FacetedBand(a, b, v0, v1, segments, cos, sin);
                prevEndRing = null;
            }

            prevNormal = sn;
            v += segLength;
        }
    }

    /// <summary>The mesh of everything added, with normals as built and bounds; the builder is left as it is.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
        };
        if (_anyColor)
        {
            mesh.Colors = _colors.ToArray();
        }

        var used = _subMeshes.Count;
        mesh.SubMeshCount = used;
        for (var s = 0; s < used; s++)
        {
            mesh.SetTriangles(_subMeshes[s].ToArray(), s);
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Forgets everything added; the transform stack, colour and sub-mesh are reset too.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _subMeshes.Clear();
        _subMeshes.Add(new List<int>());
        _subMesh = 0;
        _stack.Clear();
        _transform = Matrix4x4.Identity;
        _normalTransform = Matrix4x4.Identity;
        _mirrored = false;
        _anyColor = false;
        Color = Color.White;
    }

    internal static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        var area = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area / 2;
    }

    private static bool IsAxial(Vector2 n) => MathF.Abs(n.Y) > 0.9999f;

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-24f ? Vector3.Normalize(n) : Vector3.Zero;
    }

    /// <summary>A flat convex polygon from unordered points, wound to face <paramref name="normal"/>.</summary>
    private void ConvexPolygon(ReadOnlySpan<Vector3> points, Vector3 normal, Vector3 boxCenter, Vector3 boxSize)
    {
        var count = points.Length;
        var centroid = Vector3.Zero;
        foreach (var p in points)
        {
            centroid += p;
        }

        centroid /= count;
        var refAxis = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var t1 = Vector3.Normalize(Vector3.Cross(refAxis, normal));
        var t2 = Vector3.Cross(normal, t1);
        Span<float> angles = stackalloc float[count];
        Span<int> order = stackalloc int[count];
        for (var i = 0; i < count; i++)
        {
            var d = points[i] - centroid;
            angles[i] = MathF.Atan2(Vector3.Dot(d, t2), Vector3.Dot(d, t1));
            order[i] = i;
        }

        // Insertion sort by angle (3 or 4 points).
        for (var i = 1; i < count; i++)
        {
            var k = order[i];
            var j = i - 1;
            while (j >= 0 && angles[order[j]] > angles[k])
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = k;
        }

        // Planar uv: project on the two axes the normal leans least on, scaled to the box.
        var absN = Vector3.Abs(normal);
        int ua, va;
        if (absN.X >= absN.Y && absN.X >= absN.Z)
        {
            (ua, va) = (2, 1);
        }
        else if (absN.Y >= absN.Z)
        {
            (ua, va) = (0, 2);
        }
        else
        {
            (ua, va) = (0, 1);
        }

        var first = _positions.Count;
        for (var i = 0; i < count; i++)
        {
            var p = points[order[i]];
            var rel = (p - boxCenter) / boxSize;
            AddVertex(p, normal, new Vector2(Component(rel, ua) + 0.5f, Component(rel, va) + 0.5f));
        }

        // Sorted counter-clockwise about the normal (t1 × t2 = normal), so a fan winds outward.
        for (var i = 1; i + 1 < count; i++)
        {
            AddTriangle(first, first + i, first + i + 1);
        }
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Adds a ring of vertices (one vertex when it sits on the axis and faces along it).</summary>
    private int Ring(Vector2 p, Vector2 n2, float v, int segments, ReadOnlySpan<float> cos, ReadOnlySpan<float> sin)
    {
        if (p.X <= Epsilon && IsAxial(n2))
        {
            var single = AddVertex(new Vector3(0, p.Y, 0), new Vector3(0, MathF.Sign(n2.Y), 0), new Vector2(0.5f, v));
            return ~single;
        }

        var first = _positions.Count;
        for (var j = 0; j <= segments; j++)
        {
            AddVertex(
                new Vector3(p.X * cos[j], p.Y, p.X * sin[j]),
                new Vector3(n2.X * cos[j], n2.Y, n2.X * sin[j]),
                new Vector2((float)j / segments, v));
        }

        return first;
    }

    private void Band(int startRing, bool startOnAxis, int endRing, bool endOnAxis, int segments)
    {
        for (var j = 0; j < segments; j++)
        {
            var a0 = startRing < 0 ? ~startRing : startRing + j;
            var a1 = startRing < 0 ? ~startRing : startRing + j + 1;
            var b0 = endRing < 0 ? ~endRing : endRing + j;
            var b1 = endRing < 0 ? ~endRing : endRing + j + 1;
            if (!startOnAxis)
            {
                AddTriangle(a0, b0, a1);
            }

            if (!endOnAxis)
            {
                AddTriangle(a1, b0, b1);
            }
        }
    }

    private void FacetedBand(Vector2 a, Vector2 b, float v0, float v1, int segments, ReadOnlySpan<float> cos, ReadOnlySpan<float> sin)
    {
        if (a.X <= Epsilon && b.X <= Epsilon)
        {
            return;
        }

        for (var j = 0; j < segments; j++)
        {
            var pa0 = new Vector3(a.X * cos[j], a.Y, a.X * sin[j]);
            var pa1 = new Vector3(a.X * cos[j + 1], a.Y, a.X * sin[j + 1]);
            var pb0 = new Vector3(b.X * cos[j], b.Y, b.X * sin[j]);
            var pb1 = new Vector3(b.X * cos[j + 1], b.Y, b.X * sin[j + 1]);
            var u0 = (float)j / segments;
            var u1 = (float)(j + 1) / segments;
            if (a.X <= Epsilon)
            {
                var n = FaceNormal(pa0, pb0, pb1);
                var i = AddVertex(pa0, n, new Vector2((u0 + u1) / 2, v0));
                AddVertex(pb0, n, new Vector2(u0, v1));
                AddVertex(pb1, n, new Vector2(u1, v1));
                AddTriangle(i, i + 1, i + 2);
            }
            else if (b.X <= Epsilon)
            {
                var n = FaceNormal(pa0, pb0, pa1);
                var i = AddVertex(pa0, n, new Vector2(u0, v0));
                AddVertex(pb0, n, new Vector2((u0 + u1) / 2, v1));
                AddVertex(pa1, n, new Vector2(u1, v0));
                AddTriangle(i, i + 1, i + 2);
            }
            else
            {
                var n = FaceNormal(pa0, pb0, pa1);
                var i = AddVertex(pa0, n, new Vector2(u0, v0));
                AddVertex(pb0, n, new Vector2(u0, v1));
                AddVertex(pb1, n, new Vector2(u1, v1));
                AddVertex(pa1, n, new Vector2(u1, v0));
                AddTriangle(i, i + 1, i + 3);
                AddTriangle(i + 3, i + 1, i + 2);
            }
        }
    }

    /// <summary>Pops the transform pushed by <see cref="WithTransform(Matrix4x4)"/> when disposed.</summary>
    public readonly struct TransformScope : IDisposable
    {
        private readonly MeshBuilder? _builder;

        internal TransformScope(MeshBuilder builder) => _builder = builder;

        public void Dispose() => _builder?.PopTransform();
    }
}
