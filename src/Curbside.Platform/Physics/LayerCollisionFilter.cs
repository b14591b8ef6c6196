using Jitter2.Collision;

namespace Curbside.Platform.Physics;

/// <summary>The layer collision matrix as a broad-phase filter: pairs of layers set not to collide never reach the narrow phase.</summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] _collides;

    public LayerCollisionFilter(uint[] collides) => _collides = collides;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ColliderShapes.Of(proxyA);
        var b = ColliderShapes.Of(proxyB);
        return a is null || b is null || (_collides[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) != 0;
    }
}
