using Curbside.Platform.Animation;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Objectives;

/// <summary>A door in front of a parking spot: its trigger volume opens it while the vehicle is inside.</summary>
public class ParkingDoorHandler : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => SetOpen(other, true);

    protected override void OnTriggerExit(Collider other) => SetOpen(other, false);

    private void SetOpen(Collider other, bool open)
    {
        if (other.CompareTag("Player"))
        {
            GetComponent<Animator>()?.SetBool("open", open);
        }
    }
}
