using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Physics;

/// <summary>Builders for physics test scenes: a ground, boxes, triggers and bodies.</summary>
internal static class PhysicsScene
{
    /// <summary>A static box, <paramref name="size"/> metres square and 1 m thick, whose top face is at y = 0.</summary>
    public static BoxCollider Ground(Scene scene, string name = "ground", float size = 40f)
    {
        var ground = scene.Create(name);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        return ground.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
    }

    /// <summary>A static box, or a trigger volume when <paramref name="trigger"/>.</summary>
    public static BoxCollider StaticBox(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        return obj.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    /// <summary>A dynamic (or kinematic) body with one box collider on its own object.</summary>
    public static Rigidbody Body(Scene scene, string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size });
        return obj.AddComponent(new Rigidbody { Mass = mass, IsKinematic = kinematic });
    }

    public static PhysicsWorld Physics(this HeadlessHost host) => host.Engine.Physics;

    /// <summary>How many times the journal holds exactly <paramref name="entry"/>.</summary>
    public static int Count(this List<string> journal, string entry) => journal.Count(e => e == entry);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public static void Run(this HeadlessHost host, double seconds) => host.Step((int)Math.Round(seconds / host.FrameSeconds));
}

/// <summary>Writes every contact callback it gets as "object.Callback(other)" into a shared journal.</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Journal { get; set; } = new();

    /// <summary>The collisions seen, in order, with their impulse (the instances are reused, so values are copied).</summary>
    public List<(ContactPhase Phase, string Other, Vector3 Impulse, Vector3 RelativeVelocity)> Collisions { get; } = new();

    public Action<ContactLog, ContactPhase, Collider>? OnTrigger { get; set; }

    protected override void OnTriggerEnter(Collider other) => Trigger(ContactPhase.Enter, other);

    protected override void OnTriggerStay(Collider other) => Trigger(ContactPhase.Stay, other);

    protected override void OnTriggerExit(Collider other) => Trigger(ContactPhase.Exit, other);

    protected override void OnCollisionEnter(Collision collision) => Hit(ContactPhase.Enter, collision);

    protected override void OnCollisionStay(Collision collision) => Hit(ContactPhase.Stay, collision);

    protected override void OnCollisionExit(Collision collision) => Hit(ContactPhase.Exit, collision);

    public int Count(string entry) => Journal.Count(e => e == entry);

    private void Trigger(ContactPhase phase, Collider other)
    {
        Journal.Add($"{Name}.Trigger{phase}({other.Name})");
        OnTrigger?.Invoke(this, phase, other);
    }

    private void Hit(ContactPhase phase, Collision collision)
    {
        Journal.Add($"{Name}.Collision{phase}({collision.SceneObject.Name})");
        Collisions.Add((phase, collision.SceneObject.Name, collision.Impulse, collision.RelativeVelocity));
    }
}
