using Curbside.Platform.Scenes;
using Curbside.Scenes;
using Curbside.Ui;

namespace Curbside.Hosting;

/// <summary>
/// Scene 0's last step: once the long-lived managers are up, the run goes on to the main menu, or
/// straight into the level the command line asked for (once per run). It lives in scene 0 itself, not on
/// the persistent root, so loading scene 0 again forwards again. With the terms panel in the scene, the
/// panel decides when (once the consent screens have their answers), and calls <see cref="Forward"/>.
/// </summary>
internal sealed class BootForwarder : Behaviour
{
    private int _frames;

    // In the second frame rather than at Start: by then the managers have all started, and a load that
    // something else asked for once scene 0 was up (a screen started on its own, going back to itself
    // at the end of the first frame) is already under way, and has the say.
    protected override void Update()
    {
        if (++_frames != 2 || FindObjectOfType<Ads.UserConsentManager>() is not null)
        {
            return;
        }

        Forward(Engine);
    }

    /// <summary>On from scene 0: the level the command line asked for (once per run), else the main menu.</summary>
    public static void Forward(Platform.Hosting.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Scenes.IsLoading || LevelLaunch.PlayFromCommandLine(engine))
        {
            return;
        }

        if (ZKGlobalCanvasManager.instance is { IsAlive: true } canvas)
        {
            canvas.loadScene(GameScenes.MainMenu, true);
            return;
        }

        engine.Scenes.LoadScene(GameScenes.MainMenu);
    }
}
