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
using TextureFilter = Curbside.Platform.Rendering.TextureFilter;
using TextureWrap = Curbside.Platform.Rendering.TextureWrap;

namespace Curbside.Tests.Rendering;

/// <summary>
/// The renderer in a real (hidden) window, read back pixel by pixel: sky, sun and shadow, fog, where
/// things land on screen, image effects, reduced resolution and edge smoothing. raylib allows one window
/// per process, so every check runs in this one test. Set CURBSIDE_RENDER_SHOTS to a folder to keep PNGs.
/// </summary>
public class RendererWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly Vector3 BoxCentre = new(0, 1, 6);
    private static readonly Color GroundColor = new(0.6f, 0.62f, 0.58f);
    private static readonly Color StaticColor = new(0.1f, 0.85f, 0.85f);
    private static readonly Vector3 ShadowedGround = new(2, 0, 6);
    private static readonly Vector3 LitGround = new(-2.5f, 0, 6);
    private static readonly Vector3 TexturedBox = new(-4, 1.5f, 3);
    private static readonly Vector3 Flag = new(-3.5f, 1.2f, 15);
    private static readonly Vector3[] PropPositions = [new(-8, 0.5f, 12), new(-5, 0.5f, 12), new(5, 0.5f, 12), new(8, 0.5f, 12)];
    private static readonly Color[] PropColors = [new(0.9f, 0.1f, 0.1f), new(0.1f, 0.8f, 0.1f), new(0.1f, 0.2f, 0.9f), new(0.9f, 0.1f, 0.1f)];
    private static readonly Vector3[] StaticPositions = [new(-7, 0.5f, 20), new(7, 0.5f, 20)];

    [DisplayFact]
    public void Renderer_DrawsSkySunShadowFogAndEffectsWhereTheCameraSaysTheyAre()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);

        // No hidden-window flag: raylib keeps config flags for the whole process, so a later window
        // test (the UI click test, which needs a mapped window for real pointer events) would open hidden.
        InitWindow(Width, Height, "Curbside renderer test");
        try
        {
            Assert.True(IsWindowReady());
            RunChecks();
        }
        finally
        {
            CloseWindow();
        }
    }

    private static void RunChecks()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Screen.SetSize(Width, Height);
        engine.Graphics.Quality.SetQualityLevel(QualitySettings.DefaultLevel, applyExpensiveChanges: true);
        Camera camera = null!;
        var staticBoxes = new List<SceneObject>();
        engine.Scenes.Register(0, "render test", scene => camera = BuildScene(scene, engine.Graphics.Settings, staticBoxes));
        host.LoadScene(0);

        using var renderer = new RaylibRenderer();
        var plain = Capture(host, renderer, "plain");

        // The sky: blue at the top of the picture, paler (hazed into the fog colour) just above the horizon.
        var top = plain.At(Width / 2, 4);
        Assert.True(top.B > top.R + 0.2f && top.B > top.G, $"sky at the top should be blue, was {top}");
        var horizon = ScreenOf(camera, camera.Transform.Position + new Vector3(0, 0, 5000));
        var nearHorizon = plain.At((int)horizon.X, ImageRow(horizon.Y) - 12);
        Assert.True(top.B - top.R > nearHorizon.B - nearHorizon.R + 0.1f, $"the sky should be bluer at the top ({top}) than at the horizon ({nearHorizon})");

        // Fog: distant ground melts into the fog colour.
        var farGround = plain.At((int)horizon.X, ImageRow(horizon.Y) + 6);
        Assert.True(Distance(farGround, engine.Graphics.Settings.FogColor) < 0.08f, $"far ground {farGround} should be fog coloured {engine.Graphics.Settings.FogColor}");

        // The box is where the camera projects it, and it is red.
        var box = plain.At(ScreenOf(camera, BoxCentre));
        Assert.True(box.R > box.G + 0.15f && box.R > box.B + 0.15f, $"the box centre should be red, was {box}");
        var besideBox = plain.At(ScreenOf(camera, BoxCentre + new Vector3(-4, -1, 0)));
        Assert.False(besideBox.R > besideBox.G + 0.15f, $"the ground beside the box should not be red, was {besideBox}");

        // Sun and shadow: the ground in the box's shadow is clearly darker than lit ground.
        var shadowed = plain.At(ScreenOf(camera, ShadowedGround));
        var lit = plain.At(ScreenOf(camera, LitGround));
        Assert.True(Luma(shadowed) < 0.75f * Luma(lit), $"shadowed ground {shadowed} should be darker than lit ground {lit}");
        Assert.True(renderer.Stats.ShadowCasters >= 1, renderer.Stats.ToString());
        Assert.True(renderer.Stats.DrawCalls < 30, renderer.Stats.ToString());

        // The ground has more vertices than one 16-bit-indexed draw can hold; every part of it is drawn.
        foreach (var (x, row) in new[] { (20, Height - 20), (Width - 20, Height - 20), (Width / 2, Height - 5), (30, (Height / 2) + 60), (Width - 30, (Height / 2) + 60) })
        {
            var ground = plain.At(x, row);
            Assert.True(Distance(ground, GroundColor) < 0.25f && ground.G > 0.2f, $"ground at ({x}, {row}) should be drawn, was {ground}");
        }

        // Repeated props share one instanced draw and keep their own colours and places.
        Assert.True(renderer.Stats.InstancedDraws >= 1, renderer.Stats.ToString());
        for (var i = 0; i < PropPositions.Length; i++)
        {
            AssertDominant(plain.At(ScreenOf(camera, PropPositions[i])), PropColors[i], $"prop {i}");
        }

        // Static scenery is merged, and drawn where it stands.
        Assert.Equal(2, renderer.Stats.StaticRenderers);
        Assert.True(renderer.Stats.StaticBatches >= 1, renderer.Stats.ToString());
        foreach (var p in StaticPositions)
        {
            AssertDominant(plain.At(ScreenOf(camera, p)), StaticColor, $"static box at {p}");
        }

        // Textures: row 0 is the top of the picture, texture coordinate v = 0 its bottom.
        AssertDominant(plain.At(ScreenOf(camera, TexturedBox + new Vector3(0, 0.3f, -0.5f))), new Color(1, 0, 0), "top of the textured face");
        AssertDominant(plain.At(ScreenOf(camera, TexturedBox + new Vector3(0, -0.3f, -0.5f))), new Color(0, 0, 1), "bottom of the textured face");

        // A double-sided sheet seen from behind, with the sun on that side, is lit (not culled, not shadowing itself).
        var flag = plain.At(ScreenOf(camera, Flag));
        Assert.True(Luma(flag) > 0.6f && Distance(flag, new Color(0.9f, 0.9f, 0.9f)) < 0.35f, $"the back of the double-sided sheet should be lit white, was {flag}");

        // A static object that moves after all is drawn at its new place (and no longer at the old one).
        var moved = staticBoxes[1];
        moved.Transform.Position = StaticPositions[1] + new Vector3(-3, 0, 0);
        var afterMove = Capture(host, renderer, "static-moved");
        AssertDominant(afterMove.At(ScreenOf(camera, moved.Transform.Position)), StaticColor, "moved static box");
        Assert.True(Distance(afterMove.At(ScreenOf(camera, StaticPositions[1] + new Vector3(0.4f, 0, 0))), StaticColor) > 0.2f, "the moved static box is still drawn at its old place");
        Assert.Equal(1, renderer.Stats.StaticRenderers);

        // Through a render texture and a plain copy, the picture is the same.
        var copy = camera.SceneObject.AddComponent<CopyEffect>();
        var copied = Capture(host, renderer, "copy");
        Assert.True(afterMove.MaxDifference(copied) <= 1, $"copying through the effect chain changed the picture by up to {afterMove.MaxDifference(copied)}/255");
        copy.Enabled = false;
        moved.Transform.Position = StaticPositions[1];
        plain = Capture(host, renderer, "plain-again");

        // An image effect that does nothing leaves the picture as it was; a radial blur changes it.
        var blur = camera.SceneObject.AddComponent<RadialBlur>();
        blur.BlurWidth = 0;
        var unblurred = Capture(host, renderer, "blur-0");
        Assert.True(plain.MaxDifference(unblurred) <= 1, $"width 0 changed the picture by up to {plain.MaxDifference(unblurred)}/255");
        blur.BlurWidth = 0.1f;
        var blurred = Capture(host, renderer, "blur-0.1");
        Assert.True(plain.MeanDifference(blurred) > 1.0, $"width 0.1 should blur the picture (mean change {plain.MeanDifference(blurred):F2}/255)");
        // The last effect draws straight into the window: no full-screen copy follows it.
        Assert.True(renderer.Stats.PostPasses == 1, renderer.Stats.ToString());
        blur.Enabled = false;

        // A colour grade through a material: the corners darken, the centre keeps its colour.
        var grade = new Material("grade", Color.White) { Shader = PostShaders.Vignette };
        grade.SetFloat("vignette", 0.6f);
        var graded = camera.SceneObject.AddComponent(new Curbside.Cameras.CustomImageEffect { EffectMaterial = grade });
        var vignetted = Capture(host, renderer, "vignette");

        // Under the sky the grade is done as the pixels are drawn: no full-screen pass at all.
        Assert.True(renderer.Stats.PostPasses == 0, renderer.Stats.ToString());
        Assert.True(Distance(plain.At(Width / 2, Height / 2), vignetted.At(Width / 2, Height / 2)) < 2.5f / 255f, "the vignette should leave the centre alone");
        foreach (var (x, row) in new[] { (3, 3), (Width - 4, Height - 4) })
        {
            var (before, after) = (plain.At(x, row), vignetted.At(x, row));
            Assert.True(after.G < before.G * 0.85f, $"the corner ({x}, {row}) should darken: {before} -> {after}");
        }

        graded.Enabled = false;

        // Reduced resolution and edge smoothing keep everything in place.
        foreach (var level in new[] { 0, 3 })
        {
            engine.Graphics.Quality.SetQualityLevel(level, applyExpensiveChanges: true);
            var picture = Capture(host, renderer, $"level-{level}");
            var boxAgain = picture.At(ScreenOf(camera, BoxCentre));
            Assert.True(boxAgain.R > boxAgain.G + 0.15f, $"level {level}: the box centre should be red, was {boxAgain}");
            var topAgain = picture.At(Width / 2, 4);
            Assert.True(topAgain.B > topAgain.R + 0.2f, $"level {level}: sky at the top should be blue, was {topAgain}");
            Assert.True(picture.MeanDifference(plain) < 8, $"level {level} should look like the default level (mean change {picture.MeanDifference(plain):F2}/255)");
        }
    }

    private static Camera BuildScene(Scene scene, RenderSettings settings, List<SceneObject> staticBoxes)
    {
        settings.Fog = true;
        settings.FogDensity = 0.02f;

        var ground = Put(scene, "ground", TestMeshes.Grid(300, 110), new Material("ground", GroundColor), Vector3.Zero);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        Put(scene, "box", TestMeshes.Box(new Vector3(2, 2, 2)), new Material("box", new Color(0.9f, 0.12f, 0.1f)), BoxCentre);

        // Props of one mesh and one shared material, each with its own colour (own material copies).
        var prop = TestMeshes.Box(Vector3.One);
        var propMaterial = new Material("prop", Color.White);
        for (var i = 0; i < PropPositions.Length; i++)
        {
            var r = Put(scene, $"prop {i}", prop, propMaterial, PropPositions[i]).GetComponent<MeshRenderer>()!;
            r.Material!.Color = PropColors[i];
        }

        var staticMaterial = new Material("static", StaticColor, MaterialKind.Unlit);
        foreach (var p in StaticPositions)
        {
            var obj = Put(scene, "static box", prop, staticMaterial, p);
            obj.GetComponent<MeshRenderer>()!.IsStatic = true;
            staticBoxes.Add(obj);
        }

        // Its front faces away from the camera (+Z turned 45 degrees to +X); the sun lights the back.
        var sheet = Put(scene, "flag", TestMeshes.Plane(1), new Material("flag", new Color(0.9f, 0.9f, 0.9f)) { DoubleSided = true }, Flag);
        sheet.Transform.EulerAngles = new Vector3(90, 45, 0);
        sheet.Transform.LocalScale = new Vector3(2, 1, 2);

        var texture = new Texture(1, 2, "red over blue") { Filter = TextureFilter.Point, Wrap = TextureWrap.Clamp };
        texture.SetPixel(0, 0, new Color(1, 0, 0));
        texture.SetPixel(0, 1, new Color(0, 0, 1));
        texture.Apply();
        var textured = Put(scene, "textured box", prop, new Material("textured", Color.White, MaterialKind.Unlit) { MainTexture = texture, TextureOffset = new Vector2(0, 0.5f) }, TexturedBox);
        textured.GetComponent<MeshRenderer>()!.CastShadows = false;

        var sun = scene.Create("sun");
        sun.AddComponent<Light>();
        sun.Transform.Forward = Vector3.Normalize(new Vector3(1, -1, 0));

        var eye = scene.Create("camera");
        eye.Tag = Camera.MainCameraTag;
        var camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 3, -4);
        eye.Transform.LookAt(BoxCentre);
        return camera;
    }

    private static SceneObject Put(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>Draws a few frames and reads the last one back before it is presented.</summary>
    private static Picture Capture(HeadlessHost host, RaylibRenderer renderer, string name) =>
        ScreenReadback.Capture(host, () => renderer.Draw(host.Engine, Width, Height), 3, () => Picture.FromScreen(name));

    private static Vector3 ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        Assert.True(p.Z > 0 && p.X >= 0 && p.X < Width && p.Y >= 0 && p.Y < Height, $"{world} is off screen at {p}");
        return p;
    }

    /// <summary>Screen points count rows from the bottom, images from the top.</summary>
    private static int ImageRow(float screenY) => Height - 1 - (int)screenY;

    /// <summary>Wherever two channels of the expected colour differ clearly, the seen colour orders them the same way.</summary>
    private static void AssertDominant(Color seen, Color expected, string what)
    {
        float[] e = [expected.R, expected.G, expected.B];
        float[] v = [seen.R, seen.G, seen.B];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                if (e[i] - e[j] > 0.3f)
                {
                    Assert.True(v[i] - v[j] > 0.08f, $"{what} should look like {expected}, was {seen}");
                }
            }
        }
    }

    private static float Luma(Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    /// <summary>An image effect that copies its source unchanged.</summary>
    private sealed class CopyEffect : ImageEffect
    {
        public override void OnRenderImage(RenderImage source, RenderImage destination) => Blit(source, destination);
    }

    private sealed class Picture(byte[] rgba)
    {
        public static Picture FromScreen(string name)
        {
            var pixels = ScreenReadback.Read("renderer-" + name, Width, Height);
            var bytes = new byte[pixels.Length * 4];
            for (var i = 0; i < pixels.Length; i++)
            {
                (bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2], bytes[(i * 4) + 3]) = (pixels[i].R, pixels[i].G, pixels[i].B, pixels[i].A);
            }

            return new Picture(bytes);
        }

        public Color At(Vector3 screen) => At((int)screen.X, ImageRow(screen.Y));

        public Color At(int x, int row)
        {
            x = Math.Clamp(x, 0, Width - 1);
            row = Math.Clamp(row, 0, Height - 1);
            var i = ((row * Width) + x) * 4;
            return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        public int MaxDifference(Picture other)
        {
            var max = 0;
            for (var i = 0; i < rgba.Length; i++)
            {
                if ((i & 3) != 3)
                {
                    max = Math.Max(max, Math.Abs(rgba[i] - other.Rgba[i]));
                }
            }

            return max;
        }

        public double MeanDifference(Picture other)
        {
            long sum = 0;
            for (var i = 0; i < rgba.Length; i++)
            {
                if ((i & 3) != 3)
                {
                    sum += Math.Abs(rgba[i] - other.Rgba[i]);
                }
            }

            return sum / (rgba.Length * 0.75);
        }

        private byte[] Rgba => rgba;
    }
}
