/*
 * Checks that a door's trigger volume drives the animator's "open" flag by tag: a body tagged
 * "Player" sets it on entering and clears it on leaving, while an untagged body leaves it alone.
 * Both bodies start outside the volume; the test moves them in turn and steps a few frames, so
 * that the contact is noticed before the flag is read.
 */
using System.Numerics;
using Curbside.Objectives;
using Curbside.Platform.Animation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Objectives;

public class ParkingDoorHandlerTests : GameFixture
{
    [Fact]
    public void TheDoor_OpensWhileThePlayerIsInItsVolume_OtherBodiesLeaveItShut()
    {
        Animator? door = null;
        SceneObject? car = null;
        SceneObject? cart = null;
        Open(s =>
        {
            var obj = s.Create("Door");
            obj.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true });
            var controller = new AnimatorController("Door");
            controller.AddBool("open");
            controller.AddState("Shut");
            door = obj.AddComponent(new Animator { Controller = controller });
            obj.AddComponent<ParkingDoorHandler>();
            car = Body(s, "Car", "Player");
            cart = Body(s, "Cart", SceneObject.Untagged);
        });
        Host.Step(2);

        // The cart stays in the volume to the end, so the last check also shows that it does not
        // hold the door open.
        cart!.Transform.Position = Vector3.Zero;
        Host.Step(3);
        Assert.False(door!.GetBool("open"));

        car!.Transform.Position = Vector3.Zero;
        Host.Step(3);
        Assert.True(door.GetBool("open"));

        car.Transform.Position = new Vector3(0, 0, 20);
        Host.Step(3);
        Assert.False(door.GetBool("open"));
    }

    private static SceneObject Body(Scene s, string name, string tag)
    {
        var obj = s.Create(name);
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(0, 0, -20);
        obj.AddComponent(new BoxCollider { Size = Vector3.One });
        // Kinematic, so neither gravity nor the overlap of car and cart at the origin moves them.
        obj.AddComponent(new Rigidbody { IsKinematic = true });
        return obj;
    }
}
