using System.Numerics;
using Curbside.Platform.Audio;
using Curbside.Platform.Content;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// Builds a complete, drivable vehicle from a <see cref="VehiclePreset"/>. The root object (origin on the
/// ground under the centre of mass, when at rest) carries:
/// <list type="bullet">
/// <item>a <see cref="Rigidbody"/> of the preset's mass with its centre of mass low, a
/// <see cref="VehicleController"/> and (unless told otherwise) a <see cref="VehicleAudio"/>;</item>
/// <item>"Collision": the body's compound collider, a box between the axles, a cabin box, and nose and
/// tail boxes tilted up so curbs and ramp edges slide under the overhangs;</item>
/// <item>"Body": the visible body (<see cref="VehicleBuildOptions.Look"/>, swappable);</item>
/// <item>"Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR": the wheel mounts, each with its model
/// ("… Model": the kit wheel with tyre and rim materials) that the controller poses;</item>
/// <item>"CamFollowTarget": the hood viewpoint of the camera controller;</item>
/// <item>"Audio Clip Template": the audio source the vehicle audio copies for its sounds.</item>
/// </list>
/// </summary>
public static class VehicleBuilder
{
    public const string CamFollowTargetName = "CamFollowTarget";
    public const string BodyName = "Body";
    public const string CollisionName = "Collision";
    public const string AudioClipTemplateName = "Audio Clip Template";

    private const float NoseAngleDegrees = 16f;
    private const float TailAngleDegrees = 12f;

    /// <summary>A new vehicle at <paramref name="position"/> (on the ground), turned <paramref name="yawDegrees"/> from +Z toward +X.</summary>
    public static VehicleController Create(Scene scene, VehiclePreset preset, Vector3 position, float yawDegrees = 0f, VehicleBuildOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(preset);
        var root = scene.Create(preset.Name);
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f)));
        return Build(root, preset, options);
    }

    /// <summary>A template that builds this vehicle, for <c>Instantiate</c>.</summary>
    public static Template Template(string name, VehiclePreset preset, VehicleBuildOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(preset);
        return new Template(name, root => Build(root, preset, options));
    }

    /// <summary>Makes <paramref name="root"/> into the vehicle (see the class comment); returns its controller.</summary>
    public static VehicleController Build(SceneObject root, VehiclePreset preset, VehicleBuildOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(preset);
        options ??= VehicleBuildOptions.Default;
        if (options.Tag is { } tag)
        {
            root.Tag = tag;
        }

        AddColliders(root, preset);
        root.AddComponent(new Rigidbody
        {
            Mass = preset.Mass,
            Drag = 0f,
            AngularDrag = 0f,
            CanSleep = false,
            CenterOfMass = new Vector3(0, preset.CenterOfMassHeight, 0),
        });

        var body = root.CreateChild(BodyName);
        (options.Look ?? VehicleLooks.For(preset))(body, preset, options.Paint ?? VehicleLooks.DefaultPaint(preset));

        var controller = root.AddComponent(new VehicleController { Preset = preset });
        AddWheels(root, preset, controller);

        var viewpoint = root.CreateChild(CamFollowTargetName);
        var cabinFront = preset.BodyCenterZ + preset.CabinOffset + (preset.CabinLength / 2f);
        var front = preset.BodyCenterZ + (preset.Length / 2f);
        viewpoint.Transform.LocalPosition = new Vector3(0, preset.BeltHeight + 0.3f, MathF.Min(front - 0.6f, cabinFront + 0.2f));

        if (options.Audio)
        {
            var template = root.CreateChild(AudioClipTemplateName).AddComponent(new AudioSource { PlayOnAwake = false, Loop = true });
            root.AddComponent(new VehicleAudio { AudioClipTemplate = template });
        }

        return controller;
    }

    internal static Material TyreMaterial(ContentCache cache) =>
        cache.GetOrCreate("material:vehicle tyre", () => new Material("Tyre", new Color(0.09f, 0.09f, 0.10f)) { Smoothness = 0.05f });

    internal static Material RimMaterial(ContentCache cache) =>
        cache.GetOrCreate("material:vehicle rim", () => new Material("Rim", new Color(0.78f, 0.79f, 0.80f)) { Smoothness = 0.8f });

    private static void AddColliders(SceneObject root, VehiclePreset p)
    {
        var group = root.CreateChild(CollisionName);
        var surface = root.Engine.Content.GetOrCreate("physics material:vehicle body", () => new PhysicsMaterial("Vehicle body") { Friction = 0.3f });
        var lower = p.BeltHeight - p.GroundClearance;
        Box(group, "Chassis", new Vector3(p.Width, lower, p.Wheelbase), new Vector3(0, p.GroundClearance + (lower / 2f), (p.FrontAxleZ + p.RearAxleZ) / 2f), Quaternion.Identity, surface);

        var cabinHeight = p.Height - p.BeltHeight;
        Box(group, "Cabin", new Vector3(p.Width * p.CabinWidthShare, cabinHeight, p.CabinLength), new Vector3(0, p.BeltHeight + (cabinHeight / 2f), p.BodyCenterZ + p.CabinOffset), Quaternion.Identity, surface);

        var front = p.BodyCenterZ + (p.Length / 2f);
        var rear = p.BodyCenterZ - (p.Length / 2f);
        Overhang(group, "Nose", p, front - p.FrontAxleZ, p.FrontAxleZ, NoseAngleDegrees, forward: true, surface);
        Overhang(group, "Tail", p, p.RearAxleZ - rear, p.RearAxleZ, TailAngleDegrees, forward: false, surface);
    }

    /// <summary>
    /// A box over an overhang whose underside starts at the ground clearance at the axle and rises
    /// toward the end of the car at <paramref name="angleDegrees"/>, its top near the belt line.
    /// </summary>
    private static void Overhang(SceneObject group, string name, VehiclePreset p, float overhang, float axleZ, float angleDegrees, bool forward, PhysicsMaterial surface)
    {
        if (overhang <= 0.05f)
        {
            return;
        }

        var angle = angleDegrees * (MathF.PI / 180f);
        var length = overhang / MathF.Cos(angle);
        var thickness = MathF.Max(0.15f, (p.BeltHeight - p.GroundClearance - (overhang * MathF.Tan(angle))) / MathF.Cos(angle));
        // Nose up: turn about X by -angle (its forward rises); tail up: by +angle (its back rises).
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, forward ? -angle : angle);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        var edge = new Vector3(0, p.GroundClearance, axleZ);
        var centre = edge + (up * (thickness / 2f)) + (along * ((forward ? 1f : -1f) * length / 2f));
        Box(group, name, new Vector3(p.Width, thickness, length), centre, rotation, surface);
    }

    private static void Box(SceneObject group, string name, Vector3 size, Vector3 position, Quaternion rotation, PhysicsMaterial surface)
    {
        var obj = group.CreateChild(name);
        obj.Transform.SetLocalPositionAndRotation(position, rotation);
        obj.AddComponent(new BoxCollider { Size = size, Material = surface });
    }

    private static void AddWheels(SceneObject root, VehiclePreset p, VehicleController controller)
    {
        var cache = root.Engine.Content;
        var mesh = ContentKit.Wheel(cache, p.WheelRadius, p.WheelWidth, 18);
        var materials = new[] { TyreMaterial(cache), RimMaterial(cache) };
        var frontDriven = p.Drive != DriveLayout.RearWheelDrive;
        var rearDriven = p.Drive != DriveLayout.FrontWheelDrive;
        foreach (var (name, front, left) in new[] { ("FL", true, true), ("FR", true, false), ("RL", false, true), ("RR", false, false) })
        {
            var share = front ? p.FrontLoadShare : 1f - p.FrontLoadShare;
            var sag = p.Mass * 9.81f * share / 2f / p.SpringRate;
            var mountPosition = new Vector3(left ? -p.Track / 2f : p.Track / 2f, p.WheelRadius + p.SuspensionTravel - sag, front ? p.FrontAxleZ : p.RearAxleZ);
            var mount = root.CreateChild("Wheel " + name);
            mount.Transform.LocalPosition = mountPosition;
            var model = mount.CreateChild("Wheel " + name + " Model");
            model.Transform.LocalPosition = new Vector3(0, -(p.SuspensionTravel - sag), 0);
            model.AddComponent<MeshFilter>().SharedMesh = mesh;
            model.AddComponent<MeshRenderer>().SharedMaterials = materials;
            controller.AddWheel(new VehicleWheel("Wheel " + name, mountPosition, p.WheelRadius, front, left, front ? frontDriven : rearDriven, model.Transform));
        }
    }
}
