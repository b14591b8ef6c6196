using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Play;

/// <summary>A checkpoint's trigger volume: the vehicle passing it makes it the place a revive starts from.</summary>
public class CheckpointHandler : Behaviour
{
    /// <summary>Where a revived vehicle is placed; shared by every checkpoint for the whole run.</summary>
    public static SceneObject? lastCheckpoint;

    /// <summary>Whether a revived vehicle gets its artificial force switched on; kept across levels.</summary>
    public static bool shouldActivateArtificialGravity;

    /// <summary>The value this checkpoint gives <see cref="shouldActivateArtificialGravity"/>.</summary>
    public bool activateArtificialGravity;

    protected override void Start()
    {
        var game = FindObjectOfType<ZKGameplayManager>();
        if (game is not null && (uint)game.currentLevelIndex < (uint)game.levelData.Length)
        {
            lastCheckpoint = game.levelData[game.currentLevelIndex].playerSpawn;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        lastCheckpoint = SceneObject;
        shouldActivateArtificialGravity = activateArtificialGravity;
        Log.Info("Trigger saved");
    }
}
