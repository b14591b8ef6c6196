using System.Numerics;
using Curbside.Platform.Animation;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Animation;

/// <summary>An object "Rig" with an animator, an event receiver and a child "Arm" that the clips move.</summary>
internal sealed record AnimationRig(Animator Animator, Transform Arm, EventLog Events)
{
    public static AnimationRig Build(HeadlessHost host, AnimatorController controller)
    {
        AnimationRig? rig = null;
        host.Open(scene =>
        {
            var root = scene.Create("Rig");
            var arm = root.CreateChild("Arm").Transform;
            var events = root.AddComponent<EventLog>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            rig = new AnimationRig(animator, arm, events);
        });
        return rig!;
    }

    /// <summary>A clip that moves the arm from <paramref name="from"/> to <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public static AnimationClip Move(string name, Vector3 from, Vector3 to, float seconds, bool loop = false) =>
        new AnimationClip(name) { Loop = loop }.SetPosition("Arm", new Vector3Curve { { 0, from }, { seconds, to } });

    /// <summary>A controller with one state playing <paramref name="clip"/>.</summary>
    public static AnimatorController Playing(AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.AddState("Play", clip);
        return controller;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Receives clip events by name.</summary>
internal sealed class EventLog : Behaviour
{
    public List<string> Calls { get; } = new();

    public void First() => Calls.Add(nameof(First));

    public void Second() => Calls.Add(nameof(Second));

    public void Stop()
    {
        Calls.Add(nameof(Stop));
        GetComponent<Animator>()!.Enabled = false;
    }
}
