namespace Curbside.Platform.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>Where the game reports how play progresses (a level started, completed or failed).</summary>
public interface IAnalyticsService
{
    void Initialize();

    /// <summary>A progression event: a status, up to three names (for example "Level" and "3") and a score.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int score = 0);
}
