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
    private int _frames;

    // In the second frame rather than at Start: by then the managers have all started, and a load that
    // something else asked for once scene 0 was up (a screen started on its own, going back to itself
    // at the end of the first frame) is already under way, and has the say.
    protected override void Update()
    {
        if (++_frames != 2)
        {
            return;
        }

        if (Engine.Scenes.IsLoading || LevelLaunch.PlayFromCommandLine(Engine))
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
