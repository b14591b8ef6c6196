namespace Curbside.Platform.Downloads;

/// <summary>
/// Puts a fully built folder in the place of another by renames in the same parent folder, so a reader
/// sees the whole old folder or the whole new one. A directory cannot be renamed over a full one, so
/// the old folder first steps aside as "NAME.old"; should the game stop between the two renames,
/// <see cref="Recover"/> at the next start puts it back.
/// </summary>
public static class FolderSwap
{
    public static string StagingOf(string target) => Trim(target) + ".staging";

    public static string AsideOf(string target) => Trim(target) + ".old";

    /// <summary>Moves <paramref name="staging"/> to <paramref name="target"/>, replacing what was there.</summary>
    public static void Replace(string target, string staging)
    {
        target = Trim(target);
        var aside = AsideOf(target);
        DeleteTree(aside);
        if (Directory.Exists(target))
        {
            Directory.Move(target, aside);
        }

        try
        {
            Directory.Move(Trim(staging), target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Put the old folder back before saying so.
            if (!Directory.Exists(target) && Directory.Exists(aside))
            {
                Directory.Move(aside, target);
            }

            throw;
        }

        DeleteTree(aside);
    }

    /// <summary>Undoes a swap cut short and clears what a failed attempt left beside the folder.</summary>
    public static void Recover(string target)
    {
        target = Trim(target);
        var aside = AsideOf(target);
        if (!Directory.Exists(target) && Directory.Exists(aside))
        {
            Directory.Move(aside, target);
        }

        DeleteTree(aside);
        DeleteTree(StagingOf(target));
    }

    public static void DeleteTree(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Trim(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
