/*
 * Checks the contract shared by the two settings stores by running the same theories with kind
 * "memory" and "file". A test gets its store from Open, changes it, then swaps it through Reopen,
 * so the reads that follow prove the values outlive the store object in the file case and a flush
 * in the memory case. The current store sits in _store, which Open replaces and both Reopen and
 * Dispose rely on, so Open has to come before Reopen. The file lives in a temporary folder made
 * for each test instance.
 */
using Curbside.Platform.Services;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Tests.Storage;

/// <summary>What every settings store does, run against the memory store and the file store.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = Log.Capturing();
    private ISettingsStore? _store;

    /// <summary>
    /// The store is closed before its folder is removed, so anything it does on closing still finds
    /// the folder. The cast covers a store that is not disposable as well as a test that opened
    /// none.
    /// </summary>
    public void Dispose()
    {
        (_store as IDisposable)?.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Values_OfAllThreeTypes_SurviveAReopen(string kind)
    {
        var store = Open(kind);
        // The values are the ones a text format is likely to lose: the smallest and largest
        // floats, signed zero, NaN, both infinities, quotes, a line break and characters outside
        // ASCII.
        store.SetInt("Int", -123456789);
        store.SetInt("IntMax", int.MaxValue);
        store.SetFloat("Tenth", 0.1f);
        store.SetFloat("Small", float.Epsilon);
        store.SetFloat("Big", float.MaxValue);
        store.SetFloat("NegZero", -0f);
        store.SetFloat("NaN", float.NaN);
        store.SetFloat("Inf", float.PositiveInfinity);
        store.SetFloat("NegInf", float.NegativeInfinity);
        store.SetString("Text", "quotes \" back\\slash\nnew line, ünïcödé, 🚗");
        store.SetString("Empty", "");

        store = Reopen(kind);

        Assert.Equal(-123456789, store.GetInt("Int"));
        Assert.Equal(int.MaxValue, store.GetInt("IntMax"));
        AssertSameFloat(0.1f, store.GetFloat("Tenth"));
        AssertSameFloat(float.Epsilon, store.GetFloat("Small"));
        AssertSameFloat(float.MaxValue, store.GetFloat("Big"));
        AssertSameFloat(-0f, store.GetFloat("NegZero"));
        AssertSameFloat(float.NaN, store.GetFloat("NaN"));
        AssertSameFloat(float.PositiveInfinity, store.GetFloat("Inf"));
        AssertSameFloat(float.NegativeInfinity, store.GetFloat("NegInf"));
        Assert.Equal("quotes \" back\\slash\nnew line, ünïcödé, 🚗", store.GetString("Text"));
        // An empty string counts as a stored value: the key exists and the read gives "", not the
        // default.
        Assert.True(store.HasKey("Empty"));
        Assert.Equal("", store.GetString("Empty", "default"));
        // A store just reopened or flushed has nothing left to write. Only the file store is given
        // the log, so the next check shows that it saved and loaded without a message.
        Assert.False(store.IsDirty);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("memory", "missing")]
    [InlineData("memory", "int")]
    [InlineData("memory", "float")]
    [InlineData("memory", "string")]
    [InlineData("file", "missing")]
    [InlineData("file", "int")]
    [InlineData("file", "float")]
    [InlineData("file", "string")]
    public void Reads_OfMissingKeysOrOtherTypes_ReturnTheDefault(string kind, string held)
    {
        var store = Open(kind);
        switch (held)
        {
            case "int": store.SetInt("K", 5); break;
            case "float": store.SetFloat("K", 5f); break;
            case "string": store.SetString("K", "5"); break;
        }

        store = Reopen(kind);

        Assert.Equal(held != "missing", store.HasKey("K"));
        // No conversion takes place between types. With the int 5 held, GetInt gives 5 while
        // GetFloat gives 4.5 and GetString gives "fallback", although 5 could be read as either.
        Assert.Equal(held == "int" ? 5 : 42, store.GetInt("K", 42));
        Assert.Equal(held == "float" ? 5f : 4.5f, store.GetFloat("K", 4.5f));
        Assert.Equal(held == "string" ? "5" : "fallback", store.GetString("K", "fallback"));
        Assert.Equal(held == "int" ? 5 : 0, store.GetInt("K"));
        Assert.Equal(held == "string" ? "5" : "", store.GetString("K"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Set_WithAnotherType_ReplacesTheValue(string kind)
    {
        var store = Open(kind);
        store.SetInt("K", 1);
        store.SetFloat("K", 2.5f);
        store.SetString("K", "three");

        store = Reopen(kind);

        // A key holds one value of one type. After the last write the earlier int and float are
        // gone, so reading them gives the defaults.
        Assert.Equal("three", store.GetString("K"));
        Assert.Equal(-1, store.GetInt("K", -1));
        Assert.Equal(-1f, store.GetFloat("K", -1f));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Keys_AreCaseSensitive(string kind)
    {
        var store = Open(kind);
        store.SetInt("UserConsent", 1);
        store.SetInt("userConsent", 2);

        store = Reopen(kind);

        Assert.Equal(1, store.GetInt("UserConsent"));
        Assert.Equal(2, store.GetInt("userConsent"));
        Assert.False(store.HasKey("USERCONSENT"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void IsDirty_FollowsChangesNotWrites(string kind)
    {
        var store = Open(kind);
        Assert.False(store.IsDirty);

        store.SetInt("I", 1);
        store.SetFloat("F", 0f);
        store.SetString("S", "s");
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);

        // Setting the values already held is no change.
        store.SetInt("I", 1);
        store.SetFloat("F", 0f);
        store.SetString("S", "s");
        Assert.False(store.IsDirty);

        // 0f == -0f is true in C#, so a store comparing with == would see no change here and the
        // sign would be lost on disk. The change check has to tell the two apart.
        store.SetFloat("F", -0f);
        Assert.True(store.IsDirty);
    }

    private ISettingsStore Open(string kind)
    {
        _store = kind == "memory" ? new MemorySettingsStore() : new FileSettingsStore(_folder.File("settings.json"), _log);
        return _store;
    }

    /// <summary>The memory store is only flushed; the file store is closed and opened again from disk.</summary>
    private ISettingsStore Reopen(string kind)
    {
        if (_store is FileSettingsStore file)
        {
            // No flush comes first, so changes have to reach the disk through Dispose. Open then
            // reads the same path and puts the new store in _store.
            file.Dispose();
            return Open(kind);
        }

        _store!.Flush();
        return _store;
    }

    /// <summary>
    /// Compares bit patterns because 0f.Equals(-0f) is true, which would let a lost sign pass. The
    /// bits differ: 0 for 0f and int.MinValue for -0f.
    /// </summary>
    private static void AssertSameFloat(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
}
