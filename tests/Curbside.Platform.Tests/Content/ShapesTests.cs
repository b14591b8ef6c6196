/*
 * Checks the procedural meshes of Shapes and RoadMarkings, first by rules they all share and then
 * by the measurements of single shapes. The table All maps a name to a factory; the two theories
 * at the top look their mesh up there by name, while the later tests build their own with the
 * sizes they need. The geometric work of the shared theory is left to MeshChecks, which walks the
 * triangles of a finished mesh. ToleranceComparer at the end serves the vector comparisons, as
 * Vector3 equality is exact.
 */
using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Tests.Content;

public class ShapesTests
{
    /// <summary>
    /// Holds factories, not meshes, so a shape that throws while being built fails its own cases
    /// and not the initialiser of the whole class. The keys are also used by the size theory below,
    /// where a name missing here ends in a KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> All = new()
    {
        ["box"] = () => Shapes.Box(new Vector3(2, 1, 4)),
        ["bevelled box"] = () => Shapes.BevelledBox(new Vector3(1.8f, 0.7f, 4.2f), 0.04f),
        ["cylinder"] = () => Shapes.Cylinder(0.5f, 1, 12),
        ["cone"] = () => Shapes.Cone(0.5f, 0, 1, 12),
        ["frustum"] = () => Shapes.Cone(0.5f, 0.25f, 1, 12),
        ["sphere"] = () => Shapes.Sphere(1, 12, 8),
        ["plane"] = () => Shapes.Plane(10, 20, 4, 8),
        ["wheel"] = () => Shapes.Wheel(0.33f, 0.22f, 16),
        ["ramp"] = () => Shapes.Ramp(3, 6, 1.2f),
        ["traffic cone"] = () => Shapes.TrafficCone(0.7f),
        ["barrier"] = () => Shapes.Barrier(2),
        ["road straight"] = () => Shapes.RoadStraight(30, 7, 2),
        ["road curve right"] = () => Shapes.RoadCurve(20, 90, 7, 12),
        ["road curve left"] = () => Shapes.RoadCurve(20, -45, 7, 6),
        ["centre line"] = () => RoadMarkings.CentreLine(20),
        ["edge lines"] = () => RoadMarkings.EdgeLines(20, 7),
        ["parking bay"] = () => RoadMarkings.ParkingBay(2.5f, 5),
    };

    public static TheoryData<string> Names => new(All.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Shape_IsValidWithNormalsFollowingAnOutwardWinding(string name)
    {
        var mesh = All[name]();

        // Null means there is nothing to report. This and the length checks come first because
        // MeshChecks indexes vertices and normals straight from the triangle list.
        Assert.Null(mesh.Validate());
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        MeshChecks.NormalsAgreeWithWinding(mesh);
        // The ray test is used because the table mixes convex and concave shapes. A flat shape
        // such as the plane passes: its rays meet nothing, so both directions give 0.
        MeshChecks.FacesLookOutward(mesh);
    }

    /// <summary>
    /// Round shapes are given by radius but measured by diameter: the wheel of radius 0.33 and
    /// width 0.22 measures 0.22 along X and 0.66 along Y and Z. The 12 and 16 segments are
    /// multiples of four, which lets a ring have vertices on both of its axes and so reach the full
    /// diameter on each.
    /// </summary>
    [Theory]
    [InlineData("box", 2, 1, 4)]
    [InlineData("bevelled box", 1.8f, 0.7f, 4.2f)]
    [InlineData("cylinder", 1, 1, 1)]
    [InlineData("sphere", 2, 2, 2)]
    [InlineData("plane", 10, 0, 20)]
    [InlineData("wheel", 0.22f, 0.66f, 0.66f)]
    [InlineData("ramp", 3, 1.2f, 6)]
    [InlineData("traffic cone", 0.378f, 0.7f, 0.378f)]
    [InlineData("barrier", 2, 0.81f, 0.61f)]
    public void Shape_HasTheBoundsOfItsSize(string name, float x, float y, float z)
    {
        var size = All[name]().Bounds.Size;

        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }

    [Fact]
    public void Wheel_IsCentredOnItsAxleAlongX_TyreAndRimApart_LowPoly()
    {
        var wheel = Shapes.Wheel(0.35f, 0.25f, 16);

        Assert.Equal(Vector3.Zero, wheel.Bounds.Center, new ToleranceComparer(1e-4f));
        // Extents are half sizes, so the one along Y is the radius itself.
        Assert.Equal(0.35f, wheel.Bounds.Extents.Y, 4);
        Assert.Equal(2, wheel.SubMeshCount);
        // The rim is submesh 1. Distance from the axle leaves X out, and each rim vertex must stay
        // within 0.35 × 0.7 = 0.245.
        Assert.All(wheel.GetTriangles(1), i => Assert.True(new Vector2(wheel.Vertices[i].Y, wheel.Vertices[i].Z).Length() < 0.35f * 0.7f));
        Assert.InRange(wheel.VertexCount, 200, 400);
    }

    [Fact]
    public void Ramp_RisesAlongZToItsHeightAtTheFarEnd()
    {
        var ramp = Shapes.Ramp(2, 5, 1);

        // The ramp is centred along Z, so a length of 5 runs from -2.5 to 2.5 and the 2.4 limits
        // pick out its end vertices. Max is taken because the far end may also have vertices at
        // ground level.
        Assert.Equal(1, ramp.Vertices.Where(v => v.Z > 2.4f).Max(v => v.Y), 5);
        Assert.Equal(0, ramp.Vertices.Where(v => v.Z < -2.4f).Max(v => v.Y), 5);
        Assert.Equal(0, ramp.Bounds.Min.Y, 5);
    }

    [Fact]
    public void TrafficCone_StandsOnTheGroundWithABandOfItsOwn()
    {
        var cone = Shapes.TrafficCone(0.7f);

        Assert.Equal(0, cone.Bounds.Min.Y, 5);
        Assert.Equal(2, cone.SubMeshCount);
        // Triangles hold vertex indices, so a shared vertex turns up repeatedly, which does not
        // change the minimum or maximum.
        var band = cone.GetTriangles(1).Select(i => cone.Vertices[i].Y).ToArray();
        Assert.True(band.Min() > 0.2f && band.Max() < 0.55f, $"band {band.Min()}..{band.Max()}");
    }

    [Theory]
    [InlineData(30, 7, 2)]
    [InlineData(5, 10, 3)]
    public void RoadStraight_UvRunsAcrossZeroToOneAndAlongInWidths(float length, float width, int lanes)
    {
        var road = Shapes.RoadStraight(length, width, lanes);

        for (var i = 0; i < road.VertexCount; i++)
        {
            var v = road.Vertices[i];
            // X is centred on the road: with a width of 7, -3.5 gives 0 and 3.5 gives 1. Dividing
            // Z by the width as well keeps the texture's proportions, so 30 long gives a V of
            // about 4.29.
            Assert.Equal((v.X / width) + 0.5f, road.Uv[i].X, 4);
            Assert.Equal(v.Z / width, road.Uv[i].Y, 4);
        }

        Assert.Equal(length, road.Bounds.Max.Z, 4);
        // One column of vertices per lane boundary, both edges included. Distinct compares floats
        // exactly, so the rows must share identical X values.
        Assert.Equal(lanes + 1, road.Vertices.Select(v => v.X).Distinct().Count());
    }

    [Theory]
    [InlineData(90)]
    [InlineData(-60)]
    public void RoadCurve_UvGrowsAlongTheArc_AndEndsWhereRoadCurveEndSays(float angle)
    {
        const float Radius = 20, Width = 6;
        var road = Shapes.RoadCurve(Radius, angle, Width, 10);
        var (end, heading) = Shapes.RoadCurveEnd(Radius, angle);

        for (var i = 2; i < road.VertexCount; i++)
        {
            // Vertices come in pairs, one pair per cross-section, so i - 2 is the same side of the
            // section before.
            Assert.True(road.Uv[i].Y > road.Uv[i - 2].Y);
        }

        // The last pair is the two edges of the final section; their midpoint lies on the centre
        // line, which is what RoadCurveEnd describes.
        var last = (road.Vertices[^1] + road.Vertices[^2]) / 2;
        Assert.Equal(end, last, new ToleranceComparer(1e-3f));
        // Arc length over width: for 90 degrees, 20 × π / 2 / 6 is about 5.236. The angle's sign
        // is dropped here, as V grows on left curves too.
        Assert.Equal(Radius * MathF.Abs(angle) * MathF.PI / 180 / Width, road.Uv[^1].Y, 3);
        Assert.Equal(angle, heading);
        Assert.Equal(MathF.Sign(angle), MathF.Sign(end.X));
        Assert.True(road.Uv[0].X == 0 && road.Uv[1].X == 1);
    }

    [Fact]
    public void ParkingBay_ThreeLinesJustAboveTheGround()
    {
        var bay = RoadMarkings.ParkingBay(2.5f, 5, 0.1f);

        Assert.All(bay.Vertices, v => Assert.Equal(RoadMarkings.Lift, v.Y));
        Assert.Equal(12, bay.VertexCount);
        // The bay has three quads of four vertices. The side lines are centred on the bay's edges,
        // adding half of 0.1 on both sides (2.6), while the length grows at one end only (5.05).
        Assert.Equal(new Vector3(2.6f, 0, 5.05f), bay.Bounds.Size, new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void CentreLine_IsDashed()
    {
        var line = RoadMarkings.CentreLine(20, 0.12f, 3, 2);

        // A dash of 3 and a gap of 2 repeat every 5 units, so 20 units hold four dashes of four
        // vertices each.
        Assert.Equal(4 * 4, line.VertexCount);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal, so they must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
