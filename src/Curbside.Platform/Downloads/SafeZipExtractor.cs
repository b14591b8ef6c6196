using System.IO.Compression;

namespace Curbside.Platform.Downloads;

/// <summary>
/// Unpacks an archive into an empty folder, or refuses it whole. Refused: a file that is not a complete
/// ZIP (an HTML error page, a download cut short), an entry whose name would land outside the folder
/// (<c>..</c>, an absolute path, a drive, a backslash), a symbolic link, and an archive past the
/// <see cref="ArchiveLimits"/> (counted on the bytes actually unpacked, not on what the archive claims).
/// </summary>
public static class SafeZipExtractor
{
    private const int UnixFileTypeMask = 0xF000;
    private const int UnixSymbolicLink = 0xA000;

    /// <summary>Null when every entry is unpacked into <paramref name="folder"/>; otherwise why not (the folder then holds a partial copy to throw away).</summary>
    public static string? Extract(string archivePath, string folder, ArchiveLimits limits)
    {
        try
        {
            using var stream = File.OpenRead(archivePath);
            if (!StartsLikeZip(stream))
            {
                return "the download is not a ZIP archive";
            }

            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            if (zip.Entries.Count > limits.MaxEntries)
            {
                return $"the archive has {zip.Entries.Count} entries, more than {limits.MaxEntries}";
            }

            var root = Path.GetFullPath(folder);
            var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            long unpacked = 0;
            foreach (var entry in zip.Entries)
            {
                if (Refusal(entry, rootWithSeparator) is { } refusal)
                {
                    return refusal;
                }

                var target = Path.GetFullPath(Path.Combine(root, entry.FullName));
                if (entry.FullName.EndsWith('/'))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }

                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                unpacked = Unpack(entry, target, unpacked, limits.MaxUnpackedBytes);
                if (unpacked < 0)
                {
                    return $"the archive unpacks to more than {limits.MaxUnpackedBytes} bytes";
                }
            }

            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "the archive is incomplete or damaged: " + ArchiveFetcher.OneLine(e);
        }
    }

    private static bool StartsLikeZip(Stream stream)
    {
        Span<byte> head = stackalloc byte[4];
        var ok = stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 && head[0] == 'P' && head[1] == 'K' && head[2] == 3 && head[3] == 4;
        stream.Position = 0;
        return ok;
    }

    private static string? Refusal(ZipArchiveEntry entry, string rootWithSeparator)
    {
        var name = entry.FullName;
        if (name.Length == 0 || name.Contains('\\') || name.Contains(':') || name.Contains('\0') || name.StartsWith('/') || Path.IsPathRooted(name))
        {
            return $"the archive entry \"{name}\" is not a plain relative name";
        }

        if (name.Split('/').Any(part => part == ".."))
        {
            return $"the archive entry \"{name}\" points outside its folder";
        }

        if (((entry.ExternalAttributes >> 16) & UnixFileTypeMask) == UnixSymbolicLink)
        {
            return $"the archive entry \"{name}\" is a link";
        }

        var target = Path.GetFullPath(Path.Combine(rootWithSeparator, name));
        return target.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? null : $"the archive entry \"{name}\" points outside its folder";
    }

    /// <summary>Copies one entry, adding to the running total; -1 once the total passes the cap.</summary>
    private static long Unpack(ZipArchiveEntry entry, string target, long total, long cap)
    {
        using var source = entry.Open();
        using var file = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
        var buffer = new byte[81920];
        int read;
        while ((read = source.Read(buffer)) > 0)
        {
            total += read;
            if (total > cap)
            {
                return -1;
            }

            file.Write(buffer, 0, read);
        }

        return total;
    }
}
