namespace Curbside.Play;

/// <summary>How a level ended, for the log line that closes it.</summary>
public enum LevelEnd
{
    /// <summary>Failed without a reason given (a caller of the plain failure).</summary>
    Failed,

    /// <summary>Won by parking in the level's spot.</summary>
    Parked,

    /// <summary>The clock reached zero.</summary>
    OutOfTime,

    /// <summary>The last life was lost.</summary>
    OutOfLives,

    /// <summary>The car blew up after leaving the track.</summary>
    Exploded,
}
