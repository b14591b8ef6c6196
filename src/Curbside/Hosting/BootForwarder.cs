using Curbside.Platform.Scenes;
using Curbside.Scenes;
using Curbside.Ui;

namespace Curbside.Hosting;

/// <summary>
/// Scene 0's last step: once the long-lived managers are up, the run goes on to the main menu, or
/// straight into the level the command line asked for (once per run). It lives in scene 0 itself, not on
/// the persistent root, so loading scene 0 again forwards again.
/// </summary>
internal sealed class BootForwarder : Behaviour
{
    protected override void Start()
    {
        if (LevelLaunch.PlayFromCommandLine(Engine))
        {
            return;
        }

        if (ZKGlobalCanvasManager.instance is { IsAlive: true } canvas)
        {
            canvas.loadScene(GameScenes.MainMenu, true);
            return;
        }

        Engine.Scenes.LoadScene(GameScenes.MainMenu);
    }
}
