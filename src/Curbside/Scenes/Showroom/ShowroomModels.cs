using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Scenes.Game;

namespace Curbside.Scenes.Showroom;

/// <summary>
/// The showroom's copies of the player's vehicles: the same body and wheels the game's templates wear,
/// standing at rest, with nothing that drives, collides or sounds. The body is centred on the copy's
/// origin, so a copy stands in the middle of its turntable whatever its overhangs.
/// </summary>
internal static class ShowroomModels
{
    public static Template Create(VehiclePreset preset) => new(preset.Name, root => Build(root, preset));

    private static void Build(SceneObject root, VehiclePreset preset)
    {
        var cache = root.Engine.Content;
        var model = root.CreateChild("Model");
        model.Transform.LocalPosition = new Vector3(0, 0, -preset.BodyCenterZ);
        var body = model.CreateChild(VehicleBuilder.BodyName);
        VehicleLooks.For(preset)(body, preset, VehicleLooks.DefaultPaint(preset));

        var mesh = ContentKit.Wheel(cache, preset.WheelRadius, preset.WheelWidth, 18);
        var materials = new[] { Materials.Tyre(cache), Materials.Rim(cache) };
        foreach (var (name, front, left) in new[] { ("FL", true, true), ("FR", true, false), ("RL", false, true), ("RR", false, false) })
        {
            var wheel = model.CreateChild("Wheel " + name + " Model");
            wheel.Transform.LocalPosition = new Vector3(left ? -preset.Track / 2f : preset.Track / 2f, preset.WheelRadius, front ? preset.FrontAxleZ : preset.RearAxleZ);
            wheel.AddComponent<MeshFilter>().SharedMesh = mesh;
            wheel.AddComponent<MeshRenderer>().SharedMaterials = materials;
        }
    }
}
