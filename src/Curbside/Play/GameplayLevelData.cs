using Curbside.Platform.Scenes;

namespace Curbside.Play;

/// <summary>The game scene's data for one level: where the vehicle is spawned.</summary>
[Serializable]
public class GameplayLevelData
{
    public SceneObject? playerSpawn;
}
