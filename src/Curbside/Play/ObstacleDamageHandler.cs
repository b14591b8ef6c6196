using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Play;

/// <summary>A plain obstacle: a hit by the vehicle is only logged.</summary>
public class ObstacleDamageHandler : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.CompareTag("Player"))
        {
            Log.Info("Damaged");
        }
    }
}
