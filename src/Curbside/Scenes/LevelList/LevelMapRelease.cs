using Curbside.Platform.Scenes;

namespace Curbside.Scenes.LevelList;

/// <summary>
/// Lets go of the level list's maps when the list goes: twenty pictures of 768 x 300 would otherwise stay
/// in the engine's content cache and on the GPU through every later screen (about 18 MB). The next list
/// reads them back from the map store at once.
/// </summary>
internal sealed class LevelMapRelease : Behaviour
{
    /// <summary>The content cache keys (without their kind) of the maps the list made.</summary>
    public string[] keys = [];

    protected override void OnDestroy() => LevelMap.Release(Engine.Content, keys);
}
