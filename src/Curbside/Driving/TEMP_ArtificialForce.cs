using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Play;

namespace Curbside.Driving;

/// <summary>
/// Pushes the vehicle with a constant extra force in world space (an artificial gravity), once per
/// rendered frame, while the level clock runs; ramps and revives switch it on.
/// </summary>
public class TEMP_ArtificialForce : Behaviour
{
    public Vector3 artificialGravity;

    private ZKGameplayManager? _game;

    protected override void Update()
    {
        if (_game is not { IsAlive: true })
        {
            _game = FindObjectOfType<ZKGameplayManager>();
        }

        if (_game is { timerPaused: true })
        {
            return;
        }

        GetComponent<Rigidbody>()?.AddForce(artificialGravity, ForceMode.Force);
    }
}
