using Curbside.Platform.Scenes;

namespace Curbside.Ui;

/// <summary>Keeps the root of the long-lived managers alive across scene loads; a later copy removes itself.</summary>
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
}
