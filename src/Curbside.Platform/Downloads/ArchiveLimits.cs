namespace Curbside.Platform.Downloads;

/// <summary>
/// How much a downloaded archive may hold. An archive past any of these is refused whole, so a
/// hostile or broken one (a "zip bomb" that unpacks to gigabytes, or a million tiny entries) cannot fill
/// the disk or stall the game.
/// </summary>
public sealed record ArchiveLimits
{
    /// <summary>The most bytes the download itself may be.</summary>
    public long MaxDownloadBytes { get; init; } = 32L * 1024 * 1024;

    /// <summary>The most entries (files and folders) the archive may hold.</summary>
    public int MaxEntries { get; init; } = 256;

    /// <summary>The most bytes all entries together may unpack to, counted as they are written.</summary>
    public long MaxUnpackedBytes { get; init; } = 64L * 1024 * 1024;
}
