using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Scenes;

/// <summary>Scenery that never moves: a mesh on an object, marked static so the renderer merges it.</summary>
internal static class StaticScenery
{
    /// <summary>Gives <paramref name="obj"/> <paramref name="mesh"/> drawn with <paramref name="material"/>; returns the object.</summary>
    public static SceneObject Draw(SceneObject obj, Mesh mesh, Material material, bool castShadows = true)
    {
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
        renderer.CastShadows = castShadows;
        return obj;
    }
}
