using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Replay;

/// <summary>
/// A copy of a vehicle's looks and nothing else: its meshes where they sit on the vehicle, with no
/// body, collider, wheel or sound, so the copy can be put anywhere without touching the world. The
/// ghost of the best run and the car of a replay are made this way.
/// </summary>
internal static class CarLook
{
    /// <summary>Copies every shown mesh of <paramref name="source"/> under <paramref name="root"/>; <paramref name="material"/> replaces every material when given.</summary>
    public static int Copy(SceneObject source, SceneObject root, Material? material)
    {
        var count = 0;
        var toSource = source.Transform.WorldToLocalMatrix;
        foreach (var renderer in source.Transform.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh || !Solid(renderer))
            {
                continue;
            }

            if (!Matrix4x4.Decompose(renderer.Transform.LocalToWorldMatrix * toSource, out var scale, out var rotation, out var position))
            {
                continue;
            }

            var part = root.CreateChild(renderer.SceneObject.Name);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            part.AddComponent<MeshFilter>().SharedMesh = mesh;
            var copy = part.AddComponent<MeshRenderer>();
            copy.SharedMaterials = material is null ? renderer.SharedMaterials : Array.ConvertAll(renderer.SharedMaterials, _ => material);
            copy.CastShadows = material is null;
            count++;
        }

        return count;
    }

    /// <summary>Lamp glows and flames stay off the copy: only what the body is made of.</summary>
    private static bool Solid(MeshRenderer renderer)
    {
        foreach (var m in renderer.SharedMaterials)
        {
            if (m.Kind is MaterialKind.Additive)
            {
                return false;
            }
        }

        return true;
    }
}
