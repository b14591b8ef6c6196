using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Objectives;

/// <summary>A delivery place: a carried pipe (tagged "HoldingPipe") that reaches it is swapped for the placed pipe.</summary>
public class ActivatePipe : Behaviour
{
    public SceneObject? ActivatePipeObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("HoldingPipe"))
        {
            return;
        }

        ActivatePipeObject?.SetActive(true);
        other.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }
}
