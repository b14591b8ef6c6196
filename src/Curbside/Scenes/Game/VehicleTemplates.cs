using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Content;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Particles;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Play;

namespace Curbside.Scenes.Game;

/// <summary>
/// The player's vehicles, one template per vehicle position (hatchback, sports car, SUV, small truck).
/// Each is tagged "Player" down to its colliders (the level's triggers and obstacles look at the collider
/// that touched them), sits on the "Player" layer, and carries the nitro flame "NOSEffect", the fire
/// lit by an explosion (its flash removes itself), the exploder and the artificial force a checkpoint may
/// switch on. A parking spot hears it through one small trigger in the middle of its body, the "Parking Sensor".
/// </summary>
internal static class VehicleTemplates
{
    public const string PlayerTag = "Player";
    public const string PlayerLayerName = "Player";
    public const int PlayerLayer = 8;

    /// <summary>The layer of the vehicle's parking sensor and of the bays' trigger volumes, which meet nothing else.</summary>
    public const string ParkingLayerName = "Parking";
    public const int ParkingLayer = 10;

    public const string ParkingSensorName = "Parking Sensor";

    /// <summary>The downward push of the artificial force, in newtons.</summary>
    public static readonly Vector3 ArtificialGravity = new(0, -6000f, 0);

    public static readonly VehiclePreset[] Presets = [VehiclePresets.Hatchback, VehiclePresets.Sports, VehiclePresets.Suv, VehiclePresets.Truck];

    public static Template[] Create() => Array.ConvertAll(Presets, p => new Template(p.Name, root => Build(root, p)));

    public static void Build(SceneObject root, VehiclePreset preset)
    {
        VehicleBuilder.Build(root, preset, new VehicleBuildOptions { Tag = PlayerTag });
        root.Layer = PlayerLayer;
        var collision = root.FindChild(VehicleBuilder.CollisionName)!;
        collision.Tag = PlayerTag;
        collision.Layer = PlayerLayer;
        foreach (var part in collision.Transform.Children)
        {
            part.SceneObject.Tag = PlayerTag;
            part.SceneObject.Layer = PlayerLayer;
        }

        // The spot measures its 2 m radius to each collider it hears; the body's end boxes of a long
        // vehicle lie beyond it when the vehicle is parked, so the spot hears only this point at the
        // middle of the body (where the chassis box is centred).
        var sensor = root.CreateChild(ParkingSensorName);
        sensor.Tag = PlayerTag;
        sensor.Layer = ParkingLayer;
        sensor.Transform.LocalPosition = new Vector3(0, (preset.GroundClearance + preset.BeltHeight) / 2f, preset.BodyCenterZ);
        sensor.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.1f });

        var rear = preset.BodyCenterZ - (preset.Length / 2f);
        var nitro = root.CreateChild("NOSEffect", active: false);
        nitro.Transform.LocalPosition = new Vector3(0, preset.GroundClearance + 0.22f, rear - 0.05f);
        nitro.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        foreach (var side in new[] { -0.32f, 0.32f })
        {
            var flame = nitro.CreateChild("Flame");
            flame.Transform.LocalPosition = new Vector3(side * preset.Width, 0, 0);
            ParticlePresets.NitroFlame(flame.AddComponent<ParticleSystem>());
        }

        // The fire's children stay dark until the explosion lights them.
        var fire = root.CreateChild("Fire");
        fire.Transform.LocalPosition = new Vector3(0, preset.BeltHeight, preset.BodyCenterZ + (preset.Length * 0.25f));
        ParticlePresets.Fire(fire.CreateChild("Flames", active: false).AddComponent<ParticleSystem>(), 1.4f);
        ParticlePresets.Smoke(fire.CreateChild("Smoke", active: false).AddComponent<ParticleSystem>(), 1.6f);
        // The flash is spent in a moment: it goes two seconds after it is lit, while the flames and smoke burn on.
        var flash = fire.CreateChild("Flash", active: false);
        ParticlePresets.ExplosionFlash(flash.AddComponent<ParticleSystem>());
        flash.AddComponent<DestroyEffect>();

        Headlights(root, preset);
        root.AddComponent(new VehicleExploder { fireEffect = fire });
        root.AddComponent(new TEMP_ArtificialForce { artificialGravity = ArtificialGravity }).Enabled = false;
        root.AddComponent<ZKVehicleAudioVolumeManager>();
    }

    /// <summary>
    /// Two spot lights at the front corners of the body, a little below the belt line and tipped down so
    /// the beams meet the road some ten metres ahead; they light up at night (<see cref="VehicleLamps"/>).
    /// </summary>
    private static void Headlights(SceneObject root, VehiclePreset preset)
    {
        var front = preset.BodyCenterZ + (preset.Length / 2f);
        var bodyWidth = MathF.Min(preset.Width, preset.Track + (preset.WheelWidth * 0.5f));
        var beams = new Light[2];
        for (var i = 0; i < 2; i++)
        {
            var beam = root.CreateChild("Headlight Beam");
            beam.Transform.LocalPosition = new Vector3((i == 0 ? -1f : 1f) * ((bodyWidth / 2f) - 0.26f), preset.BeltHeight - 0.12f, front + 0.05f);
            beam.Transform.LocalEulerAngles = new Vector3(HeadlightTiltDegrees, 0, 0);
            beams[i] = beam.AddComponent(new Light { Type = LightType.Spot, Color = VehicleLamps.HeadlightGlow, Intensity = 12f, Range = HeadlightRange, SpotAngle = 56f, Shadows = LightShadows.None });
        }

        root.AddComponent(new VehicleLamps { headlights = beams });
    }

    /// <summary>How far the headlights reach, in metres.</summary>
    public const float HeadlightRange = 26f;

    /// <summary>How far the beams are tipped below the horizontal, in degrees.</summary>
    public const float HeadlightTiltDegrees = 6f;

    public const string BaggageTractorName = "Baggage Tractor";

    /// <summary>The baggage tractor's body, for placing it: 1.5 m wide, 2.6 m long, its wheels 0.3 m in radius.</summary>
    public static readonly Vector3 BaggageTractorSize = new(1.5f, 1.1f, 2.6f);

    /// <summary>
    /// The airside baggage tractor: a small vehicle on four plain wheel colliders, its rear pair driven by
    /// the keyboard motor (W builds the torque, letting go lets it bleed away so the tractor coasts to a
    /// stop). Its torque does not come down in whole steps of its friction, which is where a motor that
    /// let the torque pass below zero would leave it creeping backwards.
    /// </summary>
    public static Template BaggageTractor() => new(BaggageTractorName, BuildBaggageTractor);

    private static void BuildBaggageTractor(SceneObject root)
    {
        var cache = root.Engine.Content;
        var paint = cache.GetOrCreate("material:tractor paint", () => new Material("Tractor paint", Color.FromHex("#f0a21c")) { Smoothness = 0.35f });
        var dark = cache.GetOrCreate("material:tractor dark", () => new Material("Tractor dark", Color.FromHex("#22262d")) { Smoothness = 0.2f });
        var size = BaggageTractorSize;
        const float Radius = 0.3f;
        const float Clearance = 0.18f;

        // The body on the root, its colliders on a child, as the player's vehicles are built.
        var collision = root.CreateChild(VehicleBuilder.CollisionName);
        collision.AddComponent(new BoxCollider { Center = new Vector3(0, Clearance + 0.3f, 0), Size = new Vector3(size.X, 0.6f, size.Z) });
        root.AddComponent(new Rigidbody { Mass = 900f, CenterOfMass = new Vector3(0, Clearance + 0.2f, 0) });

        Look(root, "Chassis", ContentKit.BevelledBox(cache, new Vector3(size.X, 0.6f, size.Z), 0.06f), paint, new Vector3(0, Clearance + 0.3f, 0));
        Look(root, "Seat", ContentKit.BevelledBox(cache, new Vector3(0.6f, 0.5f, 0.5f), 0.05f), dark, new Vector3(0, Clearance + 0.85f, -0.55f));
        Look(root, "Bonnet", ContentKit.BevelledBox(cache, new Vector3(size.X - 0.2f, 0.3f, 0.9f), 0.05f), paint, new Vector3(0, Clearance + 0.75f, 0.7f));
        Look(root, "Hitch", ContentKit.Box(cache, new Vector3(0.2f, 0.12f, 0.3f)), dark, new Vector3(0, Clearance + 0.15f, (-size.Z / 2f) - 0.12f));

        var driven = new List<WheelCollider>();
        foreach (var (z, rear) in new[] { (0.85f, false), (-0.85f, true) })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var mount = root.CreateChild(rear ? "Rear Wheel" : "Front Wheel");
                mount.Transform.LocalPosition = new Vector3(side * ((size.X / 2f) - 0.12f), Clearance + 0.25f, z);
                var wheel = mount.AddComponent(new WheelCollider { Radius = Radius, SuspensionDistance = 0.2f, SuspensionSpring = 24000f, SuspensionDamper = 3000f, Mass = 15f });
                if (rear)
                {
                    driven.Add(wheel);
                }

                var model = root.CreateChild("Wheel Model");
                model.AddComponent<MeshFilter>().SharedMesh = ContentKit.Wheel(cache, Radius, 0.22f, 16);
                model.AddComponent<MeshRenderer>().SharedMaterials = [Materials.Tyre(cache), Materials.Rim(cache)];
                model.AddComponent(new WheelColliderModel { wheel = wheel });
            }
        }

        // Airside pace: a gentle pull. Held, the torque runs 120, 95, 115, 120 ...: none comes down in whole steps of the friction.
        root.AddComponent(new ZKVehiclePhysics { wheels = driven.ToArray(), maxMotorTorque = 120f, acceleration = 20f, friction = 25f });
    }

    private static void Look(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
