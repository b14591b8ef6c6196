/*
 * Tests what contacts do and what they report: enter, stay and exit events with their impulses,
 * layer filtering, compound bodies and mesh colliders. Tests that check events attach a ContactLog
 * to the objects involved, run the host, then read the recorded entries. The log must be attached
 * while the scene is being built, before the first contact, or the single Enter would be missed.
 * Expected numbers come from simple mechanics with the ground's top at y = 0.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Physics;

public class CollisionTests
{
    /// <summary>
    /// Follows one contact through its whole life and checks it from both sides, since box and
    /// ground each keep a log.
    /// </summary>
    [Fact]
    public void DroppedBox_EntersOnceWithItsImpulse_StaysWhileResting_ExitsWhenLifted()
    {
        using var host = new HeadlessHost();
        Rigidbody? box = null;
        ContactLog? boxLog = null;
        ContactLog? groundLog = null;
        host.Open(scene =>
        {
            groundLog = PhysicsScene.Ground(scene).SceneObject.AddComponent<ContactLog>();
            box = PhysicsScene.Body(scene, "box", new Vector3(0, 2.5f, 0), Vector3.One, mass: 3f);
            boxLog = box.SceneObject.AddComponent<ContactLog>();
        });

        // The box's bottom starts 2 m up and lands after √(2 × 2 / 9.81) ≈ 0.64 s. That leaves
        // about 1.36 s of rest, or 68 steps of 0.02 s, which is where the range for the Stay count
        // comes from.
        host.Run(2);

        // One Enter: the ground stopped a 2 m fall, Δv = √(2·g·2) ≈ 6.26 m/s, so the impulse is about m·Δv, upward.
        var enter = Assert.Single(boxLog!.Collisions, c => c.Phase == ContactPhase.Enter);
        Assert.Equal("ground", enter.Other);
        var expected = 3f * MathF.Sqrt(2 * 9.81f * 2f);
        Assert.InRange(enter.Impulse.Y, expected * 0.85f, expected * 1.15f);
        // A length nearly equal to Y means the impulse has almost no sideways part.
        Assert.InRange(enter.Impulse.Length(), enter.Impulse.Y - 0.01f, enter.Impulse.Y + 0.01f);
        Assert.InRange(enter.RelativeVelocity.Y, 5.5f, 6.5f); // the ground closes on the box from below
        // The ground logs the same contact with the opposite sign, as action and reaction require.
        Assert.Equal(-enter.Impulse, Assert.Single(groundLog!.Collisions, c => c.Phase == ContactPhase.Enter).Impulse);

        // Stay every step while it rests; at rest the impulse carries the weight: m·g per second.
        var stays = boxLog.Collisions.Count(c => c.Phase == ContactPhase.Stay);
        Assert.InRange(stays, 60, 100);
        // Skips the first 20 Stay events, about 0.4 s, so that settling after the impact does not
        // distort the average. The expected value per step is 3 × 9.81 × 0.02 ≈ 0.59 N·s.
        var resting = boxLog.Collisions.Where(c => c.Phase == ContactPhase.Stay).Skip(20).Take(10).Average(c => c.Impulse.Y);
        Assert.InRange(resting, 3f * 9.81f * 0.02f * 0.9f, 3f * 9.81f * 0.02f * 1.1f);
        Assert.DoesNotContain(boxLog.Collisions, c => c.Phase == ContactPhase.Exit);

        // Lifting by the transform ends the contact without a force. Two frames give the physics
        // time to notice and report the exit, but are far too short for the box to fall back and
        // touch again.
        box!.Transform.Position = new Vector3(0, 6, 0);
        host.Step(2);
        Assert.Single(boxLog.Collisions, c => c.Phase == ContactPhase.Exit);
        Assert.Single(groundLog.Collisions, c => c.Phase == ContactPhase.Exit);
    }

    /// <summary>
    /// Runs the same scene with the pair ignored and not ignored, so the passing-through case
    /// cannot succeed merely because the box misses the plate.
    /// </summary>
    [Theory]
    [InlineData(false, true)] // layers left to collide: the box lands on the plate
    [InlineData(true, false)] // set not to collide: it falls through, silently
    public void LayersSetNotToCollide_PassThroughEachOther(bool ignore, bool lands)
    {
        using var host = new HeadlessHost();
        Rigidbody? box = null;
        ContactLog? log = null;
        host.Open(scene =>
        {
            var plate = PhysicsScene.StaticBox(scene, "plate", new Vector3(0, -0.1f, 0), new Vector3(4, 0.2f, 4));
            plate.SceneObject.Layer = 9;
            box = PhysicsScene.Body(scene, "box", new Vector3(0, 1, 0), Vector3.One);
            box.SceneObject.Layer = 8;
            log = box.SceneObject.AddComponent<ContactLog>();
        });
        // Set after the scene is built but before time advances, so the rule is in force before
        // the box reaches the plate.
        host.Physics().IgnoreLayerCollision(8, 9, ignore);

        host.Run(1.5);

        // A landed box rests at about 0.5, while one that falls through is near −10 after 1.5 s,
        // so the sign of Y separates the cases.
        Assert.Equal(lands, box!.Position.Y > 0);
        Assert.Equal(lands, log!.Collisions.Count > 0);
        // Asks with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.Equal(ignore, host.Physics().GetIgnoreLayerCollision(9, 8));
    }

    /// <summary>
    /// The collider sits on the child and the Rigidbody on the root, so the test can tell which
    /// object each listener is given.
    /// </summary>
    [Fact]
    public void CompoundChild_ReportsItsOwnObject_AndTheBodyHearsToo()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Rigidbody? body = null;
        host.Open(scene =>
        {
            // All three logs write to one journal, whose entries name the listener first and the
            // other object in brackets.
            PhysicsScene.Ground(scene).SceneObject.AddComponent(new ContactLog { Journal = journal });
            var root = scene.Create("cart");
            root.Transform.Position = new Vector3(0, 1, 0);
            root.AddComponent(new ContactLog { Journal = journal });
            var foot = root.CreateChild("foot");
            foot.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
            foot.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 1) });
            foot.AddComponent(new ContactLog { Journal = journal });
            body = root.AddComponent(new Rigidbody { Mass = 5 });
        });

        host.Run(1.5);

        // The ground must be told of the foot, the object that holds the collider, and not of the
        // cart. Each listener hears exactly one Enter, though both foot and cart listen to the
        // same contact.
        Assert.Equal(1, journal.Count("ground.CollisionEnter(foot)"));
        Assert.Equal(1, journal.Count("foot.CollisionEnter(ground)"));
        Assert.Equal(1, journal.Count("cart.CollisionEnter(ground)"));
        Assert.InRange(body!.Position.Y, 0.48f, 0.52f); // the foot's bottom (0.5 below the origin) rests on y = 0
        Assert.Same(body, body.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    /// <summary>
    /// The unit boxes at x = −1 and x = 3 have equal volume, so the centre of mass is their
    /// midpoint, (−1 + 3) / 2 = 1, measured from the body's own origin and not in world space.
    /// </summary>
    [Fact]
    public void CompoundOfTwoBoxes_HasItsCentreOfMassBetweenThem_AndRestsOnBoth()
    {
        using var host = new HeadlessHost();
        Rigidbody? body = null;
        host.Open(scene =>
        {
            PhysicsScene.Ground(scene);
            var root = scene.Create("dumbbell");
            root.Transform.Position = new Vector3(0, 1, 0);
            foreach (var x in new[] { -1f, 3f })
            {
                var end = root.CreateChild("end");
                end.Transform.LocalPosition = new Vector3(x, 0, 0);
                end.AddComponent(new BoxCollider());
            }

            body = root.AddComponent(new Rigidbody { Mass = 4 });
        });

        host.Run(2);

        Assert.Equal(new Vector3(1, 0, 0), body!.CenterOfMass);
        Assert.InRange(body.Position.Y, 0.48f, 0.52f);
        // Tipping about either end would tilt the body, so a near-zero angle shows that both boxes
        // carry it.
        Assert.True(PhysicsAngle(body.Rotation, Quaternion.Identity) < 0.01f, "it rests level on both ends");
    }

    [Fact]
    public void MeshGround_HoldsABody_AndAnswersRays()
    {
        using var host = new HeadlessHost();
        Rigidbody? box = null;
        host.Open(scene =>
        {
            // A 20 m square of two triangles, scaled to 40 m, from the object's mesh.
            var mesh = new Mesh("road")
            {
                Vertices = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
                Triangles = new[] { 0, 3, 2, 0, 2, 1 },
            };
            var road = scene.Create("road");
            // Stretches the corners from ±10 to ±20. The box at x = 15 and the ray at x = −15 both
            // lie outside the unscaled square, so they only meet the road if the collider applies
            // the scale. They also fall on different triangles, so both are tested.
            road.Transform.LocalScale = new Vector3(2, 1, 2);
            road.AddComponent(new MeshFilter { SharedMesh = mesh });
            // No mesh is set here, so the collider depends on the MeshFilter added to the same
            // object just before.
            road.AddComponent<MeshCollider>();
            box = PhysicsScene.Body(scene, "box", new Vector3(15, 2, 0), Vector3.One);
        });

        host.Run(2.5);

        Assert.InRange(box!.Position.Y, 0.47f, 0.51f);
        // Cast straight down from y = 5 onto a road at y = 0, well away from the box, hence the
        // expected distance of 5.
        Assert.True(host.Physics().Raycast(new Vector3(-15, 5, 3), Vector3.UnitY * -1, out var hit));
        Assert.Equal("road", hit.Collider!.Name);
        Assert.IsType<MeshCollider>(hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
    }

    /// <summary>
    /// Angle in radians; Abs makes q and −q count as one rotation, and Min guards Acos against a
    /// dot product rounded above 1.
    /// </summary>
    private static float PhysicsAngle(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b))));
}
