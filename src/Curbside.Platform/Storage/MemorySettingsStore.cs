namespace Curbside.Platform.Storage;

/// <summary>
/// Settings held in memory only: the store tests use, and the values behind the file store.
/// Setting a value equal to the one held is no change, so it does not make the store dirty.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    // One dictionary per type, with a key in at most one of them; this is also the file's layout.
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public bool IsDirty { get; private set; }

    internal IReadOnlyDictionary<string, int> Ints => _ints;

    internal IReadOnlyDictionary<string, float> Floats => _floats;

    internal IReadOnlyDictionary<string, string> Strings => _strings;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out string? value) ? value : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        _ints[key] = value;
        Changed(key, keep: _ints);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);

        // Compare bits so that 0 -> -0 is a change and NaN -> NaN is not.
        if (_floats.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }

        _floats[key] = value;
        Changed(key, keep: _floats);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        _strings[key] = value;
        Changed(key, keep: _strings);
    }

    /// <summary>Nothing to write; only forgets that something changed.</summary>
    public void Flush() => IsDirty = false;

    private void Changed(string key, object keep)
    {
        if (!ReferenceEquals(keep, _ints))
        {
            _ints.Remove(key);
        }

        if (!ReferenceEquals(keep, _floats))
        {
            _floats.Remove(key);
        }

        if (!ReferenceEquals(keep, _strings))
        {
            _strings.Remove(key);
        }

        IsDirty = true;
    }
}
