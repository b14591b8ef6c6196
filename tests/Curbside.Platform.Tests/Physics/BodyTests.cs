/*
 * Tests how a Rigidbody moves: falling and resting, sleeping, kinematic motion, teleports,
 * interpolation and repeatability. Each test creates its own HeadlessHost, builds a scene in the
 * Open callback and keeps the bodies it needs in captured variables, which is why they start as
 * null. Step and Run then advance frames, and the assertions read the results. Two poses matter
 * throughout: the body's Position is the simulated pose, while its Transform is what gets drawn
 * and can lag behind it. Writing to the Transform moves the body at a following fixed step, so
 * tests step the host before reading Position.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The resting height is how far the collider's lowest point lies below the object's origin,
    /// after scaling, with the ground's top at y = 0. For the box with a centre, the bottom is 1 −
    /// 0.4 / 2 = 0.8 above the origin, so the origin rests at −0.8. The scaled sphere expects its
    /// radius to follow the largest axis: 0.5 × 2 = 1.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Collider>, Vector3, float> Shapes => new()
    {
        // name, collider, object scale, resting height of the object's origin
        { "unit box", o => o.AddComponent(new BoxCollider()), Vector3.One, 0.5f },
        { "flat box by scale", o => o.AddComponent(new BoxCollider()), new Vector3(2, 0.5f, 2), 0.25f },
        { "box with a centre", o => o.AddComponent(new BoxCollider { Center = new Vector3(0, 1, 0), Size = new Vector3(1, 0.4f, 1) }), Vector3.One, -0.8f },
        { "sphere", o => o.AddComponent(new SphereCollider { Radius = 0.3f }), Vector3.One, 0.3f },
        { "sphere by scale", o => o.AddComponent(new SphereCollider()), new Vector3(2, 1, 1), 1f },
        { "capsule lying along x", o => o.AddComponent(new CapsuleCollider { Radius = 0.25f, Height = 2, Direction = CapsuleDirection.X }), Vector3.One, 0.25f },
        { "capsule lying along z, scaled", o => o.AddComponent(new CapsuleCollider { Direction = CapsuleDirection.Z }), new Vector3(0.5f, 0.5f, 1), 0.25f },
    };

    /// <summary>
    /// Checks in two stages that a body is first in free fall and later at rest, so a body that
    /// merely starts in the right place or hangs still cannot pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void DynamicBody_FallsUnderGravity_AndRestsOnAStaticBox(string name, Func<SceneObject, Collider> collider, Vector3 scale, float rest)
    {
        using var host = new HeadlessHost();
        Rigidbody? body = null;
        host.Open(scene =>
        {
            PhysicsScene.Ground(scene);
            var obj = scene.Create(name);
            obj.Transform.Position = new Vector3(0, 3, 0);
            obj.Transform.LocalScale = scale;
            collider(obj);
            body = obj.AddComponent(new Rigidbody { Mass = 2f });
        });

        // After 0.4 s of free fall the speed is about 9.81 × 0.4 = 3.9 m/s and the drop about 0.8
        // m. The lowest shape starts with its bottom 2 m up, so all of them are still in the air
        // here.
        host.Run(0.4);
        Assert.True(body!.Velocity.Y < -2f, $"{name} falls: {body.Velocity}");

        host.Run(3);
        // The range reaches further down than up because a resting contact may sink slightly into
        // the ground.
        Assert.InRange(body.Position.Y, rest - 0.02f, rest + 0.01f);
        Assert.True(body.Velocity.Length() < 0.01f, $"{name} rests: {body.Velocity}");
        // At rest the last two step poses coincide, so the drawn transform must agree with the
        // simulated position to three decimals.
        Assert.Equal(body.Position.Y, body.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The box starts exactly on the ground, so there is no fall to wait out, and canSleep doubles
    /// as the expected sleeping state. Its velocity must be near zero either way: forbidding sleep
    /// must not make the box jitter.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RestingBody_SleepsAfterAboutASecond_UnlessItMayNot(bool canSleep)
    {
        using var host = new HeadlessHost();
        Rigidbody? box = null;
        host.Open(scene =>
        {
            PhysicsScene.Ground(scene);
            box = PhysicsScene.Body(scene, "box", new Vector3(0, 0.5f, 0), Vector3.One);
            box.CanSleep = canSleep;
        });

        host.Run(3);
        Assert.Equal(canSleep, box!.IsSleeping);
        Assert.True(box.Velocity.Length() < 1e-3f);

        // A push wakes it and is not lost.
        box.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        // 0.05 s covers at least two 0.02 s fixed steps, enough for the queued push to act. The
        // push adds 1 m/s, and the 0.5 threshold leaves room for friction with the ground.
        host.Run(0.05);
        Assert.False(box.IsSleeping);
        Assert.True(box.Velocity.X > 0.5f, $"{box.Velocity}");
    }

    /// <summary>
    /// The rider is a child of a platform that has no body, so its motion comes only from the
    /// transform hierarchy.
    /// </summary>
    [Fact]
    public void KinematicBody_IgnoresForces_AndIsCarriedByAMovingParent()
    {
        using var host = new HeadlessHost();
        SceneObject? platform = null;
        Rigidbody? rider = null;
        host.Open(scene =>
        {
            platform = scene.Create("platform");
            rider = PhysicsScene.Body(scene, "rider", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
            rider.Transform.SetParent(platform.Transform);
        });

        host.Step();
        // 60 frames of 0.05 m carry the platform 3 m along x. The two forces would add upward and
        // sideways motion if they acted, so ending at x = 3 and y = 1 shows that they are ignored.
        for (var i = 0; i < 60; i++)
        {
            rider!.AddForce(new Vector3(0, 1000, 0));
            rider.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
            platform!.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step();
        }

        // The body follows its transform at the next fixed step.
        host.Step();
        Assert.Equal(3f, rider!.Transform.Position.X, 3);
        Assert.Equal(3f, rider.Position.X, 3);
        // X is cleared before comparing because a carried body may report the speed of its carrier
        // along x; Y and Z must be exactly zero.
        Assert.Equal(Vector3.Zero, rider.Velocity with { X = 0 });
        Assert.Equal(1f, rider.Position.Y, 3);
    }

    /// <summary>
    /// The pusher's front face starts at x = −1.5 and the box's near face at −0.5. The pusher moves
    /// 90 × 0.03 = 2.7 m, so it closes the 1 m gap and shoves the box for the remaining 1.7 m.
    /// Reaching x &gt; 1 therefore takes a lasting push, with some margin left.
    /// </summary>
    [Fact]
    public void KinematicPlatform_PushesADynamicBoxAlong()
    {
        using var host = new HeadlessHost();
        Rigidbody? pusher = null;
        Rigidbody? box = null;
        host.Open(scene =>
        {
            PhysicsScene.Ground(scene);
            pusher = PhysicsScene.Body(scene, "pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 3), kinematic: true);
            box = PhysicsScene.Body(scene, "box", new Vector3(0, 0.5f, 0), Vector3.One);
        });

        for (var i = 0; i < 90; i++)
        {
            pusher!.Transform.Position += new Vector3(0.03f, 0, 0);
            host.Step();
        }

        Assert.True(box!.Position.X > 1f, $"pushed to {box.Position}");
    }

    /// <summary>
    /// The falling case matters most: the body has real speed when it is moved, so a teleport that
    /// reset the velocity would show.
    /// </summary>
    [Theory]
    [InlineData(true)]  // resting on the ground
    [InlineData(false)] // falling
    public void Teleport_BySettingTheTransform_MovesTheBodyAndKeepsItsVelocity(bool resting)
    {
        using var host = new HeadlessHost();
        Rigidbody? box = null;
        host.Open(scene =>
        {
            if (resting)
            {
                PhysicsScene.Ground(scene);
            }

            box = PhysicsScene.Body(scene, "box", new Vector3(0, 0.5f, 0), Vector3.One);
        });

        host.Run(1.5);
        // Read before the move, as the reference for the velocity check below.
        var before = box!.Velocity;
        box.Transform.Position = new Vector3(10, 5, -3);
        box.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        host.Step();

        // After 1.5 s of falling the speed is about 14.7 m/s, so one 0.02 s step after the
        // teleport already carries the box about 0.3 m from the target. The 0.35 m limit allows
        // for that.
        Assert.InRange(Vector3.Distance(box.Position, new Vector3(10, 5, -3)), 0f, 0.35f);
        Assert.InRange(PhysicsAngle(box.Rotation, Transform.FromEuler(0, 90, 0)), 0f, 0.01f);
        // Gravity adds about 0.2 m/s downward per step, so the velocity may drop a little but must
        // not rise.
        Assert.InRange(box.Velocity.Y, before.Y - 0.5f, before.Y);
    }

    // 3 m/s over 0.02 s steps is 0.06 m a step, and a 1/144 s frame is 0.3472 of a step. A frame draws
    // lerp(pose before the last step, pose after it, time left over / 0.02): one step behind the
    // simulated time, so from the first step on the box is drawn at 3 × (frame / 144 − 0.02).
    private static readonly Dictionary<int, float> DrawnAfterFrame = new()
    {
        [1] = 0f,          // 1/144 = 0.0069 s: no step yet, both poses are the start
        [2] = 0f,          // 0.0139 s: still none
        [3] = 0.0025f,     // 0.0208 s: the first step (to 0.06), 0.00083 s left: 0 + 0.06 × 0.0417
        [4] = 0.02333f,    // 0.00083 + 0.00694 = 0.00778 s left: 0.06 × 0.3889
        [5] = 0.04417f,    // 0.01472 s left: 0.06 × 0.7361
        [6] = 0.065f,      // 0.0417 s: the second step (0.06 to 0.12), 0.00167 s left: 0.06 + 0.06 × 0.0833
        [72] = 1.44f,      // 0.5 s: 25 steps and nothing left: the pose before the last, 24 × 0.06
        [143] = 2.91917f,  // 0.99306 s: 49 steps, 0.01306 s left: 48 × 0.06 + 0.06 × 0.6528
        [144] = 2.94f,     // 1 s: 50 steps, nothing left: 49 × 0.06
    };

    /// <summary>
    /// Compares the drawn transform with the two latest step poses, and at chosen frames with the
    /// worked values in DrawnAfterFrame. Gravity is off and the speed is constant, so the poses are
    /// evenly spaced along x.
    /// </summary>
    [Fact]
    public void Interpolation_DrawsTheTransformBetweenTheLastTwoStepPoses()
    {
        // 144 frames per second over 50 steps per second: most frames fall between steps.
        using var host = new HeadlessHost(frameSeconds: 1.0 / 144);
        Rigidbody? box = null;
        host.Open(scene =>
        {
            box = PhysicsScene.Body(scene, "box", Vector3.Zero, Vector3.One);
            box.UseGravity = false;
            box.Velocity = new Vector3(3, 0, 0);
        });

        var previous = box!.Position.X;
        var latest = previous;
        var between = 0;
        for (var frame = 1; frame <= 144; frame++)
        {
            host.Step();
            // A changed simulated position is the sign that a step ran in this frame. A frame is
            // shorter than a step, so at most one step runs per frame and no pose is missed.
            if (box.Position.X != latest)
            {
                previous = latest;
                latest = box.Position.X;
            }

            var drawn = box.Transform.Position.X;
            Assert.InRange(drawn, previous - 1e-4f, latest + 1e-4f);
            if (DrawnAfterFrame.TryGetValue(frame, out var x))
            {
                Assert.True(MathF.Abs(drawn - x) < 1e-3f, $"frame {frame}: drawn at {drawn}, expected {x}");
            }

            // Counts frames drawn at least 1 mm away from both poses. A transform that snapped to
            // the step poses would score zero.
            between += drawn > previous + 1e-3f && drawn < latest - 1e-3f ? 1 : 0;
        }

        Assert.True(between > 60, $"{between} frames drawn strictly between two step poses");
    }

    /// <summary>
    /// A pile of tilted, overlapping-in-plan boxes with different masses makes many contacts, so
    /// small differences in solving order would grow into different final poses.
    /// </summary>
    [Fact]
    public void ScriptedRun_RepeatedTwice_EndsInTheSamePose()
    {
        // Builds a fresh host and fresh bodies per call, and being static it captures nothing, so
        // the two runs share no state through this method.
        static (Vector3, Quaternion)[] Run()
        {
            using var host = new HeadlessHost();
            var bodies = new List<Rigidbody>();
            host.Open(scene =>
            {
                PhysicsScene.Ground(scene);
                for (var i = 0; i < 6; i++)
                {
                    var b = PhysicsScene.Body(scene, $"b{i}", new Vector3(0.3f * i, 0.6f + (1.1f * i), 0.2f * i), new Vector3(1, 1, 1.4f), mass: 1 + i);
                    b.Transform.Rotation = Transform.FromEuler(10 * i, 25 * i, 5 * i);
                    bodies.Add(b);
                }
            });

            for (var frame = 0; frame < 240; frame++)
            {
                // Pushes one body every 30 frames, in turn: frames 0 to 150 hit bodies 0 to 5,
                // then frames 180 and 210 wrap round to bodies 0 and 1.
                if (frame % 30 == 0)
                {
                    bodies[frame / 30 % bodies.Count].AddForce(new Vector3(2, 4, 1), ForceMode.Impulse);
                }

                host.Step();
            }

            // ToArray reads the poses now, before the host is disposed on return; a lazy Select
            // would read them afterwards.
            return bodies.Select(b => (b.Position, b.Rotation)).ToArray();
        }

        // Compares element by element with no tolerance, so the runs must match exactly.
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Angle in radians between two rotations. Abs treats q and −q as the same rotation, and Min
    /// keeps a dot product rounded just above 1 from turning Acos into NaN. For a quarter turn the
    /// dot is 0.7071, giving 2 × 0.7854 = 1.571.
    /// </summary>
    private static float PhysicsAngle(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b))));
}
