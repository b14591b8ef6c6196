namespace Curbside.Platform.Storage;

/// <summary>
/// Integer, float and string values under case-sensitive string keys, kept between runs.
/// A key holds one value of one type: setting it with another type replaces the value, and reading it
/// as a type it does not hold returns the default.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>True when a value changed since the last write.</summary>
    bool IsDirty { get; }

    /// <summary>Writes now if anything changed.</summary>
    void Flush();
}
