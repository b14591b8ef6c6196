using Curbside.Content;
using Curbside.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Ui;

/// <summary>The main menu's start: the analytics service is initialised and the menu music (track 0) begins.</summary>
public class MMHandler : Behaviour
{
    protected override void Start()
    {
        GameRuntime.Analytics?.Initialize();
        if (ZKAudioManager.instance is { IsAlive: true } audio)
        {
            audio.playBGM(GameSounds.MenuMusic);
        }
    }
}
