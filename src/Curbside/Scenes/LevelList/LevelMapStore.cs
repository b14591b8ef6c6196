using System.Security.Cryptography;
using System.Text.Json;
using Curbside.Content.Levels;
using Curbside.Platform.Rendering;

namespace Curbside.Scenes.LevelList;

/// <summary>
/// The level list's painted maps kept as files under the data folder, so the list can let go of them
/// when it is left and still open at once the next time: a map is painted once per level file, size and
/// painting version, then read back. Each file holds a header (a mark, the size and a SHA-256 of the
/// pixels) and the RGBA pixels; a file that is short, of another size or whose pixels do not match is
/// removed and the map painted again. A folder that cannot be written only means painting every time.
/// </summary>
internal static class LevelMapStore
{
    /// <summary>Raise when <see cref="LevelMap"/> paints differently, so old files are not shown.</summary>
    public const int PaintVersion = 1;

    /// <summary>The folder under the data folder.</summary>
    public const string FolderName = "map cache";

    private static readonly byte[] Mark = "CSMAP001"u8.ToArray();

    private const int HeaderLength = 8 + 4 + 4 + 32;

    public static string Folder(string dataPath) => Path.Combine(dataPath, FolderName);

    /// <summary>The file of the map of <paramref name="level"/> at this size (and, for a close-up, span).</summary>
    public static string PathOf(string folder, LevelFile level, int width, int height, float? span)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(level);
        var hash = Convert.ToHexString(SHA256.HashData(json), 0, 12).ToLowerInvariant();
        var kind = span is { } metres ? $"close-up {metres.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : "map";
        return Path.Combine(folder, $"{hash} {kind} {width}x{height} v{PaintVersion}.rgba");
    }

    /// <summary>The stored pixels as a texture, or null when there is no good file.</summary>
    public static Texture? TryRead(string path, int width, int height, string name)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (file.Length != HeaderLength + ((long)width * height * 4))
            {
                return Damaged(file, path);
            }

            Span<byte> header = stackalloc byte[HeaderLength];
            file.ReadExactly(header);
            if (!header[..8].SequenceEqual(Mark) || BitConverter.ToInt32(header[8..12]) != width || BitConverter.ToInt32(header[12..16]) != height)
            {
                return Damaged(file, path);
            }

            var texture = new Texture(width, height, name);
            file.ReadExactly(texture.Pixels);
            if (!SHA256.HashData(texture.Pixels).AsSpan().SequenceEqual(header[16..]))
            {
                return Damaged(file, path);
            }

            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores the pixels (written aside, then moved in place, so a reader never sees half a file).</summary>
    public static void Write(string path, Texture texture)
    {
        var aside = path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(aside, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                Span<byte> header = stackalloc byte[HeaderLength];
                Mark.CopyTo(header);
                BitConverter.TryWriteBytes(header[8..12], texture.Width);
                BitConverter.TryWriteBytes(header[12..16], texture.Height);
                SHA256.HashData(texture.Pixels, header[16..]);
                file.Write(header);
                file.Write(texture.Pixels);
            }

            File.Move(aside, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(aside);
        }
    }

    private static Texture? Damaged(FileStream file, string path)
    {
        file.Dispose();
        TryDelete(path);
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Painted again next time; nothing is lost.
        }
    }
}
