using System.Globalization;
using System.Numerics;
using Curbside.Platform.Audio;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Selection;

namespace Curbside.Scenes.Showroom;

/// <summary>
/// Scene 2, the showroom: a hall with every vehicle of the catalogue on its own lit turntable, the
/// camera that glides from one to the next and circles it, and the screen over it: the vehicle's name,
/// its lock badge, price and rating bars, next and previous, buy or select, Home, back and the coins.
/// <para>Started without the boot scene (<c>--scene 2</c>), it brings its own copy of the vehicle
/// catalogue so the player's store still decides what is owned and selected.</para>
/// </summary>
internal static class ShowroomScene
{
    /// <summary>Turntables stand in a row along X, this far apart, so the circling camera clears the neighbours.</summary>
    public const float StandSpacing = 16f;

    public const float StandRadius = 3.1f;

    /// <summary>Height of a turntable's top, where its vehicle stands.</summary>
    public const float StandHeight = 0.22f;

    /// <summary>Each viewpoint, from its vehicle's focus point (for a car of the hatchback's size): ahead and to the left, above the roof.</summary>
    public static readonly Vector3 ViewOffset = new(-4.1f, 2.4f, -7.0f);

    /// <summary>The vehicles face the camera's left, so the first look is three quarters from the front.</summary>
    public const float VehicleYaw = -118f;

    /// <summary>Degrees per second the camera circles a vehicle it has reached.</summary>
    public const float OrbitSpeed = 9f;

    public const int NotEnoughCoinsPopup = 2;

    /// <summary>Where the camera comes in from: the middle of the hall, high and far back.</summary>
    public static Vector3 Entrance(int count) => new(Centre(count), 4.5f, -11f);

    /// <summary>The height the camera first looks at.</summary>
    private const float EntranceLookHeight = 0.6f;

    public static Vector3 StandPosition(int index) => new(index * StandSpacing, 0, 0);

    /// <summary>
    /// The camera looks at a point low over the turntable's centre: below the vehicle's middle, so it
    /// stands in the upper part of the screen, clear of the cards along the bottom.
    /// </summary>
    public static Vector3 FocusPoint(int index, VehiclePreset? preset) => StandPosition(index) + new Vector3(0, 0.3f * Size(preset), 0);

    /// <summary>The camera stands back in proportion to the vehicle's size, so a truck fits the screen as a hatchback does.</summary>
    public static Vector3 Viewpoint(int index, VehiclePreset? preset) => FocusPoint(index, preset) + (ViewOffset * Size(preset));

    /// <summary>A vehicle's size against a hatchback's, by its length and height (at least 0.9).</summary>
    private static float Size(VehiclePreset? preset) => preset is null ? 1f : Math.Max(0.9f, ((preset.Length / 4.4f) + (preset.Height / 1.6f)) / 2f);

    public static IEnumerable<float> Build(Scene scene)
    {
        var catalogue = Catalogue(scene);
        var count = catalogue.items.Length;
        var presets = new VehiclePreset?[count];
        for (var i = 0; i < count; i++)
        {
            presets[i] = i < VehicleTemplates.Presets.Length ? VehicleTemplates.Presets[i] : null;
        }

        ShowroomHall.Build(scene, count);
        yield return 0.3f;

        var manager = scene.Create("Showroom").AddComponent(new ZKItemShowcaseManager
        {
            showcaseItems = Array.ConvertAll(presets, p => new ZKItemShowcase3D { showcaseModel = p is null ? null : ShowroomModels.Create(p) }),
        });
        var focus = new SceneObject?[count];
        for (var i = 0; i < count; i++)
        {
            focus[i] = Stand(scene, i, presets[i], manager);
        }

        yield return 0.7f;

        var ui = ShowroomUi.Build(scene, catalogue, Texts(catalogue, presets));
        var camera = Camera(scene, presets, focus, Array.ConvertAll(presets, BarFills), ui.Bars);
        ui.Next.OnClick.AddPersistentListener(camera.right);
        ui.Previous.OnClick.AddPersistentListener(camera.left);
        MenuAdverts.Add(scene, waitForReady: false);
    }

    private static float Centre(int count) => Math.Max(count - 1, 0) * StandSpacing / 2f;

    /// <summary>The boot scene's catalogue, or (started without it) a copy of the same, which then serves as the catalogue.</summary>
    private static ZKInGameItemsManager Catalogue(Scene scene)
    {
        if (ZKInGameItemsManager.instance is { IsAlive: true } shared)
        {
            return shared;
        }

        return scene.Create("Vehicle Catalogue").AddComponent(new ZKInGameItemsManager
        {
            items = Array.ConvertAll(BootScene.VehicleTable, v => new InGameItem { itemName = v.Name, itemPrice = v.Price }),
        });
    }

    /// <summary>A turntable with its ring light and the display handler that puts vehicle <paramref name="index"/> on it; returns the point the camera looks at.</summary>
    private static SceneObject Stand(Scene scene, int index, VehiclePreset? preset, ZKItemShowcaseManager manager)
    {
        var cache = scene.Engine.Content;
        var layer = scene.Engine.Layers.NameToLayer(ZKShowcaseItemHandler.ModelLayerName);
        var stand = scene.Create("Stand " + (index + 1));
        stand.Transform.Position = StandPosition(index);
        Part(stand, "Plinth", ContentKit.Cylinder(cache, StandRadius + 0.25f, 0.1f, 48), ShowroomHall.Plinth(cache), new Vector3(0, 0.05f, 0));
        Part(stand, "Ring Light", ContentKit.Cylinder(cache, StandRadius + 0.08f, 0.05f, 48), ShowroomHall.RingLight(cache), new Vector3(0, 0.125f, 0));
        Part(stand, "Turntable", ContentKit.Cylinder(cache, StandRadius, StandHeight - 0.1f, 48), ShowroomHall.Turntable(cache), new Vector3(0, 0.1f + ((StandHeight - 0.1f) / 2f), 0));

        var display = stand.CreateChild("Display");
        display.Transform.LocalPosition = new Vector3(0, StandHeight, 0);
        display.Transform.LocalEulerAngles = new Vector3(0, VehicleYaw, 0);
        display.AddComponent(new ZKShowcaseItemHandler { type = ZKShowcaseItemType.Display, itemIndex = index, showcaseManager = manager });

        if (layer >= 0)
        {
            stand.Layer = layer;
            foreach (var part in stand.Transform.Children)
            {
                part.SceneObject.Layer = layer;
            }
        }

        var focus = stand.CreateChild("Focus");
        focus.Transform.Position = FocusPoint(index, preset);
        return focus;
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        // The turntable lies on the floor: it takes the vehicle's shadow but casts none worth its cost.
        StaticScenery.Draw(part, mesh, material, castShadows: false);
    }

    private static newVehicleSelectionCam Camera(Scene scene, VehiclePreset?[] presets, SceneObject?[] focus, carSpecs?[] ratings, Platform.Ui.Image[] bars)
    {
        var count = presets.Length;
        var camera = scene.Create("Main Camera");
        camera.Tag = Platform.Rendering.Camera.MainCameraTag;
        camera.Transform.Position = Entrance(count);
        camera.Transform.LookAt(new Vector3(Centre(count), EntranceLookHeight, 0));
        var cam = camera.AddComponent<Platform.Rendering.Camera>();
        cam.FieldOfView = 40;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = 160;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = ShowroomHall.Dark;
        camera.AddComponent<AudioListener>();
        var viewpoints = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            viewpoints[i] = Viewpoint(i, presets[i]);
        }

        return camera.AddComponent(new newVehicleSelectionCam
        {
            speed = OrbitSpeed,
            filler = bars,
            targets = focus,
            camVehiclePosIndex = viewpoints,
            car_specs = ratings,
        });
    }

    private static carSpecs? BarFills(VehiclePreset? preset) =>
        preset is not null && VehicleRatings.For(preset.Name) is { } figures ? VehicleRatings.BarFills(figures) : null;

    /// <summary>Every text the screen shows per vehicle, made once here so the screen makes none while it runs.</summary>
    private static ShowroomTexts Texts(ZKInGameItemsManager catalogue, VehiclePreset?[] presets)
    {
        var count = presets.Length;
        var texts = new ShowroomTexts(count);
        for (var i = 0; i < count; i++)
        {
            var item = catalogue.items[i];
            texts.Names[i] = item?.itemName ?? string.Empty;
            texts.Places[i] = string.Create(CultureInfo.InvariantCulture, $"{i + 1} / {count}");
            var preset = presets[i];
            if (preset is null)
            {
                continue;
            }

            texts.Details[i] = string.Create(CultureInfo.InvariantCulture, $"{DriveName(preset.Drive)}  ·  {preset.PowerKw:0} kW  ·  {preset.Mass:0} kg");
            if (VehicleRatings.For(preset.Name) is { } f)
            {
                texts.Speed[i] = string.Create(CultureInfo.InvariantCulture, $"{f.TopSpeedKmh:0} km/h");
                texts.Acceleration[i] = string.Create(CultureInfo.InvariantCulture, $"0–100 in {f.ZeroToHundredSeconds:0.0} s");
                texts.Grip[i] = string.Create(CultureInfo.InvariantCulture, $"{f.LateralG:0.00} g");
                texts.Braking[i] = string.Create(CultureInfo.InvariantCulture, $"{f.BrakingFromHundredMetres:0} m from 100");
            }
        }

        return texts;
    }

    private static string DriveName(DriveLayout drive) => drive switch
    {
        DriveLayout.FrontWheelDrive => "Front-wheel drive",
        DriveLayout.RearWheelDrive => "Rear-wheel drive",
        _ => "All-wheel drive",
    };
}
