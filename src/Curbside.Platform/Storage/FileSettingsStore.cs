using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Curbside.Platform.Services;

namespace Curbside.Platform.Storage;

/// <summary>
/// Settings kept in one JSON file: <c>{"int":{...},"float":{...},"string":{...}}</c>.
/// Every write goes to a temporary file in the same folder, is flushed to disk and then renamed over the
/// file, so a crash or kill at any instant leaves the old or the new complete file. A file that cannot be
/// read is moved aside to <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c> and play starts from defaults.
/// Floats are written in their shortest exact form; NaN and the infinities, which JSON numbers cannot
/// hold, are written as the strings "NaN", "Infinity" and "-Infinity" in the float section.
/// A failed write is logged and retried later; it never throws into the game.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private readonly string _path;
    private readonly Log _log;
    private MemorySettingsStore _values = new();
    private double _minFlushInterval = 0.25;
    private double _now;
    private double? _lastWriteTime;
    private bool _writeFailing;

    public FileSettingsStore(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        _path = Path.GetFullPath(path);
        _log = log;
        Load();
    }

    public string FilePath => _path;

    /// <summary>
    /// The shortest time, in real seconds, between two writes by <see cref="FlushIfDue"/>: short enough that
    /// a value set a second before a crash is on disk, long enough that a value changing every frame does
    /// not cost a disk write every frame.
    /// </summary>
    public double MinFlushInterval
    {
        get => _minFlushInterval;
        set
        {
            if (!(value >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The interval must be zero or more seconds.");
            }

            _minFlushInterval = value;
        }
    }

    public bool IsDirty => _values.IsDirty;

    internal string TempPath => _path + ".tmp";

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    public bool HasKey(string key) => _values.HasKey(key);

    public void SetInt(string key, int value) => _values.SetInt(key, value);

    public void SetFloat(string key, float value) => _values.SetFloat(key, value);

    public void SetString(string key, string value) => _values.SetString(key, value);

    public void Flush()
    {
        if (IsDirty)
        {
            Write();
        }
    }

    /// <summary>
    /// Called at the end of every frame with the real (unscaled) time: writes when something changed and
    /// <see cref="MinFlushInterval"/> has passed since the last write. Returns whether it wrote.
    /// </summary>
    public bool FlushIfDue(double realTimeSeconds)
    {
        _now = realTimeSeconds;
        if (!IsDirty)
        {
            return false;
        }

        // A clock that went backwards (a new host) counts as due rather than blocking writes.
        if (_lastWriteTime is double last && realTimeSeconds >= last && realTimeSeconds - last < _minFlushInterval)
        {
            return false;
        }

        return Write();
    }

    /// <summary>Writes whatever is pending, so a normal exit loses nothing.</summary>
    public void Dispose() => Flush();

    private bool Write()
    {
        // Failures also wait for the interval, so a full disk is retried a few times a second, not every frame.
        _lastWriteTime = _now;
        try
        {
            byte[] bytes = Serialize(_values);
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(TempPath);
            if (!_writeFailing)
            {
                _log.Warning($"Cannot write the settings file {_path}: {e.Message} (kept in memory, will retry)");
                _writeFailing = true;
            }

            return false;
        }

        if (_writeFailing)
        {
            _log.Info($"The settings file {_path} is written again.");
            _writeFailing = false;
        }

        _values.Flush();
        return true;
    }

    private void Load()
    {
        // A temporary file is only ever the remains of a write that was cut short.
        TryDelete(TempPath);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }

        try
        {
            _values = Parse(bytes);
        }
        catch (JsonException e)
        {
            MoveAside(e.Message);
        }
    }

    private void MoveAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{_path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{_path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(_path, aside);
            _log.Warning($"The settings file {_path} is unreadable ({reason}); moved it to {aside} and starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The settings file {_path} is unreadable ({reason}) and could not be moved aside ({e.Message}); starting from defaults.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless: the next write replaces them.
        }
    }

    private static byte[] Serialize(MemorySettingsStore values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntSection);
            foreach (var (key, value) in values.Ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(FloatSection);
            foreach (var (key, value) in values.Floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // The writer formats floats in their shortest round-trip form; JSON has no NaN or infinity.
                if (float.IsFinite(value))
                {
                    writer.WriteNumber(key, value);
                }
                else
                {
                    writer.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
                }
            }

            writer.WriteEndObject();
            writer.WriteStartObject(StringSection);
            foreach (var (key, value) in values.Strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a whole file or throws <see cref="JsonException"/> saying what is wrong with it.</summary>
    private static MemorySettingsStore Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"expected an object, found {root.ValueKind}");
        }

        var values = new MemorySettingsStore();

        // Sections that are missing are empty; properties of no section are ignored.
        foreach (var (key, element) in Section(root, IntSection))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int value))
            {
                throw new JsonException($"\"{key}\" in \"{IntSection}\" is not a 32-bit integer");
            }

            values.SetInt(key, value);
        }

        foreach (var (key, element) in Section(root, FloatSection))
        {
            values.SetFloat(key, ReadFloat(key, element));
        }

        foreach (var (key, element) in Section(root, StringSection))
        {
            if (element.ValueKind != JsonValueKind.String)
            {
                throw new JsonException($"\"{key}\" in \"{StringSection}\" is not a string");
            }

            values.SetString(key, element.GetString()!);
        }

        values.Flush();
        return values;
    }

    private static IEnumerable<(string Key, JsonElement Value)> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            return [];
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"\"{name}\" is not an object");
        }

        return section.EnumerateObject().Select(p => (p.Name, p.Value));
    }

    private static float ReadFloat(string key, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float number) && float.IsFinite(number))
        {
            return number;
        }

        if (element.ValueKind == JsonValueKind.String)
        {
            switch (element.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }

        throw new JsonException($"\"{key}\" in \"{FloatSection}\" is not a float");
    }
}
