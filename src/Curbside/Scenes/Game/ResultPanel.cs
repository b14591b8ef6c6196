using System.Globalization;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;

namespace Curbside.Scenes.Game;

/// <summary>Fills a result popup, when it opens, with the level just played: its name, the time taken and the best time.</summary>
internal sealed class ResultPanel : Behaviour
{
    public Text? title;

    public Text? details;

    public Text? coins;

    /// <summary>The level names by position, as the level files give them.</summary>
    public string[] levelNames = [];

    protected override void OnEnable()
    {
        var levels = ZKLevelManager.instance;
        var game = FindObjectOfType<ZKGameplayManager>();
        if (levels is null || game?.currentLevel is not { } level)
        {
            return;
        }

        var position = levels.selectedLevelIndex;
        if (title is not null)
        {
            var name = (uint)position < (uint)levelNames.Length ? levelNames[position] : null;
            title.Value = string.Create(CultureInfo.InvariantCulture, $"Level {position + 1}") + (name is null ? string.Empty : " · " + name);
        }

        if (details is not null)
        {
            var taken = game.timeLimit - game.remainingSeconds;
            details.Value = "Time " + Clock(taken) + "     Best " + (level.bestTime > 0 ? Clock(level.bestTime) : "--:--");
        }

        if (coins is not null)
        {
            coins.Value = "You have " + ((int)UserStatsManger.coins).ToString("N0", CultureInfo.InvariantCulture) + " coins";
        }
    }

    public static string Clock(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{Math.Max(seconds, 0) / 60:00}:{Math.Max(seconds, 0) % 60:00}");
}
