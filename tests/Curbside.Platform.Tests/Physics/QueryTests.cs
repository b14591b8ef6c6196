/*
 * Checks the ray, sphere-cast and overlap queries of the physics world against one small scene
 * whose distances can be worked out by hand. Each test calls Build for a fresh host, queries
 * without stepping it first, and recognises what was found by the collider's name. A box's near
 * face lies half its depth before its centre, and the expected distances follow from that.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Physics;

/// <summary>Down the +Z axis from the origin: a trigger at z 3, a wall on layer 8 at z 6, a wall on the default layer at z 10.</summary>
public class QueryTests
{
    /// <summary>
    /// Each row gives a label, layer mask, trigger choice, expected collider and distance.
    /// Distances are centre minus half depth: gate 3 - 0.5 = 2.5, near 6 - 0.25 = 5.75, far 10 -
    /// 0.5 = 9.5. The mask ~(1 &lt;&lt; 8) clears only bit 8, which removes near. The UseGlobal row
    /// expects gate, so it relies on the global setting counting triggers.
    /// </summary>
    public static TheoryData<string, int, QueryTriggerInteraction, string, float> Rays => new()
    {
        { "everything", PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide, "gate", 2.5f },
        { "triggers ignored", PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, "near", 5.75f },
        { "layer 8 skipped", ~(1 << 8), QueryTriggerInteraction.Ignore, "far", 9.5f },
        { "layer 8 skipped, triggers by default", ~(1 << 8), QueryTriggerInteraction.UseGlobal, "gate", 2.5f },
        { "only layer 8", 1 << 8, QueryTriggerInteraction.Collide, "near", 5.75f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_FollowsTheLayerMaskAndTheTriggerChoice(string name, int mask, QueryTriggerInteraction triggers, string expected, float distance)
    {
        using var host = Build();

        // The direction has length 2 on purpose: the distance must still come back in world units,
        // not in multiples of the direction.
        Assert.True(host.Physics().Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, 50f, mask, triggers), name);
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);
    }

    [Fact]
    public void Raycast_StopsAtItsMaximumDistance_AndCanLeaveABodyOut()
    {
        using var host = Build();
        var physics = host.Physics();

        // With the trigger ignored, the first face is near's at 5.75, beyond the limit of 5.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.True(physics.Raycast(new Vector3(0, 0, 20), -Vector3.UnitZ, out var hit, 50f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("crate", hit.Collider!.Name);
        Assert.NotNull(hit.Rigidbody);
        // The argument hit.Rigidbody is read before the call overwrites hit, so this leaves out
        // the crate found by the previous ray and reaches far behind it.
        Assert.True(physics.Raycast(new Vector3(0, 0, 20), -Vector3.UnitZ, out hit, 50f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, ignore: hit.Rigidbody));
        Assert.Equal("far", hit.Collider!.Name);
    }

    [Fact]
    public void RaycastAll_ReportsEachColliderOnce_NearestFirst()
    {
        using var host = Build();
        // Two slots for four hits: the short buffer must keep the nearest two, not whichever two
        // are found first.
        var buffer = new RaycastHit[2];

        var all = host.Physics().RaycastAll(Vector3.Zero, Vector3.UnitZ, 30f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        var count = host.Physics().RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 30f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);

        Assert.Equal(new[] { "gate", "near", "far", "crate" }, all.Select(h => h.Collider!.Name));
        Assert.Equal(2, count);
        Assert.Equal(new[] { "gate", "near" }, buffer.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void SphereCast_HitsWhatTheRayWouldMiss()
    {
        using var host = Build();
        var physics = host.Physics();
        var origin = new Vector3(1.4f, 0, 0); // beside the 2 m wide walls' edge, 1 m wide crate

        // At x = 1.4 the ray passes both walls, which end at x = 1, and meets the crate, which
        // reaches x = 2.5.
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out var ray, 50f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("crate", ray.Collider!.Name);
        Assert.True(physics.SphereCast(origin, 0.5f, Vector3.UnitZ, out var hit, 50f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.Collider!.Name);
        // It grazes the wall's edge at x = 1, 0.4 beside the path: the centre stops 0.3 short of the face.
        Assert.Equal(5.45f, hit.Distance, 2);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 5.75f), hit.Point) < 0.02f, $"{hit.Point}");
        // From the edge to the sphere's centre is (0.4, 0, -0.3); divided by the radius 0.5 that
        // gives this normal.
        Assert.True(Vector3.Distance(new Vector3(0.8f, 0, -0.6f), hit.Normal) < 0.02f, $"{hit.Normal}");
    }

    [Fact]
    public void Overlaps_FindTheCollidersInsideASphereOrABox()
    {
        using var host = Build();
        var physics = host.Physics();
        var buffer = new Collider[4];

        // The sphere spans z 3.1 to 5.9, so it just reaches gate, ending at 3.5, and near,
        // starting at 5.75. The names are sorted below because the test assumes no result order.
        var sphere = physics.OverlapSphere(new Vector3(0, 0, 4.5f), 1.4f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        // The size is given as half extents: z runs from 5.8 to 10.2 and takes in far's face at
        // 9.5. Near lies inside too, but the mask drops it.
        var box = physics.OverlapBoxNonAlloc(new Vector3(0, 0, 8), new Vector3(0.5f, 0.5f, 2.2f), buffer, Quaternion.Identity, ~(1 << 8));

        Assert.Equal(new[] { "gate", "near" }, sphere.Select(c => c.Name).Order());
        Assert.Equal(1, box);
        Assert.Equal("far", buffer[0].Name);
    }

    private static HeadlessHost Build()
    {
        var host = new HeadlessHost();
        host.Open(scene =>
        {
            PhysicsScene.StaticBox(scene, "gate", new Vector3(0, 0, 3), new Vector3(4, 4, 1), trigger: true);
            PhysicsScene.StaticBox(scene, "near", new Vector3(0, 0, 6), new Vector3(2, 2, 0.5f)).SceneObject.Layer = 8;
            PhysicsScene.StaticBox(scene, "far", new Vector3(0, 0, 10), new Vector3(2, 2, 1));
            var crate = PhysicsScene.Body(scene, "crate", new Vector3(1, 0, 14), Vector3.One, kinematic: true);
            // Widened after creation to span x from -0.5 to 2.5, so rays at both x = 0 and x = 1.4
            // meet it. The caller owns the returned host and disposes it.
            crate.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(3, 1, 1);
        });
        return host;
    }
}
