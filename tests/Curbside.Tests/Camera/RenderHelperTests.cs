/*
 * Checks how ZKMeshCombiner merges the meshes of several scene objects, and when CustomImageEffect
 * changes the camera's image. Combine opens a scene with the sources and a combiner, steps the
 * host once and returns the combiner, whose combined object can then be read; Merged takes the
 * mesh from that object. Source, Quad and Strip build the input, and RecordingImage notes the
 * copies asked of it. Two tests boot the main menu instead and look at the same components in the
 * game's own scenes.
 */
using System.Numerics;
using Curbside.Cameras;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Tests.Support;

namespace Curbside.Tests.Cameras;

public class RenderHelperTests : GameFixture
{
    /// <summary>
    /// Source gives this one instance to each renderer it makes, so a merge needs a single material
    /// slot and the tests can expect exactly [_paint] on the result.
    /// </summary>
    private readonly Material _paint = new("paint", Color.White);

    [Fact]
    public void Combiner_TwoQuads_VerticesMovedByPosition_SecondQuadsTrianglesOffsetByFour()
    {
        var combiner = Combine((Quad(uv: true), new Vector3(1, 0, 0)), (Quad(uv: true), new Vector3(0, 2, 5)));
        var mesh = Merged(combiner);
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(Quad(true).Vertices.Select(v => v + new Vector3(1, 0, 0)), mesh.Vertices.Take(4));
        Assert.Equal(Quad(true).Vertices.Select(v => v + new Vector3(0, 2, 5)), mesh.Vertices.Skip(4));
        // Both quads list 0, 1, 2, 0, 2, 3. The second follows four vertices, so its indices gain
        // 4 and become 4, 5, 6, 4, 6, 7; without that shift its triangles would draw the first
        // quad again.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], mesh.Triangles);
        Assert.Null(mesh.Validate());
        Assert.Equal(Vector3.Zero, combiner.combined!.Transform.Position);
    }

    [Fact]
    public void Combiner_NoObjects_MakesCombinedMeshWithAnEmptyMesh()
    {
        var combiner = Combine();
        Assert.Equal(ZKMeshCombiner.CombinedName, combiner.combined!.Name);
        Assert.Equal(0, Merged(combiner).VertexCount);
        Assert.Empty(Merged(combiner).Triangles);
    }

    [Theory]
    [InlineData(30f, 1f, "rotated")]
    [InlineData(0f, 2f, "scaled")]
    [InlineData(45f, 0.5f, "rotated and scaled")]
    public void Combiner_TurnedOrScaledSource_OnlyItsPositionIsApplied_AndTheLogSaysSo(float yaw, float scale, string said)
    {
        var combiner = Combine(s =>
        {
            var obj = Source(s, "Crate", Quad(uv: true), new Vector3(3, 0, 4));
            obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            obj.Transform.LocalScale = new Vector3(scale);
            return [obj.GetComponent<MeshFilter>()!];
        });
        // The expected corners are the plain quad plus (3, 0, 4). Neither the turn nor the scale
        // may reach the vertices, so the warning checked next is what tells of the difference.
        Assert.Equal(Quad(true).Vertices.Select(v => v + new Vector3(3, 0, 4)), Merged(combiner).Vertices);
        Assert.True(Engine.Log.Contains($"ZKMeshCombiner: Crate is {said}; only its position is applied", LogLevel.Warning), string.Join(" / ", Engine.Log.Lines));
    }

    [Fact]
    public void Combiner_UnturnedUnscaledSources_WarnOfNothing()
    {
        Combine((Quad(uv: true), new Vector3(1, 0, 0)), (Quad(uv: true), new Vector3(5, 0, 0)));
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Text.StartsWith("ZKMeshCombiner", StringComparison.Ordinal));
    }

    [Fact]
    public void Combiner_SourceWithoutUvs_IsPadded_SoTheNextSourceKeepsItsOwn()
    {
        var mesh = Merged(Combine((Quad(uv: false), Vector3.Zero), (Quad(uv: true), new Vector3(2, 0, 0))));
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        // A new Vector2 array holds zeros, so this asks for four (0, 0) entries for the quad that
        // has none. Were they left out, the second quad's coordinates would fall on vertices 0 to
        // 3.
        Assert.Equal(new Vector2[4], mesh.Uv.Take(4));
        Assert.Equal(Quad(true).Uv, mesh.Uv.Skip(4));
        Assert.Null(mesh.Validate());
    }

    [Fact]
    public void Combiner_HidesTheSources_AndDrawsTheMergeWithTheirMaterials()
    {
        var combiner = Combine((Quad(uv: true), Vector3.Zero), (Quad(uv: true), new Vector3(2, 0, 0)));
        Host.Step();
        foreach (var filter in combiner.objects)
        {
            Assert.False(filter.GetComponent<MeshRenderer>()!.IsActiveAndEnabled, filter.SceneObject.Name + " is still drawn");
        }

        var renderer = combiner.combined!.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.IsActiveAndEnabled);
        Assert.Equal([_paint], renderer.SharedMaterials);
        // Exactly one renderer draws the paint now: the scenery is not drawn twice.
        Assert.Single(Engine.Scenes.ActiveScene!.RootObjects.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>()), r => r.IsActiveAndEnabled);
    }

    [Fact]
    public void Combiner_PastTheSixteenBitLimit_SplitsBetweenSources_IntoMeshesThatEachFit()
    {
        // Two strips make 60,000 vertices, which 16-bit indices can still address; a third would
        // make 90,000. The split therefore has to come after the second source, with no source cut
        // in two.
        const int Each = 30_000;
        var combiner = Combine((Strip(Each), Vector3.Zero), (Strip(Each), new Vector3(0, 0, 10)), (Strip(Each), new Vector3(0, 0, 20)));
        var pieces = combiner.combined!.GetComponentsInChildren<MeshFilter>().Select(f => f.SharedMesh!).ToArray();
        Assert.Equal([2 * Each, Each], pieces.Select(p => p.VertexCount));
        Assert.All(pieces, p => Assert.True(p.VertexCount <= ZKMeshCombiner.MaxVertices));
        Assert.All(pieces, p => Assert.Null(p.Validate()));
        // The third source, alone in the second piece, starts at its own vertex 0 there.
        Assert.Equal(new Vector3(0, 0, 20), pieces[1].Vertices[0]);
        Assert.Equal(Strip(Each).Triangles, pieces[1].Triangles);
        Assert.Equal([_paint], combiner.combined.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials);
    }

    [Fact]
    public void MainMenu_WorkshopWallsAndTrim_DrawAsOneMeshEach()
    {
        MenuFlow.BootToMainMenu(Host);
        var drawn = Engine.Scenes.ActiveScene!.RootObjects.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>()).Where(r => r.IsActiveAndEnabled).ToArray();
        foreach (var name in new[] { "Workshop wall", "Workshop trim" })
        {
            // Assert.Single proves that one active renderer carries this material and also returns
            // it. A wall or trim part left out of the merge would show up here as a second match.
            var renderer = Assert.Single(drawn, r => r.SharedMaterial?.Name == name);
            Assert.Equal(ZKMeshCombiner.CombinedName, renderer.SceneObject.Name);
        }

        Assert.DoesNotContain(Engine.Log.Lines, l => l.Text.StartsWith("ZKMeshCombiner", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void GameCamera_ColourGrade_RunsFromMediumQualityUp(int level, bool runs)
    {
        MenuFlow.BootToMainMenu(Host);
        MenuFlow.PlayLevel(Host, 0);
        var effect = Camera.FindMain(Engine)!.GetComponent<CustomImageEffect>()!;
        Assert.Equal(PostShaders.Vignette, effect.EffectMaterial!.Shader);
        // The level changes on a camera already in play, and no step follows before the check, so
        // ChangesImage has to reflect the new quality at once.
        Engine.Graphics.Quality.SetQualityLevel(level, applyExpensiveChanges: true);
        Assert.Equal(runs, effect.ChangesImage);
    }

    [Fact]
    public void CustomImageEffect_CopiesThroughItsMaterial_AndWithoutOneAsksForNoCopy()
    {
        CustomImageEffect? effect = null;
        Open(s => effect = s.Create("Camera").AddComponent(new CustomImageEffect()));
        Assert.False(effect!.ChangesImage);
        effect.EffectMaterial = _paint;
        Assert.True(effect.ChangesImage);
        var (source, destination) = (new RecordingImage(), new RecordingImage());
        effect.OnRenderImage(source, destination);
        // Single fails on no copy and on a second copy alike; the tuple ties the one copy to both
        // its destination and its material.
        Assert.Equal((destination, _paint), source.Copies.Single());
    }

    private ZKMeshCombiner Combine(params (Mesh Mesh, Vector3 At)[] sources) =>
        Combine(s => [.. sources.Select((src, i) => Source(s, "Part " + i, src.Mesh, src.At).GetComponent<MeshFilter>()!)]);

    private ZKMeshCombiner Combine(Func<Scene, MeshFilter[]> sources)
    {
        ZKMeshCombiner? combiner = null;
        // The sources are made inside the callback because they need the scene being built. The
        // initializer fills objects before AddComponent receives the combiner, so it is never
        // attached without its list.
        Open(s => combiner = s.Create("Combiner").AddComponent(new ZKMeshCombiner { objects = sources(s) }));
        Host.Step();
        return combiner!;
    }

    private static Mesh Merged(ZKMeshCombiner combiner) => combiner.combined!.GetComponent<MeshFilter>()!.SharedMesh!;

    private SceneObject Source(Scene scene, string name, Mesh mesh, Vector3 at)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = at;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = _paint;
        return obj;
    }

    private static Mesh Quad(bool uv)
    {
        var mesh = new Mesh("quad") { Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)], Triangles = [0, 1, 2, 0, 2, 3] };
        if (uv)
        {
            mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        }

        return mesh;
    }

    /// <summary>A strip of triangles over <paramref name="vertices"/> vertices in a row.</summary>
    private static Mesh Strip(int vertices)
    {
        // A strip has two triangles fewer than vertices, three indices each: 5 vertices give 3
        // triangles and 9 indices. At least 2 vertices are needed, or the array size would be
        // negative.
        var triangles = new int[(vertices - 2) * 3];
        for (var i = 0; i < vertices - 2; i++)
        {
            (triangles[i * 3], triangles[(i * 3) + 1], triangles[(i * 3) + 2]) = (i, i + 1, i + 2);
        }

        // x alternates between 0 and 1 while z creeps up by 0.001, a zigzag with no two vertices
        // alike. Vertex 0 lies at the origin, so after a merge it shows the source's position
        // directly.
        return new Mesh("strip") { Vertices = [.. Enumerable.Range(0, vertices).Select(i => new Vector3(i % 2, 0, i * 0.001f))], Triangles = triangles };
    }

    private sealed class RecordingImage : RenderImage
    {
        public List<(RenderImage, Material?)> Copies { get; } = new();

        public override int Width => 4;

        public override int Height => 4;

        public override void BlitTo(RenderImage destination, Material? material) => Copies.Add((destination, material));
    }
}
