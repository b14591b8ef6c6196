/*
 * Checks the settings store on real files in a temporary folder: loading sound, missing and
 * corrupt files, the JSON layout, and when changes reach the disk. A set call changes memory and
 * marks the store dirty; FlushIfDue writes if enough time has passed, while Flush and Dispose
 * write pending changes without waiting. Tests see what is on disk by reading the file or by
 * opening a second store on it. The capturing log is shared by all stores in a test, so warning
 * counts cover every one of them.
 */
using System.Text.Json;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Tests.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// A write time no real write could produce, so any rewrite of the file shows up as a changed
    /// stamp.
    /// </summary>
    private static readonly DateTime LongAgo = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();
    private readonly Log _log = Log.Capturing();

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder.File("settings.json");

    /// <summary>
    /// One bad entry condemns the whole file, even where the JSON itself is valid. For example,
    /// 4294967296 is 2 to the power 32, too big for an int, and 1.5 is not rounded.
    /// </summary>
    [Theory]
    [InlineData("garbage", "this is not JSON at all")]
    [InlineData("empty file", "")]
    [InlineData("truncated", "{\"int\":{\"A\":1,\"B\":")]
    [InlineData("array root", "[1,2,3]")]
    [InlineData("section not an object", "{\"int\":[1]}")]
    [InlineData("string in int", "{\"int\":{\"A\":\"1\"}}")]
    [InlineData("fraction in int", "{\"int\":{\"A\":1.5}}")]
    [InlineData("int too big", "{\"int\":{\"A\":4294967296}}")]
    [InlineData("word in float", "{\"float\":{\"A\":\"fast\"}}")]
    [InlineData("number in string", "{\"string\":{\"A\":3}}")]
    [InlineData("null in string", "{\"string\":{\"A\":null}}")]
    public void CorruptFile_IsMovedAside_AndPlayStartsFromDefaults(string name, string content)
    {
        File.WriteAllText(SettingsPath, content);

        using (var store = new FileSettingsStore(SettingsPath, _log))
        {
            Assert.False(store.HasKey("A"), name);
            Assert.Equal(7, store.GetInt("A", 7));
            // Moving a corrupt file aside is not a change to the settings, so nothing is waiting
            // to be written until SetInt below.
            Assert.False(store.IsDirty);

            store.SetInt("B", 2);
        }

        var warning = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(SettingsPath, warning.Text, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Contains(aside, warning.Text, StringComparison.Ordinal);
        // The player's data is kept byte for byte under the new name, so it can still be examined
        // or rescued by hand.
        Assert.Equal(content, File.ReadAllText(aside));

        // The next write made a sound file of its own.
        using var reopened = new FileSettingsStore(SettingsPath, _log);
        Assert.Equal(2, reopened.GetInt("B"));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void CorruptFiles_InTheSameSecond_AreAllKept()
    {
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(SettingsPath, $"bad {i}");
            // Opening the store moves the bad file aside and frees the path for the next round.
            // The rounds run fast enough to share a timestamp, so the names must differ by more
            // than the time or one copy would replace another.
            using var store = new FileSettingsStore(SettingsPath, _log);
        }

        // Sorted because GetFiles promises no order.
        var kept = Directory.GetFiles(_folder.Path, "settings.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["bad 0", "bad 1", "bad 2"], kept);
    }

    [Fact]
    public void MissingFile_IsDefaults_WithoutWarningOrWrite()
    {
        using (var store = new FileSettingsStore(_folder.File("sub/settings.json"), _log))
        {
            Assert.False(store.HasKey("A"));
            // With no change pending, nothing is written however much time has passed, so the
            // missing file is not created, not even on Dispose.
            Assert.False(store.FlushIfDue(10));
        }

        Assert.Empty(_log.Lines);
        Assert.False(File.Exists(_folder.File("sub/settings.json")));
    }

    [Fact]
    public void File_HasThreeSectionsAndFloatsInShortestExactForm()
    {
        using (var store = new FileSettingsStore(SettingsPath, _log))
        {
            store.SetInt("Coins", 12);
            store.SetFloat("Volume", 0.1f);
            store.SetFloat("Broken", float.NaN);
            store.SetString("Name", "Ann");
        }

        using var document = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var root = document.RootElement;
        Assert.Equal(["int", "float", "string"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(12, root.GetProperty("int").GetProperty("Coins").GetInt32());
        // Compares the raw text because the form matters: widened to a double, 0.1f would come out
        // as 0.10000000149011612.
        Assert.Equal("0.1", root.GetProperty("float").GetProperty("Volume").GetRawText());
        // JSON has no number for NaN, so it is stored as a string in the float section.
        Assert.Equal("NaN", root.GetProperty("float").GetProperty("Broken").GetString());
        Assert.Equal("Ann", root.GetProperty("string").GetProperty("Name").GetString());
    }

    [Fact]
    public void NothingChanged_NothingIsWritten()
    {
        using (var first = new FileSettingsStore(SettingsPath, _log))
        {
            first.SetInt("A", 1);
        }

        // Backdated before the second store opens, so loading, the 120 frames, Flush and Dispose
        // are all covered by the check at the end.
        File.SetLastWriteTimeUtc(SettingsPath, LongAgo);
        using (var store = new FileSettingsStore(SettingsPath, _log))
        {
            for (int frame = 0; frame < 120; frame++)
            {
                store.SetInt("A", 1); // the same value is no change
                Assert.False(store.FlushIfDue(frame / 60.0));
            }

            store.Flush();
        }

        Assert.Equal(LongAgo, File.GetLastWriteTimeUtc(SettingsPath));
    }

    /// <summary>
    /// With an interval of 0.25, the write at 5.0 holds back 5.1 and 5.2; 5.25 is exactly one
    /// interval later and writes, 5.3 waits again and 5.6 writes. An interval of 0 writes on every
    /// call with a change, even at the same time. In the last case the clock jumps back from 4.0 to
    /// 2.0, and the store writes at once instead of waiting for 5.0.
    /// </summary>
    [Theory]
    // Each step: the real time of a frame in which the value changes, and whether that frame writes.
    [InlineData(0.25, new[] { 5.0, 5.1, 5.2, 5.25, 5.3, 5.6 }, new[] { true, false, false, true, false, true })]
    [InlineData(0.0, new[] { 1.0, 1.0, 1.01 }, new[] { true, true, true })]
    [InlineData(1.0, new[] { 3.0, 3.9, 4.0, 2.0 }, new[] { true, false, true, true })]
    public void FlushIfDue_WritesChangesNoMoreOftenThanTheInterval(double interval, double[] times, bool[] writes)
    {
        using var store = new FileSettingsStore(SettingsPath, _log) { MinFlushInterval = interval };
        int lastWritten = 0;
        for (int i = 0; i < times.Length; i++)
        {
            store.SetInt("A", i + 1);
            Assert.Equal(writes[i], store.FlushIfDue(times[i]));
            lastWritten = writes[i] ? i + 1 : lastWritten;
            // Reads the disk through a second store while the first is open, so a change held back
            // must still show the older value here.
            Assert.Equal(lastWritten, ReadInt("A"));
            Assert.Equal(!writes[i], store.IsDirty);
        }
    }

    [Fact]
    public void ValueChangingEveryFrame_IsWrittenAFewTimesASecond()
    {
        using var store = new FileSettingsStore(SettingsPath, _log);
        int writes = 0;
        for (int frame = 1; frame <= 60; frame++)
        {
            store.SetFloat("Speed", frame);
            writes += store.FlushIfDue(frame / 60.0) ? 1 : 0;
        }

        // If the default interval spans 15 frames, writes fall at frames 1, 16, 31 and 46. That is
        // four writes, and the file holds 46, within the 45 to 60 allowed below. The store is
        // still open, so a pending value has not been written by Dispose.
        Assert.InRange(writes, 4, 5);
        Assert.InRange(ReadFloat("Speed"), 60 - 15, 60);
    }

    [Fact]
    public void Dispose_WritesWhatIsPending()
    {
        var store = new FileSettingsStore(SettingsPath, _log);
        store.SetInt("A", 1);
        // The first change is due at once, even at time 0. It starts the interval that makes the
        // next call, at 0.1, too early.
        Assert.True(store.FlushIfDue(0));
        store.SetInt("A", 2);
        Assert.False(store.FlushIfDue(0.1));

        store.Dispose();

        Assert.Equal(2, ReadInt("A"));
    }

    [Fact]
    public void StaleTemporaryFile_IsRemovedOnLoad()
    {
        using (var store = new FileSettingsStore(SettingsPath, _log))
        {
            store.SetInt("A", 1);
        }

        string stale;
        using (var store = new FileSettingsStore(SettingsPath, _log))
        {
            // This store is opened just to learn the temporary file's name, and closed before the
            // stale file is planted.
            stale = store.TempPath;
        }

        // Cut-off JSON, as an interrupted write would leave. It must be deleted without being read
        // as settings: the value 1 still comes from the real file and nothing is logged.
        File.WriteAllText(stale, "{\"int\":{\"A\":");

        using var reopened = new FileSettingsStore(SettingsPath, _log);
        Assert.False(File.Exists(stale));
        Assert.Equal(1, reopened.GetInt("A"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void FailedWrite_IsLoggedOnce_KeepsTheValues_AndIsRetried()
    {
        using var store = new FileSettingsStore(SettingsPath, _log);

        // A folder where the file should be makes the rename fail, whoever runs the tests.
        Directory.CreateDirectory(SettingsPath);
        store.SetInt("A", 1);

        Assert.False(store.FlushIfDue(0));
        store.SetInt("A", 2);
        Assert.False(store.FlushIfDue(1));
        // The third failed attempt, after those at times 0 and 1; all three share the single
        // warning checked below.
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Equal(2, store.GetInt("A"));
        var warning = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(SettingsPath, warning.Text, StringComparison.Ordinal);

        Directory.Delete(SettingsPath);
        // No value is set again before this call: the store stayed dirty, so the retry alone puts
        // the latest value, 2, on disk.
        Assert.True(store.FlushIfDue(2));
        Assert.False(store.IsDirty);
        Assert.Equal(2, ReadInt("A"));
    }

    /// <summary>What a second store opening the file now would read.</summary>
    private int ReadInt(string key)
    {
        using var reader = new FileSettingsStore(SettingsPath, _log);
        return reader.GetInt(key);
    }

    private float ReadFloat(string key)
    {
        // Opens a fresh store, so it sees just what has reached the disk. Disposing it writes
        // nothing, since nothing was changed.
        using var reader = new FileSettingsStore(SettingsPath, _log);
        return reader.GetFloat(key);
    }
}
