using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Curbside.Platform.Physics;

/// <summary>
/// Room made ahead in Jitter2's own lists. Jitter2 gives a body empty sets of contacts and of connected
/// bodies, and keeps a pool of contacts, a contact table and island lists that grow the first time a
/// step needs more; all of it happens inside a step, so a drive would allocate in the middle when the
/// car first meets a wall, a kerb or a cone, or first touches that many things at once. Jitter2 has no
/// way to ask for the room, so its fields are reached by name when a level's bodies are built; the
/// allocation tests drive every level through these steps, so a renamed field fails them at once.
/// </summary>
internal static class JitterRoom
{
    /// <summary>Contacts a static body is given room for: several of the car's shapes against it at once.</summary>
    public const int StaticContacts = 7;

    /// <summary>Contacts a dynamic body or a triangle mesh is given room for: the ground, walls and things around it.</summary>
    public const int BodyContacts = 32;

    /// <summary>Other dynamic bodies a dynamic body is given room to touch at once.</summary>
    public const int BodyConnections = 4;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>Makes room for <paramref name="contacts"/> contacts and <paramref name="connections"/> touching dynamic bodies.</summary>
    public static void Reserve(RigidBody body, int contacts, int connections = 0)
    {
        Contacts(body).EnsureCapacity(contacts);
        if (connections > 0)
        {
            Connections(body).EnsureCapacity(connections);
        }
    }

    /// <summary>
    /// Makes room in the world for <paramref name="bodies"/> bodies and <paramref name="contacts"/>
    /// contacts at once: that many pooled contacts, room in the contact table's shards, and room in the
    /// per-step island lists (the deterministic solver sorts contacts by island every step).
    /// </summary>
    public static void Reserve(JWorld world, int bodies, int contacts)
    {
        var pool = ArbiterPool(world);
        pool.EnsureCapacity(contacts);
        for (var made = pool.Count; made < contacts; made++)
        {
            pool.Push(new Arbiter());
        }

        if (Field(typeof(JWorld), "arbiters")?.GetValue(world) is { } table
            && Field(table.GetType(), "dictionaries")?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            // Contacts spread over the shards by key; room for twice the even share.
            var share = Math.Max(4, (2 * contacts / Math.Max(shards.Length, 1)) + 1);
            foreach (var shard in shards)
            {
                shard.EnsureCapacity(share);
            }
        }

        EnsureCapacity(world, "handleToIsland", bodies);
        EnsureCapacity(world, "islandPool", bodies);
        EnsureCapacity(world, "inactivateIslands", bodies);
        EnsureCapacity(world, "islandRanges", bodies);
        EnsureCapacity(world, "sortedContacts", contacts);
        EnsureCapacity(world, "dispatchArbiters", contacts);
        EnsureCapacity(world, "retiredArbiters", contacts);
    }

    /// <summary>The list, set, stack or dictionary in <paramref name="field"/> of the world, made room for <paramref name="count"/> items.</summary>
    private static void EnsureCapacity(JWorld world, string field, int count)
    {
        if (Field(typeof(JWorld), field)?.GetValue(world) is not { } collection)
        {
            return;
        }

        var type = collection.GetType();
        if (type.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
        {
            ensure.Invoke(collection, [count]);
        }
        else if (type.GetProperty("Capacity") is { CanWrite: true } capacity && (int)capacity.GetValue(collection)! < count)
        {
            capacity.SetValue(collection, count);
        }
    }

    private static FieldInfo? Field(Type type, string name) => type.GetField(name, Private);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(JWorld world);
}
