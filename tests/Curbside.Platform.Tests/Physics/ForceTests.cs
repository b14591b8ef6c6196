using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Physics;

public class ForceTests
{
    public static TheoryData<int, ForceMode> FrameRates => new()
    {
        { 30, ForceMode.Force },
        { 60, ForceMode.Force },
        { 144, ForceMode.Force },
        { 30, ForceMode.Acceleration },
        { 60, ForceMode.Acceleration },
        { 144, ForceMode.Acceleration },
    };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void ForceAddedOncePerRenderedFrame_GivesTheSameVelocityAfterOneSecond_AtAnyFrameRate(int fps, ForceMode mode)
    {
        using var host = new HeadlessHost(frameSeconds: 1.0 / fps);
        Rigidbody? body = null;
        Pusher? pusher = null;
        host.Open(scene =>
        {
            body = PhysicsScene.Body(scene, "car", Vector3.Zero, Vector3.One, mass: 4f);
            body.UseGravity = false;
            body.AngularDrag = 0;
            pusher = body.SceneObject.AddComponent(new Pusher { Force = new Vector3(0, 0, mode == ForceMode.Force ? 8f : 2f), Mode = mode, Enabled = false });
        });

        // Enabled now, it pushes in the Update of each of the next fps frames: one second.
        pusher!.Enabled = true;
        host.Step(1);
        host.Step(fps - 1);
        pusher.Enabled = false;
        host.Step(1);
        host.Run(0.1); // the last frames' pushes act in the next steps

        // 2 m/s² for one second, whatever the frame rate.
        Assert.InRange(body!.Velocity.Z, 2f * 0.98f, 2f * 1.02f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void WeightCancellingForceFromUpdate_HoldsTheBodyUp_AtAnyFrameRate(int fps)
    {
        using var host = new HeadlessHost(frameSeconds: 1.0 / fps);
        Rigidbody? body = null;
        host.Open(scene =>
        {
            body = PhysicsScene.Body(scene, "hover", new Vector3(0, 10, 0), Vector3.One, mass: 3f);
            body.SceneObject.AddComponent(new Pusher { Force = new Vector3(0, 3f * 9.81f, 0), Mode = ForceMode.Force });
        });

        host.Run(2);

        Assert.InRange(body!.Position.Y, 9.8f, 10.2f);
        Assert.InRange(body.Velocity.Y, -0.4f, 0.4f);
    }

    [Fact]
    public void ForceAddedInFixedUpdate_ActsInThatStep_AndIsThenCleared()
    {
        using var host = new HeadlessHost();
        Rigidbody? body = null;
        var kicks = 1;
        host.Open(scene =>
        {
            body = PhysicsScene.Body(scene, "ball", Vector3.Zero, Vector3.One, mass: 2f);
            body.UseGravity = false;
            body.SceneObject.AddComponent(new FixedKicker { Kick = b => { if (kicks-- > 0) { b.AddForce(new Vector3(100, 0, 0)); } } });
        });

        while (body!.Velocity.X == 0 && host.Engine.Time.FrameCount < 10)
        {
            host.Step();
        }

        // 100 N on 2 kg over one 0.02 s step, once.
        Assert.Equal(1f, body.Velocity.X, 3);
        host.Run(0.5);
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    // 100 N·s from the origin on a 10 kg, 1 m crate: the impulse acts at the crate's nearest point,
    // d = x − 0.5 from the centre of the blast, falls off as 1 − d/20, and points from 'upwards' metres
    // below the blast to that point, so the speed is 10 × (1 − d/20) m/s along (d, upwards).
    public static TheoryData<string, Vector3, float, float, Vector3> Explosions => new()
    {
        // name, body position, explosion radius, upwards modifier, velocity after the impulse
        // d = 2.5: 10 × 0.875 = 8.75 m/s straight along x.
        { "close by, no lift", new Vector3(3, 0, 0), 20f, 0f, new Vector3(8.75f, 0, 0) },
        // d = 2.5, |(2.5, 2)| = √10.25 = 3.2016: 8.75 × (2.5, 2) / 3.2016.
        { "close by, lifted", new Vector3(3, 0, 0), 20f, 2f, new Vector3(6.8326f, 5.4661f, 0) },
        // d = 8.5, 10 × (1 − 0.425) = 5.75 m/s, |(8.5, 2)| = √76.25 = 8.7321: 5.75 × (8.5, 2) / 8.7321.
        { "farther away", new Vector3(9, 0, 0), 20f, 2f, new Vector3(5.5971f, 1.3170f, 0) },
        // d = 29.5 > 20: untouched.
        { "beyond the radius", new Vector3(30, 0, 0), 20f, 2f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Explosions))]
    public void ExplosionImpulse_PushesAwayAndUp_FallingOffWithDistance(string name, Vector3 position, float radius, float upwards, Vector3 expected)
    {
        using var host = new HeadlessHost();
        Rigidbody? body = null;
        host.Open(scene =>
        {
            body = PhysicsScene.Body(scene, "crate", position, Vector3.One, mass: 10f);
            body.UseGravity = false;
        });

        host.Step();
        body!.AddExplosionForce(100f, Vector3.Zero, radius, upwards, ForceMode.Impulse);
        host.Step();

        if (expected == Vector3.Zero)
        {
            Assert.Equal(Vector3.Zero, body.Velocity);
            return;
        }

        Assert.True(Vector3.Distance(expected, body.Velocity) < 0.01f, $"{name}: {body.Velocity}, expected {expected}");
    }

    [Fact]
    public void ExplosionInsideANewBody_ThrowsItUp_InTheFrameItWasAdded()
    {
        using var host = new HeadlessHost();
        SceneObject? wheel = null;
        host.Open(scene => wheel = scene.Create("wheel"));
        host.Step();

        // Like a wheel knocked off a car: body and collider added, exploded at once.
        wheel!.Transform.Position = new Vector3(0, 1, 0);
        wheel.AddComponent<BoxCollider>();
        var body = wheel.AddComponent<Rigidbody>();
        body.AddExplosionForce(30f, new Vector3(0, 0.8f, 0), 50f, 3f, ForceMode.Impulse);
        host.Step();

        Assert.True(body.Velocity.Y > 25f, $"{body.Velocity}");
    }

    /// <summary>Adds its force once per rendered frame, from Update.</summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Force { get; set; }

        public ForceMode Mode { get; set; }

        protected override void Update() => GetComponent<Rigidbody>()!.AddForce(Force, Mode);
    }

    private sealed class FixedKicker : Behaviour
    {
        public Action<Rigidbody> Kick { get; set; } = _ => { };

        protected override void FixedUpdate() => Kick(GetComponent<Rigidbody>()!);
    }
}
