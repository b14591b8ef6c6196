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
/// origin, so a copy stands in the middle of its turntable whatever its overhangs. A soft dark patch
/// under the body grounds it: the showroom's light casts no shadows, which would cost more than the
/// whole rest of a frame in a software renderer.
/// </summary>
internal static class ShowroomModels
{
    public static Template Create(VehiclePreset preset) => new(preset.Name, root => Build(root, preset));

    private static Material ContactShadow(ContentCache cache) => cache.GetOrCreate("material:showroom contact shadow", () => new Material("Contact shadow", Color.White, MaterialKind.Transparent)
    {
        MainTexture = ContentKit.Texture(cache, "showroom contact shadow", () =>
        {
            const int Size = 128;
            var canvas = new TextureCanvas(Size, Size, "contact shadow");
            // Dark over the vehicle's footprint (a rounded square of the patch), fading out toward its edge.
            canvas.Paint(p =>
            {
                var u = MathF.Abs((p.X / Size * 2f) - 1f);
                var v = MathF.Abs((p.Y / Size * 2f) - 1f);
                var r = MathF.Pow(MathF.Pow(u, 4) + MathF.Pow(v, 4), 0.25f);
                var fade = Math.Clamp((1f - r) / 0.35f, 0f, 1f);
                return new Color(0.01f, 0.01f, 0.02f, 0.85f * fade * fade * (3f - (2f * fade)));
            });
            return canvas.Finish();
        }),
    });

    private static void Build(SceneObject root, VehiclePreset preset)
    {
        var cache = root.Engine.Content;
        var model = root.CreateChild("Model");
        model.Transform.LocalPosition = new Vector3(0, 0, -preset.BodyCenterZ);
        var body = model.CreateChild(VehicleBuilder.BodyName);
        VehicleLooks.For(preset)(body, preset, VehicleLooks.DefaultPaint(preset));

        var shadow = model.CreateChild("Contact Shadow");
        shadow.Transform.LocalPosition = new Vector3(0, 0.006f, preset.BodyCenterZ);
        shadow.AddComponent<MeshFilter>().SharedMesh = ContentKit.Plane(cache, preset.Width + 0.9f, preset.Length + 1.1f);
        var patch = shadow.AddComponent<MeshRenderer>();
        patch.SharedMaterial = ContactShadow(cache);
        patch.CastShadows = false;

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
