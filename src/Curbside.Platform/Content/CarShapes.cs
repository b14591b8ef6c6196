using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Content;

/// <summary>
/// The generated parts of a car's body: the lower body and the glasshouse (cross-sections lofted along
/// the car, closed at both ends), arch flares and wrap-around bumpers. Each is a closed solid whose
/// faces wind outward; shading is smooth across section corners and along the car up to a crease angle,
/// so shoulders and arches read round while the wheel wells keep hard edges.
/// </summary>
public static class CarShapes
{
    /// <summary>Sub-mesh of the paint (body and glasshouse).</summary>
    public const int PaintSubMesh = 0;

    /// <summary>Sub-mesh of the body's underside and wheel wells (a dark trim).</summary>
    public const int WellSubMesh = 1;

    /// <summary>Sub-mesh of the glasshouse's windows.</summary>
    public const int GlassSubMesh = 1;

    private const float CreaseDegrees = 50f;
    private const int ShoulderSteps = 2;
    private const int ArchSteps = 5;

    // The lower body's section, right half: (xi, yb) (xi, ya) (wl, ya) (w, mid) then the shoulder.
    private const int BodyHalfPoints = 5 + ShoulderSteps;

    // The glasshouse's section, right half: (w, yb) then the side's top and the roof edge.
    private const int GlassHalfPoints = 2 + ShoulderSteps;

    /// <summary>Sub-meshes: <see cref="PaintSubMesh"/>, <see cref="WellSubMesh"/>.</summary>
    public static Mesh Body(CarBodyShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var z = BodyStations(shape);
        var sections = new Vector2[z.Length][];
        for (var s = 0; s < z.Length; s++)
        {
            sections[s] = BodySection(shape, z[s]);
        }

        var loop = sections[0].Length;
        var b = new MeshBuilder(z.Length * loop * 4);
        // The underside and the wells: the three strips either side of the bottom centre.
        Loft(b, z, sections, (_, strip) => strip < 3 || strip >= loop - 3 ? WellSubMesh : PaintSubMesh, PaintSubMesh);
        return b.Build("car body");
    }

    /// <summary>Sub-meshes: <see cref="PaintSubMesh"/>, <see cref="GlassSubMesh"/>.</summary>
    public static Mesh Glasshouse(CarGlasshouse g)
    {
        ArgumentNullException.ThrowIfNull(g);
        const float Foot = 0.03f;
        const float Rounding = 0.12f;
        const float RoundingDrop = 0.03f;
        var stations = new List<(float Z, float Top)>
        {
            (g.RearBase, g.Bottom + Foot),
            (g.RoofRear, g.Roof - RoundingDrop),
            (MathF.Min(g.RoofRear + Rounding, (g.RoofRear + g.RoofFront) / 2f), g.Roof),
        };
        if (!float.IsNaN(g.PillarZ))
        {
            stations.Add((g.PillarZ - (g.PillarWidth / 2f), g.Roof));
            stations.Add((g.PillarZ + (g.PillarWidth / 2f), g.Roof));
        }

        stations.Add((MathF.Max(g.RoofFront - Rounding, (g.RoofRear + g.RoofFront) / 2f), g.Roof));
        stations.Add((g.RoofFront, g.Roof - RoundingDrop));
        stations.Add((g.WindscreenBase, g.Bottom + Foot));
        stations.Sort((a, c) => a.Z.CompareTo(c.Z));
        for (var i = stations.Count - 1; i > 0; i--)
        {
            if (stations[i].Z - stations[i - 1].Z < 0.01f)
            {
                stations.RemoveAt(i);
            }
        }

        var z = stations.Select(s => s.Z).ToArray();
        var sections = stations.Select(s => GlassSection(g, s.Top)).ToArray();
        var last = z.Length - 2;
        var loop = sections[0].Length;
        int Material(int interval, int strip)
        {
            // Strips from the bottom centre: 0 foot, 1 side, 2..4 roof edge, 5 top; then the same mirrored.
            var k = strip < loop / 2 ? strip : loop - 1 - strip;
            var mid = (z[interval] + z[interval + 1]) / 2f;
            var inPillar = !float.IsNaN(g.PillarZ) && MathF.Abs(mid - g.PillarZ) < g.PillarWidth / 2f;
            var screen = interval == 0 || interval == last;
            return k switch
            {
                0 => PaintSubMesh,
                1 => inPillar || (interval == 0 && !g.RearQuarterGlass) ? PaintSubMesh : GlassSubMesh,
                _ when k == loop / 2 - 1 => screen ? GlassSubMesh : PaintSubMesh,
                _ => PaintSubMesh,
            };
        }

        var b = new MeshBuilder(z.Length * loop * 4);
        Loft(b, z, sections, Material, PaintSubMesh);
        return b.Build("car glasshouse");
    }

    /// <summary>
    /// A half ring over a wheel (a flare or a mudguard): centred on the wheel's axle at the origin, the
    /// arch in the YZ plane from the front round over the top to the back, <paramref name="depth"/> wide across X.
    /// </summary>
    public static Mesh ArchFlare(float radius, float thickness, float depth, int segments = 8)
    {
        segments = Math.Max(2, segments);
        var profile = new Vector2[(segments + 1) * 2];
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.PI * i / segments;
            var (sin, cos) = MathF.SinCos(angle);
            profile[i] = new Vector2((radius + thickness) * cos, (radius + thickness) * sin);
            profile[profile.Length - 1 - i] = new Vector2(radius * cos, radius * sin);
        }

        var b = new MeshBuilder(profile.Length * 6);
        // Swept from +X to -X: the profile's x then runs along +Z.
        b.Extrude(profile, new Vector3(depth / 2f, 0, 0), new Vector3(-depth / 2f, 0, 0), caps: true, creaseAngle: CreaseDegrees);
        return b.Build("arch flare");
    }

    /// <summary>
    /// A bumper standing on y = 0, <paramref name="height"/> tall, centred across X, its outer face at
    /// z = 0 and its back <paramref name="depth"/> behind it (toward -Z), the outer corners rounded in plan.
    /// </summary>
    public static Mesh Bumper(float halfWidth, float depth, float height, float cornerRadius)
    {
        var r = Math.Clamp(cornerRadius, 0.01f, MathF.Min(depth, halfWidth) * 0.95f);
        const int Steps = 4;
        var plan = new List<Vector2> { new(-halfWidth, -depth), new(halfWidth, -depth) };
        for (var side = 0; side < 2; side++)
        {
            // Right corner then left corner, walking counter-clockwise seen from above (x right, z up the page).
            var cx = side == 0 ? halfWidth - r : -halfWidth + r;
            for (var i = 0; i <= Steps; i++)
            {
                var angle = (side == 0 ? 0f : MathF.PI / 2f) + (MathF.PI / 2f * i / Steps);
                plan.Add(new Vector2(cx + (r * MathF.Cos(angle)), -r + (r * MathF.Sin(angle))));
            }
        }

        // A line along Y takes Z as the profile's up and -X as its side.
        var profile = plan.Select(p => new Vector2(-p.X, p.Y)).ToArray();
        var b = new MeshBuilder(profile.Length * 6);
        b.Extrude(profile, Vector3.Zero, new Vector3(0, height, 0), caps: true, creaseAngle: CreaseDegrees);
        return b.Build("bumper");
    }

    /// <summary>Stations along the lower body: the rounded ends, each arch, and enough between for the bonnet's curve.</summary>
    private static float[] BodyStations(CarBodyShape s)
    {
        var z = new List<float>();
        foreach (var e in new[] { 0f, 0.7f, 1f })
        {
            z.Add(s.Rear + (s.EndLength * (1f - e)));
            z.Add(s.Front - (s.EndLength * (1f - e)));
        }

        foreach (var arch in s.Arches)
        {
            for (var i = 0; i <= ArchSteps; i++)
            {
                z.Add(arch.Z + (arch.Radius * MathF.Cos(MathF.PI * i / ArchSteps)));
            }
        }

        z.Add(s.BonnetStart);
        z.Add(s.DeckEnd);
        z.RemoveAll(v => v < s.Rear || v > s.Front);
        z.Sort();
        var stations = new List<float>();
        foreach (var v in z)
        {
            if (stations.Count > 0 && v - stations[^1] < 0.015f)
            {
                continue;
            }

            // Fill long gaps so the bonnet and deck curves stay smooth.
            if (stations.Count > 0)
            {
                var gap = v - stations[^1];
                var extra = (int)MathF.Ceiling(gap / 0.6f) - 1;
                var from = stations[^1];
                for (var i = 1; i <= extra; i++)
                {
                    stations.Add(from + (gap * i / (extra + 1)));
                }
            }

            stations.Add(v);
        }

        if (stations[^1] < s.Front - 0.001f)
        {
            stations.Add(s.Front);
        }

        return stations.ToArray();
    }

    /// <summary>The lower body's closed section at <paramref name="z"/>, counter-clockwise seen from the front (x right, y up).</summary>
    private static Vector2[] BodySection(CarBodyShape s, float z)
    {
        var yb = s.BottomAt(z);
        var ys = s.TopAt(z);
        var w = s.HalfWidthAt(z);
        var r = MathF.Min(s.ShoulderRadius, (ys - yb) * 0.35f);
        var ya = yb;
        foreach (var arch in s.Arches)
        {
            var dz = z - arch.Z;
            if (MathF.Abs(dz) < arch.Radius)
            {
                ya = MathF.Max(ya, arch.CentreY + MathF.Sqrt((arch.Radius * arch.Radius) - (dz * dz)));
            }
        }

        ya = MathF.Max(yb, MathF.Min(ya, ys - r - 0.015f));
        var xi = MathF.Min(s.WellInnerX, w - 0.06f);
        var wl = w - 0.025f;
        var side = w - 0.015f;
        var mid = Math.Clamp(yb + ((ys - yb) * 0.5f), ya, ys - r - 0.01f);
        Span<Vector2> half = stackalloc Vector2[BodyHalfPoints];
        half[0] = new Vector2(xi, yb);
        half[1] = new Vector2(xi, ya);
        half[2] = new Vector2(wl, ya);
        half[3] = new Vector2(w, mid);
        for (var i = 0; i <= ShoulderSteps; i++)
        {
            var angle = MathF.PI / 2f * i / ShoulderSteps;
            half[4 + i] = new Vector2(side - r + (r * MathF.Cos(angle)), ys - r + (r * MathF.Sin(angle)));
        }

        return Mirror(half, new Vector2(0, yb), new Vector2(0, ys + 0.012f));
    }

    private static Vector2[] GlassSection(CarGlasshouse g, float top)
    {
        var yb = g.Bottom;
        // The roof crowns 1 cm at the middle: the edges stop short of the top.
        var height = MathF.Max(top - yb - 0.01f, 0.005f);
        var r = MathF.Min(g.RoofRadius, height * 0.45f);
        var fullHeight = MathF.Max(g.Roof - g.Bottom, 0.01f);
        var sideTop = g.HalfWidth - (g.Taper * (height - r) / fullHeight);
        Span<Vector2> half = stackalloc Vector2[GlassHalfPoints];
        half[0] = new Vector2(g.HalfWidth, yb);
        for (var i = 0; i <= ShoulderSteps; i++)
        {
            var angle = MathF.PI / 2f * i / ShoulderSteps;
            half[1 + i] = new Vector2(sideTop - r + (r * MathF.Cos(angle)), yb + height - r + (r * MathF.Sin(angle)));
        }

        return Mirror(half, new Vector2(0, yb), new Vector2(0, yb + height + 0.01f));
    }

    /// <summary>A closed loop: bottom centre, the right half upward, top centre, the right half mirrored downward.</summary>
    private static Vector2[] Mirror(ReadOnlySpan<Vector2> right, Vector2 bottom, Vector2 top)
    {
        var n = right.Length;
        var loop = new Vector2[(n * 2) + 2];
        loop[0] = bottom;
        for (var i = 0; i < n; i++)
        {
            loop[1 + i] = right[i];
            loop[loop.Length - 1 - i] = new Vector2(-right[i].X, right[i].Y);
        }

        loop[n + 1] = top;
        return loop;
    }

    /// <summary>
    /// Joins closed counter-clockwise sections (all of one point count) at increasing <paramref name="z"/>
    /// into a solid, capped at both ends. Strip k runs from point k to k + 1; <paramref name="subMeshOf"/>
    /// picks each quad's sub-mesh by (interval, strip). Quads and cap points that collapse are left out.
    /// </summary>
    private static void Loft(MeshBuilder b, float[] z, Vector2[][] sections, Func<int, int, int> subMeshOf, int capSubMesh)
    {
        var stations = z.Length;
        var n = sections[0].Length;
        Vector3 P(int s, int k) => new(sections[s][k % n].X, sections[s][k % n].Y, z[s]);

        // Area-weighted face normals: cross of the diagonals (outward for a counter-clockwise section swept along +Z).
        var face = new Vector3[stations - 1, n];
        for (var s = 0; s < stations - 1; s++)
        {
            for (var k = 0; k < n; k++)
            {
                face[s, k] = Vector3.Cross(P(s + 1, k + 1) - P(s, k), P(s + 1, k) - P(s, k + 1));
            }
        }

        var cosCrease = MathF.Cos(CreaseDegrees * MathF.PI / 180f);
        Vector3 Normal(int interval, int strip, int station, int point)
        {
            var own = Vector3.Normalize(face[interval, strip]);
            var sum = Vector3.Zero;
            for (var si = station - 1; si <= station; si++)
            {
                if (si < 0 || si >= stations - 1)
                {
                    continue;
                }

                // The two strips that meet at this point.
                for (var sk = point - 1; sk <= point; sk++)
                {
                    var f = face[si, (sk + n) % n];
                    if (f.LengthSquared() > 1e-14f && Vector3.Dot(Vector3.Normalize(f), own) >= cosCrease)
                    {
                        sum += f;
                    }
                }
            }

            return sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : own;
        }

        // Quads meeting at a point share its vertex where they agree on the normal (smooth there).
        var shared = new Dictionary<(int Station, int Point, Vector3 Normal), int>();
        int Vertex(int interval, int strip, int station, int point)
        {
            var normal = Normal(interval, strip, station, point);
            var key = (station, point % n, new Vector3(MathF.Round(normal.X, 3), MathF.Round(normal.Y, 3), MathF.Round(normal.Z, 3)));
            if (!shared.TryGetValue(key, out var index))
            {
                var p = P(station, point);
                index = b.AddVertex(p, normal, new Vector2(p.Z, p.Y));
                shared.Add(key, index);
            }

            return index;
        }

        // A sliver of a twisted quad can lean far from the smooth normals around it: it gets flat ones.
        void Triangle(int i0, int i1, int i2, Vector3 p0, Vector3 p1, Vector3 p2)
        {
            var cross = Vector3.Cross(p1 - p0, p2 - p0);
            if (cross.LengthSquared() <= 1e-12f)
            {
                return;
            }

            var flat = Vector3.Normalize(cross);
            if (Vector3.Dot(b.NormalOf(i0), flat) > 0.2f && Vector3.Dot(b.NormalOf(i1), flat) > 0.2f && Vector3.Dot(b.NormalOf(i2), flat) > 0.2f)
            {
                b.AddTriangle(i0, i1, i2);
            }
            else
            {
                b.Triangle(p0, p1, p2);
            }
        }

        for (var s = 0; s < stations - 1; s++)
        {
            for (var k = 0; k < n; k++)
            {
                if (face[s, k].LengthSquared() < 1e-12f)
                {
                    continue;
                }

                b.SubMesh = subMeshOf(s, k);
                var a = P(s, k);
                var bb = P(s, k + 1);
                var c = P(s + 1, k + 1);
                var d = P(s + 1, k);
                var ia = Vertex(s, k, s, k);
                var ib = Vertex(s, k, s, k + 1);
                var ic = Vertex(s, k, s + 1, k + 1);
                var id = Vertex(s, k, s + 1, k);
                Triangle(ia, ib, ic, a, bb, c);
                Triangle(ia, ic, id, a, c, d);
            }
        }

        b.SubMesh = capSubMesh;
        Cap(b, sections[stations - 1], z[stations - 1], facingForward: true);
        Cap(b, sections[0], z[0], facingForward: false);
    }

    private static void Cap(MeshBuilder b, Vector2[] section, float z, bool facingForward)
    {
        var points = new List<Vector2>(section.Length);
        foreach (var p in section)
        {
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-10f)
            {
                points.Add(p);
            }
        }

        while (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) <= 1e-10f)
        {
            points.RemoveAt(points.Count - 1);
        }

        var pts = points.ToArray();
        var tris = Triangulator.Triangulate(pts);
        var normal = facingForward ? Vector3.UnitZ : -Vector3.UnitZ;
        var first = b.VertexCount;
        foreach (var p in pts)
        {
            b.AddVertex(new Vector3(p.X, p.Y, z), normal, p);
        }

        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            // The triangulation winds counter-clockwise in (x, y), which faces +Z.
            if (facingForward)
            {
                b.AddTriangle(first + tris[t], first + tris[t + 1], first + tris[t + 2]);
            }
            else
            {
                b.AddTriangle(first + tris[t], first + tris[t + 2], first + tris[t + 1]);
            }
        }
    }
}
