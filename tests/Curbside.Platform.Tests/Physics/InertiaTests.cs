/*
 * Compares the angular velocity change a body predicts for an impulse with the change it shows
 * once that impulse is applied. The box is oblong and tilted, so its own axes differ from the
 * world's. A kinematic body must predict exactly zero.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;

namespace Curbside.Platform.Tests.Physics;

public class InertiaTests
{
    [Fact]
    public void AngularVelocityChange_IsWhatAnAngularImpulseDoes_AndZeroForKinematicBodies()
    {
        using var host = new HeadlessHost();
        Rigidbody? box = null;
        Rigidbody? platform = null;
        host.Engine.Scenes.Register(0, "inertia", s =>
        {
            box = PhysicsScene.Body(s, "box", new Vector3(0, 5, 0), new Vector3(2, 1, 4), mass: 8);
            box.UseGravity = false;
            box.SceneObject.Transform.EulerAngles = new Vector3(10, 30, 0);
            platform = PhysicsScene.Body(s, "platform", new Vector3(5, 5, 0), new Vector3(1, 1, 1), kinematic: true);
        });
        host.LoadScene(0);
        host.Step();

        var impulse = new Vector3(0.3f, -1.2f, 0.7f);
        var predicted = box!.AngularVelocityChange(impulse);
        // No step runs between this reading and the next, so the impulse must act within AddTorque
        // itself.
        var before = box.AngularVelocity;
        box.AddTorque(impulse, ForceMode.Impulse);
        Assert.True(Vector3.Distance(predicted, box.AngularVelocity - before) < 1e-5f, $"{predicted} vs {box.AngularVelocity - before}");
        Assert.Equal(Vector3.Zero, platform!.AngularVelocityChange(impulse));
    }
}
