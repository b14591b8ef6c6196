/*
 * Builds the visual model of each preset in a headless scene and checks its geometry: size, lamps,
 * materials, wheel clearance and closed surfaces. Build runs the look's builder on a new body
 * object and wraps each renderer in a Part, whose vertices are already in the body's frame, so
 * tests can compare them directly with preset dimensions such as axle positions. RayUp and the
 * sampling loop work on those triangles alone. The closed-surface test goes back to the raw mesh
 * instead, because it needs the shared vertex indices and normals.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Content;
using Curbside.Platform.Tests.Support;
using Curbside.Platform.Vehicles;

namespace Curbside.Platform.Tests.Vehicles;

public class VehicleLooksTests
{
    private static readonly Color Paint = new(0.2f, 0.6f, 0.3f);

    /// <summary>
    /// Taken from the preset list itself, so a preset added there is tested here without further
    /// work.
    /// </summary>
    public static TheoryData<string> Presets => new(VehiclePresets.All.Select(p => p.Name));

    public static TheoryData<string, string> CarMeshes
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var p in VehiclePresets.All)
            {
                foreach (var name in new[] { "car body", "car glasshouse", "bumper" })
                {
                    data.Add(p.Name, name);
                }
            }

            // Flares are listed by hand for the presets whose look has them: the mesh is looked up
            // with First, which throws when no mesh has that name.
            data.Add("Sports", "arch flare");
            data.Add("SUV", "arch flare");
            data.Add("Truck", "arch flare");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Look_StaysInsideThePresetsBox_WithPaintGlassAndBothPairsOfLamps_InAModestTriangleCount(string name)
    {
        var p = Preset(name);
        using var host = new HeadlessHost();
        var parts = Build(host, p);

        // The body need not be centred on the origin: a centre at 0.1 with a length of 4 runs from
        // -1.9 to 2.1.
        var front = p.BodyCenterZ + (p.Length / 2f);
        var rear = p.BodyCenterZ - (p.Length / 2f);
        const float Slack = 0.005f;
        foreach (var part in parts)
        {
            Assert.True(part.Renderer.Transform.ChildCount == 0, $"{part.Name} is a leaf");
            foreach (var v in part.Vertices)
            {
                // The box is symmetric across the car and stands on the ground, so heights run
                // from 0 to the preset's height, with 5 mm to spare on each side.
                Assert.True(MathF.Abs(v.X) <= (p.Width / 2f) + Slack && v.Y >= -Slack && v.Y <= p.Height + Slack && v.Z >= rear - Slack && v.Z <= front + Slack, $"{part.Name}: {v} outside the {p.Width} x {p.Height} x {p.Length} box");
            }
        }

        var heads = parts.Where(x => x.Name == VehicleLooks.HeadlightName).ToArray();
        var tails = parts.Where(x => x.Name == VehicleLooks.TaillightName).ToArray();
        Assert.Equal(2, heads.Length);
        Assert.Equal(2, tails.Length);
        Assert.All(heads, h => Assert.True(h.Vertices.Max(v => v.Z) > front - 0.3f, "head lamps on the nose"));
        Assert.All(tails, t => Assert.True(t.Vertices.Min(v => v.Z) < rear + 0.3f, "tail lamps on the tail"));
        Assert.All(heads, h => Assert.True(h.Renderer.SharedMaterial!.Color is { R: > 0.8f, G: > 0.8f, B: > 0.6f }, "head lamps are light"));
        Assert.All(tails, t => Assert.True(t.Renderer.SharedMaterial!.Color is { R: > 0.5f, G: < 0.2f, B: < 0.2f }, "tail lamps are red"));
        // The product is negative only when the two lamps lie on opposite sides of the middle, as
        // -0.6 · 0.6 = -0.36 shows.
        Assert.True(heads[0].Center.X * heads[1].Center.X < 0 && tails[0].Center.X * tails[1].Center.X < 0, "one lamp each side");
        // Compared by reference: one instance shared with the shell would give lamp and paint the
        // same colour.
        Assert.NotSame(heads[0].Renderer.SharedMaterial, parts.First(x => x.Name == "Body shell").Renderer.SharedMaterial);

        Assert.Contains(parts, x => x.Renderer.SharedMaterials.Any(m => m.Color == Paint));
        Assert.Contains(parts, x => x.TrianglesOf(VehicleLooks.GlassMaterialName) > 0);
        var triangles = parts.Sum(x => x.Triangles.Count);
        Assert.InRange(triangles, 500, 3000);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Wheels_SitInTheArches_NoPartOfTheBodyCutsATyre(string name)
    {
        var p = Preset(name);
        using var host = new HeadlessHost();
        var triangles = Build(host, p).Where(x => x.Name != "Spare wheel").SelectMany(x => x.Triangles).ToArray();

        // The driven car's wheels stand at the track, a parked car's flush with its side.
        foreach (var x in new[] { p.Track / 2f, (p.Width / 2f) - (p.WheelWidth / 2f) })
        {
            foreach (var z in new[] { p.FrontAxleZ, p.RearAxleZ })
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // The wheel stands on the ground, so its centre is one radius up.
                    var centre = new Vector3(side * x, p.WheelRadius, z);
                    foreach (var (a, b, c) in triangles)
                    {
                        // Tests an even grid of 28 points on each triangle, corners and edges
                        // included: i walks from a towards b in sixths, and j from a towards c.
                        // Checking the corners alone would miss a large panel that passes through
                        // the tyre between them.
                        for (var i = 0; i <= 6; i++)
                        {
                            for (var j = 0; i + j <= 6; j++)
                            {
                                var q = a + ((b - a) * (i / 6f)) + ((c - a) * (j / 6f)) - centre;
                                // The tyre is a cylinder along X, made 1 cm smaller all round so
                                // that panels just touching it pass. A point is inside only if it
                                // is within both the half width and the radius.
                                Assert.False(MathF.Abs(q.X) < (p.WheelWidth / 2f) - 0.01f && new Vector2(q.Y, q.Z).Length() < p.WheelRadius - 0.01f, $"the body cuts the wheel at {centre} (point {q + centre})");
                            }
                        }
                    }

                    // Misses and triangles below the centre come back negative and are dropped. If
                    // nothing is left, the largest float stands in, so the next check fails with
                    // its message instead of Min throwing.
                    var above = triangles.Select(t => RayUp(centre, t)).Where(d => d > 0).DefaultIfEmpty(float.MaxValue).Min();
                    // Measured from the wheel's centre: with a radius of 0.3 m the arch must begin
                    // less than 0.5 m up, or 0.2 m above the tyre.
                    Assert.True(above < p.WheelRadius + 0.2f, $"an arch covers the wheel at {centre} (nearest above: {above:0.00} m)");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(CarMeshes))]
    public void CarMesh_IsAClosedSolid_FacingOutward_WithNormalsOnItsWinding(string preset, string meshName)
    {
        using var host = new HeadlessHost();
        var mesh = Build(host, Preset(preset)).Select(x => x.Renderer.GetComponent<MeshFilter>()!.SharedMesh!).First(m => m.Name == meshName);

        Assert.Null(mesh.Validate());
        MeshChecks.NormalsAgreeWithWinding(mesh);
        MeshChecks.FacesLookOutward(mesh);
        // Closed: welded by position, every edge is walked once each way.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Vertices at a hard edge are repeated with different normals, so edges are matched by
        // position; rounding to four decimals makes nearly equal corners the same key.
        Vector3 Weld(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        foreach (var (a, b, c) in MeshChecks.Triangles(mesh))
        {
            foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
            {
                // The key keeps its direction, so (u, v) and (v, u) are counted separately.
                var key = (Weld(mesh.Vertices[u]), Weld(mesh.Vertices[v]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var ((u, v), count) in edges)
        {
            // Each direction must occur as often as its reverse: an edge walked once with no
            // neighbour gives 1 against 0 and fails. An edge that welding has shrunk to a point
            // has no direction and is skipped.
            Assert.True(u == v || edges.GetValueOrDefault((v, u)) == count, $"{preset} {meshName}: open edge {u} - {v}");
        }
    }

    private static VehiclePreset Preset(string name) => VehiclePresets.All.Single(p => p.Name == name);

    private static List<Part> Build(HeadlessHost host, VehiclePreset p)
    {
        SceneObject body = null!;
        host.Open(scene =>
        {
            // The look is built under a child of the car, as the body's own frame is what the
            // vertices are later expressed in.
            body = scene.Create("Car").CreateChild(VehicleBuilder.BodyName);
            VehicleLooks.For(p)(body, p, Paint);
        });

        Matrix4x4.Invert(body.Transform.LocalToWorldMatrix, out var toBody);
        // System.Numerics applies the left matrix first, so a vertex goes from part to world and
        // then from world to body.
        return body.GetComponentsInChildren<MeshRenderer>().Select(r => new Part(r, r.Transform.LocalToWorldMatrix * toBody)).ToList();
    }

    /// <summary>Distance up from <paramref name="o"/> to the triangle, or -1 when the ray misses it.</summary>
    private static float RayUp(Vector3 o, (Vector3 A, Vector3 B, Vector3 C) t)
    {
        // The Möller–Trumbore ray and triangle test with the ray fixed to straight up; u and v are
        // the hit's weights along the two edges from A.
        var e1 = t.B - t.A;
        var e2 = t.C - t.A;
        var pv = Vector3.Cross(Vector3.UnitY, e2);
        var det = Vector3.Dot(e1, pv);
        // An upright triangle is edge-on to the ray, which leaves nothing to divide by, so it
        // counts as a miss.
        if (MathF.Abs(det) < 1e-12f)
        {
            return -1;
        }

        var s = o - t.A;
        var u = Vector3.Dot(s, pv) / det;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(Vector3.UnitY, q) / det;
        // The hit lies inside the triangle only when both weights are at least 0 and sum to at
        // most 1. The distance is signed: a triangle 0.5 below gives -0.5, so callers must keep
        // only positive results.
        return u < 0 || v < 0 || u + v > 1 ? -1 : Vector3.Dot(e2, q) / det;
    }

    /// <summary>One visible part, its mesh in the body's frame.</summary>
    private sealed class Part
    {
        public Part(MeshRenderer renderer, Matrix4x4 toBody)
        {
            Renderer = renderer;
            var mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
            // Keeps the order of the mesh's vertices, because the triangle indices read below
            // point into this array.
            Vertices = mesh.Vertices.Select(v => Vector3.Transform(v, toBody)).ToArray();
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var t = mesh.GetTriangles(s);
                // Submesh s is drawn with material s; one beyond the end of the array is recorded
                // without a name instead of indexing past it.
                var material = s < renderer.SharedMaterials.Length ? renderer.SharedMaterials[s].Name : "";
                _bySubMesh.Add((material, t.Length / 3));
                for (var i = 0; i + 2 < t.Length; i += 3)
                {
                    Triangles.Add((Vertices[t[i]], Vertices[t[i + 1]], Vertices[t[i + 2]]));
                }
            }
        }

        private readonly List<(string Material, int Count)> _bySubMesh = new();

        public MeshRenderer Renderer { get; }

        public string Name => Renderer.SceneObject.Name;

        public Vector3[] Vertices { get; }

        public List<(Vector3 A, Vector3 B, Vector3 C)> Triangles { get; } = new();

        /// <summary>
        /// The plain mean of the vertices, worked out anew at each access; it leans towards densely
        /// modelled areas, which is enough to tell left from right.
        /// </summary>
        public Vector3 Center => Vertices.Aggregate(Vector3.Zero, (a, v) => a + v) / Vertices.Length;

        public int TrianglesOf(string material) => _bySubMesh.Where(x => x.Material == material).Sum(x => x.Count);
    }
}
