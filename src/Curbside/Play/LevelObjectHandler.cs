using Curbside.Platform.Scenes;
using Curbside.Progression;

namespace Curbside.Play;

/// <summary>Shows its object only in the listed levels (or, with <see cref="setActiveIfNeeded"/> false, in all but them).</summary>
public class LevelObjectHandler : Behaviour
{
    /// <summary>The level catalogue; found in the loaded scenes when left empty.</summary>
    public ZKLevelManager? lm;

    /// <summary>Level positions.</summary>
    public List<int> levels = new();

    public bool setActiveIfNeeded = true;

    protected override void Start()
    {
        lm ??= FindObjectOfType<ZKLevelManager>();
        if (lm is null)
        {
            return;
        }

        SceneObject.SetActive(levels.Contains(lm.selectedLevelIndex) == setActiveIfNeeded);
    }
}
