using Curbside.Play;
using Curbside.Progression;
using Curbside.Ui;

namespace Curbside.Scenes.Game;

/// <summary>What the buttons of the game's popups do: play on, play again, go home to the level list, revive.</summary>
internal sealed class PopupActions : Platform.Scenes.Behaviour
{
    /// <summary>Plays the level after the one just won (the last level again after the final one).</summary>
    public void nextLevel()
    {
        var levels = ZKLevelManager.instance;
        if (levels is not null)
        {
            var last = levels.levelsListForMode(levels.selectedMode).Count - 1;
            levels.selectedLevelIndex = Math.Min(levels.ClampSelection(levels.selectedLevelIndex + 1), last);
        }

        Load(GameScenes.Game);
    }

    public void retryLevel() => Load(GameScenes.Game);

    /// <summary>Back to the level list, straight, not through scene 0 (the main menu while the list is not part of the build).</summary>
    public void goHome() => Load(Engine.Scenes.IsRegistered(GameScenes.LevelSelection) ? GameScenes.LevelSelection : GameScenes.MainMenu);

    public void reviveLevel() => FindObjectOfType<ZKGameplayManager>()?.revive();

    /// <summary>The win card's Replay: the run just won, played back over the level.</summary>
    public void replayRun()
    {
        ZKAudioManager.instance?.playButtonSFX();
        FindObjectOfType<Replay.ReplayDirector>()?.open();
    }

    public void resumeLevel() => ZKGlobalCanvasManager.instance?.resumeButtonPressed();

    private void Load(int scene)
    {
        ZKAudioManager.instance?.playButtonSFX();
        var canvas = ZKGlobalCanvasManager.instance;
        canvas?.hideAllPopups();

        // The level stopped the clock; the loading screen covers the rest, and its bar runs on game time.
        Time.TimeScale = 1f;
        if (canvas is null)
        {
            Engine.Scenes.LoadScene(scene);
            return;
        }

        canvas.loadScene(scene, true);
    }
}
