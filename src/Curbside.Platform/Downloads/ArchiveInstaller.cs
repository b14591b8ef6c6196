namespace Curbside.Platform.Downloads;

public enum InstallStatus
{
    /// <summary>A new archive was fetched, checked, unpacked and put in place.</summary>
    Installed,

    /// <summary>The server said the archive held is current; nothing changed.</summary>
    NotModified,

    /// <summary>Nothing changed on disk; <see cref="InstallOutcome.Error"/> says why.</summary>
    Failed,
}

public readonly record struct InstallOutcome(InstallStatus Status, string? Error = null);

/// <summary>
/// Downloads an archive and puts it, with its unpacked contents, in a folder of its own, in steps that
/// each leave the old folder whole: the body goes to a temporary file beside the folder; it must be a
/// complete ZIP that unpacks safely into a staging folder; the archive and the validators for the next
/// conditional request join it there; then the staging folder takes the place of the old one. Any fault
/// on the way throws the new work away and keeps the old folder as it was. Runs off the main thread;
/// touches nothing but the folder, its staging and aside siblings and the temporary file.
/// </summary>
public sealed class ArchiveInstaller
{
    private readonly ArchiveFetcher _fetcher;
    private readonly ArchiveLimits _limits;

    public ArchiveInstaller(ArchiveFetcher fetcher, ArchiveLimits limits)
    {
        _fetcher = fetcher;
        _limits = limits;
    }

    /// <summary>The file beside the archive that keeps the server's ETag and Last-Modified for it.</summary>
    public static string ValidatorsFileOf(string archiveName) => archiveName + ".validators";

    /// <param name="conditional">Ask only for a newer archive than the one in the folder.</param>
    public async Task<InstallOutcome> InstallAsync(Uri address, string folder, string archiveName, bool conditional, CancellationToken cancel)
    {
        var temp = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + ".download";
        var staging = FolderSwap.StagingOf(folder);
        try
        {
            FolderSwap.Recover(folder);
            var (etag, lastModified) = conditional ? ReadValidators(Path.Combine(folder, ValidatorsFileOf(archiveName))) : (null, null);
            var fetched = await _fetcher.FetchAsync(address, temp, etag, lastModified, cancel).ConfigureAwait(false);
            if (fetched.Status != FetchStatus.Downloaded)
            {
                return new InstallOutcome(fetched.Status == FetchStatus.NotModified ? InstallStatus.NotModified : InstallStatus.Failed, fetched.Error);
            }

            Directory.CreateDirectory(staging);
            if (SafeZipExtractor.Extract(temp, staging, _limits) is { } refusal)
            {
                return new InstallOutcome(InstallStatus.Failed, refusal);
            }

            var archiveInStaging = Path.Combine(staging, archiveName);
            if (File.Exists(archiveInStaging) || Directory.Exists(archiveInStaging))
            {
                return new InstallOutcome(InstallStatus.Failed, $"the archive holds an entry named {archiveName}, the archive's own name");
            }

            File.Move(temp, archiveInStaging);
            File.WriteAllLines(Path.Combine(staging, ValidatorsFileOf(archiveName)), [fetched.ETag ?? string.Empty, fetched.LastModified ?? string.Empty]);
            FolderSwap.Replace(folder, staging);
            return new InstallOutcome(InstallStatus.Installed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new InstallOutcome(InstallStatus.Failed, ArchiveFetcher.OneLine(e));
        }
        finally
        {
            ArchiveFetcher.Delete(temp);
            try
            {
                FolderSwap.DeleteTree(staging);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Cleared by the next attempt's recovery.
            }
        }
    }

    private static (string? ETag, string? LastModified) ReadValidators(string file)
    {
        try
        {
            var lines = File.Exists(file) ? File.ReadAllLines(file) : [];
            return (lines.Length > 0 && lines[0].Length > 0 ? lines[0] : null, lines.Length > 1 && lines[1].Length > 0 ? lines[1] : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null);
        }
    }
}
