/*
 * Runs ActivatePipe in a small scene: a trigger box holds the script, and a pipe is moved into it.
 * With the HoldingPipe tag, the carried pipe and the place go inactive and the placed pipe
 * appears; with another tag nothing changes.
 */
using System.Numerics;
using Curbside.Objectives;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Objectives;

public class ActivatePipeTests : GameFixture
{
    [Theory]
    [InlineData("HoldingPipe", true)]
    [InlineData("Player", false)]
    public void ACollider_EnteringTheDeliveryPlace_SwapsOnlyACarriedPipe(string tag, bool delivered)
    {
        SceneObject? carried = null, placed = null, place = null;
        Open(s =>
        {
            place = s.Create("PipeDrop");
            place.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 3), IsTrigger = true });
            placed = s.Create("PlacedPipe");
            placed.SetActive(false);
            place.AddComponent(new ActivatePipe { ActivatePipeObject = placed });
            carried = s.Create("Pipe");
            carried.Tag = tag;
            // Ten units off, the boxes (half widths 1 and 1.5) are well apart.
            carried.Transform.Position = new Vector3(10, 0, 0);
            carried.AddComponent(new BoxCollider { Size = new Vector3(2, 0.3f, 0.3f) });
            carried.AddComponent(new Rigidbody { IsKinematic = true });
        });
        // Stepping before the move shows that nothing is swapped without contact.
        Host.Step(2);
        Assert.True(carried!.ActiveSelf);

        carried.Transform.Position = Vector3.Zero;
        Host.Step(3);
        Assert.Equal(delivered, placed!.ActiveSelf);
        Assert.Equal(!delivered, carried.ActiveSelf);
        Assert.Equal(!delivered, place!.ActiveSelf);
    }
}
