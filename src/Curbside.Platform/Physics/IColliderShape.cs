using Jitter2.Collision;

namespace Curbside.Platform.Physics;

/// <summary>A Jitter shape that stands for (part of) a collider; filters and queries map hits back through it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>Maps a tree proxy to its collider with sealed-type tests (cheaper than an interface cast on hot paths).</summary>
internal static class ColliderShapes
{
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape s => s.Collider,
        MeshTriangleShape t => t.Collider,
        _ => null,
    };
}
