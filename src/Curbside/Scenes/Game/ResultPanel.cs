using System.Globalization;
using Curbside.Objectives;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Progression;

namespace Curbside.Scenes.Game;

/// <summary>
/// Fills a result popup, when it opens, with the level just played: its name, the time taken and the
/// best time, and on a win card the parking's figures, its stars and the Replay button.
/// </summary>
internal sealed class ResultPanel : Behaviour
{
    public Text? title;

    public Text? details;

    public Text? coins;

    /// <summary>The figures of the parking ("12 cm off centre, 3° skew, no life lost").</summary>
    public Text? parking;

    /// <summary>The card's stars in the order they are earned; the ones not earned are dimmed.</summary>
    public Image[] stars = [];

    /// <summary>Offered when the run just won was recorded.</summary>
    public SceneObject? replayButton;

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

        var kept = game.GetComponent<LevelResultKeeper>();
        ShowScore(kept?.lastScore);
        replayButton?.SetActive(kept is { lastRun.Length: > 1 });
    }

    private void ShowScore(ParkingScore? score)
    {
        if (parking is not null)
        {
            parking.Value = score?.Figures ?? string.Empty;
        }

        var earned = score?.Stars ?? stars.Length;
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i] is { } star)
            {
                star.Color = i < earned ? GameUi.Gold : UnearnedStar;
            }
        }
    }

    private static readonly Color UnearnedStar = new(0.32f, 0.36f, 0.46f, 0.9f);

    public static string Clock(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{Math.Max(seconds, 0) / 60:00}:{Math.Max(seconds, 0) % 60:00}");
}
