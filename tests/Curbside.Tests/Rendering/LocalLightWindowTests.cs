using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib.Rendering;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Tests.Game;
using Curbside.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Curbside.Platform.Rendering.Camera;
using Color = Curbside.Platform.Rendering.Color;
using Material = Curbside.Platform.Rendering.Material;

namespace Curbside.Tests.Rendering;

/// <summary>
/// Point and spot lights in a real window, read back pixel by pixel: what lies in a light's reach is lit,
/// fading towards its edge; what lies beyond its range or outside a spot's cone is not touched; and a
/// night level of the game shows the headlight and lamp pools. Set CURBSIDE_RENDER_SHOTS to a folder to keep PNGs.
/// </summary>
public sealed class LocalLightWindowTests : GameFixture
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly Vector3 Bulb = new(-4, 1, 8);
    private static readonly Vector3 Beam = new(5, 3, 8);

    [DisplayFact]
    public void LocalLights_LightWhatIsInReach_AndNothingBeyondIt()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "Curbside local lights test");
        try
        {
            using var renderer = new RaylibRenderer();
            Camera camera = null!;
            Light point = null!;
            Light spot = null!;
            Engine.Scenes.Register(0, "lamps", scene =>
            {
                var settings = scene.Engine.Graphics.Settings;
                settings.Fog = false;
                settings.AmbientSkyColor = new Color(0.15f, 0.15f, 0.15f);
                settings.AmbientGroundColor = new Color(0.15f, 0.15f, 0.15f);
                var ground = Put(scene, TestMeshes.Grid(60, 30), new Material("ground", new Color(0.7f, 0.7f, 0.7f)), Vector3.Zero);
                ground.GetComponent<MeshRenderer>()!.CastShadows = false;
                Put(scene, TestMeshes.Box(Vector3.One), new Material("glowing", new Color(0.3f, 0.3f, 0.3f)) { Emission = new Color(1f, 0.9f, 0.6f) }, new Vector3(0, 0.5f, 14));
                var bulb = scene.Create("bulb");
                bulb.Transform.Position = Bulb;
                point = bulb.AddComponent(new Light { Type = LightType.Point, Range = 4, Intensity = 2, Color = Color.White, Shadows = LightShadows.None });
                var beam = scene.Create("beam");
                beam.Transform.Position = Beam;
                beam.Transform.EulerAngles = new Vector3(90, 0, 0);
                spot = beam.AddComponent(new Light { Type = LightType.Spot, Range = 6, SpotAngle = 40, Intensity = 2, Color = Color.White, Shadows = LightShadows.None });
                var eye = scene.Create("camera");
                eye.Tag = Camera.MainCameraTag;
                camera = eye.AddComponent<Camera>();
                eye.Transform.Position = new Vector3(0, 9, -3);
                eye.Transform.LookAt(new Vector3(0, 0, 9));
            });
            Host.LoadScene(0);

            point.Enabled = false;
            spot.Enabled = false;
            var dark = Capture(Host, renderer, "local-lights-off");
            Assert.Equal(0, renderer.Stats.LocalLights);
            point.Enabled = true;
            spot.Enabled = true;
            var lit = Capture(Host, renderer, "local-lights-on");
            Assert.Equal(2, renderer.Stats.LocalLights);

            // Under each light the ground is far brighter; a little way off, less so (a smooth fall-off).
            var underBulb = Ground(Bulb);
            var nearEdge = Ground(Bulb + new Vector3(0, 0, 3.2f));
            var underBeam = Ground(Beam);
            Assert.True(Luma(lit.At(camera, underBulb)) > Luma(dark.At(camera, underBulb)) + 0.3f, $"under the bulb: {dark.At(camera, underBulb)} -> {lit.At(camera, underBulb)}");
            Assert.True(Luma(lit.At(camera, underBeam)) > Luma(dark.At(camera, underBeam)) + 0.3f, $"under the beam: {dark.At(camera, underBeam)} -> {lit.At(camera, underBeam)}");
            var edgeGain = Luma(lit.At(camera, nearEdge)) - Luma(dark.At(camera, nearEdge));
            Assert.True(edgeGain > 0.01f && edgeGain < Luma(lit.At(camera, underBulb)) - Luma(dark.At(camera, underBulb)) - 0.1f, $"near the edge of the bulb's reach the gain is {edgeGain}");

            // Beyond the bulb's range, and within the beam's range but outside its cone: untouched.
            foreach (var p in new[] { new Vector3(0.5f, 0, 8), new Vector3(2.5f, 0, 8), new Vector3(5, 0, 10.5f), Bulb with { Y = 0, X = -8.5f } })
            {
                Assert.True(Distance(lit.At(camera, p), dark.At(camera, p)) <= 1.5f / 255f, $"{p} is out of reach but changed: {dark.At(camera, p)} -> {lit.At(camera, p)}");
            }

            // A glowing surface reads as lit in the dark.
            Assert.True(Luma(dark.At(camera, new Vector3(0, 1.01f, 14))) > 0.7f, $"the glowing box is {dark.At(camera, new Vector3(0, 1.01f, 14))}");

            // Lights off again: the picture is exactly the one without them.
            point.Enabled = false;
            spot.Enabled = false;
            var again = Capture(Host, renderer, "local-lights-off-again");
            Assert.Equal(0, again.MaxDifference(dark));
        }
        finally
        {
            CloseWindow();
        }
    }

    [DisplayFact]
    public void ANightLevel_ShowsTheHeadlightAndLampPools_AndTheCar()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        var folder = NightLevelTests.UseDayAndNightLevels(Engine);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "Curbside night test");
        try
        {
            using var renderer = new RaylibRenderer();
            Engine.Screen.SetSize(Width, Height);
            Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 1);
            MenuFlow.BootToMainMenu(Host);
            var game = MenuFlow.PlayLevel(Host, 1);
            Host.Step();
            MenuFlow.SkipFlyThrough(Host);
            var lighting = Engine.Scenes.FindObjectOfType<LevelLighting>()!;
            var world = lighting.levelWorlds[1]!;
            NightLevelTests.AddLampPosts(world);
            // The posts light when the level next comes on.
            world.SetActive(false);
            Host.Step();
            world.SetActive(true);
            Host.Step(2);
            Assert.True(lighting.isNight);

            // Drive a few metres, then hold the picture still (the game's pause) to compare lights on and off.
            var controls = TQVehicleControl.instance!;
            controls.velocity = 1;
            Host.Step(70);
            Capture(Host, renderer, "night-driving");
            Engine.Time.TimeScale = 0;
            controls.velocity = 0;
            var camera = Camera.FindMain(Engine)!;
            var car = game.instantiatedPlayer!;
            var night = Capture(Host, renderer, "night");
            Assert.True(renderer.Stats.LocalLights >= 4, renderer.Stats.ToString());

            var beams = car.GetComponent<VehicleLamps>()!.headlights;
            foreach (var b in beams)
            {
                b.Enabled = false;
            }

            var noBeams = Capture(Host, renderer, "night-no-headlights");
            foreach (var b in beams)
            {
                b.Enabled = true;
            }

            var lamps = Engine.Graphics.Lights.Where(l => l.Type == LightType.Point).ToList();
            foreach (var l in lamps)
            {
                l.Enabled = false;
            }

            var noLamps = Capture(Host, renderer, "night-no-lamps");

            // The headlight pool: the road ahead of the nose, either side of the car as the chase camera sees it.
            var right = Vector3.Cross(Vector3.UnitY, car.Transform.Forward);
            var ahead = car.Transform.Position + (car.Transform.Forward * 10f) with { Y = 0.01f };
            foreach (var side in new[] { -2.8f, 2.8f })
            {
                var p = ahead + (right * side);
                Assert.True(Luma(night.At(camera, p)) > Luma(noBeams.At(camera, p)) + 0.06f, $"the road ahead at {p}: {noBeams.At(camera, p)} -> {night.At(camera, p)} with headlights");
            }

            // The test's own posts (their pools may fall on the pale pavement). The level's scenery puts
            // up street lamps of its own, and only the eight lights nearest the camera are drawn, so a
            // post further off may be left dark: at least one post in view must light the ground.
            var pools = 0;
            var seen = new List<string>();
            foreach (var l in lamps.Where(l => l.Transform.Parent?.SceneObject.Name == "Lamp Post"))
            {
                var under = l.Transform.Position with { Y = 0.01f };
                var screen = camera.WorldToScreenPoint(under);
                if (screen.Z > 0 && screen.X > 0 && screen.X < Width && screen.Y > 0 && screen.Y < Height && Vector3.Distance(under, ahead) > 6)
                {
                    seen.Add($"{l.Transform.Position}: {noLamps.At(camera, under)} -> {night.At(camera, under)}");
                    pools += Luma(night.At(camera, under)) > Luma(noLamps.At(camera, under)) + 0.05f ? 1 : 0;
                }
            }

            Assert.True(pools >= 1, "no lamp pool in view: " + string.Join("; ", seen));

            // The car stands out of the night: its roof, lit by the moon and the sky, is no black blot.
            var preset = car.GetComponent<Platform.Vehicles.VehicleController>()!.Preset;
            var roof = car.Transform.TransformPoint(new Vector3(0, preset.Height - 0.02f, preset.BodyCenterZ + preset.CabinOffset));
            Assert.True(Luma(night.At(camera, roof)) > 0.1f, $"the car's roof is {night.At(camera, roof)}");
        }
        finally
        {
            CloseWindow();
            folder.Delete(recursive: true);
        }
    }

    private static Vector3 Ground(Vector3 p) => p with { Y = 0 };

    private static SceneObject Put(Scene scene, Platform.Rendering.Mesh mesh, Material material, Vector3 position)
    {
        var obj = scene.Create(material.Name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>Draws a few frames and reads the last one back before it is presented.</summary>
    private static Picture Capture(HeadlessHost host, RaylibRenderer renderer, string name) =>
        ScreenReadback.Capture(host, () => renderer.Draw(host.Engine, Width, Height), 3, () => new Picture(ScreenReadback.Read(name, Width, Height)));

    private static float Luma(Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    private sealed class Picture(Raylib_cs.Color[] pixels)
    {
        private Raylib_cs.Color[] Pixels => pixels;

        /// <summary>The pixel a world point lands on (screen points count rows from the bottom, images from the top).</summary>
        public Color At(Camera camera, Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            Assert.True(p.Z > 0 && p.X >= 0 && p.X < Width && p.Y >= 0 && p.Y < Height, $"{world} is off screen at {p}");
            var c = pixels[((Height - 1 - (int)p.Y) * Width) + (int)p.X];
            return Color.FromBytes(c.R, c.G, c.B);
        }

        public int MaxDifference(Picture other)
        {
            var max = 0;
            for (var i = 0; i < pixels.Length; i++)
            {
                var (a, b) = (pixels[i], other.Pixels[i]);
                max = Math.Max(max, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
            }

            return max;
        }
    }
}
