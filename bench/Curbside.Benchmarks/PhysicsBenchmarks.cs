/*
 * Runs one driving level in two worlds, a platform scene stepped by PhysicsWorld and raw Jitter2
 * bodies stepped by StepBare, so the cost of the platform layer shows as a ratio. BuildLevel and
 * BuildBare both draw on Obstacles, Crates and WheelMounts, which keeps the two layouts alike.
 * Setup must run first: it fills the fields and gets both cars moving. Ours and Bare then each
 * advance their own world by one Dt per call, so state carries over from call to call until
 * Cleanup disposes of it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Benchmarks;

/// <summary>
/// One physics step (1/120 s, one sub-step) of a level-sized world: 300 static boxes (a ground and
/// obstacles), 10 dynamic boxes, a box car on four wheels driving in a circle, and 4 trigger volumes
/// (one on the car's path). Ours (the platform's PhysicsWorld: transforms in and out, wheels, trigger
/// pass, contact callbacks) against bare Jitter2 stepping the same bodies, with the car's four wheel
/// rays and impulses done by hand. Target: at most 1.10 times bare Jitter2, no allocation
/// (<c>physics-vs-bare</c> runs the two alternately in one process and prints the ratio).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Dt = 1f / 120f;
    /// <summary>
    /// Car-local mounts, shared by both worlds. The order matters: indices 0 and 1 sit at positive
    /// Z and steer, 2 and 3 sit at negative Z and drive.
    /// </summary>
    private static readonly Vector3[] WheelMounts = { new(-0.8f, -0.2f, 1.4f), new(0.8f, -0.2f, 1.4f), new(-0.8f, -0.2f, -1.4f), new(0.8f, -0.2f, -1.4f) };

    private HeadlessHost _host = null!;
    private PhysicsWorld _ours = null!;
    private World _bare = null!;
    private RigidBody _bareCar = null!;
    /// <summary>
    /// Built once in BuildBare and reused, so that StepBare creates no delegate per ray.
    /// </summary>
    private DynamicTree.RayCastFilterPre _bareFilter = null!;

    /// <summary>Builds both worlds and drives them 600 steps each, so both cars are rolling.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.Register(0, "Level", BuildLevel);
        _host.LoadScene(0);
        _ours = _host.Engine.Physics;
        _host.Step(2);
        // 600 steps of 1/120 s are 5 simulated seconds.
        for (var i = 0; i < 600; i++)
        {
            _ours.FixedStep(Dt);
        }

        BuildBare();
        for (var i = 0; i < 600; i++)
        {
            StepBare();
        }

        var car = _host.Engine.Scenes.Find("car")!.GetComponent<Rigidbody>()!;
        // Printing both end states lets a reader check that the two cars move alike; a ratio
        // between a rolling car and a stuck one would mean little.
        Console.WriteLine($"// ours: car at {car.Position}, {car.Velocity.Length():F1} m/s; bare: car at {_bareCar.Position}, {_bareCar.Velocity.Length():F1} m/s");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours.Dispose();
        _host.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Description = "physics step, ours")]
    public void Ours() => _ours.FixedStep(Dt);

    [Benchmark(Baseline = true, Description = "physics step, bare Jitter2")]
    public void Bare() => StepBare();

    /// <summary>
    /// The grid has 20 x 20 = 400 points, 36 of them in the clear square, which leaves 364. The
    /// count therefore stops the loops early, at x = 65, z = 45. The sequence is fixed, so both
    /// builders get the same boxes.
    /// </summary>
    private static IEnumerable<(Vector3 Position, Vector3 Size)> Obstacles()
    {
        // 299 obstacles on a 200 m grid around a clear 60 m square where the car circles.
        var placed = 0;
        for (var x = -95; x <= 95 && placed < 299; x += 10)
        {
            for (var z = -95; z <= 95 && placed < 299; z += 10)
            {
                if (Math.Abs(x) < 30 && Math.Abs(z) < 30)
                {
                    continue;
                }

                // Neighbouring points alternate between tall and low: -95 + -95 = -190 leaves a
                // remainder, -95 + -85 = -180 does not. Each centre height is half the box height,
                // so both kinds stand on y = 0.
                var tall = (x + z) % 20 == 0;
                yield return (new Vector3(x, tall ? 1.5f : 0.1f, z), tall ? new Vector3(1, 3, 6) : new Vector3(4, 0.2f, 0.3f));
                placed++;
            }
        }
    }

    private static IEnumerable<Vector3> Crates()
    {
        for (var i = 0; i < 10; i++)
        {
            yield return new Vector3(-20 + (i * 1.5f), 0.5f, -22);
        }
    }

    private static void BuildLevel(Scene scene)
    {
        var ground = scene.Create("ground");
        // Half the box height below zero, which puts the top of the ground at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(220, 1, 220) });
        foreach (var (position, size) in Obstacles())
        {
            var o = scene.Create("obstacle");
            o.Transform.Position = position;
            o.AddComponent(new BoxCollider { Size = size });
        }

        foreach (var position in Crates())
        {
            var c = scene.Create("crate");
            c.Transform.Position = position;
            c.AddComponent(new BoxCollider());
            c.AddComponent(new Rigidbody { Mass = 20 });
        }

        for (var i = 0; i < 4; i++)
        {
            var v = scene.Create("volume");
            // The first volume surrounds the car's starting point; the other three stand at x =
            // -20, 0 and 20.
            v.Transform.Position = i == 0 ? new Vector3(0, 1, 15) : new Vector3(-40 + (i * 20), 1, 40);
            v.AddComponent(new BoxCollider { Size = new Vector3(8, 2, 8), IsTrigger = true });
            v.AddComponent<Listener>();
        }

        var car = scene.Create("car");
        car.Transform.Position = new Vector3(0, 0.8f, 15);
        car.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) });
        car.AddComponent(new Rigidbody { Mass = 1200, CenterOfMass = new Vector3(0, -0.2f, 0), Drag = 0.2f });
        car.AddComponent<Listener>();
        for (var i = 0; i < 4; i++)
        {
            var w = car.CreateChild("wheel");
            w.Transform.LocalPosition = WheelMounts[i];
            // StepBare repeats the radius, torque and steering angle as literals, so a change here
            // has to be made there too.
            w.AddComponent(new WheelCollider { Radius = 0.35f, MotorTorque = i >= 2 ? 150 : 0, SteerAngle = i < 2 ? 12 : 0 });
        }
    }

    private void BuildBare()
    {
        _bare = new World { SolveMode = SolveMode.Deterministic };
        Static(new Vector3(0, -0.5f, 0), new Vector3(220, 1, 220));
        foreach (var (position, size) in Obstacles())
        {
            Static(position, size);
        }

        foreach (var position in Crates())
        {
            var body = _bare.CreateRigidBody();
            body.Position = new JVector(position.X, position.Y, position.Z);
            body.AddShape(new BoxShape(1), MassInertiaUpdateMode.Update);
            // Comes after AddShape, because it scales the inertia that the shape gave the body.
            body.SetMassInertia(20);
            body.Damping = (0, 0);
        }

        _bareCar = _bare.CreateRigidBody();
        _bareCar.Position = new JVector(0, 0.8f, 15);
        _bareCar.Orientation = JQuaternion.CreateRotationY(MathF.PI / 2);
        _bareCar.AddShape(new BoxShape(1.8f, 0.6f, 4f), MassInertiaUpdateMode.Update);
        _bareCar.SetMassInertia(1200);
        _bareCar.Damping = (0, 0);
        // The wheel rays start inside the car's own box, so without this filter they could hit the
        // car instead of the ground.
        _bareFilter = proxy => proxy is RigidBodyShape s && s.RigidBody != _bareCar;

        void Static(Vector3 position, Vector3 size)
        {
            var body = _bare.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = new JVector(position.X, position.Y, position.Z);
            body.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>Four ray-cast wheels by hand: spring, rear drive, sideways grip; then the step.</summary>
    private void StepBare()
    {
        var car = _bareCar;
        var q = car.Orientation;
        var up = JVector.Transform(JVector.UnitY, q);
        for (var i = 0; i < 4; i++)
        {
            var m = WheelMounts[i];
            var mount = car.Position + JVector.Transform(new JVector(m.X, m.Y + 0.2f, m.Z), q);
            // A miss means the wheel is off the ground and gets no impulse. The direction has unit
            // length, so lambda is the distance to the hit.
            if (!_bare.DynamicTree.RayCast(mount, -up, 0.65f, _bareFilter, null, out _, out var normal, out var lambda))
            {
                continue;
            }

            var point = mount - (up * lambda);
            var relative = point - car.Position;
            // Velocity of the car at the contact point, including the part that comes from its
            // rotation.
            var velocity = car.Velocity + JVector.Cross(car.AngularVelocity, relative);
            // Stiffness times compression, less damping. At rest with lambda 0.55 this gives 35000
            // * 0.1 = 3500. The floor of zero stops a rebounding wheel from pulling the car down.
            var spring = MathF.Max(0, (35000 * (0.65f - lambda)) - (4500 * JVector.Dot(velocity, up)));
            car.ApplyImpulse(up * (spring * Dt), point, true);
            var steer = JQuaternion.CreateRotationY(i < 2 ? 12 * MathF.PI / 180 : 0);
            var forward = JVector.Transform(JVector.Transform(JVector.UnitZ, steer), q);
            var side = JVector.Normalize(JVector.Cross(normal, forward));
            // Already an impulse, so it is not scaled by Dt: sliding at 1 m/s gives 300, enough to
            // take 0.25 m/s off a 1200 kg car.
            var grip = -JVector.Dot(velocity, side) * 300;
            // Torque over radius is a force of about 429, or an impulse of about 3.6 per step for
            // each rear wheel.
            var drive = i >= 2 ? 150 / 0.35f * Dt : 0;
            car.ApplyImpulse((side * grip) + (forward * drive), point, true);
        }

        // Stands in for the Drag of 0.2 on the platform car; one step keeps about 99.83% of the
        // speed.
        car.Velocity *= 1f / (1f + (0.2f * Dt));
        _bare.Step(Dt, multiThread: false);
    }

    /// <summary>Hears the trigger pairs, as game components do.</summary>
    private sealed class Listener : Behaviour
    {
        public int Heard { get; private set; }

        /// <summary>
        /// Counting is the only work done here, so what is measured is the delivery of the
        /// callback.
        /// </summary>
        protected override void OnTriggerStay(Collider other) => Heard++;
    }
}
