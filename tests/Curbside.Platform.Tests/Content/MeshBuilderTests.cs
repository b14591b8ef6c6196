/*
 * Builds small meshes and checks their geometry: winding, normals, bounds, vertex counts and
 * attributes. Primitives holds the shapes by name; a theory takes the name, Build runs the
 * matching action on a new MeshBuilder, and MeshChecks inspects the result. The remaining tests
 * deal with exact sizes and with the builder's running state, meaning the transform, submesh and
 * colour that apply to whatever is added next.
 */
using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Tests.Content;

public class MeshBuilderTests
{
    /// <summary>
    /// Six corners 60 degrees apart, running counter-clockwise at radius 0.4. Reversing them gives
    /// the clockwise profile used below, which must come out facing outward as well.
    /// </summary>
    private static readonly Vector2[] Hexagon = Enumerable.Range(0, 6)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 3), MathF.Sin(i * MathF.PI / 3)) * 0.4f)
        .ToArray();

    private static readonly Dictionary<string, Action<MeshBuilder>> Primitives = new()
    {
        ["box"] = b => b.Box(Vector3.Zero, new Vector3(2, 1, 3)),
        ["bevelled box"] = b => b.BevelledBox(Vector3.Zero, new Vector3(1.8f, 0.6f, 4), 0.05f),
        ["cylinder smooth"] = b => b.Cylinder(0.5f, 2, 12),
        ["cylinder flat"] = b => b.Cylinder(0.5f, 2, 7, smooth: false),
        ["cone"] = b => b.Cone(0.5f, 1, 10),
        ["cone flat"] = b => b.Cone(0.5f, 1, 6, smooth: false),
        ["frustum"] = b => b.Frustum(0.6f, 0.2f, 1, 9),
        ["sphere"] = b => b.Sphere(1, 10, 6),
        ["extrusion"] = b => b.Extrude(Hexagon, new Vector3(0, 0, -1), new Vector3(0, 0, 2)),
        ["extrusion clockwise, slanted"] = b => b.Extrude(Hexagon.Reverse().ToArray(), new Vector3(-1, -1, 0), new Vector3(1, 2, 1)),
        ["extrusion upright"] = b => b.Extrude(Hexagon, new Vector3(0, -1, 0), new Vector3(0, 1, 0)),
        ["lathe"] = b => b.Lathe(new Vector2[] { new(0, -1), new(0.6f, -0.8f), new(0.8f, 0), new(0.6f, 0.8f), new(0, 1) }, 12, 60),
        ["lathe faceted"] = b => b.Lathe(new Vector2[] { new(0, -1), new(0.6f, -0.8f), new(0.6f, 0.8f), new(0, 1) }, 8, 30, smooth: false),
        ["mirrored box"] = b =>
        {
            // Scaling by -1 on one axis turns triangles inside out, so the builder has to reverse
            // their winding for normals and faces to agree. Disposing the scope restores the
            // earlier transform.
            using (b.WithTransform(Matrix4x4.CreateScale(-1, 1, 1)))
            {
                b.BevelledBox(Vector3.Zero, Vector3.One, 0.1f);
            }
        },
    };

    public static TheoryData<string> PrimitiveNames => new(Primitives.Keys);

    private static Mesh Build(Action<MeshBuilder> add)
    {
        var b = new MeshBuilder();
        add(b);
        return b.Build("test");
    }

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitive_NormalsFollowWindingAndPointAwayFromCentre(string name)
    {
        var mesh = Build(Primitives[name]);

        // Validate returns null when it finds no problem, otherwise a value that the failure
        // message will show.
        Assert.Null(mesh.Validate());
        MeshChecks.NormalsAgreeWithWinding(mesh);
        // These shapes are convex, so an outward face also points away from the centre. That need
        // not hold for a concave shape, which is why the L profile below uses a different check.
        MeshChecks.FacesPointAwayFromCentre(mesh);
    }

    [Fact]
    public void Extrusion_OfConcaveProfile_CapsCoverExactlyTheProfile()
    {
        // An L made of a 2 x 1 foot and a 1 x 2 upright, with an area of 2 + 2 = 4.
        Vector2[] ell = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3) };
        var mesh = Build(b => b.Extrude(ell, Vector3.Zero, new Vector3(0, 0, 1)));

        MeshChecks.NormalsAgreeWithWinding(mesh);
        MeshChecks.FacesLookOutward(mesh);
        // Picks the cap at z = 0 by its normal and adds up the triangle areas, each half the
        // length of the cross product of two edges. Filling the notch out to the convex outline
        // would give 5 instead of 4, and a hole would give less.
        var capArea = MeshChecks.Triangles(mesh)
            .Where(t => mesh.Normals[t.A] == -Vector3.UnitZ)
            .Sum(t => Vector3.Cross(mesh.Vertices[t.B] - mesh.Vertices[t.A], mesh.Vertices[t.C] - mesh.Vertices[t.A]).Length() / 2);
        Assert.Equal(4, capArea, 3);
    }

    [Fact]
    public void Box_HasFlatFacesOf24VerticesAndItsBounds()
    {
        var mesh = Build(b => b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4)));

        // Six faces with four corners each. Corners are not shared between faces, because each
        // face needs its own normal there.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(6, mesh.Normals.Distinct().Count());
        Assert.Equal(new Vector3(1, 2, 3), mesh.Bounds.Center);
        Assert.Equal(new Vector3(2, 1, 4), mesh.Bounds.Size);
    }

    [Fact]
    public void BevelledBox_KeepsItsSizeAndCutsTheCorners()
    {
        var mesh = Build(b => b.BevelledBox(Vector3.Zero, new Vector3(2, 1, 4), 0.1f));

        Assert.Equal(new Vector3(2, 1, 4), mesh.Bounds.Size);
        // Taking absolute values folds the eight corners onto (1, 0.5, 2), half the size, so one
        // comparison covers them all. The 0.05 radius stays below the bevel of 0.1.
        Assert.DoesNotContain(mesh.Vertices, v => Vector3.Distance(Vector3.Abs(v), new Vector3(1, 0.5f, 2)) < 0.05f);
        // Equal cuts along the three axes leave a corner face whose normal is the diagonal (1, 1,
        // 1), normalized.
        Assert.Contains(mesh.Normals, n => Vector3.Distance(n, Vector3.Normalize(Vector3.One)) < 1e-4f);
    }

    [Fact]
    public void Transform_PlacesVerticesAndTurnsNormals_UntilPopped()
    {
        var b = new MeshBuilder();
        using (b.WithTransform(new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)))
        {
            // Wound like this, the quad faces +X. A quarter turn about Y takes that to -Z, while
            // the translation must move only the positions and leave the normals alone.
            b.Quad(new(0, 0, 0), new(0, 1, 0), new(0, 1, 1), new(0, 0, 1));
        }

        // Added after the scope has closed, so it stays where it is given. Its first vertex has
        // index 4, after the quad's four.
        b.Triangle(new(0, 0, 0), new(0, 0, 1), new(1, 0, 0));
        var mesh = b.Build("t");

        Assert.Equal(new Vector3(10, 0, 0), mesh.Vertices[0]);
        Assert.True(Vector3.Distance(mesh.Normals[0], -Vector3.UnitZ) < 1e-5f, $"normal {mesh.Normals[0]}");
        Assert.Equal(Vector3.Zero, mesh.Vertices[4]);
        Assert.Equal(Vector3.UnitY, mesh.Normals[4]);
    }

    [Fact]
    public void SubMeshAndColour_ApplyToWhatIsAddedAfter()
    {
        var b = new MeshBuilder();
        b.Triangle(new(0, 0, 0), new(0, 0, 1), new(1, 0, 0));
        // Changes only what follows; the first triangle stays in submesh 0 and white.
        b.SubMesh = 1;
        b.Color = Color.Red;
        b.Triangle(new(0, 1, 0), new(0, 1, 1), new(1, 1, 0));
        var mesh = b.Build("t");

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetTriangles(0));
        // Indices keep counting through the whole mesh and do not restart at 0 for a new submesh,
        // since the submeshes share one vertex list.
        Assert.Equal(new[] { 3, 4, 5 }, mesh.GetTriangles(1));
        // Once any vertex is coloured, the array needs one entry per vertex, so the earlier
        // triangle gets white filled in.
        Assert.Equal(new[] { Color.White, Color.White, Color.White, Color.Red, Color.Red, Color.Red }, mesh.Colors);
    }

    [Fact]
    public void AllWhiteMesh_CarriesNoColourArray()
    {
        var mesh = Build(b => b.Box(Vector3.Zero, Vector3.One));

        // White is the default, so the array stays empty instead of holding one white entry per
        // vertex.
        Assert.Empty(mesh.Colors);
    }

    /// <summary>
    /// A new builder has no transform pushed, so an unmatched pop fails at once and cannot silently
    /// upset later placement.
    /// </summary>
    [Fact]
    public void PopWithoutPush_Throws() =>
        Assert.Throws<InvalidOperationException>(() => new MeshBuilder().PopTransform());
}
