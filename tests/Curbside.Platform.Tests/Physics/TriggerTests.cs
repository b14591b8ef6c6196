using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Physics;

/// <summary>A trigger volume and a compound body (a root box and a child box) that moves into it.</summary>
public class TriggerTests
{
    public static TheoryData<string, Action<Fixture>, int> Leavings => new()
    {
        // name, how the car leaves, Exits the car's own object still hears (one per collider pair)
        { "destroyed inside the volume", f => f.Host.Engine.Destroy(f.Car.SceneObject), 0 },
        { "deactivated inside the volume", f => f.Car.SceneObject.SetActive(false), 0 },
        { "teleported out of the volume", f => f.Car.Transform.Position = new Vector3(0, 0.6f, 30), 2 },
        { "its colliders disabled", f => f.Car.GetComponentsInChildren<Collider>().ForEach(c => c.Enabled = false), 2 },
    };

    [Fact]
    public void CompoundBodyEnteringAVolume_ReportsEachColliderPair_OnBothObjects()
    {
        using var f = new Fixture();
        f.DriveIn();

        // The volume hears each of the car's two colliders; the car's object hears both of its
        // colliders' pairs, the child's object only its own.
        Assert.Equal(1, f.Log.Count("volume.TriggerEnter(car)"));
        Assert.Equal(1, f.Log.Count("volume.TriggerEnter(roof)"));
        Assert.Equal(2, f.Log.Count("car.TriggerEnter(volume)"));
        Assert.Equal(1, f.Log.Count("roof.TriggerEnter(volume)"));

        // Stay once per fixed step per pair, from the step after the Enter.
        f.Log.Clear();
        f.Host.Step(1);
        Assert.Equal(new[] { "volume.TriggerStay(car)", "car.TriggerStay(volume)", "volume.TriggerStay(roof)", "car.TriggerStay(volume)", "roof.TriggerStay(volume)" }.Order(), f.Triggers.Order());

        // Driving through and out: one Exit per Enter.
        f.Car.Velocity = new Vector3(0, 0, 8);
        f.Host.Run(2);
        Assert.Equal(1, f.Log.Count("volume.TriggerExit(car)"));
        Assert.Equal(1, f.Log.Count("volume.TriggerExit(roof)"));
        Assert.Equal(2, f.Log.Count("car.TriggerExit(volume)"));
        Assert.Equal(1, f.Log.Count("roof.TriggerExit(volume)"));
    }

    [Theory]
    [MemberData(nameof(Leavings))]
    public void BodyLeavingTheVolumeOtherwise_StillPairsEveryEnterWithAnExit(string name, Action<Fixture> leave, int carExits)
    {
        using var f = new Fixture();
        f.DriveIn();
        f.Log.Clear();

        leave(f);
        f.Host.Step(3);

        Assert.True(f.Log.Count("volume.TriggerExit(car)") == 1, $"{name}: {string.Join(", ", f.Log)}");
        Assert.Equal(1, f.Log.Count("volume.TriggerExit(roof)"));
        Assert.Equal(carExits, f.Log.Count("car.TriggerExit(volume)"));
        Assert.DoesNotContain(f.Triggers, e => e.Contains("Stay", StringComparison.Ordinal) || e.Contains("Enter", StringComparison.Ordinal));
        Assert.Equal(0, f.Host.Physics().ContactPairCount);
    }

    [Theory]
    [InlineData(1)] // few volumes and bodies: each volume is tested against the bodies' shapes
    [InlineData(80)] // many of both: the volumes ask the broad-phase tree
    public void StaticVolumes_EachHearTheBodyInsideThem_AndNotTheStaticBoxesBeside_HoweverManyThereAre(int count)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Open(scene =>
        {
            PhysicsScene.Ground(scene, size: 400);
            for (var i = 0; i < count; i++)
            {
                var x = (i % 10) * 6f;
                var z = (i / 10) * 6f;
                PhysicsScene.StaticBox(scene, "volume" + i, new Vector3(x, 1, z), new Vector3(3, 2, 3), trigger: true).SceneObject.AddComponent(new ContactLog { Journal = journal });
                PhysicsScene.StaticBox(scene, "post" + i, new Vector3(x + 1, 1, z), new Vector3(0.3f, 2, 0.3f));
                PhysicsScene.Body(scene, "crate" + i, new Vector3(x - 0.5f, 0.5f, z), Vector3.One, kinematic: i % 2 == 1);
            }
        });

        host.Step(3);

        for (var i = 0; i < count; i++)
        {
            Assert.Equal(1, journal.Count($"volume{i}.TriggerEnter(crate{i})"));
        }

        Assert.Equal(count, journal.Count(e => e.Contains("TriggerEnter", StringComparison.Ordinal)));
        Assert.DoesNotContain(journal, e => e.Contains("post", StringComparison.Ordinal) || e.Contains("ground", StringComparison.Ordinal));
    }

    [Fact]
    public void StaticVolume_IsSilentAboutStaticColliders_AndKeepsReportingASleepingBody()
    {
        using var f = new Fixture();
        f.DriveIn();
        f.Car.Velocity = Vector3.Zero;
        f.Host.Run(3);

        Assert.True(f.Car.IsSleeping);
        Assert.DoesNotContain(f.Triggers, e => e.Contains("ground", StringComparison.Ordinal));
        f.Log.Clear();
        f.Host.Step(1);
        Assert.Equal(1, f.Log.Count("volume.TriggerStay(car)"));
    }

    [Theory]
    [InlineData(true, false)] // destroyed: it goes at the end of the frame, and the Exits follow at the next step
    [InlineData(false, true)] // deactivated: its colliders leave at once, and the Exits close the same pass
    public void VisitorDestroyedOrDeactivatedInOnTriggerEnter_HearsNothingMore_AndTheExitsStillCome(bool destroy, bool exitsInThatPass)
    {
        using var f = new Fixture();
        f.VolumeLog.OnTrigger = (log, phase, other) =>
        {
            if (phase == ContactPhase.Enter)
            {
                var visitor = other.AttachedRigidbody!.SceneObject;
                if (destroy)
                {
                    log.Destroy(visitor);
                }
                else
                {
                    visitor.SetActive(false);
                }
            }
        };

        f.Host.Step(1);
        f.Car.Transform.Position = new Vector3(0, 0.5f, 5);
        Assert.True(f.Host.RunUntil(() => f.Log.Count("volume.TriggerEnter(car)") + f.Log.Count("volume.TriggerEnter(roof)") > 0, 10));

        // The volume, side A of each pair, hears first; the car goes in its first Enter, so the car and
        // its child hear nothing more (a destroyed object tests as gone at once, though it stays to the frame's end).
        Assert.DoesNotContain(f.Triggers, e => e.StartsWith("car.", StringComparison.Ordinal) || e.StartsWith("roof.", StringComparison.Ordinal));
        Assert.Equal(exitsInThatPass, f.Log.Count("volume.TriggerExit(car)") + f.Log.Count("volume.TriggerExit(roof)") > 0);

        f.Host.Step(2);
        Assert.Equal(f.Log.Count("volume.TriggerEnter(car)"), f.Log.Count("volume.TriggerExit(car)"));
        Assert.Equal(f.Log.Count("volume.TriggerEnter(roof)"), f.Log.Count("volume.TriggerExit(roof)"));
        Assert.DoesNotContain(f.Triggers, e => e.StartsWith("car.", StringComparison.Ordinal) || e.StartsWith("roof.", StringComparison.Ordinal));
        Assert.Equal(destroy, !f.Car.IsAlive);
        Assert.Equal(0, f.Host.Physics().ContactPairCount);
    }

    [Fact]
    public void TriggerOnAMovingBody_DetectsStaticColliders()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Rigidbody? probe = null;
        host.Open(scene =>
        {
            PhysicsScene.StaticBox(scene, "wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f)).SceneObject.AddComponent(new ContactLog { Journal = journal });
            probe = PhysicsScene.Body(scene, "probe", new Vector3(0, 1, 0), Vector3.One);
            probe.GetComponent<BoxCollider>()!.IsTrigger = true;
            probe.UseGravity = false;
            probe.Velocity = new Vector3(0, 0, 5);
            probe.SceneObject.AddComponent(new ContactLog { Journal = journal });
        });

        host.Run(2);

        Assert.Equal(new[] { "wall.TriggerEnter(probe)", "probe.TriggerEnter(wall)" }, journal.Where(e => e.Contains("Enter", StringComparison.Ordinal)).Order().Reverse());
        Assert.Equal(1, journal.Count(e => e == "probe.TriggerExit(wall)"));
        Assert.True(probe!.Position.Z > 8f, "a trigger never pushes");
    }

    /// <summary>The scene: a ground, a volume at z = 5 and a car (root box with a child box) on the ground at z = 0.</summary>
    public sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Host = new HeadlessHost();
            Host.Open(scene =>
            {
                PhysicsScene.Ground(scene);
                var volume = PhysicsScene.StaticBox(scene, "volume", new Vector3(0, 1, 5), new Vector3(4, 2, 2), trigger: true);
                VolumeLog = volume.SceneObject.AddComponent(new ContactLog { Journal = Log });
                Car = PhysicsScene.Body(scene, "car", new Vector3(0, 0.5f, 0), new Vector3(1.6f, 1, 3), mass: 1000f);
                Car.SceneObject.AddComponent(new ContactLog { Journal = Log });
                var roof = Car.SceneObject.CreateChild("roof");
                roof.Transform.LocalPosition = new Vector3(0, 0.75f, -0.3f);
                roof.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.5f, 1.5f) });
                roof.AddComponent(new ContactLog { Journal = Log });
            });
        }

        public HeadlessHost Host { get; }

        public List<string> Log { get; } = new();

        /// <summary>The trigger entries of the log (the car also hears its collisions with the ground).</summary>
        public List<string> Triggers => Log.Where(e => e.Contains(".Trigger", StringComparison.Ordinal)).ToList();

        public ContactLog VolumeLog { get; private set; } = null!;

        public Rigidbody Car { get; private set; } = null!;

        /// <summary>Slides the car into the middle of the volume and holds it there.</summary>
        public void DriveIn()
        {
            Host.Step(1);
            Car.Transform.Position = new Vector3(0, 0.5f, 5);
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }
}
