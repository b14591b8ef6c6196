using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Audio;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Progression;
using Curbside.Scenes.Game;

namespace Curbside.Scenes.Menu;

/// <summary>
/// The main menu's 3D backdrop: a garage forecourt in the afternoon sun, the player's selected car on a
/// slowly turning turntable in front of the workshop door, with cones, tyre stacks and bollards about.
/// The camera stands to the left so the car sits in the right half of the screen, clear of the buttons.
/// </summary>
internal static class MenuBackdrop
{
    public const string CarName = "Display Car";

    public const string TurntableName = "Turntable";

    public const string FanName = "Extractor Fan";

    /// <summary>The fan's blades hang under this object, which turns each of them at random every frame.</summary>
    public const string FanRotorName = "Fan Rotor";

    /// <summary>The seeds of the forecourt's and the walls' concrete (made ahead while the window opens).</summary>
    public const int ForecourtSeed = 7;

    public const int WallSeed = 11;

    public static readonly Vector3 CameraPosition = new(-4.2f, 2.7f, -11.2f);

    public static readonly Vector3 CameraTarget = new(-3.0f, 1.55f, 0.6f);

    public static void Build(Scene scene)
    {
        var cache = scene.Engine.Content;
        OutdoorDaylight.Build(scene, fogDensity: 0.012f, sunEuler: new Vector3(38, -52, 0));

        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 38;
        cam.FarClipPlane = 300;
        camera.AddComponent<AudioListener>();

        Static(scene, "Grass", ContentKit.Plane(cache, 400, 400), Materials.Grass(cache), new Vector3(0, -0.03f, 0));
        var apron = Cached(cache, "Forecourt", () => new Material("Forecourt", Color.White) { MainTexture = ContentKit.Concrete(cache, seed: ForecourtSeed), TextureScale = new Vector2(8, 6), Smoothness = 0.12f });
        Static(scene, "Forecourt", ContentKit.Plane(cache, 34, 26), apron, new Vector3(0, 0, 2));
        Workshop(scene);
        var preset = SelectedPreset();
        Stand(scene, preset);
        Props(scene);
    }

    /// <summary>The vehicle the catalogue has selected; a stored position out of range shows the first.</summary>
    public static VehiclePreset SelectedPreset()
    {
        var selected = ZKInGameItemsManager.instance is { IsAlive: true } items ? items.selectedItem : 0;
        var presets = VehicleTemplates.Presets;
        return presets[(uint)selected < (uint)presets.Length ? selected : 0];
    }

    private static void Workshop(Scene scene)
    {
        var cache = scene.Engine.Content;
        var wall = Cached(cache, "Workshop wall", () => new Material("Workshop wall", Color.FromHex("#d9d2c3")) { MainTexture = ContentKit.Concrete(cache, seed: WallSeed), TextureScale = new Vector2(4, 1), Smoothness = 0.05f });
        var trim = Cached(cache, "Workshop trim", () => new Material("Workshop trim", Color.FromHex("#2e5d9f")) { Smoothness = 0.35f });
        var door = Cached(cache, "Roller door", () => new Material("Roller door", Color.FromHex("#8e96a3")) { Smoothness = 0.45f });
        var slat = Cached(cache, "Roller door slat", () => new Material("Roller door slat", Color.FromHex("#6f7784")) { Smoothness = 0.3f });
        var dark = Cached(cache, "Workshop inside", () => new Material("Workshop inside", Color.FromHex("#1c1f24")));

        var building = scene.Create("Workshop");
        building.Transform.Position = new Vector3(0, 0, 9.5f);
        Part(building, "Wall Left", ContentKit.Box(cache, new Vector3(9f, 5.2f, 0.5f)), wall, new Vector3(-8.5f, 2.6f, 0));
        Part(building, "Wall Right", ContentKit.Box(cache, new Vector3(9f, 5.2f, 0.5f)), wall, new Vector3(8.5f, 2.6f, 0));
        Part(building, "Lintel", ContentKit.Box(cache, new Vector3(8f, 1.3f, 0.5f)), wall, new Vector3(0, 4.55f, 0));
        Part(building, "Fascia", ContentKit.Box(cache, new Vector3(26.4f, 0.7f, 0.9f)), trim, new Vector3(0, 5.5f, -0.1f));
        Part(building, "Roof", ContentKit.Box(cache, new Vector3(26.4f, 0.3f, 9f)), wall, new Vector3(0, 5.4f, 4.3f));
        Part(building, "Inside", ContentKit.Box(cache, new Vector3(8.4f, 3.95f, 4f)), dark, new Vector3(0, 1.97f, 2.3f));
        // The roller door is half up: the dark workshop shows beneath it.
        Part(building, "Roller Door", ContentKit.Box(cache, new Vector3(7.8f, 2.2f, 0.12f)), door, new Vector3(0, 2.8f, 0.05f));
        for (var i = 0; i < 5; i++)
        {
            Part(building, "Slat", ContentKit.Box(cache, new Vector3(7.8f, 0.05f, 0.16f)), slat, new Vector3(0, 1.9f + (i * 0.44f), 0));
        }

        ExtractorFan(building, new Vector3(6.4f, 3.5f, -0.3f));
        Part(building, "Sill", ContentKit.Box(cache, new Vector3(7.8f, 0.18f, 0.2f)), trim, new Vector3(0, 1.72f, -0.02f));
        foreach (var x in new[] { -4.15f, 4.15f })
        {
            Part(building, "Door Post", ContentKit.Box(cache, new Vector3(0.3f, 3.9f, 0.6f)), trim, new Vector3(x, 1.95f, -0.05f));
        }

        // The building stands square and unscaled: its walls and its trim each merge into one mesh.
        foreach (var material in new[] { wall, trim })
        {
            var parts = building.GetComponentsInChildren<MeshRenderer>().Where(r => r.SharedMaterial == material).Select(r => r.Filter!).ToArray();
            building.CreateChild(material.Name + " Combiner").AddComponent(new Cameras.ZKMeshCombiner { objects = parts });
        }
    }

    /// <summary>
    /// The workshop's extractor fan on the right-hand wall: a dark housing and a guard ring with blades
    /// turned afresh every frame, so they read as a fan running flat out.
    /// </summary>
    private static void ExtractorFan(SceneObject building, Vector3 localPosition)
    {
        var cache = building.Engine.Content;
        var housing = Cached(cache, "Fan housing", () => new Material("Fan housing", Color.FromHex("#2b2f36")) { Smoothness = 0.3f });
        var blade = Cached(cache, "Fan blade", () => new Material("Fan blade", Color.FromHex("#c9ced6")) { Smoothness = 0.6f });
        var fan = building.CreateChild(FanName);
        fan.Transform.LocalPosition = localPosition;
        Part(fan, "Housing", ContentKit.Box(cache, new Vector3(1.5f, 1.5f, 0.2f)), housing, new Vector3(0, 0, 0.08f));
        // The guard ring's cylinder stands on its side, its face to the forecourt.
        var ring = fan.CreateChild("Guard Ring");
        ring.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(ring, "Ring", ContentKit.Cylinder(cache, 0.66f, 0.06f, 32), Materials.BollardYellow(cache), Vector3.Zero);
        var rotor = fan.CreateChild(FanRotorName);
        rotor.Transform.LocalPosition = new Vector3(0, 0, -0.06f);
        // Under the applier each child turns by (r, 90, 0): a blade long along its Y and broad along its Z
        // then sweeps the plane that faces the camera.
        for (var i = 0; i < 3; i++)
        {
            Part(rotor, "Blade", ContentKit.Box(cache, new Vector3(0.03f, 1.2f, 0.2f)), blade, Vector3.Zero);
        }

        rotor.AddComponent<RandomRotationApplier>();
        Part(fan, "Hub", ContentKit.Box(cache, new Vector3(0.18f, 0.18f, 0.1f)), housing, new Vector3(0, 0, -0.1f));
    }

    /// <summary>The turntable with the selected car on it; the disc and the car turn together.</summary>
    private static void Stand(Scene scene, VehiclePreset preset)
    {
        var cache = scene.Engine.Content;
        var metal = Cached(cache, "Turntable", () => new Material("Turntable", Color.FromHex("#3a404b")) { Smoothness = 0.7f });
        var ring = Cached(cache, "Turntable ring", () => new Material("Turntable ring", Color.FromHex("#ffc533")) { Emission = new Color(0.45f, 0.32f, 0.05f), Smoothness = 0.5f });
        Static(scene, "Turntable Rim", ContentKit.Cylinder(cache, 3.35f, 0.1f, 48), ring, new Vector3(0, 0.05f, 0));
        var table = scene.Create(TurntableName);
        table.Transform.Position = new Vector3(0, 0.1f, 0);
        table.Transform.LocalEulerAngles = new Vector3(0, 215, 0);
        Part(table, "Disc", ContentKit.Cylinder(cache, 3.2f, 0.1f, 48), metal, new Vector3(0, 0.05f, 0));
        table.AddComponent<Turntable>();

        var car = table.CreateChild(CarName);
        car.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var body = car.CreateChild(VehicleBuilder.BodyName);
        body.Transform.LocalPosition = new Vector3(0, 0, -preset.BodyCenterZ);
        VehicleLooks.For(preset)(body, preset, VehicleLooks.DefaultPaint(preset));
        foreach (var z in new[] { preset.FrontAxleZ, preset.RearAxleZ })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var wheel = body.CreateChild("Wheel");
                wheel.Transform.LocalPosition = new Vector3(side * ((preset.Width / 2f) - (preset.WheelWidth / 2f)), preset.WheelRadius, z);
                wheel.AddComponent<MeshFilter>().SharedMesh = ContentKit.Wheel(cache, preset.WheelRadius, preset.WheelWidth, 20);
                wheel.AddComponent<MeshRenderer>().SharedMaterials = [Materials.Tyre(cache), Materials.Rim(cache)];
            }
        }
    }

    private static void Props(Scene scene)
    {
        var cache = scene.Engine.Content;
        foreach (var (x, z) in new[] { (-4.6f, -1.2f), (-4.9f, 1.4f), (4.4f, -2.2f), (-6.8f, 4.8f) })
        {
            var cone = Static(scene, "Cone", ContentKit.TrafficCone(cache, 0.7f), Materials.Cone(cache), new Vector3(x, 0, z)).GetComponent<MeshRenderer>()!;
            cone.SharedMaterials = [Materials.Cone(cache), Materials.White(cache)];
            cone.CastShadows = false;
        }

        // Tyre stacks by the workshop wall.
        foreach (var (x, z, count) in new[] { (-7.4f, 7.6f, 4), (-6.3f, 7.9f, 3), (6.9f, 7.7f, 5) })
        {
            for (var i = 0; i < count; i++)
            {
                var tyre = Static(scene, "Tyre", ContentKit.Wheel(cache, 0.36f, 0.26f, 16), Materials.Tyre(cache), new Vector3(x, 0.13f + (i * 0.26f), z));
                tyre.Transform.EulerAngles = new Vector3(0, 0, 90);
                tyre.GetComponent<MeshRenderer>()!.SharedMaterials = [Materials.Tyre(cache), Materials.Rim(cache)];
            }
        }

        foreach (var x in new[] { -12f, -9f, 9f, 12f })
        {
            Static(scene, "Bollard", ContentKit.Cylinder(cache, 0.14f, 1f, 12), Materials.BollardYellow(cache), new Vector3(x, 0.5f, -4.5f));
        }

        var crate = Cached(cache, "Crate", () => new Material("Crate", Color.FromHex("#a0784a")) { Smoothness = 0.1f });
        Static(scene, "Crate", ContentKit.BevelledBox(cache, new Vector3(1f, 1f, 1f), 0.05f), crate, new Vector3(7.2f, 0.5f, 5.6f));
        Static(scene, "Crate", ContentKit.BevelledBox(cache, new Vector3(0.8f, 0.8f, 0.8f), 0.05f), crate, new Vector3(7.3f, 1.4f, 5.7f)).Transform.EulerAngles = new Vector3(0, 20, 0);
    }

    /// <summary>The backdrop's own materials, made once per run however often the menu is opened.</summary>
    private static Material Cached(ContentCache cache, string name, Func<Material> create) => cache.GetOrCreate("material:menu " + name, create);

    private static SceneObject Static(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        return StaticScenery.Draw(obj, mesh, material);
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
