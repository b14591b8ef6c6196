using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib.Rendering;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Curbside.Platform.Rendering.Camera;
using Color = Curbside.Platform.Rendering.Color;
using Material = Curbside.Platform.Rendering.Material;
using Mesh = Curbside.Platform.Rendering.Mesh;
using Texture = Curbside.Platform.Rendering.Texture;

namespace Curbside.Tests.Rendering;

/// <summary>
/// Merged static scenery in a real window. Stacked ground (grass, a road a centimetre above it, a
/// marking on the road) is drawn after the solid scenery, top layer first: whatever the order, the
/// picture must show the top layer of each spot, and the solid things standing on the ground in front
/// of it. A batch only partly in view draws only its parts in view, and those completely.
/// </summary>
public class StaticBatchWindowTests
{
    private const int Width = 640;
    private const int Height = 360;

    private static readonly Color Grass = new(0.2f, 0.75f, 0.2f);
    private static readonly Color Road = new(0.35f, 0.35f, 0.4f);
    private static readonly Color Marking = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Post = new(0.9f, 0.1f, 0.1f);

    [Fact]
    public void DrawOrder_PutsSolidsFirstThenFlatSheetsFromTheTopLayerDown()
    {
        Bounds Sheet(float y) => new(new Vector3(0, y, 0), new Vector3(5, 0, 5));
        Bounds Solid(float y) => new(new Vector3(0, y, 0), new Vector3(1, 1, 1));
        var bounds = new[] { Sheet(0f), Solid(1f), Sheet(0.02f), Sheet(0.01f), Solid(0.5f), Sheet(0.02f), new Bounds(new Vector3(0, 0.1f, 0), new Vector3(5, 0.012f, 5)) };

        // The last one is 2.4 cm thick: a slab, not a sheet.
        Assert.Equal(new[] { 1, 4, 6, 2, 5, 3, 0 }, StaticBatcher.DrawOrder(bounds));

        // Within a part small details come after the rest, so the part's far version is a prefix of it;
        // a detail in another part keeps to its part.
        Bounds At(float x, float half) => new(new Vector3(x, half, 0), new Vector3(half, half, half));
        var part = StaticBatcher.PartSize;
        var withDetails = new[] { At(1, 0.2f), At(2, 1f), At(part + 1, 0.2f), At(3, 0.3f), At(4, 2f) };
        Assert.Equal(new[] { 1, 4, 0, 3, 2 }, StaticBatcher.DrawOrder(withDetails));
    }

    [DisplayFact]
    public void FarPart_IsDrawnWithoutItsSmallDetails()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        InWindow("Curbside far detail test", host =>
        {
            var engine = host.Engine;
            engine.Graphics.Quality.SetQualityLevel(QualitySettings.DefaultLevel, applyExpensiveChanges: true);
            SceneObject eye = null!;
            var house = TestMeshes.Box(new Vector3(3, 2, 3));
            var bin = TestMeshes.Box(new Vector3(0.5f, 0.7f, 0.5f));
            var centre = new Vector3(StaticBatcher.PartSize / 2, 0, StaticBatcher.PartSize / 2);
            engine.Scenes.Register(0, "far details", scene =>
            {
                Static(scene, "bin", bin, Post, centre + new Vector3(2.5f, 0.35f, 0));
                Static(scene, "house", house, Road, centre + new Vector3(0, 1, 0));
                eye = scene.Create("camera");
                eye.Tag = Camera.MainCameraTag;
                var camera = eye.AddComponent<Camera>();
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.BackgroundColor = new Color(0, 0, 0);
            });
            host.LoadScene(0);

            using var renderer = new RaylibRenderer();
            var houseTriangles = house.GetTriangles(0).Length / 3;
            var binTriangles = bin.GetTriangles(0).Length / 3;
            foreach (var (distance, expected) in new[] { (10f, houseTriangles + binTriangles), (StaticBatcher.DetailDistance + 10, houseTriangles), (30f, houseTriangles + binTriangles) })
            {
                eye.Transform.Position = centre + new Vector3(0, 2, -distance);
                eye.Transform.LookAt(centre);
                ScreenReadback.Capture(host, () => renderer.Draw(engine, Width, Height), 2, () => string.Empty);
                Assert.True(renderer.Stats.Triangles == expected, $"from {distance} m: {expected} triangles expected, {renderer.Stats}");
            }
        });
    }

    [DisplayFact]
    public void StackedStaticGround_ShowsTheTopLayerEverywhere()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        InWindow("Curbside ground layer test", host =>
        {
            var engine = host.Engine;
            engine.Graphics.Quality.SetQualityLevel(QualitySettings.DefaultLevel, applyExpensiveChanges: true);
            Camera camera = null!;
            engine.Scenes.Register(0, "ground layers", scene => camera = Build(scene));
            host.LoadScene(0);

            using var renderer = new RaylibRenderer();
            var pixels = ScreenReadback.Capture(host, () => renderer.Draw(engine, Width, Height), 3, () => ScreenReadback.Read("ground-layers", Width, Height));
            Color At(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                Assert.True(p.Z > 0 && p.X >= 0 && p.X < Width && p.Y >= 0 && p.Y < Height, $"{world} is off screen at {p}");
                var c = pixels[((Height - 1 - (int)p.Y) * Width) + (int)p.X];
                return Color.FromBytes(c.R, c.G, c.B);
            }

            Assert.Equal(4, renderer.Stats.StaticRenderers);
            AssertNear(Grass, At(new Vector3(-6, 0, 12)), "grass beside the road");
            AssertNear(Road, At(new Vector3(1.5f, 0, 12)), "road beside the marking");
            AssertNear(Marking, At(new Vector3(0, 0, 12)), "marking on the road");
            AssertNear(Post, At(new Vector3(-1.5f, 0.5f, 8)), "post standing on the road");
        });
    }

    [DisplayFact]
    public void BatchPartlyInView_DrawsOnlyItsPartsInView()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        InWindow("Curbside batch parts test", host =>
        {
            var engine = host.Engine;
            engine.Graphics.Quality.SetQualityLevel(QualitySettings.DefaultLevel, applyExpensiveChanges: true);
            Camera camera = null!;
            var box = TestMeshes.Box(Vector3.One);

            // One box in the middle of each cell of the finer grid over one batch cell; the camera looks
            // along the first column with a short reach, so only the nearest box is in view.
            engine.Scenes.Register(0, "batch parts", scene =>
            {
                var part = StaticBatcher.PartSize;
                for (var i = 0; i < 4; i++)
                {
                    for (var j = 0; j < 4; j++)
                    {
                        Static(scene, $"box {i} {j}", box, Post, new Vector3((part * i) + (part / 2), 0.5f, (part * j) + (part / 2)));
                    }
                }

                var eye = scene.Create("camera");
                eye.Tag = Camera.MainCameraTag;
                camera = eye.AddComponent<Camera>();
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.BackgroundColor = new Color(0, 0, 0);
                camera.FieldOfView = 30;
                camera.FarClipPlane = 20;
                eye.Transform.Position = new Vector3(part / 2, 1.5f, (part / 2) - 6);
                eye.Transform.LookAt(new Vector3(part / 2, 0.5f, part / 2));
            });
            host.LoadScene(0);

            using var renderer = new RaylibRenderer();
            var pixels = ScreenReadback.Capture(host, () => renderer.Draw(engine, Width, Height), 3, () => ScreenReadback.Read("batch-parts", Width, Height));
            var p = camera.WorldToScreenPoint(new Vector3(StaticBatcher.PartSize / 2, 0.5f, StaticBatcher.PartSize / 2));
            var c = pixels[((Height - 1 - (int)p.Y) * Width) + (int)p.X];
            AssertNear(Post, Color.FromBytes(c.R, c.G, c.B), "the box in view");

            var boxTriangles = box.GetTriangles(0).Length / 3;
            Assert.Equal(16, renderer.Stats.StaticRenderers);
            Assert.True(renderer.Stats.StaticBatches == 1, renderer.Stats.ToString());
            Assert.True(renderer.Stats.Triangles == boxTriangles, $"only the box in view should be drawn ({boxTriangles} triangles): {renderer.Stats}");
        });
    }

    [DisplayFact]
    public void TextureOutOfView_StaysUploadedWhileItsRendererIsInTheScene()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        InWindow("Curbside texture keep test", host =>
        {
            var engine = host.Engine;
            SceneObject eye = null!;
            SceneObject crate = null!;
            engine.Scenes.Register(0, "texture keep", scene =>
            {
                var texture = new Texture(2, 2, "crate");
                texture.Apply();
                crate = scene.Create("crate");
                crate.Transform.Position = new Vector3(0, 0.5f, 5);
                crate.AddComponent<MeshFilter>().SharedMesh = TestMeshes.Box(Vector3.One);
                crate.AddComponent<MeshRenderer>().SharedMaterial = new Material("crate", Color.White) { MainTexture = texture };
                eye = scene.Create("camera");
                eye.Tag = Camera.MainCameraTag;
                eye.AddComponent<Camera>();
                eye.Transform.Position = new Vector3(0, 1, 0);
            });
            host.LoadScene(0);

            using var renderer = new RaylibRenderer();
            Frame(host, renderer);
            Assert.Equal(1, renderer.UploadedTextures);

            // Turned away for a minute: the crate is not drawn, but it is still in the scene.
            eye.Transform.EulerAngles = new Vector3(0, 180, 0);
            Frame(host, renderer);
            var minute = System.Diagnostics.Stopwatch.Frequency * 60;
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            renderer.EvictUnused(engine.Graphics, now + minute);
            Assert.Equal(1, renderer.UploadedTextures);

            // Gone from the scene: its texture goes too.
            engine.Destroy(crate);
            Frame(host, renderer);
            renderer.EvictUnused(engine.Graphics, now + (2 * minute));
            Assert.Equal(0, renderer.UploadedTextures);
        });
    }

    [DisplayFact]
    public void RendererOfSeveralMaterials_FirstSeenMidDrive_AllocatesNothing()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        InWindow("Curbside first sight test", host =>
        {
            var engine = host.Engine;
            SceneObject eye = null!;
            engine.Scenes.Register(0, "first sight", scene =>
            {
                // Three materials on one mesh, one crate behind the camera.
                var mesh = TestMeshes.Box(Vector3.One);
                var all = mesh.GetTriangles(0);
                var third = all.Length / 9 * 3;
                mesh.SetTriangles(all[..third], 0);
                mesh.SetTriangles(all[third..(2 * third)], 1);
                mesh.SetTriangles(all[(2 * third)..], 2);
                // Another crate of the same materials in view from the start, so the frame that turns to the
                // first one meets no new material state or shader, only a renderer it has not drawn yet.
                Material[] materials = [new Material("a", Grass), new Material("b", Road), new Material("c", Post)];
                foreach (var z in new[] { -5f, 5f })
                {
                    var crate = scene.Create("crate");
                    crate.Transform.Position = new Vector3(0, 0.5f, z);
                    crate.AddComponent<MeshFilter>().SharedMesh = mesh;
                    crate.AddComponent<MeshRenderer>().SharedMaterials = materials;
                }

                eye = scene.Create("camera");
                eye.Tag = Camera.MainCameraTag;
                eye.AddComponent<Camera>();
                eye.Transform.Position = new Vector3(0, 1, 0);
            });
            host.LoadScene(0);

            using var renderer = new RaylibRenderer();
            for (var i = 0; i < 3; i++)
            {
                Frame(host, renderer);
            }

            eye.Transform.EulerAngles = new Vector3(0, 180, 0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(engine, Width, Height);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Rlgl.DrawRenderBatchActive();
            Assert.True(renderer.Stats.VisibleItems == 3, renderer.Stats.ToString());
            Assert.Equal(0, bytes);
        });
    }

    [DisplayFact]
    public void HiddenPartMadeAhead_FirstShownMidDrive_AllocatesNothing()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        InWindow("Curbside made ahead test", host =>
        {
            var engine = host.Engine;
            SceneObject glow = null!;
            SceneObject crate = null!;
            engine.Scenes.Register(0, "made ahead", scene =>
            {
                // Three crates of their own materials; one goes as the glow shows, so the frame draws as many
                // things as the frames before it (the queues have their room) and meets only the glow as new.
                var box = TestMeshes.Box(Vector3.One);
                foreach (var (x, color) in new[] { (-2f, Road), (0f, Post), (2f, Grass) })
                {
                    crate = scene.Create("crate");
                    crate.Transform.Position = new Vector3(x, 0.5f, 6);
                    crate.AddComponent<MeshFilter>().SharedMesh = box;
                    crate.AddComponent<MeshRenderer>().SharedMaterial = new Material("crate", color);
                }

                // Shown only later, with a mesh, a texture, a lit and textured shader and a state no one
                // else draws: the bay's glow of a level.
                glow = scene.Create("glow");
                glow.Transform.Position = new Vector3(2, 0.5f, 5);
                glow.AddComponent<MeshFilter>().SharedMesh = TestMeshes.Box(new Vector3(1, 0.2f, 1));
                glow.AddComponent<MeshRenderer>().SharedMaterial = new Material("glow", Marking) { MainTexture = new Texture(4, 4, "glow"), Smoothness = 0.9f };
                glow.SetActive(false);

                var eye = scene.Create("camera");
                eye.Tag = Camera.MainCameraTag;
                eye.AddComponent<Camera>();
                eye.Transform.Position = new Vector3(0, 1, 0);
            });
            host.LoadScene(0);

            // As the level starts, after the renderer's first frame (a backend says it takes what is made ahead).
            using var renderer = new RaylibRenderer();
            Frame(host, renderer);
            engine.Graphics.MakeAhead(engine.Scenes.ActiveScene!);

            for (var i = 0; i < 30; i++)
            {
                Frame(host, renderer);
            }

            glow.SetActive(true);
            crate.SetActive(false);
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(engine, Width, Height);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Rlgl.DrawRenderBatchActive();
            Assert.True(renderer.Stats.VisibleItems == 3, renderer.Stats.ToString());
            Assert.Equal(0, bytes);
        });
    }

    /// <summary>Opens the window (one per test host), runs the checks with a host of the window's size, closes it.</summary>
    private static void InWindow(string title, Action<HeadlessHost> checks)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, title);
        try
        {
            Assert.True(IsWindowReady());
            using var host = new HeadlessHost();
            host.Engine.Screen.SetSize(Width, Height);
            checks(host);
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>One frame stepped and drawn, its batched drawing sent.</summary>
    private static void Frame(HeadlessHost host, RaylibRenderer renderer)
    {
        host.Step();
        renderer.Draw(host.Engine, Width, Height);
        Rlgl.DrawRenderBatchActive();
    }

    private static Camera Build(Scene scene)
    {
        // Unlit, so each layer shows its own colour exactly; the grass is made first, the marking last but one.
        Static(scene, "grass", Plane(60, 60), Grass, new Vector3(0, 0, 20));
        Static(scene, "road", Plane(6, 60), Road, new Vector3(0, 0.01f, 20));
        Static(scene, "post", Box(0.6f, 1f, 0.6f), Post, new Vector3(-1.5f, 0.5f, 8));
        Static(scene, "marking", Plane(0.5f, 60), Marking, new Vector3(0, 0.02f, 20));

        var eye = scene.Create("camera");
        eye.Tag = Camera.MainCameraTag;
        var camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0);
        eye.Transform.Position = new Vector3(0, 4, 0);
        eye.Transform.LookAt(new Vector3(0, 0, 12));
        return camera;
    }

    private static void Static(Scene scene, string name, Mesh mesh, Color color, Vector3 position)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(name, color, MaterialKind.Unlit);
        renderer.IsStatic = true;
    }

    private static Mesh Plane(float width, float length)
    {
        var mesh = TestMeshes.Plane(1);
        var scaled = mesh.Vertices.Select(v => new Vector3(v.X * width, v.Y, v.Z * length)).ToArray();
        mesh.Vertices = scaled;
        return mesh;
    }

    private static Mesh Box(float x, float y, float z) => TestMeshes.Box(new Vector3(x, y, z));

    private static void AssertNear(Color expected, Color seen, string what) =>
        Assert.True(MathF.Max(MathF.Abs(expected.R - seen.R), MathF.Max(MathF.Abs(expected.G - seen.G), MathF.Abs(expected.B - seen.B))) < 0.08f, $"{what} should be {expected}, was {seen}");
}
