/*
 * Checks the files in which LevelMap.OfAll keeps its painted maps. Each test paints into a
 * temporary folder and calls OfAll again with a new ContentCache, so the folder is what the calls
 * have in common. The damage test alters the stored bytes, asks LevelMapStore.TryRead to refuse
 * them, and then lets OfAll restore the file.
 */
using Curbside.Content.Levels;
using Curbside.Platform.Content;
using Curbside.Scenes.LevelList;
using Curbside.Tests.Support;

namespace Curbside.Tests.Selection;

/// <summary>The level list's painted maps kept under the data folder: read back as painted, painted again when damaged.</summary>
public class LevelMapStoreTests
{
    /// <summary>
    /// Width and height must differ, or swapping them in the OtherSize case would change nothing.
    /// </summary>
    private const int Width = 96;
    private const int Height = 40;

    /// <summary>
    /// The number is padded to two digits, so 1 loads level01.json and 10 loads level10.json.
    /// </summary>
    private static LevelFile Shipped(int number) =>
        LevelFileLoader.Load(Path.Combine(LevelFileLoader.ShippedFolder, $"level{number:00}.json"));

    [Fact]
    public void AStoredMap_IsReadBackAsPainted_AndEachLevelAndSizeHasAFileOfItsOwn()
    {
        using var temp = new TempFolder();
        var painted = LevelMap.OfAll(new ContentCache(), [Shipped(1), Shipped(2)], Width, Height, temp.Path);
        Assert.Equal(2, Directory.GetFiles(temp.Path).Length);
        var read = LevelMap.OfAll(new ContentCache(), [Shipped(1), Shipped(2)], Width, Height, temp.Path);
        Assert.Equal(painted[0]!.Texture.Pixels, read[0]!.Texture.Pixels);
        Assert.Equal(painted[1]!.Texture.Pixels, read[1]!.Texture.Pixels);
        Assert.Equal(painted[0]!.Name, read[0]!.Name);
        Assert.Equal(painted[0]!.Texture.Wrap, read[0]!.Texture.Wrap);
        // The doubled size must add a file beside the two already there, not overwrite level 1's
        // smaller map: 2 + 1 = 3.
        LevelMap.OfAll(new ContentCache(), [Shipped(1)], Width * 2, Height * 2, temp.Path);
        Assert.Equal(3, Directory.GetFiles(temp.Path).Length);
    }

    /// <summary>
    /// Truncated and LongerByOne change the file's length; the other kinds keep it, so a length
    /// check alone would not catch them.
    /// </summary>
    public enum Damage
    {
        Truncated,
        LongerByOne,
        WrongMark,
        OtherSize,
        PixelFlipped,
        HashFlipped,
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.LongerByOne)]
    [InlineData(Damage.WrongMark)]
    [InlineData(Damage.OtherSize)]
    [InlineData(Damage.PixelFlipped)]
    [InlineData(Damage.HashFlipped)]
    public void ADamagedFile_IsNotShown_TheMapIsPaintedAndStoredAgain(Damage damage)
    {
        using var temp = new TempFolder();
        var level = Shipped(3);
        var painted = LevelMap.OfAll(new ContentCache(), [level], Width, Height, temp.Path)[0]!.Texture.Pixels;
        // One level at one size stores one file; Single throws if there are none or several.
        var path = Directory.GetFiles(temp.Path).Single();
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Truncated:
                bytes = bytes[..^100];
                break;
            case Damage.LongerByOne:
                bytes = [.. bytes, 0];
                break;
            case Damage.WrongMark:
                bytes[0] ^= 0xff;
                break;
            case Damage.OtherSize:
                // Same length, the width and height swapped in the header.
                BitConverter.TryWriteBytes(bytes.AsSpan(8, 4), Height);
                // 96 x 40 and 40 x 96 both give 3840 pixels, so only comparing the sizes
                // themselves reveals the swap.
                BitConverter.TryWriteBytes(bytes.AsSpan(12, 4), Width);
                break;
            case Damage.PixelFlipped:
                // Counted from the end, where the pixel data lies, and only one bit is changed.
                bytes[^7] ^= 0x40;
                break;
            case Damage.HashFlipped:
                // Lies past the width and height, which take bytes 8 to 15, so the size still
                // reads correctly.
                bytes[20] ^= 0x01;
                break;
        }

        File.WriteAllBytes(path, bytes);
        // A refused read returns null and also deletes the file, which the next assertion relies
        // on.
        Assert.Null(LevelMapStore.TryRead(path, Width, Height, "map"));
        Assert.False(File.Exists(path), "the damaged file stayed");

        var again = LevelMap.OfAll(new ContentCache(), [level], Width, Height, temp.Path)[0]!.Texture.Pixels;
        Assert.Equal(painted, again);
        // OfAll must have written a good file to the same path; equal pixels alone would only
        // prove that it painted.
        Assert.NotNull(LevelMapStore.TryRead(path, Width, Height, "map"));
    }

    [Fact]
    public void AFolderThatCannotBeWritten_OnlyMeansPaintingEveryTime()
    {
        using var temp = new TempFolder();
        // A file where the folder would be: nothing can be stored under it.
        var blocked = Path.Combine(temp.Path, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var map = LevelMap.OfAll(new ContentCache(), [Shipped(1)], Width, Height, blocked)[0];
        Assert.NotNull(map);
        // Compared with a map painted directly, so a failed store must neither throw nor alter the
        // picture.
        Assert.Equal(LevelMap.Paint(Shipped(1), Width, Height).Texture.Pixels, map!.Texture.Pixels);
    }
}
