/*
 * Checks material sharing and copying on renderers, renderer registration, quality levels, mesh
 * validation and the radial blur's choice of blit. The renderer tests run in a headless host,
 * while the quality, mesh and blur tests work on bare objects. Material tests compare by
 * reference, because the question is which object a renderer holds and not what it looks like.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Rendering;

public class MaterialAndQualityTests
{
    [Fact]
    public void SharedMaterial_SwitchedBetweenTwoLooks_ShowsEachInTurn_WithoutGarbage_AndLeavesOtherRenderersAlone()
    {
        using var host = new HeadlessHost();
        host.Open(_ => { });
        var open = new Material("open", Color.Yellow);
        var closed = new Material("closed", Color.Black);
        var scene = host.Engine.Scenes.ActiveScene!;
        var bay = scene.Create("bay").AddComponent<MeshRenderer>();
        var other = scene.Create("other").AddComponent<MeshRenderer>();
        // Both looks are assigned once before measuring, so a renderer may allocate on first use
        // without failing the test.
        other.SharedMaterial = closed;
        bay.SharedMaterial = closed;
        bay.SharedMaterial = open;

        // Allocated before the counter is read, to keep the test's own memory out of the
        // difference. Results are stored here and checked after the loop for the same reason.
        var shown = new Material?[20];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            bay.SharedMaterial = closed;
            // Even slots expect closed and odd slots open, so i = 3 fills 6 and 7. A wrong array
            // length is stored as null, which fails the check later.
            shown[2 * i] = bay.SharedMaterials.Length == 1 ? bay.SharedMaterials[0] : null;
            bay.SharedMaterial = open;
            shown[(2 * i) + 1] = bay.SharedMaterials.Length == 1 ? bay.SharedMaterials[0] : null;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(shown, (m, i) => Assert.Same(i % 2 == 0 ? closed : open, m));
        Assert.Same(closed, Assert.Single(other.SharedMaterials));
        Assert.NotSame(other.SharedMaterials, bay.SharedMaterials);
    }

    [Fact]
    public void Materials_GiveEachRendererItsOwnCopies_TheTemplatesStayUntouched()
    {
        using var host = new HeadlessHost();
        host.Open(_ => { });
        var paint = new Material("paint", Color.Red);
        var glass = new Material("glass", Color.White.WithAlpha(0.4f), MaterialKind.Transparent);
        // The builder captures paint and glass, so both instances start with the same two material
        // objects.
        var template = new Template("car", root =>
        {
            root.AddComponent<MeshFilter>().SharedMesh = new Mesh("body");
            root.AddComponent<MeshRenderer>().SharedMaterials = new[] { paint, glass };
        });
        var a = host.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var b = host.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;

        // Reading Materials replaces the shared materials with copies owned by this renderer.
        // Later reads return the same array, and SharedMaterials shows the copies too.
        var own = a.Materials;
        Assert.NotSame(paint, own[0]);
        Assert.Same(own, a.Materials);
        Assert.Same(own[0], a.SharedMaterials[0]);
        own[0].Color = Color.Black;
        // Scaled darkens the colour but leaves alpha alone, which is why the copy is still
        // expected to have 0.4 below.
        own[1].Color = own[1].Color.Scaled(0.2f);

        Assert.Equal(Color.Red, paint.Color);
        Assert.Equal(0.4f, glass.Color.A);
        // Materials was not read on b, so it still holds the template's own material.
        Assert.Same(paint, b.SharedMaterials[0]);
        Assert.Equal(MaterialKind.Transparent, own[1].Kind);
        Assert.Equal(0.4f, own[1].Color.A);
    }

    [Fact]
    public void Renderers_RegisterWhileEnabledAndActive()
    {
        using var host = new HeadlessHost();
        MeshRenderer? r = null;
        host.Open(s => r = s.Create("box").AddComponent<MeshRenderer>());
        var graphics = host.Engine.Graphics;
        Assert.Contains(r!, graphics.Renderers);
        r!.SceneObject.SetActive(false);
        Assert.Empty(graphics.Renderers);
        // Reactivated first, so that the empty list below can come from Enabled alone.
        r.SceneObject.SetActive(true);
        r.Enabled = false;
        Assert.Empty(graphics.Renderers);
    }

    /// <summary>
    /// There are six levels, 0 to 5, so 9 becomes 5 and -1 becomes 0. One call raises one event,
    /// clamped or not.
    /// </summary>
    [Theory]
    [InlineData(5, true, 5, 4096)]
    [InlineData(9, true, 5, 4096)]  // out of range: clamped
    [InlineData(-1, true, 0, 0)]
    [InlineData(0, true, 0, 0)]     // no shadows at the lowest level
    [InlineData(2, true, 2, 1024)]
    public void SetQualityLevel_AppliesTheLevel(int asked, bool expensive, int expectedLevel, int shadowResolution)
    {
        var quality = new QualitySettings();
        var events = 0;
        quality.Changed += (_, _) => events++;
        quality.SetQualityLevel(asked, expensive);
        Assert.Equal(expectedLevel, quality.LevelIndex);
        Assert.Equal(shadowResolution, quality.EffectiveShadowResolution);
        Assert.Equal(1, events);
        Assert.Equal(6, quality.Levels.Count);
    }

    [Fact]
    public void SetQualityLevel_WithoutExpensiveChanges_KeepsTheShadowMapSize()
    {
        var quality = new QualitySettings();
        Assert.Equal(2, quality.LevelIndex);
        // The level index moves to 5 at once, but the shadow size and anti-aliasing stay at the
        // values they had at level 2, 1024 and 0.
        quality.SetQualityLevel(5, applyExpensiveChanges: false);
        Assert.Equal(5, quality.LevelIndex);
        Assert.Equal(1024, quality.EffectiveShadowResolution);
        Assert.Equal(0, quality.EffectiveAntiAliasing);
        // The level is already 5, so this call must not return early on an equal index, or the
        // held-back settings would not be applied.
        quality.SetQualityLevel(5, applyExpensiveChanges: true);
        Assert.Equal(4096, quality.EffectiveShadowResolution);
        Assert.Equal(4, quality.EffectiveAntiAliasing);
    }

    [Fact]
    public void Mesh_ValidatesItsPieces_AndRecomputesNormalsAndBounds()
    {
        var mesh = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) },
        };
        mesh.Uv = new Vector2[4];
        // The winding decides the normal's side: for 0, 1, 2 the edges (0, 0, 1) and (1, 0, 1)
        // have the cross product (0, 1, 0), which points up.
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        // Null means the mesh is valid; otherwise Validate returns a message naming the problem.
        Assert.Null(mesh.Validate());
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(1, 0, 1), mesh.Bounds.Size);

        // Four vertices allow indices 0 to 3, so 4 is the first one out of range.
        mesh.Triangles = new[] { 0, 1, 4 };
        Assert.Contains("vertex 4", mesh.Validate());
        mesh.Triangles = new[] { 0, 1 };
        Assert.Contains("multiple of 3", mesh.Validate());
    }

    [Fact]
    public void RadialBlur_CopiesAsIsAtWidthZero_AndThroughItsShaderOtherwise()
    {
        var blur = new RadialBlur();
        var source = new FakeImage();
        var destination = new FakeImage();
        // The width has not been set yet, so this also pins its default to the plain copy, seen as
        // a null material.
        blur.OnRenderImage(source, destination);
        Assert.Null(source.LastMaterial);
        Assert.Same(destination, source.LastDestination);
        blur.BlurWidth = 0.05f;
        blur.OnRenderImage(source, destination);
        Assert.Equal(RadialBlur.ShaderName, source.LastMaterial!.Shader);
        Assert.Equal(0.05f, source.LastMaterial.GetFloat("blurWidth"));
    }

    /// <summary>
    /// Records the arguments of the last blit and copies no pixels, so the effect can be tested
    /// without a graphics device.
    /// </summary>
    private sealed class FakeImage : RenderImage
    {
        public Material? LastMaterial { get; private set; }

        public RenderImage? LastDestination { get; private set; }

        public override int Width => 8;

        public override int Height => 8;

        public override void BlitTo(RenderImage destination, Material? material)
        {
            LastDestination = destination;
            LastMaterial = material;
        }
    }
}
