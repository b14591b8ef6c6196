using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Play;

/// <summary>A damaging obstacle: a hit by the vehicle takes one life, at most once a second.</summary>
public class GameplayDamageHandler : Behaviour
{
    /// <summary>True while the obstacle may not take another life.</summary>
    public bool immune;

    public void resetImmunity() => immune = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (immune || !collision.Collider.CompareTag("Player"))
        {
            return;
        }

        var game = FindObjectOfType<ZKGameplayManager>();
        if (game is not null)
        {
            game.remainingLives--;
        }

        immune = true;
        Invoke(nameof(resetImmunity), 1f);
    }
}
