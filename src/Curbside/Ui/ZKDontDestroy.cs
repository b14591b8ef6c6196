using Curbside.Platform.Scenes;

namespace Curbside.Ui;

/// <summary>
/// Keeps the root of the long-lived managers alive across scene loads; a later copy removes itself.
/// Outside the game scene it lets time run again when a pause or result popup left it stopped.
/// </summary>
public class ZKDontDestroy : Behaviour
{
    public static ZKDontDestroy? instance;

    protected override void Start()
    {
        if (instance is not null && instance.IsAlive && instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f && FindObjectOfType<Play.ZKGameplayManager>() is null)
        {
            Time.TimeScale = 1f;
        }
    }
}
