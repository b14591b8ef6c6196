using System.Numerics;
using Curbside.Driving;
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

        root.AddComponent(new VehicleExploder { fireEffect = fire });
        root.AddComponent(new TEMP_ArtificialForce { artificialGravity = ArtificialGravity }).Enabled = false;
    }
}
