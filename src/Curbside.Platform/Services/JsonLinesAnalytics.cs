using System.Globalization;
using System.Text.Json;

namespace Curbside.Platform.Services;

/// <summary>
/// Analytics written locally: one JSON object per line in a file of the data folder, appended and
/// flushed per event so a crash keeps what was sent. Nothing leaves the machine.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    private readonly string _path;
    private readonly Log _log;
    private readonly Func<DateTimeOffset> _clock;
    private bool _warned;

    public JsonLinesAnalytics(string path, Log log, Func<DateTimeOffset>? clock = null)
    {
        _path = path;
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath => _path;

    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int score = 0)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock().ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", "progression");
            json.WriteString("status", status.ToString().ToLowerInvariant());
            json.WriteString("progression01", progression01);
            if (progression02 is not null)
            {
                json.WriteString("progression02", progression02);
            }

            if (progression03 is not null)
            {
                json.WriteString("progression03", progression03);
            }

            json.WriteNumber("score", score);
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never get in the way of play; say so once.
            if (!_warned)
            {
                _warned = true;
                _log.Warning($"Analytics: cannot write {_path}: {e.Message}");
            }
        }
    }
}
