using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Scenes.Showroom;

/// <summary>
/// The showroom's hall: a polished tiled floor, dark panelled walls with strips of light, a ceiling
/// with a lamp over each turntable and a soft cone of light under it, and a key light from above the
/// camera's shoulder (without a shadow map). Everything here is static, so the renderer merges it.
/// </summary>
internal static class ShowroomHall
{
    public static readonly Color Dark = Color.FromHex("#0c1018");

    private const float WallHeight = 11f;
    private const float Margin = 16f;
    private const float Depth = 15f;

    public static Material Plinth(ContentCache c) => Get(c, "plinth", () => new Material("Plinth", Color.FromHex("#1d222b")) { Smoothness = 0.5f });

    public static Material Turntable(ContentCache c) => Get(c, "turntable", () => new Material("Turntable", Color.FromHex("#9aa0aa")) { Smoothness = 0.8f });

    public static Material RingLight(ContentCache c) => Get(c, "ring light", () => new Material("Ring light", Color.FromHex("#57a8ff"), MaterialKind.Unlit) { Emission = Color.FromHex("#57a8ff") });

    public static void Build(Scene scene, int count)
    {
        var engine = scene.Engine;
        var cache = engine.Content;
        var settings = engine.Graphics.Settings;
        settings.Fog = true;
        settings.FogDensity = 0.018f;
        settings.FogColor = Dark;
        settings.AmbientSkyColor = new Color(0.46f, 0.49f, 0.56f);
        settings.AmbientGroundColor = new Color(0.24f, 0.22f, 0.22f);
        settings.SkyTopColor = Dark;
        settings.SkyHorizonColor = Dark;
        settings.SkyGroundColor = Dark;

        var key = scene.Create("Key Light");
        key.Transform.EulerAngles = new Vector3(58, 28, 0);
        var light = key.AddComponent<Light>();
        light.Intensity = 0.95f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        // No shadow map: in a software renderer it costs more than the rest of the frame; the vehicles
        // carry soft contact patches instead.
        light.Shadows = LightShadows.None;

        var left = -Margin;
        var right = (Math.Max(count - 1, 0) * ShowroomScene.StandSpacing) + Margin;
        var width = right - left;
        var middle = (left + right) / 2f;

        var floor = Get(cache, "floor", () => new Material("Floor tiles", Color.White) { MainTexture = FloorTiles(cache), TextureScale = new Vector2(width / 4f, (2 * Depth) / 4f), Smoothness = 0.85f });
        Static(scene, "Floor", ContentKit.Plane(cache, width, 2 * Depth), floor, new Vector3(middle, 0, 0));

        var wall = Get(cache, "wall", () => new Material("Wall panels", Color.White) { MainTexture = WallPanels(cache), TextureScale = new Vector2(width / 6f, 1), Smoothness = 0.3f });
        var sideWall = Get(cache, "side wall", () => new Material("Side wall panels", Color.White) { MainTexture = WallPanels(cache), TextureScale = new Vector2((2 * Depth) / 6f, 1), Smoothness = 0.3f });
        Static(scene, "Back Wall", ContentKit.Box(cache, new Vector3(width, WallHeight, 0.3f)), wall, new Vector3(middle, WallHeight / 2f, Depth));
        Static(scene, "Front Wall", ContentKit.Box(cache, new Vector3(width, WallHeight, 0.3f)), wall, new Vector3(middle, WallHeight / 2f, -Depth));
        Static(scene, "Left Wall", ContentKit.Box(cache, new Vector3(0.3f, WallHeight, 2 * Depth)), sideWall, new Vector3(left, WallHeight / 2f, 0));
        Static(scene, "Right Wall", ContentKit.Box(cache, new Vector3(0.3f, WallHeight, 2 * Depth)), sideWall, new Vector3(right, WallHeight / 2f, 0));
        var ceiling = Get(cache, "ceiling", () => new Material("Ceiling", Color.FromHex("#151a23"), MaterialKind.Unlit));
        Static(scene, "Ceiling", ContentKit.Box(cache, new Vector3(width, 0.2f, 2 * Depth)), ceiling, new Vector3(middle, WallHeight, 0));

        // A warm line of light along the foot of the walls and under the ceiling, and pillars between
        // the turntables, so the hall has depth without any bright surface near the vehicles.
        var cove = Get(cache, "cove", () => new Material("Cove light", Color.FromHex("#c9a77c"), MaterialKind.Unlit) { Emission = Color.FromHex("#c9a77c") });
        foreach (var z in new[] { Depth - 0.2f, -Depth + 0.2f })
        {
            Static(scene, "Skirting Light", ContentKit.Box(cache, new Vector3(width, 0.05f, 0.06f)), cove, new Vector3(middle, 0.16f, z));
            Static(scene, "Ceiling Cove Light", ContentKit.Box(cache, new Vector3(width, 0.1f, 0.08f)), cove, new Vector3(middle, WallHeight - 0.6f, z));
        }

        foreach (var x in new[] { left + 0.2f, right - 0.2f })
        {
            Static(scene, "Skirting Light", ContentKit.Box(cache, new Vector3(0.06f, 0.05f, 2 * Depth)), cove, new Vector3(x, 0.16f, 0));
        }

        var pillar = Get(cache, "pillar", () => new Material("Pillar", Color.FromHex("#3a4254")) { Smoothness = 0.4f });
        var pillarMesh = ContentKit.BevelledBox(cache, new Vector3(0.9f, WallHeight, 0.7f), 0.06f);
        for (var i = 0; i <= count; i++)
        {
            var x = (i - 0.5f) * ShowroomScene.StandSpacing;
            foreach (var z in new[] { Depth - 0.35f, -Depth + 0.35f })
            {
                Static(scene, "Pillar", pillarMesh, pillar, new Vector3(x, WallHeight / 2f, z));
            }
        }

        var lamp = Get(cache, "lamp", () => new Material("Lamp", Color.FromHex("#fff4e0"), MaterialKind.Unlit) { Emission = Color.FromHex("#fff4e0") });
        var shaft = Get(cache, "light shaft", () => new Material("Light shaft", new Color(1f, 0.95f, 0.85f, 0.07f), MaterialKind.Additive));
        var lampMesh = ContentKit.Cylinder(cache, 1.3f, 0.06f, 32);
        var cone = ContentKit.Cone(cache, ShowroomScene.StandRadius + 0.3f, 1.2f, WallHeight - 0.3f, 32);
        for (var i = 0; i < count; i++)
        {
            var at = ShowroomScene.StandPosition(i);
            Static(scene, "Lamp", lampMesh, lamp, at + new Vector3(0, WallHeight - 0.13f, 0));
            Static(scene, "Light Shaft", cone, shaft, at + new Vector3(0, (WallHeight - 0.3f) / 2f, 0));
        }
    }

    /// <summary>Large dark tiles with thin grout, each a shade apart, so the floor reads as polished stone.</summary>
    private static Texture FloorTiles(ContentCache cache) => ContentKit.Texture(cache, "showroom floor", () =>
    {
        const int Size = 256;
        var canvas = new TextureCanvas(Size, Size, "showroom floor");
        canvas.Fill(Color.FromHex("#14171d"));
        var half = Size / 2f;
        var shades = new[] { Color.FromHex("#2b3039"), Color.FromHex("#30353f"), Color.FromHex("#2e333c"), Color.FromHex("#292e37") };
        for (var i = 0; i < 4; i++)
        {
            canvas.RoundedRect(new RectangleF(((i % 2) * half) + 2, ((i / 2) * half) + 2, half - 4, half - 4), 2, shades[i]);
        }

        canvas.Noise(0.02f, 7, 4);
        return canvas.Finish();
    });

    /// <summary>Tall dark panels with a lighter edge: one panel per texture repeat.</summary>
    private static Texture WallPanels(ContentCache cache) => ContentKit.Texture(cache, "showroom wall", () =>
    {
        const int Size = 128;
        var canvas = new TextureCanvas(Size, Size, "showroom wall");
        canvas.Fill(Color.FromHex("#2a3140"));
        canvas.LinearGradient(Color.FromHex("#262d3b"), Color.FromHex("#343d4f"), 90, new RectangleF(4, 0, Size - 8, Size));
        canvas.Noise(0.015f, 3, 2);
        return canvas.Finish();
    });

    private static SceneObject Static(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        // Only the vehicles cast shadows: the hall's shadows would fall where no one looks, at a cost every frame.
        return StaticScenery.Draw(obj, mesh, material, castShadows: false);
    }

    private static Material Get(ContentCache c, string key, Func<Material> create) => c.GetOrCreate("material:showroom " + key, create);
}
